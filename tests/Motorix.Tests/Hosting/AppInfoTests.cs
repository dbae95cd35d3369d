/*
 * Checks that AppInfo stands behind the static Application calls once it is passed to a host
 * through EngineOptions, so that tests can replace the outward actions with delegates.
 */
using System.Globalization;

namespace Motorix.Tests.Hosting;

public sealed class AppInfoTests
{
    [Theory]
    [InlineData("de-DE", "de")]
    [InlineData("fr", "fr")]
    [InlineData("", "en")]
    public void System_language_is_a_two_letter_code_with_english_for_no_culture(string culture, string expected)
    {
        var app = new AppInfo { SystemCulture = CultureInfo.GetCultureInfo(culture) };
        Assert.Equal(expected, app.SystemLanguage);
    }

    [Fact]
    public void Outward_actions_go_through_the_injected_handler_and_a_failing_one_is_logged()
    {
        var opened = new List<string>();
        var app = new AppInfo { UrlOpener = opened.Add };
        using var host = new HeadlessHost(new EngineOptions { App = app });
        Application.OpenURL("https://example.invalid/store");
        // A blank address never reaches the handler; it only logs a warning, so the opened list
        // keeps its single entry.
        Application.OpenURL("  ");
        Assert.Equal(new[] { "https://example.invalid/store" }, opened);
        Assert.True(host.Engine.Log.Contains(LogKind.Warning, "without an address"));

        // Swapped after the host was built and still used, so the handler is looked up at call
        // time. Its exception ends in the log and not at the caller.
        app.UrlOpener = _ => throw new InvalidOperationException("no browser");
        Application.OpenURL("https://example.invalid/help");
        Assert.True(host.Engine.Log.Contains(LogKind.Exception, "no browser"));

        Application.clipboard = "copied";
        Assert.Equal("copied", app.Clipboard);
        Assert.False(Application.isQuitting);
        Application.Quit();
        Assert.True(app.QuitRequested);
    }
}
