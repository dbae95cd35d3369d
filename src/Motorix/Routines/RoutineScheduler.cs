using System.Collections;
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Motorix;

/// <summary>
/// Resumes stepwise routines at their wait points. Waiting routines sit in one of three lists (frame,
/// fixed step, end of frame); each phase walks its list into a spare one, so a routine that yields again
/// during a phase waits for the next one, and no list is allocated in steady state.
/// A "next frame" wait made during a frame, before its routine phase, skips that phase: the routine
/// resumes in the next frame, as it would when started from an update.
/// </summary>
internal sealed class RoutineScheduler
{
    /// <summary>Synchronous steps one routine may take in one go before it is taken for a runaway loop.</summary>
    private const int MaxStepsInOneGo = 100_000;

    private static readonly ConcurrentDictionary<Type, bool> s_resettable = new();

    private List<Routine> _frame = new();
    private List<Routine> _frameSpare = new();
    private List<Routine> _fixed = new();
    private List<Routine> _fixedSpare = new();
    private List<Routine> _endOfFrame = new();
    private List<Routine> _endOfFrameSpare = new();
    private readonly Dictionary<Component, RoutineRunner> _componentRunners = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Scene, RoutineRunner> _sceneRunners = new(ReferenceEqualityComparer.Instance);
    private long _pass;
    private bool _beforePass;

    public RoutineScheduler(Engine engine)
    {
        Engine = engine;
        Persistent = new RoutineRunner(this, null, null);
        engine.Scenes.SceneUnloaded += OnSceneUnloaded;
    }

    public Engine Engine { get; }

    /// <summary>Routines that survive scene changes.</summary>
    public RoutineRunner Persistent { get; }

    /// <summary>Waiting routines in all lists (diagnostics).</summary>
    public int WaitingCount => _frame.Count + _fixed.Count + _endOfFrame.Count;

    public RoutineRunner ForScene(Scene scene)
    {
        if (!_sceneRunners.TryGetValue(scene, out var runner))
        {
            runner = new RoutineRunner(this, null, scene);
            if (scene.IsLoaded) _sceneRunners[scene] = runner;
        }
        return runner;
    }

    public RoutineRunner ForComponent(Component owner)
    {
        if (!_componentRunners.TryGetValue(owner, out var runner))
        {
            runner = new RoutineRunner(this, owner, null);
            if (!owner.IsDestroyed) _componentRunners[owner] = runner;
        }
        return runner;
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (!_sceneRunners.Remove(scene, out var runner)) return;
        runner.StopAll();
    }

    /// <summary>Start of a frame: "next frame" waits made from now until the routine phase skip this frame's phase.</summary>
    public void BeginFrame()
    {
        _beforePass = true;
        if (_componentRunners.Count > 0) PruneComponentRunners();
    }

    /// <summary>Routine phase: next-frame, delays, background operations, custom waits and waits on other routines.</summary>
    public void ResumeFrame()
    {
        _pass++;
        _beforePass = false;
        var list = _frame;
        _frame = _frameSpare;
        _frameSpare = list;
        var time = Engine.Time;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!Alive(r)) continue;
            if (r.ResumePass > _pass) { _frame.Add(r); continue; }
            bool ready;
            switch (r.Kind)
            {
                case WaitKind.GameTime: ready = time.TimeAsDouble + WaitMath.Epsilon >= r.Due; break;
                case WaitKind.RealTime: ready = time.RealTimeAsDouble + WaitMath.Epsilon >= r.Due; break;
                case WaitKind.Operation: ready = ((AsyncOperation)r.WaitObject!).IsDone; break;
                case WaitKind.Routine: ready = !((Routine)r.WaitObject!).IsRunning; break;
                case WaitKind.Custom:
                    if (!PollCustom(r, (CustomWait)r.WaitObject!, out var keep)) continue;
                    ready = !keep;
                    break;
                default: ready = true; break;
            }
            if (ready) Run(r);
            else _frame.Add(r);
        }
        list.Clear();
    }

    /// <summary>After each fixed step.</summary>
    public void ResumeFixedStep() => ResumeAll(ref _fixed, ref _fixedSpare);

    /// <summary>After drawing.</summary>
    public void ResumeEndOfFrame() => ResumeAll(ref _endOfFrame, ref _endOfFrameSpare);

    private void ResumeAll(ref List<Routine> waiting, ref List<Routine> spare)
    {
        if (waiting.Count == 0) return;
        var list = waiting;
        waiting = spare;
        spare = list;
        for (int i = 0; i < list.Count; i++)
            if (Alive(list[i])) Run(list[i]);
        list.Clear();
    }

    /// <summary>False for routines that ended; ends those whose owner went away.</summary>
    private static bool Alive(Routine r)
    {
        if (r.State != RoutineState.Running) return false;
        if (r.Runner.OwnerAlive) return true;
        r.Runner.StopAll();
        return false;
    }

    /// <summary>
    /// Steps a routine until it yields a wait that suspends it, then files it in the list of that wait.
    /// A nested iterator runs at once; when it ends, its parent goes on in the same step.
    /// </summary>
    internal void Run(Routine r)
    {
        var stack = r.Stack;
        for (int steps = 0; steps < MaxStepsInOneGo; steps++)
        {
            var top = stack[^1];
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Fail(r, e);
                return;
            }
            if (r.State != RoutineState.Running) return; // stopped from inside its own step
            if (!more)
            {
                stack.RemoveAt(stack.Count - 1);
                if (stack.Count == 0)
                {
                    r.Runner.End(r, RoutineState.Finished);
                    return;
                }
                continue;
            }
            var yielded = top.Current;
            r.Current = yielded;
            if (Suspend(r, yielded)) return;
            if (r.State != RoutineState.Running) return;
        }
        Engine.Log.Error($"Routine {r.Body.GetType().Name} of {r.Runner.OwnerName} never yielded a wait; it was stopped.");
        r.Runner.End(r, RoutineState.Faulted);
    }

    /// <summary>Files the routine for its wait; false when it must go on at once (a nested iterator, a met condition).</summary>
    private bool Suspend(Routine r, object? yielded)
    {
        r.WaitObject = null;
        switch (yielded)
        {
            case null:
                File(r, WaitKind.NextFrame, _frame);
                return true;
            case WaitForEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                _endOfFrame.Add(r);
                return true;
            case WaitForFixedUpdate:
                r.Kind = WaitKind.FixedStep;
                _fixed.Add(r);
                return true;
            case WaitForSeconds s:
                r.Due = Engine.Time.TimeAsDouble + s.Seconds;
                File(r, WaitKind.GameTime, _frame);
                return true;
            case WaitForSecondsRealtime s:
                r.Due = Engine.Time.RealTimeAsDouble + s.Seconds;
                File(r, WaitKind.RealTime, _frame);
                return true;
            case AsyncOperation op:
                r.WaitObject = op;
                File(r, WaitKind.Operation, _frame);
                return true;
            case Routine other:
                if (ReferenceEquals(other, r))
                {
                    Engine.Log.Warning($"Routine {r.Body.GetType().Name} of {r.Runner.OwnerName} waits on itself; treated as a one-frame wait.");
                    File(r, WaitKind.NextFrame, _frame);
                    return true;
                }
                r.WaitObject = other;
                File(r, WaitKind.Routine, _frame);
                return true;
            case CustomWait custom:
                try { custom.Reset(); } catch (Exception) { /* a wait that cannot restart still works once */ }
                if (!PollCustom(r, custom, out var keep)) return true;
                if (!keep) return false;
                r.WaitObject = custom;
                File(r, WaitKind.Custom, _frame);
                return true;
            case IEnumerator nested:
                TryReset(nested);
                r.Stack.Add(nested);
                return false;
            default:
                // Anything else (a number, a stray object) counts as a one-frame wait.
                File(r, WaitKind.NextFrame, _frame);
                return true;
        }
    }

    private void File(Routine r, WaitKind kind, List<Routine> list)
    {
        r.Kind = kind;
        r.ResumePass = _beforePass ? _pass + 2 : _pass + 1;
        list.Add(r);
    }

    /// <summary>Reads a custom wait; false (and the routine ended) when the wait itself threw.</summary>
    private bool PollCustom(Routine r, CustomWait wait, out bool keepWaiting)
    {
        try
        {
            keepWaiting = wait.KeepWaiting;
            return true;
        }
        catch (Exception e)
        {
            keepWaiting = false;
            Fail(r, e);
            return false;
        }
    }

    private void Fail(Routine r, Exception e)
    {
        Engine.Log.Exception(e, $"Routine {r.Body.GetType().Name} of {r.Runner.OwnerName}");
        r.Runner.End(r, RoutineState.Faulted);
    }

    /// <summary>
    /// Hand-written wait iterators may be yielded again and again, so they are reset when yielded.
    /// Compiler-made iterators cannot reset; they are recognised once per type and skipped, so no
    /// exception is thrown per yield. A Reset that throws is ignored and its type is not tried again.
    /// </summary>
    private static void TryReset(IEnumerator e)
    {
        var type = e.GetType();
        if (!s_resettable.TryGetValue(type, out var resettable))
        {
            resettable = !Attribute.IsDefined(type, typeof(CompilerGeneratedAttribute));
            s_resettable[type] = resettable;
        }
        if (!resettable) return;
        try { e.Reset(); }
        catch (Exception) { s_resettable[type] = false; }
    }

    private readonly List<Component> _deadOwners = new();

    /// <summary>
    /// Ends the routines of components whose object went inactive (even those waiting on a fixed step
    /// that never comes at time scale 0) and forgets destroyed owners; no allocation when nothing changed.
    /// </summary>
    private void PruneComponentRunners()
    {
        foreach (var (owner, runner) in _componentRunners)
        {
            if (runner.Count > 0 && !runner.OwnerAlive) runner.StopAll();
            if (owner.IsDestroyed) _deadOwners.Add(owner);
        }
        if (_deadOwners.Count == 0) return;
        foreach (var owner in _deadOwners) _componentRunners.Remove(owner);
        _deadOwners.Clear();
    }
}
