using System.Numerics;

namespace Motorix.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or dragging
/// along the track. The fill rect grows to the value and the handle sits on it; pressing on the
/// handle keeps the grab point under the finger instead of jumping.
/// </summary>
public sealed class Slider : Selectable, IImmediateDragHandler
{
    [Authored] private float _min;
    [Authored] private float _max = 1f;
    [Authored] private float _value;
    [Authored] private bool _wholeNumbers;
    private float _grabOffset;

    /// <summary>The rect stretched from the start to the value (its parent is the fill area).</summary>
    public RectTransform? FillRect;

    /// <summary>The knob placed at the value (its parent is the slide area, which maps the pointer).</summary>
    public RectTransform? HandleRect;

    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>Raised with the new value when it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public UiEvent<float> ValueChanged = new();

    public float MinValue { get => _min; set { _min = value; Set(_value, notify: true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, notify: true); } }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, notify: true); } }

    /// <summary>The value, clamped (and rounded for whole numbers); setting it raises <see cref="ValueChanged"/> when it changes.</summary>
    public float Value { get => _value; set => Set(value, notify: true); }

    /// <summary>The value as 0..1 between min and max.</summary>
    public float NormalizedValue
    {
        get => MathUtil.InverseLerp(_min, _max, _value);
        set => Value = MathUtil.Lerp(_min, _max, MathUtil.Clamp01(value));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        var v = Clamp(value);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) ValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (FillRect) SliderAxis.SetSpan(FillRect!, Direction, 0f, n);
        if (HandleRect) SliderAxis.SetSpan(HandleRect!, Direction, n, n);
    }

    private RectTransform Track => HandleRect?.Parent as RectTransform ?? FillRect?.Parent as RectTransform ?? UiUtil.Rect(this);

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        _grabOffset = 0f;
        int axis = SliderAxis.Axis(Direction);
        if (HandleRect && e.TryGetLocalPosition(HandleRect!, out var inHandle) && HandleRect!.Rect.Contains(inHandle))
            _grabOffset = Component(inHandle - HandleRect.Rect.Center, axis);
        FollowPointer(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) FollowPointer(e);
    }

    private void FollowPointer(PointerEventData e)
    {
        var track = Track;
        if (!e.TryGetLocalPosition(track, out var local)) return;
        int axis = SliderAxis.Axis(Direction);
        var r = track.Rect;
        float size = Component(r.Size, axis);
        if (size <= 0f) return;
        float t = (Component(local, axis) - _grabOffset - Component(r.Min, axis)) / size;
        t = MathUtil.Clamp01(t);
        NormalizedValue = SliderAxis.Reversed(Direction) ? 1f - t : t;
    }

    private static float Component(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
