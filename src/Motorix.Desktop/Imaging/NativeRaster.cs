using SkiaSharp;

namespace Motorix.Desktop;

/// <summary>
/// Draws with Skia straight into the native buffer of a new <see cref="RgbaImage"/> (no bitmap of
/// the same size, no copy) and turns the result into straight alpha, the layout the GPU upload
/// takes. The buffer goes back at once when drawing fails.
/// </summary>
internal static class NativeRaster
{
    /// <summary>An image of <paramref name="width"/> × <paramref name="height"/> pixels, cleared to transparent, then drawn by <paramref name="draw"/>.</summary>
    public static RgbaImage Draw<TState>(int width, int height, TState state, Action<SKCanvas, TState> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var image = RgbaImage.AllocateNative(width, height);
        try
        {
            DrawInto(image.Pixels, info, state, draw);
            PixelOps.UnpremultiplyAndBleed(image.Pixels, width, height);
            return image;
        }
        catch
        {
            image.Dispose();
            throw;
        }
    }

    private static unsafe void DrawInto<TState>(Span<byte> pixels, SKImageInfo info, TState state, Action<SKCanvas, TState> draw)
    {
        fixed (byte* p = pixels)
        {
            using var surface = SKSurface.Create(info, (IntPtr)p, info.RowBytes)
                ?? throw new InvalidOperationException($"no drawing surface of {info.Width} x {info.Height}");
            surface.Canvas.Clear(SKColors.Transparent);
            draw(surface.Canvas, state);
            surface.Canvas.Flush();
        }
    }
}
