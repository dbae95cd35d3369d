using System.Numerics;

namespace Motorix.Desktop;

/// <summary>
/// The outline of a partly filled image as a triangle fan in the image's local units (y up):
/// a clipped rectangle for horizontal and vertical fills, a pie slice for radial ones. The painter
/// maps the points to the screen and derives texture coordinates from them.
/// </summary>
public static class FillGeometry
{
    /// <summary>The most points <see cref="Build"/> writes.</summary>
    public const int MaxPoints = 8;

    /// <summary>
    /// Writes the fan's points into <paramref name="points"/> (at least <see cref="MaxPoints"/> long)
    /// and returns their count; fewer than 3 means nothing is visible.
    /// </summary>
    public static int Build(Rect r, FillMethod method, float amount, byte origin, bool clockwise, Span<Vector2> points)
    {
        if (method == FillMethod.None) return Quad(r.XMin, r.YMin, r.XMax, r.YMax, points);
        amount = Math.Clamp(float.IsNaN(amount) ? 0f : amount, 0f, 1f);
        if (amount <= 0f) return 0;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * amount;
                return origin == 1 ? Quad(r.XMax - w, r.YMin, r.XMax, r.YMax, points) : Quad(r.XMin, r.YMin, r.XMin + w, r.YMax, points);
            }
            case FillMethod.Vertical:
            {
                float h = r.Height * amount;
                return origin == 1 ? Quad(r.XMin, r.YMax - h, r.XMax, r.YMax, points) : Quad(r.XMin, r.YMin, r.XMax, r.YMin + h, points);
            }
            case FillMethod.Radial360:
                return amount >= 1f ? Quad(r.XMin, r.YMin, r.XMax, r.YMax, points) : Radial(r, amount, origin, clockwise, points);
            default:
                return Quad(r.XMin, r.YMin, r.XMax, r.YMax, points);
        }
    }

    private static int Quad(float x0, float y0, float x1, float y1, Span<Vector2> p)
    {
        p[0] = new Vector2(x0, y0);
        p[1] = new Vector2(x1, y0);
        p[2] = new Vector2(x1, y1);
        p[3] = new Vector2(x0, y1);
        return 4;
    }

    private static int Radial(Rect r, float amount, byte origin, bool clockwise, Span<Vector2> p)
    {
        var c = r.Center;
        float hw = r.Width / 2f, hh = r.Height / 2f;
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = amount * 360f;
        int n = 0;
        p[n++] = c;
        p[n++] = OnBorder(c, hw, hh, start);
        // Corners inside the swept angle, nearest first.
        Span<float> cornerS = stackalloc float[4];
        int corners = 0;
        float cornerAngle = MathF.Atan2(hh, hw) * MathUtil.Rad2Deg;
        Span<float> angles = stackalloc float[] { cornerAngle, 180f - cornerAngle, 180f + cornerAngle, 360f - cornerAngle };
        foreach (var a in angles)
        {
            float s = clockwise ? Wrap(start - a) : Wrap(a - start);
            if (s > 0f && s < sweep) cornerS[corners++] = s;
        }
        cornerS[..corners].Sort();
        for (int i = 0; i < corners; i++) p[n++] = OnBorder(c, hw, hh, clockwise ? start - cornerS[i] : start + cornerS[i]);
        p[n++] = OnBorder(c, hw, hh, clockwise ? start - sweep : start + sweep);
        return n;
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }

    private static Vector2 OnBorder(Vector2 c, float hw, float hh, float degrees)
    {
        float rad = degrees * MathUtil.Deg2Rad;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        float tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
        float ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
        float t = MathF.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }
}
