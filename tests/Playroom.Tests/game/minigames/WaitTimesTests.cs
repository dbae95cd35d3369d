/*
 * Measures the waits of the minigames against tables of seconds. Each concrete class lists its
 * waits as theory rows, and the text of a row picks the setup that plays up to the moment the wait
 * begins. The setup leaves a condition in "over", which AssertWait checks at once, shortly before
 * the end and shortly after it. Time stepped between the trigger and AssertWait is lost from the
 * measured wait, so it has to stay well inside the 0.05 s margin. The base class owns the host and
 * holds the helpers that find, drop and place models.
 */
using System.Numerics;
using Motorix;
using Motorix.Tweening;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>
/// How long the games make a child wait, on the real scenes: every wait of a family is one row with
/// its length in seconds, and the row's state is checked just before the wait ends and just after.
/// </summary>
public abstract class WaitTimesTest : IDisposable
{
    /// <summary>How close to the end of a wait the state is checked, either side.</summary>
    private const double Margin = 0.05;

    /// <summary>
    /// xUnit builds a new instance for each theory row, so each row gets its own host and no state
    /// passes from one wait to the next.
    /// </summary>
    protected WaitTimesTest() => Qex = new QexTestHost(useContent: true);

    protected QexTestHost Qex { get; }

    protected HeadlessHost H => Qex.Host;

    public void Dispose()
    {
        Qex.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Opens a game from its menu card and returns its controller.</summary>
    protected TGame Open<TGame>(Scenes scene) where TGame : class
    {
        PlayKit.OpenFromMenu(H, scene);
        return PlayKit.Find<TGame>();
    }

    /// <summary>
    /// From now, <paramref name="over"/> stays false until just before <paramref name="seconds"/> and
    /// is true just after.
    /// </summary>
    protected void AssertWait(double seconds, Func<bool> over, string what)
    {
        // A condition that is true from the start would also pass the last check, so it has to be
        // false before any time is stepped.
        Assert.False(over(), $"{what}: over at once");
        // A wait of 1.5 s is checked at 1.45 s here and at 1.55 s after the next step of twice the
        // margin.
        H.StepSeconds(seconds - Margin);
        Assert.False(over(), $"{what}: over before {seconds} s");
        H.StepSeconds(2 * Margin);
        Assert.True(over(), $"{what}: not over after {seconds} s");
    }

    /// <summary>
    /// The limit only decides when to give up. The time spent here is not measured, so it serves to
    /// reach the start of a wait.
    /// </summary>
    protected void WaitUntil(Func<bool> condition, string what, double maxSeconds = 6) =>
        Assert.True(H.StepUntil(condition, maxSeconds), $"waited {maxSeconds} s for: {what}");

    /// <summary>Lets go of a model at a world point (the judge sees only where it is).</summary>
    protected static void DropAt<TGame, TModel>(TGame game, TModel m, Vector3 at)
        where TGame : MovementModelController<TGame, TModel>
        where TModel : MovementModel<TGame, TModel>
    {
        // The position has to be set before the drop is raised, because the drop is judged by
        // where the model is at that moment.
        m.Transform.Position = at;
        game.RaiseDrop(m);
    }

    /// <summary>The models shown, grown in and pickable, not yet on a target.</summary>
    protected List<TModel> Waiting<TGame, TModel>(TGame game)
        where TGame : MovementModelController<TGame, TModel>
        where TModel : MovementModel<TGame, TModel> =>
        H.Engine.Scenes.FindAll<TModel>().Where(m => m.GameObject.ActiveInHierarchy && m.Transform.LocalScale.X > 0.01f && m.Collider!.Enabled
            && !Tween.IsTweening(m.Transform) && !game.TargetPositions.Any(t => ReferenceEquals(t, m.Transform.Parent))).ToList();

    /// <summary>True while any model of the game grows, shrinks or moves.</summary>
    protected bool AnyTweening<TModel>() where TModel : Component =>
        H.Engine.Scenes.FindAll<TModel>().Any(m => Tween.IsTweening(m.Transform));

    /// <summary>True while a model not on a target grows in (or is shown and waiting).</summary>
    protected bool NextRoundComing<TGame, TModel>(TGame game)
        where TGame : MovementModelController<TGame, TModel>
        where TModel : MovementModel<TGame, TModel> =>
        Waiting<TGame, TModel>(game).Count > 0 || H.Engine.Scenes.FindAll<TModel>().Any(m => m.GameObject.ActiveInHierarchy
            && Tween.IsTweening(m.Transform) && !game.TargetPositions.Any(t => ReferenceEquals(t, m.Transform.Parent)));

    /// <summary>Waits for a round of three and puts all three on their targets.</summary>
    protected void PlaceRound<TGame, TModel>(TGame game)
        where TGame : MovementModelController<TGame, TModel>
        where TModel : MovementModel<TGame, TModel>
    {
        // Waiting leaves out models that are hidden, almost zero in size, tweening, on a target or
        // with their collider off. A count of three therefore means that the whole round has
        // settled and can be dropped.
        WaitUntil(() => Waiting<TGame, TModel>(game).Count == 3, "a round of three");
        // Waiting returns a finished list, so the loop keeps its three models although each drop
        // changes what a new call would find.
        foreach (var m in Waiting<TGame, TModel>(game)) DropAt(game, m, game.GetTargetPosition(m));
    }

    /// <summary>A point well away from the model's target.</summary>
    protected static Vector3 Away<TGame, TModel>(TGame game, TModel m)
        where TGame : MovementModelController<TGame, TModel>
        where TModel : MovementModel<TGame, TModel>
    {
        var target = game.GetTargetPosition(m);
        // Moves 4 sideways and 3 up or down, so the point is 5 units from the target. The
        // direction depends on the side the target is on: (3, 2) gives (-1, -1), and (0, 0) gives
        // (4, 3).
        return new Vector3(target.X > 0 ? target.X - 4f : target.X + 4f, target.Y > 1 ? target.Y - 3f : target.Y + 3f, 0f);
    }

    /// <summary>Drops a model wrongly and returns what is true once it is home and pickable again.</summary>
    protected static Func<bool> WrongDrop<TGame, TModel>(TGame game, TModel m)
        where TGame : MovementModelController<TGame, TModel>
        where TModel : MovementModel<TGame, TModel>
    {
        DropAt(game, m, Away(game, m));
        // The collider goes off with the wrong drop and comes back on once the model is home.
        // Checking it here shows that the returned condition starts out false, as AssertWait
        // needs.
        Assert.False(m.Collider!.Enabled);
        return () => m.Collider.Enabled;
    }
}

/// <summary>The waits of the placing games, of those that bring one thing at a time, and of the cake and sizes.</summary>
public sealed class PlacingWaitTimesTests : WaitTimesTest
{
    /// <summary>
    /// The texts are also the case labels below. A text without a case of its own runs the default
    /// setup, so a new row needs a new case. The two wrong-drop rows share one trigger: the model
    /// stays put for 1.05 s and is home at 1.35 s, which leaves 0.3 s for the way back.
    /// </summary>
    public static TheoryData<string, double> Waits => new()
    {
        { "a round grows in", 0.5 },
        { "a wrong drop stays put while it is sad", 1.05 },
        { "a wrong drop is home and pickable again", 1.35 },
        { "a tidied thing's own sound", 0.45 },
        { "a wrong room piece is home again", 1.35 },
        { "the next window thing flies in", 0.5 },
        { "the next cake layer leaves", 0.55 },
        { "a size set slides into its row after its fifth pop", 0.55 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_lasts_its_time(string wait, double seconds)
    {
        Func<bool> over;
        switch (wait)
        {
            case "a round grows in":
            {
                var game = Open<KitchenController>(Scenes.Kitchen);
                PlaceRound<KitchenController, KitchenModel>(game);
                // Kitchen models must already be tweening when the third drop returns, or the
                // first check of AssertWait fails. The wait ends when the last of them is still.
                over = () => !AnyTweening<KitchenModel>();
                break;
            }
            case "a wrong drop stays put while it is sad":
            {
                var game = Open<KitchenController>(Scenes.Kitchen);
                WaitUntil(() => Waiting<KitchenController, KitchenModel>(game).Count == 3, "a round");
                var m = Waiting<KitchenController, KitchenModel>(game)[0];
                // The returned condition is not used here, since this row times the start of the
                // way home and not its end.
                WrongDrop(game, m);
                // Read after the drop, so it is the place where the model was let go. Any change
                // from it ends the wait.
                var dropped = m.Transform.Position;
                over = () => m.Transform.Position != dropped;
                break;
            }
            case "a wrong drop is home and pickable again":
            {
                var game = Open<KitchenController>(Scenes.Kitchen);
                WaitUntil(() => Waiting<KitchenController, KitchenModel>(game).Count == 3, "a round");
                over = WrongDrop(game, Waiting<KitchenController, KitchenModel>(game)[1]);
                break;
            }
            case "a tidied thing's own sound":
            {
                var game = Open<CleaningController>(Scenes.Cleaning);
                WaitUntil(() => Waiting<CleaningController, CleaningModel>(game).Count == 3, "a round");
                var m = Waiting<CleaningController, CleaningModel>(game)[0];
                // Pins the engine's random draw before the drop, so that the outcome of this row
                // does not hang on chance.
                H.Engine.Random.Force(0f);
                DropAt(game, m, game.GetTargetPosition(m));
                // The sound is looked up by the name of the model's own Sound value, so another
                // sound played at the drop does not end the wait.
                over = () => PlayKit.Played(H, m.Sound.ToString());
                break;
            }
            case "a wrong room piece is home again":
            {
                var game = Open<RoomController>(Scenes.Room);
                // One settled piece is enough here, because the row drops a single piece and does
                // not fill a round.
                WaitUntil(() => Waiting<RoomController, RoomModel>(game).Count > 0, "a piece of furniture");
                over = WrongDrop(game, Waiting<RoomController, RoomModel>(game)[0]);
                break;
            }
            case "the next window thing flies in":
            {
                var game = Open<WindowController>(Scenes.Window);
                WaitUntil(() => Waiting<WindowController, WindowModel>(game).Count == 1, "a thing at the window");
                var m = Waiting<WindowController, WindowModel>(game)[0];
                DropAt(game, m, game.GetTargetPosition(m));
                // Times the start of the flight and not the arrival, as the first tween ends the
                // wait. The thing just placed must not be tweening at the two earlier checks.
                over = () => AnyTweening<WindowModel>();
                break;
            }
            case "the next cake layer leaves":
            {
                var game = Open<CakeController>(Scenes.Cake);
                // The layers leave one every 0.55 s from the start; the last two fly to their mats.
                var last = game._models[^1];
                var secondLast = game._models[^2];
                // The second last layer's take-off is the zero point, and the last layer should
                // follow one interval later. The limit is raised to 10 s because the layers before
                // it have to leave first.
                WaitUntil(() => Tween.IsTweening(secondLast.Transform), "the second last layer flying off", 10);
                over = () => Tween.IsTweening(last.Transform);
                break;
            }
            default:
            {
                var game = Open<SizeController>(Scenes.Sizes);
                // The set pops up one object every 0.55 s (the fifth at 2.2 s); at 2.75 s all slide into the row together.
                var set = H.Engine.Scenes.FindAll<SizeModel>();
                // The fifth sound marks the zero point at 2.2 s, so the row's 0.55 s ends at the
                // slide at 2.75 s.
                WaitUntil(() => PlayKit.PlayedCount(H, "BubbleHit") >= 5, "the fifth object popping up");
                // One moving object ends the wait, so none of the set may be tweening when the
                // fifth sound is counted.
                over = () => set.Any(m => Tween.IsTweening(m.Transform));
                break;
            }
        }
        AssertWait(seconds, over, wait);
        // The log belongs to this row's host, so errors from opening the game and from the setup
        // count as well.
        Assert.Equal(0, Qex.Engine.Log.ErrorCount);
    }
}

/// <summary>The waits of the two rides.</summary>
public sealed class RidingWaitTimesTests : WaitTimesTest
{
    /// <summary>
    /// The last row adds two stretches: 1.0 s until the train moves off and 1.2 s of riding, the
    /// same as for the car, which makes 2.2 s from the drop.
    /// </summary>
    public static TheoryData<string, double> Waits => new()
    {
        { "the car's first stop lets its character off", 1.2 },
        { "a wrong drop in the car is home again", 1.35 },
        { "the train moves off after its horn", 1.0 },
        { "the train's first stop lets its character off", 1.0 + 1.2 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_lasts_its_time(string wait, double seconds)
    {
        Func<bool> over;
        // The row's text chooses the game. A new train row must not contain the letters "car"
        // anywhere, or it would run in the car scene.
        if (wait.Contains("car"))
        {
            var game = Open<RideController>(Scenes.RideCar);
            var rider = game._charactersInBoat[0]!;
            // The wrong drop is timed by the collider coming back on, as in the placing games.
            if (wait.Contains("wrong")) over = WrongDrop(game, rider);
            else
            {
                DropAt(game, rider, game.GetTargetPosition(rider));
                // The step counter moves within the drop itself. This shows that the drop was
                // accepted, so the wait is timed from a ride that has begun.
                Assert.Equal(1, game._numStep);
                // The rider's collider is off during the ride and comes on when the character is
                // let off.
                over = () => rider.Collider!.Enabled;
            }
        }
        else
        {
            var game = Open<RideTrainController>(Scenes.RideTrain);
            var rider = game._charactersInTrain[0]!;
            DropAt(game, rider, game.GetTargetPosition(rider));
            // The horn sounds within the drop, so the drop is the zero point of both train rows.
            Assert.True(PlayKit.Played(H, "train_horn"));
            // The second light coming on marks the train moving off; the rider's collider coming
            // on marks the end of the first stretch.
            over = wait.Contains("horn") ? () => game._lights[1]!.ActiveSelf : () => rider.Collider!.Enabled;
        }
        AssertWait(seconds, over, wait);
        Assert.Equal(0, Qex.Engine.Log.ErrorCount);
    }
}

/// <summary>The waits of the feeding, fridge and sorting games.</summary>
public sealed class FoodWaitTimesTests : WaitTimesTest
{
    /// <summary>
    /// Chewing and shrinking start from the same drop: the food is gone after 0.5 s while the
    /// kitten goes on until 1.0 s. Both are over before the next round comes at 1.5 s.
    /// </summary>
    public static TheoryData<string, double> Waits => new()
    {
        { "the next feeding round", 1.5 },
        { "a kitten chews", 1.0 },
        { "an eaten food shrinks away", 0.5 },
        { "a food dropped at the wrong kitten is home again", 1.35 },
        { "the next fridge round", 1.5 },
        { "a food dropped off its shelf is home again", 1.35 },
        { "the next food to sort arrives and can be picked up", 0.5 },
        { "a food sorted into the wrong place is back on the table", 1.35 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_lasts_its_time(string wait, double seconds)
    {
        Func<bool> over;
        switch (wait)
        {
            case "the next feeding round":
            {
                var game = Open<FoodsController>(Scenes.Food1);
                PlaceRound<FoodsController, FoodsModel>(game);
                // This step comes after the last drop and so uses up a little of the margin.
                H.Step();
                // Turns true as soon as a model off the targets starts to grow, so the row times
                // the beginning of the new round and not the moment it can be played.
                over = () => NextRoundComing<FoodsController, FoodsModel>(game);
                break;
            }
            case "a kitten chews":
            case "an eaten food shrinks away":
            {
                var game = Open<FoodsController>(Scenes.Food1);
                WaitUntil(() => Waiting<FoodsController, FoodsModel>(game).Count == 3, "a round");
                var food = Waiting<FoodsController, FoodsModel>(game)[0];
                // The kitten is found through the food's ParentNumber, so the animation watched
                // belongs to the one that is fed.
                var kitten = game.KittenOf(food.ParentNumber)!;
                DropAt(game, food, game.GetTargetPosition(food));
                // Chewing ends when the kitten is back in its "idle" animation. The food counts as
                // gone once its object is switched off, not when it merely looks small.
                over = wait == "a kitten chews" ? () => kitten.CurrentAnimation == "idle" : () => !food.GameObject.ActiveSelf;
                break;
            }
            case "a food dropped at the wrong kitten is home again":
            {
                var game = Open<FoodsController>(Scenes.Food1);
                WaitUntil(() => Waiting<FoodsController, FoodsModel>(game).Count == 3, "a round");
                over = WrongDrop(game, Waiting<FoodsController, FoodsModel>(game)[0]);
                break;
            }
            case "the next fridge round":
            {
                var game = Open<FridgeController>(Scenes.Fridge);
                PlaceRound<FridgeController, FridgeModel>(game);
                // As in the feeding round, this step is taken from the margin.
                H.Step();
                over = () => NextRoundComing<FridgeController, FridgeModel>(game);
                break;
            }
            case "a food dropped off its shelf is home again":
            {
                var game = Open<FridgeController>(Scenes.Fridge);
                WaitUntil(() => Waiting<FridgeController, FridgeModel>(game).Count == 3, "a round");
                over = WrongDrop(game, Waiting<FridgeController, FridgeModel>(game)[2]);
                break;
            }
            case "the next food to sort arrives and can be picked up":
            {
                var game = Open<SortingFoodController>(Scenes.SortingFood);
                // Current can be null, and a food on its way has its collider off. Both have to be
                // past before a drop means anything.
                WaitUntil(() => game.Current is { } c && c.Collider!.Enabled, "a food on the table");
                var first = game.Current!;
                DropAt(game, first, game.GetTargetPosition(first));
                // The next food becomes current within the drop. Without this check "next" could
                // be the food just placed, and the wait would be timed on the wrong model.
                Assert.NotSame(first, game.Current);
                var next = game.Current!;
                over = () => next.Collider!.Enabled;
                break;
            }
            default:
            {
                var game = Open<SortingFoodController>(Scenes.SortingFood);
                WaitUntil(() => game.Current is { } c && c.Collider!.Enabled, "a food on the table");
                // The current food is dropped away from its place, and its collider coming back on
                // marks its return to the table.
                over = WrongDrop(game, game.Current!);
                break;
            }
        }
        AssertWait(seconds, over, wait);
        Assert.Equal(0, Qex.Engine.Log.ErrorCount);
    }
}

/// <summary>The waits of the tap games: search, balloons, memory and the puzzle.</summary>
public sealed class TapWaitTimesTests : WaitTimesTest
{
    /// <summary>
    /// Sums show waits that follow one another from a single trigger. The pumps are free again 1.0
    /// + 2.1 = 3.1 s after the stroke that fills a balloon, and the memory picture jumps 1.5 + 0.75
    /// + 1.0 = 3.25 s after the right answer.
    /// </summary>
    public static TheoryData<string, double> Waits => new()
    {
        { "the next toy to search for", 1.0 },
        { "a pump stroke locks its pump", 1.1 },
        { "the next balloon goes flat", 1.0 },
        { "a flat balloon locks every pump", 1.0 + 2.1 },
        { "the next memory round", 1.5 },
        { "a memory picture jumps after it has shown", 1.5 + 0.75 + 1.0 },
        { "the puzzle scrambles after its show", 1.5 },
        { "a turning tile is locked", 0.55 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_lasts_its_time(string wait, double seconds)
    {
        Func<bool> over;
        switch (wait)
        {
            case "the next toy to search for":
            {
                var game = Open<SearchController>(Scenes.Search);
                var found = game.Current!;
                game.RaiseClick(found);
                Assert.Equal(1, game.currentScore);
                // Current is null during the pause, and null also differs from the found toy, so
                // the second half is needed to demand a real toy that is marked as correct.
                over = () => game.Current != found && game.Current is { isCorrectItem: true };
                break;
            }
            case "a pump stroke locks its pump":
            {
                var game = Open<PumpController>(Scenes.Balloons);
                var pump = game._pumps[game.CurrentIterator];
                game.RaiseClick(pump);
                over = () => pump.Collider!.Enabled;
                break;
            }
            case "the next balloon goes flat":
            case "a flat balloon locks every pump":
            {
                var game = Open<PumpController>(Scenes.Balloons);
                var pump = game._pumps[game.CurrentIterator];
                game.RaiseClick(pump);
                // Longer than the 1.1 s for which a stroke locks its pump, so the second stroke is
                // accepted.
                H.StepSeconds(1.2);
                // Counted before the second stroke, so that one more "Air" stands for the next
                // balloon. If the stroke itself played that sound, the first check of AssertWait
                // would fail.
                int airs = PlayKit.PlayedCount(H, "Air");
                game.RaiseClick(pump);
                // Two strokes fill this balloon. The score confirms it before the timing starts.
                Assert.Equal(1, game.currentScore);
                over = wait == "the next balloon goes flat"
                    ? () => PlayKit.PlayedCount(H, "Air") > airs
                    : () => game._pumps.All(p => p.Collider!.Enabled);
                break;
            }
            case "the next memory round":
            case "a memory picture jumps after it has shown":
            {
                var game = Open<MemoryController>(Scenes.Memory);
                WaitUntil(() => game.CanClick, "the hiding places", 8);
                var round = game.CurrentRound!;
                var jumped = round.Models.Single(m => m.isCorrect);
                // Single throws unless exactly one model and one hiding place are marked right, so
                // an ambiguous round fails here and not in the timing.
                var right = jumped.SubMemoryModels.Single(s => s.isTrue);
                // Calls the handler directly with a default argument, so no tap on the screen is
                // involved.
                right.OnPointerDown(default!);
                if (wait == "the next memory round") over = () => game.currentScore == 1;
                else
                {
                    // Gives null until the controller has moved on to another round, which keeps
                    // the old round's picture from being measured.
                    Func<MemoryModel?> next = () => game.CurrentRound != round ? game.CurrentRound!.Models.SingleOrDefault(m => m.isCorrect) : null;
                    Vector3? from = null;
                    over = () =>
                    {
                        if (next() is not { } m) return false;
                        // The resting place is taken at the first check that sees the new round.
                        // AssertWait checks at 0, 3.20 and 3.30 s: the first finds the old round,
                        // the second stores the position and returns false, and the third compares
                        // against it. The small allowance keeps rounding from passing as a jump.
                        from ??= m.Transform.Position;
                        return m.Transform.Position.Y > from.Value.Y + 1e-3f;
                    };
                }
                break;
            }
            case "the puzzle scrambles after its show":
            {
                var game = Open<PuzzleController>(Scenes.Puzzle);
                // Outlasts the 1.5 s show of the puzzle the scene opens with. The puzzle loaded
                // next then starts a show whose beginning is known exactly.
                H.StepSeconds(3);
                game.LoadPuzzle(game._puzzles[0].AllSprites, game._puzzleTemplates[0]);
                // Taken after LoadPuzzle, so it is the first piece of the list as it stands for
                // the new show.
                var tile = game._pieces[0];
                over = () => Tween.IsTweening(tile.Transform);
                break;
            }
            default:
            {
                var game = Open<PuzzleController>(Scenes.Puzzle);
                var tile = game._pieces[0];
                // The tile must be still and clickable first. The click then switches its collider
                // off until the turn is done.
                WaitUntil(() => tile.Collider!.Enabled && !Tween.IsTweening(tile.Transform), "a tile to turn");
                game.RaiseClick(tile);
                over = () => tile.Collider!.Enabled;
                break;
            }
        }
        AssertWait(seconds, over, wait);
        Assert.Equal(0, Qex.Engine.Log.ErrorCount);
    }
}

/// <summary>The waits of the matching game.</summary>
public sealed class MatchingWaitTimesTests : WaitTimesTest
{
    /// <summary>
    /// The three rows start from the same right drop. After the last task the win comes at 4.0 s,
    /// half a second earlier than a next task would.
    /// </summary>
    public static TheoryData<string, double> Waits => new()
    {
        { "the pictures that did not fit fade away", 1.5 },
        { "the next task", 4.5 },
        { "the win after the last task", 4.0 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_lasts_its_time(string wait, double seconds)
    {
        var game = Open<ConformityController>(Scenes.Conformity);
        var task = game.CurrentTask!;
        var fits = task.Models.Single(m => m.CorrectItem);
        WaitUntil(() => fits.Collider!.Enabled && !Tween.IsTweening(fits.Transform), "the task laid out");
        // The first model of the task is left out and so is the one that fits; the rest are
        // expected to fade.
        var others = task.Models.Skip(1).Where(m => m != fits).ToList();
        // One point short of the win, so that the drop below finishes the game. With a win score
        // of 5 this would set 4.
        if (wait.Contains("win")) game.currentScore = ConformityWinScore(game) - 1;
        // Counted before the drop, so that one more stands for the next task being laid out.
        int shows = PlayKit.PlayedCount(H, "BubbleEffectCreate");
        var win = PlayKit.Find<WinWindowController>();
        DropAt(game, fits, game.GetTargetPosition(fits));
        // The last arm takes any other text, which here is the win row.
        Func<bool> over = wait switch
        {
            "the pictures that did not fit fade away" => () => others.All(m => !m.GameObject.ActiveSelf),
            "the next task" => () => PlayKit.PlayedCount(H, "BubbleEffectCreate") > shows,
            _ => () => win.GameObject.ActiveInHierarchy,
        };
        AssertWait(seconds, over, wait);
        Assert.Equal(0, Qex.Engine.Log.ErrorCount);
    }

    private static int ConformityWinScore(ConformityController game) => game.WinScoreFromGame;
}
