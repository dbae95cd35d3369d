using Motorix;

namespace Qex;

/// <summary>
/// The back-key quit confirmation of the menu: Escape first closes the panel opened last (<see cref="BackStack"/>);
/// with none open it opens the quit question (and closes it when pressed again). Accepting quits.
/// </summary>
public class QuitMenu : Behaviour
{
    public string localizationKey = "quit_dialogue";
    public string defaultMessage = "Do you want to quit ?";
    public WarningPanel? panel;

    private Action<KeyCode>? _onKey;

    protected override void OnEnable()
    {
        _onKey ??= OnKey;
        KeyListener.AddKey(KeyCode.Escape, _onKey);
    }

    protected override void OnDisable()
    {
        if (_onKey is not null) KeyListener.OnKeyPressed -= _onKey;
        HideDialogue();
    }

    /// <summary>The key handler: Escape only.</summary>
    public void OnKey(KeyCode key)
    {
        if (key != KeyCode.Escape) return;
        // The parental gate in front of quitting is the topmost thing then: back leaves it, nothing more.
        if (QuitGuard.Gate is { IsOpen: true } gate)
        {
            gate.Close();
            return;
        }
        if (panel is null && BackStack.CloseTopmost()) return;
        ShowQuitDialogue();
    }

    /// <summary>Opens the quit question, or closes it when open.</summary>
    public void ShowQuitDialogue()
    {
        if (panel is not null && !panel.disposed && panel.IsAlive)
        {
            HideDialogue();
            return;
        }
        panel = WarningPanel.Show(false, true)
            .SetMessage(LocalizationManager.GetString(localizationKey, defaultMessage))
            .OnAccept(QuitApplication, true)
            .OnCancel(null, true)
            .OnFadeClick(null, true);
    }

    /// <summary>Closes an open quit question and forgets it.</summary>
    public void HideDialogue()
    {
        panel?.HideMessage();
        panel = null;
    }

    /// <summary>Quits the game; with a quit gate installed, the gate asks first and quits when passed.</summary>
    public virtual void QuitApplication()
    {
        if (QuitGuard.Gate?.RequestQuit() != true) Engine.Current.App.Quit();
    }
}
