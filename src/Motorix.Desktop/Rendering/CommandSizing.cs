namespace Motorix.Desktop;

/// <summary>The pixel sizes a draw command needs its texture at, shared by both painters.</summary>
public static class CommandSizing
{
    /// <summary>The longer side in screen pixels of a texture command (0: too small to see).</summary>
    public static float SpriteLongSide(in DrawCommand c)
    {
        var px = ScreenMapping.PixelSize(c.Local, c.ToScreen);
        float longSide = MathF.Max(px.X, px.Y);
        return longSide < 0.5f || float.IsNaN(longSide) ? 0f : longSide;
    }

    /// <summary>
    /// The text style of a text command in screen pixels: font size, outline and box scaled by the
    /// command's matrix. False when there is nothing to draw.
    /// </summary>
    public static bool TryTextStyle(in DrawCommand c, out TextStyle style)
    {
        style = default;
        if (string.IsNullOrEmpty(c.Text) || c.Color.A <= 0f) return false;
        var scale = ScreenMapping.Scale(c.ToScreen);
        if (!(scale.X > 0f) || !(scale.Y > 0f)) return false;
        int boxW = (int)MathF.Ceiling(MathF.Abs(c.Local.Width) * scale.X);
        int boxH = (int)MathF.Ceiling(MathF.Abs(c.Local.Height) * scale.Y);
        if (boxW <= 0 || boxH <= 0) return false;
        style = new TextStyle(c.Text, c.FontName, c.FontSize * scale.Y, c.Bold, c.RichText, c.Alignment,
            c.Color, c.OutlineColor, c.OutlineWidth * scale.Y, boxW, boxH);
        return true;
    }
}
