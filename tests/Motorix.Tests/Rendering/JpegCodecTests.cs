/*
 * Checks JPEG encoding and decoding by comparing pixels, since the format is lossy and exact
 * equality can't be expected. The round-trip tests build a gradient, encode it and decode it again
 * through Load, then judge closeness with Psnr. The fixture tests decode stored files and compare
 * them with reference PNGs, either by the largest channel difference or by PSNR. Rgba bridges the
 * two row orders, because JpegCodec.Encode takes a top-down byte array while the texture's pixel
 * array starts at the bottom row.
 */
using Motorix;

namespace Motorix.Tests.Rendering;

public sealed class JpegCodecTests
{
    /// <summary>
    /// Both sides must be at least 2, because the ramps divide by width - 1 and height - 1. Blue
    /// changes slowly around 128: at 64 × 48 it runs from 117 to 143, so it never wraps.
    /// </summary>
    private static Texture2D Gradient(int width, int height)
    {
        var texture = new Texture2D(width, height);
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                pixels[y * width + x] = new Color32((byte)(x * 255 / (width - 1)), (byte)(y * 255 / (height - 1)), (byte)(128 + (x - y) / 4), 255);
        texture.SetPixels32(pixels);
        return texture;
    }

    /// <summary>
    /// Averages the squared error over red, green and blue; alpha is left out because JPEG doesn't
    /// store it. Both arrays need the same length. Identical pictures give infinity instead of a
    /// division by zero, and 30 dB corresponds to a mean squared error of about 65.
    /// </summary>
    private static double Psnr(Color32[] a, Color32[] b)
    {
        double sum = 0;
        for (int i = 0; i < a.Length; i++)
        {
            sum += Math.Pow(a[i].R - b[i].R, 2) + Math.Pow(a[i].G - b[i].G, 2) + Math.Pow(a[i].B - b[i].B, 2);
        }
        double mse = sum / (a.Length * 3);
        return mse == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255.0 / mse);
    }

    private static Texture2D Load(byte[] data)
    {
        var texture = new Texture2D(2, 2);
        Assert.True(texture.TryLoadImage(data, out var error), error);
        return texture;
    }

    [Theory]
    [InlineData(75, 64, 48)]
    [InlineData(90, 37, 23)]   // partial blocks on both edges, 4:2:0
    [InlineData(100, 17, 9)]   // 4:4:4
    public void A_smooth_gradient_round_trips_close_to_the_source(int quality, int width, int height)
    {
        var source = Gradient(width, height);
        var data = JpegCodec.Encode(width, height, Rgba(source), quality);
        var decoded = Load(data);
        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.True(Psnr(source.GetPixels32(), decoded.GetPixels32()) > 30, $"PSNR {Psnr(source.GetPixels32(), decoded.GetPixels32()):F1} dB");
    }

    [Fact]
    public void Encoded_pixels_are_opaque_and_lower_quality_is_smaller()
    {
        var source = Gradient(64, 64);
        var pixels = source.GetPixels32();
        // Alpha cycles through 0 to 255, so the opaque result checked below can't simply come from
        // an opaque source.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = pixels[i] with { A = (byte)i };
        source.SetPixels32(pixels);
        var high = source.EncodeToJPG(95);
        var low = source.EncodeToJPG(20);
        Assert.True(low.Length < high.Length, $"{low.Length} vs {high.Length}");
        Assert.All(Load(low).GetPixels32(), p => Assert.Equal(255, p.A));
    }

    // Made once with the reference encoder and decoded with its reference decoder (no smoothing) into
    // the .ref.png. Subsampled colour is smoothed when it is scaled up here, so it may differ more.
    [Theory]
    [InlineData("gradient-420-restart.jpg", 8)]  // 4:2:0 with a restart marker every three MCUs
    [InlineData("gradient-422-scans.jpg", 8)]    // 4:2:2, one scan per component
    [InlineData("gradient-444.jpg", 2)]
    [InlineData("grey.jpg", 1)]
    public void Reads_files_from_another_encoder_like_its_own_decoder(string file, int tolerance)
    {
        var decoded = Load(PngCodecTests.Fixture(file)).GetPixels32();
        var reference = Load(PngCodecTests.Fixture(Path.ChangeExtension(file, ".ref.png"))).GetPixels32();
        Assert.Equal(reference.Length, decoded.Length);
        // Keeps the single worst channel error, so one bad pixel fails the test where an average
        // would hide it.
        int worst = 0;
        for (int i = 0; i < decoded.Length; i++)
        {
            worst = Math.Max(worst, Math.Abs(decoded[i].R - reference[i].R));
            worst = Math.Max(worst, Math.Abs(decoded[i].G - reference[i].G));
            worst = Math.Max(worst, Math.Abs(decoded[i].B - reference[i].B));
        }
        Assert.True(worst <= tolerance, $"largest channel difference {worst}");
    }

    [Fact]
    public void A_progressive_file_decodes_to_the_same_picture_as_the_baseline_one()
    {
        // The same 37 × 23 gradient, coded in successive scans at another quality.
        var progressive = Load(PngCodecTests.Fixture("progressive.jpg"));
        var reference = Load(PngCodecTests.Fixture("gradient-444.ref.png"));
        Assert.Equal((37, 23), (progressive.Width, progressive.Height));
        // The two files were coded at different qualities, so the average error is compared here
        // and not a per-channel tolerance.
        var psnr = Psnr(reference.GetPixels32(), progressive.GetPixels32());
        Assert.True(psnr > 30, $"PSNR {psnr:F1} dB");
    }

    private static byte[] Rgba(Texture2D texture)
    {
        // Files run from the top row, textures from the bottom one.
        var pixels = texture.GetPixels32();
        var rgba = new byte[pixels.Length * 4];
        int w = texture.Width, h = texture.Height;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Mirrors the row: with h = 3, output row 0 reads texture row 2.
                var p = pixels[(h - 1 - y) * w + x];
                int i = (y * w + x) * 4;
                rgba[i] = p.R; rgba[i + 1] = p.G; rgba[i + 2] = p.B; rgba[i + 3] = p.A;
            }
        return rgba;
    }
}
