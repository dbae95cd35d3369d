/*
 * Runs the win window without a game around it: the constructor registers a code scene named
 * Balloons, which holds a camera and the real template, then goes through the menu into it. Each
 * test calls Show to activate the window, pops balloons with real taps or lets time pass, and
 * checks when the menu is requested. Two delays matter throughout: ten seconds without enough
 * pops, and one second after the fourth. Times are tested just before and just after these limits.
 */
using System.Numerics;
using Motorix;
using Playroom.Tests.game;
using Qex;

namespace Playroom.Tests.game.shell;

/// <summary>The celebration on its own: a code scene holding the real win window template.</summary>
public sealed class WinWindowTests : IDisposable
{
    private readonly QexTestHost _host;
    private HeadlessHost H => _host.Host;

    public WinWindowTests()
    {
        var scenes = QexTestHost.Scenes("InitScene", "MainMenu");
        scenes.Add("Balloons", _ =>
        {
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, -30);
            // Balloons need a main camera, because the tests find tappable ones through its world
            // view; size 6 shows a height of 12 units.
            cam.AddComponent<Camera>().OrthographicSize = 6;
            EngineObject.Instantiate(Resources.Load<GameObject>("templates/win_window")!).Name = "WinWindow";
        });
        _host = new QexTestHost(scenes);
        H.Boot();
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
        SceneLoader.SwitchToScene(Scenes.Balloons, -1);
        Assert.True(PlayKit.WaitForScene(H, "Balloons"));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The template starts inactive, so its time runs from this activation and not from the scene
    /// load. The single step lets the window start before a test looks at it.
    /// </summary>
    private WinWindowController Show()
    {
        var window = PlayKit.Find<WinWindowController>();
        Assert.False(window.GameObject.ActiveSelf);
        window.GameObject.SetActive(true);
        H.Step();
        return window;
    }

    private List<Balloon> VisibleBalloons(WinWindowController window)
    {
        var view = Camera.Main!.WorldView;
        // A balloon counts as visible when the centre of its collider bounds lies in the view. One
        // that only peeks in at an edge is left out, since a tap aimed at its middle would land
        // off screen. The var pattern only names the bounds.
        return window.GetComponentsInChildren<Balloon>()
            .Where(b => b.GetComponent<Collider2D>()!.Bounds is var r && view.Contains(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)))
            .ToList();
    }

    private void PopFour(WinWindowController window)
    {
        for (int popped = 0; popped < 4;)
        {
            // The list is built anew for each pop, because a popped balloon is deactivated and
            // others drift in; each gets up to three seconds to appear.
            Assert.True(H.StepUntil(() => VisibleBalloons(window).Count > 0, 3), "no balloon came into view");
            PlayKit.Tap(H, VisibleBalloons(window)[0].GameObject);
            popped++;
            Assert.Equal(popped, window.PopCount);
        }
    }

    [Fact]
    public void Without_a_pop_the_menu_comes_ten_seconds_after_the_window_appeared()
    {
        var window = Show();
        Assert.True(window.GetComponent<Animator>()!.IsInState("Show"));
        // 9.8 seconds stay below the limit, and another 0.3 make 10.1, just over it. The
        // first-play flag is still 0 before the request and 1 after it.
        H.StepSeconds(9.8);
        Assert.False(PlayKit.MenuRequested);
        Assert.Equal(0, _host.Engine.Prefs.GetInt(WinWindowController.FirstPlayKey));
        H.StepSeconds(0.3);
        Assert.True(PlayKit.MenuRequested);
        Assert.Equal(1, _host.Engine.Prefs.GetInt(WinWindowController.FirstPlayKey));
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
    }

    [Fact]
    public void Four_taps_pop_four_balloons_and_the_menu_is_asked_for_once_a_second_later()
    {
        var window = Show();
        PopFour(window);
        Assert.Equal(2, window.GetComponentsInChildren<Balloon>().Count);
        // The request falls between 0.9 and 1.05 seconds after the fourth pop.
        H.StepSeconds(0.9);
        Assert.False(PlayKit.MenuRequested);
        H.StepSeconds(0.15);
        Assert.True(PlayKit.MenuRequested);
        Assert.True(window.GoToMenu);
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
        // Runs past the ten-second mark of the window that was left, which must not start another
        // switch or log an error.
        H.StepSeconds(10);
        Assert.Equal("MainMenu", H.ActiveSceneName);
        Assert.False(SceneLoaderBase.IsLoadingLevel());
        Assert.False(_host.Logged(LogKind.Error, "There is still a transition"));
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_fifth_pop_counts_but_starts_no_second_timer()
    {
        var window = Show();
        PopFour(window);
        // Waits one second at most, because the timer from the fourth pop is already running
        // towards the menu.
        Assert.True(H.StepUntil(() => VisibleBalloons(window).Count > 0, 1));
        PlayKit.Tap(H, VisibleBalloons(window)[0].GameObject);
        Assert.Equal(5, window.PopCount);
        Assert.Equal(1, _host.Engine.TimeProvider.TimerCount);
    }

    [Fact]
    public void A_popped_balloon_bursts_where_it_was_and_the_burst_goes_after_two_seconds()
    {
        var window = Show();
        Assert.True(H.StepUntil(() => VisibleBalloons(window).Count > 0, 3));
        var balloon = VisibleBalloons(window)[0];
        var at = balloon.Transform.Position;
        PlayKit.Tap(H, balloon.GameObject);
        Assert.False(balloon.GameObject.ActiveSelf);
        var burst = H.Find("Confetti(Clone)");
        Assert.NotNull(burst);
        Assert.Equal(at, burst!.Transform.Position);
        Assert.Equal(Quaternion.Identity, burst.Transform.Rotation);
        // Just over the two seconds that the burst lives; its clone is then no longer found by
        // name.
        H.StepSeconds(2.05);
        Assert.Null(H.Find("Confetti(Clone)"));
    }

    [Fact]
    public void The_back_button_s_finish_during_the_celebration_leaves_at_once_and_later_finishes_ask_no_more()
    {
        var window = Show();
        H.StepSeconds(3);
        // Called three seconds in, long before the window's own limit. The second call must not
        // request another transition, which would be logged as an error.
        window.LateFinish();
        Assert.True(PlayKit.MenuRequested);
        window.LateFinish();
        Assert.False(_host.Logged(LogKind.Error, "There is still a transition"));
        Assert.Equal(1, _host.Engine.Prefs.GetInt(WinWindowController.FirstPlayKey));
        Assert.True(AdsManager.PostGameFlag);
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
        // 3 + 8 seconds pass the ten-second limit, so a timer left running would show up as a new
        // load.
        H.StepSeconds(8);
        Assert.Equal("MainMenu", H.ActiveSceneName);
        Assert.False(SceneLoaderBase.IsLoadingLevel());
    }

    [Fact]
    public void A_tap_on_the_backdrop_is_no_pop()
    {
        var window = Show();
        H.Tap(640, 700);
        Assert.Equal(0, window.PopCount);
    }
}
