using System.Numerics;
using System.Reflection;
using Motorix;
using Qex;

/// <summary>
/// Plays a game the way a small child does, one pointer action a frame: picks a thing on screen that
/// answers the pointer (the topmost collider at its centre), taps it, or, when it can be carried,
/// drags it: most times onto its own place (a placing game's target), else onto another thing or
/// an empty spot. Between gestures the hand rests a moment. When the win leads back to the menu it
/// opens the game again from its card. The planning runs between frames, outside any measurement.
/// </summary>
internal sealed class Child(HeadlessHost host, Scenes scene)
{
    private const int Rest = 20;
    private const int DragFrames = 24;

    private readonly Engine _engine = host.Engine;
    private readonly Random _random = new(7);
    private readonly Queue<(int Kind, Vector2 At)> _plan = new();
    private int _rest;

    /// <summary>Queues this frame's pointer input.</summary>
    public void Play()
    {
        if (host.ActiveSceneName != scene.ToString() && host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel() && !ServiceFade.BlocksTaps)
        {
            _plan.Clear();
            if (!AllGamesBench.Open(host, scene)) throw new InvalidOperationException($"{scene} did not open again after the win.");
            return;
        }
        if (_plan.Count == 0)
        {
            if (_rest-- > 0) return;
            _rest = Rest;
            PlanGesture();
            if (_plan.Count == 0) return;
        }
        var (kind, at) = _plan.Dequeue();
        if (kind == 0) _engine.Input.QueuePointerDown(at);
        else if (kind == 1) _engine.Input.QueuePointerMove(at);
        else _engine.Input.QueuePointerUp(at);
    }

    private void PlanGesture()
    {
        var cam = Camera.Main;
        if (cam is null || SceneLoaderBase.IsLoadingLevel()) return;
        var targets = new List<Collider2D>();
        foreach (var c in _engine.Physics.Colliders)
        {
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy || c.Transform.LossyScale.X < 0.01f) continue;
            var b = c.Bounds;
            var centre = new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
            if (_engine.Physics.HitTest(centre) != c || !OnScreen(cam, centre) || !Answers<IPointerDownHandler>(c.GameObject)) continue;
            targets.Add(c);
        }
        if (targets.Count == 0) return;
        var target = targets[_random.Next(targets.Count)];
        var tb = target.Bounds;
        var from = Screen(cam, new Vector2(tb.X + tb.Width / 2, tb.Y + tb.Height / 2));
        _plan.Enqueue((0, from));
        if (!Answers<IPointerDragHandler>(target.GameObject))
        {
            _plan.Enqueue((2, from));
            return;
        }
        var to = Aim(cam, target, targets);
        for (int i = 1; i <= DragFrames; i++) _plan.Enqueue((1, Vector2.Lerp(from, to, i / (float)DragFrames)));
        _plan.Enqueue((2, to));
    }

    // Where the child carries a thing: its own place two times in three when the game has one, else another thing or a spot on screen.
    private Vector2 Aim(Camera cam, Collider2D held, List<Collider2D> targets)
    {
        if (_random.Next(3) < 2 && OwnPlace(held) is { } place) return Screen(cam, new Vector2(place.X, place.Y));
        if (_random.Next(2) == 0 && targets.Count > 1)
        {
            var other = targets[_random.Next(targets.Count)].Bounds;
            return Screen(cam, new Vector2(other.X + other.Width / 2, other.Y + other.Height / 2));
        }
        return new Vector2(_random.NextSingle() * _engine.Screen.Width, _random.NextSingle() * _engine.Screen.Height);
    }

    // The placing games' controller knows each thing's place (MovementModelController<,>.GetTargetPosition).
    private static Vector3? OwnPlace(Collider2D held)
    {
        Component? model = null;
        for (var t = held.Transform; t is not null && model is null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (IsGenericOf(c.GetType(), typeof(MovementModel<,>))) { model = c; break; }
        if (model is null) return null;
        foreach (var controller in Engine.Current.Scenes.FindAll<Behaviour>())
        {
            if (!IsGenericOf(controller.GetType(), typeof(MovementModelController<,>))) continue;
            var method = controller.GetType().GetMethod("GetTargetPosition", BindingFlags.Public | BindingFlags.Instance, [model.GetType()]);
            try { return method?.Invoke(controller, [model]) as Vector3?; }
            catch (TargetInvocationException) { return null; }
        }
        return null;
    }

    private static bool IsGenericOf(Type? type, Type definition)
    {
        for (; type is not null; type = type.BaseType)
            if (type.IsGenericType && type.GetGenericTypeDefinition() == definition) return true;
        return false;
    }

    private static bool Answers<T>(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is T && c is Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }

    private bool OnScreen(Camera cam, Vector2 world)
    {
        var s = Screen(cam, world);
        return s.X >= 0 && s.X <= _engine.Screen.Width && s.Y >= 0 && s.Y <= _engine.Screen.Height;
    }

    // Engine screen pixels (bottom-left origin), as the input queue takes them.
    private static Vector2 Screen(Camera cam, Vector2 world)
    {
        var s = cam.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }
}
