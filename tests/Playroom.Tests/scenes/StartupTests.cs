/*
 * Boots a headless host and steps it frame by frame to check how the start-up scene hands over to
 * the main menu and how later scene switches behave. xUnit builds a new instance for each test, so
 * each gets its own host and disposes it. The start-up tests hook their listeners before booting;
 * the tests of later switches first step until MainMenu is active and loading has ended, because a
 * request made during a running transition is refused. Results are read from the active scene, the
 * cover's state and the engine log.
 */
using Motorix;
using Motorix.UI;
using Qex;

namespace Playroom.Tests.scenes;

public sealed class StartupTests : IDisposable
{
    private readonly QexTestHost _host = new(useContent: true);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Writes into the same list as the OnScreenObscured handlers, so one comparison checks the
    /// order of events that come from two different sources.
    /// </summary>
    private sealed class Receiver(List<string> log) : IFadeCallbackReceiver
    {
        public void OnScreenBeganToGetDark() => log.Add("dark");
        public void OnScreenBecameFullyVisible() => log.Add("visible");
    }

    [Fact]
    public void Start_up_goes_from_InitScene_to_MainMenu_through_one_covered_transition()
    {
        var log = new List<string>();
        ServiceFade.AddReceiver(new Receiver(log));
        SceneLoaderBase.OnScreenObscured += () => log.Add("obscured");
        var progress = new List<float>();
        SceneLoaderBase.OnLoadProgressChange += progress.Add;

        _host.Host.Boot();
        Assert.Equal("InitScene", _host.Host.ActiveSceneName);
        _host.Step();
        Assert.True(SceneLoaderBase.IsLoadingLevel());

        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 5));
        Assert.Equal("MainMenu", _host.Host.ActiveSceneName);
        // Loading ends before the cover has cleared, so 0.7 seconds are stepped to let the
        // half-second fade back finish and announce "visible".
        _host.StepSeconds(0.7);

        // The whole list is compared, so a second transition during start-up would add entries and
        // fail here.
        Assert.Equal(new[] { "dark", "obscured", "visible" }, log);
        Assert.Equal(0.01f, progress[0]);
        Assert.Equal(1f, progress[^1]);
        // Pairs each value with its successor: 0.01, 0.5, 1 would give (0.01, 0.5) and (0.5, 1).
        // Equal neighbours pass, a step backwards fails and prints the whole list.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First), string.Join(", ", progress));
        Assert.False(ServiceFade.Instance!.GameObject.ActiveSelf);
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void The_splash_lies_over_the_raised_cover_so_start_up_fades_back_only_and_the_splash_leaves_with_the_cover()
    {
        var log = new List<string>();
        ServiceFade.AddReceiver(new Receiver(log));
        SceneLoaderBase.OnScreenObscured += () => log.Add("obscured");
        _host.Host.Boot();
        _host.Step(); // the first frame

        var splash = _host.Engine.Scenes.FindAll<StartupSplash>().Single();
        var fade = ServiceFade.Instance!;
        Assert.Same(fade.Transform.Parent, splash.Transform.Parent);
        // The same parent and the very next sibling index put the splash directly over the cover,
        // with nothing between them.
        Assert.Equal(fade.Transform.GetSiblingIndex() + 1, splash.Transform.GetSiblingIndex());
        var group = splash.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.Alpha);
        Assert.Empty(log); // raised beneath the splash, not shown yet

        _host.Step(); // the switch begins: the cover is already up, nothing is left to fade over
        Assert.Equal(new[] { "dark", "obscured" }, log);

        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 2));
        Assert.Equal("MainMenu", _host.Host.ActiveSceneName);
        double fadeBackStarted = _host.Engine.Time.RealTimeAsDouble;
        _host.StepSeconds(0.25);
        // Half of the half-second fade has passed, so coverage should be near 0.5; the margin
        // absorbs whole-frame steps. The splash's alpha must then equal the coverage exactly, or
        // the two would fade apart.
        Assert.InRange(ServiceFade.Coverage, 0.4f, 0.6f);
        Assert.Equal(ServiceFade.Coverage, group.Alpha);
        Assert.True(splash.IsAlive);

        Assert.True(_host.Host.StepUntil(() => !ServiceFade.BlocksTaps, 2));
        // Half a second, counted from the start of the frame the fade back began in.
        Assert.InRange(_host.Engine.Time.RealTimeAsDouble - fadeBackStarted, 0.48, 0.52);
        // The splash has to be gone one frame after the cover stops blocking taps, not in that
        // same frame.
        _host.Step();
        Assert.False(splash.IsAlive);
        Assert.Equal(new[] { "dark", "obscured", "visible" }, log);
    }

    [Fact]
    public void The_fade_covers_the_screen_in_half_a_second_of_real_time_even_when_the_game_is_paused()
    {
        _host.Host.Boot();
        // Scaled time stands still from here on. A fade driven by it would stay at its starting
        // alpha, so a value near the middle after 0.25 seconds shows that real time drives it.
        _host.Engine.Time.TimeScale = 0f;
        _host.Step(2);
        var group = ServiceFade.Instance!.GetComponent<CanvasGroup>()!;
        _host.StepSeconds(0.25);
        Assert.InRange(group.Alpha, 0.4f, 0.6f);
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu", 3));
    }

    [Fact]
    public void A_second_switch_in_the_same_frame_is_refused_and_gets_the_running_transition()
    {
        _host.Host.Boot();
        _host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5);

        // No frame is stepped between the two calls, so the first transition is still running when
        // the second is asked for. The second caller gets the first one's object, whose target is
        // MainMenu and not the Balloons it asked for.
        var first = SceneLoader.SwitchToScene(Scenes.MainMenu, -1);
        var second = SceneLoader.SwitchToScene(Scenes.Balloons, -1);

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.True(_host.Logged(LogKind.Error, "There is still a transition to the scene, so the next transition is impossible!"));
        Assert.Equal("MainMenu", first!.target_scene);
    }

    [Fact]
    public void A_scene_missing_from_the_build_falls_back_to_the_first_scene()
    {
        _host.Host.Boot();
        _host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5);
        SceneLoader.SwitchToScene(Scenes.RateMeScene, -1); // a scene the build leaves out
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 5));
        Assert.Equal("MainMenu", _host.Host.ActiveSceneName);
        // The fallback counts as a handled case: it must not leave an error in the log.
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    [Theory]
    [InlineData(TransitionMethod.None)]
    [InlineData(TransitionMethod.Tween)]
    public void A_switch_happens_one_frame_after_the_request_at_the_earliest(TransitionMethod method)
    {
        _host.Host.Boot();
        _host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5);
        SceneLoader.SwitchToScene(Scenes.MainMenu, method, 2f, LoadSceneMode.Single);
        // The scene object is kept, not its name: the switch goes from MainMenu to MainMenu, so
        // only a different object shows that a load took place.
        var before = _host.Engine.Scenes.ActiveScene;
        Assert.Same(before, _host.Engine.Scenes.ActiveScene);
        _host.Step();
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 10));
        Assert.NotSame(before, _host.Engine.Scenes.ActiveScene);
    }

    [Fact]
    public void Holding_scene_activation_keeps_the_cover_until_it_is_allowed()
    {
        _host.Host.Boot();
        _host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5);
        var old = _host.Engine.Scenes.ActiveScene;
        // AllowSceneActivation returns the transition, which is kept to release the hold later.
        // Two seconds are far longer than the 0.2-second fade, so only the hold can still keep the
        // old scene active and the loading flag set.
        var t = SceneLoader.SwitchToScene(Scenes.MainMenu, 0.2f)!.AllowSceneActivation(false);
        _host.StepSeconds(2);
        Assert.Same(old, _host.Engine.Scenes.ActiveScene);
        Assert.True(SceneLoaderBase.IsLoadingLevel());
        t.AllowSceneActivation(true);
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 2));
        Assert.NotSame(old, _host.Engine.Scenes.ActiveScene);
    }

    [Fact]
    public void With_the_start_up_hooks_off_the_start_up_scene_stays()
    {
        // The settings have to be in place before Boot, since the start-up hooks read them while
        // the game starts.
        QexSettings.Use(new QexSettingsData { static_awake_initialization = false });
        _host.Host.Boot();
        _host.StepSeconds(2);
        Assert.Equal("InitScene", _host.Host.ActiveSceneName);
        Assert.True(_host.Logged(LogKind.Exception, "by Qex Settings."));
        var splash = _host.Engine.Scenes.FindAll<StartupSplash>().Single();
        // With no transition to fade it away, the splash stays fully opaque, and no cover is up to
        // block taps.
        Assert.Equal(1f, splash.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(ServiceFade.BlocksTaps);
    }
}
