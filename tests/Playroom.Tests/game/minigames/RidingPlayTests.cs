using System.Numerics;
using Motorix;
using Motorix.Audio;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>
/// A ride on its real scene, played by dragging the characters through screen points: each one
/// that may be picked up goes to where it belongs now (its seat, or once let off, its destination);
/// at every stop the vehicle drives on and a seated character is let off, until the win.
/// </summary>
public abstract class RidingPlayThrough<TGame, TModel>(Scenes scene) : PlayThrough<TGame>(scene)
    where TGame : RidingController<TGame, TModel>
    where TModel : RidingModel<TGame, TModel>
{
    /// <summary>The sound of the vehicle driving on.</summary>
    protected abstract string DrivingSound { get; }

    protected List<TModel> Riders() => H.Engine.Scenes.FindAll<TModel>().OrderBy(m => m.ParentNumber).ToList();

    protected TModel? Held() => Riders().SingleOrDefault(m => m.IsHeld);

    protected static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>True while the character sits in the vehicle (its seat is where it waits now).</summary>
    protected static bool Seated(TModel m) => m.StartPosition != null && m.StartPosition.Name.StartsWith("Seat", StringComparison.Ordinal);

    /// <summary>Picks the character up where it shows and drops it on its current target; checks it landed there, locked.</summary>
    protected void Place(TModel m)
    {
        int score = Game.currentScore;
        var goal = m.PlacePosition!;
        int sound = m.currentSound;
        Press(m.GameObject);
        Assert.Same(m, Held());
        MoveTo(goal.Position);
        Release();
        Assert.Equal(score + 1, Game.currentScore);
        Assert.False(m.Collider!.Enabled, "a placed character stays locked");
        Assert.Same(goal, m.Transform.Parent);
        Assert.True(Vector2.Distance(Flat(goal.Position), Flat(m.Transform.Position)) < 1e-3f, "not on its place");
        Assert.Same(goal, m.StartPosition);
        Assert.Same(m.FinalPosition, m.PlacePosition);
        Assert.Equal(sound + 1, m.currentSound);
        Assert.Equal(StopScores.Count(stop => stop <= Game.currentScore), Game._numStep);
        CheckPlaced(m);
    }

    /// <summary>A game's own checks on a character just placed.</summary>
    protected virtual void CheckPlaced(TModel m) { }

    /// <summary>A game's own checks right after a wrong drop.</summary>
    protected virtual void CheckWrongDrop(int regretsBefore) { }

    protected int Regrets() => PlayedCount("no1") + PlayedCount("no2") + PlayedCount("no3");

    /// <summary>Drops the character on the open ground, far from its target, and checks it flies back to where it waits.</summary>
    protected void DropWrong(TModel m)
    {
        int score = Game.currentScore;
        int regrets = Regrets();
        Press(m.GameObject);
        Assert.Same(m, Held());
        MoveTo(new Vector3(0f, 0.4f, 0f));
        Release();
        Assert.Equal(score, Game.currentScore);
        CheckWrongDrop(regrets);
        Assert.False(m.Collider!.Enabled, "locked while it flies back");
        H.StepSeconds(MovementModelController<TGame, TModel>.SadPause + MovementModelController<TGame, TModel>.ReturnFlight + 0.05);
        Assert.True(m.Collider.Enabled);
        Assert.True(Vector2.Distance(Flat(m.StartPosition!.Position), Flat(m.Transform.Position)) < 1e-3f, "it did not fly back to where it waits");
        // Back in its seat it rides along with the vehicle again.
        if (Seated(m)) Assert.Same(m.StartPosition, m.Transform.Parent);
    }

    /// <summary>
    /// Seats the first character (the first stop lets it off again), drops it wrongly from its seat
    /// (back to the seat, not the roadside), then plays every character that may be picked up.
    /// </summary>
    protected override void PlayToTheWin()
    {
        var riders = Riders();
        Assert.Equal(4, riders.Count);
        Assert.All(riders, r => Assert.True(r.Collider!.Enabled, $"{r.Name} cannot be picked up at the start"));
        DropWrong(riders[0]);
        Place(riders[0]);
        WaitForStop(1);
        WaitUntil(() => riders[0].Collider!.Enabled, "the first stop lets the first character off", 1.2 + 0.2);
        DropWrong(riders[0]);
        Assert.True(Seated(riders[0]));
        while (!WinShown)
        {
            TModel? next = null;
            WaitUntil(() => (next = riders.FirstOrDefault(r => r.Collider!.Enabled)) is not null, "a character to pick up", 4);
            int stops = Game._numStep;
            Place(next!);
            if (Game._numStep > stops && !WinShown) WaitForStop(Game._numStep);
        }
    }

    /// <summary>Waits until the vehicle has driven on to the stop: its sound, its drive, and the vehicle still whole on screen.</summary>
    protected virtual void WaitForStop(int stop)
    {
        WaitUntil(() => Game._bg!.IsInState("Drive"), $"the drive to stop {stop}", 2);
        Assert.True(Played(DrivingSound), "the vehicle drives on without a sound");
        AssertVehicleOnScreen();
    }

    /// <summary>The whole vehicle shows on screen while it drives.</summary>
    protected void AssertVehicleOnScreen()
    {
        var view = Camera.Main!.WorldView;
        foreach (var r in Game._bg!.GetComponentsInChildren<SpriteRenderer>())
        {
            if (r.Transform.Parent?.Name is "Hills" or "Ground" || r.Transform.Parent?.Parent?.Name is "Hills" or "Ground") continue;
            if (r.Sprite is null || r.Name == "Ghost") continue;
            var b = r.Bounds;
            Assert.True(b.Min.X >= view.X && b.Max.X <= view.X + view.Width && b.Min.Y >= view.Y && b.Max.Y <= view.Y + view.Height,
                $"'{r.Transform.GetPath()}' leaves the screen: {b.Min}–{b.Max} in {view}");
        }
    }

    protected override void CheckTheWin()
    {
        Assert.Equal(MovementModelController<TGame, TModel>.WinScore, Game.currentScore);
        Assert.DoesNotContain(Qex.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains(typeof(TGame).Name));
    }

    /// <summary>The scores at which the vehicle drives on to its next stop.</summary>
    private static readonly int[] StopScores = [1, 4, 5, 6, 7, 8, 9, 10];

    public static TheoryData<int> Scores => new(Enumerable.Range(1, 11));

    [Theory]
    [MemberData(nameof(Scores))]
    public void Only_the_stop_scores_drive_on(int score)
    {
        bool drives = StopScores.Contains(score);
        Open();
        Game.currentScore = score;
        Game.CheckScore();
        Assert.Equal(drives ? 1 : 0, Game._numStep);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 3)]
    [InlineData(5, 0)]
    [InlineData(8, 3)]
    public void A_stop_lets_off_its_character_after_the_vehicle_has_drawn_up(int step, int character)
    {
        Open();
        var riders = Riders();
        foreach (var r in riders) r.SetColliderEnabled(false);
        Game.UnlockCharacter(step);
        H.StepSeconds(1.2 - 0.1);
        Assert.All(riders, r => Assert.False(r.Collider!.Enabled));
        H.StepSeconds(0.2);
        Assert.Equal([riders[character]], riders.Where(r => r.Collider!.Enabled));
        // It hops in its seat, so the child sees who may get off; then it sits still again.
        Assert.Equal([riders[character]], riders.Where(r => Motorix.Tweening.Tween.IsTweening(r.Visual)));
        H.StepSeconds(4 * RidingController<TGame, TModel>.LetOffHopTime);
        Assert.False(Motorix.Tweening.Tween.IsTweening(riders[character].Visual));
        Assert.Equal(0f, riders[character].Visual!.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_vehicle_stays_whole_on_screen_while_it_drives(int width, int height)
    {
        Qex.Engine.Screen.SetSize(width, height);
        Open();
        Place(Riders()[0]);
        WaitForStop(1);
        while (Game._bg!.IsInState("Drive"))
        {
            AssertVehicleOnScreen();
            H.StepSeconds(0.25);
        }
    }

    [Fact]
    public void Leaving_during_a_drive_stops_its_sound()
    {
        Open();
        Place(Riders()[0]);
        WaitForStop(1);
        Assert.True(Played(DrivingSound));
        TapBackButton();
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"), "the menu did not come back");
        var last = H.Engine.Audio.Events.Last(e => e.ClipName.StartsWith(DrivingSound, StringComparison.Ordinal));
        Assert.True(last.Kind == AudioEventKind.Stopped, $"the drive's sound is still {last.Kind}");
    }
}

public sealed class RideCarPlayTests() : RidingPlayThrough<RideController, RideModel>(Scenes.RideCar)
{
    protected override string DrivingSound => "CarIdle";
}

public sealed class RideTrainPlayTests() : RidingPlayThrough<RideTrainController, RideTrainModel>(Scenes.RideTrain)
{
    protected override string DrivingSound => "train_tracks";

    /// <summary>The horn first; a second later the train rolls on and the stop's lamp turns green.</summary>
    protected override void WaitForStop(int stop)
    {
        Assert.True(Played("train_horn"), "no horn before the stop");
        WaitUntil(() => Game._lights[2 * stop - 1]!.ActiveSelf, $"the train moving off to stop {stop}", 1.0 + 0.1);
        base.WaitForStop(stop);
        AssertLamps(stop);
    }

    /// <summary>The first <paramref name="stops"/> posts show green, the others red: the board counts the stops.</summary>
    private void AssertLamps(int stops)
    {
        var lights = Game._lights;
        for (int s = 1; 2 * s <= lights.Length; s++)
        {
            Assert.Equal(s > stops, lights[2 * s - 2]!.ActiveSelf);
            Assert.Equal(s <= stops, lights[2 * s - 1]!.ActiveSelf);
        }
    }

    /// <summary>
    /// A placed character is at the seat scale (a scale under the riders' root, which keeps its world
    /// size as it moves under its place); the first one is full size again from its second placement on.
    /// </summary>
    protected override void CheckPlaced(RideTrainModel m)
    {
        float scale = m.ParentNumber == 0 && m.currentSound > 1 ? 1f : 0.8f;
        float root = m.DefaultParent!.LossyScale.X;
        Assert.Equal(scale * root, m.Transform.LossyScale.X, 4);
        Assert.Equal(scale * root, m.Transform.LossyScale.Y, 4);
    }

    protected override void CheckWrongDrop(int regretsBefore) => Assert.Equal(regretsBefore + 1, Regrets());

    [Fact]
    public void Two_stops_within_the_horns_second_both_drive_to_the_later_one()
    {
        Open();
        Game.currentScore = 4;
        Game.CheckScore();
        H.StepSeconds(0.5);
        Game.currentScore = 5;
        Game.CheckScore();
        Assert.Equal(2, Game._numStep);
        H.StepSeconds(1.1);
        // Both timers read stop 2: its lamp is green and the first post still shows red.
        Assert.True(Game._lights[0]!.ActiveSelf);
        Assert.False(Game._lights[1]!.ActiveSelf);
        Assert.False(Game._lights[2]!.ActiveSelf);
        Assert.True(Game._lights[3]!.ActiveSelf);
    }
}
