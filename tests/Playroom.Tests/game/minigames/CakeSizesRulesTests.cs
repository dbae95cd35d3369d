/*
 * Drives CakeController and SizeController on scenes assembled in memory, so timing, scores and
 * warnings can be checked with known layer counts and positions. The constructor prepares the
 * host, the camera and the sound system. Each test then calls Cake or Sizes, which fills a
 * controller while its object is inactive, activates it and steps one frame. From there a test
 * only lets time pass through H or raises drops on the controller directly, with no pointer input.
 */
using System.Numerics;
using Motorix;
using Motorix.Tweening;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>
/// The cake's and the sizes game's rules on small code-built scenes: the staged presentations, the
/// score rhythms and the scene-data warnings.
/// </summary>
public sealed class CakeSizesRulesTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene"));
    private HeadlessHost H => _host.Host;

    /// <summary>
    /// xUnit creates a new instance of the class for each fact and theory row, so every test starts
    /// with its own host and score. The camera and sound system are stepped once here, before a
    /// game is built.
    /// </summary>
    public CakeSizesRulesTests()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -30);
        cam.AddComponent<Camera>().OrthographicSize = 6;
        EngineObject.Instantiate(Resources.Load<GameObject>("templates/audio/sound_system")!);
        H.Step();
    }

    public void Dispose() => _host.Dispose();

    private static Transform Marker(string name, float x, float y)
    {
        var t = new GameObject(name).Transform;
        t.Position = new Vector3(x, y, 0);
        return t;
    }

    /// <summary>
    /// Builds one draggable piece. The parent is set before the position, so `at` is a world
    /// position whatever the parent. The collider starts disabled, so a piece that turns out
    /// pickable was unlocked by the game. The component T comes last, when the collider and the
    /// "Visual" child that callers look up by name already exist.
    /// </summary>
    private static T Model<T>(string name, Vector3 at, Transform parent) where T : Component, new()
    {
        var m = new GameObject(name);
        m.Transform.SetParent(parent);
        m.Transform.Position = at;
        var collider = m.AddComponent<CircleCollider2D>();
        collider.Radius = 0.5f;
        collider.Enabled = false;
        var visual = new GameObject("Visual");
        visual.Transform.SetParent(m.Transform, worldPositionStays: false);
        visual.AddComponent<SpriteRenderer>();
        var model = m.AddComponent<T>();
        return model;
    }

    /// <summary>
    /// A cake of <paramref name="grouped"/> layers in three groups above two bottom layers, stacked at
    /// x 0; its mats at y −4. Layers are listed top first.
    /// </summary>
    private CakeController Cake(int winScore, int grouped = 6, Action<CakeController>? breakIt = null)
    {
        var go = new GameObject("Cake");
        // The object stays inactive until all its fields are filled, so the controller starts on
        // complete data. Activating it earlier would start the cake with no layers.
        go.SetActive(false);
        var game = go.AddComponent<CakeController>();
        game.WinScoreFromGame = winScore;
        game.WinWindow = new GameObject("WinWindow");
        game.WinWindow.SetActive(false);
        game._bounds = new Vector2(0.9f, 0.5f);
        game._startPositions = [Marker("Mat0", -5, -4), Marker("Mat1", 0, -4), Marker("Mat2", 5, -4)];
        var root = Marker("CakeRoot", 0, 0);
        // All three targets are the same root, because the layers share one stack; what tells
        // their places apart is each layer's own CustomPlace.
        game._targetPositions = [root, root, root];
        var groups = Enumerable.Range(0, 3).Select(g =>
        {
            var t = Marker("Group" + g, -5 + 5 * g, -4);
            return t.GameObject.AddComponent<CakeParent>();
        }).ToArray();
        game.Parents = groups.Select(g => (GameObject?)g.GameObject).ToArray();
        var layersRoot = Marker("Layers", 0, 0);
        // With 6 grouped layers this makes 8, and with the start point the matching win score is
        // 9. With 0 only the two bottom layers remain.
        int count = grouped + 2;
        for (int i = 0; i < count; i++)
        {
            float y = 3 - 0.6f * i;
            // The last two indices are the bottom layers, which belong to no group. For 6 grouped
            // layers, index 4 gets ParentNumber 1 and sits in Group1, while index 7 gets 7 - 6 = 1
            // and sits under Layers.
            bool flies = i >= grouped;
            int pn = flies ? i - grouped : i % 3;
            var parent = flies ? layersRoot : groups[pn].Transform;
            var m = Model<CakeModel>("Layer" + i, new Vector3(0, y, 0.5f), parent);
            var place = new GameObject("Place" + i);
            place.Transform.SetParent(root);
            // The place keeps the layer's starting x and y, so a drop there puts the layer back
            // where it was in the stack.
            place.Transform.Position = new Vector3(0, y, 1);
            m.CustomPlace = place.AddComponent<SpriteRenderer>();
            m.CustomPlace.Enabled = false;
            m.CurrentSprite = m.Transform.Find("Visual")!.GetComponent<SpriteRenderer>();
            m.controller = game;
            m.Collider = m.GetComponent<Collider2D>();
            m.DefaultParent = parent;
            m.ParentNumber = pn;
            m.CustomScale = Vector2.One;
            game._models.Add(m);
            // Inserting at the front reverses the order: Group0 ends up as Layer3, Layer0. The
            // last entry of a group is therefore its uppermost layer, which the first-round test
            // relies on.
            if (!flies) groups[pn].Models.Insert(0, m);
        }
        // The damage is done before activation, so the controller already meets it when it starts.
        breakIt?.Invoke(game);
        go.SetActive(true);
        H.Step();
        return game;
    }

    /// <summary>
    /// Stands in for a finished drag: moves the layer, then raises the drop on the controller.
    /// Nothing here looks at the collider, so callers first wait until the cake has come apart.
    /// </summary>
    private static void Drop(CakeController game, CakeModel m, Vector3 at)
    {
        m.Transform.Position = at;
        game.RaiseDrop(m);
    }

    [Fact]
    public void The_cake_comes_apart_one_layer_every_interval_and_each_can_be_picked_up_only_once_it_has_left()
    {
        var game = Cake(9);
        var layers = game._models;
        var ready = new double?[layers.Count];
        // Cake has already stepped one frame, so the clock starts at one step and not at zero.
        double elapsed = HeadlessHost.DefaultStep; // the frame that started the cake
        // The 10 s limit ends the loop if a layer never unlocks; its entry then stays null and
        // reading its value below fails the test.
        while (ready.Any(r => r is null) && elapsed < 10)
        {
            H.Step();
            elapsed += HeadlessHost.DefaultStep;
            for (int i = 0; i < layers.Count; i++)
                if (ready[i] is null && layers[i].Collider!.Enabled) ready[i] = elapsed;
        }
        // Layers leave top first, one interval apart: layer 0 unlocks after LeaveDuration, layer 3
        // after three intervals plus LeaveDuration. The margin is wider upwards because readiness
        // is only seen on whole frames.
        for (int i = 0; i < layers.Count; i++)
            Assert.InRange(ready[i]!.Value, i * CakeController.LayerInterval + CakeController.LeaveDuration - 0.01, i * CakeController.LayerInterval + CakeController.LeaveDuration + 0.05);
        // The six grouped layers end hidden at scale zero, while the two bottom ones stay full
        // size, ready for the first drops.
        Assert.All(layers.Take(6), m => Assert.Equal(Vector3.Zero, m.Transform.LocalScale));
        Assert.All(layers.TakeLast(2), m => Assert.Equal(Vector3.One, m.Transform.LocalScale));
        Assert.All(layers, m => Assert.Equal(1f, m.CurrentSprite!.Color.A));
        Assert.All(layers, m => Assert.Equal(new Vector2(game.StartPositions[m.ParentNumber]!.Position.X, -4), new Vector2(m.Transform.Position.X, m.Transform.Position.Y)));
    }

    /// <summary>
    /// In both rows the drop takes the score from 1 to 2. With win score 1 that goes past the
    /// target and the window must stay shut; with 2 it lands exactly on it and the window opens.
    /// </summary>
    [Theory]
    [InlineData(1, false)]   // the start's point alone never wins: the check runs only after a drop
    [InlineData(2, true)]    // the first right drop makes two
    public void The_cake_starts_at_one_point(int winScore, bool firstDropWins)
    {
        var game = Cake(winScore);
        Assert.Equal(1, game.currentScore);
        Assert.False(game.WinWindow!.ActiveSelf);
        H.StepSeconds(5);
        var bottom = game._models[^1];
        Drop(game, bottom, bottom.CustomPlace!.Transform.Position);
        Assert.Equal(2, game.currentScore);
        Assert.Equal(firstDropWins, game.WinWindow.ActiveSelf);
    }

    [Fact]
    public void The_first_round_comes_after_the_two_bottom_layers_and_shows_the_last_of_each_group()
    {
        var game = Cake(9);
        H.StepSeconds(5);
        // Taken before the drops, because the round removes the shown layer from its group: two
        // models each now, one each afterwards.
        var lasts = game.Groups.Select(g => g!.Models[^1]).ToList();
        foreach (var m in game._models.TakeLast(2)) Drop(game, m, m.CustomPlace!.Transform.Position);
        Assert.Equal(3, game.currentScore);
        H.StepSeconds(MovementModelController<CakeController, CakeModel>.ShowDuration + 0.05);
        // CustomScale has only x and y, so a grown layer is expected at z scale 0.
        Assert.All(lasts, m => Assert.Equal(new Vector3(1, 1, 0), m.Transform.LocalScale));
        Assert.All(game.Groups, g => Assert.Single(g!.Models));
    }

    /// <summary>
    /// The first value selects the damage, the second is the text expected after the controller's
    /// name. The layer paths follow from index modulo 3: layers 0, 1 and 2 go to Group0, Group1 and
    /// Group2.
    /// </summary>
    public static TheoryData<string, string> BrokenCakes => new()
    {
        { "win score 8", "win score 8, but one start point and 8 placeable layers make 9" },
        { "two layers", "2 layers; the cake needs at least 3" },
        { "a layer pickable", "layer 'Group0/Layer0' can be picked up before the cake has come apart" },
        { "no grown size", "layer 'Group1/Layer1' has CustomScale (0, 0)" },
        { "no place", "layer 'Group2/Layer2' has no CustomPlace on the cake" },
    };

    [Theory]
    [MemberData(nameof(BrokenCakes))]
    public void Broken_cake_data_is_named_when_the_cake_starts(string what, string warning)
    {
        // The first two cases are broken through the arguments and match nothing in the switch;
        // the other three change one layer through the callback.
        Cake(what == "win score 8" ? 8 : what == "two layers" ? 1 : 9, what == "two layers" ? 0 : 6, game =>
        {
            switch (what)
            {
                case "a layer pickable": game._models[0].Collider!.Enabled = true; break;
                case "no grown size": game._models[1].CustomScale = Vector2.Zero; break;
                case "no place": game._models[2].CustomPlace = null; break;
            }
        });
        Assert.True(_host.Logged(LogKind.Warning, "CakeController on 'Cake': " + warning), $"no warning says: {warning}");
    }

    /// <summary>A sizes scene: <paramref name="sets"/> sets of the given sizes at the centre, five row markers at y −4, five boxes at y 3.</summary>
    private SizeController Sizes(int winScore, int[] sets, int rows = 5)
    {
        var go = new GameObject("Sizes");
        go.SetActive(false);
        var game = go.AddComponent<SizeController>();
        game.WinScoreFromGame = winScore;
        game.WinWindow = new GameObject("WinWindow");
        game.WinWindow.SetActive(false);
        game._bounds = new Vector2(0.7f, 0.8f);
        // `rows` sizes both marker arrays, so passing 4 leaves both one short of a set of five.
        game._startPositions = Enumerable.Range(0, rows).Select(i => (Transform?)Marker("Start" + i, -6 + 3 * i, -4)).ToArray();
        game._targetPositions = Enumerable.Range(0, rows).Select(i => (Transform?)Marker("Row" + i, -6 + 3 * i, -4)).ToArray();
        var boxes = Enumerable.Range(0, 5).Select(i => Marker("Box" + i, -6 + 3 * i, 3)).ToArray();
        for (int s = 0; s < sets.Length; s++)
        {
            var set = Marker("Set" + s, 0, 0).GameObject.AddComponent<SizeParent>();
            for (int i = 0; i < sets[s]; i++)
            {
                var m = Model<SizeModel>($"Piece{s}_{i}", new Vector3(-2 + i, 0, 0), set.Transform);
                m.CurrentSprite = m.Transform.Find("Visual")!.GetComponent<SpriteRenderer>();
                // Pieces start transparent, so an alpha near 1 later proves that the game has
                // presented them.
                m.CurrentSprite!.Color = new Color(1, 1, 1, 0);
                m.controller = game;
                m.Collider = m.GetComponent<Collider2D>();
                m.DefaultParent = set.Transform;
                m.ParentNumber = i;
                // Shifts each box by two columns: piece 0 belongs in box 2 and piece 4 in box 1,
                // so no piece's box is straight above its row marker.
                m.CustomPlace = boxes[(i + 2) % 5];
                set.Models.Add(m);
            }
            game._parentses.Add(set);
        }
        go.SetActive(true);
        H.Step();
        return game;
    }

    [Fact]
    public void A_set_pops_up_piece_by_piece_and_no_piece_can_be_picked_up_before_it_lies_in_the_row()
    {
        var game = Sizes(10, [5, 5]);
        var pieces = H.Engine.Scenes.FindAll<SizeModel>();
        float presentation = SizeController.PresentationLength(5);
        // Stops just before the presentation ends, when all five pieces are visible but still
        // locked; the 0.15 s step further down crosses the end.
        H.StepSeconds(presentation - 0.1);
        // Picks the presented set by its alpha, so the test does not depend on which of the two
        // sets comes first.
        var shown = pieces.Where(m => m.CurrentSprite!.Color.A > 0.99f).ToList();
        Assert.Equal(5, shown.Count);
        Assert.All(pieces, m => Assert.False(m.Collider!.Enabled));
        H.StepSeconds(0.15);
        Assert.All(shown, m => Assert.True(m.Collider!.Enabled));
        Assert.All(shown, m => Assert.Equal(game.TargetPositions[m.ParentNumber]!.Position, m.Transform.Position));
        Assert.Equal(5, _host.Host.Engine.Audio.Events.Count(e => e.Kind == Motorix.Audio.AudioEventKind.Started && e.ClipName.StartsWith("BubbleHit", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(10, 5, true, false)]   // five right drops short of the win: the next set comes
    [InlineData(10, 4, false, false)]
    [InlineData(5, 5, false, true)]    // the fifth wins: no further set
    public void Every_fifth_right_drop_brings_the_next_set(int winScore, int drops, bool nextSet, bool won)
    {
        var game = Sizes(winScore, [5, 5]);
        H.StepSeconds(SizeController.PresentationLength(5) + 0.1);
        // Only the presented set has enabled colliders. The list is built once, before the drops,
        // so pieces of a following set cannot slip into it.
        var set = H.Engine.Scenes.FindAll<SizeModel>().Where(m => m.Collider!.Enabled).ToList();
        foreach (var m in set.Take(drops))
        {
            m.Transform.Position = m.CustomPlace!.Position;
            game.RaiseDrop(m);
        }
        Assert.Equal(drops, game.currentScore);
        // Counts the sets still waiting: of two, the first left the list at the start, leaving 1,
        // and a second presentation leaves 0.
        Assert.Equal(nextSet ? 0 : 1, game._parentses.Count);
        Assert.Equal(won, game.WinWindow!.ActiveSelf);
    }

    /// <summary>
    /// Each row breaks one rule and keeps the others: 12 is no multiple of 5 though three sets are
    /// enough, and 15 needs 15 / 5 = 3 sets where only two exist.
    /// </summary>
    [Theory]
    [InlineData(12, new[] { 5, 5, 5 }, 5, "win score 12 is no multiple of 5")]
    [InlineData(15, new[] { 5, 5 }, 5, "2 sets cannot make win score 15; it needs 3")]
    [InlineData(10, new[] { 5, 4 }, 5, "holds 4 pieces; every set must hold exactly 5")]
    [InlineData(10, new[] { 5, 5 }, 4, "4 row markers and 4 start markers; each needs at least 5")]
    public void Broken_sizes_data_is_named_when_the_game_starts(int winScore, int[] sets, int rows, string warning)
    {
        Sizes(winScore, sets, rows);
        // The controller's name and the detail are looked up separately, because a text such as
        // "holds 4 pieces" is only a fragment from within a message.
        Assert.True(_host.Logged(LogKind.Warning, "SizeController on 'Sizes': "), "no warning names the controller");
        Assert.True(_host.Logged(LogKind.Warning, warning), $"no warning says: {warning}");
    }
}
