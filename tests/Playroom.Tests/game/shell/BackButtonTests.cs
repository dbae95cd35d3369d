/*
 * Checks that two calls of LoadMenu in a row mark the game as played but start only one transition
 * to the menu. The Balloons scene here is built in code and holds just the back button, so there
 * is no win window for it to find.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.game.shell;

public sealed class BackButtonTests : IDisposable
{
    /// <summary>
    /// Handed to the host and kept here, so the test can read what the button stored.
    /// </summary>
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly QexTestHost _host;

    public BackButtonTests()
    {
        var scenes = QexTestHost.Scenes("InitScene", "MainMenu");
        scenes.Add("Balloons", _ => new GameObject("Back", typeof(BackButton)));
        _host = new QexTestHost(scenes, prefs: _prefs);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Without_a_win_window_the_button_marks_the_game_played_and_asks_for_the_menu_once()
    {
        _host.Host.Boot();
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
        SceneLoader.SwitchToScene(Scenes.Balloons, 0f);
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "Balloons" && !SceneLoaderBase.IsLoadingLevel(), 5));
        var back = _host.Host.Find("Back")!.GetComponent<BackButton>()!;
        // The flag is static and may hold a value from earlier, so it is cleared to make sure
        // LoadMenu sets it.
        AdsManager.PostGameFlag = false;

        back.LoadMenu();
        back.LoadMenu();

        Assert.Equal(1, _prefs.GetInt(PrefsKeys.FirstPlay));
        Assert.True(AdsManager.PostGameFlag);
        // Read before any step, while the transition is still pending.
        Assert.Equal("MainMenu", SceneLoaderBase.GetTransitionHandler()?.target_scene);
        Assert.Equal(0, _host.Engine.Log.ErrorCount); // the loader was not asked twice
        Assert.Single(_host.Host.LogEntries, e => e.Kind == LogKind.Warning && e.Message.Contains("has no win window", StringComparison.Ordinal));
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
    }
}
