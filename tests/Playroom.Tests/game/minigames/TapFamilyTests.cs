/*
 * Checks the rules that tap games inherit from ClickedController, using tiny games built in code
 * instead of real scenes. Controller and Model create the two halves of a game and link them, and
 * PlayKit.Tap then sends taps through the host to the model's collider. The small controller
 * classes differ in what a tap does: one adds a chosen step to the score, one turns the piece, and
 * one only supplies a second win score. Turns finish after a delay, so those tests must step the
 * host before they read the score.
 */
using System.Numerics;
using Motorix;
using Playroom.Tests.game;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>A tap game whose every tap adds <see cref="Step"/> to the score.</summary>
public sealed class StepTapController : ClickedController<StepTapController, StepTapModel>
{
    public int Step = 1;
    public int Checks;

    /// <summary>
    /// Checks counts the taps that arrive here. Unlike the score it is not cleared when the
    /// controller is enabled again, so it can prove that a tap was not heard.
    /// </summary>
    public override void ClickObject(StepTapModel model)
    {
        currentScore += Step;
        Checks++;
        CheckScore();
    }
}

public sealed class StepTapModel : ClickedModel<StepTapController, StepTapModel> { }

/// <summary>A second tap game, for the class-wide win score.</summary>
public sealed class OtherTapController : ClickedController<OtherTapController, OtherTapModel> { }

public sealed class OtherTapModel : ClickedModel<OtherTapController, OtherTapModel> { }

/// <summary>The puzzle's mechanism: a tap turns the piece a quarter.</summary>
public sealed class TurnController : ClickedController<TurnController, TurnModel>
{
    public bool RandomTurns;
    public override void ClickObject(TurnModel model) => Rotate90(model, RandomTurns);
}

public sealed class TurnModel : ClickedModel<TurnController, TurnModel> { }

/// <summary>The tap family's rules on small code-built scenes.</summary>
public sealed class TapFamilyTests : CodeSceneTest
{
    /// <summary>
    /// The object stays inactive while the component is added and filled in, so the win score and
    /// window are already set when the controller is first enabled. Activating it earlier would
    /// enable it with neither.
    /// </summary>
    private static TController Controller<TController, TModel>(int winScore, GameObject? window)
        where TController : ClickedController<TController, TModel>, new()
        where TModel : ClickedModel<TController, TModel>
    {
        var go = new GameObject(typeof(TController).Name);
        go.SetActive(false);
        var c = go.AddComponent<TController>();
        c.WinScoreFromGame = winScore;
        c.WinWindow = window;
        go.SetActive(true);
        return c;
    }

    /// <summary>
    /// The collider comes first so that it can be handed to the model; the controller is linked
    /// only after the model has been added. The 2 × 2 box gives the tap something to hit.
    /// </summary>
    private static TModel Model<TController, TModel>(TController controller, Vector3 at, float degrees = 0)
        where TController : ClickedController<TController, TModel>
        where TModel : ClickedModel<TController, TModel>
    {
        var go = new GameObject(typeof(TModel).Name);
        go.Transform.Position = at;
        go.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        var collider = go.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(2, 2);
        var m = (TModel)go.AddComponent(typeof(TModel));
        m.controller = controller;
        m.Collider = collider;
        return m;
    }

    /// <summary>
    /// Starts hidden, so an active window later can be read as a win.
    /// </summary>
    private static GameObject Window()
    {
        var w = new GameObject("WinWindow");
        w.SetActive(false);
        return w;
    }

    [Theory]
    [InlineData(3, 1, 3, true)]   // lands on the win score
    [InlineData(3, 2, 4, false)]  // jumps past it: never wins
    [InlineData(0, 1, 4, false)]  // a win score of 0 is never matched once the score has risen
    public void The_win_check_is_exact_equality_after_every_change(int winScore, int step, int taps, bool wins)
    {
        var window = Window();
        var game = Controller<StepTapController, StepTapModel>(winScore, window);
        game.Step = step;
        var model = Model<StepTapController, StepTapModel>(game, Vector3.Zero);
        // With a win at 3 and a step of 2 the score goes 2, 4, 6, 8, so no check ever sees 3. With
        // a step of 1 it goes 1, 2, 3 and the third check wins.
        for (int i = 0; i < taps; i++) PlayKit.Tap(H, model.GameObject);
        Assert.Equal(taps, game.Checks);
        Assert.Equal(wins, window.ActiveSelf);
        if (wins) Assert.Equal(100f, game.GetProgress());
    }

    [Fact]
    public void A_disabled_controller_hears_no_taps_and_an_enabled_one_starts_from_zero()
    {
        var game = Controller<StepTapController, StepTapModel>(5, Window());
        var model = Model<StepTapController, StepTapModel>(game, Vector3.Zero);
        PlayKit.Tap(H, model.GameObject);
        Assert.Equal(1, game.currentScore);
        game.Enabled = false;
        Assert.False(game.HasClickListeners);
        PlayKit.Tap(H, model.GameObject);
        // Still the one check from the first tap: the tap made while the controller was disabled
        // did not reach ClickObject.
        Assert.Equal(1, game.Checks);
        game.Enabled = true;
        // Enabling clears the score of 1 left from before, so the next tap brings it to 1 again
        // and not to 2.
        Assert.Equal(0, game.currentScore);
        Assert.Empty(game.iterators);
        PlayKit.Tap(H, model.GameObject);
        Assert.Equal(1, game.currentScore);
    }

    [Fact]
    public void Controller_classes_keep_separate_win_scores_set_again_by_each_new_controller()
    {
        Controller<StepTapController, StepTapModel>(4, Window());
        Controller<OtherTapController, OtherTapModel>(9, Window());
        // WinScore is static in a generic base, and such a member exists once for each set of type
        // arguments. The two games therefore don't overwrite each other, while a second controller
        // of the same class does replace the value.
        Assert.Equal(4, StepTapController.WinScore);
        Assert.Equal(9, OtherTapController.WinScore);
        Controller<StepTapController, StepTapModel>(6, Window());
        Assert.Equal(6, StepTapController.WinScore);
        Assert.Equal(9, OtherTapController.WinScore);
    }

    [Fact]
    public void A_win_without_a_window_is_reported_and_the_game_goes_on()
    {
        var game = Controller<StepTapController, StepTapModel>(1, null);
        var model = Model<StepTapController, StepTapModel>(game, Vector3.Zero);
        PlayKit.Tap(H, model.GameObject);
        Assert.True(_host.Logged(LogKind.Error, "has no win window"));
        // The first tap reached the win score of 1 and logged the error; this one must still be
        // heard and counted.
        PlayKit.Tap(H, model.GameObject);
        Assert.Equal(2, game.currentScore);
    }

    /// <summary>
    /// Each tap takes a quarter off the angle: 270 goes to 180, 90 and then 0, which needs three
    /// taps. Only the landing at 0 scores.
    /// </summary>
    [Theory]
    [InlineData(90f, 1)]
    [InlineData(180f, 2)]
    [InlineData(270f, 3)]
    public void Quarter_turns_score_once_when_the_piece_lands_upright(float startDegrees, int tapsNeeded)
    {
        var sparkle = Resources.Load<GameObject>("templates/fx/sparkle")!.GetComponent<ParticleEmitter>()!;
        var game = Controller<TurnController, TurnModel>(1, Window());
        game._particleForPieces = sparkle;
        game.CustomScale = new Vector2(1.2f, 1.1f);
        var piece = Model<TurnController, TurnModel>(game, new Vector3(1, 2, 0), startDegrees);
        for (int tap = 1; tap <= tapsNeeded; tap++)
        {
            PlayKit.Tap(H, piece.GameObject);
            Assert.False(piece.Collider!.Enabled);
            // Stops two steps short of the lock's end, where the piece must still be locked and
            // unscored. The two steps that follow carry it over the end.
            H.StepSeconds(ClickedController<TurnController, TurnModel>.TurnLock - 2 * HeadlessHost.DefaultStep);
            Assert.False(piece.Collider.Enabled);
            Assert.Equal(0, game.currentScore);
            H.Step(2);
            Assert.Equal(tap == tapsNeeded ? 1 : 0, game.currentScore);
            // The collider comes back on after each turn except the last, which leaves the
            // finished piece locked.
            Assert.Equal(tap < tapsNeeded, piece.Collider.Enabled);
        }
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(piece.Transform.Rotation, Quaternion.Identity)) > 0.999999f);
        H.StepSeconds(0.3);
        var burst = H.Find("Sparkle(Clone)");
        Assert.NotNull(burst);
        // The burst takes the piece's X and Y but sits at a depth of -10.
        Assert.Equal(new Vector3(1, 2, -10), burst!.Transform.Position);
        H.StepSeconds(0.3);
        // CustomScale has only two components, and the finished scale has 0 for Z.
        Assert.Equal(new Vector3(1.2f, 1.1f, 0f), piece.Transform.LocalScale);
        Assert.True(game.WinWindow!.ActiveSelf);
        // A finished piece takes no more taps.
        PlayKit.Tap(H, piece.GameObject);
        Assert.Equal(1, game.currentScore);
    }

    [Fact]
    public void A_random_turn_takes_one_to_three_quarters()
    {
        var game = Controller<TurnController, TurnModel>(1, Window());
        game.RandomTurns = true;
        var piece = Model<TurnController, TurnModel>(game, Vector3.Zero, 270f);
        _host.Engine.Random.Force(0.99f); // the third of three choices: three quarters
        PlayKit.Tap(H, piece.GameObject);
        H.StepSeconds(0.6);
        // From 270 degrees only three quarters land upright, so a score after a single tap proves
        // the size of the turn.
        Assert.Equal(1, game.currentScore);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_turn_still_pending_when_its_objects_are_gone_does_nothing(bool destroyPiece, bool destroyController)
    {
        var game = Controller<TurnController, TurnModel>(1, Window());
        var piece = Model<TurnController, TurnModel>(game, Vector3.Zero, 90f);
        // The tap leaves a turn waiting on its timer, and the objects are destroyed before any
        // time is stepped.
        PlayKit.Tap(H, piece.GameObject);
        if (destroyPiece) EngineObject.Destroy(piece.GameObject);
        if (destroyController) EngineObject.Destroy(game.GameObject);
        H.StepSeconds(1);
        // A piece that outlives its controller keeps the lock from the tap, since the pending turn
        // no longer switches its collider on.
        if (!destroyPiece) Assert.False(piece.Collider!.Enabled);
        Assert.Equal(0, _host.Engine.TimeProvider.TimerCount);
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }
}
