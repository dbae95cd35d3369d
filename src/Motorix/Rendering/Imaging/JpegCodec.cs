namespace Motorix;

/// <summary>
/// JPEG reading and writing in managed code. Writes baseline YCbCr with the standard tables
/// scaled by quality; reads baseline and extended sequential Huffman files (8-bit greyscale or
/// YCbCr, any common subsampling, restart markers). Alpha is not stored: decoded pixels are opaque.
/// </summary>
public static class JpegCodec
{
    /// <summary>True when the bytes start with the JPEG start-of-image marker.</summary>
    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>Decodes a JPEG file; throws <see cref="ImageDecodeException"/> when it is malformed or unsupported.</summary>
    public static DecodedImage Decode(byte[] data)
    {
        try
        {
            return JpegDecoder.Decode(data);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            // A bound the checks above missed must still read as a bad file, not a crash.
            throw new ImageDecodeException("JPEG: malformed file.", e);
        }
    }

    /// <summary>
    /// Encodes straight-alpha RGBA bytes (rows from the top) as a baseline JPEG; alpha is dropped.
    /// <paramref name="quality"/> 1–100 scales the standard tables; <paramref name="subsampleChroma"/> chooses 4:2:0 over 4:4:4.
    /// </summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, int quality = 75, bool subsampleChroma = true)
    {
        if (width <= 0 || height <= 0 || width > 65535 || height > 65535) throw new ArgumentOutOfRangeException(nameof(width), "JPEG needs a size of 1 to 65535 pixels per side.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        using var encoder = new JpegEncoder();
        return encoder.Encode(width, height, rgba, quality, subsampleChroma);
    }
}
