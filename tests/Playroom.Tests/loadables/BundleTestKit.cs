using Motorix;
using Motorix.Audio;
using Qex;
using TestPeers;

namespace Playroom.Tests.loadables;

/// <summary>
/// A headless game whose bundle storage is a real local server, with its own cache folder. Downloads
/// run on workers in real time while the engine steps simulated frames, so waits step and sleep.
/// </summary>
public sealed class BundleTestKit : IDisposable
{
    public const string Store = "store/";

    public BundleTestKit(bool bundlesOn = false, bool useContent = false, string? cacheRoot = null, LocalHttpServer? server = null,
        Action<QexSettingsData>? settings = null, Action<BundlesSettingsData>? bundleSettings = null, RuntimePlatform platform = RuntimePlatform.LinuxPlayer,
        Languages.Language language = Languages.Language.English, IPreferenceStore? prefs = null)
    {
        OwnsServer = server is null;
        Server = server ?? LocalHttpServer.Start();
        CacheRoot = cacheRoot ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "qex-bundles-" + Guid.NewGuid().ToString("N")[..8]);
        var s = new ProjectSettingsContainer
        {
            asset_bundle_storage_enabled = bundlesOn,
            global_bundle_storage_path = Server.Url(Store),
            asset_bundle_request_timeout = 1,
            locale_text_format = useContent ? TextFormat.JsonSingleRoot : TextFormat.none,
            localized_text_path = new PathInfo("texts/", string.Empty),
        };
        settings?.Invoke(s);
        Qex = new QexTestHost(useContent ? null : QexTestHost.Scenes("InitScene", "MainMenu", "Balloons", "Kitchen"), s, useContent: useContent, prefs: prefs);
        var app = Qex.Engine.App;
        app.Platform = platform;
        app.UserCachePath = CacheRoot;
        app.SystemCulture = System.Globalization.CultureInfo.GetCultureInfo(language == Languages.Language.Russian ? "ru-RU" : "en-US");
        QexHttp.Policy = HttpPolicy.LoopbackForTests;
        var b = new BundlesSettingsData();
        bundleSettings?.Invoke(b);
        BundlesManager.Use(b);
    }

    public LocalHttpServer Server { get; }
    public bool OwnsServer { get; }
    public QexTestHost Qex { get; }
    public Engine Engine => Qex.Engine;
    public string CacheRoot { get; }

    /// <summary>Where the game asks for a bundle file.</summary>
    public string Url(string file) => Server.Url(Store + "LinuxPlayerBundles/" + file);

    public string Path(string file) => "/" + Store + "LinuxPlayerBundles/" + file;

    public BundleTestKit Boot(string scene = "MainMenu")
    {
        Qex.Host.Boot();
        Assert.True(Pump(() => Qex.Host.ActiveSceneName == scene && !SceneLoaderBase.IsLoadingLevel(), 30), "never reached " + scene);
        return this;
    }

    /// <summary>Steps frames of 1/60 s, letting real time pass too, until <paramref name="done"/> or <paramref name="realSeconds"/>.</summary>
    public bool Pump(Func<bool> done, double realSeconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        var last = DateTime.UtcNow;
        while (!done())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(1);
            var now = DateTime.UtcNow;
            // Frames of 1/60 s run faster than the clock unless the engine keeps to it (a race of the
            // request's own time-out against the engine's watch).
            Qex.Host.Step(1, RealTimeFrames ? Math.Min(0.1, (now - last).TotalSeconds) : 1.0 / 60);
            last = now;
        }
        return true;
    }

    /// <summary>Frames as long as the time that really passed, instead of 1/60 s each.</summary>
    public bool RealTimeFrames { get; set; }

    /// <summary>Downloads with the loader and waits for its completion; the bundle or null.</summary>
    public AssetBundle? Load(LoadAssetBundle loader, double realSeconds = 20)
    {
        bool finished = false;
        AssetBundle? result = null;
        loader.OnComplete(b => { result = b; finished = true; });
        loader.LoadAsync();
        Assert.True(Pump(() => finished, realSeconds), "the download never finished");
        return result;
    }

    /// <summary>A bundle of short sounds, each a different length so they can be told apart.</summary>
    public static byte[] SoundBundle(string name, params string[] clips) =>
        BundleWriter.Write(name, clips.Select((c, i) => new KeyValuePair<string, byte[]>(c + ".wav", Wav(0.01 * (i + 1)))));

    public static byte[] Wav(double seconds) => WavDecoder.Encode16(new float[(int)(8000 * seconds)], 1, 8000);

    public bool Logged(LogKind kind, string text) => Qex.Logged(kind, text);

    public void Dispose()
    {
        Qex.Dispose();
        if (OwnsServer) Server.Dispose();
        try { Directory.Delete(CacheRoot, true); }
        catch (DirectoryNotFoundException) { }
    }
}
