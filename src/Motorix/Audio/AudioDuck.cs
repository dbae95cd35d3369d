namespace Motorix.Audio;

/// <summary>
/// A side-chain dip: while any source routed to <see cref="Trigger"/> sounds, every source routed to
/// <see cref="Target"/> plays <see cref="DepthDb"/> lower. The level moves in decibels at a steady
/// rate, reaching the full dip in <see cref="AttackSeconds"/> and coming back up in
/// <see cref="ReleaseSeconds"/>, so a dip sounds the same whatever the volume underneath. It runs on
/// real time with the mixer, frame by frame.
/// </summary>
public sealed class AudioDuck
{
    private float _db;

    /// <summary>A dip of <paramref name="depthDb"/> (negative) on <paramref name="target"/> while <paramref name="trigger"/> sounds.</summary>
    public AudioDuck(object trigger, object target, float depthDb, float attackSeconds, float releaseSeconds)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        ArgumentNullException.ThrowIfNull(target);
        if (Equals(trigger, target)) throw new ArgumentException("A bus cannot duck itself.", nameof(target));
        Trigger = trigger;
        Target = target;
        DepthDb = float.IsFinite(depthDb) ? Math.Min(0f, depthDb) : 0f;
        AttackSeconds = float.IsFinite(attackSeconds) ? Math.Max(0f, attackSeconds) : 0f;
        ReleaseSeconds = float.IsFinite(releaseSeconds) ? Math.Max(0f, releaseSeconds) : 0f;
    }

    /// <summary>The bus whose sound makes the dip.</summary>
    public object Trigger { get; }

    /// <summary>The bus that dips.</summary>
    public object Target { get; }

    /// <summary>How far the target dips, in dB (0 or below).</summary>
    public float DepthDb { get; }

    /// <summary>Seconds from no dip to the full dip.</summary>
    public float AttackSeconds { get; }

    /// <summary>Seconds from the full dip back to no dip.</summary>
    public float ReleaseSeconds { get; }

    /// <summary>True while the trigger bus sounded in the last mixer step.</summary>
    public bool Active { get; private set; }

    /// <summary>The dip now, in dB (from <see cref="DepthDb"/> to 0).</summary>
    public float LevelDb => _db;

    /// <summary>The dip now as a volume factor (1 when not dipped).</summary>
    public float Gain => _db == 0f ? 1f : MathF.Pow(10f, _db / 20f);

    /// <summary>Moves the dip one mixer step towards the full dip (trigger sounding) or back to none.</summary>
    internal void Step(bool triggered, double seconds)
    {
        Active = triggered;
        float goal = triggered ? DepthDb : 0f;
        if (_db == goal || DepthDb == 0f) return;
        float span = triggered ? AttackSeconds : ReleaseSeconds;
        float step = span <= 0f ? float.PositiveInfinity : (float)(-DepthDb * seconds / span);
        _db = _db > goal ? Math.Max(goal, _db - step) : Math.Min(goal, _db + step);
    }
}
