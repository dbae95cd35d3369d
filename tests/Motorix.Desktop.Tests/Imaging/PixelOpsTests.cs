/*
 * Checks the pixel arithmetic behind rasterised sprites on small hand-made RGBA buffers: undoing
 * premultiplied alpha, spreading colour into transparent pixels, and spotting a picture of one
 * colour. The last test follows that into SpritePictures, which swaps a plain raster for a tiny
 * one.
 */
using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Imaging;

public class PixelOpsTests
{
    [Fact]
    public void Unpremultiplies_partial_alpha_and_bleeds_colour_into_transparent_neighbours()
    {
        // 3×1: premultiplied half-transparent orange, an opaque blue pixel, then a fully transparent one.
        var px = new byte[]
        {
            128, 64, 0, 128,
            0, 0, 255, 255,
            0, 0, 0, 0,
        };
        // For the orange pixel each colour becomes value × 255 / alpha: 128 gives 255, and 64
        // gives 127.5, rounded to 128.
        PixelOps.UnpremultiplyAndBleed(px, 3, 1);

        Assert.Equal(new byte[] { 255, 128, 0, 128 }, px[0..4]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, px[4..8]);
        Assert.Equal(new byte[] { 0, 0, 255, 0 }, px[8..12]); // takes its visible neighbour's colour, stays invisible
    }

    [Fact]
    public void Transparent_pixels_far_from_anything_stay_black()
    {
        var px = new byte[4 * 9];
        PixelOps.UnpremultiplyAndBleed(px, 3, 3);
        Assert.All(px, b => Assert.Equal(0, b));
    }

    [Theory]
    [InlineData(-1, -1, true)]   // every pixel alike
    [InlineData(0, 3, false)]    // only the very first pixel's alpha differs
    [InlineData(63, 0, false)]   // only the last pixel's red differs
    [InlineData(20, 1, false)]
    public void A_plain_picture_is_told_from_one_with_a_single_different_pixel(int pixel, int channel, bool uniform)
    {
        var px = new byte[64 * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 143; px[i + 1] = 211; px[i + 2] = 244; px[i + 3] = 255; }
        // Flips the lowest bit, the smallest possible difference: alpha 255 becomes 254 in the
        // second row. A pixel of -1 leaves the picture plain.
        if (pixel >= 0) px[pixel * 4 + channel] ^= 1;
        Assert.Equal(uniform, PixelOps.IsUniform(px));
    }

    [Fact]
    public void A_plain_raster_gives_way_to_a_few_pixels_of_its_colour_and_a_drawing_is_kept()
    {
        var plain = RgbaImage.AllocateNative(1388, 1388);
        for (int i = 0; i < plain.Pixels.Length; i += 4) { plain.Pixels[i] = 255; plain.Pixels[i + 1] = 255; plain.Pixels[i + 2] = 255; plain.Pixels[i + 3] = 255; }
        // Ownership passes here: when a smaller image is returned, the one handed in has been
        // disposed.
        var small = SpritePictures.ShrinkIfPlain(plain);
        Assert.Equal((SpritePictures.PlainSide, SpritePictures.PlainSide), (small.Width, small.Height));
        Assert.Equal(small.Width * small.Height, small.CountOpaque(254));
        Assert.Throws<ObjectDisposedException>(() => plain.Pixels.Length); // the big buffer went back at once

        var drawing = RgbaImage.AllocateNative(8, 8);
        drawing.Pixels.Clear();
        // Byte 35 is 8 × 4 + 3, the alpha of pixel 8, which starts the second row.
        drawing.Pixels[35] = 255;
        // A kept picture comes back as the same object, still alive, so the caller has to dispose
        // it.
        Assert.Same(drawing, SpritePictures.ShrinkIfPlain(drawing));
        drawing.Dispose();
    }
}
