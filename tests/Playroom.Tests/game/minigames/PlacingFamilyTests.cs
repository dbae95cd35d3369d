/*
 * Checks the rules shared by the placing games: which drops count, when a new round comes, what a
 * wrong drop does, how groups are shuffled and which warnings a badly set up scene logs. Except in
 * the two shuffle tests, Build assembles groups, models and markers around an inactive controller,
 * then activates it and steps once, which brings up the first round. Shown and ShownOf then find
 * the models on show, and a test either judges a drop through DropAt, without a pointer, or drags
 * on the screen. Draws are forced after Build, or in its setup callback when activation itself
 * uses them up.
 */
using System.Numerics;
using Motorix;
using Playroom.Tests.game;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>
/// The smallest game that closes the generic controller over itself and its model, with nothing
/// overridden, so a test on it sees only the behaviour of the base class.
/// </summary>
public sealed class MarkerGame : MovementModelController<MarkerGame, MarkerThing> { }

public sealed class MarkerThing : MovementModel<MarkerGame, MarkerThing> { }

/// <summary>
/// Holds the models of one group still to be drawn; Build fills its list and the tests count what
/// is left in it.
/// </summary>
public sealed class MarkerGroup : MovementObjectParent<MarkerGame, MarkerThing> { }

/// <summary>
/// The variant in which each model carries its own place in CustomPlace, so it can be judged and
/// placed in a scene that has no target markers.
/// </summary>
public sealed class SpotGame : CustomPlaceController<SpotGame, SpotThing> { }

public sealed class SpotThing : CustomPlaceModel<SpotGame, SpotThing> { }

public sealed class SpotGroup : MovementObjectParent<SpotGame, SpotThing> { }

/// <summary>The placing family's rules on small code-built scenes: three groups waiting at the bottom, their targets at the top.</summary>
public sealed class PlacingFamilyTests : CodeSceneTest
{
    /// <summary>
    /// The largest offset from the target on each axis, to either side: a drop 0.75 off in x or 0.5
    /// off in y still counts.
    /// </summary>
    private static readonly Vector2 SnapWindow = new(0.75f, 0.5f);
    /// <summary>
    /// Sounds are needed because several tests tell a new round, a praise or a regret by the name
    /// of the sound that was played.
    /// </summary>
    public PlacingFamilyTests()
        : base(withSounds: true)
    {
    }

    /// <summary>
    /// A placing scene: <paramref name="perGroup"/> lists the models of each group; groups wait at
    /// y −3 and their targets are at y 3, at x −5, 0 and 5.
    /// </summary>
    private TGame Build<TGame, TModel, TGroup>(int winScore, int[] perGroup, bool targets = true, int starts = 3, Action<TGame>? setup = null)
        where TGame : MovementModelController<TGame, TModel>, new()
        where TModel : MovementModel<TGame, TModel>
        where TGroup : MovementObjectParent<TGame, TModel>, new()
    {
        // The controller stays inactive until everything is in place, because activation already
        // shuffles the groups, checks the scene and draws the first round.
        var game = InactiveGame<TGame, TModel>("Controller", winScore);
        var go = game.GameObject;
        game._bounds = SnapWindow;
        game._scaleFromObject = Vector2.One;
        // Marker k stands at x −5 + 5k, so the three are at −5, 0 and 5; the targets use the same
        // columns 6 higher.
        game._startPositions = Enumerable.Range(0, starts).Select(k => (Transform?)Marker("Start" + k, -5 + 5 * k, -3)).ToArray();
        // Without targets the array is empty rather than null, and a placed model then goes under
        // its own group.
        game._targetPositions = targets ? Enumerable.Range(0, 3).Select(k => (Transform?)Marker("Target" + k, -5 + 5 * k, 3)).ToArray() : [];
        game.Parents = new GameObject?[perGroup.Length];
        for (int g = 0; g < perGroup.Length; g++)
        {
            var groupGo = new GameObject("Group" + g);
            groupGo.Transform.Position = new Vector3(-5 + 5 * g, -3, 0);
            var group = groupGo.AddComponent<TGroup>();
            for (int i = 0; i < perGroup[g]; i++)
            {
                var m = new GameObject($"Thing{g}_{i}");
                // Keeping the local position puts the model exactly on its group, so it moves
                // along when the shuffle moves the group.
                m.Transform.SetParent(groupGo.Transform, worldPositionStays: false);
                // A model starts at scale zero and grows when its round comes; Shown relies on
                // this to tell the drawn models from the waiting ones.
                m.Transform.LocalScale = Vector3.Zero;
                var collider = m.AddComponent<CircleCollider2D>();
                collider.Radius = 0.8f;
                // TModel has no new() constraint, unlike TGroup, so the component is added by its
                // runtime type and cast back.
                var model = (TModel)m.AddComponent(typeof(TModel));
                model.controller = game;
                model.Collider = collider;
                model.DefaultParent = groupGo.Transform;
                model.Animator = m.AddComponent<Animator>();
                model.CustomZPosition = -0.5f;
                // The group number is also the index of the model's start and target marker, so a
                // number outside 0 to 2 names no marker here.
                model.ParentNumber = g;
                if (model is SpotThing spot)
                {
                    // The places of one group lie 1 apart: Spot1_0 is at x 0, Spot1_1 at x 1 and
                    // Spot1_2 at x 2, all at y 3.
                    spot.CustomPlace = Marker($"Spot{g}_{i}", -5 + 5 * g + i, 3);
                }
                group.Models.Add(model);
            }
            game.Parents[g] = groupGo;
        }
        // This is the last chance to break the scene or force draws before activation; a change
        // made later would miss the shuffle and the scene check.
        setup?.Invoke(game);
        go.SetActive(true);
        // One frame is enough for the first round to be drawn, though its models are still
        // growing; tests that need them at full size step on by themselves.
        H.Step();
        return game;
    }

    private MarkerGame Markers(int winScore, params int[] perGroup) => Build<MarkerGame, MarkerThing, MarkerGroup>(winScore, perGroup);

    /// <summary>
    /// The tween check catches a model that has just been drawn and is still at scale zero, so it
    /// can be found right after Build.
    /// </summary>
    private static List<TModel> Shown<TModel>() where TModel : Component =>
        Engine.Current.Scenes.FindAll<TModel>().Where(m => m.Transform.LocalScale.X > 0 || Motorix.Tweening.Tween.IsTweening(m.Transform)).ToList();

    /// <summary>Puts a model at a world point and lets go of it there (the judge sees only where it is).</summary>
    private static void DropAt<TGame, TModel>(TGame game, TModel m, Vector3 at)
        where TGame : MovementModelController<TGame, TModel>
        where TModel : MovementModel<TGame, TModel>
    {
        // The model is moved without a press, so nothing here goes through the pointer or needs
        // the model to be grown.
        m.Transform.Position = at;
        game.RaiseDrop(m);
    }

    /// <summary>
    /// Finds the one model of a group that can still be dropped. A placed model drops out through
    /// its disabled collider, as does one waiting to fly home, and Single fails the test if none or
    /// several remain.
    /// </summary>
    private MarkerThing ShownOf(int group) => Shown<MarkerThing>().Single(m => m.ParentNumber == group && m.Collider!.Enabled && m.Transform.Parent!.Name.StartsWith("Group"));

    [Theory]
    [InlineData(0.75f, 0f, 0f, true)]      // the horizontal border
    [InlineData(0f, -0.5f, 0f, true)]      // the vertical border
    [InlineData(-0.75f, 0.5f, 0f, true)]   // a corner
    [InlineData(0f, 0f, -7f, true)]        // z never counts
    [InlineData(0.8125f, 0f, 0f, false)]
    [InlineData(0f, 0.5625f, 0f, false)]
    public void A_drop_is_right_inside_the_snap_window_its_border_included(float dx, float dy, float dz, bool right)
    {
        // Group 0 is judged against the target at (−5, 3). The offsets in the rows are sums of
        // powers of two, so −5 + 0.75 is exactly −4.25 and the border rows test the border itself,
        // free of rounding.
        var game = Markers(9, 3, 3, 3);
        var m = ShownOf(0);
        DropAt(game, m, new Vector3(-5 + dx, 3 + dy, dz));
        Assert.Equal(right ? 1 : 0, game.currentScore);
        // The collider goes off after a right and a wrong drop alike; only a wrong one gets it
        // back later, once the model is home.
        Assert.False(m.Collider!.Enabled);
        if (right)
        {
            Assert.Same(game._targetPositions[0], m.Transform.Parent);
            // The model snaps to the target and loses its offset, z included: the −0.5 is its
            // CustomZPosition, even in the row dropped at z −7.
            Assert.Equal(new Vector3(-5, 3, -0.5f), m.Transform.Position);
        }
        else
        {
            // Left where it was let go, under its group, 3 nearer the camera.
            Assert.Same(game.Parents[0]!.Transform, m.Transform.Parent);
            Assert.Equal(dz - 3f, m.Transform.Position.Z, 4);
        }
    }

    [Fact]
    public void Without_target_markers_a_placed_model_goes_under_its_group()
    {
        var game = Build<SpotGame, SpotThing, SpotGroup>(9, [3, 3, 3], targets: false);
        var m = Shown<SpotThing>().First(s => s.ParentNumber == 1);
        // An offset of 0.5 by 0.25 lies inside the window but off the centre, so the position
        // check below proves the snap.
        DropAt(game, m, m.CustomPlace!.Position + new Vector3(0.5f, 0.25f, 0));
        Assert.Equal(1, game.currentScore);
        Assert.Same(m.DefaultParent, m.Transform.Parent);
        Assert.Equal(m.CustomPlace.Position + new Vector3(0, 0, -0.5f), m.Transform.Position);
        Assert.False(m.Collider!.Enabled);
        Assert.DoesNotContain(_host.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains("SpotGame"));
    }

    [Theory]
    [InlineData(6, 3, true)]   // three right drops short of the win: the next round comes at once
    [InlineData(3, 2, false)]  // the third right drop wins: no further round
    public void Every_third_right_drop_brings_a_round_unless_it_wins(int winScore, int perGroup, bool nextRound)
    {
        var game = Markers(winScore, perGroup, perGroup, perGroup);
        // Lets the first round finish growing, so that the tweens counted at the end can only
        // belong to a second round.
        H.StepSeconds(MovementModelController<MarkerGame, MarkerThing>.ShowDuration + 0.05);
        // The three are collected before any drop, because after the third one ShownOf would find
        // the models of the next round.
        var first = Enumerable.Range(0, 3).Select(ShownOf).ToList();
        for (int g = 0; g < 3; g++)
        {
            DropAt(game, first[g], game._targetPositions[g]!.Position);
            Assert.Equal(g + 1, game.currentScore);
        }
        Assert.Equal(!nextRound, game.WinWindow!.ActiveSelf);
        Assert.Equal(nextRound ? 2 : 1, PlayKit.PlayedCount(H, "BubbleEffectCreate"));
        // A model leaves its group's list when it is drawn, not when it is placed: after two
        // rounds 3 − 2 = 1 is left, and after the single round of the winning row 2 − 1 = 1.
        Assert.All(game.Groups, g => Assert.Equal(perGroup - (nextRound ? 2 : 1), g!.Models.Count));
        var growing = _host.Engine.Scenes.FindAll<MarkerThing>().Count(m => Motorix.Tweening.Tween.IsTweening(m.Transform));
        Assert.Equal(nextRound ? 3 : 0, growing);
    }

    [Theory]
    [InlineData(0, 0.99f, -1)]
    [InlineData(1, 0.99f, 0)]
    [InlineData(2, 0.99f, 0)]  // with two left the first is always chosen
    [InlineData(3, 0.99f, 1)]  // the last one never, while others are left
    [InlineData(3, 0f, 0)]
    public void The_round_is_drawn_from_the_first_group_leaving_out_its_last(int left, float draw, int expected)
    {
        // The first round has already taken one of the three models, so the list starts at 2 and
        // the loops trim or pad it to the wanted length. Padding repeats the model on show, which
        // is harmless as only the count matters.
        var game = Markers(9, 3, 3, 3);
        var models = game.Groups[0]!.Models;
        while (models.Count > left) models.RemoveAt(models.Count - 1);
        while (models.Count < left) models.Add(ShownOf(0));
        // With 3 left even a draw of 0.99 gives index 1, not 2, and an empty list gives −1.
        _host.Engine.Random.Force(draw);
        Assert.Equal(expected, game.GetRandomIteratorFromParent());
    }

    [Fact]
    public void A_model_cannot_be_picked_up_while_it_is_sad_and_can_once_it_is_home()
    {
        var game = Markers(9, 3, 3, 3);
        // Waits until the models have grown, so that the real pointer has a full-sized tap area to
        // hit.
        H.StepSeconds(0.6);
        var m = ShownOf(2);
        var from = PlayKit.ScreenOf(H, m.Transform.Position);
        // The point (0, 1) is 2 below the nearest target and far from group 2's own at (5, 3), so
        // the drop is surely wrong.
        var wrong = PlayKit.ScreenOf(H, new Vector3(0, 1, 0));
        H.Drag(from.X, from.Y, wrong.X, wrong.Y, 0.3);
        Assert.Equal(0, game.currentScore);
        Assert.False(m.Collider!.Enabled);
        var dropped = m.Transform.Position;
        // Stops 0.1 s short of the end of the pause: the model must not have moved yet, and a tap
        // on it must not pick it up.
        H.StepSeconds(MovementModelController<MarkerGame, MarkerThing>.SadPause - 0.1);
        Assert.Equal(dropped, m.Transform.Position);
        H.Tap(wrong.X, wrong.Y);
        Assert.False(m.IsHeld);
        // The rest of the pause, the whole flight and a small margin; only then is the collider
        // back on.
        H.StepSeconds(0.1 + MovementModelController<MarkerGame, MarkerThing>.ReturnFlight + 0.02);
        Assert.True(m.Collider.Enabled);
        // Home is where the group stands now, after the shuffle, not the start marker with the
        // same number.
        Assert.True(Vector3.Distance(game.Parents[2]!.Transform.Position, m.Transform.Position) < 1e-4f);
        var home = PlayKit.ScreenOf(H, m.Transform.Position);
        H.PointerDown(home.X, home.Y).Step();
        Assert.True(m.IsHeld);
        H.PointerUp(home.X, home.Y).Step();
    }

    [Theory]
    [InlineData(true, 0f, "good2")]   // one drop in ten praises: the draw of 1, then the second voice
    [InlineData(true, 0.5f, null)]
    [InlineData(false, 0f, "no3")]
    [InlineData(false, 0.95f, null)]
    public void Praise_and_regret_come_one_drop_in_ten_and_never_twice(bool right, float reactionDraw, string? voice)
    {
        var game = Markers(9, 3, 3, 3);
        var m = ShownOf(1);
        // The first forced draw decides whether there is a voice at all, the second picks one of
        // three: 0.5 gives the second praise and 0.99 the third regret.
        _host.Engine.Random.Force(reactionDraw, right ? 0.5f : 0.99f);
        DropAt(game, m, right ? game._targetPositions[1]!.Position : new Vector3(0, 0, 0));
        H.Step();
        var voices = new[] { "good1", "good2", "good3", "no1", "no2", "no3" }.Where(v => PlayKit.Played(H, v)).ToList();
        // Comparing the whole list, rather than looking for one name, also fails when a second
        // voice plays along.
        Assert.Equal(voice is null ? [] : new[] { voice }, voices);
        Assert.Equal(right ? 1 : 0, game.currentScore);
    }

    [Fact]
    public void A_right_drop_bursts_the_effect_at_the_model_with_the_model_scale()
    {
        var star = Resources.Load<GameObject>("templates/fx/star")!.GetComponent<ParticleEmitter>()!;
        var game = Build<MarkerGame, MarkerThing, MarkerGroup>(9, [3, 3, 3], setup: g => { g._particleForModel = star; g._zPositionMultipleForParticle = -8; });
        // At full size the scale comparison below means something; straight after Build the model
        // would still be near zero.
        H.StepSeconds(0.6);
        var m = ShownOf(0);
        DropAt(game, m, game._targetPositions[0]!.Position + new Vector3(0.25f, 0, 0));
        var burst = H.Find("StarBurst(Clone)");
        Assert.NotNull(burst);
        // The drop was 0.25 off, yet the burst is at x −5: the model snaps first and the effect
        // follows. Its z comes from the controller's setting of −8, not from the model's −0.5.
        Assert.Equal(new Vector3(-5, 3, -8), burst!.Transform.Position);
        Assert.Equal(m.Transform.LocalScale, burst.Transform.LocalScale);
    }

    [Fact]
    public void The_shuffle_puts_one_group_on_every_spot_and_tries_every_order()
    {
        var spots = new[] { Marker("S0", -5, -3), Marker("S1", 0, -3), Marker("S2", 5, -3) };
        // The groups start at y 9, away from the spots, so one the shuffle failed to move would
        // show up as index −1.
        var groups = new[] { Marker("G0", 0, 9), Marker("G1", 1, 9), Marker("G2", 2, 9) };
        var orders = new HashSet<string>();
        for (int seed = 0; seed < 60; seed++)
        {
            _host.Engine.Random.Reseed(seed);
            var sent = Randomizer.Shuffle(groups, spots);
            var at = groups.Select(g => Array.FindIndex(spots, s => s.Position == g.Position)).ToArray();
            // Every group on a spot, no two on one: nothing is stacked and no mat stays empty.
            Assert.Equal(new[] { 0, 1, 2 }, at.Order().ToArray());
            // The returned array gives the spot index of each group, in the order of the groups.
            Assert.Equal(at, sent);
            orders.Add(string.Join(",", at));
        }
        // Three groups can stand in 3 × 2 × 1 = 6 orders, and 60 seeds must bring up all of them.
        Assert.Equal(6, orders.Count);
    }

    [Fact]
    public void The_shuffle_leaves_missing_groups_and_spots_beyond_the_groups_alone()
    {
        var spots = new[] { Marker("S0", 0, 0), Marker("S1", 1, 0), Marker("S2", 2, 0) };
        var groups = new Transform?[] { Marker("G0", 0, 9), null };
        for (int seed = 0; seed < 12; seed++)
        {
            _host.Engine.Random.Reseed(seed);
            var sent = Randomizer.Shuffle(groups, spots);
            // A missing group keeps its entry in the result, marked −1, so the other indices still
            // match their groups.
            Assert.Equal(-1, sent[1]);
            Assert.Equal(spots[sent[0]].Position, groups[0]!.Position);
        }
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_wrong_drop_flies_home_to_the_spot_its_group_was_shuffled_to()
    {
        // Draws of 0 and 0 send group 0 to spot 1, group 1 to spot 2 and group 2 to spot 0.
        var game = Build<MarkerGame, MarkerThing, MarkerGroup>(9, [3, 3, 3], setup: _ => _host.Engine.Random.Force(0f, 0f));
        // The draws were forced in setup because activation does the shuffling; afterwards they
        // would have come too late.
        H.StepSeconds(0.6);
        var groupSpot = game.Parents[0]!.Transform.Position;
        // Guards the test itself: if group 0 had stayed on its own marker, flying to the marker
        // and flying to the group would look the same.
        Assert.NotEqual(game._startPositions[0]!.Position, groupSpot);
        var m = ShownOf(0);
        Assert.Equal(groupSpot, m.Transform.Position);
        DropAt(game, m, new Vector3(0, 1, 0));
        // Covers the sad pause and the flight home, with 0.05 s to spare.
        H.StepSeconds(1.05 + 0.3 + 0.05);
        Assert.True(m.Collider!.Enabled);
        Assert.True(Vector2.Distance(new Vector2(groupSpot.X, groupSpot.Y), new Vector2(m.Transform.Position.X, m.Transform.Position.Y)) < 1e-4f, $"home is {groupSpot}, it flew to {m.Transform.Position}");
        // No other model on show may share its column, which would mean it had landed on another
        // group's spot.
        Assert.All(Shown<MarkerThing>().Where(o => o != m), o => Assert.NotEqual(o.Transform.Position.X, m.Transform.Position.X));
    }

    /// <summary>
    /// Each row holds a label, the models per group, an optional change made before activation, and
    /// a part of the expected warning. The first two rows share one scene because it must give both
    /// warnings. The needed 3 models come from a win score of 9 spread over 3 groups.
    /// </summary>
    public static TheoryData<string, int[], Action<MarkerGame>?, string> BrokenScenes => new()
    {
        { "an empty first group", [0, 3, 3], null, "group 0 has no model" },
        { "an empty first group", [0, 3, 3], null, "holds 0 models; win score 9 needs at least 3" },
        { "short groups", [2, 2, 2], null, "holds 2 models; win score 9 needs at least 3" },
        { "unequal groups", [3, 4, 3], null, "holds 4 models and the first group 3" },
        { "two groups", [3, 3], null, "2 groups; a placing game needs exactly 3" },
        { "a missing start marker", [3, 3, 3], g => g._startPositions = g._startPositions[..2], "ParentNumber 2, which is no start marker" },
        { "a group number out of range", [3, 3, 3], g => g.Parents[1]!.GetComponent<MarkerGroup>()!.Models[0].ParentNumber = 5, "ParentNumber 5, which is no start marker" },
        { "no win window", [3, 3, 3], g => g.WinWindow = null, "no win window" },
        { "a win score of 0", [3, 3, 3], g => g.WinScoreFromGame = 0, "win score 0 can never be reached" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_broken_scene_names_the_controller_and_the_rule_and_never_fails_a_frame(string what, int[] perGroup, Action<MarkerGame>? breakIt, string warning)
    {
        // The label only tells the rows apart in the test report; the discard marks it as used.
        _ = what;
        var game = Build<MarkerGame, MarkerThing, MarkerGroup>(9, perGroup, setup: breakIt);
        H.StepSeconds(0.6);
        Assert.True(_host.Logged(LogKind.Warning, "MarkerGame on 'Controller'"), "no warning names the controller");
        Assert.True(_host.Logged(LogKind.Warning, warning), $"no warning says: {warning}");
        // Every thing that shows can still be dropped anywhere without failing the frame.
        foreach (var m in Shown<MarkerThing>().Where(m => m.Collider!.Enabled).ToList())
        {
            var at = PlayKit.ScreenOf(H, m.Transform.Position);
            // The number is capped at 2 because one row gives a model number 5, which would put
            // the drop point far to the right of the last target.
            var to = PlayKit.ScreenOf(H, new Vector3(-5 + 5 * Math.Min(m.ParentNumber, 2), 3, 0));
            H.Drag(at.X, at.Y, to.X, to.Y, 0.2);
        }
        // Leaves time for flights home and for what follows the drops, so an error raised later is
        // counted too.
        H.StepSeconds(2);
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_thing_whose_group_number_names_no_marker_is_reported_and_stays_where_it_is_let_go()
    {
        var game = Markers(9, 3, 3, 3);
        var m = ShownOf(1);
        // Changed only after ShownOf has found the model by its real number. The drop below lies
        // right on the target of group 1, so it scores nothing purely because number 7 has no
        // marker.
        m.ParentNumber = 7;
        DropAt(game, m, new Vector3(0, 3, 0));
        Assert.True(_host.Logged(LogKind.Warning, "cannot judge the drop of 'Thing1_"));
        Assert.Equal(0, game.currentScore);
        // An unjudged drop is neither right nor wrong: the model stays grabbable and is not pulled
        // 3 nearer the camera as after a wrong drop.
        Assert.True(m.Collider!.Enabled);
        Assert.Equal(new Vector3(0, 3, 0), m.Transform.Position);
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    [Theory]
    [InlineData(0f, false, true)]    // the one drop in ten: its own sound 0.45 s later, no praise
    [InlineData(0.5f, false, false)]
    [InlineData(0f, true, false)]    // the scene ends first: the timer goes with it
    public void A_tidied_thing_now_and_then_makes_its_own_sound_in_place_of_the_praise(float draw, bool leaveFirst, bool sounds)
    {
        // Which model a round draws is random, so all of them get the sound.
        var game = Build<CleaningController, CleaningModel, CleaningParent>(9, [3, 3, 3],
            setup: g => { foreach (var p in g.Parents) foreach (var m in p!.GetComponent<CleaningParent>()!.Models) m.Sound = SoundName.Rubber; });
        var thing = Shown<CleaningModel>().First(m => m.ParentNumber == 0 && m.Collider!.Enabled);
        _host.Engine.Random.Force(draw);
        DropAt(game, thing, game._targetPositions[0]!.Position);
        Assert.Equal(1, game.currentScore);
        // Stops just before the delay ends; the 0.1 s step further down then crosses it, so the
        // sound is pinned to a window of 0.1 s.
        H.StepSeconds(CleaningController.OwnSoundDelay - 0.05);
        Assert.False(PlayKit.Played(H, "Rubber"));
        if (leaveFirst) EngineObject.Destroy(game.GameObject);
        H.StepSeconds(0.1);
        Assert.Equal(sounds, PlayKit.Played(H, "Rubber"));
        Assert.DoesNotContain(new[] { "good1", "good2", "good3" }, v => PlayKit.Played(H, v));
        // No timer may be left over, whether it has run out, was never started or went with the
        // destroyed controller.
        Assert.Equal(0, _host.Engine.TimeProvider.TimerCount);
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_wrong_drop_in_the_tidying_game_reacts_as_in_every_placing_game()
    {
        var game = Build<CleaningController, CleaningModel, CleaningParent>(9, [3, 3, 3]);
        var thing = Shown<CleaningModel>().First(m => m.ParentNumber == 2 && m.Collider!.Enabled);
        // The first draw makes the game react and the second picks the first regret, the same
        // order of draws as in the plain placing game.
        _host.Engine.Random.Force(0f, 0f);
        DropAt(game, thing, new Vector3(0, 0, 0));
        H.Step();
        Assert.True(PlayKit.Played(H, "no1"));
        Assert.False(thing.Collider!.Enabled);
        H.StepSeconds(MovementModelController<CleaningController, CleaningModel>.SadPause + MovementModelController<CleaningController, CleaningModel>.ReturnFlight + 0.05);
        Assert.True(thing.Collider.Enabled);
    }

    [Fact]
    public void A_disabled_game_hears_no_drops_and_an_enabled_one_starts_from_zero()
    {
        var game = Markers(9, 3, 3, 3);
        DropAt(game, ShownOf(0), game._targetPositions[0]!.Position);
        Assert.Equal(1, game.currentScore);
        game.Enabled = false;
        // Disabling unhooks the drop listener, and enabling hooks it up again and resets the
        // score, so the point won before is gone.
        Assert.False(game.HasDropListeners);
        game.Enabled = true;
        Assert.Equal(0, game.currentScore);
        Assert.True(game.HasDropListeners);
    }
}
