/*
 * Installs the engine's providers as the R3 defaults and checks that operators called without a
 * provider run on them and that a subscriber's exception ends up in the engine log. The previous
 * frame provider, time provider and exception handler are saved first and put back in finally, so
 * a failed assertion cannot leave later tests bound to a disposed host.
 */
using R3;

namespace Motorix.Tests.Reactive;

/// <summary>The library defaults are process-wide, so this class runs alone.</summary>
[CollectionDefinition(nameof(ReactiveGlobals), DisableParallelization = true)]
public sealed class ReactiveGlobals;

[Collection(nameof(ReactiveGlobals))]
public sealed class ReactiveDefaultsTests
{
    [Fact]
    public void Installed_defaults_drive_plain_operators_and_route_unhandled_errors_to_the_log()
    {
        var frames = ObservableSystem.DefaultFrameProvider;
        var time = ObservableSystem.DefaultTimeProvider;
        var handler = ObservableSystem.GetUnhandledExceptionHandler();
        using var host = new HeadlessHost();
        try
        {
            host.Engine.InstallReactiveDefaults();
            int ticks = 0, fired = 0;
            using var a = Observable.EveryUpdate().Subscribe(_ => ticks++);
            using var b = Observable.Timer(TimeSpan.FromSeconds(1)).Subscribe(_ => fired++);
            using var c = Observable.Timer(TimeSpan.FromSeconds(0.1)).Subscribe(_ => throw new InvalidOperationException("subscriber broke"));
            host.Engine.Time.TimeScale = 0f;
            // While paused, 120 frames pass without game time, so EveryUpdate ticks but the
            // one-second timer waits. The 60 frames after that make one second: ticks reach 120 +
            // 60 = 180 and the timer fires once.
            host.Step(120);
            Assert.Equal(0, fired);
            host.Engine.Time.TimeScale = 1f;
            host.Step(60);
            Assert.Equal(180, ticks);
            Assert.Equal(1, fired);
            Assert.Contains(host.LogEntries, e => e.Kind == LogKind.Exception && e.Message.Contains("subscriber broke", StringComparison.Ordinal));
        }
        finally
        {
            ObservableSystem.DefaultFrameProvider = frames;
            ObservableSystem.DefaultTimeProvider = time;
            ObservableSystem.RegisterUnhandledExceptionHandler(handler);
        }
    }
}
