using System.Numerics;
using Motorix;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>
/// The play-through of a placing game on its real scene: every shown thing is picked up where it
/// shows and dragged onto its place through screen points, one wrong drop on the way; every third
/// right drop brings the next round until the win.
/// </summary>
public abstract class PlacingPlayThrough<TGame, TModel>(Scenes scene) : PlayThrough<TGame>(scene)
    where TGame : MovementModelController<TGame, TModel>
    where TModel : MovementModel<TGame, TModel>
{
    /// <summary>The things shown now and still to be placed (grown in, pickable, not on their place).</summary>
    protected List<TModel> Waiting() =>
        H.Engine.Scenes.FindAll<TModel>().Where(m => m.Transform.LocalScale.X > 0.01f && m.Collider!.Enabled && IsInGroup(m)).ToList();

    private bool IsInGroup(TModel m) => Game.Parents.Any(p => p && ReferenceEquals(m.Transform.Parent, p!.Transform));

    /// <summary>The thing under the finger, or null.</summary>
    protected TModel? Held() => H.Engine.Scenes.FindAll<TModel>().SingleOrDefault(m => m.IsHeld);

    /// <summary>Waits for a round: three things grown in.</summary>
    protected List<TModel> WaitForRound()
    {
        WaitUntil(() => Waiting().Count == MovementModelController<TGame, TModel>.GroupCount, "a round of three things");
        H.StepSeconds(MovementModelController<TGame, TModel>.ShowDuration + 0.05);
        var shown = Waiting();
        Assert.Equal(3, shown.Select(m => m.ParentNumber).Distinct().Count());
        return shown;
    }

    /// <summary>
    /// Picks up whatever shows on top at the thing's spot (two groups may share a waiting spot) and
    /// drags it onto its own place; returns the thing that was carried.
    /// </summary>
    protected TModel PlaceOne(TModel pickAt)
    {
        int score = Game.currentScore;
        Press(pickAt.GameObject);
        var held = Held();
        Assert.NotNull(held);
        var target = Game.GetTargetPosition(held!);
        MoveTo(DropPoint(held!));
        Assert.Equal(MovementModel<TGame, TModel>.HeldZ, held!.Transform.Position.Z);
        Release();
        Assert.False(held.IsHeld);
        Assert.Equal(score + 1, Game.currentScore);
        Assert.False(held.Collider!.Enabled);
        Assert.True(Vector2.Distance(new Vector2(target.X, target.Y), new Vector2(held.Transform.Position.X, held.Transform.Position.Y)) < 1e-3f, "not on its place");
        Assert.Equal(target.Z + held.CustomZPosition, held.Transform.Position.Z, 3);
        var marker = Game.TargetPositions.Count > 0 ? Game.TargetPositions[held.ParentNumber] : held.DefaultParent;
        Assert.Same(marker, held.Transform.Parent);
        return held;
    }

    /// <summary>Where the child lets a carried thing go; by default right on its place.</summary>
    protected virtual Vector3 DropPoint(TModel held) => Game.GetTargetPosition(held);

    /// <summary>The place of a thing of another kind, as a child would try it (else a point on the wall), well away from the thing's own place.</summary>
    protected Vector3 WrongSpot(TModel m)
    {
        var target = Game.GetTargetPosition(m);
        var others = Waiting().Where(o => o.ParentNumber != m.ParentNumber).Select(o => Game.GetTargetPosition(o));
        foreach (var p in others.Concat([new Vector3(0, 3.5f, 0), new Vector3(-6, 3.5f, 0), new Vector3(6, 3.5f, 0)]))
            if (MathF.Abs(p.X - target.X) > Game.Bounds.X + 0.5f || MathF.Abs(p.Y - target.Y) > Game.Bounds.Y + 0.5f) return p;
        throw new InvalidOperationException("no wrong spot");
    }

    /// <summary>Drops a thing in a wrong spot and checks it is sad, locked, flies home and is pickable again.</summary>
    protected TModel DropWrong(TModel pickAt)
    {
        int score = Game.currentScore;
        var waitedAt = pickAt.Transform.Position;
        Press(pickAt.GameObject);
        var held = Held()!;
        Assert.Same(pickAt, held);
        MoveTo(WrongSpot(held));
        Release();
        Assert.Equal(score, Game.currentScore);
        Assert.False(held.Collider!.Enabled);
        Assert.True(held.Animator!.IsInState("Shake"));
        // The sad pause: a press on it takes nothing.
        H.StepSeconds(0.5);
        Press(held.GameObject);
        Assert.Null(Held());
        Release();
        H.StepSeconds(MovementModelController<TGame, TModel>.SadPause - 0.5 + MovementModelController<TGame, TModel>.ReturnFlight + 0.05);
        Assert.True(held.Collider.Enabled);
        // Home is the mat it waited on, which no other waiting thing shares.
        Assert.True(Vector2.Distance(new Vector2(waitedAt.X, waitedAt.Y), new Vector2(held.Transform.Position.X, held.Transform.Position.Y)) < 1e-3f,
            $"it waited at {waitedAt} and flew home to {held.Transform.Position}");
        Assert.All(Waiting().Where(o => o != held), o => Assert.True(Vector2.Distance(new Vector2(o.Transform.Position.X, o.Transform.Position.Y), new Vector2(waitedAt.X, waitedAt.Y)) > 0.5f, $"{o.Name} waits on the same mat"));
        Assert.Equal(score, Game.currentScore);
        return held;
    }

    private bool OnOwnMarker(TModel m) =>
        Vector2.Distance(new Vector2(m.Transform.Position.X, m.Transform.Position.Y), new Vector2(Game.StartPositions[m.ParentNumber]!.Position.X, Game.StartPositions[m.ParentNumber]!.Position.Y)) < 1e-3f;

    /// <summary>Three rounds: a wrong drop where it tells (see below), then every thing onto its place.</summary>
    protected override void PlayToTheWin()
    {
        int rounds = MovementModelController<TGame, TModel>.WinScore / 3;
        for (int round = 0; round < rounds; round++)
        {
            var shown = WaitForRound();
            // A wrong drop in the first round, and in every round with a thing the shuffle moved off its own group's marker.
            var moved = shown.FirstOrDefault(m => !OnOwnMarker(m));
            if (round == 0 || moved is not null) DropWrong(moved ?? shown[0]);
            for (int i = 0; i < 3; i++)
            {
                Assert.False(WinShown);
                var next = Waiting();
                Assert.Equal(3 - i, next.Count);
                PlaceOne(next[0]);
            }
            if (round < rounds - 1) Assert.Equal(3, H.Engine.Scenes.FindAll<TModel>().Count(m => Motorix.Tweening.Tween.IsTweening(m.Transform)));
        }
    }

    protected override void CheckTheWin()
    {
        Assert.Equal(MovementModelController<TGame, TModel>.WinScore, Game.currentScore);
        Assert.All(Game.Groups, g => Assert.Empty(g!.Models));
        Assert.Empty(Waiting());
    }

    [Fact]
    public void The_things_wait_hidden_and_the_first_round_grows_one_of_each_group()
    {
        Open();
        var all = H.Engine.Scenes.FindAll<TModel>();
        Assert.Equal(9, all.Count);
        var shown = WaitForRound();
        Assert.All(shown, m =>
        {
            var s = m.CustomScale == Vector2.Zero ? Game.ScaleFromObject : m.CustomScale;
            Assert.Equal(new Vector3(s.X, s.Y, 0), m.Transform.LocalScale);
        });
        Assert.All(all.Except(shown), m => Assert.Equal(Vector3.Zero, m.Transform.LocalScale));
        Assert.True(Played("BubbleEffectCreate"));
        Assert.DoesNotContain(Qex.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains(typeof(TGame).Name));
    }
}

public sealed class BedroomPlayTests() : PlacingPlayThrough<BedroomController, BedroomModel>(Scenes.Bedroom);

public sealed class CarsBoatsPlayTests() : PlacingPlayThrough<CBController, CBModel>(Scenes.CarsBoats);

public sealed class ClothesPlayTests() : PlacingPlayThrough<ClothesController, ClothesModel>(Scenes.Clothes);

public sealed class CleaningPlayTests() : PlacingPlayThrough<CleaningController, CleaningModel>(Scenes.Cleaning);

public sealed class CookingPlayTests() : PlacingPlayThrough<CookingController, CookingModel>(Scenes.Cooking);
