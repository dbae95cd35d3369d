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
}
