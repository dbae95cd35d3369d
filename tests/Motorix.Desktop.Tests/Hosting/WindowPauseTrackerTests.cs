using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Hosting;

public class WindowPauseTrackerTests
{
    // Each step is (focused, minimised) of one frame, and whether the window is in the background after it.
    public static TheoryData<(bool Focused, bool Minimized)[], bool[]> Frames => new()
    {
        { [(true, false), (false, false), (true, false)], [false, true, false] },     // left for another window and back
        { [(true, false), (false, true), (false, false), (true, false)], [false, true, true, false] }, // minimised, restored unfocused, then clicked
        { [(false, false), (false, false)], [false, false] },                           // never focused (no window manager): keeps running
        { [(false, false), (false, true), (false, false)], [false, true, false] },       // ...but minimising still pauses
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void The_window_is_in_the_background_when_minimised_or_left_after_having_focus((bool Focused, bool Minimized)[] frames, bool[] background)
    {
        var tracker = new WindowPauseTracker();
        bool last = false;
        for (int i = 0; i < frames.Length; i++)
        {
            bool changed = tracker.Update(frames[i].Focused, frames[i].Minimized);
            Assert.Equal(background[i], tracker.InBackground);
            Assert.Equal(background[i] != last, changed); // one notification per change, none while it holds
            last = background[i];
        }
    }
}
