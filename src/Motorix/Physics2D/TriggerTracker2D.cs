namespace Motorix;

/// <summary>
/// Trigger overlaps without physics bodies: every fixed step each pair of enabled colliders where at
/// least one is a trigger (and the two sit on different objects) is tested, bounds first, then the
/// exact shapes. Pairs that began overlapping get enter on both objects, pairs that stopped get exit;
/// a collider disabled, deactivated or destroyed simply drops out of the next step, so its pairs exit.
/// Enter goes to active, enabled handlers; exit to every live handler (also on an object deactivated
/// meanwhile), so state set up on enter can always be undone. Objects whose destroy was requested hear nothing.
/// </summary>
internal sealed class TriggerTracker2D
{
    private readonly Physics2DWorld _world;
    private readonly EngineLog _log;
    // Room for the overlaps of a busy scene from the start, so play does not grow them step by step.
    private const int PairRoom = 64;

    private List<(Collider2D A, Collider2D B)> _previous = new(PairRoom);
    private List<(Collider2D A, Collider2D B)> _current = new(PairRoom);
    private HashSet<long> _previousKeys = new(PairRoom);
    private HashSet<long> _currentKeys = new(PairRoom);
    private readonly List<Component> _handlers = new();

    public TriggerTracker2D(Physics2DWorld world, EngineLog log)
    {
        _world = world;
        _log = log;
    }

    /// <summary>Overlapping pairs found by the last step.</summary>
    public int PairCount => _previous.Count;

    public void Step()
    {
        var colliders = _world.ColliderList;
        if (colliders.Count == 0 && _previous.Count == 0) return;
        for (int i = 0; i < colliders.Count; i++) colliders[i].UpdateWorldShape();

        _current.Clear();
        _currentKeys.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            for (int j = i + 1; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (ReferenceEquals(a.GameObject, b.GameObject)) continue;
                if (!a.World.Overlaps(in b.World)) continue;
                _current.Add((a, b));
                _currentKeys.Add(Key(a, b));
            }
        }

        // Swap first: handlers may disable colliders; the lists we walk are no longer the live ones.
        (_previous, _current) = (_current, _previous);
        (_previousKeys, _currentKeys) = (_currentKeys, _previousKeys);
        var ended = _current;
        var endedKeys = _previousKeys;
        for (int i = 0; i < ended.Count; i++)
        {
            var (a, b) = ended[i];
            if (endedKeys.Contains(Key(a, b))) continue;
            Notify(a, b, enter: false);
            Notify(b, a, enter: false);
        }
        var now = _previous;
        var before = _currentKeys;
        for (int i = 0; i < now.Count; i++)
        {
            var (a, b) = now[i];
            if (before.Contains(Key(a, b))) continue;
            Notify(a, b, enter: true);
            Notify(b, a, enter: true);
        }
    }

    private static long Key(Collider2D a, Collider2D b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    private void Notify(Collider2D self, Collider2D other, bool enter)
    {
        if (!self.HasGameObject) return;
        var go = self.GameObject;
        // An object on its way out (destroy requested, even if not yet done) hears nothing more.
        if (go.IsDestroyed || go.DestroyPending) return;
        _handlers.Clear();
        _handlers.AddRange(go.ComponentList);
        for (int i = 0; i < _handlers.Count; i++)
        {
            var c = _handlers[i];
            if (c is not ITriggerHandler2D h) continue;
            if (enter ? !c.IsActiveAndEnabled : c.IsDestroyed || (c.Flags & LifecycleFlags.DestroyQueued) != 0) continue;
            try
            {
                if (enter) h.OnTriggerEnter2D(other);
                else h.OnTriggerExit2D(other);
            }
            catch (Exception e)
            {
                _log.Exception(e, $"{c.GetType().Name}.{(enter ? "OnTriggerEnter2D" : "OnTriggerExit2D")} on '{Physics2DWorld.SafePath(c)}'");
            }
        }
        _handlers.Clear();
    }
}
