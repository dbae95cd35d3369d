/*
 * Checks the full-screen cover used for scene transitions: its alpha fade, its wipe, its loading
 * indicator and its callbacks. The first class starts fades directly and steps time, with no Boot
 * and so no start-up transition in the way. The second gives the host an empty content folder, so
 * the cover's template cannot be found. The third boots the game and watches the cover through
 * real scene switches and taps.
 */
using Motorix;
using Motorix.UI;
using Qex;

namespace Playroom.Tests.screen;

public sealed class ServiceFadeTests : IDisposable
{
    private readonly QexTestHost _host = new(useContent: true);
    private readonly List<string> _log = new();

    public ServiceFadeTests()
    {
        _host.Step();
        ServiceFade.AddReceiver(new Receiver(_log));
    }

    public void Dispose() => _host.Dispose();

    private sealed class Receiver(List<string> log) : IFadeCallbackReceiver
    {
        public void OnScreenBeganToGetDark() => log.Add("dark");
        public void OnScreenBecameFullyVisible() => log.Add("visible");
    }

    /// <summary>
    /// Looked up afresh on each read, and only valid once a fade has been asked for, since Instance
    /// may be null before that.
    /// </summary>
    private CanvasGroup Group => ServiceFade.Instance!.GetComponent<CanvasGroup>()!;

    [Fact]
    public void Fading_over_announces_darkness_at_once_and_calls_back_when_covered()
    {
        bool done = false;
        ServiceFade.FadeScreen(1f, 0.5f, () => done = true);
        Assert.True(ServiceFade.Instance!.GameObject.ActiveSelf);
        Assert.Equal(new[] { "dark" }, _log);
        // 0.4 seconds fall short of the 0.5-second fade and the further 0.15 go past it, so the
        // callback has to come between the two checks.
        _host.StepSeconds(0.4);
        Assert.False(done);
        _host.StepSeconds(0.15);
        Assert.True(done);
        Assert.Equal(1f, Group.Alpha);
    }

    [Fact]
    public void Fading_back_deactivates_the_cover_and_announces_it_is_clear()
    {
        // A duration of zero raises the cover within the call, so the fade back starts from full
        // cover without a frame in between.
        ServiceFade.FadeScreen(1f, 0f, null);
        ServiceFade.FadeScreen(0f, 0.5f, null);
        _host.StepSeconds(0.6);
        Assert.False(ServiceFade.Instance!.GameObject.ActiveSelf);
        Assert.Equal(new[] { "dark", "visible" }, _log);
    }

    [Fact]
    public void A_new_fade_interrupts_the_running_one_which_calls_back_at_once_and_keeps_its_alpha()
    {
        bool first = false;
        ServiceFade.FadeScreen(1f, 1f, () => first = true);
        _host.StepSeconds(0.5);
        float reached = Group.Alpha;
        ServiceFade.FadeScreen(0f, 1f, null);
        // The callback says that the fade is over, not that the screen is covered: here it comes
        // with alpha only about halfway.
        Assert.True(first);
        Assert.True(_host.Logged(LogKind.Warning, "The current dimming operation is interrupted to start a new one."));
        // The new fade continues from the alpha reached instead of jumping to 1; the lower margin
        // leaves room for its own first step.
        Assert.InRange(Group.Alpha, reached - 0.05f, reached + 0.001f);
    }

    [Fact]
    public void The_wipe_fills_at_most_a_fiftieth_a_frame_shows_the_indicator_and_holds_half_the_duration()
    {
        bool done = false;
        ServiceFade.FadeScreenFillAmount(1f, 1f, () => done = true, visible_loading_ui: true);
        var fade = ServiceFade.Instance!;
        var wipe = fade.imageFillAmount!;
        var sun = fade.children[1];
        // Switched off by hand, so that finding it active later proves that the full wipe turned
        // it on.
        sun.SetActive(false);
        // At most 0.02 a frame: at 60 frames a second the fill needs 50 frames.
        _host.Step(25);
        // One step at the start and 25 more at 0.02 each give 0.52. The next 25 would pass 1, so
        // the fill stops there.
        Assert.InRange(wipe.FillAmount, 0.49f, 0.53f); // the first step runs as the fade starts
        Assert.False(sun.ActiveSelf);
        _host.Step(25);
        Assert.Equal(1f, wipe.FillAmount);
        Assert.True(sun.ActiveSelf);
        Assert.False(done);
        // After the fill the cover holds for half the duration of 1 second; 0.52 seconds go just
        // past that 0.5.
        _host.StepSeconds(0.52);
        Assert.True(done);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, "#8FD3F4FF")] // the zero colour: the template's sky blue
    [InlineData(0f, 0f, 0f, 1f, "#000000FF")]
    public void A_zero_colour_uses_the_templates_own_colour(float r, float g, float b, float a, string expected)
    {
        // Alpha tells the rows apart: all four parts zero mean that no colour was given, while
        // black with alpha 1 is used as it is.
        ServiceFade.FadeScreen(1f, 0f, null, new Color(r, g, b, a));
        Assert.Equal(expected, ServiceFade.Instance!.background!.Color.ToHex());
    }

    [Fact]
    public void A_fade_back_cut_short_by_the_next_fade_is_not_a_warning()
    {
        ServiceFade.FadeScreen(1f, 0f, null);
        ServiceFade.FadeScreen(0f, 1f, null);
        _host.StepSeconds(0.2);
        // The fade cut short here was heading for 0. Interrupting one that is still covering the
        // screen does log a warning.
        ServiceFade.FadeScreen(1f, 0.5f, null);
        Assert.Equal(0, _host.Engine.Log.WarningCount);
    }

    [Fact]
    public void An_alpha_fade_shows_the_indicator_over_its_own_cover_and_only_after_a_quarter_second()
    {
        ServiceFade.FadeScreen(1f, 0f, null);
        ServiceFade.ShowLoadingUI();
        var fade = ServiceFade.Instance!;
        var loading = fade.children[1].GetComponent<CanvasGroup>()!;
        // At 0.2 seconds the indicator is active but still transparent; at 0.55 it has waited out
        // the quarter second and faded in fully. Hiding it takes effect within the call, with no
        // frame stepped.
        _host.StepSeconds(0.2);
        Assert.False(fade.imageFillAmount!.GameObject.ActiveSelf); // the wipe's own picture stays off
        Assert.True(loading.GameObject.ActiveSelf);
        Assert.Equal(0f, loading.Alpha);
        _host.StepSeconds(0.35);
        Assert.Equal(1f, loading.Alpha);
        ServiceFade.HideLoadingUI();
        Assert.False(loading.GameObject.ActiveSelf);
    }
}

public sealed class ServiceFadeWithoutTemplateTests : IDisposable
{
    private readonly string _empty = Directory.CreateTempSubdirectory("qex-no-content").FullName;
    private readonly QexTestHost _host;

    public ServiceFadeWithoutTemplateTests() => _host = new QexTestHost(contentRoot: _empty);

    public void Dispose()
    {
        // The host goes first, so that it no longer uses the folder when that is deleted.
        _host.Dispose();
        Directory.Delete(_empty, true);
    }

    [Fact]
    public void Without_a_template_every_fade_calls_back_at_once_so_transitions_still_work()
    {
        bool done = false;
        // The callback runs inside the call although two seconds were asked for, and no frame is
        // stepped. Callers have to accept the null that is returned.
        Assert.Null(ServiceFade.FadeScreen(1f, 2f, () => done = true));
        Assert.True(done);
        Assert.True(_host.Logged(LogKind.Warning, "Prefab not found to path FadeScreen"));
    }
}

/// <summary>What the cover shows, frame by frame, through the start-up switch and a switch to a game.</summary>
public sealed class FadeCoverTests : IDisposable
{
    private readonly QexTestHost _host = new(useContent: true);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_switch_shows_one_plain_cover_the_first_one_included()
    {
        var frames = 0;
        // Steps the time frame by frame and checks only frames in which the cover is active; the
        // count carries on over both calls.
        void Watch(double seconds)
        {
            for (int f = 0; f < seconds * 60; f++)
            {
                _host.Step();
                if (ServiceFade.Instance is not { GameObject.ActiveSelf: true } fade) continue;
                frames++;
                // A quick switch never shows the wipe's darker picture nor flashes the sun over the cover.
                Assert.False(fade.imageFillAmount!.GameObject.ActiveInHierarchy, $"the wipe shows in frame {_host.Engine.Time.FrameCount}");
                var loading = fade.children[1];
                // The indicator may be active while its alpha is 0, as it is during its
                // quarter-second delay; only a visible one fails.
                Assert.False(loading.ActiveInHierarchy && loading.GetComponent<CanvasGroup>()!.Alpha > 0f, $"the indicator shows in frame {_host.Engine.Time.FrameCount}");
            }
        }
        _host.Host.Boot();
        Watch(2);
        Assert.Equal("MainMenu", _host.Host.ActiveSceneName);
        SceneLoader.SwitchToScene(Scenes.Balloons, -1f);
        Watch(2);
        Assert.Equal("Balloons", _host.Host.ActiveSceneName);
        // Guards the checks above: had the cover hardly shown, they would have been skipped and
        // proved nothing.
        Assert.True(frames > 60, $"the cover showed in only {frames} frames");
    }

    [Theory]
    [InlineData(0.3f)]  // the game shows through, mostly
    [InlineData(0.05f)] // one or two frames before the cover is down
    public void A_card_tapped_under_the_last_of_the_fade_back_does_nothing_and_the_first_tap_after_it_opens_its_game(float below)
    {
        _host.Host.Boot();
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
        Assert.True(_host.Host.StepUntil(() => ServiceFade.Coverage < below, 1));
        // Coverage is already low, yet the cover must still block taps, or the tap below would not
        // test anything.
        Assert.True(ServiceFade.BlocksTaps);
        var card = Playroom.Tests.game.shell.MenuHost.Card(_host, GameMode.balloons);
        var at = Playroom.Tests.game.shell.MenuHost.ScreenPoint(card);

        _host.Host.Tap(at.X, at.Y); // pressed and released while the cover is still up
        Assert.True(_host.Host.StepUntil(() => !ServiceFade.BlocksTaps, 1));
        // A few more frames give a tap that was merely delayed the chance to open the game, which
        // would fail the next check.
        _host.Step(3);
        Assert.False(SceneLoaderBase.IsLoadingLevel());

        _host.Host.Tap(at.X, at.Y);
        Assert.True(SceneLoaderBase.IsLoadingLevel());
        Assert.Equal("Balloons", SceneLoaderBase.GetTargetSceneName());
    }
}
