namespace Motorix.Tweening;

/// <summary>
/// A reference to one tween (or sequence). Options chain: each call returns the handle. Once the
/// tween completed or was killed every call is a harmless no-op, even after its pooled object
/// was reused by another tween. The default handle refers to nothing.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    internal readonly TweenCore? Core;
    private readonly int _version;

    internal TweenHandle(TweenCore core)
    {
        Core = core;
        _version = core.Version;
    }

    internal TweenCore? Live =>
        Core is { } c && c.Version == _version && c.State is TweenState.Waiting or TweenState.Running ? c : null;

    /// <summary>True while the tween waits or runs (false once completed or killed).</summary>
    public bool IsActive => Live is not null;

    /// <summary>Seconds of play so far, delay included (0 for a dead handle).</summary>
    public float Elapsed => Live is { } c ? (float)c.Elapsed : 0f;

    /// <summary>Sets the easing curve (unset: the engine default, OutQuad).</summary>
    public TweenHandle SetEase(Ease ease) { if (Live is { } c) c.Ease = ease; return this; }

    /// <summary>Plays <paramref name="loops"/> rounds in all (−1: forever), restarting or going back and forth.</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c) { c.Loops = loops < 0 ? -1 : Math.Max(1, loops); c.LoopType = type; }
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting (start values are read after the wait).</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } c) c.Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return this;
    }

    /// <summary>Runs on real time, unaffected by the time scale (menus during a pause).</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true) { if (Live is { } c) c.IgnoreTimeScale = ignore; return this; }

    /// <summary>Updates after <c>OnLateUpdate</c> instead of before it.</summary>
    public TweenHandle SetLateUpdate(bool late = true) { if (Live is { } c) c.Late = late; return this; }

    /// <summary>Called once when the tween ends by itself (not when killed). Replaces an earlier callback.</summary>
    public TweenHandle OnComplete(Action? callback) { if (Live is { } c) c.OnComplete = callback; return this; }

    /// <summary>Sets what <see cref="TweenEngine.Kill(object)"/> matches, and whose destruction ends the tween.</summary>
    public TweenHandle SetTarget(object? target)
    {
        if (Live is { } c)
        {
            c.Target = target;
            if (target is EngineObject eo) c.Life = eo;
        }
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { Parent: null } c) return;
        if (complete) c.Owner.Complete(c);
        else c.Owner.MarkKilled(c);
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(Core, other.Core) && _version == other._version;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(Core, _version);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
