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
        PumpUpCurrentBalloon();
        H.StepSeconds(PumpController.NextTaskDelay + 0.05);
        // After the first task every pump waits for the balloon to finish going flat, the one just
        // used too: its own 1.1 s lock ends in the meantime without opening it.
        Assert.All(Game._pumps, p => Assert.False(p.Collider!.Enabled));
        H.StepSeconds(PumpController.DeflateLock - 0.2);
        Assert.All(Game._pumps, p => Assert.False(p.Collider!.Enabled));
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
    public void A_stroke_just_before_the_first_balloon_lands_keeps_its_whole_lock()
    {
        Open();
        var pump = RightPump;
        // The first balloon is asked for with the pumps open; its 2.1 s of going flat end a moment
        // after this stroke, and must not reopen the pump 0.1 s into its 1.1 s lock.
        H.StepSeconds(PumpController.DeflateLock - 0.1 - H.Engine.Time.TimeSinceSceneLoad);
        Assert.True(pump.Collider!.Enabled);
        PlayKit.Tap(H, pump.GameObject);
        Assert.Equal(2, pump.ClickCount);
        H.StepSeconds(0.3);
        Assert.False(pump.Collider.Enabled);
        PlayKit.Tap(H, pump.GameObject);
        Assert.Equal(2, pump.ClickCount);
        Assert.Equal(1, PlayKit.PlayedCount(H, "AirGas"));
        WaitUntilTappable(pump);
        PlayKit.Tap(H, pump.GameObject);
        Assert.Equal(1, Game.currentScore);
    }

    [Fact]
    public void A_balloon_never_shows_its_round_and_flat_faces_at_once()
    {
        Open();
        var renderers = Game._balloons.Select(b => (b.Name,
            Round: b.Transform.Find("Round")!.GetComponent<SpriteRenderer>()!,
            Flat: b.Transform.Find("Flat")!.GetComponent<SpriteRenderer>()!)).ToList();
        void StepWatching(double seconds)
        {
            for (int f = 0; f < seconds * 60; f++)
            {
                H.Step();
                foreach (var (name, round, flat) in renderers)
                    Assert.False(round.Color.A > 0.01f && flat.Color.A > 0.01f,
                        $"{name} shows both faces (round {round.Color.A:0.00}, flat {flat.Color.A:0.00}) at {H.Engine.Time.TimeAsDouble:0.00} s");
            }
        }
        // The first balloon is pumped while it is still going flat, then pumped up; the next one goes
        // flat and is pumped up the usual way.
        PlayKit.Tap(H, RightPump.GameObject);
        StepWatching(3);
        PlayKit.Tap(H, RightPump.GameObject);
        StepWatching(PumpController.NextTaskDelay + PumpController.DeflateLock + 0.2);
        for (int stroke = 0; stroke < 2; stroke++)
        {
            PlayKit.Tap(H, RightPump.GameObject);
            StepWatching(PumpController.PumpLock + 0.1);
        }
        Assert.Equal(2, Game.currentScore);
    }

    [Fact]
    public void A_tap_on_the_flat_balloon_makes_the_right_pump_hop_and_the_balloon_call_again()
    {
        Open();
        string voice = Game._sounds[Game.CurrentIterator].ToString();
        var balloon = Game._balloons[Game.CurrentIterator];
        H.StepSeconds(PumpController.DeflateLock + 0.1);
        Assert.Equal(1, PlayKit.PlayedCount(H, voice));

        PlayKit.Tap(H, balloon.GameObject);
        H.Step();
        Assert.Equal("Hint", RightPump.Animator!.CurrentStateName);
        Assert.Equal(2, PlayKit.PlayedCount(H, voice));
        Assert.Equal(1, RightPump.ClickCount); // nothing scored, nothing counted
        Assert.Equal(0, Game.currentScore);
        Assert.False(PlayKit.Played(H, "Error"));

        // A child drumming on it hears the voice once a second, not a chorus.
        PlayKit.Tap(H, balloon.GameObject);
        Assert.Equal(2, PlayKit.PlayedCount(H, voice));
        H.StepSeconds(PumpController.HintPause);
        PlayKit.Tap(H, balloon.GameObject);
        Assert.Equal(3, PlayKit.PlayedCount(H, voice));
    }

    [Theory]
    [InlineData(true, 0.0)]   // the flat balloon while it is still going flat
    [InlineData(true, 2.2)]   // the flat balloon, waiting
    [InlineData(false, 2.2)]  // a full balloon, which has nothing to say
    public void Every_tap_on_a_balloon_squashes_it_and_it_settles_at_its_own_size(bool flatOne, double after)
    {
        Open();
        H.StepSeconds(after);
        int n = flatOne ? Game.CurrentIterator : (Game.CurrentIterator + 1) % Game._balloons.Length;
        var balloon = Game._balloons[n];
        var round = balloon.Transform.Find("Round")!;
        PlayKit.Tap(H, balloon.GameObject);
        float flattest = 1f;
        for (int i = 0; i < 20; i++)
        {
            H.Step();
            flattest = Math.Min(flattest, round.LocalScale.Y / round.LocalScale.X);
        }
        Assert.True(flattest < 0.85f, $"squashed only to {flattest}");
        PlayKit.Tap(H, balloon.GameObject);
        H.StepSeconds(0.15);
        PlayKit.Tap(H, balloon.GameObject);
        H.StepSeconds(1);
        Assert.Equal(new System.Numerics.Vector3(1, 1, 1), round.LocalScale);
        Assert.Equal(0, Game.currentScore);
    }

    [Fact]
    public void A_tap_on_a_locked_pump_points_at_the_right_one_without_counting()
    {
        Open();
        var wrong = AWrongPump;
        string voice = Game._sounds[Game.CurrentIterator].ToString();
        WaitUntilTappable(wrong);
        PlayKit.Tap(H, wrong.GameObject); // shakes "no" and locks itself
        Assert.Equal(1, PlayKit.PlayedCount(H, "Error"));
        H.StepSeconds(0.2);
        int heard = PlayKit.PlayedCount(H, voice);

        PlayKit.Tap(H, wrong.GameObject); // locked: the hint answers
        H.Step();
        Assert.Equal(heard + 1, PlayKit.PlayedCount(H, voice));
        Assert.Equal("Hint", RightPump.Animator!.CurrentStateName);
        Assert.Equal(1, PlayKit.PlayedCount(H, "Error"));
        Assert.Equal((0, 1), (wrong.ClickCount, RightPump.ClickCount));
        Assert.Equal(0, Game.currentScore);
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
