/*
 * Checks when DelayedCallHandler and a smoothing coroutine run their callbacks, by stepping the
 * host through simulated time. Callbacks only change local variables, which the tests read between
 * steps. The options that matter are the clock, game or real time, and whether a call outlives its
 * scene.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.frame;

public sealed class DelayedCallTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("A", "B"));
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_zero_delay_is_queued_for_the_next_frame_and_returns_no_handle()
    {
        _host.Step();
        int calls = 0;
        // Even a zero delay does not call at once: the action waits for the next Step, and there
        // is no handle with which to cancel it.
        Assert.Null(DelayedCallHandler.Invoke(null, () => calls++, 0f));
        Assert.Equal(0, calls);
        _host.Step();
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_repeat_rate_that_is_not_positive_is_an_argument_error(float rate)
    {
        var e = Assert.Throws<ArgumentException>(() => DelayedCallHandler.InvokeRepeating(null, () => { }, rate));
        Assert.Equal("repeat_rate", e.ParamName);
        Assert.StartsWith("cannot be zero", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Repeating_calls_come_once_per_period_first_after_one_period()
    {
        int calls = 0;
        DelayedCallHandler.InvokeRepeating(null, () => calls++, 0.5f, realtime: true, undestroyable: true);
        _host.StepSeconds(0.49);
        Assert.Equal(0, calls);
        // 0.49 + 1.02 = 1.51 s in all, just past the calls due at 0.5, 1.0 and 1.5 s.
        _host.StepSeconds(1.02);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_bound_delayed_call_never_fires_after_its_scene_was_replaced()
    {
        _host.Engine.Scenes.LoadScene("A");
        _host.Step();
        bool fired = false;
        // Without undestroyable the call belongs to scene A, so loading B drops it before its
        // second is up.
        DelayedCallHandler.DelayedCall(() => fired = true, 1f);
        _host.Engine.Scenes.LoadScene("B");
        _host.StepSeconds(2);
        Assert.False(fired);
    }

    [Fact]
    public void Game_time_delays_wait_during_a_pause_and_real_time_ones_do_not()
    {
        bool scaled = false, real = false;
        DelayedCallHandler.DelayedCallScaled(() => scaled = true, 1f, undestroyable: true);
        DelayedCallHandler.DelayedCall(() => real = true, 1f, undestroyable: true);
        _host.Engine.Time.TimeScale = 0f;
        _host.StepSeconds(1.5);
        Assert.True(real);
        Assert.False(scaled);
        _host.Engine.Time.TimeScale = 1f;
        // The pause added nothing to the scaled delay, so it still needs its full second here.
        _host.StepSeconds(1.1);
        Assert.True(scaled);
    }

    [Fact]
    public void Smooth_float_rises_at_constant_speed_ends_exactly_and_yoyo_returns()
    {
        var values = new List<float>();
        bool done = false;
        // 0 to 10 in 2 s is 5 a second, so about 5 after 1 s. The second loop runs back, and both
        // legs are over after 4 s; the steps add up to 4.3 s.
        var smooth = new DoSmoothInstruction(0, 10, 2, values.Add).SetLoop(2, true).OnComplete(() => done = true);
        CoroutineHandler.Start(smooth);
        _host.StepSeconds(1.0);
        Assert.InRange(values[^1], 4.8f, 5.2f);
        _host.StepSeconds(1.1);
        // Exact equality is meant: the leg must deliver its end value itself and not stop short or
        // overshoot.
        Assert.Contains(10f, values);
        _host.StepSeconds(2.2);
        Assert.True(done);
        Assert.Equal(0f, values[^1]);
    }
}
