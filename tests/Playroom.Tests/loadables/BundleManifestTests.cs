/*
 * Runs MainManifest against a bundle storage on a local server and checks when manifest.zip is
 * requested, what callers are handed and what is kept in the preferences. Each test builds one
 * BundleTestKit, mostly through Kit, fills the server, boots the game and pumps frames until a
 * callback has run. The order matters: with the storage on, start-up already asks for the
 * manifest, so the server has to hold its files before Boot.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.loadables;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because the
/// bundle settings, the HTTP policy and the preferences behind MainManifest are reached through
/// static members.
/// </summary>
[Collection(nameof(LoopbackPeers))]
public sealed class BundleManifestTests : IDisposable
{
    /// <summary>
    /// Null until a test builds its kit. It holds one kit, so a test that built a second would
    /// leave the first undisposed.
    /// </summary>
    private BundleTestKit? _kit;

    public void Dispose() => _kit?.Dispose();

    /// <summary>
    /// The storage is switched on before the caller's own settings run, so a test can still
    /// override it. The kit comes back unbooted to leave time for filling the server.
    /// </summary>
    private BundleTestKit Kit(Action<BundlesSettingsData>? bundles = null, Action<QexSettingsData>? settings = null)
    {
        _kit = new BundleTestKit(bundlesOn: false, settings: s => { s.asset_bundle_storage_enabled = true; settings?.Invoke(s); }, bundleSettings: bundles);
        return _kit;
    }

    /// <summary>
    /// Every listed bundle contains a single sound, since these tests only look at the names.
    /// </summary>
    private static byte[] ManifestOf(params string[] names) =>
        BundleWriter.WriteManifest("manifest.zip", names.Select(n => new KeyValuePair<string, byte[]>(n, BundleTestKit.SoundBundle(n, "A"))));

    // stored counter, refresh due, reachable → stored afterwards, the cache version's factor of the global version
    [Theory]
    [InlineData(14, true, true, 15, 16)]
    [InlineData(15, true, true, 1, 2)] // 15 modulo 15 is 0, plus 1
    [InlineData(3, false, true, 3, 4)]
    [InlineData(3, true, false, 3, 4)] // offline: no fresh copy
    [InlineData(0, true, true, 1, 2)]
    public void The_stored_counter_forces_a_fresh_manifest_at_most_once_per_delay(int stored, bool due, bool online, int after, uint factor)
    {
        // With a global version of 5 the expected hash is easy to trace: a stored 14 that is due
        // becomes 15, the factor is 15 + 1 = 16, and the version is 5 * 16 = 80.
        _kit = new BundleTestKit(settings: s => s.custom_global_assets_version = 5, bundleSettings: b => b.update_manifest_delay = 1);
        var kit = _kit.Boot();
        QexSettings.settings.asset_bundle_storage_enabled = true; // after start-up, so only this test asks
        var prefs = kit.Engine.Prefs;
        prefs.SetInt("MainManifestCacheVersion", stored);
        // Two hours ago still lies within a delay of 1, so no refresh is due. In the due cases no
        // time is written, and a missing one counts as due.
        if (!due) prefs.SetString("MainManifestLastTime", kit.Engine.Clock.Now.AddHours(-2).ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture));
        kit.Engine.App.Reachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

        var loader = MainManifest.GetManifest(_ => { }, false)!;
        Assert.Equal(after, prefs.GetInt("MainManifestCacheVersion", -1));
        Assert.Equal(Hash128.Version(5 * factor), loader.bundle_hash);
        Assert.Equal(kit.Url("5/manifest.zip"), loader.identifier);
        // Only the loader's hash and address are of interest, so it is disposed without a frame
        // being stepped.
        loader.Dispose();
    }

    [Fact]
    public void The_manifest_is_fetched_once_and_every_caller_hears_it_and_the_languages_come_from_it()
    {
        var kit = Kit();
        kit.Server.Put(kit.Path("manifest.zip"), ManifestOf("english_voice.zip", "russian_voice.zip", "german_voice.zip", "sounds.zip"));
        kit.Boot(); // the voice storage asks for the manifest at start
        var heard = new List<BundleManifest?>();
        MainManifest.GetManifest(heard.Add, false);
        MainManifest.GetManifest(heard.Add, false);
        Assert.True(kit.Pump(() => heard.Count == 2));
        Assert.Same(heard[0], heard[1]);
        Assert.Equal(MainManifest.State.Loaded, MainManifest.GetState());
        // One request covers three askers: the voice storage at start and the two calls above.
        Assert.Equal(1, kit.Server.CountRequests(kit.Path("manifest.zip")));

        var others = new List<string>();
        // Names ending in _voice.zip become languages, in manifest order; the remaining name lands
        // in the second list.
        Assert.Equal([Languages.Language.English, Languages.Language.Russian, Languages.Language.German], MainManifest.GetAvailableInManifes(heard[0], others));
        Assert.Equal(["sounds.zip"], others);
        MainManifest.UpdateAvailableLanguagesList(heard[0]);
        Assert.True(Languages.IsAvailable(Languages.Language.German));

        MainManifest.GetManifest(heard.Add, false); // known now: answered at once
        Assert.Equal(3, heard.Count);
    }

    [Fact]
    public void A_storage_without_a_manifest_is_remembered_as_not_found()
    {
        var kit = Kit();
        kit.Boot();
        BundleManifest? seen = null;
        bool called = false;
        // Null is the expected answer here, so a separate flag has to tell an answer from silence.
        MainManifest.GetManifest(m => { seen = m; called = true; }, false);
        Assert.True(kit.Pump(() => called));
        Assert.Null(seen);
        Assert.Equal(MainManifest.State.NotFound, MainManifest.GetState());
    }

    [Fact]
    public void With_the_manifest_logic_off_nothing_is_fetched()
    {
        // Disabled wins over the other flag set beside it. The callback is still owed to the
        // caller and runs before GetManifest returns, as no frame is pumped.
        var kit = Kit(b => b.manifest_state = ManifestLogic.Disabled | ManifestLogic.CheckAll);
        kit.Boot();
        bool called = false;
        Assert.Null(MainManifest.GetManifest(_ => called = true, false));
        Assert.True(called);
        Assert.Equal(0, kit.Server.CountRequests(kit.Path("manifest.zip")));
    }

    [Fact]
    public void The_hidden_page_button_fetches_a_fresh_manifest_and_reloads_the_voices()
    {
        var kit = Kit();
        var voices = BundleTestKit.SoundBundle("english_voice.zip", "Hi");
        var sounds = BundleTestKit.SoundBundle("sounds.zip", "Pop");
        // The manifest is written from the very arrays that are served, so its hashes match the
        // downloads.
        kit.Server.Put(kit.Path("manifest.zip"), BundleWriter.WriteManifest("manifest.zip", [new("english_voice.zip", voices), new("sounds.zip", sounds)]));
        kit.Server.Put(kit.Path("english_voice.zip"), voices).Put(kit.Path("sounds.zip"), sounds);
        kit.Boot();
        Assert.True(kit.Pump(() => LocalizationManager.storage!.IsLanguageReady()));
        Assert.Contains(HiddenMenuExtensions.Of(HiddenMenuExtension.Utility), p => p.operation.Method.Name == nameof(BundlesManager.AddReloadBundlesToHiddenMenu));
        // Read after Boot, because the start-up fetch may have moved the counter already.
        int counter = kit.Engine.Prefs.GetInt("MainManifestCacheVersion", 0);

        BundlesManager.UpdateAndReloadAll();
        BundlesManager.UpdateAndReloadAll(); // a second press while it runs
        // Two requests in all: one from start-up and one from the first press. The second press
        // must add neither a request nor a step of the counter.
        Assert.True(kit.Pump(() => kit.Server.CountRequests(kit.Path("manifest.zip")) == 2 && LocalizationManager.storage!.IsLanguageReady()));
        Assert.Equal(counter + 1, kit.Engine.Prefs.GetInt("MainManifestCacheVersion", 0));
        Assert.True(LocalizationManager.TryGetSoundEntry("Hi", out var hi) && hi!.Clip is not null);
    }
}
