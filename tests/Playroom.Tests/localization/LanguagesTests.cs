/*
 * Checks how the current language is picked, changed, stored and restored, using an in-memory
 * preference store and a simulated device culture. Host builds a game around both but does not
 * boot it, so detection can be called on its own, while tests of the loaded language call Boot
 * first. The store belongs to the test and outlives a host, which is what lets a second host stand
 * for a restart.
 */
using System.Globalization;
using Motorix;
using Qex;
using L = Qex.Languages.Language;

namespace Playroom.Tests.localization;

public sealed class LanguagesTests : IDisposable
{
    private readonly MemoryPreferenceStore _prefs = new();
    private QexTestHost? _host;

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// Replaces _host, so Dispose reaches the latest host alone; a test that makes two has to
    /// dispose the first itself. An empty culture name selects the invariant culture, a device
    /// whose language is unknown.
    /// </summary>
    private QexTestHost Host(string culture, L[] available)
    {
        _host = new QexTestHost(QexTestHost.Scenes("InitScene", "MainMenu"),
            new ProjectSettingsContainer { available_languages = available }, prefs: _prefs);
        _host.Engine.App.SystemCulture = culture.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(culture);
        return _host;
    }

    /// <summary>
    /// Columns are device culture, languages on offer, stored value (0 for none), whether the
    /// result must be on offer, and the expected language. With "uk-UA" and English and Russian on
    /// offer, checking gives the neighbour Russian, while not checking gives Ukrainian itself.
    /// "ja-JP" with German and French finds no match and no English, so the first entry, German, is
    /// taken.
    /// </summary>
    public static TheoryData<string, L[], int, bool, L> Detection => new()
    {
        // device language among the available ones, or its neighbour's, or the main language
        { "uk-UA", [L.English, L.Russian], 0, true, L.Russian },
        { "uk-UA", [L.English, L.Russian], 0, false, L.Ukrainian },
        { "ja-JP", [L.German, L.French], 0, true, L.German },
        { "ja-JP", [L.English, L.Russian], 0, true, L.English },
        { "ca-ES", [L.English, L.Spanish], 0, true, L.Spanish },
        { "zh-CN", [L.English, L.Chinese], 0, true, L.Chinese },
        { "zh-TW", [L.English, L.Chinese], 0, true, L.Chinese },
        { "nb-NO", [L.English, L.Norwegian], 0, true, L.Norwegian },
        { "", [L.English, L.Russian], 0, true, L.English },
        // the stored choice wins over the device, unless it is no longer offered or no language at all
        { "en-US", [L.English, L.Russian], (int)L.Russian, true, L.Russian },
        { "ru-RU", [L.English, L.Russian], (int)L.German, true, L.Russian },
        { "en-GB", [L.English, L.Russian], 999, true, L.English },
    };

    [Theory]
    [MemberData(nameof(Detection))]
    public void The_language_is_detected_from_the_stored_choice_then_the_device(string culture, L[] available, int stored, bool checkAvailable, L expected)
    {
        // Zero leaves the key unset instead of storing 0, so those rows test a first start.
        if (stored != 0) _prefs.SetInt(Languages.PrefsKey, stored);
        Host(culture, available);
        Assert.Equal(expected, Languages.DetectLanguage(checkAvailable));
    }

    [Fact]
    public void An_unknown_stored_language_is_warned_about_once_naming_the_key()
    {
        _prefs.SetInt(Languages.PrefsKey, 999);
        var h = Host("en-US", [L.English, L.Russian]);
        Languages.DetectLanguage(true);
        // The repeated call has to stay silent for Assert.Single to hold.
        Languages.DetectLanguage(true);
        Assert.Single(h.Host.LogEntries, e => e.Kind == LogKind.Warning && e.Message.Contains("CurrentLanguage 999", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new[] { L.English, L.Russian }, L.English)]
    [InlineData(new[] { L.German, L.English }, L.English)]
    [InlineData(new[] { L.German, L.French }, L.German)]
    [InlineData(new L[0], L.English)]
    public void The_main_language_is_English_when_offered_else_the_first(L[] available, L expected)
    {
        Host("en-US", available);
        Assert.Equal(expected, Languages.GetMainLanguage());
    }

    /// <summary>
    /// Russian is last of two, at index 1, so the next index 2 wraps to 0 and gives English.
    /// </summary>
    [Fact]
    public void The_next_language_wraps_round_the_available_list()
    {
        var h = Host("ru-RU", [L.English, L.Russian]);
        h.Host.Boot();
        Assert.Equal(L.Russian, Languages.GetLanguage());
        Assert.Equal(L.English, Languages.GetNextLanguage());
    }

    [Fact]
    public void An_unavailable_language_is_refused_and_the_loaded_one_stays()
    {
        var h = Host("en-US", [L.English, L.Russian]);
        h.Host.Boot();
        Languages.SetLanguage(L.German);
        Languages.SetLanguageByName("russian"); // names match exactly
        Assert.Equal(L.English, Languages.GetLanguage());
        Assert.True(h.Logged(LogKind.Error, "Language are not available for project German"));
    }

    [Fact]
    public void The_chosen_language_is_stored_and_wins_after_a_restart()
    {
        var first = Host("en-US", [L.English, L.Russian]);
        first.Host.Boot();
        Languages.SetLanguageByName("Russian");
        // The preference is read after two steps, not straight after the call; SaveCount shows
        // that the store was also saved, not just changed.
        first.Step(2);
        Assert.Equal((int)L.Russian, _prefs.GetInt(Languages.PrefsKey));
        Assert.True(_prefs.SaveCount > 0);
        first.Dispose();

        var second = Host("en-US", [L.English, L.Russian]);
        second.Host.Boot();
        Assert.Equal(L.Russian, Languages.GetLanguage());
    }
}
