/*
 * Plays the sizes scene to its win with simulated drags, and checks that leaving it early ends its
 * sounds. PlayToTheWin asks WaitForSet for pieces that are not yet done, places each one with
 * PlaceInItsBox, and only then adds the set to the done list, which is how the next wait tells new
 * pieces from old ones. DropInAnotherBox runs once, before the first piece is placed properly.
 * CheckTheWin then judges the finished game.
 */
using System.Numerics;
using Motorix;
using Motorix.Audio;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>
/// The sizes game on its real scene: a set pops up and slides into the row (nothing can be picked
/// up until it has), then every piece is dragged through screen points into the box of its size,
/// one into a box of another size first; five pieces bring the next set, ten win.
/// </summary>
public sealed class SizesPlayTests() : PlayThrough<SizeController>(Scenes.Sizes)
{
    private List<SizeModel> Pieces() => H.Engine.Scenes.FindAll<SizeModel>();

    /// <summary>
    /// SingleOrDefault throws when two pieces are held, so each call also checks that at most one
    /// is.
    /// </summary>
    private SizeModel? Held() => Pieces().SingleOrDefault(m => m.IsHeld);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Only X and Y are compared, so a piece at another depth still counts as lying in the row.
    /// </summary>
    private bool InRow(SizeModel m) => Vector2.Distance(Flat(m.Transform.Position), Flat(Game.StartPositions[m.ParentNumber]!.Position)) < 1e-3f;

    /// <summary>
    /// Waits for the next set to pop up and slide into the row, pressing on the pieces on the way:
    /// until the whole set lies in the row no piece can be picked up.
    /// </summary>
    private List<SizeModel> WaitForSet(ICollection<SizeModel> done)
    {
        List<SizeModel> set = [];
        // The lambda assigns the set on every poll, so after the wait it holds the pieces more
        // than half opaque at that moment.
        WaitUntil(() => (set = Pieces().Where(m => !done.Contains(m) && m.CurrentSprite!.Color.A > 0.5f).ToList()).Count > 0, "a set popping up");
        var sprite = set[0].CurrentSprite!.Sprite;
        // The wait can end while part of the set is still transparent. The sprite the pieces share
        // brings in the rest, whatever their alpha.
        set = Pieces().Where(m => !done.Contains(m) && m.CurrentSprite!.Sprite == sprite).ToList();
        Assert.Equal(SizeController.SetSize, set.Count);
        bool pressedWhilePopping = false;
        while (!set.All(InRow))
        {
            Assert.All(set, m => Assert.False(m.Collider!.Enabled, $"'{m.Name}' can be picked up before its set lies in the row"));
            var shown = set.FirstOrDefault(m => m.CurrentSprite!.Color.A > 0.9f && !InRow(m));
            // One press is enough, but it needs a piece that is nearly opaque and still outside
            // the row.
            if (!pressedWhilePopping && shown is not null)
            {
                var at = shown.Transform.Position;
                Press(shown.GameObject);
                Assert.Null(Held());
                MoveTo(new Vector3(0, 0, 0), 0.1);
                Release();
                // The comparison is exact: had the press taken hold, the drag to the centre would
                // have moved the piece.
                Assert.Equal(at, shown.Transform.Position);
                pressedWhilePopping = true;
            }
            H.Step();
        }
        Assert.True(pressedWhilePopping, "never pressed on a piece while the set popped up");
        // The colliders are expected on one step after the last piece reaches the row, not in the
        // same step.
        H.Step();
        Assert.All(set, m => Assert.True(m.Collider!.Enabled));
        // Each piece must have a box of its own, which is what makes the box of set[1] a wrong one
        // for set[0].
        Assert.Equal(SizeController.SetSize, set.Select(m => m.CustomPlace).Distinct().Count());
        return set;
    }

    private void PlaceInItsBox(SizeModel m)
    {
        int score = Game.currentScore;
        Press(m.GameObject);
        Assert.Same(m, Held());
        MoveTo(m.CustomPlace!.Position);
        Release();
        Assert.Equal(score + 1, Game.currentScore);
        Assert.False(m.Collider!.Enabled);
        Assert.True(Vector2.Distance(Flat(m.CustomPlace.Position), Flat(m.Transform.Position)) < 1e-3f, "not in its box");
        Assert.True(m.Animator!.IsInState("Sink"));
    }

    private void DropInAnotherBox(SizeModel m, SizeModel other)
    {
        int score = Game.currentScore;
        Press(m.GameObject);
        MoveTo(other.CustomPlace!.Position);
        Release();
        Assert.Equal(score, Game.currentScore);
        Assert.True(m.Animator!.IsInState("Shake"));
        // Waits out the pause and the flight back, plus a margin of 0.05 s, before the piece must
        // lie in the row and be ready for another drag.
        H.StepSeconds(MovementModelController<SizeController, SizeModel>.SadPause + MovementModelController<SizeController, SizeModel>.ReturnFlight + 0.05);
        Assert.True(InRow(m));
        Assert.True(m.Collider!.Enabled);
    }

    protected override void PlayToTheWin()
    {
        var done = new List<SizeModel>();
        // With ten to win and five in a set this makes two rounds.
        for (int round = 0; round < SizeController.WinScore / SizeController.SetSize; round++)
        {
            var set = WaitForSet(done);
            if (round == 0) DropInAnotherBox(set[0], set[1]);
            foreach (var m in set)
            {
                // Checked before each placement, so a win that shows before the last piece fails
                // here.
                Assert.False(WinShown);
                PlaceInItsBox(m);
            }
            done.AddRange(set);
        }
    }

    protected override void CheckTheWin()
    {
        Assert.Equal(SizeController.WinScore, Game.currentScore);
        Assert.Single(Game._parentses);
        Assert.DoesNotContain(Qex.Engine.Log.Entries, e => e.Kind == LogKind.Warning && e.Message.Contains(nameof(SizeController)));
    }

    [Fact]
    public void Leaving_while_a_set_appears_stops_its_sounds_and_its_pop_ups()
    {
        Open();
        WaitUntil(() => Played("MagicLight"), "the row's sound");
        TapBackButton();
        H.Step();
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"), "the menu did not come back");
        foreach (var group in new[] { "MagicLight", "BubbleHit" })
        {
            var last = H.Engine.Audio.Events.Last(e => e.ClipName.StartsWith(group, StringComparison.Ordinal));
            Assert.True(last.Kind is AudioEventKind.Stopped or AudioEventKind.Ended, $"{group} is still {last.Kind}");
        }
        // The loop also accepts a sound that ran out by itself; the row's sound must have been cut
        // off.
        Assert.Equal(AudioEventKind.Stopped, H.Engine.Audio.Events.Last(e => e.ClipName.StartsWith("MagicLight", StringComparison.Ordinal)).Kind);
    }
}
