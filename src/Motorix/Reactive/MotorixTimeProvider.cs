namespace Motorix.Reactive;

/// <summary>
/// A time source whose timers fire from the main loop once per frame, at the first frame whose time
/// reached them. The game-time provider follows <see cref="TimeInfo.TimeAsDouble"/>: a pause (time
/// scale 0) freezes its timers. Times are kept in double so a 0.5 s timer on 1/60 s frames fires on
/// frame 30, not 31. A periodic timer fires at most once per frame and keeps its phase.
/// </summary>
public sealed class MotorixTimeProvider : TimeProvider
{
    private const double Eps = 1e-9;

    private readonly Engine _engine;
    private readonly bool _realTime;
    private readonly object _gate = new();
    private readonly List<FrameTimer> _timers = new();
    private FrameTimer[] _snapshot = new FrameTimer[16];

    internal MotorixTimeProvider(Engine engine, bool realTime)
    {
        _engine = engine;
        _realTime = realTime;
    }

    /// <summary>Seconds on this provider's clock (game or real time since start).</summary>
    public double Now => _realTime ? _engine.Time.RealTimeAsDouble : _engine.Time.TimeAsDouble;

    /// <summary>Timers waiting to fire (diagnostics).</summary>
    public int TimerCount { get { lock (_gate) return _timers.Count; } }

    /// <inheritdoc />
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <inheritdoc />
    public override long GetTimestamp() => (long)Math.Round(Now * TimeSpan.TicksPerSecond);

    /// <inheritdoc />
    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new FrameTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Timer firings since the engine started, on the main thread (diagnostics).</summary>
    public long FiredCount { get; private set; }

    /// <summary>Fires every timer that came due.</summary>
    internal void Tick()
    {
        int n;
        lock (_gate)
        {
            n = _timers.Count;
            if (n == 0) return;
            if (_snapshot.Length < n) _snapshot = new FrameTimer[Math.Max(n, _snapshot.Length * 2)];
            _timers.CopyTo(_snapshot);
        }
        double now = Now;
        for (int i = 0; i < n; i++)
        {
            var t = _snapshot[i];
            _snapshot[i] = null!;
            if (!t.TryTakeDue(now)) continue;
            FiredCount++;
            t.Fire(_engine);
        }
    }

    private void Track(FrameTimer t, bool on)
    {
        lock (_gate)
        {
            if (on == t.Listed) return;
            t.Listed = on;
            if (on) _timers.Add(t);
            else _timers.Remove(t);
        }
    }

    private sealed class FrameTimer(MotorixTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        private double _due = double.PositiveInfinity;
        private double _period;
        private bool _disposed;
        public bool Listed;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            bool armed;
            lock (owner._gate)
            {
                if (_disposed) return false;
                _due = dueTime == Timeout.InfiniteTimeSpan || dueTime < TimeSpan.Zero
                    ? double.PositiveInfinity
                    : owner.Now + dueTime.TotalSeconds;
                _period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
                armed = !double.IsPositiveInfinity(_due);
            }
            owner.Track(this, armed);
            return true;
        }

        /// <summary>True when due now; moves a periodic timer on, unlists a one-shot one.</summary>
        public bool TryTakeDue(double now)
        {
            bool fire, unlist = false;
            lock (owner._gate)
            {
                fire = !_disposed && _due <= now + Eps;
                if (fire)
                {
                    if (_period > 0)
                    {
                        // Keep the phase; after a long hitch skip the missed beats instead of bursting.
                        _due += _period;
                        if (_due <= now + Eps) _due += (Math.Floor((now + Eps - _due) / _period) + 1) * _period;
                    }
                    else
                    {
                        _due = double.PositiveInfinity;
                        unlist = true;
                    }
                }
            }
            if (unlist) owner.Track(this, false);
            return fire;
        }

        public void Fire(Engine engine)
        {
            try { callback(state); }
            catch (Exception e) { engine.Log.Exception(e, "Reactive timer"); }
        }

        public void Dispose()
        {
            lock (owner._gate) _disposed = true;
            owner.Track(this, false);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
