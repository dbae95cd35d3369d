/*
 * Puts LoadAssetBundle through caching, retries, time-outs, the alternative storage, offline waits
 * and disposal. The constructor serves one voice bundle and boots the game with its own bundle
 * storage off, so the requests counted come from the test's loaders. A test then sets a fault,
 * platform or reachability, builds a loader and mostly runs it through the kit's Load, which pumps
 * frames until completion. Outcomes are read from the server's request counts, the log, the cache
 * folder and BundleAnalytics.Recorded.
 */
using Motorix;
using Qex;
using TestPeers;

namespace Playroom.Tests.loadables;

[Collection(nameof(LoopbackPeers))]
public sealed class LoadAssetBundleTests : IDisposable
{
    /// <summary>
    /// Shared by the whole class, and also the source of the expected content hash. SoundBundle
    /// makes Hello 0.01 s long and Bye 0.02 s.
    /// </summary>
    private static readonly byte[] Voices = BundleTestKit.SoundBundle("russian_voice.zip", "Hello", "Bye");
    private readonly BundleTestKit _kit;

    public LoadAssetBundleTests()
    {
        _kit = new BundleTestKit();
        _kit.Server.Put(_kit.Path("russian_voice.zip"), Voices);
        _kit.Boot();
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The version names the cache entry, so two loaders made here share one entry. Tests that need
    /// another version or a content hash build their own loader.
    /// </summary>
    private LoadAssetBundle Loader(string file = "russian_voice.zip") => new LoadAssetBundle(_kit.Url(file)).SetVersion(7);

    private int Requests(string file = "russian_voice.zip") => _kit.Server.CountRequests(_kit.Path(file));

    [Fact]
    public void A_download_is_checked_cached_under_its_version_and_loaded_from_the_cache_next_time_without_a_request()
    {
        var bundle = _kit.Load(Loader());
        Assert.NotNull(bundle);
        // The names come back sorted, although Hello was written first.
        Assert.Equal(["Bye.wav", "Hello.wav",], bundle.GetAllAssetNames());
        // The asset is found without its extension and regardless of case. Hello is the first
        // clip: 80 samples at 8000 Hz, which is 0.01 s.
        Assert.Equal(0.01f, bundle.LoadAsset<Motorix.Audio.AudioClip>("hello")!.Length, 3);
        var entry = Path.Combine(_kit.CacheRoot, "bundles", "russian_voice.zip", Hash128.Version(7) + ".bundle");
        Assert.True(File.Exists(entry));
        // Nothing of the partly written download may stay beside the finished entry.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(entry)!, "*.part-*"));
        Assert.Equal(["Started", "Done"], BundleAnalytics.Recorded);

        var again = _kit.Load(Loader());
        Assert.NotNull(again);
        Assert.Equal(1, Requests());
        Assert.Equal(["Started", "Done"], BundleAnalytics.Recorded); // nothing to report for a cached load
    }

    [Fact]
    public void A_new_version_replaces_the_old_ones_in_the_cache()
    {
        _kit.Load(Loader());
        _kit.Load(new LoadAssetBundle(_kit.Url("russian_voice.zip")).SetVersion(8));
        var folder = Path.Combine(_kit.CacheRoot, "bundles", "russian_voice.zip");
        // The whole folder listing is compared, so a version 7 entry left behind would fail the
        // test.
        Assert.Equal([Hash128.Version(8) + ".bundle"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_damaged_cache_entry_is_dropped_and_downloaded_again()
    {
        _kit.Load(Loader());
        var entry = Path.Combine(_kit.CacheRoot, "bundles", "russian_voice.zip", Hash128.Version(7) + ".bundle");
        var bytes = File.ReadAllBytes(entry);
        // The name still carries the right version, so only a check of the content can tell that
        // the entry is unusable.
        File.WriteAllBytes(entry, bytes[..(bytes.Length / 2)]); // a disk that lost the end of it
        Assert.NotNull(_kit.Load(Loader()));
        Assert.Equal(2, Requests());
        // The second download has to restore the entry byte for byte, not just hand over a bundle.
        Assert.Equal(bytes, File.ReadAllBytes(entry));
        Assert.True(_kit.Logged(LogKind.Warning, "is damaged"));
    }

    [Fact]
    public void A_body_that_stops_short_is_fetched_again_at_once_without_using_an_attempt()
    {
        _kit.Server.FailNext(_kit.Path("russian_voice.zip"), HttpFault.DropMidBody);
        // With no restarts allowed, success proves that the second request was not counted as an
        // attempt.
        var loader = Loader().AllowRestartAfterError(0);
        Assert.NotNull(_kit.Load(loader));
        Assert.Equal(2, Requests());
        Assert.Equal(["Started", "Not fully downloaded", "Done"], BundleAnalytics.Recorded);
        Assert.True(_kit.Logged(LogKind.Warning, "Bundle was loaded not fully: " + _kit.Url("russian_voice.zip") + ":"));
    }

    [Fact]
    public void A_storage_that_always_cuts_the_body_short_is_given_up_on_like_any_failure()
    {
        // The fault never clears, so the free retries run out. With no ordinary attempts either,
        // the loader then finishes with null.
        _kit.Server.FailAlways(_kit.Path("russian_voice.zip"), HttpFault.WrongContentLength);
        Assert.Null(_kit.Load(Loader().AllowRestartAfterError(0)));
        Assert.Equal(4, Requests()); // the first and three free retries
        Assert.Contains("Not fully downloaded", BundleAnalytics.Recorded);
    }

    [Fact]
    public void A_stall_mid_body_for_the_time_out_plus_5_seconds_is_aborted_as_Timeout()
    {
        _kit.Server.FailNext(_kit.Path("russian_voice.zip"), HttpFault.StallMidBody);
        var loader = Loader().AllowRestartAfterError(0);
        // This is the engine's clock, which the kit moves 1/60 s per frame. Six of its seconds are
        // 360 frames and can pass in much less real time.
        var started = _kit.Engine.Time.RealTimeAsDouble;
        Assert.Null(_kit.Load(loader));
        var waited = _kit.Engine.Time.RealTimeAsDouble - started;
        Assert.InRange(waited, 6, 10); // time-out 1 s + 5 after the last byte (the first half may take a moment to come)
        Assert.True(_kit.Logged(LogKind.Error, "Load error: Timeout. URL: " + _kit.Url("russian_voice.zip")));
        Assert.Contains("Timeout", BundleAnalytics.Recorded);
    }

    [Theory]
    [InlineData(HttpFault.ServerError, "Load error: HTTP/1.1 500 Internal Server Error|Code:500")]
    [InlineData(HttpFault.SlowHeaders, "Load error: Request timeout|Code:0")]
    [InlineData(HttpFault.Damaged, "Load error: Bundle is Null|Code:200")]
    public void A_failed_answer_is_reported_with_its_code_and_nothing_is_cached(HttpFault fault, string line)
    {
        // Matters only for the SlowHeaders case; the kit sets the request time-out to 1 s.
        _kit.Server.SlowPause = TimeSpan.FromSeconds(2); // past the 1 s time-out
        // Two time limits compete here. At 1/60 s per frame the engine could count its 6 s stall
        // limit in under a real second, before the request's own 1 s time-out, and log a different
        // error. Real-time frames let the request time out first.
        _kit.RealTimeFrames = fault == HttpFault.SlowHeaders;
        _kit.Server.FailAlways(_kit.Path("russian_voice.zip"), fault);
        Assert.Null(_kit.Load(Loader().AllowRestartAfterError(0)));
        Assert.True(_kit.Logged(LogKind.Error, line), string.Join("\n", _kit.Engine.Log.Entries.Select(e => e.Message)));
        // The folder may not exist at all, which also counts as nothing cached. The Damaged case
        // matters most, since its answer carries code 200.
        Assert.False(Directory.Exists(_kit.CacheRoot) && Directory.EnumerateFiles(_kit.CacheRoot, "*", SearchOption.AllDirectories).Any());
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, 4)] // waiting for the network: each failure uses one attempt
    [InlineData(RuntimePlatform.LinuxPlayer, 2)] // a computer uses two per failure
    public void A_bundle_that_always_fails_is_tried_with_3_second_pauses_then_finishes_with_none(RuntimePlatform platform, int tries)
    {
        // Set after Boot, so the start-up itself ran as a Linux player in both cases.
        _kit.Engine.App.Platform = platform;
        _kit.Server.FailAlways(_kit.Path("russian_voice.zip"), HttpFault.ServerError);
        var loader = Loader();
        Assert.Equal(3, loader.allowed_attempts);
        var started = _kit.Engine.Time.TimeAsDouble;
        Assert.Null(_kit.Load(loader));
        // Three attempts give Android the first request plus three more. On Linux the first
        // failure leaves 3 - 2 = 1 and the second ends the loading, with the counter at 0 instead
        // of -1.
        Assert.Equal(tries, Requests());
        // Pauses lie only between tries: four requests need at least 9 s of engine time, two at
        // least 3 s.
        Assert.True(_kit.Engine.Time.TimeAsDouble - started >= 3 * (tries - 1));
        Assert.Equal(0, loader.attempts_left);
    }

    [Fact]
    public void The_first_failure_switches_to_the_alternative_storage_for_good_without_using_an_attempt()
    {
        var alternative = _kit.Server.Url("mirror/");
        // Set after the game has started, so the loader has to look the alternative up when the
        // failure happens. Only the storage part of the address changes; the platform folder and
        // file name stay.
        BundlesManager.settings.global_bundle_storage_alernativePath = alternative;
        _kit.Server.Put("mirror/LinuxPlayerBundles/russian_voice.zip", Voices).FailAlways(_kit.Path("russian_voice.zip"), HttpFault.ServerError);
        var loader = Loader();
        Assert.NotNull(_kit.Load(loader));
        // All three attempts are left, so the switch itself cost none.
        Assert.Equal(3, loader.attempts_left);
        Assert.True(LoadAssetBundle.isUsingAlternativeServer);
        Assert.True(_kit.Logged(LogKind.Error, "Change server from: " + _kit.Server.Url(BundleTestKit.Store) + " to: " + alternative));
        Assert.Contains("Change server", BundleAnalytics.Recorded);

        _kit.Server.Put("mirror/LinuxPlayerBundles/sounds.zip", BundleTestKit.SoundBundle("sounds.zip", "Pop"));
        // The loader is still given an address in the first storage. The switch is remembered in a
        // static flag, so a new loader is redirected before its first request.
        Assert.NotNull(_kit.Load(new LoadAssetBundle(_kit.Url("sounds.zip")).SetVersion(7)));
        Assert.Equal(0, Requests("sounds.zip")); // later downloads go straight to the alternative
        Assert.Equal(1, _kit.Server.CountRequests("mirror/LinuxPlayerBundles/sounds.zip"));
    }

    [Fact]
    public void A_missing_bundle_on_a_computer_finishes_with_none_after_one_request()
    {
        // Nothing was served under this name. The default attempts are left in place, so the
        // single request shows that a missing file is not retried.
        Assert.Null(_kit.Load(Loader("german_voice.zip")));
        Assert.Equal(1, Requests("german_voice.zip"));
        Assert.False(WarningPanel.IsShown);
    }

    [Fact]
    public void A_missing_bundle_on_a_phone_asks_for_an_update_and_holds_the_download()
    {
        _kit.Engine.App.Platform = RuntimePlatform.Android;
        var loader = Loader("german_voice.zip");
        bool finished = false;
        // Started directly, because the kit's Load would wait for a completion that must not come.
        loader.OnComplete(_ => finished = true).LoadAsync();
        Assert.True(_kit.Pump(() => WarningPanel.IsShown, 5));
        Assert.Equal("Please update!", WarningPanel.Current!.warning_text!.Content);
        Assert.Contains("Not found " + _kit.Url("german_voice.zip"), BundleAnalytics.Recorded);
        // Thirty engine seconds are well past the 3 s pauses and the 6 s stall limit, so a retry
        // or a time-out would have ended the download by now.
        _kit.Qex.StepSeconds(30);
        Assert.False(finished);
        // The download is still being held and has to be ended by hand.
        loader.Dispose();
    }

    [Fact]
    public void A_content_hash_from_the_manifest_refuses_another_bundle_served_under_the_name()
    {
        // The same file name with other content. The server answers with code 200, so only the
        // hash can show that the bundle is the wrong one.
        var loader = new LoadAssetBundle(_kit.Url("russian_voice.zip")).SetHash(Hash128.Compute(BundleTestKit.SoundBundle("russian_voice.zip", "Other")));
        Assert.Null(_kit.Load(loader.AllowRestartAfterError(0)));
        Assert.True(_kit.Logged(LogKind.Error, "Bundle is Null|Code:200"));

        // The same request with the hash of the served bytes succeeds, which shows that the hash
        // alone caused the refusal.
        var right = new LoadAssetBundle(_kit.Url("russian_voice.zip")).SetHash(Hash128.Compute(Voices));
        Assert.NotNull(_kit.Load(right));
    }

    [Fact]
    public void Offline_without_waiting_the_download_is_skipped_at_once()
    {
        _kit.Engine.App.Reachability = NetworkReachability.NotReachable;
        // Waiting for the network is the default, so it has to be switched off here. Completion
        // still comes, with null.
        Assert.Null(_kit.Load(Loader().SetWaitNetworkReachable(false)));
        Assert.Equal(0, Requests());
    }

    [Fact]
    public void Offline_with_waiting_the_download_waits_for_the_network_and_then_goes()
    {
        _kit.Engine.App.Reachability = NetworkReachability.NotReachable;
        var loader = Loader();
        bool finished = false;
        loader.OnComplete(_ => finished = true).LoadAsync();
        // The loader has to stay pending through these 5 s: no request and no failure for lack of
        // a network.
        _kit.Qex.StepSeconds(5);
        Assert.Equal(0, Requests());
        _kit.Engine.App.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.True(_kit.Pump(() => finished));
        Assert.Equal(1, Requests());
    }

    [Fact]
    public void A_download_without_a_receiver_says_so()
    {
        var loader = Loader();
        loader.LoadAsync();
        // There is no callback to wait for, so isDone is the only sign of the end. The kit's Load
        // cannot be used, as it adds a receiver.
        Assert.True(_kit.Pump(() => loader.isDone));
        Assert.True(_kit.Logged(LogKind.Error, "Load 'russian_voice.zip' bundle has no receiver for OnComplete callback."));
    }

    [Fact]
    public void A_disposed_download_ends_and_calls_nobody()
    {
        // The stall keeps the download in flight, so Dispose meets it unfinished.
        _kit.Server.FailAlways(_kit.Path("russian_voice.zip"), HttpFault.StallMidBody);
        var loader = Loader();
        bool called = false;
        loader.OnComplete(_ => called = true).LoadAsync();
        _kit.Qex.StepSeconds(0.5);
        loader.Dispose();
        // Longer than the 6 s stall limit, so a late time-out would still have reached the
        // callback within this stretch.
        _kit.Qex.StepSeconds(10);
        Assert.False(called);
        Assert.True(loader.isDone);
    }
}
