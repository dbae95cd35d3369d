using System.Numerics;
using Motorix;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>The helpers of the food games' play tests: which foods show, which one the finger holds.</summary>
public abstract class FoodGameTest<TGame, TModel>(Scenes scene) : PlayThrough<TGame>(scene)
    where TGame : MovementModelController<TGame, TModel>
    where TModel : MovementModel<TGame, TModel>
{
    /// <summary>The foods shown now and still to be placed: grown in, pickable, not on a target.</summary>
    protected List<TModel> Waiting() =>
        H.Engine.Scenes.FindAll<TModel>().Where(m => m.GameObject.ActiveInHierarchy && m.Transform.LocalScale.X > 0.01f && m.Collider!.Enabled
            && !Game.TargetPositions.Any(t => ReferenceEquals(t, m.Transform.Parent))).ToList();

    /// <summary>The food under the finger, or null.</summary>
    protected TModel? Held() => H.Engine.Scenes.FindAll<TModel>().SingleOrDefault(m => m.IsHeld);

    /// <summary>Waits for a round of three foods, grown in.</summary>
    protected List<TModel> WaitForRound()
    {
        WaitUntil(() => Waiting().Count == 3, "a round of three foods");
        H.StepSeconds(MovementModelController<TGame, TModel>.ShowDuration + 0.05);
        var shown = Waiting();
        Assert.Equal([0, 1, 2], shown.Select(m => m.ParentNumber).Order());
        return shown;
    }

    /// <summary>Presses where a food shows and returns what the finger picked up (two groups may share a spot).</summary>
    protected TModel PickUp(TModel at)
    {
        Press(at.GameObject);
        var held = Held();
        Assert.NotNull(held);
        return held!;
    }

    /// <summary>Carries the held food onto a world point and lets go there.</summary>
    protected void CarryTo(Vector3 world)
    {
        MoveTo(world);
        Release();
    }

    /// <summary>Checks that a wrongly dropped food is locked while sad, then home and pickable again.</summary>
    protected void ExpectFlightHome(TModel food, int score)
    {
        Assert.Equal(score, Game.currentScore);
        Assert.False(food.Collider!.Enabled);
        Assert.True(food.Animator!.IsInState("Shake"));
        H.StepSeconds(MovementModelController<TGame, TModel>.SadPause + MovementModelController<TGame, TModel>.ReturnFlight + 0.05);
        Assert.True(food.Collider.Enabled);
        var home = Game.GetStartPosition(food);
        Assert.True(Vector2.Distance(new Vector2(home.X, home.Y), new Vector2(food.Transform.Position.X, food.Transform.Position.Y)) < 1e-3f, "not home");
    }

    protected void AssertNoWarningFrom(string name) =>
        Assert.DoesNotContain(Qex.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains(name));
}

/// <summary>
/// Feeding the kittens through screen points: every food dragged to the kitten whose bubble shows it,
/// one to a wrong kitten first; each fed kitten chews for a second and is idle again.
/// </summary>
public abstract class FeedingPlayThrough(Scenes scene) : FoodGameTest<FoodsController, FoodsModel>(scene)
{
    private Animator Bubble(int pn) => PlayKit.Find<BubbleController>()._bubbles[pn]!;

    protected override void PlayToTheWin()
    {
        AssertNoWarningFrom(nameof(FoodsController));
        for (int round = 0; round < 3; round++)
        {
            var shown = WaitForRound();
            var bubbles = PlayKit.Find<BubbleController>();
            foreach (var food in shown)
            {
                Assert.True(Bubble(food.ParentNumber).IsInState("Shown"), "the bubble did not pop up");
                Assert.Same(food.SpriteRenderer!.Sprite, bubbles._inBubblesSprite[food.ParentNumber]!.Sprite);
            }
            if (round == 0)
            {
                var wrong = PickUp(shown[0]);
                int other = (wrong.ParentNumber + 1) % 3;
                CarryTo(Game.TargetPositions[other]!.Position);
                ExpectFlightHome(wrong, 0);
                Assert.True(Bubble(wrong.ParentNumber).IsInState("Shown"), "a wrong drop closed the bubble");
                Assert.Equal(FoodsController.IdleAnimation, Game.KittenOf(other)!.CurrentAnimation);
            }
            for (int i = 0; i < 3; i++) Feed(Waiting()[0]);
        }
    }

    private void Feed(FoodsModel at)
    {
        int score = Game.currentScore;
        var food = PickUp(at);
        var kitten = Game.KittenOf(food.ParentNumber)!;
        Assert.Equal(FoodsController.IdleAnimation, kitten.CurrentAnimation);
        CarryTo(Game.GetTargetPosition(food));
        Assert.Equal(score + 1, Game.currentScore);
        Assert.False(food.Collider!.Enabled);
        if (WinShown) return;
        Assert.Equal(FoodsController.EatingAnimation, kitten.CurrentAnimation);
        Assert.True(Bubble(food.ParentNumber).IsInState("Hide"), "the bubble stayed open");
        H.StepSeconds(FoodsController.EatingTime - 0.1);
        Assert.Equal(FoodsController.EatingAnimation, kitten.CurrentAnimation);
        Assert.False(food.GameObject.ActiveSelf, "the eaten food is still there");
        H.StepSeconds(0.15);
        Assert.Equal(FoodsController.IdleAnimation, kitten.CurrentAnimation);
    }

    protected override void CheckTheWin()
    {
        Assert.Equal(9, Game.currentScore);
        Assert.All(Game.Groups, g => Assert.Empty(g!.Models));
        Assert.True(Played("Eat") && Played("Click"));
        Assert.True(Played("LumellaJoy") && Played("FennickJoy") && Played("ZorvanJoy"));
        Assert.Equal(0, PlayedCount("good1") + PlayedCount("good2") + PlayedCount("good3"));
    }

    [Fact]
    public void A_kitten_fed_again_while_it_chews_chews_a_full_second_from_the_second_food()
    {
        Open();
        WaitForRound();
        var lumella = Game.KittenOf(0)!;
        var first = Qex.Engine.Scenes.FindAll<FoodsModel>().First(m => m.ParentNumber == 0);
        var second = Qex.Engine.Scenes.FindAll<FoodsModel>().Last(m => m.ParentNumber == 0);
        Game.AdditionalLogic(first, true);
        H.StepSeconds(0.6);
        Game.AdditionalLogic(second, true);
        H.StepSeconds(FoodsController.EatingTime - 0.1);
        Assert.Equal(FoodsController.EatingAnimation, lumella.CurrentAnimation);
        Assert.True(lumella.AnimationTime > 0.8f, "the chew was not restarted");
        H.StepSeconds(0.15);
        Assert.Equal(FoodsController.IdleAnimation, lumella.CurrentAnimation);
    }
}

public sealed class Food1PlayTests() : FeedingPlayThrough(Scenes.Food1);

public sealed class Food2PlayTests() : FeedingPlayThrough(Scenes.Food2);

/// <summary>
/// Filling the fridge through screen points: the door opens on every press and closes on every
/// release, the held food's shelf shows its picture, and every third food clears the shelves.
/// </summary>
public sealed class FridgePlayTests() : FoodGameTest<FridgeController, FridgeModel>(Scenes.Fridge)
{
    protected override void PlayToTheWin()
    {
        AssertNoWarningFrom(nameof(FridgeController));
        for (int round = 0; round < 3; round++)
        {
            WaitForRound();
            if (round == 0) Put(Waiting()[0], right: false);
            for (int i = 0; i < 3; i++) Put(Waiting()[0], right: true);
            if (!WinShown) Assert.Empty(Game.Food);
        }
    }

    // Press, check the door and the hint on the way, let go on the shelf (or far from it).
    private void Put(FridgeModel at, bool right)
    {
        int score = Game.currentScore;
        var food = PickUp(at);
        H.Step();
        Assert.True(Game.DoorShownOpen, "the door did not open");
        Assert.True(food.PlaceSprite!.Enabled);
        Assert.Same(food.CurrentSprite!.Sprite, food.PlaceSprite.Sprite);
        var shelf = Game.GetTargetPosition(food);
        CarryTo(right ? shelf : shelf with { X = shelf.X + 5.5f, Y = 3.5f });
        H.Step();
        Assert.False(Game.DoorShownOpen, "the door stayed open");
        Assert.Null(food.PlaceSprite.Sprite);
        if (!right)
        {
            ExpectFlightHome(food, score);
            return;
        }
        Assert.Equal(score + 1, Game.currentScore);
        _placed.Add(food);
        if (Game.currentScore % 3 != 0)
        {
            Assert.Contains(food.GameObject, Game.Food);
            return;
        }
        if (WinShown) return;
        // The round is over: the three foods leave the shelves at once.
        H.Step();
        Assert.All(_placed, f => Assert.False(f, $"'{f.Name}' is still on its shelf"));
        _placed.Clear();
    }

    private readonly List<FridgeModel> _placed = [];

    protected override void CheckTheWin()
    {
        Assert.Equal(9, Game.currentScore);
        Assert.All(Game.Groups, g => Assert.Empty(g!.Models));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_door_opens_on_a_press_and_closes_on_the_release_whatever_the_drop(bool right)
    {
        Open();
        H.Step();
        Assert.False(Game.DoorShownOpen);
        Assert.True(Game.FridgeDoors[0]!.Enabled && !Game.FridgeDoors[1]!.Enabled);
        Assert.Equal(1, PlayedCount("IceBoxClose"));
        WaitForRound();
        Put(Waiting()[0], right);
        Assert.True(Game.FridgeDoors[0]!.Enabled && !Game.FridgeDoors[1]!.Enabled);
        Assert.Equal(1, PlayedCount("IceBoxOpen"));
        Assert.Equal(2, PlayedCount("IceBoxClose"));
    }
}

/// <summary>
/// Sorting through screen points: each thing arrives on the table, is carried over the wrong target
/// (which lights up in its wrong colour) and then into the right one; ten things win.
/// </summary>
public sealed class SortingFoodPlayTests() : PlayThrough<SortingFoodController>(Scenes.SortingFood)
{
    private static readonly Color White = new(1, 1, 1, 1);

    private TargetColorController Target(int pn) => Game.TargetColorController[pn]!;

    private SortingModel WaitForArrival()
    {
        WaitUntil(() => Game.Current is { } c && c.Collider!.Enabled, "a thing on the table");
        return Game.Current!;
    }

    private Color TintOf(int pn) => Target(pn)._spriteRenderers[0]!.Color;

    protected override void PlayToTheWin()
    {
        Assert.DoesNotContain(Qex.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains(nameof(SortingFoodController)));
        for (int i = 0; i < 10; i++)
        {
            var item = WaitForArrival();
            int right = item.ParentNumber, wrong = 1 - right;
            Press(item.GameObject);
            Assert.True(item.IsHeld);
            H.Step();
            Assert.True(Target(0).IsPick.Value && Target(1).IsPick.Value);
            Assert.True(Target(right)._spriteRenderers[1]!.Enabled && !Target(right)._spriteRenderers[2]!.Enabled, "the target did not open");
            MoveTo(Game.TargetPositions[wrong]!.Position);
            H.StepSeconds(0.05);
            Assert.True(Target(wrong)._incorrectColor == TintOf(wrong), $"thing {i} ({item.Name}) over the wrong target: {TintOf(wrong)}");
            if (i == 0)
            {
                // Let go in the wrong place: it shakes, flies back and can be picked up again.
                Release();
                Assert.Equal(0, Game.currentScore);
                Assert.False(item.Collider!.Enabled);
                H.StepSeconds(1.05 + 0.3 + 0.05);
                Assert.Equal(0, Game.currentScore);
                Assert.Same(item, Game.Current);
                Press(item.GameObject);
                Assert.True(item.IsHeld, "the wrongly sorted thing cannot be picked up again");
                H.Step();
            }
            MoveTo(Game.TargetPositions[right]!.Position);
            H.StepSeconds(0.05);
            Assert.Equal(White, TintOf(wrong));
            Assert.Equal(Target(right)._correctColor, TintOf(right));
            int score = Game.currentScore;
            Release();
            // Overlaps are sensed on the fixed step: a frame may pass without one.
            H.StepSeconds(0.05);
            Assert.Equal(score + 1, Game.currentScore);
            Assert.Equal(new Vector3(0.6f, 0.6f, 0), item.Transform.LocalScale);
            Assert.True(White == TintOf(right), $"thing {i} ({item.Name}) after the release: {TintOf(right)}, collider {item.Collider!.Enabled}");
            Assert.False(Target(right)._spriteRenderers[1]!.Enabled, "the target stayed open");
        }
    }

    protected override void CheckTheWin()
    {
        Assert.Equal(10, Game.currentScore);
        Assert.Equal(2, Game._models.Count);
        Assert.All(Game._models, m => Assert.False(m!.Collider!.Enabled));
    }

    // Where the held thing is, and the tint each target shows (0 fitting, 1 wrong, 2 white).
    [Theory]
    [InlineData("own", 0, 2)]
    [InlineData("other", 2, 1)]
    [InlineData("table", 2, 2)]
    public void A_held_thing_tints_the_target_it_hovers_and_letting_go_clears_the_tint(string over, int ownTint, int otherTint)
    {
        Open();
        var item = WaitForArrival();
        int own = item.ParentNumber, other = 1 - own;
        Color Expected(int tint, int pn) => tint switch { 0 => Target(pn)._correctColor, 1 => Target(pn)._incorrectColor, _ => White };
        Press(item.GameObject);
        var to = over switch
        {
            "own" => Game.TargetPositions[own]!.Position,
            "other" => Game.TargetPositions[other]!.Position,
            _ => Game.StartPositions[0]!.Position + new Vector3(0, 0.3f, 0),
        };
        MoveTo(to);
        H.StepSeconds(0.05);
        Assert.Equal(Expected(ownTint, own), TintOf(own));
        Assert.Equal(Expected(otherTint, other), TintOf(other));
        Assert.All(Target(own)._spriteRenderers, r => Assert.Equal(TintOf(own), r!.Color));
        Release();
        H.StepSeconds(0.05);
        Assert.Equal(White, TintOf(own));
        Assert.Equal(White, TintOf(other));
        Assert.Equal(over == "own" ? 1 : 0, Game.currentScore);
    }
}
