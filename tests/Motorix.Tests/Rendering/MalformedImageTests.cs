using Motorix;

namespace Motorix.Tests.Rendering;

/// <summary>Whatever the bytes, loading answers false and leaves the texture as it was; it never throws.</summary>
public sealed class MalformedImageTests
{
    public static TheoryData<string> Files() =>
    [
        "palette-trns.png", "rgb16.png", "grey1.png", "rgba-interlaced.png",
        "gradient-420-restart.jpg", "gradient-422-scans.jpg", "gradient-444.jpg", "grey.jpg",
    ];

    private static void AssertRefused(byte[] data)
    {
        var texture = new Texture2D(3, 2);
        var before = texture.GetPixels32();
        Assert.False(texture.LoadImage(data));
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(before, texture.GetPixels32());
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Truncated_files_are_refused(string file)
    {
        var data = PngCodecTests.Fixture(file);
        // Every cut short of the end-of-image marker loses data the picture needs.
        int end = file.EndsWith(".png", StringComparison.Ordinal) ? data.Length - 1 : data.Length - 2;
        foreach (int length in new[] { 1, 3, 8, 20, 40, data.Length / 3, data.Length / 2, data.Length * 9 / 10, end - 3 })
            AssertRefused(data[..length]);
    }

    [Fact]
    public void Garbage_and_empty_input_are_refused()
    {
        var random = new Random(7);
        var noise = new byte[500];
        random.NextBytes(noise);
        AssertRefused([]);
        AssertRefused(noise);
        AssertRefused([137, 80, 78, 71, 13, 10, 26, 10, .. noise]);
        AssertRefused([0xFF, 0xD8, 0xFF, .. noise]);
        Assert.False(new Texture2D(1, 1).LoadImage(null));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Damaged_bytes_never_crash_the_decoder(string file)
    {
        var original = PngCodecTests.Fixture(file);
        var random = new Random(file.Length * 31 + original.Length);
        for (int round = 0; round < 2000; round++)
        {
            var data = (byte[])original.Clone();
            int flips = 1 + random.Next(4);
            for (int i = 0; i < flips; i++) data[random.Next(data.Length)] = (byte)random.Next(256);
            if (file.EndsWith(".png", StringComparison.Ordinal)) FixCrcs(data);
            // Damaged files may still decode; the point is that nothing escapes but a yes or no.
            var texture = new Texture2D(2, 2);
            var loaded = texture.TryLoadImage(data, out var error);
            Assert.True(loaded || error is not null);
        }
    }

    // Recomputes every chunk's CRC so the damage reaches the header, palette and compressed data checks behind it.
    private static void FixCrcs(byte[] data)
    {
        int pos = 8;
        while (pos + 12 <= data.Length)
        {
            long length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            if (length > data.Length - pos - 12) return;
            uint crc = Crc32.Compute(data.AsSpan(pos + 4, 4 + (int)length));
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(pos + 8 + (int)length), crc);
            pos += 12 + (int)length;
        }
    }
}
