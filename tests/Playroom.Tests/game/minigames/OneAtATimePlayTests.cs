using System.Numerics;
using Motorix;
using Motorix.Tweening;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>
/// The party on its real scene: each decoration is picked up where it waits, its hint shows while it
/// is held, and it is hung exactly on its place; the first one is first pressed and let go on the
/// spot (a wrong drop). The next one is on its way the moment one is up.
/// </summary>
public sealed class PartyPlayTests() : PlayThrough<PartyController>(Scenes.Party)
{
    private List<PartyModel> Waiting() => H.Engine.Scenes.FindAll<PartyModel>()
        .Where(m => m.Collider!.Enabled && !Game._models.Contains(m) && m.Transform.Parent == m.DefaultParent
            && !Tween.IsTweening(m.Transform) && Vector3.Distance(m.Transform.Position, Game.GetStartPosition(m)) < 1e-3f).ToList();

    private PartyModel WaitForDecoration()
    {
        WaitUntil(() => Waiting().Count == 1, "a decoration at the door");
        return Waiting()[0];
    }

    protected override void PlayToTheWin()
    {
        for (int n = 0; n < PartyController.WinScore; n++)
        {
            var m = WaitForDecoration();
            Assert.Equal(new Vector3(0.7f, 0.7f, 1f), m.Transform.LocalScale);
            if (n == 0)
            {
                Press(m.GameObject);
                Assert.True(m.IsHeld);
                Assert.True(m.SpritePlace!.Enabled, "no hint while held");
                Assert.Equal(Vector3.One, m.Transform.LocalScale);
                Release();
                Assert.False(m.SpritePlace.Enabled);
                Assert.Equal(0, Game.currentScore);
                Assert.Equal(new Vector3(0.7f, 0.7f, 0f), m.Transform.LocalScale);
                Assert.True(Played("no1") || Played("no2") || Played("no3"), "a wrong drop always sighs");
                m = WaitForDecoration();
            }
            Press(m.GameObject);
            Assert.True(m.SpritePlace!.Enabled);
            MoveTo(Game.GetTargetPosition(m));
            Release();
            Assert.Equal(n + 1, Game.currentScore);
            Assert.False(m.SpritePlace.Enabled, "the hint stays after the decoration is up");
            Assert.Same(Game._targetPositions[m.ParentNumber], m.Transform.Parent);
            Assert.Equal(Vector3.Zero, m.Transform.LocalPosition);
            Assert.Equal(Vector3.One, m.Transform.LocalScale);
            Assert.False(m.Collider!.Enabled);
            // The next one is already on its way, unless this one won.
            Assert.Equal(n + 1 < PartyController.WinScore ? 1 : 0,
                H.Engine.Scenes.FindAll<PartyModel>().Count(o => Tween.IsTweening(o.Transform) && o.Collider!.Enabled));
        }
    }

    protected override void CheckTheWin()
    {
        Assert.Empty(Game._models);
        Assert.All(H.Engine.Scenes.FindAll<PartyModel>(), m => Assert.False(m.SpritePlace!.Enabled));
        Assert.DoesNotContain(Qex.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains(nameof(PartyController)));
    }
}

/// <summary>
/// The room on its real scene: each piece waits small on the mat, is carried onto its grey
/// silhouette through screen points and lands there at full size while the silhouette goes; the
/// first is first dropped on another piece's silhouette and flies home.
/// </summary>
public sealed class RoomPlayTests() : PlayThrough<RoomController>(Scenes.Room)
{
    private List<RoomModel> Waiting() => H.Engine.Scenes.FindAll<RoomModel>()
        .Where(m => m.Collider!.Enabled && m.SpritePlace!.Enabled && m.Transform.LocalScale.X > 0.01f && !Tween.IsTweening(m.Transform)).ToList();

    private RoomModel WaitForPiece()
    {
        WaitUntil(() => Waiting().Count == 1, "a piece on the mat");
        return Waiting()[0];
    }

    protected override void PlayToTheWin()
    {
        for (int n = 0; n < RoomController.WinScore; n++)
        {
            var m = WaitForPiece();
            Assert.Equal(new Vector3(0.5f, 0.5f, 0f), m.Transform.LocalScale);
            if (n == 0)
            {
                var other = H.Engine.Scenes.FindAll<RoomModel>().First(o => o != m && Vector3.Distance(o.SpritePlace!.Transform.Position, m.SpritePlace!.Transform.Position) > 2);
                Drag(m.GameObject, other.SpritePlace!.Transform.Position);
                Assert.Equal(0, Game.currentScore);
                Assert.True(m.SpritePlace!.Enabled && other.SpritePlace.Enabled, "a wrong drop took a silhouette away");
                m = WaitForPiece();
            }
            Press(m.GameObject);
            Assert.Equal(Vector3.One, m.Transform.LocalScale);
            MoveTo(Game.GetTargetPosition(m));
            Release();
            Assert.Equal(n + 1, Game.currentScore);
            Assert.False(m.SpritePlace!.Enabled, "the silhouette stays under its piece");
            var place = m.SpritePlace.Transform.Position;
            Assert.True(Vector3.Distance(place + new Vector3(0, 0, m.CustomZPosition), m.Transform.Position) < 1e-4f, "not exactly on its place");
            Assert.Equal(Vector3.One, m.Transform.LocalScale);
            Assert.Same(Game._targetPositions[0], m.Transform.Parent);
            // The next piece is already growing on the mat, unless this one won.
            Assert.Equal(n + 1 < RoomController.WinScore ? 1 : 0,
                H.Engine.Scenes.FindAll<RoomModel>().Count(o => o.SpritePlace!.Enabled && Tween.IsTweening(o.Transform)));
        }
    }

    protected override void CheckTheWin()
    {
        Assert.Empty(Game.Groups[0]!.Models);
        Assert.All(H.Engine.Scenes.FindAll<RoomModel>(), m => Assert.False(m.SpritePlace!.Enabled));
        Assert.DoesNotContain(Qex.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains(nameof(RoomController)));
    }

    [Fact]
    public void The_room_has_a_peeking_kitten()
    {
        Open();
        Assert.Single(H.Engine.Scenes.FindAll<RandomCharController>());
    }
}

/// <summary>
/// The window on its real scene: each thing whooshes in, locked until it lands, is dragged onto
/// its faint place on the window and lands exactly there; the next one comes half a second later.
/// </summary>
public sealed class WindowPlayTests() : PlayThrough<WindowController>(Scenes.Window)
{
    private List<WindowModel> Waiting() => H.Engine.Scenes.FindAll<WindowModel>()
        .Where(m => m.Collider!.Enabled && m.Transform.Parent == m.DefaultParent && !Tween.IsTweening(m.Transform)).ToList();

    protected override void PlayToTheWin()
    {
        for (int n = 0; n < WindowController.WinScore; n++)
        {
            var flying = H.Engine.Scenes.FindAll<WindowModel>().Where(o => Tween.IsTweening(o.Transform)).ToList();
            if (flying.Count == 1) Assert.False(flying[0].Collider!.Enabled, "a thing can be grabbed in flight");
            WaitUntil(() => Waiting().Count == 1, "a thing at the arrival spot");
            var m = Waiting()[0];
            if (n == 0)
            {
                Drag(m.GameObject, new Vector3(6, 3, 0));
                Assert.Equal(0, Game.currentScore);
                WaitUntil(() => Waiting().Count == 1, "the thing back at the arrival spot");
            }
            int whooshes = PlayedCount("WhooshFast");
            Drag(m.GameObject, Game.GetTargetPosition(m));
            Assert.Equal(n + 1, Game.currentScore);
            var place = m.CustomTarget!.Position;
            Assert.True(Vector3.Distance(place + new Vector3(0, 0, m.CustomZPosition), m.Transform.Position) < 1e-4f, "not exactly on its place");
            Assert.Same(Game._targetPositions[m.ParentNumber], m.Transform.Parent);
            Assert.False(m.Collider!.Enabled);
            if (n + 1 == WindowController.WinScore) break;
            H.StepSeconds(WindowController.NextDelay - 0.1);
            Assert.Equal(whooshes, PlayedCount("WhooshFast"));
            H.StepSeconds(0.15);
            Assert.Equal(whooshes + 1, PlayedCount("WhooshFast"));
        }
    }

    protected override void CheckTheWin()
    {
        Assert.Empty(Game._models);
        Assert.DoesNotContain(Qex.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains(nameof(WindowController)));
    }
}
