using System.Collections;

namespace Motorix;

/// <summary>
/// A behaviour that runs stepwise routines of its own. They end when the object is deactivated or
/// destroyed (or the component is destroyed); disabling the behaviour alone leaves them running.
/// Subclasses that override <see cref="OnDisable"/> should call the base so routines end at once;
/// otherwise they end at the next frame start.
/// </summary>
public abstract class RoutineBehaviour : Behaviour
{
    private RoutineRunner? _routines;

    /// <summary>This component's routine runner.</summary>
    public RoutineRunner Routines => _routines ??= RoutineRunner.For(this);

    /// <summary>Starts a routine owned by this component; it runs up to its first wait inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(routine);

    /// <summary>Stops one routine by its handle.</summary>
    public void StopRoutine(Routine? routine) => _routines?.Stop(routine);

    /// <summary>Stops the routine started with this iterator object.</summary>
    public void StopRoutine(IEnumerator? routine) => _routines?.Stop(routine);

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => _routines?.StopAll();

    protected override void OnDisable()
    {
        if (_routines is { Count: > 0 } r && !r.OwnerAlive) r.StopAll();
    }
}

/// <summary>Routine calls for any behaviour (the runner lives with the engine, keyed by the component).</summary>
public static class RoutineExtensions
{
    /// <summary>Starts a routine owned by <paramref name="owner"/>; it ends when the owner's object is deactivated or destroyed.</summary>
    public static Routine StartRoutine(this Behaviour owner, IEnumerator routine) => RoutineRunner.For(owner).Start(routine);

    /// <summary>Stops one routine of <paramref name="owner"/>.</summary>
    public static void StopRoutine(this Behaviour owner, Routine? routine) => RoutineRunner.For(owner).Stop(routine);

    /// <summary>Stops the routine of <paramref name="owner"/> started with this iterator object.</summary>
    public static void StopRoutine(this Behaviour owner, IEnumerator? routine) => RoutineRunner.For(owner).Stop(routine);

    /// <summary>Stops every routine of <paramref name="owner"/>.</summary>
    public static void StopAllRoutines(this Behaviour owner) => RoutineRunner.For(owner).StopAll();
}
