using Motorix;

namespace Qex;

/// <summary>
/// The back-key quit confirmation of the menu: Escape first closes the topmost open dialogue panel;
/// with none open it opens the quit question (and closes it when pressed again). Accepting quits.
/// </summary>
public class QuitMenu : Behaviour
{
    public string localizationKey = "quit_dialogue";
    public string defaultMessage = "Do you want to quit ?";
    public WarningPanel? panel;

    /// <summary>Called instead of quitting at once when set (a parental check in front of quitting).</summary>
    public static Action<Action>? QuitGuard;

    protected override void OnUpdate()
    {
        if (Engine.Input.GetKeyDown(KeyCode.Escape)) OnKey(KeyCode.Escape);
    }

    protected override void OnDisable() => HideDialogue();

    /// <summary>The key handler: Escape only.</summary>
    public void OnKey(KeyCode key)
    {
        if (key != KeyCode.Escape) return;
        if (panel is null && DialoguePanel.CloseTopmost()) return;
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

    /// <summary>Quits the game, through <see cref="QuitGuard"/> when one is set.</summary>
    public virtual void QuitApplication()
    {
        static void Quit() => Engine.Current.App.Quit();
        if (QuitGuard is { } guard) guard(Quit);
        else Quit();
    }
}
