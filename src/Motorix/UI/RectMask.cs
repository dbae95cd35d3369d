namespace Motorix.UI;

/// <summary>
/// Clips everything below to this object's rect (the screen-aligned bounds of it), both when
/// painting and for the pointer: a row scrolled out of a viewport is neither seen nor hit.
/// </summary>
public sealed class RectMask : Behaviour
{
    protected override void OnCreate() => UiUtil.EnsureRect(this);
}
