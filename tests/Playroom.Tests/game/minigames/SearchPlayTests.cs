/*
 * Plays the search scene by tapping toys and reads the outcome from the controller, the sounds
 * played, the log and the timer count. The facts start with Open, which leaves a toy asked for in
 * Game.Current. FindCurrent taps that toy; Current is then null until NextItemDelay has passed, so
 * a second find needs the clock stepped first. PlayToTheWin repeats this five times and
 * CheckTheWin looks at what is left, both as overrides for the PlayThrough base.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>The search game played through the real scene with taps on the screen.</summary>
public sealed class SearchPlayTests() : PlayThrough<SearchController>(Scenes.Search)
{
    /// <summary>
    /// The toy and the score are read before the tap, because the tap clears Game.Current and
    /// raises the score.
    /// </summary>
    private void FindCurrent()
    {
        var item = Game.Current!;
        int score = Game.currentScore;
        Tap(item.GameObject);
        Assert.Equal(score + 1, Game.currentScore);
        Assert.False(item.isCorrectItem);
    }

    /// <summary>Five toys, each tapped once it is asked for.</summary>
    protected override void PlayToTheWin()
    {
        Assert.NotNull(Game.Current);
        for (int i = 0; i < 5; i++)
        {
            // The win must not show before the fifth find.
            Assert.False(WinShown);
            FindCurrent();
            if (i < 4)
            {
                // Steps just past the pause, since FindCurrent would meet a null Current during
                // it. After the fifth find there is no next toy to wait for.
                H.StepSeconds(SearchController.NextItemDelay + 0.05);
                Assert.NotNull(Game.Current);
            }
        }
    }

    protected override void CheckTheWin()
    {
        // The toy asked for is taken out of _models, which leaves 7 at the first question. Four
        // more questions take four more, and 7 - 4 = 3.
        Assert.Equal(3, Game._models.Count);
        Assert.Equal(0, Qex.Engine.TimeProvider.TimerCount);
    }

    [Fact]
    public void The_bubble_shows_the_toy_asked_for_at_its_own_scale()
    {
        Open();
        var item = Game.Current!;
        Assert.Same(item.CurrentSprite!.Sprite, Game._bubble!.Sprite);
        Assert.Equal(new System.Numerics.Vector3(item.CustomScale.X, item.CustomScale.Y, 0), Game._bubble.Transform.LocalScale);
        // Either state will do, as the bubble may still be opening or already be open.
        Assert.True(Game._animator!.IsInState("ShowBubbleSearch") || Game._animator.IsInState("Shown"));
        Assert.DoesNotContain(item, Game._models);
        Assert.Equal(7, Game._models.Count);
    }

    [Fact]
    public void A_wrong_toy_plays_the_error_sound_and_never_scores()
    {
        Open();
        var wrong = H.Find("Items")!.GetComponentsInChildren<SearchModel>().First(m => m != Game.Current);
        Tap(wrong.GameObject);
        Tap(wrong.GameObject);
        Assert.Equal(0, Game.currentScore);
        // Two taps give two sounds, so a wrong toy stays tappable.
        Assert.Equal(2, PlayedCount("Error"));
        Assert.False(Played("CollectItem"));
    }

    // The toy's z angle in degrees, from −180 to 180.
    private static float Angle(SearchModel m) => (m.Transform.LocalEulerAngles.Z + 540f) % 360f - 180f;

    [Fact]
    public void A_wrong_toy_shakes_its_head_so_a_muted_tap_is_seen_and_comes_back_upright()
    {
        Open();
        var wrong = H.Find("Items")!.GetComponentsInChildren<SearchModel>().First(m => m != Game.Current);
        Tap(wrong.GameObject);
        float widest = 0;
        for (int i = 0; i < 30; i++)
        {
            H.Step();
            // The peak is sampled at each step because the toy is upright again afterwards. Angle
            // folds 350° into -10°, so a lean to either side counts by its size.
            widest = Math.Max(widest, Math.Abs(Angle(wrong)));
        }
        Assert.True(widest > 8f, $"it turned only {widest}°");
        // A second tap during the shake starts it again and it still ends upright.
        Tap(wrong.GameObject);
        H.StepSeconds(0.3);
        Tap(wrong.GameObject);
        H.StepSeconds(1);
        Assert.Equal(0f, Angle(wrong), 3);
        Assert.Equal(0, Game.currentScore);
    }

    [Fact]
    public void During_the_pause_after_a_find_every_toy_is_wrong_and_the_found_one_stays_wrong()
    {
        Open();
        var found = Game.Current!;
        FindCurrent();
        Assert.True(Played("CollectItem"));
        Assert.NotNull(H.Find("Sparkle(Clone)"));
        Assert.Null(Game.Current);
        // Three taps on toys other than the found one account for the three error sounds below.
        foreach (var item in H.Find("Items")!.GetComponentsInChildren<SearchModel>().Where(m => m != found).Take(3))
            Tap(item.GameObject);
        Assert.Equal(3, PlayedCount("Error"));
        Assert.Equal(1, Game.currentScore);
        H.StepSeconds(SearchController.NextItemDelay);
        Assert.NotNull(Game.Current);
        Assert.NotSame(found, Game.Current);
        // The found toy's collider is never switched off: a tap on where it was is a wrong tap.
        Tap(found.GameObject);
        Assert.Equal(4, PlayedCount("Error"));
        Assert.Equal(1, Game.currentScore);
    }

    [Fact]
    public void Leaving_during_the_pause_cancels_the_next_question_with_the_scene()
    {
        Open();
        // Leaves the timer for the next question running when the back button is tapped.
        FindCurrent();
        TapBackButton();
        Assert.True(MenuRequested);
        Assert.Equal(1, Qex.Engine.Prefs.GetInt(WinWindowController.FirstPlayKey));
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
        Assert.Equal(0, Qex.Engine.TimeProvider.TimerCount);
        // Longer than the pause, so a question that outlived its scene would have come up by now
        // and left its trace in the log.
        H.StepSeconds(3);
        Assert.Equal(0, Qex.Engine.Log.ErrorCount);
        Assert.DoesNotContain(Qex.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains("SearchController"));
    }

    [Fact]
    public void The_back_button_during_the_celebration_returns_at_once()
    {
        Open();
        Win();
        H.StepSeconds(1);
        TapBackButton();
        Assert.True(MenuRequested);
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
        // Gives a delayed return from the celebration time to fire; the menu must stay and no
        // second load may be under way.
        H.StepSeconds(10);
        Assert.Equal("MainMenu", H.ActiveSceneName);
        Assert.False(SceneLoaderBase.IsLoadingLevel());
    }
}
