/*
 * Plays whole game runs with bundles forged from the real content and checks which voices are
 * downloaded, cached or replaced by the built-in ones. One server, one cache folder and one
 * preference store outlive the runs of a test, so calling Run twice acts as a restart of the game.
 * The last two tests leave the game aside and examine the forged bundles and the refusal of bad
 * asset paths directly.
 */
using System.Diagnostics;
using Motorix;
using Qex;
using TestPeers;

namespace Playroom.Tests.loadables;

/// <summary>The game with its bundle storage on, served the bundles the tool builds from the real content.</summary>
[Collection(nameof(LoopbackPeers))]
public sealed class VoiceBundlesTests : IDisposable
{
    /// <summary>
    /// Forged once for the class and served to every test. The manifest comes last, which the tool
    /// test relies on.
    /// </summary>
    private static readonly List<KeyValuePair<string, byte[]>> Built = BundleForge.Forge.Bundles(EngineOptions.FindContentRoot());
    private readonly LocalHttpServer _server = LocalHttpServer.Start();
    private readonly string _cache = Path.Combine(Path.GetTempPath(), "qex-voices-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly MemoryPreferenceStore _prefs = new();
    /// <summary>
    /// Every run is kept so that Dispose can reach them all.
    /// </summary>
    private readonly List<BundleTestKit> _runs = new();

    public VoiceBundlesTests()
    {
        foreach (var (name, bytes) in Built) _server.Put("/" + BundleTestKit.Store + "LinuxPlayerBundles/" + name, bytes);
    }

    public void Dispose()
    {
        // Only the game host is disposed, not the kit, whose Dispose would also delete the shared
        // cache. Earlier runs were already disposed by Run, so the host has to tolerate a second
        // call.
        foreach (var run in _runs) run.Qex.Dispose();
        _server.Dispose();
        try { Directory.Delete(_cache, true); }
        catch (DirectoryNotFoundException) { }
    }

    private BundleTestKit Run(Languages.Language language)
    {
        // The localization state is static, so the previous game has to be gone before the next
        // one starts.
        foreach (var old in _runs) old.Qex.Dispose();
        var run = new BundleTestKit(bundlesOn: true, useContent: true, cacheRoot: _cache, server: _server, language: language, prefs: _prefs);
        _runs.Add(run);
        return run;
    }

    private int Requests(string file) => _server.CountRequests("/" + BundleTestKit.Store + "LinuxPlayerBundles/" + file);

    /// <summary>
    /// An entry from a bundle has no path, while a clip built into the content has one. The Clip
    /// check makes sure the sound itself is there.
    /// </summary>
    private static bool FromBundle(string clip) =>
        LocalizationManager.TryGetSoundEntry(clip, out var entry) && entry!.path is null && entry.Clip is not null;

    [Fact]
    public void A_Russian_player_gets_the_Russian_voices_downloaded_and_the_next_start_plays_them_from_the_cache()
    {
        var first = Run(Languages.Language.Russian).Boot();
        Assert.True(first.Pump(() => LocalizationManager.storage!.IsLanguageReady()));
        Assert.Equal(Languages.Language.Russian, LocalizationManager.GetLanguage());
        Assert.True(FromBundle("FennickPrivet"));
        Assert.Equal(1, Requests("russian_voice.zip"));
        Assert.Equal(1, Requests("sounds.zip"));
        Assert.Equal(0, Requests("english_voice.zip"));
        // sounds.zip is a download of its own and may finish after the voices, hence the extra
        // wait.
        Assert.True(first.Pump(() => LocalizationManager.TryGetSoundEntry("Click2", out var e) && e!.path is null));

        // Counts requests of every kind, so even a renewed manifest request in the second run
        // would show.
        var before = _server.Requests.Count;
        var second = Run(Languages.Language.Russian).Boot();
        Assert.True(second.Pump(() => LocalizationManager.storage!.IsLanguageReady()));
        Assert.True(FromBundle("FennickPrivet"));
        Assert.Equal(before, _server.Requests.Count); // manifest, sounds and voices all from the cache
    }

    [Fact]
    public void Switching_to_Russian_in_play_downloads_its_voices_with_the_progress_shown()
    {
        var run = Run(Languages.Language.English).Boot();
        Assert.True(run.Pump(() => LocalizationManager.storage!.IsLanguageReady()));
        Assert.Equal(0, Requests("russian_voice.zip"));

        // The file is sent in pieces of 64 KiB with 5 ms between them, which keeps the download
        // going long enough for its progress to matter.
        _server.SlowPause = TimeSpan.FromMilliseconds(5);
        _server.SlowPieceBytes = 64 * 1024;
        _server.FailNext("/" + BundleTestKit.Store + "LinuxPlayerBundles/russian_voice.zip", HttpFault.Slow);
        Languages.SetLanguage(Languages.Language.Russian);
        // Checked before any frame is stepped, so the panel has to appear within SetLanguage
        // itself.
        Assert.True(WarningPanel.IsShown);
        // Both conditions are needed: a ready storage alone does not say which language it is
        // ready for.
        Assert.True(run.Pump(() => LocalizationManager.storage!.IsLanguageReady() && LocalizationManager.GetLanguage() == Languages.Language.Russian));
        Assert.True(FromBundle("FennickPrivet"));
        run.Qex.StepSeconds(1);
        Assert.False(WarningPanel.IsShown);
    }

    [Fact]
    public void Offline_at_the_first_start_the_game_waits_a_little_then_plays_on_in_the_main_language()
    {
        var run = Run(Languages.Language.Russian);
        run.Engine.App.Reachability = NetworkReachability.NotReachable;
        // The kit's Boot would pump straight through to the menu and miss the waiting panel, so
        // the host is booted directly.
        run.Qex.Host.Boot();
        Assert.True(run.Pump(() => WarningPanel.Current?.warning_text?.Content == "Waiting for network connection" || WarningPanel.Current?.warning_text?.Content == "Ожидание сетевого подключения", 10));
        Assert.True(run.Pump(() => run.Qex.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 30));
        Assert.True(run.Pump(() => LocalizationManager.storage!.IsLanguageReady()));
        // A path means the clip came with the content and not from a bundle.
        Assert.True(LocalizationManager.TryGetSoundEntry("FennickPrivet", out var entry) && entry!.path is not null); // built in
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void The_tool_writes_the_same_bundles_for_the_same_content_and_each_passes_its_checks()
    {
        // A second forging has to give identical bytes. The manifest stores content hashes, so
        // output that varied would look like new bundles each time.
        var again = BundleForge.Forge.Bundles(EngineOptions.FindContentRoot());
        Assert.Equal(Built.Select(b => b.Key), again.Select(b => b.Key));
        Assert.All(Built.Zip(again), p => Assert.Equal(p.First.Value, p.Second.Value));
        Assert.Equal(["english_voice.zip", "russian_voice.zip", "sounds.zip", "manifest.zip"], Built.Select(b => b.Key));
        // The last entry is the manifest, as the order check above has just confirmed.
        using var manifestStream = new MemoryStream(Built[^1].Value);
        var manifest = BundleManifest.From(AssetBundle.Open(manifestStream, "manifest.zip", out _))!;
        foreach (var (name, bytes) in Built.SkipLast(1))
        {
            // The manifest's hash covers the complete bundle file, not its unpacked assets.
            Assert.Equal(Hash128.Compute(bytes), manifest.GetAssetBundleHash(name));
            using var s = new MemoryStream(bytes);
            Assert.NotNull(AssetBundle.Open(s, name, out var error));
            Assert.Null(error);
        }
    }

    [Theory]
    [InlineData("../../escape.wav")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b.wav")]
    public void A_bundle_naming_a_file_outside_itself_is_refused(string path)
    {
        var bytes = BundleTestKit.SoundBundle("x.zip", "A");
        // The bytes are copied into a growing stream, because a MemoryStream made over an array
        // cannot change its length and the archive is about to be rewritten.
        using var zip = new MemoryStream();
        zip.Write(bytes);
        zip.Position = 0;
        // The archive writes its changes back when it is disposed, so the block has to end before
        // the stream is read. leaveOpen keeps the stream usable afterwards.
        using (var archive = new System.IO.Compression.ZipArchive(zip, System.IO.Compression.ZipArchiveMode.Update, leaveOpen: true))
        {
            archive.GetEntry("bundle.json")!.Delete();
            using var w = new StreamWriter(archive.CreateEntry("bundle.json").Open());
            // Backslashes are doubled for JSON, so a\b.wav arrives as intended. The size and
            // digest fit no real asset, yet the error expected is the one about the path.
            w.Write("{\"format\":1,\"name\":\"x.zip\",\"assets\":[{\"path\":\"" + path.Replace("\\", "\\\\") + "\",\"size\":1,\"sha256\":\"00\"}]}");
        }
        zip.Position = 0;
        Assert.Null(AssetBundle.Open(zip, "x.zip", out var error));
        Assert.StartsWith("an asset outside the bundle", error);
    }
}
