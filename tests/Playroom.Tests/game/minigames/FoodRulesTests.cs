/*
 * Builds feeding and sorting scenes in code, breaks one piece of their data at a time and checks
 * which warnings the controllers log. Feeding and Sorting are the two builders: each fills a
 * controller's fields, then activates its object and steps the engine once, so the startup checks
 * have run by the time a test reads the log. The theories compare that log with an expected
 * fragment, where null stands for a clean scene. The two facts go on from a built scene by moving
 * an object onto a target and calling DropObject directly, with no screen input.
 */
using System.Numerics;
using Motorix;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>
/// The rules that keep the food games winnable, on small scenes built in code: each broken rule is
/// reported once at the start with the object and the rule, and nothing throws.
/// </summary>
public sealed class FoodRulesTests : CodeSceneTest
{
    /// <summary>
    /// The collider goes on before the model, and the builders fetch it with GetComponent to fill
    /// the model's Collider field. With worldPositionStays false the new object takes the group's
    /// position instead of staying at the world origin.
    /// </summary>
    private static TModel Model<TModel>(string name, Transform group) where TModel : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(group, worldPositionStays: false);
        go.AddComponent<CircleCollider2D>().Radius = 0.6f;
        return go.AddComponent<TModel>();
    }

    private static Animator Bubble(string name)
    {
        var animator = new GameObject(name).AddComponent<Animator>();
        animator.Controller = Resources.Load<AnimatorController>("animators/FoodBubbleAC");
        return animator;
    }

    /// <summary>Three kittens' groups of the given lengths; <paramref name="lastPn"/> is the last food's group number.</summary>
    private FoodsController Feeding(int[] lengths, int winScore, int lastPn = 2, Vector2? scale = null)
    {
        // The fields below are filled before SetActive(true) at the end, so the startup code meets
        // a complete scene. A field set after that step would be missed by the checks under test.
        var game = InactiveGame<FoodsController, FoodsModel>("Controller", winScore);
        var go = game.GameObject;
        game._scaleFromObject = scale ?? Vector2.One;
        game._bounds = new Vector2(1.2f, 1.2f);
        // Start and target markers share their x values, -5, 0 and 5, so group g waits four units
        // straight below target g.
        game._startPositions = [Marker("S0", -5, -4), Marker("S1", 0, -4), Marker("S2", 5, -4)];
        game._targetPositions = [Marker("T0", -5, 0), Marker("T1", 0, 0), Marker("T2", 5, 0)];
        var bubbles = new GameObject("Bubbles").AddComponent<BubbleController>();
        bubbles._bubbles = [.. Enumerable.Range(0, 3).Select(i => Bubble("B" + i))];
        bubbles._inBubblesSprite = [.. Enumerable.Range(0, 3).Select(i => new GameObject("P" + i).AddComponent<SpriteRenderer>())];
        game._bubbleController = bubbles;
        game.Lumella = new GameObject("Lumella").AddComponent<SkeletonAnimation>();
        game.Fennick = new GameObject("Fennick").AddComponent<SkeletonAnimation>();
        game.Zorvan = new GameObject("Zorvan").AddComponent<SkeletonAnimation>();
        game.Parents = new GameObject[3];
        for (int g = 0; g < 3; g++)
        {
            var group = new GameObject("Group" + g);
            group.Transform.Position = game._startPositions[g]!.Position;
            var parent = group.AddComponent<FoodsParent>();
            for (int k = 0; k < lengths[g]; k++)
            {
                var food = Model<FoodsModel>($"Food{g}{k}", group.Transform);
                // Only the last food of the third group takes lastPn; the others carry their
                // group's index. With the default of 2 that food is correct as well, so one
                // argument switches a single bad number on.
                food.ParentNumber = g == 2 && k == lengths[g] - 1 ? lastPn : g;
                food.controller = game;
                food.Collider = food.GetComponent<Collider2D>();
                food.DefaultParent = group.Transform;
                food.SpriteRenderer = food.GameObject.AddComponent<SpriteRenderer>();
                food.Transform.LocalScale = Vector3.Zero;
                parent.Models.Add(food);
            }
            game.Parents[g] = group;
        }
        go.SetActive(true);
        H.Step();
        return game;
    }

    /// <summary>
    /// Each broken row differs from the first in one argument. Three groups and a win score of 9
    /// need 9 / 3 = 3 foods each, so 2, 2, 2 passes the equal length rule and fails only the win
    /// score rule. The numbers 3 and -1 lie just outside the valid range 0 to 2 on either side.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 3, 3 }, 9, 2, 1f, null)]
    [InlineData(new[] { 3, 3, 2 }, 9, 2, 1f, "all groups must hold as many")]
    [InlineData(new[] { 2, 2, 2 }, 9, 2, 1f, "win score 9 needs at least 3 in every group")]
    [InlineData(new[] { 3, 3, 3 }, 9, 3, 1f, "has ParentNumber 3")]
    [InlineData(new[] { 3, 3, 3 }, 9, -1, 1f, "has ParentNumber -1")]
    [InlineData(new[] { 3, 3, 3 }, 9, 2, 0f, "_scaleFromObject is (0, 0)")]
    public void Feeding_scene_data_that_breaks_a_rule_is_reported_when_the_game_starts(int[] lengths, int winScore, int lastPn, float scale, string? rule)
    {
        Feeding(lengths, winScore, lastPn, new Vector2(scale, scale));
        // Filtering on the controller's type and object name keeps warnings from other sources
        // from failing the clean row or satisfying a broken one.
        var warnings = _host.Engine.Log.Entries.Where(e => e.Kind == LogKind.Warning && e.Message.Contains("FoodsController on 'Controller'")).ToList();
        if (rule is null) Assert.Empty(warnings);
        else Assert.True(warnings.Any(e => e.Message.Contains(rule)), string.Join("\n", _host.Engine.Log.Entries.Select(e => e.Message)));
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// Groups of one with a win score of 3 satisfy the length rules, so the number 5 is the only
    /// fault. The food is put exactly on the third target at (5, 0), which shows that the position
    /// alone earns no score. The collider must be on afterwards, or the food could not be grabbed
    /// again.
    /// </summary>
    [Fact]
    public void A_food_with_no_kitten_is_not_judged_and_can_be_picked_up_again()
    {
        var game = Feeding([1, 1, 1], 3, lastPn: 5);
        H.StepSeconds(0.6);
        var stray = H.Engine.Scenes.FindAll<FoodsModel>().Single(m => m.ParentNumber == 5);
        stray.Transform.Position = new Vector3(5, 0, 0);
        game.DropObject(stray);
        Assert.Equal(0, game.currentScore);
        Assert.True(stray.Collider!.Enabled);
        Assert.True(_host.Logged(LogKind.Warning, "cannot judge the drop of 'Food20'"));
    }

    /// <summary>
    /// Items alternate between the two targets through i % 2, and they wait at x = -14 with their
    /// colliders off. The starts argument sets the number of start markers separately from the two
    /// targets, so passing 1 leaves one target without its marker.
    /// </summary>
    private SortingFoodController Sorting(int items, int winScore, int starts, float finalScale = 0.6f)
    {
        var game = InactiveGame<SortingFoodController, SortingModel>("Controller", winScore);
        var go = game.GameObject;
        game._bounds = new Vector2(2, 2.5f);
        game._startPositions = [.. Enumerable.Range(0, starts).Select(i => Marker("Arrival" + i, 0, -3))];
        game._targetPositions = [Marker("Fridge", -5, 1), Marker("Cupboard", 5, 1)];
        // The colour controllers are made from the target list in order, so index i refers to the
        // same target in both arrays.
        game._targetColorController = [.. game._targetPositions.Select(t => t!.GameObject.AddComponent<TargetColorController>())];
        var shelf = new GameObject("Items").Transform;
        for (int i = 0; i < items; i++)
        {
            var item = Model<SortingModel>("Item" + i, shelf);
            item.ParentNumber = i % 2;
            item.controller = game;
            item.Collider = item.GetComponent<Collider2D>();
            item.Collider!.Enabled = false;
            item.DefaultParent = shelf;
            item.CustomFinalScale = new Vector2(finalScale, finalScale);
            item.Transform.Position = new Vector3(-14, -3, 0);
            game._models.Add(item);
        }
        go.SetActive(true);
        H.Step();
        return game;
    }

    /// <summary>
    /// The win score row is one short, 9 items for 10 points, to pin the boundary; the first row
    /// shows that exactly 10 is enough.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 2, 0.6f, null)]
    [InlineData(9, 10, 2, 0.6f, "_models holds 9 foods; win score 10 needs at least as many")]
    [InlineData(10, 10, 1, 0.6f, "1 start markers")]
    [InlineData(10, 10, 2, 0f, "CustomFinalScale (0, 0)")]
    public void Sorting_scene_data_that_breaks_a_rule_is_reported_when_the_game_starts(int items, int winScore, int starts, float finalScale, string? rule)
    {
        Sorting(items, winScore, starts, finalScale);
        var warnings = _host.Engine.Log.Entries.Where(e => e.Kind == LogKind.Warning && e.Message.Contains("SortingFoodController on 'Controller'")).ToList();
        if (rule is null) Assert.Empty(warnings);
        else Assert.Contains(warnings, e => e.Message.Contains(rule));
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// Four items with a win score of 2 leave two over, so the win has something it could wrongly
    /// send out.
    /// </summary>
    [Fact]
    public void Sorting_wins_with_the_thing_that_reaches_the_win_score_and_shows_no_further_thing()
    {
        var game = Sorting(4, 2, 2);
        for (int i = 0; i < 2; i++)
        {
            // The wait runs just past the arrival time, so Current has landed before it is moved
            // and dropped.
            H.StepSeconds(SortingFoodController.ArriveDuration + 0.05);
            var item = game.Current!;
            item.Transform.Position = game._targetPositions[item.ParentNumber]!.Position;
            game.DropObject(item);
        }
        Assert.True(game.WinWindow!.ActiveSelf);
        Assert.Equal(2, game._models.Count);
        H.StepSeconds(1);
        // A further second gives a late arrival time to start; the leftovers still standing at x =
        // -14 prove that none did.
        Assert.All(game._models, m => Assert.Equal(-14f, m!.Transform.Position.X));
    }
}
