/*
 * Pins down what Dispose means for the two kinds of RgbaImage: native pixels refuse access
 * afterwards, while a managed array stays readable.
 */
using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Imaging;

public class RgbaImageTests
{
    [Fact]
    public void Native_pixels_are_usable_until_disposed_and_then_refuse_access()
    {
        var image = RgbaImage.AllocateNative(3, 2);
        image.Pixels.Clear();
        // Row 1, column 2 at width 3 is pixel 5, so its alpha is byte 23, the last of 24.
        image.Pixels[(1 * 3 + 2) * 4 + 3] = 200;
        Assert.Equal(24, image.Pixels.Length);
        Assert.Equal(1, image.CountOpaque());
        Assert.Equal(200, image.GetPixel(2, 1).A);

        image.Dispose();
        image.Dispose(); // a second call is harmless
        Assert.Throws<ObjectDisposedException>(() => image.Pixels.Length);
        Assert.Equal((3, 2), (image.Width, image.Height));
    }

    [Fact]
    public void Managed_pixels_stay_readable_after_dispose()
    {
        var pixels = new byte[4] { 1, 2, 3, 4 };
        var image = new RgbaImage(1, 1, pixels);
        image.Dispose();
        Assert.Equal((1, 2, 3, 4), image.GetPixel(0, 0));
    }
}
