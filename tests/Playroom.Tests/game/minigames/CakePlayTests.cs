using System.Numerics;
using Motorix;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>
/// The cake on its real scene: the whole cake comes apart (nothing can be picked up until a layer
/// has left it), then every layer that waits is dragged through screen points onto its place, one
/// wrongly first, until the cake is whole again.
/// </summary>
public sealed class CakePlayTests() : PlayThrough<CakeController>(Scenes.Cake)
{
    private List<CakeModel> Layers() => Game._models;

    private CakeModel? Held() => Layers().SingleOrDefault(m => m.IsHeld);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private bool OnItsPlace(CakeModel m) => Vector2.Distance(Flat(m.Transform.Position), Flat(m.CustomPlace!.Transform.Position)) < 1e-3f;

    private bool OnItsMat(CakeModel m) => Vector2.Distance(Flat(m.Transform.Position), Flat(Game.StartPositions[m.ParentNumber]!.Position)) < 1e-3f;

    /// <summary>The layers that wait to be placed: grown in, pickable, not on the cake.</summary>
    private List<CakeModel> Waiting() =>
        Layers().Where(m => m.Collider!.Enabled && m.Transform.LocalScale.X > 0.99f && !ReferenceEquals(m.Transform.Parent, Game.TargetPositions[0])).ToList();

    /// <summary>
    /// The cake comes apart: a press on the cake takes nothing, and a layer becomes pickable only on
    /// its mat (flown there, or hidden there at scale 0) with its picture opaque again.
    /// </summary>
    private void WatchTheCakeComeApart()
    {
        Assert.Equal(1, Game.currentScore);
        var bottom = Layers()[^1];
        Assert.True(OnItsPlace(bottom), "the bottom sponge does not start on the cake");
        Press(bottom.GameObject);
        Assert.Null(Held());
        MoveTo(new Vector3(-6, 3, 0), 0.2);
        Release();
        Assert.True(OnItsPlace(bottom), "a drag on the cake moved a layer");
        Assert.Equal(1, Game.currentScore);
        while (!Layers().All(m => m.Collider!.Enabled))
        {
            foreach (var m in Layers().Where(m => m.Collider!.Enabled))
            {
                Assert.True(OnItsMat(m), $"'{m.Name}' can be picked up before it has left the cake");
                Assert.Equal(1f, m.CurrentSprite!.Color.A);
                Assert.True(m.Animator!.Enabled);
            }
            H.Step();
        }
        Assert.Equal(2, Waiting().Count);
        Assert.All(Layers().Except(Waiting()), m => Assert.Equal(Vector3.Zero, m.Transform.LocalScale));
    }

    private void PlaceOnTheCake(CakeModel m)
    {
        int score = Game.currentScore;
        Assert.False(m.CustomPlace!.Enabled);
        Press(m.GameObject);
        Assert.Same(m, Held());
        Assert.True(m.CustomPlace.Enabled, "the layer's place does not show while it is held");
        MoveTo(m.CustomPlace.Transform.Position);
        Release();
        Assert.False(m.CustomPlace.Enabled, "the layer's place still shows after the drop");
        Assert.Equal(score + 1, Game.currentScore);
        Assert.True(OnItsPlace(m), "not on its place");
        Assert.False(m.Collider!.Enabled);
        Assert.Same(Game.TargetPositions[m.ParentNumber], m.Transform.Parent);
    }

    private void DropBesideTheCake(CakeModel m)
    {
        int score = Game.currentScore;
        Press(m.GameObject);
        MoveTo(new Vector3(-7, 3.5f, 0));
        Release();
        Assert.False(m.CustomPlace!.Enabled);
        Assert.Equal(score, Game.currentScore);
        Assert.True(m.Animator!.IsInState("Shake"));
        H.StepSeconds(MovementModelController<CakeController, CakeModel>.SadPause + MovementModelController<CakeController, CakeModel>.ReturnFlight + 0.05);
        Assert.True(OnItsMat(m));
        Assert.True(m.Collider!.Enabled);
    }

    protected override void PlayToTheWin()
    {
        WatchTheCakeComeApart();
        DropBesideTheCake(Waiting()[0]);
        while (!WinShown)
        {
            List<CakeModel> waiting = [];
            WaitUntil(() => (waiting = Waiting()).Count > 0 && !Layers().Any(m => Motorix.Tweening.Tween.IsTweening(m.Transform)), "layers to place");
            int round = Game.currentScore;
            foreach (var m in waiting) PlaceOnTheCake(m);
            Assert.Equal(round + waiting.Count, Game.currentScore);
            Assert.True(Game.currentScore % 3 == 0, $"a round ended on score {Game.currentScore}");
        }
    }

    protected override void CheckTheWin()
    {
        Assert.Equal(CakeController.WinScore, Game.currentScore);
        Assert.All(Layers(), m => Assert.True(OnItsPlace(m), $"'{m.Name}' is not back on the cake"));
        Assert.All(Game.Groups, g => Assert.Empty(g!.Models));
        Assert.DoesNotContain(Qex.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains(nameof(CakeController)));
    }
}
