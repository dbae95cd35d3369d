/*
 * Covers small independent helpers: version numbers, enum parsing, weighted and shuffled choice,
 * time stamps, entity stripping, device id and MD5. Many of them read the current engine's
 * preferences, random source or version, so the host is created for each test even where the test
 * never names it.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.frame;

public sealed class UtilsTests : IDisposable
{
    private readonly QexTestHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The dots are dropped and the digits read as one number, so 7.11.0 gives 7110. Text with no
    /// number, or one above the uint limit of 4294967295, gives 1.
    /// </summary>
    [Theory]
    [InlineData("7.11.0", 7110u)]
    [InlineData("1.0", 10u)]
    [InlineData("", 1u)]
    [InlineData("abc", 1u)]
    [InlineData("99999999999", 1u)]
    public void Version_number_concatenates_the_digits(string text, uint expected) =>
        Assert.Equal(expected, ConstSettings.GetVersionNumber(text));

    /// <summary>
    /// The largest uint stands for no custom version: it gives version 1 and an empty folder name.
    /// </summary>
    [Theory]
    [InlineData(4294967295u, 1u, "")]
    [InlineData(12u, 12u, "12")]
    public void Global_assets_version_and_folder(uint custom, uint version, string folder)
    {
        var s = new QexSettingsData { custom_global_assets_version = custom };
        Assert.Equal(version, s.global_assets_version);
        Assert.Equal(folder, s.global_assets_version_folder);
    }

    [Fact]
    public void Global_assets_version_zero_is_the_application_version()
    {
        _host.Engine.App.Version = "2.3.4";
        Assert.Equal(234u, new QexSettingsData { custom_global_assets_version = 0 }.global_assets_version);
    }

    /// <summary>
    /// A number is taken as the enum's value, so "4" gives Balloons; a name the enum lacks gives
    /// the fallback.
    /// </summary>
    [Theory]
    [InlineData("balloons", Scenes.Balloons)]
    [InlineData("InitScene", Scenes.None)]
    [InlineData("4", Scenes.Balloons)]
    public void ToEnum_ignores_case_and_falls_back(string text, Scenes expected) =>
        Assert.Equal(expected, Utils.ToEnum(text, Scenes.None));

    [Theory]
    [InlineData(0.3f, 1)]
    [InlineData(0.25f, 0)]
    [InlineData(0.9f, 2)]
    public void Weighted_choice_picks_by_cumulative_lookup(float random, int index)
    {
        // The weights add up to 4, so the running shares are 1/4, 2/4 and 4/4. A draw takes the
        // first share not below it: 0.25 gives index 0, 0.3 gives 1.
        var lookups = WeightedRandom.CalcLookups(new[] { 1f, 1f, 2f });
        Assert.Equal(new[] { 0.25f, 0.5f, 1f }, lookups);
        _host.Engine.Random.Force(random);
        Assert.Equal(index, WeightedRandom.PrecalculatedRandomW(lookups));
    }

    [Fact]
    public void RandomList_hands_out_every_element_once_before_repeating()
    {
        var list = new RandomList<int>(new[] { 1, 2, 3, 4 });
        var first = Enumerable.Range(0, 4).Select(_ => list.Get()).ToList();
        Assert.Equal(new[] { 1, 2, 3, 4 }, first.Order());
        var second = Enumerable.Range(0, 4).Select(_ => list.Get()).ToList();
        // The order is drawn once and kept: the second round repeats the first.
        Assert.Equal(first, second);
    }

    [Fact]
    public void Time_stamps_pass_after_the_delay_only()
    {
        var clock = new ManualWallClock(new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc));
        using var host = new HeadlessHost(new EngineOptions { Clock = clock });
        // A stamp never written counts as passed.
        Assert.True(Utils.HasTimePassed("stamp", 1, true));
        Utils.SetCurrentTimeToPref("stamp");
        clock.Advance(TimeSpan.FromHours(1));
        Assert.False(Utils.HasTimePassed("stamp", 1, true));
        clock.Advance(TimeSpan.FromHours(24));
        Assert.True(Utils.HasTimePassed("stamp", 1, true));
        // The second host had become the current engine, so the fixture's own is made current
        // again before the test ends.
        _host.Engine.MakeCurrent();
    }

    /// <summary>
    /// A complete numeric entity is removed, not decoded; without its semicolon the text stays as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData("a&#123;b", "ab")]
    [InlineData("a&#12b", "a&#12b")]
    [InlineData("&#1;&#2;x", "x")]
    public void UnencodeHtml_drops_numeric_entities(string text, string expected) => Assert.Equal(expected, Utils.UnencodeHtml(text));

    [Fact]
    public void The_device_id_is_stable_until_the_preferences_are_cleared()
    {
        var id = Utils.GetUID();
        Assert.Equal(id, Utils.GetUID());
        _host.Engine.Prefs.DeleteAll();
        Assert.NotEqual(id, Utils.GetUID());
    }

    [Fact]
    public void Md5_is_lower_case_hex() => Assert.Equal("5d41402abc4b2a76b9719d911017c592", Utils.Md5Sum("hello"));
}
