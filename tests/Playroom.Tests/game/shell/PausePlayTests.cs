/*
 * Plays the pause panel end to end against the real content: a headless host boots, a test taps or
 * presses Escape, steps simulated time and then reads PauseManager, the panel and the scene
 * loader. Games are entered through PlayKit.OpenFromMenu, the menu through Boot and a wait for its
 * scene. Order matters, because the pause flag is expected to change with the input itself, while
 * the panel's visibility is read only after half a second of steps. The preference store is handed
 * to the host and kept, so a test can read what play wrote.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.game.shell;

/// <summary>The pause panel and the back key in the real scenes, through taps at screen points.</summary>
public sealed class PausePlayTests : IDisposable
{
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly QexTestHost _host;
    private HeadlessHost H => _host.Host;

    public PausePlayTests() => _host = new QexTestHost(useContent: true, prefs: _prefs);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up afresh at each use, so no reference is carried over a scene change; a scene
    /// without a PauseCanvas fails here with a null reference.
    /// </summary>
    private PausePanel Panel => H.Find("PauseCanvas")!.GetComponent<PausePanel>()!;

    /// <summary>
    /// Takes the tap point from the button's own transform and checks it first, so a moved button
    /// fails with its coordinates instead of as a missed tap. Small y is the top of the screen
    /// here.
    /// </summary>
    private System.Numerics.Vector2 PauseButtonPoint()
    {
        var p = PlayKit.UiScreenPoint(H.Find("PauseCanvas/PauseButton")!.Transform);
        Assert.True(p.X > 1080 && p.Y < 200, $"the pause button is not in the upper-right corner: {p}");
        return p;
    }

    /// <summary>Every game scene that carries the pause template.</summary>
    public static TheoryData<Scenes> GamesWithPause()
    {
        var data = new TheoryData<Scenes>();
        foreach (var scene in Enum.GetValues<Scenes>())
        {
            var file = Path.Combine(Audio.SoundTestHost.ContentRoot, "scenes", scene + ".yaml");
            // The menu is left out by name, because its canvas keeps the pause button inactive. A
            // scene without a yaml file is skipped, and the template is matched as plain,
            // case-sensitive text.
            if (scene != Scenes.MainMenu && File.Exists(file) && File.ReadAllText(file).Contains("template: templates/pause_panel", StringComparison.Ordinal))
                data.Add(scene);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(GamesWithPause))]
    public void The_same_tap_that_paused_the_game_resumes_it(Scenes game)
    {
        PlayKit.OpenFromMenu(H, game);
        var p = PauseButtonPoint();
        H.Tap(p.X, p.Y);
        Assert.True(PauseManager.IsPaused());
        float gameTime = _host.Engine.Time.TimeSinceStart;
        // The wait lets the card finish growing; a tap before that keeps the pause, so the closing
        // tap below would fail. Game time is compared to two decimals, so a clock that ran on for
        // this half second would show.
        H.StepSeconds(0.5);
        Assert.True(Panel.isVisible);
        Assert.Equal(gameTime, _host.Engine.Time.TimeSinceStart, 2);

        H.Tap(p.X, p.Y); // now on the shade over the button
        Assert.False(PauseManager.IsPaused());
        H.StepSeconds(0.5);
        Assert.False(Panel.isVisible);
        Assert.False(H.Find("PauseCanvas/Shade")!.ActiveSelf);
        // The closing tap must only resume: a pending transition would mean that it also started
        // leaving the game.
        Assert.Null(SceneLoaderBase.GetTransitionHandler());
    }

    [Fact]
    public void The_play_button_and_Escape_close_the_panel_without_leaving_the_game()
    {
        PlayKit.OpenFromMenu(H, Scenes.Balloons);
        var p = PauseButtonPoint();
        H.Tap(p.X, p.Y);
        H.StepSeconds(0.5);
        var play = PlayKit.UiScreenPoint(H.Find("PauseCanvas/Card/Play")!.Transform);
        Assert.InRange(play.X, 560, 720); // big, in the middle
        H.Tap(play.X, play.Y);
        Assert.False(PauseManager.IsPaused());

        H.StepSeconds(0.5);
        H.Tap(p.X, p.Y);
        H.StepSeconds(0.5);
        H.Key(KeyCode.Escape);
        Assert.False(PauseManager.IsPaused());
        // A full second gives a wrongly started switch time to show itself before the scene name
        // is read.
        H.StepSeconds(1);
        Assert.Equal("Balloons", H.ActiveSceneName);
        Assert.Null(SceneLoaderBase.GetTransitionHandler());
    }

    [Fact]
    public void A_second_tap_while_the_card_still_grows_keeps_the_pause()
    {
        PlayKit.OpenFromMenu(H, Scenes.Balloons);
        var p = PauseButtonPoint();
        H.Tap(p.X, p.Y);
        H.Tap(p.X, p.Y); // a toddler's double tap lands on the shade a frame later
        Assert.True(PauseManager.IsPaused());
        H.StepSeconds(0.5);
        Assert.True(Panel.isVisible);
        H.Tap(p.X, p.Y);
        Assert.False(PauseManager.IsPaused());
    }

    [Fact]
    public void Escape_on_the_paused_menu_resumes_without_asking_to_quit()
    {
        H.Boot();
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
        PauseManager.SetPause(true); // by hand: it holds until lifted by hand
        H.StepSeconds(0.5);
        Assert.True(Panel.isVisible);

        // One press does one thing: it lifts the pause and must not open the quit question as
        // well. Only the next press, with the panel gone, reaches that question.
        H.Key(KeyCode.Escape);
        Assert.False(PauseManager.IsPaused());
        Assert.False(WarningPanel.IsShown);
        H.StepSeconds(0.5);
        Assert.False(Panel.isVisible);

        H.Key(KeyCode.Escape); // nothing open now: the quit question
        Assert.True(WarningPanel.IsShown);
        Assert.False(PauseManager.IsPaused());
    }

    [Theory]
    [InlineData(Scenes.Balloons)]
    [InlineData(Scenes.Search)]
    public void Escape_in_a_game_leaves_through_the_win_window_like_the_back_button(Scenes game)
    {
        PlayKit.OpenFromMenu(H, game);
        H.Key(KeyCode.Escape);
        // Read straight after the key press, before any waiting; with no transition the handler is
        // null and the comparison fails.
        Assert.Equal("MainMenu", SceneLoaderBase.GetTransitionHandler()?.target_scene);
        Assert.Equal(1, _prefs.GetInt(PrefsKeys.FirstPlay));
        H.Key(KeyCode.Escape); // during the switch: dropped
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
        // Also covers the second Escape, pressed while the switch was running.
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void The_window_left_pauses_the_menu_behind_its_panel_and_coming_back_resumes()
    {
        H.Boot();
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
        Assert.False(H.Find("PauseCanvas/PauseButton")!.ActiveSelf); // the menu has no pause button of its own

        // A voice must be playing first, since the check on all voices below would pass on an
        // empty list.
        Assert.True(H.StepUntil(() => _host.Engine.Audio.Voices.Length > 0, 5), "the menu music did not start");
        _host.Engine.NotifyPause(true);
        // One frame passes before the voices are noted, so the pause has had a step in which to
        // reach them.
        H.Step();
        var held = _host.Engine.Audio.Voices.ToArray();
        H.StepSeconds(0.5);
        Assert.True(PauseManager.IsPaused());
        Assert.True(Panel.isVisible);
        Assert.True(_host.Engine.Audio.Paused);
        Assert.All(_host.Engine.Audio.Voices.ToArray(), v => Assert.True(v.Paused)); // the menu music stands still
        Assert.Equal(held.Select(v => v.PositionSamples), _host.Engine.Audio.Voices.ToArray().Select(v => v.PositionSamples));

        _host.Engine.NotifyPause(false);
        H.StepSeconds(0.5);
        Assert.False(PauseManager.IsPaused());
        Assert.False(Panel.isVisible);
        Assert.False(_host.Engine.Audio.Paused);
    }
}
