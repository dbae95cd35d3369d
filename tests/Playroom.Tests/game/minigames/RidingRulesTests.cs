/*
 * Checks the start-up warnings and the let-off rules of the car and train rides on a ride built in
 * code. The constructor sets up a camera and the sound system, then Build makes a controller with
 * four riders and their markers, lets the test spoil the data through a callback, and only then
 * activates the ride and steps one frame. Tests read the warnings from the host's log, or call the
 * controller directly and look at which riders' colliders are enabled. The host belongs to the
 * test instance and is disposed with it.
 */
using System.Numerics;
using Motorix;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>
/// The rules that keep a ride winnable, on a small code-built ride: four characters waiting at the
/// left, their seats in the middle, their destinations at the right.
/// </summary>
public sealed class RidingRulesTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene"));
    private HeadlessHost H => _host.Host;

    /// <summary>
    /// Sets up what each ride here shares: a main camera and the sound system. The step lets both
    /// start before a test builds its ride.
    /// </summary>
    public RidingRulesTests()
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
    /// Builds a ride that keeps the rules as long as winScore does, and returns it after its first
    /// frame. breakIt runs after all fields are set and before activation, so the controller's
    /// start sees the spoiled data.
    /// </summary>
    private TGame Build<TGame, TModel>(int winScore, Action<TGame, TModel[]>? breakIt = null)
        where TGame : RidingController<TGame, TModel>, new()
        where TModel : RidingModel<TGame, TModel>
    {
        var go = new GameObject("Ride");
        go.SetActive(false);
        var game = go.AddComponent<TGame>();
        game.WinScoreFromGame = winScore;
        game.WinWindow = new GameObject("WinWindow");
        game.WinWindow.SetActive(false);
        game._bounds = new Vector2(0.9f, 0.9f);
        game._bg = new GameObject("Background").AddComponent<Animator>();
        var root = new GameObject("Riders").Transform;
        var riders = new TModel[4];
        // Rider i waits at height -3 + 2i, so the four stand at -3, -1, 1 and 3, each exactly on
        // its own Wait marker; the seats lie on one line at x from -1.5 to 1.5.
        for (int i = 0; i < riders.Length; i++)
        {
            var m = new GameObject("Rider" + i);
            m.Transform.Position = new Vector3(-6, -3 + 2 * i, 0);
            m.Transform.SetParent(root);
            var collider = m.AddComponent<CircleCollider2D>();
            collider.Radius = 0.6f;
            var model = (TModel)m.AddComponent(typeof(TModel));
            model.controller = game;
            model.Collider = collider;
            model.DefaultParent = root;
            model.ParentNumber = i;
            model.CustomScale = new Vector2(0.8f, 0.8f);
            model.StartPosition = Marker("Wait" + i, -6, -3 + 2 * i);
            model.PlacePosition = Marker("Seat" + i, -1.5f + i, 0);
            model.FinalPosition = Marker("Home" + i, 6, -3 + 2 * i);
            // Two lines, one for each placement: first on the seat, then at the destination.
            model.Sounds = [SoundName.LumellaPrivet, SoundName.LumellaJoy];
            riders[i] = model;
        }
        // The cast goes through object because the compiler allows no direct cast from TModel to a
        // concrete model. The new array holds the same riders in ParentNumber order, so emptying
        // an entry leaves the rider itself in place.
        if (game is RideController car) car._charactersInBoat = riders.Select(r => (RideModel?)(object)r).ToArray();
        if (game is RideTrainController train)
        {
            train._charactersInTrain = riders.Select(r => (RideTrainModel?)(object)r).ToArray();
            // Two lamps per stop, so ten are enough for the five stops of win score 7.
            train._lights = Enumerable.Range(0, 10).Select(k => (GameObject?)new GameObject("Lamp" + k)).ToArray();
        }
        breakIt?.Invoke(game, riders);
        go.SetActive(true);
        H.Step();
        return game;
    }

    /// <summary>
    /// The first string picks the damage in the test below, so it must match a case there letter
    /// for letter; "win score 8" has no case because it is handled by the argument to Build.
    /// </summary>
    public static TheoryData<string, string> BrokenRides => new()
    {
        { "win score 8", "win score 8 with 4 characters can get stuck; it must be at most 7" },
        { "a character locked", "character 'Riders/Rider2' cannot be picked up at the start" },
        { "one voice line", "character 'Riders/Rider1' has 1 voice lines; it needs one per placement (2)" },
        { "an empty seat", "character 3 is missing" },
        { "out of order", "character 'Riders/Rider0' is entry 0 but has ParentNumber 1" },
        { "no destination", "character 'Riders/Rider0' has no FinalPosition to get off at" },
    };

    [Theory]
    [MemberData(nameof(BrokenRides))]
    public void Broken_ride_data_is_named_when_the_car_starts(string what, string warning)
    {
        // Win score 7 is the highest that the rule allows for four riders, so the other cases
        // break nothing but their own detail.
        Build<RideController, RideModel>(what == "win score 8" ? 8 : 7, (game, riders) =>
        {
            switch (what)
            {
                case "a character locked": riders[2].Collider!.Enabled = false; break;
                case "one voice line": riders[1].Sounds = [SoundName.FennickPrivet]; break;
                case "an empty seat": game._charactersInBoat[3] = null; break;
                // Only the numbers are swapped; the list keeps its order, so entry 0 now carries
                // number 1.
                case "out of order": (riders[0].ParentNumber, riders[1].ParentNumber) = (1, 0); break;
                case "no destination": riders[0].FinalPosition = null; break;
            }
        });
        // Just the part before the semicolon is compared, here the finding without the advice, so
        // a change to the advice does not fail the test.
        Assert.True(_host.Logged(LogKind.Warning, "RideController on 'Ride': " + warning.Split(';')[0]), $"no warning says: {warning}");
    }

    [Fact]
    public void A_sound_ride_starts_without_a_warning()
    {
        Build<RideController, RideModel>(7);
        Build<RideTrainController, RideTrainModel>(7);
        Assert.DoesNotContain(_host.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains("Ride"));
    }

    [Theory]
    [InlineData(7, 8, true)]   // five stops need ten lamps
    [InlineData(4, 4, false)]  // two stops, four lamps
    [InlineData(4, 3, true)]
    public void The_train_needs_two_lamps_per_stop(int winScore, int lamps, bool warned)
    {
        // Keeps the first lamps of the ten that Build made; a count above 10 would throw here
        // instead of testing the rule.
        Build<RideTrainController, RideTrainModel>(winScore, (game, _) => game._lights = game._lights[..lamps]);
        Assert.Equal(warned, _host.Logged(LogKind.Warning, $"RideTrainController on 'Ride': {lamps} signal lamps"));
    }

    [Fact]
    public void The_train_wants_no_groups_and_no_start_markers()
    {
        Build<RideTrainController, RideTrainModel>(7, (game, _) => game._startPositions = [Marker("Start", 0, 0)]);
        Assert.True(_host.Logged(LogKind.Warning, "the train needs none of either"));
    }

    [Fact]
    public void A_stop_past_every_character_warns_and_lets_nobody_off()
    {
        var game = Build<RideController, RideModel>(7);
        // With all colliders off, one that is on at the end can only have been let off by the
        // stop.
        foreach (var r in game._charactersInBoat) r!.SetColliderEnabled(false);
        // Steps 1 to 4 and 5 to 8 each go through the four riders once, so 9 is the first step
        // with nobody left.
        game.UnlockCharacter(9);
        H.StepSeconds(RidingController<RideController, RideModel>.UnlockDelay + 0.1);
        Assert.True(_host.Logged(LogKind.Warning, "stop 9 has no character to let off"));
        Assert.All(game._charactersInBoat, r => Assert.False(r!.Collider!.Enabled));
    }

    [Fact]
    public void A_voice_line_past_the_end_warns_and_the_placement_still_counts()
    {
        var game = Build<RideController, RideModel>(7);
        var m = game._charactersInBoat[0]!;
        // The index now stands one past the last line (2 of 2), so the drop finds nothing to play
        // but must still score.
        m.currentSound = m.Sounds.Length;
        m.Transform.Position = m.PlacePosition!.Position;
        game.RaiseDrop(m);
        Assert.Equal(1, game.currentScore);
        Assert.True(_host.Logged(LogKind.Warning, "'Rider0' has no voice line 2"));
    }

    [Fact]
    public void At_score_ten_the_train_lets_everyone_still_seated_off()
    {
        var game = Build<RideTrainController, RideTrainModel>(10);
        foreach (var r in game._charactersInTrain) r!.SetColliderEnabled(false);
        game.currentScore = 10;
        // No time is stepped before the check, so at this score the riders must be unlocked at
        // once, without the usual UnlockDelay; and all four are let off, not one.
        game.UnlockCharacter(2);
        Assert.All(game._charactersInTrain, r => Assert.True(r!.Collider!.Enabled));
    }
}
