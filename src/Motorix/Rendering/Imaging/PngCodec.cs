using System.Buffers.Binary;
using System.IO.Compression;

namespace Motorix;

/// <summary>
/// PNG reading and writing in managed code. Reads every standard colour type and bit depth
/// (1–16 bits; grey, grey+alpha, RGB, RGBA, palette; tRNS transparency; Adam7 interlacing) and
/// checks each chunk's CRC. Writes 8-bit RGBA with a filter chosen per row.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>True when the bytes start with the PNG signature.</summary>
    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    /// <summary>Decodes a PNG file; throws <see cref="ImageDecodeException"/> when it is malformed.</summary>
    public static DecodedImage Decode(ReadOnlySpan<byte> data)
    {
        try
        {
            return DecodeChecked(data);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            // A bound the checks missed must still read as a bad file, not a crash.
            throw new ImageDecodeException("PNG: malformed file.", e);
        }
    }

    private static DecodedImage DecodeChecked(ReadOnlySpan<byte> data)
    {
        if (!IsPng(data)) throw new ImageDecodeException("PNG: missing signature.");
        var header = default(PngHeader);
        bool haveHeader = false, haveEnd = false;
        byte[]? palette = null, transparency = null;
        using var idat = new MemoryStream();
        int pos = 8;
        while (!haveEnd)
        {
            if (data.Length - pos < 12) throw new ImageDecodeException("PNG: truncated before the IEND chunk.");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            if (length > int.MaxValue || length > data.Length - pos - 12) throw new ImageDecodeException("PNG: truncated chunk.");
            var typeAndBody = data.Slice(pos + 4, 4 + (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            if (Crc32.Compute(typeAndBody) != crc) throw new ImageDecodeException($"PNG: CRC mismatch in chunk '{ChunkName(typeAndBody)}'.");
            var body = typeAndBody[4..];
            string type = ChunkName(typeAndBody);
            pos += 12 + (int)length;
            if (!haveHeader && type != "IHDR") throw new ImageDecodeException("PNG: the first chunk is not IHDR.");
            switch (type)
            {
                case "IHDR":
                    if (haveHeader) throw new ImageDecodeException("PNG: more than one IHDR.");
                    header = PngHeader.Parse(body);
                    haveHeader = true;
                    break;
                case "PLTE":
                    if (body.Length == 0 || body.Length % 3 != 0 || body.Length > 768) throw new ImageDecodeException("PNG: bad palette length.");
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    transparency = body.ToArray();
                    break;
                case "IDAT":
                    idat.Write(body);
                    break;
                case "IEND":
                    haveEnd = true;
                    break;
                default:
                    // Bit 5 of the first letter marks a chunk a reader may skip.
                    if ((typeAndBody[0] & 0x20) == 0) throw new ImageDecodeException($"PNG: unknown critical chunk '{type}'.");
                    break;
            }
        }
        if (idat.Length == 0) throw new ImageDecodeException("PNG: no image data.");
        if (header.ColorType == 3 && palette is null) throw new ImageDecodeException("PNG: palette image without PLTE.");
        var raw = Inflate(idat, header.RawSize());
        var rgba = new byte[(long)header.Width * header.Height * 4];
        new PngPixelReader(header, palette, transparency).Unpack(raw, rgba);
        return new DecodedImage(header.Width, header.Height, rgba);
    }

    /// <summary>Encodes straight-alpha RGBA bytes (rows from the top) as an 8-bit RGBA PNG.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "PNG needs a non-empty image.");
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        WriteChunk(output, "IHDR", ihdr);
        using (var compressed = new MemoryStream())
        {
            using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
                PngRowFilter.WriteFiltered(z, width, height, rgba);
            WriteChunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        }
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static string ChunkName(ReadOnlySpan<byte> typeAndBody)
    {
        Span<char> name = stackalloc char[4];
        for (int i = 0; i < 4; i++) name[i] = typeAndBody[i] is >= 32 and < 127 ? (char)typeAndBody[i] : '?';
        return new string(name);
    }

    private static byte[] Inflate(MemoryStream idat, long expected)
    {
        idat.Position = 0;
        // Grows only as far as the data really reaches, so a header claiming a huge size costs
        // nothing until the compressed data backs it, and a zlib bomb stops at the expected size.
        using var raw = new MemoryStream();
        var chunk = new byte[65536];
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress, leaveOpen: true);
            while (raw.Length < expected)
            {
                int n = z.Read(chunk, 0, (int)Math.Min(chunk.Length, expected - raw.Length));
                if (n == 0) break;
                raw.Write(chunk, 0, n);
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // Bad deflate data surfaces as either, depending on where the inflater notices it.
            throw new ImageDecodeException("PNG: corrupt compressed image data.", e);
        }
        if (raw.Length < expected) throw new ImageDecodeException($"PNG: image data ends early ({raw.Length} of {expected} bytes).");
        return raw.GetBuffer();
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        output.Write(word);
        var typeAndBody = new byte[4 + body.Length];
        for (int i = 0; i < 4; i++) typeAndBody[i] = (byte)type[i];
        body.CopyTo(typeAndBody.AsSpan(4));
        output.Write(typeAndBody);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute(typeAndBody));
        output.Write(word);
    }
}
