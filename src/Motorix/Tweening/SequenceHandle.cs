namespace Motorix.Tweening;

/// <summary>
/// A sequence of tweens on one timeline: steps appended one after another, joined to run together,
/// intervals and callbacks. A tween given to a sequence stops running on its own; the sequence owns
/// its time, loops and phase (its own update options are ignored). Each child reads its start
/// values when the sequence first reaches it. Give a child its duration, delay and loops before
/// adding it: the timeline is laid out as steps are added, and steps can only be added before the
/// sequence's first update.
/// </summary>
public readonly struct SequenceHandle : IEquatable<SequenceHandle>
{
    private readonly TweenHandle _handle;

    internal SequenceHandle(TweenHandle handle) => _handle = handle;

    /// <summary>The sequence as a plain tween handle (for code that stores either).</summary>
    public TweenHandle AsTween => _handle;

    public static implicit operator TweenHandle(SequenceHandle s) => s._handle;

    /// <summary>True while the sequence waits or runs.</summary>
    public bool IsActive => _handle.IsActive;

    private TweenCore? Editable => _handle.Live is { Started: false } c ? c : null;

    /// <summary>Adds a step after everything added so far.</summary>
    public SequenceHandle Append(TweenHandle tween) => Insert(float.NaN, tween, join: false);

    /// <summary>Adds a step that starts together with the previous one.</summary>
    public SequenceHandle Join(TweenHandle tween) => Insert(float.NaN, tween, join: true);

    /// <summary>Adds a step at <paramref name="atSeconds"/> from the sequence start, overlapping what is there.</summary>
    public SequenceHandle Insert(float atSeconds, TweenHandle tween) => Insert(Math.Max(0f, atSeconds), tween, join: false);

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public SequenceHandle AppendInterval(float seconds)
    {
        if (Editable is { } s && float.IsFinite(seconds) && seconds > 0f)
        {
            s.LastStart = s.SequenceLength;
            s.SequenceLength += seconds;
        }
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches the current end (each round).</summary>
    public SequenceHandle AppendCallback(Action callback)
    {
        if (Editable is null) return this;
        return Append(_handle.Core!.Owner.Empty(0f).OnComplete(callback));
    }

    private SequenceHandle Insert(float at, TweenHandle tween, bool join)
    {
        if (Editable is not { } s || tween.Live is not { } child) return this;
        if (!s.Owner.Adopt(s, child)) return this;
        double start = join ? s.LastStart : float.IsNaN(at) ? s.SequenceLength : at;
        child.StartInParent = start;
        s.Children.Add(child);
        s.LastStart = start;
        s.SequenceLength = Math.Max(s.SequenceLength, start + child.Span);
        // Kill-by-target and destruction follow the first animated object unless a target was set.
        if (s.Target is null && child.Target is not null) { s.Target = child.Target; s.Life = child.Life; }
        return this;
    }

    /// <inheritdoc cref="TweenHandle.SetLoops"/>
    public SequenceHandle SetLoops(int loops, LoopType type = LoopType.Restart) { _handle.SetLoops(loops, type); return this; }

    /// <inheritdoc cref="TweenHandle.SetDelay"/>
    public SequenceHandle SetDelay(float seconds) { _handle.SetDelay(seconds); return this; }

    /// <inheritdoc cref="TweenHandle.SetIgnoreTimeScale"/>
    public SequenceHandle SetIgnoreTimeScale(bool ignore = true) { _handle.SetIgnoreTimeScale(ignore); return this; }

    /// <inheritdoc cref="TweenHandle.SetLateUpdate"/>
    public SequenceHandle SetLateUpdate(bool late = true) { _handle.SetLateUpdate(late); return this; }

    /// <inheritdoc cref="TweenHandle.OnComplete"/>
    public SequenceHandle OnComplete(Action? callback) { _handle.OnComplete(callback); return this; }

    /// <inheritdoc cref="TweenHandle.SetTarget"/>
    public SequenceHandle SetTarget(object? target) { _handle.SetTarget(target); return this; }

    /// <inheritdoc cref="TweenHandle.Kill"/>
    public void Kill(bool complete = false) => _handle.Kill(complete);

    public bool Equals(SequenceHandle other) => _handle.Equals(other._handle);
    public override bool Equals(object? obj) => obj is SequenceHandle s && Equals(s);
    public override int GetHashCode() => _handle.GetHashCode();
    public static bool operator ==(SequenceHandle a, SequenceHandle b) => a.Equals(b);
    public static bool operator !=(SequenceHandle a, SequenceHandle b) => !a.Equals(b);
}
