namespace Motorix.UI;

/// <summary>
/// Switches UI pointer handling on: while one is active, the UI pointer layer runs first among the
/// engine's pointer layers and holds the pointer whenever it lands on a raycast target. It also
/// remembers the selected control (the input field receiving typed text).
/// </summary>
public sealed class EventSystem : Behaviour
{
    private GameObject? _selected;
    private UiSystem? _system;

    /// <summary>Screen pixels the pointer must travel before a press turns into a drag (and stops being a click).</summary>
    public float DragThreshold = 10f;

    /// <summary>The active event system of the current engine, or null.</summary>
    public static EventSystem? Current => Engine.TryGetCurrent() is { } e ? UiSystem.For(e).CurrentEventSystem : null;

    /// <summary>True when the current engine has an active event system.</summary>
    public static bool Exists => Current is not null;

    /// <summary>The selected object (the focused input field), or null; setting it moves the selection.</summary>
    public GameObject? CurrentSelectedGameObject
    {
        get => _selected ? _selected : null;
        set => SetSelectedGameObject(value);
    }

    /// <summary>Moves the selection; the previous and new selectables hear about it.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (!go) go = null;
        var previous = CurrentSelectedGameObject;
        if (ReferenceEquals(previous, go)) return;
        _selected = go;
        if (previous?.GetComponent<Selectable>() is { } old) old.OnDeselected();
        if (go?.GetComponent<Selectable>() is { } now) now.OnSelected();
    }

    /// <summary>True when the pointer is over a UI raycast target now.</summary>
    public bool IsPointerOverUi() => UiSystem.For(Engine).Raycast(Engine.Input.PointerPosition) is not null;

    protected override void OnEnable()
    {
        _system = UiSystem.For(Engine);
        _system.Register(this);
    }

    protected override void OnDisable()
    {
        SetSelectedGameObject(null);
        _system?.Unregister(this);
    }
}
