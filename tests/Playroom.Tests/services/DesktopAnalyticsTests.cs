/*
 * Follows analytics events into the desktop sink and on to the places they may reach: recent
 * records in memory, a local file, and batches exported to a collector. Most tests set preferences
 * first, then boot, raise events by changing scene or calling the sink, and read the records back
 * as JSON. Export runs outside the game's frames, so those tests wait in real time for a loopback
 * collector. JsonLinesFileTests checks file rotation alone, and ScreenViewSamplingTests lets a
 * local server deliver the sampling factor.
 */
using System.Text.Json;
using Motorix;
using Qex;

namespace Playroom.Tests.services;

/// <summary>The desktop analytics sink: what it keeps, where, and what leaves the machine.</summary>
[Collection(nameof(LoopbackPeers))]
public sealed class DesktopAnalyticsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("qex-analytics-").FullName;
    private readonly QexTestHost _host;

    /// <summary>
    /// Does not boot, because tests must first write the preferences that the sink is expected to
    /// honour at Boot. The hand-set clock gives each record the same time, which allows whole JSON
    /// lines to be compared.
    /// </summary>
    public DesktopAnalyticsTests()
    {
        _host = new QexTestHost(QexTestHost.Scenes("InitScene", "MainMenu", "Balloons"), configure: o =>
        {
            o.App.PersistentDataPath = _data;
            o.App.Identifier = "com.qex.playroom";
            o.App.Version = "1.0.0";
            o.Clock = new ManualWallClock(new DateTime(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc));
        });
    }

    public void Dispose()
    {
        // The game goes first, so that it no longer works in the folder when it is deleted. A
        // folder still in use is left behind rather than failing the test.
        _host.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private DesktopAnalytics Sink => DesktopAnalytics.Current;

    /// <summary>Boots with a grown-up's collector address on the loopback collector; batches gather for <paramref name="gatherMs"/>.</summary>
    private void BootExportingTo(OtlpReceiver collector, int gatherMs)
    {
        // Policy, address and gather time are all set before Boot, after which the tests expect
        // Export to exist. The gather time is how long events collect before they leave together
        // as one batch.
        QexHttp.Policy = HttpPolicy.LoopbackForTests;
        _host.Engine.Prefs.SetString(DesktopAnalytics.ExportAddressKey, collector.BaseAddress);
        Sink.ExportGather = TimeSpan.FromMilliseconds(gatherMs);
        _host.Host.Boot();
    }

    private void Enter(string scene)
    {
        _host.Step(2);
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 10)); // the start's own switch first
        if (_host.Engine.Scenes.ActiveScene.Name != scene) SceneLoaderBase.SwitchToScene(scene, 0f);
        Assert.True(_host.Host.StepUntil(() => _host.Engine.Scenes.ActiveScene.Name == scene && !SceneLoaderBase.IsLoadingLevel(), 10));
    }

    [Fact]
    public void With_the_shipped_settings_events_stay_in_the_log_no_file_no_export_and_no_install_id()
    {
        _host.Host.Boot();
        Enter("MainMenu");
        Enter("Balloons");

        Assert.Null(Sink.LocalFile);
        Assert.Null(Sink.Export);
        Assert.False(Directory.Exists(Path.Combine(_data, "analytics")));
        // An install id exists only once there is an export to use it; with export off, none is
        // made.
        Assert.Equal("", DesktopAnalytics.InstallId);
        // The sink rewrites a screen view: the message field becomes screen_name, and screen_class
        // is added. The newest record is last in RecentRecords.
        Assert.Equal(
            """{"time":"2027-01-04T10:00:00.000Z","event":"LogScreen","params":{"screen_class":"game.scene","screen_name":"Balloons"}}""",
            Sink.RecentRecords[^1]);
    }

    [Fact]
    public void The_local_file_keeps_one_json_line_per_event_once_a_grown_up_turns_it_on()
    {
        _host.Engine.Prefs.SetInt(DesktopAnalytics.LocalFileKey, 1);
        _host.Host.Boot();
        Enter("MainMenu");
        // One value of each kind the file must cope with: text, a long that fits 32 bits, a float,
        // and null, which is written as 0.
        AnalyticsManager.Log("DownloadFromServer", new AnalyticsFields { ["asset_bundle"] = "menu", ["bytes"] = 5_000L, ["share"] = 0.5f, ["none"] = null! });

        var lines = File.ReadAllLines(Path.Combine(_data, "analytics", "events.jsonl"));
        Assert.Equal(new[]
        {
            """{"time":"2027-01-04T10:00:00.000Z","event":"LogScreen","params":{"screen_class":"game.scene","screen_name":"MainMenu"}}""",
            """{"time":"2027-01-04T10:00:00.000Z","event":"DownloadFromServer","params":{"asset_bundle":"menu","bytes":5000,"share":0.5,"none":0}}""",
        }, lines);
    }

    /// <summary>
    /// Trimming comes before cutting. With 100 letters the text is 102 characters long with its
    /// spaces; cutting first would keep a space and 99 letters, and trimming would then leave 99
    /// instead of 100.
    /// </summary>
    [Theory]
    [InlineData(150, 100)]
    [InlineData(100, 100)]
    [InlineData(3, 3)]
    public void Text_values_reach_the_sinks_trimmed_and_cut_to_100_characters(int length, int kept)
    {
        _host.Host.Boot();
        Sink.Log("Custom", new AnalyticsFields { ["t"] = " " + new string('x', length) + " " });
        using var doc = JsonDocument.Parse(Sink.RecentRecords[^1]);
        Assert.Equal(kept, doc.RootElement.GetProperty("params").GetProperty("t").GetString()!.Length);
    }

    [Fact]
    public void An_integer_beyond_32_bits_and_a_screen_view_without_its_name_fail_inside_the_sink_and_are_logged()
    {
        _host.Host.Boot();
        int before = Sink.RecentRecords.Count;
        // 3,000,000,000 is above the Int32 limit of 2,147,483,647, so the conversion fails.
        // Neither call throws to its caller: each adds one log entry and no record.
        Sink.Log("Custom", new AnalyticsFields { ["n"] = 3_000_000_000L });
        Sink.Log("LogScreen", new AnalyticsFields { ["other"] = 1 });
        Assert.Equal(before, Sink.RecentRecords.Count);
        Assert.Equal(2, _host.Engine.Log.Entries.Count(e => e.Message.Contains("DesktopAnalytics", StringComparison.Ordinal)));
    }

    [Fact]
    public void Long_event_names_reaching_the_sink_are_cut_to_40_characters()
    {
        _host.Host.Boot();
        // Called on the sink directly, because AnalyticsManager already refuses names over 40
        // characters. The sink shortens instead of refusing, and it accepts an event without
        // fields.
        Sink.Log(new string('e', 45), null);
        using var doc = JsonDocument.Parse(Sink.RecentRecords[^1]);
        Assert.Equal(new string('e', 40), doc.RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void Screen_views_are_sampled_one_device_in_the_factor_and_other_events_never()
    {
        _host.Host.Boot();
        int collected = 0;
        for (int i = 0; i < 4000; i++)
        {
            Sink.RefreshSampling(4);
            if (Sink.collectScreenView) collected++;
        }
        // With a factor of 4, about 1000 of the 4000 draws should be chosen. The standard
        // deviation is about 27, so limits of 150 either way lie more than five deviations out and
        // chance alone will hardly ever fail this.
        Assert.InRange(collected, 850, 1150);

        // Forced by hand, so the rest does not depend on the last draw. Of the two events only
        // Custom is recorded, hence before + 1.
        Sink.collectScreenView = false;
        int before = Sink.RecentRecords.Count;
        Sink.Log("LogScreen", new AnalyticsFields { ["message"] = "Balloons" });
        Sink.Log("Custom", new AnalyticsFields { ["message"] = "x" });
        Assert.Equal(before + 1, Sink.RecentRecords.Count);
        Assert.Contains("\"Custom\"", Sink.RecentRecords[^1], StringComparison.Ordinal);

        // A factor of 1 means every device, so this draw has only one possible result.
        Sink.RefreshSampling(1);
        Assert.True(Sink.collectScreenView);
    }

    /// <summary>
    /// The test policy is not set here, so the ordinary rules apply: another scheme, a loopback ftp
    /// address and plain nonsense are refused alike. Without a usable collector there is no Export
    /// and no install id either.
    /// </summary>
    [Theory]
    [InlineData("http://collector.example:4318")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not an address")]
    public void A_collector_address_that_is_not_https_is_refused_with_a_warning_and_nothing_is_sent(string address)
    {
        _host.Engine.Prefs.SetString(DesktopAnalytics.ExportAddressKey, address);
        _host.Host.Boot();
        Assert.Null(Sink.Export);
        Assert.True(_host.Logged(LogKind.Warning, "is refused (only https addresses are used)"));
        Assert.Equal("", DesktopAnalytics.InstallId);
    }

    [Fact]
    public void Export_sends_the_batch_over_otlp_to_the_collector_and_writes_the_same_batch_to_the_sent_log()
    {
        using var collector = new OtlpReceiver();
        BootExportingTo(collector, 100);
        Enter("MainMenu");
        Enter("Balloons");

        // Waits for both sides, since the sender's count and the collector's list change on their
        // own. No frames are stepped meanwhile, so sending must not depend on the game loop.
        Assert.True(SpinWait.SpinUntil(() => Sink.Export!.BatchesSent > 0 && !collector.Posts.IsEmpty, 10_000));
        // Both screen views must fall within the 100 ms gather time; a much slower pair of scene
        // changes would make two posts.
        var post = Assert.Single(collector.Posts);
        Assert.Equal("/v1/logs", post.Path);
        Assert.Equal("application/x-protobuf", post.ContentType);
        var id = DesktopAnalytics.InstallId;
        Assert.Equal(32, id.Length);
        // Protobuf stores strings as plain UTF-8 bytes, so a text can be looked for in the body
        // without decoding the message.
        foreach (var text in new[] { "LogScreen", "MainMenu", "Balloons", "game.scene", "com.qex.playroom", id })
            Assert.True(OtlpReceiver.Contains(post.Body, text), text + " is not in the export");
        // Nothing names the child's computer or account.
        foreach (var text in new[] { Environment.MachineName, Environment.UserName, "host.name", "process.owner" })
            Assert.False(OtlpReceiver.Contains(post.Body, text), text + " left the machine");

        var sent = File.ReadAllLines(Path.Combine(_data, "analytics", "sent.jsonl"));
        // A batch is one line however many records it holds, and it carries the result and install
        // id once for all of them.
        using var batch = JsonDocument.Parse(Assert.Single(sent));
        Assert.Equal("200", batch.RootElement.GetProperty("result").GetString());
        Assert.Equal(id, batch.RootElement.GetProperty("install").GetString());
        Assert.Equal(new[] { "MainMenu", "Balloons" },
            batch.RootElement.GetProperty("records").EnumerateArray().Select(r => r.GetProperty("params").GetProperty("screen_name").GetString()));
        Assert.Equal(sent[0], Assert.Single(Sink.RecentSent));
    }

    [Fact]
    public void A_collector_that_refuses_is_written_down_as_such_and_the_game_plays_on()
    {
        using var collector = new OtlpReceiver { Status = 503 };
        BootExportingTo(collector, 50);
        Enter("MainMenu");

        // BatchesSent counts a refused batch too, so it means that an attempt is finished, not
        // that the collector took it.
        Assert.True(SpinWait.SpinUntil(() => Sink.Export!.BatchesSent > 0, 15_000));
        using var batch = JsonDocument.Parse(File.ReadAllLines(Path.Combine(_data, "analytics", "sent.jsonl"))[0]);
        Assert.Equal("503", batch.RootElement.GetProperty("result").GetString());
        Enter("Balloons");
        // Joins the messages instead of counting them, so a failing run shows what was logged.
        Assert.Equal("", string.Join("\n", _host.Engine.Log.Entries.Where(e => e.Kind is LogKind.Error or LogKind.Exception).Select(e => e.Message)));
    }

    [Fact]
    public void The_parents_page_shows_the_exact_last_records_and_says_that_nothing_is_sent()
    {
        _host.Host.Boot();
        Enter("MainMenu");
        Enter("Balloons");
        var text = AnalyticsPrivacyPanel.Describe();
        Assert.Contains("Nothing is sent anywhere: export is off.", text, StringComparison.Ordinal);
        // The page ends with the newest record, unchanged character for character, so parents read
        // what was kept and not a summary of it.
        Assert.EndsWith(Sink.RecentRecords[^1], text, StringComparison.Ordinal);
        Assert.Contains(Sink.RecentRecords[^2], text, StringComparison.Ordinal);

        AnalyticsPrivacyPanel.Show();
        Assert.NotNull(AnalyticsPrivacyPanel.Open);
        AnalyticsPrivacyPanel.Hide();
        // Open is checked only after another frame, which gives the hidden panel time to go.
        _host.Step();
        Assert.Null(AnalyticsPrivacyPanel.Open);
    }

    [Fact]
    public void Once_export_is_on_the_parents_page_names_the_collector_the_install_id_and_the_batch_as_sent()
    {
        using var collector = new OtlpReceiver();
        BootExportingTo(collector, 50);
        Enter("MainMenu");
        // Waits on RecentSent rather than on the batch count, because that list is what the page
        // quotes.
        Assert.True(SpinWait.SpinUntil(() => Sink.RecentSent.Count > 0, 10_000));

        var text = AnalyticsPrivacyPanel.Describe();
        Assert.Contains("Sent to: " + collector.BaseAddress + "v1/logs", text, StringComparison.Ordinal);
        Assert.Contains("Install id: " + DesktopAnalytics.InstallId, text, StringComparison.Ordinal);
        Assert.EndsWith(Sink.RecentSent[^1], text, StringComparison.Ordinal);
    }

    [Fact]
    public void Resetting_the_install_id_makes_a_new_random_one_for_the_next_batches()
    {
        using var collector = new OtlpReceiver();
        QexHttp.Policy = HttpPolicy.LoopbackForTests;
        _host.Engine.Prefs.SetString(DesktopAnalytics.ExportAddressKey, collector.BaseAddress);
        _host.Host.Boot();
        var first = DesktopAnalytics.InstallId;
        Sink.ResetInstallId();
        Assert.NotEqual(first, DesktopAnalytics.InstallId);
        Assert.Equal(32, DesktopAnalytics.InstallId.Length);
        // An empty address turns export off at once, without a new start of the game.
        Sink.SetExportAddress("");
        Assert.Null(Sink.Export);
    }
}

/// <summary>
/// Shares a test collection with the loopback tests, so xUnit does not run it alongside them.
/// </summary>
[Collection(nameof(LoopbackPeers))]
public sealed class JsonLinesFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("qex-lines-").FullName;
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_full_file_moves_down_one_place_and_the_oldest_beyond_the_kept_ones_goes()
    {
        var path = Path.Combine(_folder, "events.jsonl");
        // Each line is 7 characters and a newline, 8 bytes, so one line already exceeds the limit
        // of 5 and each further Append first moves the files down. After four, 4 is in the main
        // file, 3 in .1 and 2 in .2, while 1 is gone.
        var file = new JsonLinesFile(path, maxBytes: 5, keep: 2);
        foreach (var n in new[] { "1", "2", "3", "4" }) file.Append(["{\"n\":" + n + "}"]);

        Assert.Equal(new[] { "{\"n\":4}" }, File.ReadAllLines(path));
        Assert.Equal(new[] { "{\"n\":3}" }, File.ReadAllLines(path + ".1"));
        Assert.Equal(new[] { "{\"n\":2}" }, File.ReadAllLines(path + ".2"));
        Assert.False(File.Exists(path + ".3"));
        // Asked for five lines, Tail returns one: it reads the current file only and does not go
        // back into the moved ones.
        Assert.Equal(new[] { "{\"n\":4}" }, file.Tail(5));
    }
}

public sealed class ScreenViewSamplingTests : IDisposable
{
    private readonly TestPeers.LocalHttpServer _server = TestPeers.LocalHttpServer.Start();
    private readonly string _data = Directory.CreateTempSubdirectory("qex-sampling-").FullName;
    /// <summary>
    /// Made inside the test, because its settings need the address of the running server; it is
    /// therefore still null if the test fails before that.
    /// </summary>
    private QexTestHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        _server.Dispose();
        Directory.Delete(_data, true);
    }

    /// <summary>
    /// The first letter of the key in the served JSON is a Cyrillic one that looks like a Latin C.
    /// Copy the key instead of typing it, or it will not be the same key.
    /// </summary>
    [Fact]
    public void When_the_remote_factor_arrives_the_sampling_is_drawn_again_and_an_unsampled_device_keeps_no_screen_views()
    {
        // One device in a million: this one is all but surely not among them.
        _server.Put("config.json", """{"СuttingScreenViewEvent": 1000000}""");
        _host = new QexTestHost(QexTestHost.Scenes("InitScene", "MainMenu", "Balloons"), new ProjectSettingsContainer { remote_config_url = _server.Url("config.json") });
        _host.Engine.App.PersistentDataPath = _data;
        QexHttp.Policy = HttpPolicy.LoopbackForTests;
        _host.Host.Boot();
        var until = DateTime.UtcNow.AddSeconds(10);
        // Sleeping gives the server real time to answer, and stepping lets the game take the
        // answer in; the loop needs both.
        while (!RemoteConfig.IsUpdated && DateTime.UtcNow < until)
        {
            Thread.Sleep(2);
            _host.Step();
        }
        // A few more frames, so that whatever reacts to the new configuration has run before the
        // sampling is checked.
        _host.Step(3);
        Assert.True(RemoteConfig.IsUpdated);
        Assert.False(DesktopAnalytics.Current.collectScreenView);

        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 10));
        SceneLoaderBase.SwitchToScene("Balloons", 0f);
        Assert.True(_host.Host.StepUntil(() => _host.Engine.Scenes.ActiveScene.Name == "Balloons" && !SceneLoaderBase.IsLoadingLevel(), 10));
        // Checked after a real change to Balloons, so the missing record comes from the sampling
        // and not from a scene that was never entered.
        Assert.DoesNotContain(DesktopAnalytics.Current.RecentRecords, r => r.Contains("Balloons", StringComparison.Ordinal));
    }
}
