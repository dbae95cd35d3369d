namespace Motorix.Reactive;

/// <summary>Drives the reactive library's frame and time providers from the main loop (filled in by the reactive module).</summary>
internal sealed class ReactiveDriver
{
    public ReactiveDriver(Engine engine) { _ = engine; }

    /// <summary>Ticks frame watchers and fires due timers.</summary>
    public void Tick() { }
}
