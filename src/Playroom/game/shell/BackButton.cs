using Motorix;

namespace Qex;

/// <summary>
/// The big back-to-menu button of every mini-game. It ends the game through the win window, so
/// leaving early and finishing both mark a game as played and switch to the menu once. The back key
/// (Escape) takes the same way out, except while the game is paused: then the key only resumes.
/// </summary>
public sealed class BackButton : Behaviour
{
    /// <summary>The scene's win window.</summary>
    [Authored] private WinWindowController? _winWindow = null;

    private bool _leaving;
    private readonly Action<KeyCode> _onKey;

    public BackButton() => _onKey = OnKey;

    /// <inheritdoc />
    protected override void OnEnable() => KeyListener.AddKey(KeyCode.Escape, _onKey);

    /// <inheritdoc />
    protected override void OnDisable() => KeyListener.OnKeyPressed -= _onKey;

    private void OnKey(KeyCode key)
    {
        if (key != KeyCode.Escape || PauseManager.IsPaused() || PauseManager.ChangedThisFrame) return;
        LoadMenu();
    }

    /// <summary>Bound to the button's click.</summary>
    public void LoadMenu()
    {
        AdsManager.HideSmallBanner();
        AudioController.Instance?.PlaySound(SoundName.Click2);
        if (_winWindow) _winWindow!.LateFinish();
        else LeaveWithoutWindow();
        AdsManager.PostGameFlag = true;
    }

    // A scene set up without its win window still lets the child out, with the game marked as played,
    // and asks for the menu once however often a toddler hammers the button.
    private void LeaveWithoutWindow()
    {
        Engine.Prefs.SetInt(PrefsKeys.FirstPlay, 1);
        if (_leaving) return;
        _leaving = true;
        QexDebug.Game.Warning($"Back button '{Name}' has no win window; going to the menu directly.");
        SceneLoader.SwitchToScene(Scenes.MainMenu, -1f);
    }
}
