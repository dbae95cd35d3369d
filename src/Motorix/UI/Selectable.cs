namespace Motorix.UI;

/// <summary>How a control shows its state on its target graphic.</summary>
public enum SelectableTransition : byte { None, ColorTint }

/// <summary>
/// Base of the controls (button, toggle, slider, scrollbar, input field): whether it reacts, and the
/// state tint on its target graphic. A control reacts only while it and every canvas group above it
/// are interactable.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The control's own interactable switch.</summary>
    public bool Interactable = true;

    /// <summary>The graphic that shows the state tint (the button's background); defaults to a graphic on the same object.</summary>
    public Graphic? TargetGraphic;

    public SelectableTransition Transition = SelectableTransition.ColorTint;
    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True between a press on this control and its release.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>True when the control is the event system's selection.</summary>
    public bool IsSelected { get; private set; }

    protected override void OnCreate()
    {
        UiUtil.EnsureRect(this);
        TargetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>Interactable here and in every canvas group above, and active.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && UiUtil.GroupsAllowInteraction(Transform);

    protected override void OnEnable() => ApplyState();

    protected override void OnDisable()
    {
        IsPressed = false;
        if (TargetGraphic) TargetGraphic!.StateTint = Color.White;
    }

    // Canvas groups change without telling anyone; re-reading once a frame is cheap.
    protected override void OnLateUpdate() => ApplyState();

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsPressed = false;
        ApplyState();
    }

    internal virtual void OnSelected() => IsSelected = true;

    internal virtual void OnDeselected() => IsSelected = false;

    /// <summary>Puts the state tint on the target graphic.</summary>
    protected void ApplyState()
    {
        if (Transition != SelectableTransition.ColorTint || !TargetGraphic) return;
        TargetGraphic!.StateTint = !IsInteractable() ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }
}
