/*
 * Runs three drag-and-drop controllers (party, room, window) on a headless engine whose clock
 * moves only when a test steps it. A builder per controller wires markers and models while the
 * controller object is inactive, lets a callback damage the setup, then activates the object and
 * steps one frame, so the controller starts on a finished scene. A test then waits out the
 * arrival, drops a model either through simulated pointer input or by placing it and calling
 * RaiseDrop, and reads back score, position, scale, sounds and log. xUnit makes a new instance for
 * each case, so the host is never shared between cases.
 */
using System.Numerics;
using Motorix;
using Motorix.Tweening;
using Playroom.Tests.game;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>
/// The party, room and window rules on small code-built scenes: things wait off to the right
/// (party, window) or hidden on the mat (room), arrive at (−5, −3), and belong at y 3.
/// </summary>
public sealed class OneAtATimeRulesTests : IDisposable
{
    private static readonly Vector3 Arrival = new(-5, -3, 0);
    private static readonly Vector3 Offstage = new(14, -3, 0);
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene"));
    private HeadlessHost H => _host.Host;

    /// <summary>
    /// Prepares the host before a scene is built: the camera goes in first, then the sound prefab,
    /// because many checks count played sounds. The closing step gives both a frame to start up
    /// before a builder adds its controller.
    /// </summary>
    public OneAtATimeRulesTests()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -30);
        cam.AddComponent<Camera>().OrthographicSize = 6;
        EngineObject.Instantiate(Resources.Load<GameObject>("templates/audio/sound_system")!);
        H.Step();
    }

    public void Dispose() => _host.Dispose();

    private static Transform Marker(string name, Vector3 at, Transform? parent = null)
    {
        var t = new GameObject(name).Transform;
        if (parent is not null) t.SetParent(parent, worldPositionStays: false);
        // Set after parenting, so the marker lands at this world position wherever its parent
        // stands.
        t.Position = at;
        return t;
    }

    /// <summary>
    /// Places 0, 1 and 2 fall at x −4, 0 and 4. The z of 1 matters to the exact checks: a party
    /// decoration ends at z 1, while room and window things end at 1 − 0.5 = 0.5.
    /// </summary>
    private static Vector3 PlaceOf(int k) => new(-4 + 4 * k, 3, 1);

    /// <summary>
    /// Returns the controller still inactive, and the caller has to activate it once models and
    /// markers are in place. The object name "Controller" is part of the contract, since the
    /// broken-scene test looks for it in the warnings.
    /// </summary>
    private static TGame Controller<TGame, TModel>(int winScore)
        where TGame : MovementModelController<TGame, TModel>, new()
        where TModel : MovementModel<TGame, TModel>
    {
        var go = new GameObject("Controller");
        go.SetActive(false);
        var game = go.AddComponent<TGame>();
        game.WinScoreFromGame = winScore;
        game.WinWindow = new GameObject("WinWindow");
        game.WinWindow.SetActive(false);
        game._bounds = new Vector2(0.9f, 0.9f);
        game._scaleFromObject = Vector2.One;
        return game;
    }

    /// <summary>
    /// Builds one draggable model. The parent is where it waits and defaultParent is the root it
    /// belongs to afterwards; they differ only in the room, where pieces wait under a group but
    /// belong under the furniture root. The number pn picks an entry of _targetPositions, so it
    /// must stay below that array's length.
    /// </summary>
    private static TModel Thing<TGame, TModel>(TGame game, string name, Transform parent, Transform defaultParent, int pn, Vector3 at, Vector3 scale)
        where TGame : MovementModelController<TGame, TModel>
        where TModel : MovementModel<TGame, TModel>, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        // A world position, so it has to follow the parenting: room pieces hang under a group that
        // is itself placed at the arrival spot.
        go.Transform.Position = at;
        go.Transform.LocalScale = scale;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = 0.8f;
        var m = go.AddComponent<TModel>();
        m.controller = game;
        m.Collider = collider;
        m.DefaultParent = defaultParent;
        m.Animator = go.AddComponent<Animator>();
        m.CustomZPosition = -0.5f;
        m.ParentNumber = pn;
        return m;
    }

    /// <summary>
    /// The starting state differs by game: off for the party, whose hint appears while its
    /// decoration is held, and on for the room, whose silhouette stays until its piece is placed.
    /// </summary>
    private static SpriteRenderer Hint(string name, Vector3 at, bool on)
    {
        var r = Marker(name, at).GameObject.AddComponent<SpriteRenderer>();
        r.Enabled = on;
        return r;
    }

    /// <summary>A party of <paramref name="count"/> decorations, each with its own place and the one arrival spot.</summary>
    private PartyController Party(int winScore, int count, Action<PartyController>? breakIt = null)
    {
        var game = Controller<PartyController, PartyModel>(winScore);
        var root = Marker("Decorations", Vector3.Zero);
        var arrival = Marker("Arrival", Arrival);
        // The same marker fills one slot per decoration, whereas the room and the window use a
        // single-entry array.
        game._startPositions = Enumerable.Repeat<Transform?>(arrival, count).ToArray();
        game._targetPositions = Enumerable.Range(0, count).Select(k => (Transform?)Marker("Place" + k, PlaceOf(k))).ToArray();
        for (int k = 0; k < count; k++)
        {
            var m = Thing<PartyController, PartyModel>(game, "Decoration" + k, root, root, k, Offstage, new Vector3(0.7f, 0.7f, 1));
            // CustomScale has no z, so a decoration put back to its waiting size ends at (0.7,
            // 0.7, 0) and not at the (0.7, 0.7, 1) it was built with. The drop test relies on that
            // difference.
            m.CustomScale = new Vector2(0.7f, 0.7f);
            m.SpritePlace = Hint("Hint" + k, PlaceOf(k), on: false);
            game._models.Add(m);
        }
        // Runs on a complete, valid scene just before activation, so a test can spoil one detail
        // and the controller meets it at start-up.
        breakIt?.Invoke(game);
        game.GameObject.SetActive(true);
        H.Step();
        return game;
    }

    /// <summary>A room with one group of <paramref name="count"/> pieces waiting hidden on the mat, each with its silhouette.</summary>
    private RoomController Room(int winScore, int count, int groups = 1, Action<RoomController>? breakIt = null)
    {
        var game = Controller<RoomController, RoomModel>(winScore);
        var furniture = Marker("Furniture", Vector3.Zero);
        game._startPositions = [Marker("Arrival", Arrival)];
        // One target marker serves the whole room, which is why the pieces get number 0. The spot
        // where a piece belongs comes from its own SpritePlace.
        game._targetPositions = [furniture];
        game.Parents = new GameObject?[groups];
        for (int g = 0; g < groups; g++)
        {
            var group = Marker("Pieces" + g, Arrival);
            var parent = group.GameObject.AddComponent<RoomObjectParent>();
            for (int k = 0; k < count; k++)
            {
                // Scale zero is what hides a waiting piece. It already stands on the arrival spot,
                // so tests recognise the piece on show by a scale above 0.01 and not by its
                // position.
                var m = Thing<RoomController, RoomModel>(game, $"Piece{g}_{k}", group, furniture, 0, Arrival, Vector3.Zero);
                m.CustomScale = new Vector2(0.5f, 0.5f);
                m.SpritePlace = Hint($"Silhouette{g}_{k}", PlaceOf(k), on: true);
                // Room pieces are listed in their group's RoomObjectParent, not in the
                // controller's _models as in the other two games.
                parent.Models.Add(m);
            }
            game.Parents[g] = group.GameObject;
        }
        breakIt?.Invoke(game);
        game.GameObject.SetActive(true);
        H.Step();
        return game;
    }

    /// <summary>A window of <paramref name="count"/> things waiting off to the right, locked, each with its place.</summary>
    private WindowController Window(int winScore, int count, Action<WindowController>? breakIt = null)
    {
        var game = Controller<WindowController, WindowModel>(winScore);
        var root = Marker("Things", Vector3.Zero);
        game._startPositions = [Marker("Arrival", Arrival)];
        game._targetPositions = Enumerable.Range(0, count).Select(k => (Transform?)Marker("Place" + k, PlaceOf(k))).ToArray();
        for (int k = 0; k < count; k++)
        {
            var m = Thing<WindowController, WindowModel>(game, "Thing" + k, root, root, k, Offstage, Vector3.One);
            // A window thing must start locked and becomes pickable on arrival. The party is the
            // other way round: there a collider that starts off is reported as a broken scene.
            m.Collider!.Enabled = false;
            // The same marker as the entry at index k of the target array, so the thing's number
            // and its CustomTarget agree.
            m.CustomTarget = game._targetPositions[k];
            game._models.Add(m);
        }
        breakIt?.Invoke(game);
        game.GameObject.SetActive(true);
        H.Step();
        return game;
    }

    /// <summary>
    /// Leaves z out and allows a thousandth of a unit, for checks on where a flight ended. Where
    /// depth or an exact snap matters, the tests compare whole vectors instead.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) < 1e-3f;

    /// <summary>Picks a model up where it shows, carries it to a world point and lets go there, through screen points.</summary>
    private void Carry(Component m, Vector3 to, bool checkHeld = true, Action? whileHeld = null)
    {
        // Both screen points are fixed before the press, so a model still in flight is grabbed
        // where it is at this moment.
        var from = PlayKit.ScreenOf(H, m.Transform.Position);
        var at = PlayKit.ScreenOf(H, to);
        H.PointerDown(from.X, from.Y).Step();
        // Ten moves of a tenth of the way each, with a frame after every one. At i = 10 the
        // pointer is exactly on the goal, so the callback sees the model held there and the
        // release adds no jump. The divisor must stay a float, as integer division would give 0
        // until the last move.
        for (int i = 1; i <= 10; i++)
        {
            var p = Vector2.Lerp(from, at, i / 10f);
            H.PointerMove(p.X, p.Y).Step();
        }
        whileHeld?.Invoke();
        H.PointerUp(at.X, at.Y).Step();
    }

    /// <summary>
    /// Finds the decoration now on offer: it has left the waiting list, is pickable and still hangs
    /// under the root. Single throws on none or on several, so each call also checks that just one
    /// is on offer; decorations already placed must fail the collider or the parent condition.
    /// </summary>
    private static PartyModel Arrived(PartyController game) =>
        Engine.Current.Scenes.FindAll<PartyModel>().Single(m => !game._models.Contains(m) && m.Collider!.Enabled && m.Transform.Parent!.Name == "Decorations");

    public static TheoryData<string, bool, int> PartyDrops => new()
    {
        // where the decoration is let go, right, score
        { "on the spot", false, 0 },
        { "on another's place", false, 0 },
        { "on its place", true, 1 },
    };

    [Theory]
    [MemberData(nameof(PartyDrops))]
    public void The_party_hint_shows_only_while_the_decoration_is_held(string where, bool right, int score)
    {
        var game = Party(3, 3);
        // Long enough for the arrival flight to finish, so the drag starts from the arrival spot.
        H.StepSeconds(0.6);
        var m = Arrived(game);
        Assert.False(m.SpritePlace!.Enabled);
        // Goals are worked out from whichever decoration came, so the test does not depend on the
        // order of arrival. For number 2, another's place is (2 + 1) % 3 = 0, at x −4. Letting go
        // on the arrival spot counts as a wrong drop too.
        var to = where switch
        {
            "on the spot" => Arrival,
            "on another's place" => PlaceOf((m.ParentNumber + 1) % 3),
            _ => PlaceOf(m.ParentNumber),
        };
        Carry(m, to, whileHeld: () =>
        {
            Assert.True(m.SpritePlace.Enabled, "no hint while held");
            Assert.Equal(Vector3.One, m.Transform.LocalScale);
        });
        Assert.False(m.SpritePlace.Enabled, "the hint outlived the drop");
        Assert.Equal(score, game.currentScore);
        if (right)
        {
            Assert.Equal(PlaceOf(m.ParentNumber), m.Transform.Position);
            return;
        }
        // Sad at its waiting size, then home at its waiting size after 1.05 + 0.3 s, pickable again.
        Assert.Equal(new Vector3(0.7f, 0.7f, 0f), m.Transform.LocalScale);
        // Locked from the drop until it is home, so it cannot be grabbed during the sad pause or
        // the flight. The wait below is 1.05 + 0.3 + 0.05 = 1.4 s, and the collider must be on
        // again by then.
        Assert.False(m.Collider!.Enabled);
        H.StepSeconds(MovementModelController<PartyController, PartyModel>.SadPause + MovementModelController<PartyController, PartyModel>.ReturnFlight + 0.05);
        Assert.True(Near(Arrival, m.Transform.Position));
        Assert.Equal(new Vector3(0.7f, 0.7f, 0f), m.Transform.LocalScale);
        Assert.True(m.Collider.Enabled);
        Assert.False(m.SpritePlace.Enabled);
    }

    [Theory]
    [InlineData(0.5f, 1)]    // no extra draw: the one sigh every wrong drop gets
    [InlineData(0f, 2)]      // one drop in ten: two at once
    public void A_wrong_party_drop_always_sighs_and_now_and_then_twice(float draw, int sighs)
    {
        var game = Party(3, 3);
        H.StepSeconds(0.6);
        var m = Arrived(game);
        // Forced only after the arrival, so that the value goes to the drop and is not used up by
        // draws made while the scene starts.
        _host.Engine.Random.Force(draw);
        m.Transform.Position = Arrival;
        game.RaiseDrop(m);
        H.Step();
        // Adds up the three variants, because which of them is played is left open; only the
        // number of sighs is checked.
        Assert.Equal(sighs, new[] { "no1", "no2", "no3" }.Sum(v => PlayKit.PlayedCount(H, v)));
    }

    [Theory]
    [InlineData(2, false)]  // the win score reached with a decoration left: none comes
    [InlineData(3, true)]   // short of it: the next comes at once
    public void A_right_party_drop_brings_the_next_decoration_at_once_unless_it_wins(int winScore, bool next)
    {
        // With a win score of 2, two drops win and 3 − 2 = 1 decoration stays in the list. With 3,
        // the next one has been taken out as well, leaving 3 − 2 − 1 = 0.
        const int count = 3, drops = 2;
        var game = Party(winScore, count);
        for (int n = 0; n < drops; n++)
        {
            // Lets the decoration sent by the previous drop, or by the start, finish its flight
            // before it is placed.
            H.StepSeconds(0.6);
            var m = Arrived(game);
            m.Transform.Position = PlaceOf(m.ParentNumber);
            game.RaiseDrop(m);
        }
        // No frame is stepped after the last RaiseDrop, so the win window or the next launch has
        // to happen inside that call.
        Assert.Equal(!next, game.WinWindow!.ActiveSelf);
        Assert.Equal(count - drops - (next ? 1 : 0), game._models.Count);
        // Counting running tweens finds the newcomer, and also requires that the placed
        // decorations have none left.
        Assert.Equal(next ? 1 : 0, _host.Engine.Scenes.FindAll<PartyModel>().Count(m => Tween.IsTweening(m.Transform)));
    }

    [Fact]
    public void A_decoration_grabbed_on_its_way_in_stays_under_the_finger()
    {
        var game = Party(3, 3);
        // Stops in mid-flight, since a decoration can be picked up before it arrives. The tween
        // search below depends on the flight still running.
        H.StepSeconds(0.2);
        var m = _host.Engine.Scenes.FindAll<PartyModel>().Single(o => Tween.IsTweening(o.Transform));
        var to = PlaceOf(m.ParentNumber);
        Carry(m, to);
        Assert.Equal(1, game.currentScore);
        // An arrival tween that outlived the grab would pull the decoration off its place during
        // this time, so the exact position is checked only afterwards.
        H.StepSeconds(0.2);
        Assert.Equal(to, m.Transform.Position);
    }

    public static TheoryData<string, bool, float> RoomDrops => new()
    {
        { "on its silhouette", true, 1f },
        { "on another's silhouette", false, 0.5f },
        { "on the floor", false, 0.5f },
    };

    [Theory]
    [MemberData(nameof(RoomDrops))]
    public void A_placed_piece_takes_its_silhouette_away_and_a_wrong_one_flies_home_leaving_it(string where, bool right, float size)
    {
        var game = Room(3, 3);
        H.StepSeconds(0.6);
        var m = _host.Engine.Scenes.FindAll<RoomModel>().Single(o => o.Transform.LocalScale.X > 0.01f);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), m.Transform.LocalScale);
        var own = m.SpritePlace!.Transform.Position;
        // Another's silhouette must never be its own: a piece from x −4 goes to place 2, and
        // pieces from x 0 or 4 go to place 0. The floor point shares x 4 with place 2 but lies 7
        // units below it.
        var to = where switch
        {
            "on its silhouette" => own,
            "on another's silhouette" => own.X < 0 ? PlaceOf(2) : PlaceOf(0),
            _ => new Vector3(4, -4, 0),
        };
        Carry(m, to, whileHeld: () => Assert.Equal(Vector3.One, m.Transform.LocalScale));
        Assert.Equal(right ? 1 : 0, game.currentScore);
        Assert.Equal(!right, m.SpritePlace.Enabled);
        if (!right)
        {
            // Still where it was let go, at full size, until the sad pause ends; home at 1.35 s.
            H.StepSeconds(MovementModelController<RoomController, RoomModel>.SadPause - 0.05);
            Assert.True(Near(to, m.Transform.Position));
            // Together with the wait above this makes 1.0 + 0.37 = 1.37 s, just past the 1.35 s
            // the pause and the flight take.
            H.StepSeconds(0.05 + MovementModelController<RoomController, RoomModel>.ReturnFlight + 0.02);
            Assert.True(Near(Arrival, m.Transform.Position));
            Assert.True(m.Collider!.Enabled);
        }
        else
        {
            // The silhouette's own spot with CustomZPosition added to its depth: 1 − 0.5 = 0.5.
            Assert.Equal(own + new Vector3(0, 0, -0.5f), m.Transform.Position);
        }
        // A placed piece keeps the full scale it had in the hand, z included. One that went home
        // is back at its two-component waiting size, hence z 0.
        Assert.Equal(new Vector3(size, size, right ? 1f : 0f), m.Transform.LocalScale);
        // A wrong drop never touches another piece's silhouette either.
        Assert.Equal(right ? 2 : 3, _host.Engine.Scenes.FindAll<RoomModel>().Count(o => o.SpritePlace!.Enabled));
    }

    [Fact]
    public void Each_right_room_drop_shows_the_next_piece_with_no_shuffle()
    {
        // Two points win while three pieces exist, so one is left over to show that nothing comes
        // after the win.
        var game = Room(2, 3);
        H.StepSeconds(0.6);
        var first = _host.Engine.Scenes.FindAll<RoomModel>().Single(o => o.Transform.LocalScale.X > 0.01f);
        first.Transform.Position = first.SpritePlace!.Transform.Position;
        game.RaiseDrop(first);
        H.StepSeconds(0.6);
        var second = _host.Engine.Scenes.FindAll<RoomModel>().Single(o => o != first && o.Transform.LocalScale.X > 0.01f);
        // The sound counts the pieces shown: one at the start and one after the first drop. It
        // must still be 2 after the winning drop.
        Assert.Equal(2, PlayKit.PlayedCount(H, "BubbleEffectCreate"));
        second.Transform.Position = second.SpritePlace!.Transform.Position;
        game.RaiseDrop(second);
        H.StepSeconds(0.6);
        Assert.True(game.WinWindow!.ActiveSelf);
        // A piece leaves its group's list when it is shown, so 3 − 2 = 1 remains.
        Assert.Single(game.Groups[0]!.Models);
        Assert.Equal(2, PlayKit.PlayedCount(H, "BubbleEffectCreate"));
        Assert.DoesNotContain(_host.Engine.Log.Entries, e => e.Message.Contains("Current Score is"));
    }

    [Theory]
    [InlineData(3, true)]    // short of the win: the next thing 0.5 s later
    [InlineData(1, false)]   // the win: none, ever
    public void The_next_window_thing_flies_in_half_a_second_after_a_right_drop_and_none_after_the_win(int winScore, bool next)
    {
        var game = Window(winScore, 3);
        // The builder has stepped one frame, so the first thing is already on its way and is the
        // only one with a running tween.
        var first = _host.Engine.Scenes.FindAll<WindowModel>().Single(o => Tween.IsTweening(o.Transform));
        Assert.False(first.Collider!.Enabled, "pickable while it flies in");
        H.StepSeconds(0.55);
        Assert.True(first.Collider.Enabled);
        Assert.True(Near(Arrival, first.Transform.Position));
        Carry(first, first.CustomTarget!.Position);
        Assert.Equal(1, game.currentScore);
        Assert.Equal(first.CustomTarget.Position + new Vector3(0, 0, -0.5f), first.Transform.Position);
        // Stops just short of the delay: the only launch so far is the first, and two of the three
        // things still wait. The next 0.15 s crosses the delay, which must bring one more launch,
        // or none after the win.
        H.StepSeconds(WindowController.NextDelay - 0.1);
        Assert.Equal(1, PlayKit.PlayedCount(H, "WhooshFast"));
        Assert.Equal(2, game._models.Count);
        H.StepSeconds(0.15);
        Assert.Equal(next ? 2 : 1, PlayKit.PlayedCount(H, "WhooshFast"));
        Assert.Equal(next ? 1 : 2, game._models.Count);
        // A long extra wait catches a late or repeated launch: the next thing must wait for a drop
        // of its own.
        H.StepSeconds(2);
        Assert.Equal(next ? 2 : 1, PlayKit.PlayedCount(H, "WhooshFast"));
    }

    [Fact]
    public void The_window_timer_goes_with_its_scene_and_survives_killed_tweens()
    {
        var game = Window(3, 3);
        H.StepSeconds(0.55);
        var first = _host.Engine.Scenes.FindAll<WindowModel>().Single(o => o.Collider!.Enabled);
        first.Transform.Position = first.CustomTarget!.Position;
        game.RaiseDrop(first);
        // Killing tweens between the drop and the next launch shows that the delay does not run on
        // one; the second whoosh must still come.
        Tween.KillAll();
        H.StepSeconds(0.6);
        Assert.Equal(2, PlayKit.PlayedCount(H, "WhooshFast"));
        var second = _host.Engine.Scenes.FindAll<WindowModel>().Single(o => Tween.IsTweening(o.Transform));
        H.StepSeconds(0.55);
        second.Transform.Position = second.CustomTarget!.Position;
        game.RaiseDrop(second);
        // Destroyed while the delay after the second drop is pending. That timer has to go with
        // the controller: no third whoosh, no timer left on the engine and no error from a late
        // callback.
        EngineObject.Destroy(game.GameObject);
        H.StepSeconds(0.6);
        Assert.Equal(2, PlayKit.PlayedCount(H, "WhooshFast"));
        Assert.Equal(0, _host.Engine.TimeProvider.TimerCount);
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// Each row holds a label, a builder call that spoils one rule, and a piece of the expected
    /// warning. The builders are instance methods that need the running test's host, while theory
    /// data is static, so a row carries a function that takes the test instance.
    /// </summary>
    public static TheoryData<string, Func<OneAtATimeRulesTests, Component>, string> BrokenScenes => new()
    {
        { "party: too few decorations", t => t.Party(6, 3), "_models holds 3 things; win score 6 needs at least 6" },
        { "party: a locked decoration", t => t.Party(3, 3, g => g._models[1]!.Collider!.Enabled = false), "starts with its collider off" },
        { "party: no waiting size", t => t.Party(3, 3, g => g._models[0]!.CustomScale = Vector2.Zero), "has CustomScale (0, 0)" },
        { "party: a moved home root", t => t.Party(3, 3, g => g._models[2]!.DefaultParent!.Position = new Vector3(1, 0, 0)), "not a plain root at the world origin" },
        { "party: too few places", t => t.Party(3, 3, g => g._targetPositions = g._targetPositions[..2]), "ParentNumber 2, which is no target marker" },
        { "party: no hint", t => t.Party(3, 3, g => g._models[0]!.SpritePlace = null), "has no SpritePlace hint" },
        { "party: a win score of 0", t => t.Party(0, 3), "win score 0 can never be reached" },
        { "room: too few pieces", t => t.Room(6, 3), "holds 3 things; win score 6 needs at least 6" },
        { "room: two groups", t => t.Room(3, 3, groups: 2), "2 groups; the room needs exactly 1" },
        { "room: pieces fly home under the group", t => t.Room(3, 3, breakIt: g => { foreach (var m in g.Parents[0]!.GetComponent<RoomObjectParent>()!.Models) m.DefaultParent = g.Parents[0]!.Transform; }), "not a plain root at the world origin" },
        { "room: no silhouette", t => t.Room(3, 3, breakIt: g => g.Parents[0]!.GetComponent<RoomObjectParent>()!.Models[2].SpritePlace = null), "has no SpritePlace silhouette" },
        { "window: too few things", t => t.Window(6, 3), "_models holds 3 things; win score 6 needs at least 6" },
        { "window: a thing pickable before it arrives", t => t.Window(3, 3, g => g._models[0]!.Collider!.Enabled = true), "starts with its collider on" },
        { "window: no place", t => t.Window(3, 3, g => g._models[1]!.CustomTarget = null), "has no CustomTarget" },
        { "window: no arrival spot", t => t.Window(3, 3, g => g._startPositions = []), "has no arrival spot" },
        { "window: no win window", t => t.Window(3, 3, g => g.WinWindow = null), "no win window" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_broken_scene_names_the_controller_the_object_and_the_rule_and_never_fails_a_frame(string what, Func<OneAtATimeRulesTests, Component> build, string rule)
    {
        // The label only tells the cases apart in the results; the discard counts as a use of the
        // parameter.
        _ = what;
        // The builder already steps the frame in which the controller starts, so the warnings can
        // be checked straight away.
        var game = build(this);
        Assert.True(_host.Logged(LogKind.Warning, $"{game.GetType().Name} on 'Controller'"), "no warning names the controller");
        Assert.True(_host.Logged(LogKind.Warning, rule), $"no warning says: {rule}");
        // Play on: every thing that can be picked up is dragged to every place, without an error.
        for (int round = 0; round < 4; round++)
        {
            H.StepSeconds(0.6);
            // The list is copied before dragging, because each drop can switch colliders on or
            // off. Over the four rounds the goals are places 0, 1, 2 and 0 again.
            foreach (var m in _host.Engine.Scenes.FindAll<Collider2D>().Where(c => c.Enabled && c.GameObject.Name != "Main Camera").ToList())
                Carry(m, PlaceOf(round % 3));
            // Outlasts both the 1.35 s return of a wrong drop and the half-second delay before the
            // next window thing.
            H.StepSeconds(1.5);
        }
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }
}
