using System.Buffers.Binary;
using StbImageWriteSharp;

namespace Motorix;

/// <summary>
/// PNG reading and writing. Every chunk's length and CRC are checked here, and the file must start
/// with IHDR and end with IEND, so a damaged or cut file is refused rather than decoded into
/// garbage; the pixels come from the image library (every standard colour type and bit depth,
/// transparency, interlacing). Writes 8-bit RGBA.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>True when the bytes start with the PNG signature.</summary>
    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    /// <summary>Decodes a PNG file; throws <see cref="ImageDecodeException"/> when it is malformed.</summary>
    public static DecodedImage Decode(byte[] data)
    {
        CheckChunks(data);
        return StbDecode.Rgba(data, "PNG");
    }

    /// <summary>The chunk structure and the header; the library trusts both and checks neither CRCs nor every field.</summary>
    private static void CheckChunks(ReadOnlySpan<byte> data)
    {
        if (!IsPng(data)) throw new ImageDecodeException("PNG: missing signature.");
        int pos = 8, colorType = -1;
        bool palette = false, imageData = false;
        while (true)
        {
            if (data.Length - pos < 12) throw new ImageDecodeException("PNG: truncated before the IEND chunk.");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            if (length > int.MaxValue || length > data.Length - pos - 12) throw new ImageDecodeException("PNG: truncated chunk.");
            var typeAndBody = data.Slice(pos + 4, 4 + (int)length);
            string type = ChunkName(typeAndBody);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            if (Crc32.Compute(typeAndBody) != crc) throw new ImageDecodeException($"PNG: CRC mismatch in chunk '{type}'.");
            if (colorType < 0 && type != "IHDR") throw new ImageDecodeException("PNG: the first chunk is not IHDR.");
            pos += 12 + (int)length;
            switch (type)
            {
                case "IHDR":
                    if (colorType >= 0) throw new ImageDecodeException("PNG: more than one IHDR.");
                    colorType = CheckHeader(typeAndBody[4..]);
                    break;
                case "PLTE": palette = true; break;
                case "IDAT":
                    if (colorType == 3 && !palette) throw new ImageDecodeException("PNG: palette image without PLTE.");
                    imageData = true;
                    break;
                case "IEND":
                    if (!imageData) throw new ImageDecodeException("PNG: no image data.");
                    return;
                default:
                    // Bit 5 of the first letter marks a chunk a reader may skip.
                    if ((typeAndBody[0] & 0x20) == 0) throw new ImageDecodeException($"PNG: unknown critical chunk '{type}'.");
                    break;
            }
        }
    }

    /// <summary>Checks IHDR's fields; returns the colour type.</summary>
    private static int CheckHeader(ReadOnlySpan<byte> body)
    {
        if (body.Length != 13) throw new ImageDecodeException("PNG: IHDR has the wrong length.");
        uint width = BinaryPrimitives.ReadUInt32BigEndian(body);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        if (width > int.MaxValue || height > int.MaxValue) throw new ImageDecodeException("PNG: image size out of range.");
        DecodedImage.CheckSize((int)width, (int)height, "PNG");
        int depth = body[8], colorType = body[9];
        bool valid = colorType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!valid) throw new ImageDecodeException($"PNG: bit depth {depth} is not allowed for colour type {colorType}.");
        if (body[10] != 0 || body[11] != 0) throw new ImageDecodeException("PNG: unknown compression or filter method.");
        if (body[12] > 1) throw new ImageDecodeException($"PNG: unknown interlace method {body[12]}.");
        return colorType;
    }

    /// <summary>Encodes straight-alpha RGBA bytes (rows from the top) as an 8-bit RGBA PNG.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "PNG needs a non-empty image.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    private static string ChunkName(ReadOnlySpan<byte> typeAndBody)
    {
        Span<char> name = stackalloc char[4];
        for (int i = 0; i < 4; i++) name[i] = typeAndBody[i] is >= 32 and < 127 ? (char)typeAndBody[i] : '?';
        return new string(name);
    }
}
