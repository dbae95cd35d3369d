/*
 * Checks TouchFingers, which turns touch reports into a finger count and pointer steps, and
 * KeyMap, which turns key codes into game keys. Play feeds a recorded sequence to a new
 * TouchFingers and collects its state after each report, and the facts compare that with lists
 * written out by hand. The cases turn on where a first finger comes down. Away from the edges the
 * display's own pointer serves it and no steps come out; near an edge that pointer is held back
 * until the finger proves to be a tap, a drag or a resting hand.
 */
using System.Numerics;

namespace Motorix.Desktop.Tests.Platform;

/// <summary>Recorded touch sequences, as a touch screen reports them, through the finger bookkeeping.</summary>
public sealed class TouchFingersTests
{
    /// <summary>
    /// Positions are fractions of the screen, so 0.01, 0.98 and 0.99 lie close to an edge. Times
    /// are written into the samples, so a test decides how long a finger rests without waiting.
    /// </summary>
    private static TouchSample Begin(int id, float x, float y, double t) => new(TouchPhase.Begin, id, new Vector2(x, y), t);
    private static TouchSample Move(int id, float x, float y, double t) => new(TouchPhase.Update, id, new Vector2(x, y), t);
    private static TouchSample End(int id, float x, float y, double t) => new(TouchPhase.End, id, new Vector2(x, y), t);

    /// <summary>Plays the sequence; the counts after each report, and every pointer step the host must apply.</summary>
    private static (int[] Counts, TouchPointerStep[] Steps, bool[] Held) Play(params TouchSample[] samples)
    {
        var fingers = new TouchFingers();
        var counts = new List<int>();
        var held = new List<bool>();
        var steps = new List<TouchPointerStep>();
        foreach (var s in samples)
        {
            // The readings follow Apply, so entry i of Counts and Held is the state just after
            // report i. Steps carry no such index and are joined into one list.
            fingers.Apply(s);
            counts.Add(fingers.Counted);
            held.Add(fingers.HoldsDisplayPointer);
            // TakeSteps must hand out each step once; if it repeated earlier ones, the lists
            // expected below would hold duplicates.
            steps.AddRange(fingers.TakeSteps());
        }
        return (counts.ToArray(), steps.ToArray(), held.ToArray());
    }

    [Fact]
    public void A_one_finger_tap_is_one_finger_and_the_display_pointer_is_left_alone()
    {
        var (counts, steps, held) = Play(Begin(1, 0.5f, 0.5f, 0), End(1, 0.5f, 0.5f, 0.1));
        Assert.Equal(new[] { 1, 0 }, counts);
        Assert.Empty(steps);
        Assert.All(held, Assert.False);
    }

    [Fact]
    public void A_palm_is_two_fingers_at_once()
    {
        var (counts, _, _) = Play(Begin(1, 0.4f, 0.5f, 0), Begin(2, 0.45f, 0.52f, 0.02), End(1, 0.4f, 0.5f, 0.2), End(2, 0.45f, 0.52f, 0.21));
        Assert.Equal(new[] { 1, 2, 1, 0 }, counts);
    }

    [Fact]
    public void A_drag_that_picks_up_a_second_finger_counts_two_until_it_lifts()
    {
        var (counts, steps, _) = Play(
            Begin(1, 0.3f, 0.5f, 0), Move(1, 0.35f, 0.5f, 0.1), Move(1, 0.4f, 0.5f, 0.2),
            Begin(2, 0.7f, 0.5f, 0.3), Move(1, 0.45f, 0.5f, 0.4), End(2, 0.7f, 0.5f, 0.5),
            Move(1, 0.5f, 0.5f, 0.6), End(1, 0.5f, 0.5f, 0.7));
        // The second finger comes down at the fourth report and lifts at the sixth, so only the
        // fourth and fifth read two.
        Assert.Equal(new[] { 1, 1, 1, 2, 2, 1, 1, 0 }, counts);
        Assert.Empty(steps); // the first finger drives the display's pointer throughout
    }

    [Fact]
    public void A_hand_resting_on_the_edge_is_not_counted_and_the_next_finger_taps_through_a_pointer_of_its_own()
    {
        var (counts, steps, held) = Play(
            Begin(1, 0.01f, 0.5f, 0), Move(1, 0.012f, 0.505f, 0.6),
            Begin(2, 0.5f, 0.4f, 1.0), End(2, 0.5f, 0.4f, 1.1),
            Begin(3, 0.6f, 0.6f, 2.0), Move(3, 0.65f, 0.6f, 2.1), End(3, 0.65f, 0.6f, 2.2),
            End(1, 0.012f, 0.505f, 3.0));
        // Finger 1 counts at first, since a touch at the edge may still be a tap. By 0.6 it has
        // moved only about 0.005 and drops out, so fingers 2 and 3 each count as one and its own
        // lift changes nothing.
        Assert.Equal(new[] { 1, 0, 1, 0, 1, 1, 0, 0 }, counts);
        // Finger 1 still occupies the display's pointer, so the later fingers reach the game only
        // through these steps, each Down closed by its Up before the next.
        Assert.Equal(new[]
        {
            new TouchPointerStep(PointerStepKind.Down, new Vector2(0.5f, 0.4f)), new TouchPointerStep(PointerStepKind.Up, new Vector2(0.5f, 0.4f)),
            new TouchPointerStep(PointerStepKind.Down, new Vector2(0.6f, 0.6f)), new TouchPointerStep(PointerStepKind.Move, new Vector2(0.65f, 0.6f)),
            new TouchPointerStep(PointerStepKind.Up, new Vector2(0.65f, 0.6f)),
        }, steps);
        Assert.All(held[..^1], Assert.True); // the hand's own pointer never reaches the game
        Assert.False(held[^1]);
    }

    [Fact]
    public void A_quick_tap_at_the_edge_is_still_a_tap()
    {
        var (counts, steps, held) = Play(Begin(1, 0.03f, 0.02f, 0), End(1, 0.03f, 0.02f, 0.12));
        Assert.Equal(new[] { 1, 0 }, counts);
        Assert.True(held[0]);
        // The display's pointer was held back, so the tap must come out as a complete Down and Up
        // or it would be lost.
        Assert.Equal(new[] { new TouchPointerStep(PointerStepKind.Down, new Vector2(0.03f, 0.02f)), new TouchPointerStep(PointerStepKind.Up, new Vector2(0.03f, 0.02f)) }, steps);
    }

    [Fact]
    public void A_drag_from_the_edge_starts_where_the_finger_came_down_and_then_follows_the_display()
    {
        var (counts, steps, held) = Play(Begin(1, 0.98f, 0.5f, 0), Move(1, 0.9f, 0.5f, 0.1), Move(1, 0.8f, 0.5f, 0.2), End(1, 0.8f, 0.5f, 0.3));
        Assert.Equal(new[] { 1, 1, 1, 0 }, counts);
        // Moving 0.08 inward shows a drag, so the hold ends with the second report.
        Assert.Equal(new[] { true, false, false, false }, held);
        // The Down carries the starting point 0.98, not 0.9 where the drag was recognised. No Move
        // or Up follows, because the released display pointer supplies the rest.
        Assert.Equal(new[] { new TouchPointerStep(PointerStepKind.Down, new Vector2(0.98f, 0.5f)) }, steps);
    }

    [Fact]
    public void A_resting_hand_that_shifts_later_stays_a_hand()
    {
        var fingers = new TouchFingers();
        fingers.Apply(Begin(1, 0.5f, 0.99f, 0));
        // Lets time pass without a report; one second at the edge is enough for the finger to drop
        // out of the count.
        fingers.Advance(1.0);
        Assert.Equal(0, fingers.Counted);
        // This shift is longer than the 0.08 that counts as a drag above, but it comes after the
        // finger was judged a hand, and that judgement stands.
        fingers.Apply(Move(1, 0.6f, 0.9f, 1.5));
        Assert.Equal(0, fingers.Counted);
        Assert.True(fingers.HoldsDisplayPointer);
        Assert.Empty(fingers.TakeSteps());
    }

    [Fact]
    public void Reports_for_unknown_fingers_and_repeated_begins_change_nothing()
    {
        // Finger 9 never began, so its move and end leave the count at 0. The second Begin of
        // finger 1 must not add another entry, or the count would read two.
        var (counts, steps, _) = Play(Move(9, 0.5f, 0.5f, 0), End(9, 0.5f, 0.5f, 0.1), Begin(1, 0.5f, 0.5f, 0.2), Begin(1, 0.6f, 0.6f, 0.3), End(1, 0.5f, 0.5f, 0.4));
        Assert.Equal(new[] { 0, 0, 1, 1, 0 }, counts);
        Assert.Empty(steps);
    }
}

/// <summary>Keys of a held keyboard become the keys the window would have given; the desktop's own keys go nowhere.</summary>
public sealed class HeldKeyboardKeyTests
{
    /// <summary>
    /// Several codes may lead to one key: Enter and Q each appear twice.
    /// </summary>
    [Theory]
    [InlineData(0xff1bu, KeyCode.Escape)]
    [InlineData(0xff0du, KeyCode.Enter)]
    [InlineData(0xff8du, KeyCode.Enter)]
    [InlineData(0x71u, KeyCode.Q)]
    [InlineData(0x51u, KeyCode.Q)]
    [InlineData(0x37u, KeyCode.Alpha7)]
    [InlineData(0xffbeu, KeyCode.F1)]
    [InlineData(0xffc9u, KeyCode.F12)]
    [InlineData(0xff53u, KeyCode.Right)]
    public void Game_keys_map_like_the_window_maps_them(uint keySym, KeyCode expected) => Assert.Equal(expected, KeyMap.FromKeySym(keySym));

    /// <summary>
    /// Null rather than some default KeyCode marks an ignored key, so it cannot be mistaken for a
    /// mapped one.
    /// </summary>
    [Theory]
    [InlineData(0xffebu)] // Super_L: the system key
    [InlineData(0xffe9u)] // Alt_L
    [InlineData(0xffc8u)] // F11 stays the window's (fullscreen)
    [InlineData(0x1008ff11u)] // a volume key
    public void Keys_the_game_does_not_take_map_to_nothing(uint keySym) => Assert.Null(KeyMap.FromKeySym(keySym));
}
