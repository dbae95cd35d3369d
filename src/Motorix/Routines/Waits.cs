using System.Collections;

namespace Motorix;

/// <summary>Yield to resume after this frame was drawn (before deferred destroys).</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance; the wait carries no state, so one object serves every routine.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield to resume after the next fixed step (never while the time scale is 0).</summary>
public sealed class WaitForFixedUpdate
{
    /// <summary>A shared instance; the wait carries no state.</summary>
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>
/// Yield to resume once this many seconds of game time passed (frozen at time scale 0). The object
/// holds no progress, so a cached instance may be yielded again and again, by many routines at once.
/// </summary>
public sealed class WaitForSeconds
{
    /// <summary>A wait of <paramref name="seconds"/> game seconds.</summary>
    public WaitForSeconds(float seconds) => Seconds = WaitMath.ExactSeconds(seconds);

    /// <summary>A wait of <paramref name="seconds"/> game seconds, given in double precision.</summary>
    public WaitForSeconds(double seconds) => Seconds = double.IsNaN(seconds) ? 0 : seconds;

    /// <summary>The length in seconds.</summary>
    public double Seconds { get; }
}

/// <summary>Yield to resume once this many real seconds passed, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    /// <summary>A wait of <paramref name="seconds"/> real seconds.</summary>
    public WaitForSecondsRealtime(float seconds) => Seconds = WaitMath.ExactSeconds(seconds);

    /// <summary>A wait of <paramref name="seconds"/> real seconds, given in double precision.</summary>
    public WaitForSecondsRealtime(double seconds) => Seconds = double.IsNaN(seconds) ? 0 : seconds;

    /// <summary>The length in seconds.</summary>
    public double Seconds { get; }
}

/// <summary>
/// A wait the runner polls once per frame (routine phase) until <see cref="KeepWaiting"/> turns false.
/// It is checked once at the moment it is yielded too, so a condition that already holds does not cost a frame.
/// <see cref="Reset"/> runs each time the object is yielded, so a cached wait can restart itself.
/// It is also an <see cref="IEnumerator"/> (advancing returns true to keep waiting), so code that drives
/// nested waits by hand can treat it like any other.
/// </summary>
public abstract class CustomWait : IEnumerator
{
    /// <summary>True while the routine must stay suspended.</summary>
    public abstract bool KeepWaiting { get; }

    /// <summary>Always null: a custom wait yields no nested value.</summary>
    public object? Current => null;

    /// <summary>Advancing returns true to keep waiting.</summary>
    public bool MoveNext() => KeepWaiting;

    /// <summary>Called when the wait is yielded; override to restart a reusable wait. Errors are ignored.</summary>
    public virtual void Reset() { }
}

/// <summary>Waits until the condition is true (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomWait
{
    public override bool KeepWaiting => !condition();
}

/// <summary>Waits while the condition is true (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : CustomWait
{
    public override bool KeepWaiting => condition();
}

internal static class WaitMath
{
    /// <summary>
    /// Delays are written as decimal numbers (0.1f); taking the float's nearest 7-digit decimal keeps
    /// "0.1 s of 1/60 frames" on frame 6 instead of a binary rounding error pushing it to frame 7.
    /// </summary>
    public static double ExactSeconds(float seconds)
    {
        if (float.IsNaN(seconds) || seconds <= 0f) return 0;
        if (seconds > 1e20f) return double.PositiveInfinity;
        return (double)(decimal)seconds;
    }

    /// <summary>Slack for double sums of frame steps (30 × 1/60 lands a hair below 0.5).</summary>
    public const double Epsilon = 1e-9;
}
