using System.Numerics;

namespace Motorix.Tweening;

/// <summary>
/// Runs every live tween and sequence of one engine, in the normal phase (after routines) or the
/// late phase (after <c>OnLateUpdate</c>).
/// <para>Timing rules: a tween made before the phase runs is advanced in that same phase; one made
/// inside the phase (by a completion callback) waits for the next update, so chains restarted from
/// callbacks keep a whole number of frames per step and never drift. Start values are read when
/// the tween starts (after its delay, or when its sequence reaches it). A zero-length tween lands on
/// its end value and completes at its first update.</para>
/// <para>Tween objects are pooled and handles are versioned, so the steady state allocates nothing
/// and a stale handle is harmless. A destroyed target ends its tween silently; an exception from a
/// callback or a target is logged and the frame goes on.</para>
/// </summary>
public sealed class TweenEngine
{
    private readonly Engine _engine;
    private readonly List<TweenCore> _active = new(64);
    private readonly Stack<TweenCore> _pool = new(64);
    private bool _updating;
    private int _dead;

    internal TweenEngine(Engine engine) => _engine = engine;

    /// <summary>The ease of tweens that did not choose one.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Number of live top-level tweens and sequences (children of a sequence count with it).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
                if (IsLiveRoot(_active[i])) n++;
            return n;
        }
    }

    /// <summary>Tween objects waiting in the pool (diagnostics).</summary>
    public int PooledCount => _pool.Count;

    /// <summary>Top-level tweens, sequences and delayed calls that ran to their end since the engine started (diagnostics).</summary>
    public long CompletedCount { get; private set; }

    private static bool IsLiveRoot(TweenCore t) => t.Parent is null && t.State is TweenState.Waiting or TweenState.Running;

    /// <summary>An empty sequence to fill with <see cref="SequenceHandle.Append"/> and friends.</summary>
    public SequenceHandle Sequence() => new(Rent(TweenKind.Sequence, null, null, 0f));

    /// <summary>A tween that only takes time: 0→1 over <paramref name="duration"/> seconds.</summary>
    public TweenHandle Empty(float duration) => Rent(TweenKind.Empty, null, null, duration);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (its completion).</summary>
    public TweenHandle DelayedCall(float delay, Action callback) => Empty(delay).OnComplete(callback);

    /// <summary>Feeds <paramref name="setter"/> a value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public TweenHandle Float(float from, float to, float duration, Action<float> setter)
    {
        var h = Rent(TweenKind.Float, null, null, duration);
        var c = h.Core!;
        c.FloatSetter = setter;
        c.From = new Vector4(from, 0, 0, 0);
        c.End = new Vector4(to, 0, 0, 0);
        return h;
    }

    /// <summary>Ends every tween and sequence at once; no completion callback runs.</summary>
    public void KillAll()
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Parent is null && t.State is TweenState.Waiting or TweenState.Running) MarkKilled(t);
        }
    }

    /// <summary>
    /// Ends every tween of <paramref name="target"/> (a transform, a coloured graphic, or a game object
    /// meaning all of its components) without completion callbacks; returns how many ended.
    /// </summary>
    public int Kill(object? target)
    {
        if (target is null) return 0;
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (IsLiveRoot(t) && Matches(t, target)) { MarkKilled(t); n++; }
        }
        return n;
    }

    /// <summary>True when a live tween animates <paramref name="target"/>.</summary>
    public bool IsTweening(object? target)
    {
        if (target is null) return false;
        for (int i = 0; i < _active.Count; i++)
            if (IsLiveRoot(_active[i]) && Matches(_active[i], target)) return true;
        return false;
    }

    private static bool Matches(TweenCore t, object target) =>
        ReferenceEquals(t.Target, target) || (target is GameObject go && t.Target is Component c && c.HasGameObject && ReferenceEquals(c.GameObject, go));

    internal TweenHandle Rent(TweenKind kind, object? target, EngineObject? life, float duration)
    {
        var t = _pool.Count > 0 ? _pool.Pop() : new TweenCore(this);
        t.State = TweenState.Waiting;
        t.Kind = kind;
        t.Target = target;
        t.Life = life;
        t.Transform = target as Transform;
        t.Graphic = target as IHasColor;
        t.Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        if (_updating) t.BornFrame = _engine.Time.FrameCount;
        _active.Add(t);
        return new TweenHandle(t);
    }

    internal void MarkKilled(TweenCore t)
    {
        if (t.State is TweenState.Completed or TweenState.Killed or TweenState.Pooled) return;
        t.State = TweenState.Killed;
        _dead++;
    }

    /// <summary>Takes a tween out of the engine's list into a sequence (its time now comes from the sequence).</summary>
    internal bool Adopt(TweenCore sequence, TweenCore child)
    {
        if (ReferenceEquals(sequence, child) || child.Parent is not null || child.Started || child.Elapsed > 0 || child.State != TweenState.Waiting)
        {
            _engine.Log.Warning("A tween that already runs, or belongs to a sequence, cannot be added to a sequence; it was left as it is.");
            return false;
        }
        for (var p = sequence; p is not null; p = p.Parent)
            if (ReferenceEquals(p, child)) return false;
        if (child.Loops < 0)
        {
            _engine.Log.Warning("An endless tween inside a sequence plays once.");
            child.Loops = 1;
        }
        child.Parent = sequence;
        _dead++; // its slot in the list is dropped at the next compaction
        return true;
    }

    /// <summary>Advances the tweens of one phase.</summary>
    internal void Update(bool late)
    {
        if (_updating) return;
        _updating = true;
        try
        {
            int frame = _engine.Time.FrameCount;
            double scaled = _engine.Time.DeltaTime, unscaled = _engine.Time.UnscaledDeltaTime;
            var ease = DefaultEase;
            int count = _active.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _active[i];
                if (t.Parent is not null || t.Late != late || t.State is not (TweenState.Waiting or TweenState.Running)) continue;
                if (t.BornFrame == frame) continue;
                Advance(t, t.IgnoreTimeScale ? unscaled : scaled, ease);
            }
            if (_dead > 0) Compact();
        }
        finally { _updating = false; }
    }

    private void Advance(TweenCore t, double dt, Ease ease)
    {
        if (!t.TargetAlive) { MarkKilled(t); return; }
        t.State = TweenState.Running;
        t.Elapsed += dt;
        bool finite = !t.IsInfinite;
        double span = t.Span;
        bool done = finite && t.Elapsed >= span - TweenCore.Eps;
        bool alive;
        try { alive = t.Goto(done ? span : t.Elapsed, ease); }
        catch (Exception e)
        {
            _engine.Log.Exception(e, "Tween update");
            MarkKilled(t);
            return;
        }
        if (!alive) { MarkKilled(t); return; }
        if (!done || t.State != TweenState.Running) return;
        t.State = TweenState.Completed;
        _dead++;
        CompletedCount++;
        if (t.OnComplete is { } cb) SafeInvoke(cb, "Tween completion");
    }

    internal static void SafeInvoke(Action callback, string what)
    {
        try { callback(); }
        catch (Exception e) { Engine.TryGetCurrent()?.Log.Exception(e, what); }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t.Parent is not null) continue; // lives on inside its sequence
            if (t.State is TweenState.Completed or TweenState.Killed) { Recycle(t); continue; }
            _active[w++] = t;
        }
        _active.RemoveRange(w, _active.Count - w);
        _dead = 0;
    }

    private void Recycle(TweenCore t)
    {
        for (int i = 0; i < t.Children.Count; i++) Recycle(t.Children[i]);
        t.Reset();
        t.Version++;
        _pool.Push(t);
    }

    internal void Complete(TweenCore t)
    {
        // Jump to the end as if time ran out, completion callback included.
        if (t.Parent is not null || t.State is not (TweenState.Waiting or TweenState.Running)) return;
        if (t.IsInfinite) { MarkKilled(t); return; }
        t.Elapsed = t.Span;
        Advance(t, 0, DefaultEase);
    }
}
