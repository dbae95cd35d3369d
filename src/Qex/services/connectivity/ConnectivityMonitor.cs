using System.Collections;
using Motorix;

namespace Qex;

/// <summary>
/// Keeps <see cref="AppInfo.Reachability"/> following the real network: the desktop's network manager
/// when it knows (<see cref="PlatformServices.Reachability"/>), else this machine's interfaces. Both
/// are local questions; nothing probes a server. The interfaces are read on a worker every
/// <see cref="RefreshSeconds"/> of real time, so a slow system call never costs a frame.
/// </summary>
public sealed class ConnectivityMonitor
{
    /// <summary>Real seconds between two looks at the network.</summary>
    public const float RefreshSeconds = 2f;

    private static readonly EngineLocal<ConnectivityMonitor> s_monitor = new(_ => new ConnectivityMonitor());

    private IReachabilitySource _local = new LocalNetworkReachability();
    private Routine? _routine;
    private Task<NetworkReachability?>? _pending;

    /// <summary>The running engine's monitor (not started until <see cref="Start"/>).</summary>
    public static ConnectivityMonitor Instance => s_monitor.Value;

    /// <summary>True while the monitor is running.</summary>
    public bool IsRunning => _routine is { IsRunning: true };

    /// <summary>
    /// Starts following the network in the running engine; <paramref name="local"/> replaces the
    /// interface source (tests). The state is read once at once, then every few seconds.
    /// </summary>
    public static ConnectivityMonitor Start(IReachabilitySource? local = null)
    {
        var monitor = Instance;
        if (local is not null) monitor._local = local;
        if (monitor.IsRunning) return monitor;
        monitor.Refresh(waitForLocal: true);
        monitor._routine = CoroutineHandler.Start(monitor.Follow(), bindOnScene: false);
        return monitor;
    }

    /// <summary>Stops following; the last state stays.</summary>
    public void Stop()
    {
        CoroutineHandler.Stop(_routine);
        _routine = null;
    }

    private IEnumerator Follow()
    {
        while (true)
        {
            var due = Engine.Current.Time.RealTimeAsDouble + RefreshSeconds;
            while (Engine.Current.Time.RealTimeAsDouble < due)
            {
                Apply();
                yield return null;
            }
            Refresh(waitForLocal: false);
        }
    }

    // The desktop's answer is a cached value and taken at once; the interfaces are asked on a worker
    // and their answer is taken on a later frame.
    private void Refresh(bool waitForLocal)
    {
        if (PlatformServices.Current.Reachability?.Current is { } desktop)
        {
            Engine.Current.App.Reachability = desktop;
            return;
        }
        if (_pending is not null) return;
        var source = _local;
        _pending = waitForLocal ? Task.FromResult(SafeRead(source)) : Task.Run(() => SafeRead(source));
        Apply();
    }

    private void Apply()
    {
        if (_pending is not { IsCompleted: true } done) return;
        _pending = null;
        if (PlatformServices.Current.Reachability?.Current is { } desktop) Engine.Current.App.Reachability = desktop;
        else if (done.Result is { } local) Engine.Current.App.Reachability = local;
    }

    private static NetworkReachability? SafeRead(IReachabilitySource source)
    {
        try { return source.Current; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("Reachability: the network state could not be read (" + e.GetType().Name + " - " + e.Message + ").");
            return null;
        }
    }
}
