namespace Motorix.Tweening;

/// <summary>Static access to the current engine's tweens, for game code.</summary>
public static class Tween
{
    private static TweenEngine E => Engine.Current.Tweens;

    /// <inheritdoc cref="TweenEngine.Sequence"/>
    public static SequenceHandle Sequence() => E.Sequence();

    /// <inheritdoc cref="TweenEngine.Empty"/>
    public static TweenHandle Empty(float duration) => E.Empty(duration);

    /// <inheritdoc cref="TweenEngine.DelayedCall"/>
    public static TweenHandle DelayedCall(float delay, Action callback) => E.DelayedCall(delay, callback);

    /// <inheritdoc cref="TweenEngine.Float"/>
    public static TweenHandle Float(float from, float to, float duration, Action<float> setter) => E.Float(from, to, duration, setter);

    /// <inheritdoc cref="TweenEngine.KillAll"/>
    public static void KillAll() => E.KillAll();

    /// <inheritdoc cref="TweenEngine.Kill"/>
    public static int Kill(object? target) => E.Kill(target);

    /// <inheritdoc cref="TweenEngine.IsTweening"/>
    public static bool IsTweening(object? target) => E.IsTweening(target);

    /// <inheritdoc cref="TweenEngine.ActiveCount"/>
    public static int ActiveCount => E.ActiveCount;

    /// <inheritdoc cref="TweenEngine.DefaultEase"/>
    public static Ease DefaultEase { get => E.DefaultEase; set => E.DefaultEase = value; }
}
