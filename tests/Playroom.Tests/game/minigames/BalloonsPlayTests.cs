using Motorix;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>The balloon pump game played through the real scene with taps on the screen.</summary>
public sealed class BalloonsPlayTests() : PlayThrough<PumpController>(Scenes.Balloons)
{
    private PumpModel RightPump => Game._pumps[Game.CurrentIterator];
    private PumpModel AWrongPump => Game._pumps[(Game.CurrentIterator + 1) % Game._pumps.Length];

    private void WaitUntilTappable(PumpModel pump) => WaitUntil(() => pump.Collider!.Enabled, $"{pump.Name} to unlock", 3);

    /// <summary>Pumps the flat balloon up: two strokes on its pump, each after the pump's lock.</summary>
    private void PumpUpCurrentBalloon()
    {
        var pump = RightPump;
        int score = Game.currentScore;
        for (int stroke = 0; stroke < 2; stroke++)
        {
            WaitUntilTappable(pump);
            Tap(pump.GameObject);
        }
        Assert.Equal(score + 1, Game.currentScore);
    }

    /// <summary>Five balloons, each pumped up on the pump of its colour.</summary>
    protected override void PlayToTheWin()
    {
        Assert.Equal(5, PumpController.WinScore);
        for (int balloon = 0; balloon < 5; balloon++)
        {
            Assert.False(WinShown);
            PumpUpCurrentBalloon();
            if (balloon < 4) H.StepSeconds(PumpController.NextTaskDelay + 0.05);
        }
    }

    [Fact]
    public void A_flat_balloon_says_its_voice_and_locks_the_pumps_while_it_goes_flat()
    {
        Open();
        Assert.True(Played("Air"));
        Assert.True(Played(Game._sounds[Game.CurrentIterator].ToString()));
        var pumped = RightPump;
        PumpUpCurrentBalloon();
        H.StepSeconds(PumpController.NextTaskDelay + 0.05);
        // After the first task every pump waits for the balloon to finish going flat...
        Assert.All(Game._pumps, p => Assert.False(p.Collider!.Enabled));
        H.StepSeconds(PumpController.DeflateLock - 0.2);
        // ...except the pump just used, whose own 1.1 s lock ends in the meantime.
        Assert.All(Game._pumps.Where(p => p != pumped), p => Assert.False(p.Collider!.Enabled));
        Assert.True(pumped.Collider!.Enabled);
        H.StepSeconds(0.3);
        Assert.All(Game._pumps, p => Assert.True(p.Collider!.Enabled));
        Assert.Equal(2, PlayedCount("Air"));
    }

    [Fact]
    public void A_wrong_pump_shakes_no_plays_the_error_sound_and_never_scores()
    {
        Open();
        var wrong = AWrongPump;
        for (int i = 0; i < 4; i++)
        {
            WaitUntilTappable(wrong);
            Tap(wrong.GameObject);
            Assert.False(wrong.Collider!.Enabled);
        }
        Assert.Equal(0, Game.currentScore);
        Assert.Equal(4, PlayedCount("Error"));
        Assert.False(Played("AirGas"));
        Assert.Equal(0, wrong.ClickCount);
        Assert.Equal(1, RightPump.ClickCount);
        Assert.Equal("Shake", wrong.Animator!.CurrentStateName);
    }

    [Fact]
    public void The_right_pump_takes_two_strokes_each_locking_it_for_1_1_seconds()
    {
        Open();
        var pump = RightPump;
        var balloon = Game._balloons[Game.CurrentIterator];
        H.StepSeconds(2.2);
        Assert.Equal("Flat", balloon.CurrentStateName);

        Tap(pump.GameObject);
        Assert.Equal(2, pump.ClickCount);
        Assert.False(pump.Collider!.Enabled);
        H.Step();
        Assert.Equal("Half", balloon.CurrentStateName);

        // A tap during the lock reaches nothing: no second stroke.
        Tap(pump.GameObject);
        Assert.Equal(1, PlayedCount("AirGas"));
        H.StepSeconds(PumpController.PumpLock - 0.2);
        Assert.False(pump.Collider.Enabled);
        H.StepSeconds(0.2);
        Assert.True(pump.Collider.Enabled);

        // Another pump is not locked by this one's stroke.
        Assert.True(AWrongPump.Collider!.Enabled);

        Tap(pump.GameObject);
        Assert.Equal(1, Game.currentScore);
        Assert.Equal(1, pump.ClickCount);
        H.Step();
        Assert.Equal("Inflate", balloon.CurrentStateName);
        H.StepSeconds(1);
        Assert.Equal("Full", balloon.CurrentStateName);
    }

    [Fact]
    public void The_win_kills_the_pending_unlocks_so_the_last_pump_stays_locked()
    {
        Open();
        Win();
        var last = Game._pumps.First(p => !p.Collider!.Enabled);
        H.StepSeconds(3);
        Assert.False(last.Collider!.Enabled);
        Assert.Equal(5, Game.currentScore);
    }

    [Fact]
    public void The_back_button_leaves_for_the_menu_in_the_middle_of_a_game()
    {
        Open();
        PumpUpCurrentBalloon();
        TapBackButton();
        Assert.True(MenuRequested);
        Assert.True(Played("Click2"));
        Assert.Equal(1, Qex.Engine.Prefs.GetInt(WinWindowController.FirstPlayKey));
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
        // Tweens and timers of the left scene never reach its destroyed objects.
        H.StepSeconds(5);
        Assert.Equal("MainMenu", H.ActiveSceneName);
        Assert.Equal(0, Qex.Engine.Log.ErrorCount);
    }

    [Fact]
    public void The_back_button_works_during_the_celebration_and_the_window_does_not_leave_twice()
    {
        Open();
        Win();
        H.StepSeconds(2);
        TapBackButton();
        Assert.True(MenuRequested);
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
        H.StepSeconds(10);
        Assert.Equal("MainMenu", H.ActiveSceneName);
        Assert.False(SceneLoaderBase.IsLoadingLevel());
        Assert.Equal(0, Qex.Engine.Log.ErrorCount);
    }
}
