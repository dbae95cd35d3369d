using Motorix;

namespace Qex;

/// <summary>
/// The big back-to-menu button of every mini-game. It ends the game through the win window, so
/// leaving early and finishing both mark a game as played and switch to the menu once.
/// </summary>
public sealed class BackButton : Behaviour
{
    /// <summary>The scene's win window.</summary>
    [Authored] private WinWindowController? _winWindow = null;

    /// <summary>Bound to the button's click.</summary>
    public void LoadMenu()
    {
        AdsManager.HideSmallBanner();
        AudioController.Instance?.PlaySound(SoundName.Click2);
        if (_winWindow) _winWindow!.LateFinish();
        // A scene without its win window still lets the child out.
        else SceneLoader.SwitchToScene(Scenes.MainMenu, -1);
        AdsManager.PostGameFlag = true;
    }
}
