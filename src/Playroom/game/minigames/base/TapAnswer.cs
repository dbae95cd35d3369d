using System.Numerics;
using Motorix;
using Motorix.Tweening;

namespace Qex;

/// <summary>
/// What a tapped thing does when the tap changes nothing, so that even on a muted computer the
/// child sees the tap was heard: a head-shaking wobble for "not that one", a squash for "boing".
/// Both end exactly at the rest pose they are given, so taps in quick succession never let a thing
/// drift or grow.
/// </summary>
public static class TapAnswer
{
    /// <summary>Degrees of the wobble's first swing; the later swings die down.</summary>
    public const float WobbleDegrees = 14f;

    /// <summary>Seconds the whole wobble lasts.</summary>
    public const float WobbleTime = 0.45f;

    /// <summary>Seconds the whole squash lasts.</summary>
    public const float SquashTime = 0.36f;

    /// <summary>Shakes <paramref name="target"/> about z, left, right, left, back to <paramref name="restDegrees"/>.</summary>
    public static void Wobble(Transform? target, float restDegrees = 0f)
    {
        if (!target) return;
        var t = target!;
        t.KillTweens();
        float step = WobbleTime / 4f;
        Tween.Sequence()
            .Append(t.TweenRotate(restDegrees + WobbleDegrees, step).SetEase(Ease.OutQuad))
            .Append(t.TweenRotate(restDegrees - WobbleDegrees * 0.7f, step).SetEase(Ease.InOutQuad))
            .Append(t.TweenRotate(restDegrees + WobbleDegrees * 0.35f, step).SetEase(Ease.InOutQuad))
            .Append(t.TweenRotate(restDegrees, step).SetEase(Ease.InQuad))
            .SetTarget(t);
    }

    /// <summary>Squashes <paramref name="target"/> flat and wide, stretches it up, and lets it settle at <paramref name="rest"/>.</summary>
    public static void Squash(Transform? target, Vector3 rest)
    {
        if (!target) return;
        var t = target!;
        t.KillTweens();
        t.LocalScale = rest;
        Tween.Sequence()
            .Append(t.TweenScale(rest * new Vector3(1.18f, 0.84f, 1f), SquashTime * 0.3f).SetEase(Ease.OutQuad))
            .Append(t.TweenScale(rest * new Vector3(0.92f, 1.1f, 1f), SquashTime * 0.35f).SetEase(Ease.InOutQuad))
            .Append(t.TweenScale(rest, SquashTime * 0.35f).SetEase(Ease.OutQuad))
            .SetTarget(t);
    }
}
