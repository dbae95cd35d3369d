namespace Motorix;

/// <summary>
/// A decoded picture: straight-alpha RGBA bytes, four per pixel, rows from the top (file order).
/// </summary>
public sealed class DecodedImage
{
    /// <summary>Largest side and pixel count the decoders accept, so a forged header cannot exhaust memory.</summary>
    public const int MaxSide = 16384;
    public const long MaxPixels = 1L << 25;

    public DecodedImage(int width, int height, byte[] rgba)
    {
        if ((long)width * height * 4 != rgba.Length) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Throws when a header claims a size no decoder here should allocate.</summary>
    internal static void CheckSize(int width, int height, string format)
    {
        if (width <= 0 || height <= 0) throw new ImageDecodeException($"{format}: empty image ({width}×{height}).");
        if (width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
            throw new ImageDecodeException($"{format}: image of {width}×{height} is larger than supported.");
    }
}
