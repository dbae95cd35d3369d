using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>Plays a sound whenever the button on the same object is clicked.</summary>
public sealed class ButtonPlaySound : Behaviour
{
    private Action? _onClick;

    /// <summary>The sound a click plays.</summary>
    public SoundName SoundForThisButton;

    /// <summary>The button on this object, found when the component starts (null when there is none).</summary>
    public Button? ButtonForPlaySound { get; private set; }

    protected override void OnStart()
    {
        ButtonForPlaySound = GetComponent<Button>();
        if (ButtonForPlaySound is null) return;
        _onClick = OnClick;
        ButtonForPlaySound.OnClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (ButtonForPlaySound is not null && _onClick is not null) ButtonForPlaySound.OnClick.RemoveListener(_onClick);
    }

    private void OnClick()
    {
        if (AudioController.Instance is { } controller && controller) controller.PlaySound(SoundForThisButton);
    }
}
