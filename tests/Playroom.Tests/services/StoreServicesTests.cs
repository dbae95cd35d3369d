using System.Text;
using Motorix;
using Qex;
using TestPeers;

namespace Playroom.Tests.services;

/// <summary>The store record's parsers on page fixtures, its two-day refresh rule, and the update check.</summary>
[Collection(nameof(LoopbackPeers))]
public sealed class StoreServicesTests : IDisposable
{
    private readonly string _cache = Directory.CreateTempSubdirectory("qex-store-").FullName;
    private readonly QexTestHost _host;

    public StoreServicesTests()
    {
        _host = new QexTestHost(QexTestHost.Scenes("InitScene", "MainMenu"), configure: o =>
        {
            o.App.TemporaryCachePath = _cache;
            o.App.Identifier = "com.qex.playroom";
            o.App.Version = "1.0.0";
        });
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_cache, recursive: true); }
        catch (IOException) { }
    }

    private const string Description120 = "A bright playroom of twenty-five little games for toddlers: balloons, cakes, trains, puzzles and more, all with big taps.";

    private static string AndroidPage(string icon = "https://img.example/icon=w240-h480", string description = Description120) =>
        "<html><img src=\"https://img.example/logo=w48\"><img src=\"" + icon + "\">" +
        "<h1 itemprop=\"name\"><span>Qex Playroom</span></h1>" +
        "<a href=\"/store/apps/dev?id=4242\">Qex</a>" +
        "<div data-screenshot-item-index=\"0\"><img srcset=\"https://img.example/shot1 2x\"></div>" +
        "<meta itemprop=\"description\" content=\"" + description + "\">" +
        "<div>Current Version</div><span>1.4.2</span></html>";

    [Fact]
    public void A_store_page_gives_every_field_of_the_record()
    {
        var r = ApplicationInfoLoader.ParseAndroidPage(Encoding.UTF8.GetBytes(AndroidPage()))!;
        Assert.Equal("https://img.example/icon=w240-h480", r.iconURL);
        Assert.Equal("Qex Playroom", r.name);
        Assert.Equal("store/apps/dev?id=4242", r.accountId);
        Assert.Equal("https://img.example/shot1", r.imageURL);
        Assert.Equal(Description120[..95] + "...", r.description);
        Assert.Equal(98, r.description.Length);
    }

    [Fact]
    public void A_short_description_is_kept_whole_and_missing_markers_leave_their_fields_empty()
    {
        var r = ApplicationInfoLoader.ParseAndroidPage(Encoding.UTF8.GetBytes("<img src=\"https://i/x=w240\"><meta itemprop=\"description\" content=\"Short one.\">"))!;
        Assert.Equal("Short one.", r.description);
        Assert.Equal("", r.name);
        Assert.Equal("", r.version);
        Assert.Equal("", r.imageURL);
    }

    [Fact]
    public void A_page_without_a_w240_icon_gives_no_record_and_is_kept_for_a_look()
    {
        var debug = Path.Combine(_cache, "LastPageAdContent.data");
        var page = AndroidPage(icon: "https://img.example/icon=w96");
        Assert.Null(ApplicationInfoLoader.ParseAndroidPage(Encoding.UTF8.GetBytes(page), null, debug));
        Assert.True(_host.Logged(LogKind.Warning, "Parse wrong Applciation page"));
        Assert.Equal(page, File.ReadAllText(debug));
    }

    [Fact]
    public void A_page_over_400000_bytes_is_read_from_byte_350000()
    {
        var early = "<img src=\"https://img.example/early=w240\">";
        var body = Encoding.UTF8.GetBytes(early + new string(' ', 400_000) + AndroidPage());
        Assert.Equal("https://img.example/icon=w240-h480", ApplicationInfoLoader.ParseAndroidPage(body)!.iconURL);
    }

    [Fact]
    public void A_lookup_answer_reads_its_first_result_and_an_empty_one_gives_none()
    {
        var r = ApplicationInfoLoader.ParseiOSPage(Encoding.UTF8.GetBytes(
            """{"resultCount":1,"results":[{"trackId":1234567,"trackName":"Qex Playroom","artistId":99,"version":"1.4","artworkUrl100":"https://i/a.png","ipadScreenshotUrls":["https://i/s1.png","https://i/s2.png"],"bundleId":"com.qex.playroom"}]}"""))!;
        Assert.Equal("1234567", r.trackId);
        Assert.Equal("99", r.accountId);
        Assert.Equal("https://i/s1.png", r.imageURL);
        Assert.Equal("1.4", r.version);

        Assert.Null(ApplicationInfoLoader.ParseiOSPage(Encoding.UTF8.GetBytes("""{"resultCount":0,"results":[]}""")));
        Assert.True(_host.Logged(LogKind.Error, "AppiOSLookup is empty"));
    }

    [Theory]
    [InlineData(Languages.Language.Arabic, "ar", "bh")]
    [InlineData(Languages.Language.Chinese, "zh", "hk")]
    [InlineData(Languages.Language.Swedish, "sv", "se")]
    [InlineData(Languages.Language.German, "de", "de")]
    [InlineData(Languages.Language.Hebrew, "en", "us")]
    public void Store_addresses_carry_each_store_s_language_code(Languages.Language lang, string android, string ios)
    {
        var loader = new ApplicationInfoLoader(RuntimePlatform.Android, new ApplicationInfo(), "https://store.example/");
        Assert.Equal("https://store.example/store/apps/details?id=com.qex.playroom&hl=" + android, loader.GetAndroidAppInfoURL("com.qex.playroom", lang));
        Assert.Equal("https://store.example/" + ios + "/lookup?bundleId=com.qex.playroom", loader.GetiOSAppInfoURL("com.qex.playroom", lang));
    }

    [Fact]
    public void Developer_pages_give_the_main_game_s_id_and_pages_shorter_than_the_window_give_none()
    {
        var android = Encoding.UTF8.GetBytes(new string('.', 190_000) + "<a href=\"/store/apps/details?id=com.qex.main\">" + new string('.', 20_000));
        Assert.Equal("com.qex.main", AccountInfo.ParseAndroidAccountPage(android));
        Assert.Null(AccountInfo.ParseAndroidAccountPage(Encoding.UTF8.GetBytes("<a href=\"/store/apps/details?id=x\">")));

        var ios = Encoding.UTF8.GetBytes(new string('.', 15_000) + "https://store.example/us/app/qex/id1 &quot;targetId&quot;:&quot;777&quot;" + new string('.', 85_000));
        Assert.Equal("777", AccountInfo.ParseiOSAccountPage(ios, "store.example"));
    }

    [Fact]
    public void Off_the_phone_platforms_there_is_no_shipped_record_and_no_update_button()
    {
        Assert.Null(ApplicationInfo.GetCurrentFromResources(RuntimePlatform.LinuxPlayer));
        var button = new GameObject("Update");
        button.AddComponent<UpdateAppButton>();
        Assert.False(button.ActiveSelf);
        Assert.False(CheckVersionModule.IsAvailableUpdateApp());
    }

    /// <summary>Steps frames while a local server answers in real time.</summary>
    private bool StepUntilAnswered(Func<bool> done)
    {
        var until = Environment.TickCount64 + 10_000;
        while (!done())
        {
            if (Environment.TickCount64 > until) return false;
            _host.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    private void Stamp(double daysAgo) =>
        _host.Engine.Prefs.SetString(ApplicationInfo.updateTimeStampPref, _host.Engine.Clock.Now.AddDays(-daysAgo).ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Theory]
    [InlineData(1.0, false, false)]
    [InlineData(1.0, true, true)]
    [InlineData(2.5, false, true)]
    [InlineData(null, false, true)]
    public void The_record_is_refreshed_when_its_stamp_is_two_days_old_or_missing_or_when_forced(double? daysAgo, bool force, bool asks)
    {
        using var store = LocalHttpServer.Start();
        store.Put("/us/lookup", """{"results":[{"trackName":"Fresh","version":"2.0"}]}""");
        QexHttp.Policy = HttpPolicy.LoopbackForTests;
        QexSettings.settings.store_info_address = store.BaseAddress.ToString();
        _host.Host.Boot();
        if (daysAgo is { } d) Stamp(d);
        ApplicationInfo.current = new ApplicationInfo { trackName = "Cached" };

        var answers = new List<string?>();
        ApplicationInfo.UpdateCurrent(r => answers.Add(r?.trackName), force);
        if (asks) Assert.True(StepUntilAnswered(() => answers.Count == 1));

        Assert.Equal(new[] { asks ? "Fresh" : "Cached" }, answers);
        Assert.Equal(asks ? 1 : 0, store.CountRequests("/us/lookup"));
        if (asks) Assert.True(File.Exists(Path.Combine(_cache, "AppStoreInfo.json")));
    }

    [Fact]
    public void Two_refreshes_asked_at_once_share_one_request_and_each_callback_runs_once()
    {
        using var store = LocalHttpServer.Start();
        store.Put("/us/lookup", """{"results":[{"trackName":"Fresh"}]}""");
        QexHttp.Policy = HttpPolicy.LoopbackForTests;
        QexSettings.settings.store_info_address = store.BaseAddress.ToString();
        _host.Host.Boot();

        int first = 0, second = 0;
        var a = ApplicationInfo.UpdateCurrent(_ => first++, true);
        var b = ApplicationInfo.UpdateCurrent(_ => second++, true);
        Assert.Same(a, b);
        Assert.True(StepUntilAnswered(() => first + second == 2));
        _host.Step(3);
        Assert.Equal((1, 1), (first, second));
        Assert.Equal(1, store.CountRequests("/us/lookup"));
        Assert.Null(ApplicationInfo.loader);
    }

    [Fact]
    public void Without_a_store_address_a_refresh_asks_nothing_and_answers_with_the_record_in_use()
    {
        _host.Host.Boot();
        ApplicationInfo.current = new ApplicationInfo { trackName = "Cached" };
        string? answer = null;
        Assert.Null(ApplicationInfo.UpdateCurrent(r => answer = r?.trackName, true));
        Assert.Equal("Cached", answer);
    }

    private sealed class FailingStore : InAppUpdate.IPlatform
    {
        public void CheckForUpdates(InAppUpdateLoadable loadable) => throw new InvalidOperationException("no store");
    }

    [Fact]
    public void The_update_check_reports_download_progress_and_a_failing_store_lets_the_game_start()
    {
        var loadable = new InAppUpdateLoadable(null);
        Assert.Equal("Update application version", loadable.identifier);
        Assert.Equal("...", loadable.GetProgressBytesString());
        loadable.onBeginLoadAppUpdate(1000);
        loadable.onLoadProgressAppUpdated(250);
        Assert.Equal(0.25f, loadable.progress);
        Assert.False(loadable.isDone);
        loadable.onSkippedAppUpdate();
        Assert.True(loadable.isDone);

        var failing = new InAppUpdateLoadable(new FailingStore());
        var steps = failing.GetEnumerator();
        Assert.False(steps.MoveNext());
        Assert.True(failing.isDone);
        Assert.Null(failing.platform);
        Assert.True(_host.Logged(LogKind.Warning, "Check app version InvalidOperationException - no store"));
    }

    [Fact]
    public void On_the_desktop_the_first_transition_does_not_wait_for_the_update_check()
    {
        var loadable = new InAppUpdateLoadable(new DesktopAppUpdate());
        _host.Host.Boot();
        Assert.False(loadable.GetEnumerator().MoveNext());
        Assert.True(loadable.isDone);
        Assert.True(_host.Host.StepUntil(() => _host.Engine.Scenes.ActiveScene.Name == "MainMenu", 10));
    }

    [Theory]
    [InlineData("""{"version":"1.2.0"}""", "1.0.0", "1.2.0")]
    [InlineData("""{"version":"1.0.0"}""", "1.0.0", null)]
    [InlineData("""{"version":"0.9"}""", "1.0.0", null)]
    public void A_release_feed_tells_only_of_a_newer_version(string feed, string current, string? newer) =>
        Assert.Equal(newer, DesktopAppUpdate.NewerThan(Encoding.UTF8.GetBytes(feed), current));

    [Theory]
    [InlineData("""{"version":"soon"}""")]
    [InlineData("""["1.2.0"]""")]
    [InlineData("""{"ver""")]
    public void A_broken_release_feed_is_refused(string feed) =>
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => DesktopAppUpdate.NewerThan(Encoding.UTF8.GetBytes(feed), "1.0.0"));
}
