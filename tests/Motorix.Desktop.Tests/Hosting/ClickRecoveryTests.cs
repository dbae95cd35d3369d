using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Hosting;

public class ClickRecoveryTests
{
    /// <summary>
    /// Frames as "presses counted by the system, P if the window saw a press, H if it holds the
    /// button"; the frames (by index) in which a missed click is tapped.
    /// </summary>
    [Theory]
    [InlineData("1P. 0.H 0..", "")]              // an ordinary click: the window saw it
    [InlineData("1.. 0.. 0.. 0..", "1")]         // pressed and released between two frames: tapped once
    [InlineData("2.. 0.. 0.. 0.. 0..", "1 3")]   // two quick clicks in one frame: both, one after the other
    [InlineData("1.. 0P. 0.H 0..", "")]          // counted a frame before the window saw it: no double
    [InlineData("1.. 1PH 0.H 0.. 0..", "")]      // a new press settles a missed one: nothing stale after it
    [InlineData("0P. 0.. 0.. 1.. 0.. 0..", "4")] // a press the system did not count is no debt
    [InlineData("1.H 0.H 0.H 0.. 0..", "3")]     // while the window holds the button, the tap waits
    public void Clicks_the_window_missed_are_tapped_once_and_only_those(string frames, string taps)
    {
        var recovery = new ClickRecovery();
        var tapped = new List<int>();
        var steps = frames.Split(' ');
        for (int i = 0; i < steps.Length; i++)
        {
            var f = steps[i];
            if (recovery.Update(f[0] - '0', f[1] == 'P', f[2] == 'H')) tapped.Add(i);
        }
        Assert.Equal(taps, string.Join(' ', tapped));
    }
}
