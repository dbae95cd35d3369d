using System.Numerics;

namespace Motorix.UI;

/// <summary>
/// A bar whose handle shows the visible part of a scroll view (<see cref="Size"/>) and where it is
/// (<see cref="Value"/>, 0..1 in the growth direction). Dragging the handle or pressing the track moves it.
/// </summary>
public sealed class Scrollbar : Selectable, IImmediateDragHandler
{
    [Authored] private float _value;
    private float _size = 0.2f;
    private float _grabOffset;

    /// <summary>The handle (its parent is the sliding area).</summary>
    public RectTransform? HandleRect;

    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>Raised with the new value when it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public UiEvent<float> ValueChanged = new();

    public float Value { get => _value; set => Set(value, notify: true); }

    /// <summary>Handle length as a fraction of the bar, 0..1.</summary>
    public float Size
    {
        get => _size;
        set { _size = float.IsNaN(value) ? 1f : MathUtil.Clamp01(value); UpdateVisuals(); }
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        var v = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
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
        if (!HandleRect) return;
        float start = _value * (1f - _size);
        SliderAxis.SetSpan(HandleRect!, Direction, start, start + _size);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable() || !HandleRect) return;
        int axis = SliderAxis.Axis(Direction);
        _grabOffset = 0f;
        if (e.TryGetLocalPosition(HandleRect!, out var inHandle) && HandleRect!.Rect.Contains(inHandle))
            _grabOffset = Component(inHandle - HandleRect.Rect.Center, axis);
        FollowPointer(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) FollowPointer(e);
    }

    private void FollowPointer(PointerEventData e)
    {
        if (HandleRect?.Parent is not RectTransform area || !e.TryGetLocalPosition(area, out var local)) return;
        int axis = SliderAxis.Axis(Direction);
        var r = area.Rect;
        float full = Component(r.Size, axis);
        float travel = full * (1f - _size);
        if (travel <= 0f) return;
        float handleCentre = Component(local, axis) - _grabOffset - Component(r.Min, axis);
        float t = MathUtil.Clamp01((handleCentre - full * _size / 2f) / travel);
        Value = SliderAxis.Reversed(Direction) ? 1f - t : t;
    }

    private static float Component(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
