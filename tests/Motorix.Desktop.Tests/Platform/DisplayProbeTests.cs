/*
 * Checks two platform helpers that decide without opening a window or a browser in these cases.
 * DisplayProbe reports whether a display can be used and explains a failure in its message, while
 * UrlLauncher filters addresses by scheme and reports a refusal through a callback.
 */
using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Platform;

public class DisplayProbeTests
{
    [Fact]
    public void Other_systems_are_not_checked()
    {
        // A null display fails on Linux, as the next test shows, so the Ok here comes from isLinux
        // alone.
        Assert.True(DisplayProbe.Check(null, isLinux: false).Ok);
    }

    /// <summary>
    /// Null and empty both count as unset, so the message names the variable; a set but unreachable
    /// display is named by its value.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY")]
    [InlineData("", "DISPLAY")]
    [InlineData(":4711", ":4711")] // no server there
    public void A_missing_display_with_the_libraries_installed_says_so_and_asks_for_no_install(string? display, string mention)
    {
        // This machine has the X11 and GL client libraries (the window tests run under Xvfb).
        var result = DisplayProbe.Check(display, isLinux: true);
        Assert.False(result.Ok);
        Assert.Contains(mention, result.Message);
        Assert.Contains("libraries are installed", result.Message);
        Assert.DoesNotContain("apt-get install libx11", result.Message);
        Assert.Contains("xvfb", result.Message);
        Assert.Contains("--headless", result.Message);
    }
}

public class UrlLauncherTests
{
    [Theory]
    [InlineData("https://example.org/help", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:parents@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_are_opened(string url, bool allowed)
    {
        Assert.Equal(allowed, UrlLauncher.IsAllowed(url));
    }

    [Fact]
    public void A_refused_address_is_a_warning_not_a_launch()
    {
        var warnings = new List<string>();
        UrlLauncher.Open("file:///etc/passwd", warnings.Add);
        Assert.Contains("file:///etc/passwd", Assert.Single(warnings));
    }
}
