using System.Collections;

namespace Motorix;

/// <summary>
/// Starts and stops routines for one owner: the persistent runner (lives as long as the engine), a
/// component (its routines end when its object is deactivated or destroyed) or a scene (its routines
/// end when the scene unloads). Disabling a behaviour without deactivating its object leaves its
/// routines running.
/// </summary>
public sealed class RoutineRunner
{
    private readonly RoutineScheduler _scheduler;
    private readonly List<Routine> _live = new();
    private readonly Component? _ownerComponent;
    private readonly Scene? _ownerScene;
    private string? _ownerName;

    internal RoutineRunner(RoutineScheduler scheduler, Component? component, Scene? scene)
    {
        _scheduler = scheduler;
        _ownerComponent = component;
        _ownerScene = scene;
    }

    /// <summary>The persistent runner of the current engine: its routines survive scene changes.</summary>
    public static RoutineRunner Persistent => Engine.Current.Routines.Persistent;

    /// <summary>The runner of a loaded scene of the current engine; its routines end when the scene unloads.</summary>
    public static RoutineRunner ForScene(Scene scene) => Engine.Current.Routines.ForScene(scene);

    /// <summary>The runner of the current engine's active scene.</summary>
    public static RoutineRunner ForActiveScene => Engine.Current.Routines.ForScene(Engine.Current.Scenes.ActiveScene);

    /// <summary>The runner of a component; its routines end when the component's object is deactivated or destroyed.</summary>
    public static RoutineRunner For(Component owner) => owner.Engine.Routines.ForComponent(owner);

    /// <summary>Who owns the routines, as log lines name it.</summary>
    public string OwnerName => _ownerName ??= _ownerComponent is { } c
        ? $"{c.GetType().Name} on '{SafePath(c)}'"
        : _ownerScene is { } s ? $"scene '{s.Name}'" : "persistent runner";

    /// <summary>Routines started here that are still running.</summary>
    public int Count => _live.Count;

    /// <summary>True while the owner can run routines (object active, component alive, scene loaded).</summary>
    public bool OwnerAlive
    {
        get
        {
            if (_ownerComponent is { } c)
                return !c.IsDestroyed && (c.Flags & LifecycleFlags.DestroyQueued) == 0 && c.GameObject.ActiveInHierarchy;
            if (_ownerScene is { } s) return s.IsLoaded;
            return true;
        }
    }

    /// <summary>
    /// Starts a routine: it runs at once up to its first wait, inside this call. On an owner that cannot
    /// run routines (inactive object, unloaded scene) nothing runs: a warning is logged and the handle
    /// comes back already stopped.
    /// </summary>
    public Routine Start(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (!OwnerAlive)
        {
            r.State = RoutineState.Stopped;
            _scheduler.Engine.Log.Warning($"Routine {routine.GetType().Name} couldn't be started because its owner ({OwnerName}) is inactive or gone.");
            return r;
        }
        _live.Add(r);
        _scheduler.Run(r);
        return r;
    }

    /// <summary>Stops a routine of this runner. Harmless for null or ended routines.</summary>
    public void Stop(Routine? routine)
    {
        if (routine is null || routine.State != RoutineState.Running || !ReferenceEquals(routine.Runner, this)) return;
        End(routine, RoutineState.Stopped);
    }

    /// <summary>Stops the routine that was started with this very iterator object.</summary>
    public void Stop(IEnumerator? routine)
    {
        if (routine is null) return;
        for (int i = 0; i < _live.Count; i++)
        {
            if (!ReferenceEquals(_live[i].Body, routine)) continue;
            End(_live[i], RoutineState.Stopped);
            return;
        }
    }

    /// <summary>Stops every routine of this runner.</summary>
    public void StopAll()
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var r = _live[i];
            r.State = RoutineState.Stopped;
            r.Current = null;
            r.WaitObject = null;
            r.Stack.Clear();
        }
        _live.Clear();
    }

    internal void End(Routine r, RoutineState how)
    {
        if (r.State != RoutineState.Running) return;
        r.State = how;
        r.Current = null;
        r.WaitObject = null;
        r.Stack.Clear();
        _live.Remove(r);
    }

    private static string SafePath(Component c)
    {
        try { return c.Transform.GetPath(); } catch (InvalidOperationException) { return c.Name; }
    }
}
