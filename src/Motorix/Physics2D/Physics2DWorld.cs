using System.Numerics;

namespace Motorix;

/// <summary>
/// The enabled 2D colliders, pointer routing onto them and trigger overlaps. A press goes to the
/// nearest collider under the pointer (smallest world z; on a tie the one later in the hierarchy, drawn
/// on top). That collider's object then gets a drag every frame the pointer stays held and the release
/// wherever it happens, even if the collider was disabled meanwhile. Each event goes to the handlers of
/// the collider's object, or, when it has none of that kind, of its nearest ancestor that has.
/// </summary>
public sealed class Physics2DWorld : IPointerLayer
{
    private readonly Engine _engine;
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Component> _handlers = new();
    private readonly TriggerTracker2D _triggers;
    private Collider2D? _pressed;
    private GameObject? _pressedObject;
    private Vector2 _pressScreen, _lastScreen;
    private Vector3 _pressWorld, _lastWorld;

    internal Physics2DWorld(Engine engine)
    {
        _engine = engine;
        _triggers = new TriggerTracker2D(this, engine.Log);
    }

    /// <summary>Enabled colliders on active objects, in enable order (live list).</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    /// <summary>The collider holding the current press, or null.</summary>
    public Collider2D? PressedCollider => _pressed;

    internal List<Collider2D> ColliderList => _colliders;

    internal void Register(Collider2D c)
    {
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    internal void Unregister(Collider2D c) => _colliders.Remove(c);

    /// <summary>One fixed step: trigger enter/exit.</summary>
    internal void Step() => _triggers.Step();

    /// <summary>
    /// The nearest enabled collider containing the world point, or null. Nearest means the smallest
    /// world z; on equal z the one later in the hierarchy wins. Triggers only sense overlaps: the
    /// pointer goes through them to what lies behind.
    /// </summary>
    public Collider2D? HitTest(Vector2 worldPoint)
    {
        Collider2D? best = null;
        float bestZ = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger || !c.OverlapPoint(worldPoint)) continue;
            float z = c.Transform.Position.Z;
            if (best is null || z < bestZ || (z == bestZ && HierarchyOrder.Compare(_engine.Scenes, c.GameObject, best.GameObject) > 0))
            {
                best = c;
                bestZ = z;
            }
        }
        return best;
    }

    /// <summary>The camera that maps the pointer: the main camera, else the first enabled one.</summary>
    public Camera? PointerCamera
    {
        get
        {
            var cams = _engine.Cameras;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].GameObject.CompareTag(Camera.MainCameraTag)) return cams[i];
            return cams.Count > 0 ? cams[0] : null;
        }
    }

    /// <summary>Pointer down/drag/up delivery to colliders (after the UI had its turn).</summary>
    public bool HandlePointer(InputState input, bool blocked)
    {
        var cam = PointerCamera;
        var screen = input.PointerPosition;
        var world = cam is null ? _lastWorld : cam.ScreenToWorldPoint(new Vector3(screen, 0));

        if (input.PointerDown)
        {
            // A press that never saw its release (input was switched off) ends before a new one starts.
            if (_pressedObject is not null) Release(screen, world, cam);
            if (!blocked && cam is not null && HitTest(new Vector2(world.X, world.Y)) is { } hit)
            {
                _pressed = hit;
                _pressedObject = hit.GameObject;
                _pressScreen = _lastScreen = screen;
                _pressWorld = _lastWorld = world;
                var e = new PointerEvent(screen, world, default, default, screen, world, hit, cam);
                var target = FindTarget<IPointerDownHandler>(_pressedObject, requireActive: true);
                if (target is not null) Deliver<IPointerDownHandler>(target, in e, requireActive: true);
            }
        }
        else if (_pressedObject is not null && input.PointerHeld)
        {
            var e = MakeEvent(screen, world, cam);
            var target = FindTarget<IPointerDragHandler>(_pressedObject, requireActive: true);
            if (target is not null) Deliver<IPointerDragHandler>(target, in e, requireActive: true);
        }

        if (input.PointerUp && _pressedObject is not null) Release(screen, world, cam);
        return _pressedObject is not null;
    }

    private PointerEvent MakeEvent(Vector2 screen, Vector3 world, Camera? cam)
    {
        var e = new PointerEvent(screen, world, screen - _lastScreen, world - _lastWorld, _pressScreen, _pressWorld, _pressed, cam);
        _lastScreen = screen;
        _lastWorld = world;
        return e;
    }

    private void Release(Vector2 screen, Vector3 world, Camera? cam)
    {
        var e = MakeEvent(screen, world, cam);
        var go = _pressedObject!;
        _pressed = null;
        _pressedObject = null;
        // The release reaches live handlers even on an object hidden meanwhile, so a drag can always clean up.
        var target = FindTarget<IPointerUpHandler>(go, requireActive: false);
        if (target is not null) Deliver<IPointerUpHandler>(target, in e, requireActive: false);
    }

    private static GameObject? FindTarget<T>(GameObject from, bool requireActive) where T : class
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && Usable(comps[i], requireActive)) return t.GameObject;
        }
        return null;
    }

    private static bool Usable(Component c, bool requireActive) => requireActive ? c.IsActiveAndEnabled : !c.IsDestroyed;

    private void Deliver<T>(GameObject go, in PointerEvent e, bool requireActive) where T : class
    {
        // Snapshot: a handler may add or remove components of its object.
        _handlers.Clear();
        _handlers.AddRange(go.ComponentList);
        for (int i = 0; i < _handlers.Count; i++)
        {
            var c = _handlers[i];
            if (c is not T handler || !Usable(c, requireActive)) continue;
            try
            {
                switch (handler)
                {
                    case IPointerDownHandler d when typeof(T) == typeof(IPointerDownHandler): d.OnPointerDown(e); break;
                    case IPointerDragHandler d when typeof(T) == typeof(IPointerDragHandler): d.OnPointerDrag(e); break;
                    case IPointerUpHandler u when typeof(T) == typeof(IPointerUpHandler): u.OnPointerUp(e); break;
                }
            }
            catch (Exception ex)
            {
                _engine.Log.Exception(ex, $"{c.GetType().Name}.{typeof(T).Name[1..^7]} on '{SafePath(c)}'");
            }
        }
        _handlers.Clear();
    }

    internal static string SafePath(Component c)
    {
        try { return c.Transform.GetPath(); } catch (InvalidOperationException) { return c.Name; }
    }
}
