using System.Numerics;

namespace Motorix.Desktop;

/// <summary>Helpers for a draw command's local-to-screen matrix.</summary>
public static class ScreenMapping
{
    /// <summary>How many screen pixels one local unit spans along the local x and y axes.</summary>
    public static Vector2 Scale(in Matrix3x2 m) =>
        new(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    /// <summary>The size in screen pixels of a local rectangle drawn with <paramref name="m"/>.</summary>
    public static Vector2 PixelSize(Rect local, in Matrix3x2 m)
    {
        var s = Scale(m);
        return new Vector2(MathF.Abs(local.Width) * s.X, MathF.Abs(local.Height) * s.Y);
    }

    /// <summary>
    /// Texture coordinates of a local point: u runs left to right, v from the top (the local
    /// rectangle's y maximum, since local space is y-up) to the bottom.
    /// </summary>
    public static Vector2 TexCoord(Rect local, Vector2 p) =>
        new(local.Width == 0 ? 0 : (p.X - local.XMin) / local.Width, local.Height == 0 ? 0 : (local.YMax - p.Y) / local.Height);

    /// <summary>A clip rectangle (top-left pixels) intersected with another; empty when they do not overlap.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : Rect.MinMax(x0, y0, x1, y1);
    }
}
