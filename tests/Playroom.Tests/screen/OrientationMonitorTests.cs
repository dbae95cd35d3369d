/*
 * Turns a simulated screen and checks who is told about it. The constructor allows rotation both
 * ways before booting, and Turn sets an orientation and steps one frame, within which the monitor
 * has to notice the change and call its listeners.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.screen;

public sealed class OrientationMonitorTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene"));

    public OrientationMonitorTests()
    {
        _host.Engine.Screen.AutoRotateToPortrait = true;
        _host.Engine.Screen.AutoRotateToLandscape = true;
        _host.Host.Boot();
    }

    public void Dispose() => _host.Dispose();

    private void Turn(ScreenOrientation to)
    {
        _host.Engine.Screen.Orientation = to;
        _host.Step();
    }

    [Fact]
    public void A_failing_listener_is_reported_and_dropped_and_the_others_still_hear_every_turn()
    {
        var heard = new List<string>();
        OrientationMonitor.Subscribe(() => heard.Add("first"));
        // Subscribed between the other two, so "last" is heard only if the exception does not end
        // the round of calls.
        OrientationMonitor.Subscribe(() => throw new InvalidOperationException("listener broke"));
        OrientationMonitor.Subscribe(() => heard.Add("last"));

        Turn(ScreenOrientation.Portrait);
        Turn(ScreenOrientation.LandscapeRight);

        Assert.Equal(["first", "last", "first", "last"], heard);
        // Two turns but a single exception entry: the listener was dropped after its first failure
        // and not called again.
        Assert.Single(_host.Engine.Log.Entries, e => e.Kind == LogKind.Exception && e.Message.Contains("listener broke", StringComparison.Ordinal));
        Assert.True(OrientationMonitor.IsLandscape());
    }

    [Fact]
    public void Without_rotation_both_ways_nobody_is_told_anything()
    {
        // Switched off after Boot, so the monitor has to respect the setting as it stands at the
        // time of the turn.
        _host.Engine.Screen.AutoRotateToPortrait = false;
        var heard = 0;
        OrientationMonitor.Subscribe(() => heard++);
        Turn(ScreenOrientation.Portrait);
        Assert.Equal(0, heard);
    }
}
