using System.Numerics;

namespace Motorix.Desktop;

/// <summary>Where a picture lies relative to the screen (see <see cref="PaintGeometry.ReachOf"/>).</summary>
public enum Reach
{
    /// <summary>At least partly on the screen: drawn.</summary>
    OnScreen,
    /// <summary>Off the screen by less than a quarter of it: not drawn, its texture kept ready at its size (it may scroll in at any moment).</summary>
    Next,
    /// <summary>Off the screen by less than half of it: not drawn, a smaller texture kept ready to stand in until its own is rasterised.</summary>
    Near,
    /// <summary>Further away: neither drawn nor kept.</summary>
    Far,
}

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

    /// <summary>The screen-aligned bounds of a local rectangle pushed through a matrix.</summary>
    public static Rect ScreenBounds(Rect local, in Matrix3x2 toScreen)
    {
        var a = Vector2.Transform(new Vector2(local.X, local.Y), toScreen);
        var b = Vector2.Transform(new Vector2(local.X + local.Width, local.Y), toScreen);
        var c = Vector2.Transform(new Vector2(local.X, local.Y + local.Height), toScreen);
        var d = Vector2.Transform(new Vector2(local.X + local.Width, local.Y + local.Height), toScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>How far off the screen a picture still counts as next to come in: this share of the screen's width and height.</summary>
    public const float NextShare = 0.25f;

    /// <summary>How far off the screen a picture still counts as near: this share of the screen's width and height.</summary>
    public const float NearShare = 0.5f;

    /// <summary>
    /// Where a picture with these screen bounds lies: on the screen, within a quarter of a screen of
    /// it (it may scroll or move in at any moment), within half a screen, or further away.
    /// </summary>
    public static Reach ReachOf(Rect bounds, int screenWidth, int screenHeight)
    {
        if (!(bounds.Width >= 0f) || !(bounds.Height >= 0f)) return Reach.Far; // NaN geometry draws nothing
        if (Overlaps(bounds, 0f, 0f, screenWidth, screenHeight)) return Reach.OnScreen;
        float nx = NextShare * screenWidth, ny = NextShare * screenHeight;
        if (Overlaps(bounds, -nx, -ny, screenWidth + nx, screenHeight + ny)) return Reach.Next;
        float mx = NearShare * screenWidth, my = NearShare * screenHeight;
        return Overlaps(bounds, -mx, -my, screenWidth + mx, screenHeight + my) ? Reach.Near : Reach.Far;
    }

    private static bool Overlaps(Rect r, float left, float top, float right, float bottom) =>
        r.X < right && r.X + r.Width > left && r.Y < bottom && r.Y + r.Height > top;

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
