using System.Numerics;

namespace Motorix.UI;

/// <summary>When a scroll view's scrollbar shows.</summary>
public enum ScrollbarVisibility : byte { Permanent, AutoHide }

/// <summary>
/// A viewport onto larger content: dragging or the wheel moves the content, always clamped so it
/// never leaves a gap at an edge (no elastic overshoot). <see cref="NormalizedPosition"/> is 0..1 per
/// axis: x 0 = left edge shown, y 1 = top edge shown. The content should sit under the viewport
/// without scale or rotation in between (movement is applied to its anchored position); the
/// viewport usually carries a <see cref="RectMask"/>.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _dragStartLocal;
    private Vector2 _contentStart;
    private bool _dragging;
    private Vector2 _lastReported = new(float.NaN, float.NaN);
    private Scrollbar? _hookedH, _hookedV;
    private readonly Action<float> _onHorizontalBar;
    private readonly Action<float> _onVerticalBar;

    public RectTransform? Content;

    /// <summary>The visible window; null uses this object's rect.</summary>
    public RectTransform? Viewport;

    public bool Horizontal = true;
    public bool Vertical = true;

    /// <summary>Content movement per wheel step, in the viewport's units.</summary>
    public float ScrollSensitivity = 20f;

    public Scrollbar? HorizontalScrollbar;
    public Scrollbar? VerticalScrollbar;
    public ScrollbarVisibility HorizontalScrollbarVisibility = ScrollbarVisibility.Permanent;
    public ScrollbarVisibility VerticalScrollbarVisibility = ScrollbarVisibility.Permanent;

    /// <summary>Raised with the normalized position whenever the content moved.</summary>
    public UiEvent<Vector2> ValueChanged = new();

    public ScrollRect()
    {
        _onHorizontalBar = v => HorizontalNormalizedPosition = v;
        _onVerticalBar = v => VerticalNormalizedPosition = v;
    }

    /// <summary>True while a drag moves the content.</summary>
    public bool IsDragging => _dragging;

    private RectTransform ViewRect => Viewport ?? UiUtil.Rect(this);

    protected override void OnCreate() => UiUtil.EnsureRect(this);

    protected override void OnEnable() => HookScrollbars();

    protected override void OnDisable()
    {
        _dragging = false;
        _hookedH?.ValueChanged.RemoveListener(_onHorizontalBar);
        _hookedV?.ValueChanged.RemoveListener(_onVerticalBar);
        _hookedH = _hookedV = null;
    }

    private void HookScrollbars()
    {
        if (!ReferenceEquals(_hookedH, HorizontalScrollbar))
        {
            _hookedH?.ValueChanged.RemoveListener(_onHorizontalBar);
            _hookedH = HorizontalScrollbar;
            _hookedH?.ValueChanged.AddListener(_onHorizontalBar);
        }
        if (!ReferenceEquals(_hookedV, VerticalScrollbar))
        {
            _hookedV?.ValueChanged.RemoveListener(_onVerticalBar);
            _hookedV = VerticalScrollbar;
            _hookedV?.ValueChanged.AddListener(_onVerticalBar);
        }
    }

    /// <summary>Content and view bounds in the viewport's local units.</summary>
    private bool GetBounds(out Rect view, out Rect content)
    {
        var viewRect = ViewRect;
        view = viewRect.Rect;
        content = default;
        if (!Content) return false;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content!.GetWorldCorners(corners);
        var a = viewRect.InverseTransformPoint(corners[0]);
        var b = viewRect.InverseTransformPoint(corners[2]);
        content = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return true;
    }

    /// <summary>Scroll position per axis, 0..1.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    /// <summary>0: left edge of the content shown, 1: right edge (0 when the content fits).</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!GetBounds(out var view, out var content)) return 0f;
            float room = content.Width - view.Width;
            return room <= 0.001f ? 0f : MathUtil.Clamp01((view.XMin - content.XMin) / room);
        }
        set
        {
            if (!GetBounds(out var view, out var content)) return;
            float room = content.Width - view.Width;
            if (room <= 0f) return;
            float wantedMin = view.XMin - MathUtil.Clamp01(value) * room;
            MoveContent(new Vector2(wantedMin - content.XMin, 0f));
        }
    }

    /// <summary>0: bottom edge of the content shown, 1: top edge (1 when the content fits).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!GetBounds(out var view, out var content)) return 1f;
            float room = content.Height - view.Height;
            return room <= 0.001f ? 1f : MathUtil.Clamp01((view.YMin - content.YMin) / room);
        }
        set
        {
            if (!GetBounds(out var view, out var content)) return;
            float room = content.Height - view.Height;
            if (room <= 0f) return;
            float wantedMin = view.YMin - MathUtil.Clamp01(value) * room;
            MoveContent(new Vector2(0f, wantedMin - content.YMin));
        }
    }

    /// <summary>
    /// Scrolls as little as needed (on the axes this view scrolls) to show the whole of
    /// <paramref name="target"/>, a descendant of the content; one bigger than the view is centred.
    /// </summary>
    public void ScrollIntoView(RectTransform target)
    {
        if (!target || !GetBounds(out var view, out _)) return;
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        var viewRect = ViewRect;
        var a = viewRect.InverseTransformPoint(corners[0]);
        var b = viewRect.InverseTransformPoint(corners[2]);
        var shown = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        var delta = new Vector2(
            Horizontal ? IntoView(shown.XMin, shown.XMax, view.XMin, view.XMax) : 0f,
            Vertical ? IntoView(shown.YMin, shown.YMax, view.YMin, view.YMax) : 0f);
        MoveContent(delta);
    }

    private static float IntoView(float min, float max, float viewMin, float viewMax)
    {
        if (max - min > viewMax - viewMin) return (viewMin + viewMax) / 2f - (min + max) / 2f;
        if (min < viewMin) return viewMin - min;
        if (max > viewMax) return viewMax - max;
        return 0f;
    }

    private void MoveContent(Vector2 delta)
    {
        if (delta == Vector2.Zero || !Content) return;
        Content!.AnchoredPosition += delta;
        Clamp();
        ReportChange();
    }

    /// <summary>The offset that brings the content back inside the view (top-left aligned when smaller).</summary>
    private Vector2 ClampOffset()
    {
        if (!GetBounds(out var view, out var content)) return Vector2.Zero;
        Vector2 o = Vector2.Zero;
        if (content.Width <= view.Width) o.X = view.XMin - content.XMin;
        else if (content.XMin > view.XMin) o.X = view.XMin - content.XMin;
        else if (content.XMax < view.XMax) o.X = view.XMax - content.XMax;
        if (content.Height <= view.Height) o.Y = view.YMax - content.YMax;
        else if (content.YMax < view.YMax) o.Y = view.YMax - content.YMax;
        else if (content.YMin > view.YMin) o.Y = view.YMin - content.YMin;
        return o;
    }

    private void Clamp()
    {
        var o = ClampOffset();
        if (MathF.Abs(o.X) > 1e-4f || MathF.Abs(o.Y) > 1e-4f) Content!.AnchoredPosition += o;
    }

    private void ReportChange()
    {
        var n = NormalizedPosition;
        if (n == _lastReported) return;
        _lastReported = n;
        SyncScrollbars(n);
        ValueChanged.Invoke(n);
    }

    private void SyncScrollbars(Vector2 n)
    {
        if (!GetBounds(out var view, out var content)) return;
        SyncBar(HorizontalScrollbar, HorizontalScrollbarVisibility, n.X, view.Width, content.Width);
        SyncBar(VerticalScrollbar, VerticalScrollbarVisibility, n.Y, view.Height, content.Height);
    }

    private static void SyncBar(Scrollbar? bar, ScrollbarVisibility visibility, float value, float view, float content)
    {
        if (!bar) return;
        bool needed = content > view + 0.01f;
        if (visibility == ScrollbarVisibility.AutoHide && bar!.GameObject.ActiveSelf != needed) bar.GameObject.SetActive(needed);
        bar!.Size = content <= 0f ? 1f : MathUtil.Clamp01(view / content);
        bar.SetValueWithoutNotify(value);
    }

    /// <summary>
    /// Runs with the canvas layout, after the content's own layout: keeps the content clamped after
    /// resizes and the bars in step.
    /// </summary>
    internal void AfterLayout()
    {
        HookScrollbars();
        if (!Content) return;
        Clamp();
        var n = NormalizedPosition;
        SyncScrollbars(n);
        if (n != _lastReported)
        {
            bool first = float.IsNaN(_lastReported.X);
            _lastReported = n;
            if (!first) ValueChanged.Invoke(n);
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!Content || !e.TryGetLocalPosition(ViewRect, out _dragStartLocal)) return;
        _contentStart = Content!.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || !Content || !e.TryGetLocalPosition(ViewRect, out var local)) return;
        var delta = local - _dragStartLocal;
        var target = _contentStart;
        if (Horizontal) target.X += delta.X;
        if (Vertical) target.Y += delta.Y;
        MoveContent(target - Content!.AnchoredPosition);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        // Turning the wheel towards the user goes forward: further down a column, further right along a row.
        float step = e.ScrollDelta * ScrollSensitivity;
        if (Vertical) MoveContent(new Vector2(0f, -step));
        else if (Horizontal) MoveContent(new Vector2(step, 0f));
    }
}
