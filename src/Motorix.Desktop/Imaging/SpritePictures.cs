using SkiaSharp;

namespace Motorix.Desktop;

/// <summary>
/// Turns a sprite's texture file into pixels at a size bucket: SVGs through the rasteriser,
/// PNG and JPEG decoded as they are. A missing file warns once per path and gives the placeholder.
/// Shared by the window's painter and the off-screen one. Thread-safe.
/// </summary>
public sealed class SpritePictures
{
    private readonly SvgRasterizer _svg;
    private readonly Action<string> _warn;
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    public SpritePictures(SvgRasterizer svg, Action<string> warn)
    {
        _svg = svg;
        _warn = warn;
    }

    /// <summary>True when the path is a vector picture (rasterised per size bucket).</summary>
    public static bool IsVector(string path) => path.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);

    /// <summary>Pixels of <paramref name="file"/> (null: missing) for the content path <paramref name="path"/>.</summary>
    public RgbaImage Rasterize(string? file, string path, int bucket)
    {
        if (file is null)
        {
            bool first;
            lock (_missing) first = _missing.Add(path);
            if (first) _warn($"Sprite texture '{path}' not found; drawing a placeholder.");
            return Placeholder.Checker(Math.Max(bucket, 64), Math.Max(bucket, 64));
        }
        return ShrinkIfPlain(IsVector(file) ? _svg.RasterizeBucket(file, bucket) : DecodeBitmap(file, _warn));
    }

    /// <summary>The side of the texture that stands in for a picture of one plain colour.</summary>
    public const int PlainSide = 4;

    /// <summary>
    /// A picture of one plain colour (a fade cover, a tinted panel) looks the same stretched from a
    /// few pixels as drawn at full size, and a full-screen one is megabytes: it gets the small one.
    /// </summary>
    public static RgbaImage ShrinkIfPlain(RgbaImage image)
    {
        if (image.IsPlaceholder || (image.Width <= PlainSide && image.Height <= PlainSide) || !PixelOps.IsUniform(image.Pixels)) return image;
        var plain = new byte[PlainSide * PlainSide * 4];
        for (int i = 0; i < plain.Length; i += 4) image.Pixels[..4].CopyTo(plain.AsSpan(i));
        image.Dispose();
        return new RgbaImage(PlainSide, PlainSide, plain);
    }

    /// <summary>Decodes a PNG or JPEG into straight-alpha pixels; a broken file gives the placeholder.</summary>
    public static RgbaImage DecodeBitmap(string file, Action<string> warn)
    {
        try
        {
            using var decoded = SKBitmap.Decode(file);
            if (decoded is null)
            {
                warn($"Image '{file}' could not be decoded; drawing a placeholder.");
                return Placeholder.Checker(64, 64);
            }
            var info = new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            // Converted straight into the buffer the image keeps, which goes as soon as it is on the GPU.
            var image = RgbaImage.AllocateNative(info.Width, info.Height);
            try
            {
                ConvertInto(decoded, image.Pixels, info);
                PixelOps.UnpremultiplyAndBleed(image.Pixels, info.Width, info.Height);
            }
            catch
            {
                image.Dispose();
                throw;
            }
            return image;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            warn($"Image '{file}' could not be read ({e.Message}); drawing a placeholder.");
            return Placeholder.Checker(64, 64);
        }
    }

    private static unsafe void ConvertInto(SKBitmap decoded, Span<byte> pixels, SKImageInfo info)
    {
        fixed (byte* p = pixels)
        {
            using var surface = SKSurface.Create(info, (IntPtr)p, info.RowBytes)
                ?? throw new InvalidOperationException($"no drawing surface of {info.Width} x {info.Height}");
            surface.Canvas.Clear(SKColors.Transparent);
            surface.Canvas.DrawBitmap(decoded, new SKPoint(0, 0), SKSamplingOptions.Default, null);
            surface.Canvas.Flush();
        }
    }
}
