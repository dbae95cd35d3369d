using System.Numerics;
using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// A click adapter: on a pointer click it calls <see cref="Click"/>, unless a selectable control on the
/// same object is switched off (not interactable).
/// </summary>
public abstract class PointerClickBase : Behaviour, IPointerClickHandler
{
    private Selectable? _control;

    /// <inheritdoc />
    protected override void OnCreate() => _control = GetComponent<Selectable>();

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e)
    {
        if (_control is not null && !_control.IsInteractable()) return;
        Click(e);
    }

    /// <summary>What the click does.</summary>
    public abstract void Click(PointerEventData? eventData);
}

/// <summary>A click adapter that raises an event.</summary>
public class PointerClickHandler : PointerClickBase
{
    private event Action<PointerEventData?>? click;

    /// <summary>Subscribes <paramref name="callback"/> and returns the handler.</summary>
    public PointerClickHandler OnClick(Action<PointerEventData?> callback)
    {
        click += callback;
        return this;
    }

    /// <summary>Unsubscribes <paramref name="callback"/>.</summary>
    public void RemoveClick(Action<PointerEventData?> callback) => click -= callback;

    /// <summary>Drops every listener.</summary>
    public void RemoveAll() => click = null;

    /// <inheritdoc />
    public override void Click(PointerEventData? eventData) => click?.Invoke(eventData);
}

/// <summary>Helpers shared by buttons and toggles that drive their own look.</summary>
public static class ClickHandlers
{
    /// <summary>Moves the pivot to the centre without moving the rectangle on screen.</summary>
    public static void CenterPivot(RectTransform rect)
    {
        var old = rect.Pivot;
        var centre = new Vector2(0.5f, 0.5f);
        var size = rect.Rect.Size;
        var scale = rect.LocalScale;
        rect.Pivot = centre;
        rect.AnchoredPosition += new Vector2((centre.X - old.X) * size.X * scale.X, (centre.Y - old.Y) * size.Y * scale.Y);
    }
}

/// <summary>Base of a button's own behaviour: hears the button's clicks, animates in real time (so during a pause too).</summary>
public abstract class ButtonClickHandler : Behaviour
{
    public bool center_pivot = true;
    protected Button? button;
    protected RectTransform? rect;

    protected override void OnCreate()
    {
        button = GetComponent<Button>();
        rect = Transform as RectTransform;
        button?.OnClick.AddListener(OnButtonClick);
        if (GetComponent<Animator>() is { } animator) animator.UpdateMode = AnimatorUpdateMode.RealTime;
        if (center_pivot && rect is not null) ClickHandlers.CenterPivot(rect);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(OnButtonClick);

    protected abstract void OnButtonClick();
}

/// <summary>Base of a toggle's own behaviour, as <see cref="ButtonClickHandler"/> for buttons.</summary>
public abstract class ToggleButton : Behaviour
{
    public bool center_pivot = true;
    protected Toggle? toggle;
    protected RectTransform? rect;

    protected override void OnCreate()
    {
        toggle = GetComponent<Toggle>();
        rect = Transform as RectTransform;
        toggle?.ValueChanged.AddListener(OnValueChanged);
        if (GetComponent<Animator>() is { } animator) animator.UpdateMode = AnimatorUpdateMode.RealTime;
        if (center_pivot && rect is not null) ClickHandlers.CenterPivot(rect);
    }

    protected override void OnDestroy() => toggle?.ValueChanged.RemoveListener(OnValueChanged);

    protected abstract void OnValueChanged(bool val);

    /// <summary>Sets the toggle.</summary>
    public void SetToggle(bool param)
    {
        if (toggle is not null) toggle.IsOn = param;
    }
}

/// <summary>Turns its object by a fixed rotation every frame (per frame, not per second).</summary>
public sealed class EndlessRotation : Behaviour
{
    private Vector3 _speed = new(0, 0, 1);
    private Quaternion _step = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 180f);

    /// <summary>Degrees per frame about x, y and z.</summary>
    public Vector3 speed
    {
        get => _speed;
        set
        {
            _speed = value;
            const float rad = MathF.PI / 180f;
            _step = Quaternion.CreateFromYawPitchRoll(value.Y * rad, value.X * rad, value.Z * rad);
        }
    }

    protected override void OnUpdate() => Transform.LocalRotation *= _step;
}

/// <summary>Marks a text field as a scene name (a picker in editors; nothing at run time).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneNameAttribute : Attribute { }
