/*
 * Runs the pause manager, a pause panel built in code and the key listener inside a test host,
 * checking pause state, time scale, sound and events. The constructor registers the scenes; BootTo
 * starts the host, switches scene if asked and subscribes _events last, so the list starts empty
 * once the scene is ready. A test then pauses or resumes by direct call, application notice, key
 * or tap, steps frames so the panel and time can react, and asserts. The manager and the listener
 * are reached through static members, so each test builds its own host and disposes it.
 */
using System.Numerics;
using Motorix;
using Motorix.Audio;
using Qex;

namespace Playroom.Tests.Screen;

/// <summary>The pause manager, the pause panel and the key listener in code-built scenes.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly QexTestHost _host;
    /// <summary>
    /// Arguments of OnPause in the order raised: true for a pause, false for a resume. xUnit makes
    /// a new instance for each test case, so nothing carries over.
    /// </summary>
    private readonly List<bool> _events = new();

    public PauseTests()
    {
        var scenes = QexTestHost.Scenes("InitScene", "MainMenu");
        // The two panel scenes are opposites: "Balloons" opens on Escape and ignores the
        // application pause, "Search" does neither.
        scenes.Add("Balloons", _ => PanelScene(showOnEsc: true));
        scenes.Add("Search", _ => PanelScene(showOnEsc: false, ignoreAppPause: false));
        _host = new QexTestHost(scenes);
        // Resolves any clip name to silence, so "voice" and "jingle" can play without sound
        // content.
        AudioControllerBase.ClipLookup = n => AudioClip.Silence(n, 10, 8000);
    }

    public void Dispose() => _host.Dispose();

    private Engine Engine => _host.Engine;

    /// <summary>
    /// Builds the smallest scene a panel needs. The root must be called "Pause" because the Panel
    /// property finds it by that name, and the card is created with a RectTransform because the
    /// cast below depends on it.
    /// </summary>
    private static GameObject PanelScene(bool showOnEsc, bool ignoreAppPause = true)
    {
        var root = new GameObject("Pause");
        var panel = root.AddComponent<PausePanel>();
        var card = new GameObject("Card", typeof(RectTransform));
        var shade = new GameObject("Shade");
        card.Transform.SetParent(root.Transform, false);
        shade.Transform.SetParent(root.Transform, false);
        panel.pannel = (RectTransform)card.Transform;
        panel.blocker = shade;
        panel.show_on_esc = showOnEsc;
        panel.ignore_application_pause = ignoreAppPause;
        return root;
    }

    /// <summary>
    /// Returns only when the wanted scene is active and no load is running; the name alone could
    /// match while a switch is still finishing. Booting already ends in "MainMenu", so that scene
    /// needs no switch.
    /// </summary>
    private void BootTo(string scene)
    {
        _host.Host.Boot();
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
        if (scene != "MainMenu")
        {
            SceneLoaderBase.SwitchToScene(scene, 0.1f);
            Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == scene && !SceneLoaderBase.IsLoadingLevel(), 5));
        }
        PauseManager.OnPause += _events.Add;
    }

    /// <summary>
    /// Looks the panel up on each use, so it follows the active scene. It works only after BootTo
    /// has gone to "Balloons" or "Search", the scenes that contain a panel.
    /// </summary>
    private PausePanel Panel => _host.Host.Find("Pause")!.GetComponent<PausePanel>()!;

    [Fact]
    public void Pausing_twice_changes_nothing_the_second_time()
    {
        BootTo("MainMenu");
        PauseManager.SetPause(true);
        PauseManager.SetPause(true);
        Assert.Equal([true], _events);
        Assert.True(PauseManager.IsPaused());
        Assert.Equal(0f, Engine.Time.TimeScale);
        PauseManager.TogglePause();
        Assert.Equal([true, false], _events);
        Assert.Equal(1f, Engine.Time.TimeScale);
    }

    /// <summary>
    /// Rows hold the steps, the final pause state and the events expected on the way. In the sixth
    /// row "app+" pauses and raises true, "hand-" resumes and raises false, and "app-" finds
    /// nothing left to resume, so the list stays at two.
    /// </summary>
    public static TheoryData<string[], bool, bool[]> Sequences => new()
    {
        { ["app+"], true, [true] },
        { ["app+", "app-"], false, [true, false] },
        { ["hand+", "app+", "app-"], true, [true] },                       // paused by hand: the window coming back does not resume
        { ["hand+", "app+", "app-", "hand-"], false, [true, false] },
        { ["hand+", "hand-", "app+"], true, [true, false, true] },        // resuming by hand lets the application pause again
        { ["app+", "hand-", "app-"], false, [true, false] },
        { ["app+", "hand+", "app-"], true, [true] },                      // a hand pause during a background pause holds
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_application_pause_is_followed_only_while_no_pause_by_hand_holds(string[] steps, bool paused, bool[] events)
    {
        BootTo("MainMenu");
        foreach (var step in steps)
        {
            // Step names must match these four exactly; any other string would just advance a
            // frame.
            switch (step)
            {
                case "app+": Engine.NotifyPause(true); break;
                case "app-": Engine.NotifyPause(false); break;
                case "hand+": PauseManager.SetPause(true); break;
                case "hand-": PauseManager.SetPause(false); break;
            }
            _host.Step();
        }
        Assert.Equal(paused, PauseManager.IsPaused());
        Assert.Equal(events, _events);
        Assert.Equal(paused ? 0f : 1f, Engine.Time.TimeScale);
    }

    [Fact]
    public void A_pause_stops_game_time_and_every_sound_but_those_that_ignore_it()
    {
        BootTo("MainMenu");
        var voice = AudioControllerBase.PlayVoice("voice");
        var jingle = AudioControllerBase.Play("jingle").IgnorePause().Start();
        _host.StepSeconds(0.5);
        // Half a second of play gives positions above zero, so a sound that restarts can be told
        // from one that is held.
        float voiceAt = voice.Time(), jingleAt = jingle.Time(), gameAt = Engine.Time.TimeSinceStart;

        PauseManager.SetPause(true);
        _host.Step();
        Engine.Time.TimeScale = 1f; // something else tries to restart game time
        _host.StepSeconds(1);

        Assert.Equal(0f, Engine.Time.TimeScale);
        // One frame is about 0.017 s and the limit is 0.025 s, so one slipped frame passes and
        // two, at 0.033 s, fail.
        Assert.InRange(Engine.Time.TimeSinceStart - gameAt, 0f, 1.5f / 60); // one frame at most before the keeper sets it back
        Assert.Equal(voiceAt, voice.Time(), 3);
        Assert.InRange(jingle.Time() - jingleAt, 0.95f, 1.1f);
        Assert.True(voice.IsPlaying()); // held, not stopped

        PauseManager.SetPause(false);
        _host.StepSeconds(0.5);
        // Measured from the position before the pause: about 0.5 s means the paused second was not
        // added, which would have given about 1.5 s.
        Assert.InRange(voice.Time() - voiceAt, 0.45f, 0.55f);
        Assert.Equal(1f, Engine.Time.TimeScale);
    }

    [Fact]
    public void The_panel_opens_and_closes_with_the_pause_and_a_tap_on_the_shade_resumes_once_it_is_in()
    {
        BootTo("Balloons");
        var panel = Panel;
        Assert.False(panel.isVisible);
        Assert.False(panel.blocker!.ActiveSelf);

        Engine.NotifyPause(true);
        _host.StepSeconds(0.3);
        Assert.True(panel.isVisible);
        Assert.True(panel.blocker.ActiveSelf);
        Assert.Equal(Vector3.One, panel.pannel!.LocalScale); // it animates in real time while game time stands

        Engine.NotifyPause(false);
        _host.StepSeconds(0.3);
        Assert.False(panel.isVisible);
        Assert.False(panel.blocker.ActiveSelf);

        PauseManager.SetPause(true);
        _host.Step();
        // Only one frame has passed since the pause, so this click must be ignored. The same call
        // after another 0.3 s, when the card has finished growing, resumes.
        panel.BlockerClick(); // the same tap landing again while the card still grows
        Assert.True(PauseManager.IsPaused());
        _host.StepSeconds(0.3);
        panel.BlockerClick();
        Assert.False(PauseManager.IsPaused());
    }

    [Fact]
    public void Escape_toggles_the_pause_through_the_key_listener_but_not_during_a_switch()
    {
        BootTo("Balloons");
        // The state is asserted with no step in between, so Key itself has to carry the press
        // through to the listener.
        _host.Host.Key(KeyCode.Escape);
        Assert.True(PauseManager.IsPaused());
        Assert.True(Panel.isVisible);
        _host.Host.Key(KeyCode.Escape);
        Assert.False(PauseManager.IsPaused());

        SceneLoaderBase.SwitchToScene("Balloons", 0.3f);
        _host.Step();
        _host.Host.Key(KeyCode.Escape);
        Assert.False(PauseManager.IsPaused());
        // The first two events are the pause and resume made by the Escape presses above; no later
        // event may be a pause.
        Assert.DoesNotContain(true, _events.Skip(2));
    }

    [Fact]
    public void Without_show_on_esc_Escape_only_closes_an_open_panel()
    {
        BootTo("Search");
        _host.Host.Key(KeyCode.Escape);
        Assert.False(PauseManager.IsPaused());
        PauseManager.SetPause(true);
        // Gives the panel a frame to open, since in this scene Escape acts only on an open one.
        _host.Step();
        _host.Host.Key(KeyCode.Escape);
        Assert.False(PauseManager.IsPaused());
    }

    [Fact]
    public void A_panel_that_does_not_ignore_the_application_pause_makes_it_a_pause_by_hand()
    {
        BootTo("Search");
        // The same two notices resume in "MainMenu". Here the panel turns the first into a pause
        // by hand, so the second is not followed and AllowAppPause stays false.
        Engine.NotifyPause(true);
        _host.Step();
        Engine.NotifyPause(false);
        _host.Step();
        Assert.True(PauseManager.IsPaused());
        Assert.False(PauseManager.AllowAppPause);
    }

    [Fact]
    public void Leaving_a_scene_while_paused_resumes_through_its_panel()
    {
        BootTo("Balloons");
        PauseManager.SetPause(true);
        _host.Step();
        // The test never resumes by itself, so leaving the scene has to do it. Time scale must
        // return to 1, or the next scene would start frozen, and the hold set by hand must be
        // released too.
        SceneLoaderBase.SwitchToScene("MainMenu", 0.2f);
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
        Assert.False(PauseManager.IsPaused());
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.True(PauseManager.AllowAppPause);
    }

    [Fact]
    public void The_screen_stays_awake_while_the_panel_is_open()
    {
        BootTo("Balloons");
        // A value set by the test shows that closing the panel restores the earlier timeout and
        // not some default.
        Engine.Screen.SleepTimeout = 60;
        PauseManager.SetPause(true);
        _host.Step();
        Assert.Equal(ScreenInfo.NeverSleep, Engine.Screen.SleepTimeout);
        PauseManager.SetPause(false);
        _host.Step();
        Assert.Equal(60, Engine.Screen.SleepTimeout);
    }

    [Fact]
    public void The_key_listener_checks_only_while_someone_listens_and_a_key_is_watched()
    {
        BootTo("MainMenu");
        Assert.NotNull(KeyListener.Instance); // made by its start-up hook
        Assert.False(KeyListener.IsChecking);

        var heard = new List<KeyCode>();
        Action<KeyCode> listener = heard.Add;
        KeyListener.OnKeyPressed += listener;
        // True before any AddKey call, so a key is watched from the start; the presses below show
        // that it includes Escape.
        Assert.True(KeyListener.IsChecking);
        KeyListener.AddKey(KeyCode.Space);
        _host.Engine.Input.QueueKey(KeyCode.Space);
        _host.Engine.Input.QueueKey(KeyCode.Escape);
        _host.Engine.Input.QueueKey(KeyCode.Enter);
        _host.Step();
        // Space was queued first but is heard second, because the order comes from the watch list
        // and not from the presses. Enter was never added.
        Assert.Equal([KeyCode.Escape, KeyCode.Space], heard); // list order; unwatched keys are not told

        KeyListener.RemoveKey(KeyCode.Escape);
        KeyListener.RemoveKey(KeyCode.Space);
        // Each condition is removed in turn: here a listener remains but no key, and at the end a
        // key remains but no listener.
        Assert.False(KeyListener.IsChecking);
        KeyListener.AddKey(KeyCode.Escape);
        Assert.True(KeyListener.IsChecking);
        KeyListener.OnKeyPressed -= listener;
        Assert.False(KeyListener.IsChecking);
    }
}
