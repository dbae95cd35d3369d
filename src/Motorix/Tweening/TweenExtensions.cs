using System.Numerics;

namespace Motorix.Tweening;

/// <summary>Tweens of transforms and coloured graphics. A destroyed target yields a handle to nothing.</summary>
public static class TweenExtensions
{
    private static TweenHandle Make(Transform t, TweenKind kind, float duration, Vector4 end, int axis = 0)
    {
        if (!t) return default;
        var h = t.Engine.Tweens.Rent(kind, t, t, duration);
        h.Core!.End = end;
        h.Core.Axis = axis;
        return h;
    }

    private static Vector4 V(float x) => new(x, 0, 0, 0);

    /// <summary>Moves to a world position.</summary>
    public static TweenHandle TweenMove(this Transform t, Vector3 to, float duration) => Make(t, TweenKind.Move, duration, new Vector4(to, 0));

    /// <summary>Moves along the world x axis only (other axes stay free for other tweens).</summary>
    public static TweenHandle TweenMoveX(this Transform t, float x, float duration) => Make(t, TweenKind.MoveAxis, duration, V(x), 0);

    /// <summary>Moves along the world y axis only.</summary>
    public static TweenHandle TweenMoveY(this Transform t, float y, float duration) => Make(t, TweenKind.MoveAxis, duration, V(y), 1);

    /// <summary>Moves along the world z axis only.</summary>
    public static TweenHandle TweenMoveZ(this Transform t, float z, float duration) => Make(t, TweenKind.MoveAxis, duration, V(z), 2);

    /// <summary>Moves to a local position (a UI rect's anchored position).</summary>
    public static TweenHandle TweenLocalMove(this Transform t, Vector3 to, float duration) => Make(t, TweenKind.LocalMove, duration, new Vector4(to, 0));

    /// <summary>Moves along the local x axis only.</summary>
    public static TweenHandle TweenLocalMoveX(this Transform t, float x, float duration) => Make(t, TweenKind.LocalMoveAxis, duration, V(x), 0);

    /// <summary>Moves along the local y axis only.</summary>
    public static TweenHandle TweenLocalMoveY(this Transform t, float y, float duration) => Make(t, TweenKind.LocalMoveAxis, duration, V(y), 1);

    /// <summary>Scales uniformly on all three axes.</summary>
    public static TweenHandle TweenScale(this Transform t, float to, float duration) => Make(t, TweenKind.Scale, duration, new Vector4(to, to, to, 0));

    /// <summary>Scales to a vector (any axis may be zero).</summary>
    public static TweenHandle TweenScale(this Transform t, Vector3 to, float duration) => Make(t, TweenKind.Scale, duration, new Vector4(to, 0));

    /// <summary>Turns the local z angle to <paramref name="degrees"/> the short way round.</summary>
    public static TweenHandle TweenRotate(this Transform t, float degrees, float duration) => Make(t, TweenKind.RotateZ, duration, V(degrees));

    /// <summary>Turns the world z angle to <paramref name="degrees"/> the short way round.</summary>
    public static TweenHandle TweenRotateWorld(this Transform t, float degrees, float duration) => Make(t, TweenKind.RotateWorldZ, duration, V(degrees));

    /// <summary>Turns the local z angle by <paramref name="degrees"/> (full turns and more are kept: spins).</summary>
    public static TweenHandle TweenRotateBy(this Transform t, float degrees, float duration)
    {
        var h = Make(t, TweenKind.RotateZ, duration, V(degrees));
        if (h.Core is { } c) c.Relative = true;
        return h;
    }

    /// <summary>Turns the local rotation to <paramref name="to"/> (spherical, shortest arc).</summary>
    public static TweenHandle TweenRotate(this Transform t, Quaternion to, float duration)
    {
        var h = Make(t, TweenKind.RotateQuaternion, duration, default);
        if (h.Core is { } c) c.QEnd = Quaternion.Normalize(to);
        return h;
    }

    /// <summary>Turns the world rotation to <paramref name="to"/>.</summary>
    public static TweenHandle TweenRotateWorld(this Transform t, Quaternion to, float duration)
    {
        var h = Make(t, TweenKind.RotateWorldQuaternion, duration, default);
        if (h.Core is { } c) c.QEnd = Quaternion.Normalize(to);
        return h;
    }

    /// <summary>Ends every tween of this transform (no completion callbacks); returns how many.</summary>
    public static int KillTweens(this Transform t) => t.HasGameObject ? t.Engine.Tweens.Kill(t) : 0;

    private static TweenHandle Make(IHasColor g, TweenKind kind, float duration, Vector4 end)
    {
        var life = g as EngineObject;
        if (g is null || (life is not null && life.IsDestroyed)) return default;
        var engine = g is Component { HasGameObject: true } c ? c.Engine : Engine.Current;
        var h = engine.Tweens.Rent(kind, g, life, duration);
        h.Core!.End = end;
        return h;
    }

    /// <summary>Fades the alpha to <paramref name="alpha"/> (colour channels stay free).</summary>
    public static TweenHandle TweenFade(this IHasColor g, float alpha, float duration) => Make(g, TweenKind.Fade, duration, V(alpha));

    /// <summary>Tints to <paramref name="to"/>, alpha included.</summary>
    public static TweenHandle TweenColor(this IHasColor g, Color to, float duration) => Make(g, TweenKind.Color, duration, TweenCore.V4(to));

    /// <summary>Ends every tween of this graphic (no completion callbacks); returns how many.</summary>
    public static int KillTweens(this IHasColor g)
    {
        var engine = g is Component { HasGameObject: true } c ? c.Engine : Engine.TryGetCurrent();
        return engine?.Tweens.Kill(g) ?? 0;
    }
}
