using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Motorix;

/// <summary>
/// Runs component hooks and owns the per-phase update lists, the start queue and the deferred
/// destroys. Hooks are isolated: an exception is logged with the component's path and the frame goes on.
/// Lists are iterated by index and compacted afterwards, so components may add, enable, disable or
/// destroy others from inside any hook.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly PhaseList _update = new();
    private readonly PhaseList _lateUpdate = new();
    private readonly PhaseList _fixedUpdate = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Target, double DueGameTime)> _timedDestroys = new();
    private readonly List<GameObject> _batchRoots = new();
    private int _batchDepth;

    public Lifecycle(Engine engine) => _engine = engine;

    /// <summary>Number of components currently receiving updates (diagnostics).</summary>
    public int UpdateCount => _update.LiveCount;

    public bool InBatch => _batchDepth > 0;

    /// <summary>
    /// Defers creation hooks until <see cref="EndBatch"/>: scene loads and copies give every object
    /// its fields first, so a creation hook can rely on references to its siblings.
    /// </summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Copy: creation hooks may start another batch (an OnCreate that instantiates a template).
        var roots = _batchRoots.ToArray();
        _batchRoots.Clear();
        foreach (var root in roots)
            if (root.IsAlive) RefreshActive(root);
    }

    public void AddBatchRoot(GameObject go) => _batchRoots.Add(go);

    public void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (go.IsAsset || _batchDepth > 0) return;
        if (!go.RawActiveInHierarchy) return;
        Activate(c);
    }

    /// <summary>Recomputes active-in-hierarchy for a subtree and runs enable/disable hooks for what changed.</summary>
    public void RefreshActive(GameObject go)
    {
        if (_batchDepth > 0 && !go.IsAsset)
        {
            // Still keep the flag right so code inside the batch reads the truth.
            SetActiveFlags(go);
            return;
        }
        RefreshActiveRecursive(go, go.Transform.Parent?.GameObject.RawActiveInHierarchy ?? true);
    }

    private static void SetActiveFlags(GameObject go)
    {
        go.RawActiveInHierarchy = go.ComputeActiveInHierarchy();
        foreach (var child in go.Transform.ChildList) SetActiveFlags(child.GameObject);
    }

    private void RefreshActiveRecursive(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.ActiveSelf && !go.IsAsset && !go.IsDestroyed && !go.DestroyPending;
        go.RawActiveInHierarchy = now;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (now) Activate(c);
            else if ((c.Flags & LifecycleFlags.Enabled) != 0) Disable(c);
            // The hook may have deactivated this very object; the recursive call it made did the rest.
            if (go.RawActiveInHierarchy != now) return;
        }
        // Hooks may reparent or destroy children while we walk: walk a pooled snapshot and skip the ones that left.
        var list = go.Transform.ChildList;
        int n = list.Count;
        if (n == 0) return;
        var children = System.Buffers.ArrayPool<Transform>.Shared.Rent(n);
        try
        {
            list.CopyTo(children);
            for (int i = 0; i < n; i++)
            {
                var child = children[i];
                if (!ReferenceEquals(child.Parent, go.Transform) || child.IsDestroyed) continue;
                RefreshActiveRecursive(child.GameObject, go.RawActiveInHierarchy);
            }
        }
        finally { System.Buffers.ArrayPool<Transform>.Shared.Return(children, clearArray: true); }
    }

    private void Activate(Component c)
    {
        if ((c.Flags & LifecycleFlags.Created) == 0)
        {
            c.Flags |= LifecycleFlags.Created | LifecycleFlags.Creating;
            Invoke(c, static x => x.RunOnCreate(), "OnCreate");
            c.Flags &= ~LifecycleFlags.Creating;
            if (c.IsDestroyed || (c.Flags & LifecycleFlags.DestroyQueued) != 0) return;
        }
        if (c.IsEnabledSelf && (c.Flags & LifecycleFlags.Enabled) == 0 && c.GameObject.RawActiveInHierarchy) Enable(c);
    }

    public void RefreshEnabled(Behaviour b)
    {
        if ((b.Flags & LifecycleFlags.DestroyQueued) != 0) return;
        var go = b.GameObject;
        if (go.IsAsset || _batchDepth > 0) return;
        if (b.Enabled && go.RawActiveInHierarchy) Activate(b);
        else if ((b.Flags & LifecycleFlags.Enabled) != 0) Disable(b);
    }

    private void Enable(Component c)
    {
        c.Flags |= LifecycleFlags.Enabled;
        var info = HookInfo.Of(c.GetType());
        if (info.HasUpdate) _update.Add(c);
        if (info.HasLateUpdate) _lateUpdate.Add(c);
        if (info.HasFixedUpdate) _fixedUpdate.Add(c);
        if ((c.Flags & (LifecycleFlags.Started | LifecycleFlags.StartQueued)) == 0)
        {
            c.Flags |= LifecycleFlags.StartQueued;
            _startQueue.Add(c);
        }
        Invoke(c, static x => x.RunOnEnable(), "OnEnable");
    }

    private void Disable(Component c)
    {
        c.Flags &= ~LifecycleFlags.Enabled;
        _update.Remove(c);
        _lateUpdate.Remove(c);
        _fixedUpdate.Remove(c);
        Invoke(c, static x => x.RunOnDisable(), "OnDisable");
    }

    /// <summary>Start phase: every enabled component that has not started yet, in the order they were enabled.</summary>
    public void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.Flags &= ~LifecycleFlags.StartQueued;
            if (c.IsDestroyed || (c.Flags & LifecycleFlags.Enabled) == 0 || (c.Flags & LifecycleFlags.Started) != 0) continue;
            c.Flags |= LifecycleFlags.Started;
            Invoke(c, static x => x.RunOnStart(), "OnStart");
        }
        _startQueue.Clear();
    }

    public void RunUpdate() => _update.Run(this, static c => c.RunOnUpdate(), "OnUpdate");
    public void RunLateUpdate() => _lateUpdate.Run(this, static c => c.RunOnLateUpdate(), "OnLateUpdate");
    public void RunFixedUpdate() => _fixedUpdate.Run(this, static c => c.RunOnFixedUpdate(), "OnFixedUpdate");

    public void Invoke(Component c, Action<Component> hook, string hookName)
    {
        try { hook(c); }
        catch (Exception e)
        {
            _engine.Log.Exception(e, $"{c.GetType().Name}.{hookName} on '{SafePath(c)}'");
        }
    }

    private static string SafePath(Component c)
    {
        try { return c.Transform.GetPath(); } catch (InvalidOperationException) { return c.Name; }
    }

    public void Destroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            _timedDestroys.Add((obj, _engine.Time.TimeAsDouble + delay));
            return;
        }
        switch (obj)
        {
            case GameObject go:
                if (go.DestroyPending) return;
                go.DestroyPending = true;
                // Inactive at once: the object leaves updates, drawing and hit tests this very frame.
                if (!go.IsAsset) RefreshActive(go);
                _destroyQueue.Add(go);
                break;
            case Transform t:
                Destroy(t.GameObject, 0f);
                break;
            case Component c:
                if ((c.Flags & LifecycleFlags.DestroyQueued) != 0) return;
                c.Flags |= LifecycleFlags.DestroyQueued;
                if ((c.Flags & LifecycleFlags.Enabled) != 0) Disable(c);
                _destroyQueue.Add(c);
                break;
        }
    }

    /// <summary>Timed destroys that came due (game time), then every queued destroy, end of frame.</summary>
    public void RunDeferredDestroys()
    {
        var now = _engine.Time.TimeAsDouble;
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _timedDestroys[i];
            if (due <= now + 1e-9 || target.IsDestroyed)
            {
                _timedDestroys.RemoveAt(i);
                if (!target.IsDestroyed) Destroy(target, 0f);
            }
        }
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    public void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                go.DestroyPending = true;
                // Straight to the hooks, batch or not: a parent is disabled before its children are destroyed.
                if (!go.IsAsset && go.RawActiveInHierarchy) RefreshActiveRecursive(go, false);
                DestroyTree(go);
                var parent = go.Transform.Parent;
                if (parent is null) go.Scene?.RemoveRoot(go);
                else parent.ChildList.Remove(go.Transform);
                break;
            case Transform t:
                DestroyNow(t.GameObject);
                break;
            case Component c:
                if ((c.Flags & LifecycleFlags.Enabled) != 0) Disable(c);
                if ((c.Flags & LifecycleFlags.Created) != 0) Invoke(c, static x => x.RunOnDestroy(), "OnDestroy");
                c.IsDestroyed = true;
                if (c.HasGameObject) c.GameObject.RemoveComponentFromList(c);
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        // Destroy hooks may reparent children while we walk: walk a pooled snapshot, as activation does.
        var list = go.Transform.ChildList;
        int n = list.Count;
        if (n > 0)
        {
            var children = System.Buffers.ArrayPool<Transform>.Shared.Rent(n);
            try
            {
                list.CopyTo(children);
                for (int i = 0; i < n; i++)
                    if (!children[i].IsDestroyed) DestroyTree(children[i].GameObject);
            }
            finally { System.Buffers.ArrayPool<Transform>.Shared.Return(children, clearArray: true); }
        }
        var comps = go.ComponentList;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if ((c.Flags & LifecycleFlags.Enabled) != 0) Disable(c);
            if ((c.Flags & LifecycleFlags.Created) != 0) Invoke(c, static x => x.RunOnDestroy(), "OnDestroy");
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
    }

    /// <summary>Delivers an application notification to every live, created component of every loaded scene.</summary>
    public void Broadcast(Action<Component> hook, string hookName)
    {
        var targets = new List<Component>();
        foreach (var scene in _engine.Scenes.LoadedScenesIncludingPersistent)
            foreach (var root in scene.RootList.ToArray())
                Collect(root, targets);
        foreach (var c in targets)
            if (!c.IsDestroyed) Invoke(c, hook, hookName);
    }

    private static void Collect(GameObject go, List<Component> into)
    {
        foreach (var c in go.ComponentList)
            if ((c.Flags & LifecycleFlags.Created) != 0 && !c.IsDestroyed) into.Add(c);
        foreach (var child in go.Transform.ChildList) Collect(child.GameObject, into);
    }

    /// <summary>A phase's component list; removal leaves a hole that the next run compacts.</summary>
    private sealed class PhaseList
    {
        private readonly List<Component?> _items = new();
        private int _holes;

        public int LiveCount => _items.Count - _holes;

        public void Add(Component c) => _items.Add(c);

        public void Remove(Component c)
        {
            int i = _items.IndexOf(c);
            if (i < 0) return;
            _items[i] = null;
            _holes++;
        }

        public void Run(Lifecycle owner, Action<Component> hook, string name)
        {
            int count = _items.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c is null || (c.Flags & LifecycleFlags.Started) == 0) continue;
                owner.Invoke(c, hook, name);
            }
            if (_holes > 0)
            {
                _items.RemoveAll(static c => c is null);
                _holes = 0;
            }
        }
    }

    /// <summary>Which per-frame hooks a component type overrides, so empty ones cost nothing.</summary>
    private sealed record HookInfo(bool HasUpdate, bool HasLateUpdate, bool HasFixedUpdate)
    {
        private static readonly ConcurrentDictionary<Type, HookInfo> Cache = new();

        public static HookInfo Of([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type) =>
            Cache.TryGetValue(type, out var known) ? known
                : Cache.GetOrAdd(type, new HookInfo(Overrides(type, "OnUpdate"), Overrides(type, "OnLateUpdate"), Overrides(type, "OnFixedUpdate")));

        private static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t, string method)
        {
            var m = t.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}
