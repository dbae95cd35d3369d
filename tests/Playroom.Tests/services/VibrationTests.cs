/*
 * Checks the static Vibration class against a fake pad that records rumble lengths and stops.
 * Every test gets a freshly booted host, then sets App.Haptics before its first vibration, because
 * the first use settles valid_state: from -1 to 1 with a haptics object, or to -5 without one. The
 * tests cover the stored switch, patterns, cancelling and listeners that throw.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.Services;

public sealed class VibrationTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene", "MainMenu"));
    private readonly FakePad _pad = new();

    public VibrationTests()
    {
        // Set ahead of Boot so that the whole start runs as the Linux player.
        _host.Engine.App.Platform = RuntimePlatform.LinuxPlayer;
        _host.Host.Boot();
        _host.Step(2);
    }

    public void Dispose() => _host.Dispose();

    private sealed class FakePad : IHaptics
    {
        public bool IsAvailable { get; set; } = true;
        public List<double> Rumbles { get; } = new();
        public int Stops;
        /// <summary>
        /// Records the length in seconds and ignores the strength. An unplugged pad returns false
        /// and records nothing.
        /// </summary>
        public bool Rumble(float strength, double seconds)
        {
            if (!IsAvailable) return false;
            Rumbles.Add(seconds);
            return true;
        }
        public void Stop() => Stops++;
    }

    [Fact]
    public void Switching_off_with_saving_stores_0_and_then_nothing_rumbles()
    {
        _host.Engine.App.Haptics = _pad;
        Vibration.SetEnabled(false, true);
        // The fallback is 1, so reading 0 proves the switch was written.
        Assert.Equal(0, _host.Engine.Prefs.GetInt("vibroEnabled", 1));
        Vibration.Vibrate(100);
        Assert.Empty(_pad.Rumbles);
        Assert.False(Vibration.IsEnabled());
    }

    [Fact]
    public void The_stored_switch_is_read_once_and_defaults_to_on()
    {
        _host.Engine.App.Haptics = _pad;
        Assert.Equal(-1, Vibration.valid_state);
        Assert.True(Vibration.IsEnabled());
        Vibration.Vibrate(100);
        // Vibrate takes milliseconds and the pad seconds: 100 becomes 0.1.
        Assert.Equal([0.1], _pad.Rumbles);
    }

    [Fact]
    public void A_host_without_anything_to_shake_makes_vibration_unusable_for_the_run()
    {
        _host.Engine.App.Haptics = null;
        Vibration.Vibrate(100);
        Assert.Equal(-5, Vibration.valid_state);
        Assert.True(_host.Logged(LogKind.Warning, "Vibration: com.qexplugins.nativevibration.Vibration class not found!"));
        Vibration.SetEnabled(true, false);
        // Switching on does not clear -5.
        Assert.Equal(-5, Vibration.valid_state);
        _host.Engine.App.Haptics = _pad; // a later pad does not bring it back
        Vibration.Vibrate(100);
        Assert.Empty(_pad.Rumbles);
    }

    [Fact]
    public void A_pattern_rumbles_its_odd_entries_after_the_pauses_and_cancel_stops_it()
    {
        _host.Engine.App.Haptics = _pad;
        // Reads as pause 100, rumble 200, pause 300, rumble 400, in milliseconds. The first rumble
        // starts at 0.1 s, before the 0.15 s stepped; the second would start at 0.6 s, within the
        // second stepped after Cancel.
        Vibration.VibratePattern([100, 200, 300, 400]);
        Assert.Empty(_pad.Rumbles);
        _host.StepSeconds(0.15);
        Assert.Equal([0.2], _pad.Rumbles);
        Vibration.Cancel();
        _host.StepSeconds(1);
        Assert.Equal([0.2], _pad.Rumbles);
        Assert.Equal(1, _pad.Stops);
    }

    [Fact]
    public void A_failing_listener_of_the_switch_is_logged_and_the_others_still_hear_it()
    {
        var heard = new List<bool>();
        // Added first, so the other listener is reached only if the exception is caught per
        // listener.
        Vibration.OnVibroEnabled += _ => throw new InvalidOperationException("boom");
        Vibration.OnVibroEnabled += heard.Add;
        Vibration.SetEnabled(true, false);
        Assert.Equal([true], heard);
        Assert.True(_host.Logged(LogKind.Exception, "boom"));
    }

    [Fact]
    public void Without_a_pad_plugged_in_it_is_silent_but_stays_usable()
    {
        _pad.IsAvailable = false;
        _host.Engine.App.Haptics = _pad;
        Vibration.Vibrate(100);
        // A pad object that is merely unavailable still counts as usable, unlike a null Haptics.
        Assert.Equal(1, Vibration.valid_state);
        _pad.IsAvailable = true;
        Vibration.Vibrate(100);
        Assert.Equal([0.1], _pad.Rumbles);
    }
}
