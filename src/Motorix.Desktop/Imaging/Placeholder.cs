namespace Motorix.Desktop;

/// <summary>The stand-in for a picture that could not be loaded: a magenta and white checker with rounded corners.</summary>
public static class Placeholder
{
    /// <summary>A checker of roughly eight squares across the shorter side.</summary>
    public static RgbaImage Checker(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var px = new byte[width * height * 4];
        int cell = Math.Max(1, Math.Min(width, height) / 8);
        float radius = Math.Min(width, height) * 0.15f;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                bool magenta = ((x / cell) + (y / cell)) % 2 == 0;
                px[i] = 255;
                px[i + 1] = magenta ? (byte)0 : (byte)255;
                px[i + 2] = 255;
                px[i + 3] = InsideRounded(x + 0.5f, y + 0.5f, width, height, radius) ? (byte)255 : (byte)0;
            }
        }
        return new RgbaImage(width, height, px) { IsPlaceholder = true };
    }

    private static bool InsideRounded(float x, float y, int w, int h, float r)
    {
        float cx = Math.Clamp(x, r, w - r);
        float cy = Math.Clamp(y, r, h - r);
        float dx = x - cx, dy = y - cy;
        return dx * dx + dy * dy <= r * r;
    }
}
