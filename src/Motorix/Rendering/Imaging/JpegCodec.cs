using StbImageWriteSharp;

namespace Motorix;

/// <summary>
/// JPEG reading and writing. The marker structure is walked here first, so a file cut before its
/// end-of-image marker is refused instead of decoded with its missing part blank; the pixels come
/// from the image library (baseline and progressive, greyscale or colour, any common subsampling).
/// Writes baseline YCbCr, 4:2:0 up to quality 90 and 4:4:4 above. Alpha is not stored: decoded
/// pixels are opaque.
/// </summary>
public static class JpegCodec
{
    /// <summary>True when the bytes start with the JPEG start-of-image marker.</summary>
    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>Decodes a JPEG file; throws <see cref="ImageDecodeException"/> when it is malformed or cut short.</summary>
    public static DecodedImage Decode(byte[] data)
    {
        CheckMarkers(data);
        return StbDecode.Rgba(data, "JPEG");
    }

    /// <summary>Walks the segments and entropy-coded scans up to the end-of-image marker.</summary>
    private static void CheckMarkers(ReadOnlySpan<byte> data)
    {
        if (!IsJpeg(data)) throw new ImageDecodeException("JPEG: missing start-of-image marker.");
        int pos = 2;
        while (true)
        {
            // Markers may be padded with extra 0xFF bytes.
            while (pos < data.Length && data[pos] == 0xFF && pos + 1 < data.Length && data[pos + 1] == 0xFF) pos++;
            if (data.Length - pos < 2) throw new ImageDecodeException("JPEG: ends early, before the end-of-image marker.");
            if (data[pos] != 0xFF) throw new ImageDecodeException($"JPEG: expected a marker at byte {pos}.");
            byte marker = data[pos + 1];
            pos += 2;
            if (marker == 0xD9) return;
            if (marker is >= 0xD0 and <= 0xD7 or 0x01) continue; // restart markers and TEM carry no length
            if (data.Length - pos < 2) throw new ImageDecodeException("JPEG: ends early inside a segment header.");
            int length = (data[pos] << 8) | data[pos + 1];
            if (length < 2 || length > data.Length - pos) throw new ImageDecodeException("JPEG: ends early inside a segment.");
            pos += length;
            if (marker == 0xDA) pos = SkipEntropyCoded(data, pos);
        }
    }

    /// <summary>The position of the first marker after a scan's coded data (stuffed bytes and restarts belong to it).</summary>
    private static int SkipEntropyCoded(ReadOnlySpan<byte> data, int pos)
    {
        while (pos + 1 < data.Length)
        {
            if (data[pos] == 0xFF && data[pos + 1] != 0x00 && data[pos + 1] is not (>= 0xD0 and <= 0xD7) && data[pos + 1] != 0xFF) return pos;
            pos++;
        }
        throw new ImageDecodeException("JPEG: ends early, inside the image data.");
    }

    /// <summary>
    /// Encodes straight-alpha RGBA bytes (rows from the top) as a baseline JPEG; alpha is dropped.
    /// <paramref name="quality"/> 1–100.
    /// </summary>
    public static byte[] Encode(int width, int height, byte[] rgba, int quality = 75)
    {
        if (width <= 0 || height <= 0 || width > 65535 || height > 65535) throw new ArgumentOutOfRangeException(nameof(width), "JPEG needs a size of 1 to 65535 pixels per side.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, width, height, ColorComponents.RedGreenBlueAlpha, output, Math.Clamp(quality, 1, 100));
        return output.ToArray();
    }
}
