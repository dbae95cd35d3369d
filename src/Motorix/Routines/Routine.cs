using System.Collections;

namespace Motorix;

/// <summary>How a routine ended, or that it has not.</summary>
public enum RoutineState
{
    /// <summary>Started and not yet ended.</summary>
    Running,
    /// <summary>Its iterator ran to the end.</summary>
    Finished,
    /// <summary>Stopped by a call, or by its owner going away (object deactivated or destroyed, scene unloaded).</summary>
    Stopped,
    /// <summary>Ended by an exception thrown inside it (logged).</summary>
    Faulted,
}

/// <summary>
/// A running stepwise routine: its iterator and the nested iterators it is running, and the wait it
/// is suspended on. Yield a handle from another routine to wait until this one ended.
/// </summary>
public sealed class Routine
{
    internal readonly List<IEnumerator> Stack = new(2);
    internal WaitKind Kind;
    internal double Due;
    internal object? WaitObject;
    internal long ResumePass;

    internal Routine(RoutineRunner runner, IEnumerator body)
    {
        Runner = runner;
        Body = body;
        Stack.Add(body);
    }

    /// <summary>The iterator the routine was started with.</summary>
    public IEnumerator Body { get; }

    /// <summary>The runner that owns the routine.</summary>
    public RoutineRunner Runner { get; }

    /// <summary>Running, or how it ended.</summary>
    public RoutineState State { get; internal set; }

    /// <summary>True until the routine finished, was stopped or failed.</summary>
    public bool IsRunning => State == RoutineState.Running;

    /// <summary>
    /// The wait the routine is suspended on now: the value its innermost running iterator yielded last
    /// (null both for "next frame" and for a routine that has ended).
    /// </summary>
    public object? Current { get; internal set; }

    /// <summary>How many iterators are running, the routine's own included (1 when nothing is nested).</summary>
    public int Depth => Stack.Count;

    /// <summary>Stops the routine; it runs no further step. Harmless when it already ended.</summary>
    public void Stop() => Runner.Stop(this);

    public override string ToString() => $"{Body.GetType().Name} ({State}) on {Runner.OwnerName}";
}

internal enum WaitKind : byte
{
    None,
    NextFrame,
    GameTime,
    RealTime,
    Operation,
    Routine,
    Custom,
    EndOfFrame,
    FixedStep,
}
