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
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(plain.AsSpan())
            .Fill(System.Runtime.InteropServices.MemoryMarshal.Read<uint>(image.Pixels));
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
            return NativeRaster.Draw(decoded.Width, decoded.Height, decoded,
                static (canvas, bitmap) => canvas.DrawBitmap(bitmap, new SKPoint(0, 0), SKSamplingOptions.Default, null));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            warn($"Image '{file}' could not be read ({e.Message}); drawing a placeholder.");
            return Placeholder.Checker(64, 64);
        }
    }
}
