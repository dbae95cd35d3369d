/*
 * Turns one frame of pointer input at a time into a small press state machine. Each call can start
 * a press, advance it and finish it, in that order, so a press and release in the same frame still
 * produce a click. The press step raycasts once and remembers separate targets for down, click and
 * drag; later steps send to those targets instead of searching again. UiSystem shares this layer
 * among its event systems and resets it when the last one unregisters.
 */
using System.Numerics;

namespace Motorix.UI;

/// <summary>
/// Routes the pointer to the UI: raycasts the canvases on press, release and wheel, and sends
/// down, up, click, drag and scroll events to the handlers found from the hit object upwards.
/// It holds the pointer (blocking the world) from a press that hit a raycast target until release.
/// </summary>
public sealed class UiPointerLayer : IPointerLayer
{
    private readonly UiSystem _system;
    /// <summary>
    /// Reused for every event, so a handler that keeps the reference sees its values change later.
    /// </summary>
    private readonly PointerEventData _data = new();
    private bool _pressActive;
    private bool _eligibleForClick;
    private GameObject? _pressObject;
    private GameObject? _clickObject;
    private GameObject? _dragObject;
    private bool _immediateDrag;

    internal UiPointerLayer(UiSystem system) => _system = system;

    /// <summary>The event data handlers receive (one per layer).</summary>
    public PointerEventData Data => _data;

    public bool HandlePointer(InputState input, bool blocked)
    {
        var es = _system.CurrentEventSystem;
        if (es is null) return false;
        _data.Position = input.PointerPosition;
        _data.Delta = input.PointerDelta;
        bool holds = false;

        // Being blocked stops only new presses and the wheel; a press already active keeps moving
        // and still gets its release.
        if (input.PointerDown && !blocked)
            holds = Press(es);

        if (_pressActive)
        {
            // Set before Release clears the press, so the release frame is still reported as held.
            holds = true;
            Move(es);
            if (input.PointerUp) Release();
        }

        if (input.ScrollDelta != 0f && !blocked)
        {
            var hit = _system.Raycast(_data.Position);
            if (hit is not null)
            {
                // The wheel is held over any hit graphic, even when no ancestor handles scrolling.
                holds = true;
                _data.ScrollDelta = input.ScrollDelta;
                var target = Find(hit.GameObject, Kind.Scroll);
                if (target is not null) Send(target, Kind.Scroll);
                _data.ScrollDelta = 0f;
            }
        }
        return holds;
    }

    private bool Press(EventSystem es)
    {
        // A press whose release never arrived (focus loss, a host hiccup) ends quietly: no click.
        if (_pressActive)
        {
            _eligibleForClick = false;
            Release();
        }
        var hit = _system.Raycast(_data.Position);
        // Selection changes before the down event is sent, and a press that hits nothing clears
        // it.
        es.SetSelectedGameObject(hit is null ? null : FindSelectable(hit.GameObject));
        if (hit is null) return false;

        _pressActive = true;
        _eligibleForClick = true;
        _data.PressPosition = _data.Position;
        _data.PressedGraphic = hit;
        _data.Canvas = Canvas.RootOf(hit.Transform);
        _data.Dragging = false;
        var go = hit.GameObject;
        // Each kind is looked up on its own, so a child can take the click while an ancestor takes
        // the drag.
        _pressObject = Find(go, Kind.Down);
        _clickObject = Find(go, Kind.Click);
        _dragObject = Find(go, Kind.Drag);
        _immediateDrag = _dragObject?.GetComponent<IImmediateDragHandler>() is not null;
        _data.PointerPress = _clickObject ?? _pressObject;
        if (_pressObject is not null) Send(_pressObject, Kind.Down);
        return true;
    }

    private void Move(EventSystem es)
    {
        // With a threshold of 10, moving from (100, 100) to (106, 108) is a distance of exactly 10
        // and counts as past. The click is then lost for this press, even if the pointer comes
        // back.
        bool pastThreshold = Vector2.Distance(_data.Position, _data.PressPosition) >= es.DragThreshold;
        if (pastThreshold) _eligibleForClick = false;
        if (!_data.Dragging)
        {
            // An immediate drag starts on any movement but keeps its click until the threshold is
            // reached.
            if (!pastThreshold && !(_immediateDrag && _data.Position != _data.PressPosition)) return;
            _data.Dragging = true;
            // The target is tested again before each send because the begin handler may destroy it
            // or cause a reset.
            if (_dragObject) Send(_dragObject!, Kind.BeginDrag);
            if (_dragObject) Send(_dragObject!, Kind.Drag);
            return;
        }
        if (_data.Delta != Vector2.Zero && _dragObject) Send(_dragObject!, Kind.Drag);
    }

    /// <summary>
    /// Sends up, then click, then end drag; Dragging and PointerPress keep their values until the
    /// final reset unless a handler resets the layer earlier.
    /// </summary>
    private void Release()
    {
        if (_pressObject) Send(_pressObject!, Kind.Up);
        if (_eligibleForClick && _clickObject)
        {
            // The click needs a fresh hit whose nearest click handler is the object found at
            // press, so releasing elsewhere cancels it.
            var hit = _system.Raycast(_data.Position);
            if (hit is not null && ReferenceEquals(Find(hit.GameObject, Kind.Click), _clickObject)) Send(_clickObject!, Kind.Click);
        }
        if (_data.Dragging && _dragObject) Send(_dragObject!, Kind.EndDrag);
        Reset();
    }

    /// <summary>Forgets the current press (the last event system went away).</summary>
    internal void Reset()
    {
        _pressActive = false;
        _eligibleForClick = false;
        _pressObject = _clickObject = _dragObject = null;
        _immediateDrag = false;
        _data.PressedGraphic = null;
        _data.PointerPress = null;
        _data.Dragging = false;
    }

    private static GameObject? FindSelectable(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Selectable>() is { IsActiveAndEnabled: true }) return t.GameObject;
        return null;
    }

    private enum Kind { Down, Up, Click, BeginDrag, Drag, EndDrag, Scroll }

    private static bool Handles(Component c, Kind kind) => kind switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.Drag => c is IDragHandler,
        Kind.EndDrag => c is IEndDragHandler,
        _ => c is IScrollHandler,
    };

    /// <summary>The first object from <paramref name="go"/> upwards with an enabled handler of the kind.</summary>
    private static GameObject? Find(GameObject go, Kind kind)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (Handles(comps[i], kind) && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    /// <summary>
    /// Every enabled handler of the kind on this object is called, not just the first. Exceptions
    /// are logged here, so a failing handler cannot keep Release from reaching its reset.
    /// </summary>
    private void Send(GameObject go, Kind kind)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Handles(c, kind) || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: ((IPointerDownHandler)c).OnPointerDown(_data); break;
                    case Kind.Up: ((IPointerUpHandler)c).OnPointerUp(_data); break;
                    case Kind.Click: ((IPointerClickHandler)c).OnPointerClick(_data); break;
                    case Kind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(_data); break;
                    case Kind.Drag: ((IDragHandler)c).OnDrag(_data); break;
                    case Kind.EndDrag: ((IEndDragHandler)c).OnEndDrag(_data); break;
                    case Kind.Scroll: ((IScrollHandler)c).OnScroll(_data); break;
                }
            }
            catch (Exception e)
            {
                _system.Engine.Log.Exception(e, $"{c.GetType().Name} {kind} on '{go.Transform.GetPath()}'");
            }
            // A handler may have destroyed or replaced components; the rest of this object's list still runs.
            if (!go) return;
        }
    }
}
