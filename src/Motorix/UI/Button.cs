namespace Motorix.UI;

/// <summary>
/// A pressable control: a click (down and up on it without dragging) raises <see cref="OnClick"/>
/// while it is interactable. Scene-bound listeners are authored on <see cref="OnClick"/> in content.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on every click.</summary>
    public UiEvent OnClick = new();

    public void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks the button from code (keyboard shortcuts, automation); ignored while not interactable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
