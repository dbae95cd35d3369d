namespace Motorix.UI;

/// <summary>
/// An on/off control: a click flips <see cref="IsOn"/>, the check graphic shows while on. In a
/// <see cref="ToggleGroup"/> at most one toggle is on (and, unless the group allows switching off,
/// clicking the one that is on leaves it on).
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Authored] private bool _isOn;
    private ToggleGroup? _group;
    private bool _groupResolved;

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic;

    /// <summary>Raised with the new state when it changes (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public UiEvent<bool> ValueChanged = new();

    /// <summary>The state; setting it raises <see cref="ValueChanged"/> when it changes.</summary>
    public bool IsOn { get => _isOn; set => Set(value, notify: true); }

    /// <summary>Changes the state without raising events (restoring saved settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>The group; when never set, a group on the parent object is used.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _groupResolved = true;
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            if (value is null || !IsActiveAndEnabled) return;
            value.Register(this);
            if (_isOn) value.NotifyOn(this, notify: true);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!_groupResolved)
        {
            _groupResolved = true;
            _group = Transform.Parent?.GameObject.GetComponent<ToggleGroup>();
        }
        if (_group is not null)
        {
            _group.Register(this);
            if (_isOn) _group.NotifyOn(this, notify: false);
        }
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsOn = !_isOn;
    }

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group is { IsActiveAndEnabled: true, AllowSwitchOff: false } g && IsActiveAndEnabled && !g.AnyOtherOn(this))
            return; // the last one on stays on
        _isOn = value;
        if (value && IsActiveAndEnabled) _group?.NotifyOn(this, notify);
        ShowGraphic();
        if (notify) ValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic) Graphic!.Enabled = _isOn;
    }
}
