/*
 * Drags fruit in the counting scene by pointer and checks where it ends up. DropPoint tells the
 * inherited play-through where to let go, while the two tests here open the scene, wait for a
 * round and do their own drags. A fruit's ParentNumber picks both its table, around which the drop
 * is judged, and the target that becomes its parent.
 */
using System.Numerics;
using Motorix;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>
/// Counting fruit onto plates: the drop is judged against the whole table of the fruit's kind, and a
/// fruit that is right lands on its own dot there, wherever over the table it was let go.
/// </summary>
public sealed class CountPlayTests() : PlacingPlayThrough<CountController, CountModel>(Scenes.Count)
{
    /// <summary>
    /// Fractions of Game.Bounds measured from the table's centre; none exceeds 0.8 on either axis,
    /// so each spot lies inside the accepted area.
    /// </summary>
    private static readonly Vector2[] Spots = [new(-0.8f, 0.7f), new(0.8f, -0.7f), new(0f, 0f), new(0.6f, 0.8f), new(-0.7f, -0.8f)];
    private int _drops;

    /// <summary>The child lets go somewhere over the table, a different part of it each time, never on the dot itself.</summary>
    protected override Vector3 DropPoint(CountModel held)
    {
        // The product is taken per axis: with bounds of (2, 1) the first spot becomes (-1.6, 0.7).
        // The sixth drop starts the list again.
        var spot = Spots[_drops++ % Spots.Length] * Game.Bounds;
        return TableOf(held.ParentNumber) + new Vector3(spot, 0f);
    }

    private Vector3 TableOf(int group) => Game.Tables[group]!.Transform.Position;

    /// <summary>
    /// otherTable counts steps from the fruit's own table, and fx and fy are in units of Bounds.
    /// The corner (0.95, 0.95) is accepted although it lies farther out than (1.15, 0), which is
    /// not: each axis is judged separately.
    /// </summary>
    [Theory]
    [InlineData(0, 0.95f, 0.95f, true)]
    [InlineData(0, -0.95f, -0.95f, true)]
    [InlineData(0, 1.15f, 0f, false)]
    [InlineData(0, 0f, -1.15f, false)]
    [InlineData(1, 0f, 0f, false)]
    [InlineData(2, 0f, 0f, false)]
    public void A_fruit_over_its_table_lands_on_its_own_dot_and_anywhere_else_flies_home(int otherTable, float fx, float fy, bool right)
    {
        Open();
        var shown = WaitForRound();
        Press(shown[0].GameObject);
        var fruit = Held()!;
        Assert.NotNull(fruit);
        // The remainder wraps round the three tables: fruit 2 with a step of 1 goes to table 0.
        int table = (fruit.ParentNumber + otherTable) % 3;
        MoveTo(TableOf(table) + new Vector3(fx * Game.Bounds.X, fy * Game.Bounds.Y, 0f));
        Release();

        if (right)
        {
            // No time is stepped after the release, so score, position, parent and collider must
            // all have changed by then.
            Assert.Equal(1, Game.currentScore);
            var dot = fruit.CustomPlace!.Position;
            Assert.True(Vector2.Distance(new Vector2(dot.X, dot.Y), new Vector2(fruit.Transform.Position.X, fruit.Transform.Position.Y)) < 1e-3f, "not on its dot");
            Assert.Same(Game.TargetPositions[fruit.ParentNumber], fruit.Transform.Parent);
            Assert.False(fruit.Collider!.Enabled);
            return;
        }
        Assert.Equal(0, Game.currentScore);
        H.StepSeconds(CountController.SadPause + CountController.ReturnFlight + 0.05);
        var home = Game.GetStartPosition(fruit);
        Assert.True(Vector2.Distance(new Vector2(home.X, home.Y), new Vector2(fruit.Transform.Position.X, fruit.Transform.Position.Y)) < 1e-3f, "not home");
        Assert.True(fruit.Collider!.Enabled);
        Assert.Same(fruit.DefaultParent, fruit.Transform.Parent);
    }

    [Fact]
    public void A_fruit_without_a_table_is_not_judged_and_stays_where_it_was_let_go()
    {
        Open();
        var shown = WaitForRound();
        // The tables go only after the round is up, so the pick-up works as usual and just the
        // drop finds none.
        Game.Tables = [];
        Press(shown[0].GameObject);
        var held = Held()!;
        var at = new Vector3(0, 1, 0);
        MoveTo(at);
        Release();
        Assert.Equal(0, Game.currentScore);
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(held.Transform.Position.X, held.Transform.Position.Y)) < 0.05f);
        Assert.True(held.Collider!.Enabled);
        Assert.True(Qex.Logged(LogKind.Warning, "which is no table to be dropped on"));
        Assert.Equal(0, Qex.Engine.Log.ErrorCount);
    }
}
