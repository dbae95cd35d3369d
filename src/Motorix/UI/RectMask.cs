namespace Motorix.UI;

/// <summary>
/// Clips everything below to this object's rect, both when painting and for the pointer: a row
/// scrolled out of a viewport is neither seen nor hit. Painting clips to the rect's screen-aligned
/// bounds (the same thing unless the mask is rotated).
/// </summary>
public sealed class RectMask : Behaviour
{
    protected override void OnCreate() => UiUtil.EnsureRect(this);
}
