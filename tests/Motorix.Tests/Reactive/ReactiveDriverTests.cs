/*
 * Checks how R3 streams run on the engine's providers for game time, real time and frames. Each
 * test subscribes, steps the headless host at sixty frames a second and compares what the
 * callbacks recorded. AddTo ties a subscription to a component or a game object, and a TimerCount
 * or ItemCount of 0 shows that nothing stays registered once a stream has ended or its owner is
 * destroyed.
 */
using R3;

namespace Motorix.Tests.Reactive;

public sealed class ReactiveDriverTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private Engine E => _host.Engine;

    private sealed class Owner : Behaviour
    {
        public int Value;
    }

    [Fact]
    public void Half_second_timer_on_sixtieth_frames_fires_on_frame_30()
    {
        int firedOnFrame = -1;
        // During a callback FrameCount still holds the number of finished frames, 29 in the
        // thirtieth step, so one is added to name the running frame.
        Observable.Timer(TimeSpan.FromSeconds(0.5), E.TimeProvider).Subscribe(_ => firedOnFrame = E.Time.FrameCount + 1);
        _host.Step(29);
        Assert.Equal(-1, firedOnFrame);
        _host.Step();
        Assert.Equal(30, firedOnFrame);
    }

    [Fact]
    public void One_second_timer_counts_game_time_fires_once_and_waits_during_a_pause()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        int fired = 0;
        _host.Step(30);
        E.Time.TimeScale = 0f;
        _host.Step(30);
        // Created during the pause, after half a second of game time has gone by, so it must count
        // from its own start. The paused five seconds add nothing, 59 frames leave it one short,
        // and the sixtieth fires it.
        Observable.Timer(TimeSpan.FromSeconds(1), E.TimeProvider).Subscribe(_ => fired++).AddTo(owner);
        _host.StepSeconds(5);
        Assert.Equal(0, fired);
        E.Time.TimeScale = 1f;
        _host.Step(59);
        Assert.Equal(0, fired);
        _host.Step();
        Assert.Equal(1, fired);
        _host.StepSeconds(3);
        Assert.Equal(1, fired);
        Assert.Equal(0, E.TimeProvider.TimerCount);
    }

    [Fact]
    public void Timer_bound_to_a_destroyed_owner_never_fires()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        int fired = 0;
        Observable.Timer(TimeSpan.FromSeconds(1), E.TimeProvider).Subscribe(_ => fired++).AddTo(owner);
        Observable.Interval(TimeSpan.FromSeconds(0.25), E.TimeProvider).Subscribe(_ => fired++).AddTo(owner.GameObject);
        // Ten frames are about 0.17 seconds, less than the 0.25 of the interval, so both streams
        // are still waiting when the owner is destroyed.
        _host.Step(10);
        EngineObject.Destroy(owner.GameObject);
        _host.StepSeconds(3);
        Assert.Equal(0, fired);
        Assert.Equal(0, E.TimeProvider.TimerCount);
    }

    [Fact]
    public void Binding_to_an_object_that_never_became_active_ends_when_it_is_destroyed()
    {
        var go = new GameObject("sleeping");
        // Deactivated before the component is added, so the owner is never active. Ending the
        // subscription therefore cannot depend on the owner having been active first.
        go.SetActive(false);
        var owner = go.AddComponent<Owner>();
        int fired = 0;
        Observable.Interval(TimeSpan.FromSeconds(0.1), E.TimeProvider).Subscribe(_ => fired++).AddTo(owner);
        EngineObject.Destroy(go);
        _host.StepSeconds(1);
        Assert.Equal(0, fired);
        Assert.Equal(0, E.TimeProvider.TimerCount);

        using var sub = Observable.Interval(TimeSpan.FromSeconds(0.1), E.TimeProvider).Subscribe(_ => fired++);
        sub.AddTo(owner); // already destroyed: disposed at once
        _host.StepSeconds(1);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void Interval_keeps_its_phase_and_real_time_provider_runs_during_pause()
    {
        int game = 0, real = 0;
        // A tenth of a second is six frames, so ten seconds must give exactly 100. If each tick
        // started a new wait from a slightly late frame, the error would add up and the count
        // would fall short.
        using var a = Observable.Interval(TimeSpan.FromSeconds(0.1), E.TimeProvider).Subscribe(_ => game++);
        using var b = Observable.Interval(TimeSpan.FromSeconds(0.1), E.RealTimeProvider).Subscribe(_ => real++);
        _host.StepSeconds(10);
        Assert.Equal(100, game);
        E.Time.TimeScale = 0f;
        _host.StepSeconds(1);
        Assert.Equal(100, game);
        Assert.Equal(110, real);
    }

    [Fact]
    public void Every_value_changed_reports_the_current_value_at_once_then_each_change()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        owner.Value = 3;
        var seen = new List<int>();
        // The first value arrives inside Subscribe, before any step. After that the value is
        // compared once per frame, so steps without a change add nothing.
        Observable.EveryValueChanged(owner, o => o.Value, E.FrameProvider).Subscribe(seen.Add).AddTo(owner);
        Assert.Equal(new[] { 3 }, seen);
        _host.Step(3);
        owner.Value = 4;
        _host.Step();
        owner.Value = 5;
        owner.Value = 6; // two writes in one frame are one change
        _host.Step(3);
        Assert.Equal(new[] { 3, 4, 6 }, seen);
        EngineObject.Destroy(owner.GameObject);
        _host.Step(2);
        // The watcher must leave the provider along with its owner, or it would go on reading a
        // destroyed object.
        Assert.Equal(0, E.FrameProvider.ItemCount);
    }

    private sealed class ThrowingItem : IFrameRunnerWorkItem
    {
        public int Calls;
        /// <summary>
        /// Counts before throwing, so that a failed call is counted too.
        /// </summary>
        public bool MoveNext(long frameCount) { Calls++; throw new InvalidOperationException("watcher broke"); }
    }

    [Fact]
    public void Throwing_frame_item_is_logged_and_dropped_while_others_go_on()
    {
        var bad = new ThrowingItem();
        E.FrameProvider.Register(bad);
        int ok = 0;
        using var fine = Observable.EveryUpdate(E.FrameProvider).Subscribe(_ => ok++);
        _host.Step(3);
        // One call in three frames shows that the item was dropped after its first exception. The
        // other watcher reaches 3, so it also ran in the frame of the exception.
        Assert.Equal(1, bad.Calls);
        Assert.Equal(3, ok);
        Assert.Contains(_host.LogEntries, e => e.Kind == LogKind.Exception && e.Message.Contains("watcher broke", StringComparison.Ordinal));
    }
}
