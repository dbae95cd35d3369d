using System.Numerics;

namespace Motorix.Desktop;

/// <summary>One corner to paint: where it lands on screen (top-left pixels) and which texel it shows.</summary>
public readonly record struct PaintVertex(Vector2 Screen, Vector2 Uv);

/// <summary>
/// The vertices of a draw command, free of any graphics calls: the fill outline in local units
/// pushed through the command's matrix, with texture coordinates taken from the local position
/// (so mirroring and rotation carry the picture along).
/// </summary>
public static class PaintGeometry
{
    /// <summary>Writes the fan's vertices (first one the hub) and returns how many; fewer than 3 paints nothing.</summary>
    public static int Fan(Rect local, in Matrix3x2 toScreen, FillMethod fill, float amount, byte origin, bool clockwise,
        Span<Vector2> scratch, Span<PaintVertex> vertices)
    {
        int n = Motorix.UI.FillGeometry.Compute(local, fill, amount, origin, clockwise, scratch);
        for (int i = 0; i < n; i++)
            vertices[i] = new PaintVertex(Vector2.Transform(scratch[i], toScreen), ScreenMapping.TexCoord(local, scratch[i]));
        return n;
    }

    /// <summary>
    /// The local rectangle a text texture covers: its layout box grown by the raster's margin,
    /// converted from the texture's pixels (the box was rasterised <paramref name="boxWidth"/> ×
    /// <paramref name="boxHeight"/> pixels) back to local units.
    /// </summary>
    public static Rect GrowByMargin(Rect local, int margin, int boxWidth, int boxHeight)
    {
        if (margin <= 0 || boxWidth <= 0 || boxHeight <= 0) return local;
        float mx = margin * MathF.Abs(local.Width) / boxWidth;
        float my = margin * MathF.Abs(local.Height) / boxHeight;
        return new Rect(local.X - mx, local.Y - my, local.Width + 2 * mx, local.Height + 2 * my);
    }
}
