namespace Motorix.Desktop.Tests.Platform;

public class DisplaySizeTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]     // fits: kept
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)]   // exactly the display
    [InlineData(8192, 8192, 1920, 1080, 1080, 1080)]   // square shrinks to the short side
    [InlineData(3840, 1080, 1920, 1080, 1920, 540)]    // too wide: keeps its shape
    [InlineData(1280, 4000, 1280, 1024, 327, 1024)]    // too tall
    [InlineData(8192, 64, 1024, 768, 1024, 64)]        // never below the smallest window
    public void A_window_larger_than_the_display_shrinks_to_fit_keeping_its_shape(int w, int h, int dw, int dh, int ew, int eh)
    {
        Assert.Equal((ew, eh), DisplaySize.Fit(w, h, (dw, dh)));
    }

    [Fact]
    public void Without_a_known_display_the_request_stands()
    {
        Assert.Equal((8192, 8192), DisplaySize.Fit(8192, 8192, null));
    }
}
