using System.Numerics;
using MColor = Motorix.Color;

namespace Motorix.Desktop;

/// <summary>
/// Decides when a clear command can be the frame's own clear instead of a blended quad: it must
/// cover the whole screen untransformed (an axis-aligned mapping, mirroring allowed) and unclipped,
/// and its result must not depend on what lies under it, which holds when it is opaque or when
/// nothing but the host's background colour is under it yet.
/// </summary>
public static class ScreenClear
{
    /// <summary>
    /// The solid colour the screen ends up with after the clear, or null when the clear has to be drawn
    /// as a quad. A zero-size clear means the whole screen by convention.
    /// </summary>
    /// <param name="clear">The clear command.</param>
    /// <param name="width">Screen width in pixels.</param>
    /// <param name="height">Screen height in pixels.</param>
    /// <param name="clipped">True while a clip rectangle is pushed.</param>
    /// <param name="drawnBefore">True when anything was drawn earlier in the frame.</param>
    /// <param name="background">What the host cleared the frame to.</param>
    public static MColor? Solid(in DrawCommand clear, int width, int height, bool clipped, bool drawnBefore, MColor background)
    {
        var a = Math.Clamp(float.IsNaN(clear.Color.A) ? 0f : clear.Color.A, 0f, 1f);
        if (clear.Local.Width * clear.Local.Height == 0f) return clear.Color;
        if (clipped || !CoversScreen(clear.Local, clear.ToScreen, width, height)) return null;
        if (a >= 1f) return clear.Color.WithAlpha(1f);
        if (drawnBefore) return null;
        // Source-over onto the host's clear, as the blended quad would have come out.
        return new MColor(
            clear.Color.R * a + background.R * (1f - a),
            clear.Color.G * a + background.G * (1f - a),
            clear.Color.B * a + background.B * (1f - a),
            1f);
    }

    /// <summary>True when the rectangle mapped by <paramref name="m"/> is axis-aligned and holds the whole screen.</summary>
    public static bool CoversScreen(Rect local, in Matrix3x2 m, int width, int height)
    {
        if (m.M12 != 0f || m.M21 != 0f) return false;
        var p0 = Vector2.Transform(new Vector2(local.X, local.Y), m);
        var p1 = Vector2.Transform(new Vector2(local.X + local.Width, local.Y + local.Height), m);
        float minX = MathF.Min(p0.X, p1.X), maxX = MathF.Max(p0.X, p1.X);
        float minY = MathF.Min(p0.Y, p1.Y), maxY = MathF.Max(p0.Y, p1.Y);
        return minX <= 0f && minY <= 0f && maxX >= width && maxY >= height;
    }
}
