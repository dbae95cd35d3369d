/*
 * Checks the play-time limit and the grown-ups' settings, first as plain arithmetic on
 * PlayAllowance and then in a booted menu. The arithmetic tests pass seconds straight to Advance
 * and read the phase, the level and the time left. The menu tests share one path: BootMenu fills
 * the in-memory preferences, builds the host on them and boots the menu, after which the panel,
 * the gate and the limit are reached through their Shared instances. Values meant to count at the
 * start have to be stored through BootMenu's callback, before the host exists.
 */
using Motorix;
using Motorix.AudioPackage;
using Playroom.Tests.game;
using Qex;

namespace Playroom.Tests.game.shell;

/// <summary>The play-time allowance as arithmetic: what counts as play, the wind-down, the rest.</summary>
public sealed class PlayAllowanceTests
{
    /// <summary>
    /// Zero and less mean no limit. A positive value is pulled into the range, so 5 becomes 10 and
    /// 90 becomes 60.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(5, 10)]
    [InlineData(10, 10)]
    [InlineData(37, 37)]
    [InlineData(60, 60)]
    [InlineData(90, 60)]
    public void A_limit_is_off_or_ten_to_sixty_minutes(int asked, int kept) => Assert.Equal(kept, PlayAllowance.ClampLimit(asked));

    /// <summary>
    /// There is no 5, so a step up from 0 lands on 10 and a step down from 10 lands on 0. At both
    /// ends a further step changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 10)]
    [InlineData(10, 1, 15)]
    [InlineData(55, 1, 60)]
    [InlineData(60, 1, 60)]
    [InlineData(60, -1, 55)]
    [InlineData(10, -1, 0)]
    [InlineData(0, -1, 0)]
    public void The_plus_and_minus_buttons_step_off_then_ten_to_sixty_by_five(int from, int direction, int to) =>
        Assert.Equal(to, PlayAllowance.Step(from, direction));

    [Fact]
    public void Time_runs_down_only_while_a_child_plays()
    {
        // Null means that nothing was stored, so the full limit is available: 10 minutes are 600
        // s.
        var a = new PlayAllowance(10, null);
        Assert.Equal(600, a.LeftSeconds);
        a.Advance(30, paused: false, secondsSinceTouch: 5, celebrating: false);
        Assert.Equal(570, a.LeftSeconds);
        a.Advance(30, paused: true, secondsSinceTouch: 5, celebrating: false);
        Assert.Equal(570, a.LeftSeconds);
        a.Advance(30, paused: false, secondsSinceTouch: 120, celebrating: false); // nobody touched it for two minutes
        Assert.Equal(570, a.LeftSeconds);
        // A duration that is not a number must be ignored, because subtracting it would make the
        // time left NaN for good.
        a.Advance(double.NaN, paused: false, secondsSinceTouch: 0, celebrating: false);
        Assert.Equal(570, a.LeftSeconds);
    }

    [Fact]
    public void Used_up_it_winds_down_for_a_minute_then_rests_but_lets_a_celebration_finish()
    {
        // Limit of 10 minutes with 1 s left of it.
        var a = new PlayAllowance(10, 1);
        // Both calls that change the phase return true. This one overshoots by a second, yet the
        // level is still 1, so the extra second is not taken from the wind-down.
        Assert.True(a.Advance(2, false, 0, false));
        Assert.Equal(AllowancePhase.WindingDown, a.Phase);
        Assert.Equal(1f, a.Level);
        a.Advance(30, false, 0, false);
        // 30 of the 60 s are gone, which leaves half the level.
        Assert.Equal(0.5f, a.Level, 3);
        // The minute is now used up and the level is 0, but the celebration holds back the rest
        // until the next call without one.
        a.Advance(30, false, 0, celebrating: true);
        Assert.Equal(AllowancePhase.WindingDown, a.Phase);
        Assert.Equal(0f, a.Level);
        Assert.True(a.Advance(0.1, false, 0, celebrating: false));
        Assert.Equal(AllowancePhase.Resting, a.Phase);
        a.Restart();
        Assert.Equal((AllowancePhase.Playing, 600.0, 1f), (a.Phase, a.LeftSeconds, a.Level));
    }

    /// <summary>
    /// A stored value that is not a number or exceeds the limit gives the full 600 s. A negative
    /// one counts as 0 and so starts in the rest.
    /// </summary>
    [Theory]
    [InlineData(100.0, 100.0, AllowancePhase.Playing)]
    [InlineData(0.0, 0.0, AllowancePhase.Resting)] // used up before the game was closed: the rest comes at once
    [InlineData(double.NaN, 600.0, AllowancePhase.Playing)]
    [InlineData(9999.0, 600.0, AllowancePhase.Playing)]
    [InlineData(-5.0, 0.0, AllowancePhase.Resting)]
    public void What_was_left_is_taken_back_at_the_next_start(double stored, double left, AllowancePhase phase)
    {
        var a = new PlayAllowance(10, stored);
        Assert.Equal((left, phase), (a.LeftSeconds, a.Phase));
    }
}

/// <summary>The grown-ups' settings in the real menu: behind the gate, heard in the mixer, stored, and the rest screen.</summary>
public sealed class GrownUpSettingsTests : IDisposable
{
    /// <summary>
    /// Created anew for each test, since xUnit makes one instance per test. The host stays null
    /// until BootMenu runs, which is why Dispose allows for null.
    /// </summary>
    private readonly MemoryPreferenceStore _prefs = new();
    private QexTestHost? _host;
    private HeadlessHost H => _host!.Host;

    public void Dispose() => _host?.Dispose();

    private void BootMenu(Action<MemoryPreferenceStore>? stored = null)
    {
        // Has to come before the host is built, so that the start already sees the stored choices.
        stored?.Invoke(_prefs);
        _host = new QexTestHost(useContent: true, prefs: _prefs);
        // A fixed time before the menu boots keeps the result from depending on when the tests
        // run.
        WallClock.Set(() => new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc));
        MenuHost.Boot(_host);
    }

    private static void PassGate()
    {
        var gate = ParentControlManager.Shared!;
        Assert.True(gate.IsOpen);
        // The gate closes by itself after the last digit, without a button to confirm.
        foreach (var digit in new[] { 1, 9, 8, 0 }) gate.ButtonClick(digit);
        Assert.False(gate.IsOpen);
    }

    [Fact]
    public void The_panel_opens_only_through_the_gate_and_its_buttons_store_each_choice()
    {
        BootMenu();
        MenuHost.Tap(_host!, H.Find("Canvas/SettingsButton")!.GetComponent<Motorix.UI.Image>()!);
        H.Step();
        MenuHost.Tap(_host!, H.Find("Canvas/SettingsPanel/Card/GrownUps")!.GetComponent<Motorix.UI.Image>()!);
        H.Step();
        var panel = ParentsPanel.Shared!;
        // The tap has opened the gate and hidden the settings, but the panel must wait until the
        // gate is passed.
        Assert.False(panel.IsOpen);
        Assert.Equal(TypeCheck.parents, ParentControlManager.Shared!.checkType);
        Assert.False(H.Find("Canvas/SettingsPanel")!.ActiveSelf);

        PassGate();
        H.Step();
        Assert.True(panel.IsOpen);
        // Each press takes a tenth off: one makes the music 0.9 and two make the ceiling 0.8. The
        // two limit presses go from off to 10 and then to 15 minutes.
        panel.LevelDown((int)ParentsPanel.Row.Music);
        panel.LevelDown((int)ParentsPanel.Row.Ceiling);
        panel.LevelDown((int)ParentsPanel.Row.Ceiling);
        panel.LimitUp();
        panel.LimitUp();
        Assert.Equal(0.9f, _prefs.GetFloat("qexgroupvolumeMUSIC", 1f), 3);
        Assert.Equal(0.8f, _prefs.GetFloat("QexVolumeCeiling", 1f), 3);
        Assert.Equal(15, _prefs.GetInt(PrefsKeys.PlayLimitMinutes, 0));
        Assert.Equal("15 min", panel.LimitLabel!.Content);
        Assert.Equal("15 min left", panel.LeftLabel!.Content);
    }

    [Fact]
    public void Reminders_after_closing_are_off_until_switched_on_and_the_privacy_button_opens_the_privacy_page()
    {
        BootMenu();
        // Opens the panel by its event, so this test does not go through the gate.
        Messenger.Broadcast(EventsName.GoodParents);
        H.Step();
        var panel = ParentsPanel.Shared!;
        var knob = panel.RemindersOn!;
        Assert.False(knob.ActiveSelf);

        MenuHost.Tap(_host!, CardButton(panel, "RemindersSwitch"));
        H.Step();
        Assert.Equal(1, _prefs.GetInt("RemindersAfterClose", 0));
        Assert.True(knob.ActiveSelf);
        panel.ToggleReminders();
        // The fallback is the opposite of the expected value here and in the check above, so a key
        // that was never written would fail the test.
        Assert.Equal(0, _prefs.GetInt("RemindersAfterClose", 1));
        Assert.False(knob.ActiveSelf);

        MenuHost.Tap(_host!, CardButton(panel, "Privacy"));
        H.Step();
        Assert.False(panel.IsOpen);
        Assert.NotNull(AnalyticsPrivacyPanel.Open);
    }

    private static Motorix.UI.Image CardButton(ParentsPanel panel, string name) =>
        panel.Panel!.Transform.Find("Card/" + name)!.GameObject.GetComponent<Motorix.UI.Image>()!;

    [Fact]
    public void Volumes_are_heard_in_the_mixer_and_nothing_plays_above_the_ceiling()
    {
        BootMenu();
        var library = SoundLibrary.Instance!;
        // Three different levels, so a level sent to the wrong group would show.
        ParentsPanel.SetLevel(ParentsPanel.Row.Music, 0.5f);
        ParentsPanel.SetLevel(ParentsPanel.Row.Voices, 0.3f);
        ParentsPanel.SetLevel(ParentsPanel.Row.Effects, 0.7f);
        Assert.Equal((0.5f, 0.3f, 0.7f), (library.PlaylistMasterVolume, library.VoiceVolume, library.EffectsVolume));

        // The music switch turns music off and back on at the grown-up's level, not at full.
        var menu = MenuHost.Controller(_host!);
        menu.SetMusic();
        Assert.Equal(0f, library.PlaylistMasterVolume);
        menu.SetMusic();
        Assert.Equal(0.5f, library.PlaylistMasterVolume);

        ParentsPanel.SetLevel(ParentsPanel.Row.Ceiling, 0.2f);
        library.Play("Win", 1f);
        H.StepSeconds(0.5);
        var voices = _host!.Engine.Audio.Voices.ToArray();
        // Assert.All passes on an empty list, so there must be at least one voice for the ceiling
        // check to mean anything.
        Assert.NotEmpty(voices);
        // The sound was asked for at full volume and must stay at 0.2 or below; the small
        // allowance is for rounding.
        Assert.All(voices, v => Assert.InRange(v.Volume, 0f, 0.2f + 1e-4f));
    }

    [Fact]
    public void The_fullscreen_choice_is_asked_for_at_the_next_start()
    {
        BootMenu(p => p.SetInt(PrefsKeys.ParentFullscreen, 1));
        Assert.True(_host!.Engine.Screen.RequestedFullScreen);
    }

    [Fact]
    public void A_used_up_limit_winds_down_over_a_minute_into_the_rest_screen_that_only_a_grown_up_leaves()
    {
        BootMenu(p =>
        {
            p.SetInt(PrefsKeys.PlayLimitMinutes, 10);
            // Two seconds are left of the 10 minutes, so the 2.5 s stepped below reach the
            // wind-down without playing through the limit.
            p.SetFloat(PrefsKeys.PlayTimeLeft, 2f);
        });
        var limit = PlayTimeLimit.Shared!;
        var audio = _host!.Engine.Audio;
        H.StepSeconds(2.5);
        Assert.Equal(AllowancePhase.WindingDown, limit.Allowance.Phase);
        H.StepSeconds(30);
        Assert.InRange(audio.VolumeCeiling, 0.4f, 0.6f); // half-way, not a sudden silence
        Assert.Null(limit.RestScreen);
        // The wind-down has now run 0.5 + 30 + 31 = 61.5 s, just over its minute.
        H.StepSeconds(31);
        Assert.NotNull(limit.RestScreen);
        Assert.Equal(0f, audio.VolumeCeiling);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0f, _prefs.GetFloat(PrefsKeys.PlayTimeLeft, -1f));

        // A child's taps land on the rest screen, not on the menu behind it.
        MenuHost.Tap(_host, MenuHost.Card(_host, GameMode.balloons).GetComponent<Motorix.UI.Image>()!);
        H.Step();
        Assert.False(SceneLoaderBase.IsLoadingLevel());

        // Opens the gate, which PassGate expects to find open.
        limit.RestScreen!.GetComponent<RestScreen>()!.AskGrownUp();
        PassGate();
        H.Step();
        Assert.Null(limit.RestScreen);
        Assert.Equal(AllowancePhase.Playing, limit.Allowance.Phase);
        // A step has run since the restart, so slightly less than the full 600 s may be left.
        Assert.InRange(limit.Allowance.LeftSeconds, 599, 600);
        Assert.Equal(1f, audio.VolumeCeiling);
        Assert.True(ParentsPanel.Shared!.IsOpen);
    }

    [Fact]
    public void A_limit_used_up_before_the_game_closed_rests_again_at_the_next_start()
    {
        BootMenu(p =>
        {
            p.SetInt(PrefsKeys.PlayLimitMinutes, 20);
            p.SetFloat(PrefsKeys.PlayTimeLeft, 0f);
        });
        // One step is enough, because a stored 0 leads straight to the rest without a wind-down.
        H.Step();
        Assert.NotNull(PlayTimeLimit.Shared!.RestScreen);
        Assert.Equal(0f, _host!.Engine.Audio.VolumeCeiling);
    }
}
