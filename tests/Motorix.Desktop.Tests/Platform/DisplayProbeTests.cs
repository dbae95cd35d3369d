using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Platform;

public class DisplayProbeTests
{
    [Fact]
    public void Other_systems_are_not_checked()
    {
        Assert.True(DisplayProbe.Check(null, isLinux: false).Ok);
    }

    [Theory]
    [InlineData(null, "DISPLAY")]
    [InlineData("", "DISPLAY")]
    [InlineData(":4711", ":4711")] // no server there
    public void A_missing_display_is_explained_with_what_to_install(string? display, string mention)
    {
        var result = DisplayProbe.Check(display, isLinux: true);
        Assert.False(result.Ok);
        Assert.Contains(mention, result.Message);
        Assert.Contains("libgl1-mesa-dri", result.Message);
        Assert.Contains("xvfb", result.Message);
        Assert.Contains("--headless", result.Message);
    }
}
