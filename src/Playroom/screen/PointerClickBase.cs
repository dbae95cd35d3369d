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

/// <summary>Marks a text field as a scene name (a picker in editors; nothing at run time).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneNameAttribute : Attribute { }
