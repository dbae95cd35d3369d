namespace Motorix.Reactive;

/// <summary>
/// Drives the reactive library from the main loop: frame watchers, then timers of game time and of
/// real time, once per frame after the late tweens. Also ends lifetime bindings of objects that were
/// destroyed before they ever became active (their destroy hook never runs).
/// </summary>
internal sealed class ReactiveDriver
{
    private readonly List<LifetimeAnchor> _dormantAnchors = new();

    public ReactiveDriver(Engine engine)
    {
        FrameProvider = new MotorixFrameProvider(engine);
        TimeProvider = new MotorixTimeProvider(engine, realTime: false);
        RealTimeProvider = new MotorixTimeProvider(engine, realTime: true);
    }

    public MotorixFrameProvider FrameProvider { get; }
    public MotorixTimeProvider TimeProvider { get; }
    public MotorixTimeProvider RealTimeProvider { get; }

    /// <summary>Ticks frame watchers and fires due timers.</summary>
    public void Tick()
    {
        FrameProvider.Tick();
        TimeProvider.Tick();
        RealTimeProvider.Tick();
        if (_dormantAnchors.Count > 0) SweepDormantAnchors();
    }

    /// <summary>Watches an anchor whose object is inactive and so may be destroyed without hooks.</summary>
    public void WatchDormant(LifetimeAnchor anchor)
    {
        if (!_dormantAnchors.Contains(anchor)) _dormantAnchors.Add(anchor);
    }

    private void SweepDormantAnchors()
    {
        for (int i = _dormantAnchors.Count - 1; i >= 0; i--)
        {
            var a = _dormantAnchors[i];
            if (a.IsDestroyed) { _dormantAnchors.RemoveAt(i); a.DisposeAll(); }
            else if (a.HookWillRun) _dormantAnchors.RemoveAt(i);
        }
    }
}
