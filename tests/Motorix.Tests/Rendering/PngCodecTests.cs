/*
 * Checks PNG writing and reading through Texture2D, and supplies the PNG building blocks and
 * fixture loader that neighbouring image tests also use. Lossless round trips must return
 * identical pixels, and stored pictures from another encoder are checked against known colours.
 * For malformed input, Png joins chunks made by Ihdr and Chunk, with image data compressed by
 * Zlib, so a test can break one rule while the rest of the file stays well-formed. TryLoadImage is
 * then expected to return false with a reason.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Motorix;

namespace Motorix.Tests.Rendering;

public sealed class PngCodecTests
{
    /// <summary>
    /// The compiler fills in the path of the calling source file, so Data is looked up beside the
    /// caller's source, not in the build output. Callers must therefore live in this folder, and
    /// the sources must still be at the path they were compiled from.
    /// </summary>
    internal static byte[] Fixture(string name, [CallerFilePath] string here = "") =>
        File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(here)!, "Data", name));

    /// <summary>
    /// The 2 × 2 start size doesn't matter, as loading replaces it. A refusal fails the test with
    /// the decoder's own error text.
    /// </summary>
    private static Texture2D Load(byte[] data)
    {
        var texture = new Texture2D(2, 2);
        Assert.True(texture.TryLoadImage(data, out var error), error);
        return texture;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 5)]
    [InlineData(64, 33)]
    public void Random_pixels_survive_a_round_trip_exactly(int width, int height)
    {
        // The seed comes from the size, 7005 for 7 × 5, so a failing case repeats with the same
        // pixels.
        var random = new Random(width * 1000 + height);
        var pixels = new Color32[width * height];
        for (int i = 0; i < pixels.Length; i++)
        {
            // Every alpha value appears, with colour under fully transparent pixels too (straight alpha keeps it).
            pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)(i % 256));
        }
        var source = new Texture2D(width, height);
        source.SetPixels32(pixels);

        var decoded = Load(source.EncodeToPNG());

        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(pixels, decoded.GetPixels32());
    }

    [Fact]
    public void All_alpha_values_round_trip_in_a_wide_image()
    {
        var pixels = new Color32[256 * 2];
        for (int i = 0; i < 256; i++)
        {
            pixels[i] = new Color32(10, 20, 30, (byte)i);
            // The second row runs alpha the other way and lets blue wrap at 256, so i = 37 gives
            // 259 - 256 = 3. Neighbouring pixels therefore differ in all four channels.
            pixels[256 + i] = new Color32((byte)i, (byte)(255 - i), (byte)(i * 7), (byte)(255 - i));
        }
        var source = new Texture2D(256, 2);
        source.SetPixels32(pixels);
        Assert.Equal(pixels, Load(source.EncodeToPNG()).GetPixels32());
    }

    // Made once with ImageMagick. y counts from the top of the file; textures count from the bottom.
    [Theory]
    [InlineData("palette-trns.png", 0, 0, 255, 0, 0, 255)]     // 4-bit palette
    [InlineData("palette-trns.png", 2, 0, 0, 0, 255, 128)]     // partial alpha from tRNS
    [InlineData("palette-trns.png", 3, 0, 0, 0, 0, 0)]         // fully transparent entry
    [InlineData("palette-trns.png", 0, 1, 255, 255, 0, 255)]   // entry past the end of tRNS is opaque
    [InlineData("palette-trns.png", 3, 1, 255, 255, 255, 255)]
    [InlineData("rgb16.png", 0, 0, 255, 0, 0, 255)]
    [InlineData("rgb16.png", 1, 0, 0, 3, 255, 255)]            // 1000 / 65535 keeps its high byte, 3
    [InlineData("rgb16.png", 0, 1, 17, 34, 156, 255)]          // 4369, 8738, 40000
    [InlineData("grey1.png", 0, 0, 0, 0, 0, 255)]
    [InlineData("grey1.png", 1, 0, 255, 255, 255, 255)]
    [InlineData("grey1.png", 9, 0, 255, 255, 255, 255)]        // last bits of a partly used byte
    [InlineData("grey1.png", 3, 1, 0, 0, 0, 255)]
    [InlineData("grey1.png", 9, 1, 255, 255, 255, 255)]
    public void Reads_pictures_from_another_encoder(string file, int x, int yFromTop, byte r, byte g, byte b, byte a)
    {
        var texture = Load(Fixture(file));
        // Turns the file's row into the texture's: in a picture 2 rows high, yFromTop 0 is texture
        // row 1.
        Assert.Equal(new Color32(r, g, b, a), texture.GetPixel(x, texture.Height - 1 - yFromTop));
    }

    [Fact]
    public void Reads_every_pixel_of_an_interlaced_picture()
    {
        // The fixture holds (x·20, y·25, (x + y)·10, 255 − 2xy) on 11 × 9 pixels, which touches all seven passes.
        var texture = Load(Fixture("rgba-interlaced.png"));
        Assert.Equal((11, 9), (texture.Width, texture.Height));
        // No formula leaves the byte range at this size: red and green reach 200, blue reaches
        // 180, and alpha falls to 255 - 2·10·8 = 95.
        for (int y = 0; y < 9; y++)
            for (int x = 0; x < 11; x++)
                Assert.Equal(new Color32((byte)(x * 20), (byte)(y * 25), (byte)((x + y) * 10), (byte)(255 - x * y * 2)), texture.GetPixel(x, 8 - y));
    }

    [Fact]
    public void A_corrupt_chunk_fails_its_crc()
    {
        var data = Fixture("rgb16.png");
        // Offset 20 comes after 8 signature bytes, 4 length bytes, 4 type bytes and the 4 width
        // bytes, so the flipped bit lands in the top byte of the height. The stored CRC stays as
        // it was and no longer matches.
        data[20] ^= 0x01; // inside IHDR's width field
        var texture = new Texture2D(3, 3);
        Assert.False(texture.TryLoadImage(data, out var error));
        Assert.Contains("CRC", error);
        Assert.Equal((3, 3), (texture.Width, texture.Height));
    }

    /// <summary>
    /// Pairs a fragment of the expected error with a file that should cause it. Chunk writes
    /// correct lengths and CRCs, so the decoder gets past those checks to the rule being tested.
    /// The 100 × 100 RGBA case, for example, needs 100 · (1 + 400) = 40100 bytes after
    /// decompression but gets 50.
    /// </summary>
    public static TheoryData<string, byte[]> HandMadeFiles() => new()
    {
        { "larger than supported", Png(Ihdr(20000, 20000, 8, 6, 0), Chunk("IDAT", Zlib(new byte[10])), Chunk("IEND")) },
        { "damaged", Png(Ihdr(100, 100, 8, 6, 0), Chunk("IDAT", Zlib(new byte[50])), Chunk("IEND")) }, // too few rows
        { "damaged", Png(Ihdr(1, 1, 8, 6, 0), Chunk("IDAT", Zlib([9, 1, 2, 3, 4])), Chunk("IEND")) },  // unknown row filter
        { "bit depth 4 is not allowed for colour type 2", Png(Ihdr(1, 1, 4, 2, 0), Chunk("IDAT", Zlib([0, 0])), Chunk("IEND")) },
        { "unknown critical chunk", Png(Ihdr(1, 1, 8, 6, 0), Chunk("ABCD", [1]), Chunk("IDAT", Zlib([0, 1, 2, 3, 4])), Chunk("IEND")) },
        { "palette image without PLTE", Png(Ihdr(1, 1, 8, 3, 0), Chunk("IDAT", Zlib([0, 0])), Chunk("IEND")) },
        { "first chunk is not IHDR", Png(Chunk("IDAT", Zlib([0, 0])), Chunk("IEND")) },
        { "damaged", Png(Ihdr(1, 1, 8, 6, 0), Chunk("IDAT", [0x78, 0x9c, 0xff, 0xff, 0xff]), Chunk("IEND")) },     // corrupt deflate data
        { "truncated before the IEND chunk", Png(Ihdr(1, 1, 8, 6, 0), Chunk("IDAT", Zlib([0, 1, 2, 3, 4]))) },
        { "no image data", Png(Ihdr(1, 1, 8, 6, 0), Chunk("IEND")) },
    };

    [Theory]
    [MemberData(nameof(HandMadeFiles))]
    public void Broken_headers_and_data_are_refused_with_a_reason(string reason, byte[] data)
    {
        var texture = new Texture2D(2, 2);
        Assert.False(texture.TryLoadImage(data, out var error));
        Assert.Contains(reason, error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Ancillary_chunks_are_skipped_and_grey_tRNS_makes_its_value_transparent()
    {
        // 2-bit grey, key 2 transparent: samples 0, 1, 2, 3 packed into one byte.
        var trns = new byte[2];
        // For grey images the tRNS key is a 16-bit big-endian value in the picture's own sample
        // range, so it is 2 here and not the scaled 170.
        BinaryPrimitives.WriteUInt16BigEndian(trns, 2);
        var data = Png(Ihdr(4, 1, 2, 0, 0), Chunk("tEXt", "a\0b"u8.ToArray()), Chunk("tRNS", trns), Chunk("IDAT", Zlib([0, 0b00_01_10_11])), Chunk("IEND"));
        var pixels = Load(data).GetPixels32();
        // Two-bit samples scale by 255 / 3 = 85. Only the sample equal to the key loses its alpha,
        // and it keeps its colour.
        Assert.Equal([new(0, 0, 0, 255), new(85, 85, 85, 255), new(170, 170, 170, 0), new(255, 255, 255, 255)], pixels);
    }

    /// <summary>
    /// Writes the signature and then the chunks exactly in the order given, without checking them,
    /// so tests can leave out, reorder or invent chunks.
    /// </summary>
    internal static byte[] Png(params byte[][] chunks)
    {
        var output = new List<byte> { 137, 80, 78, 71, 13, 10, 26, 10 };
        foreach (var c in chunks) output.AddRange(c);
        return [.. output];
    }

    /// <summary>
    /// Bytes 10 and 11, the compression and filter methods, stay 0, the only value PNG defines for
    /// them. Nothing is validated, so unsupported sizes and depths can be written.
    /// </summary>
    internal static byte[] Ihdr(int width, int height, byte depth, byte colorType, byte interlace)
    {
        var body = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(body, width);
        BinaryPrimitives.WriteInt32BigEndian(body.AsSpan(4), height);
        body[8] = depth;
        body[9] = colorType;
        body[12] = interlace;
        return Chunk("IHDR", body);
    }

    /// <summary>
    /// Lays out length, type, body and CRC, which makes 12 bytes for an empty or null body. The
    /// type must have at least four ASCII characters, and only the first four are used.
    /// </summary>
    internal static byte[] Chunk(string type, byte[]? body = null)
    {
        body ??= [];
        var chunk = new byte[12 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, body.Length);
        for (int i = 0; i < 4; i++) chunk[4 + i] = (byte)type[i];
        body.CopyTo(chunk, 8);
        // The CRC covers the type and the body but not the length, so it starts at offset 4. It
        // has to be computed after both have been copied in.
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + body.Length), Crc32.Compute(chunk.AsSpan(4, 4 + body.Length)));
        return chunk;
    }

    internal static byte[] Zlib(byte[] raw)
    {
        using var output = new MemoryStream();
        // The compressor must be disposed before ToArray, because disposal writes the last block
        // and the checksum. leaveOpen keeps the memory stream usable after that.
        using (var z = new System.IO.Compression.ZLibStream(output, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return output.ToArray();
    }
}
