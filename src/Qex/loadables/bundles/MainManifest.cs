using System.Globalization;
using System.Text.Json;
using Motorix;

namespace Qex;

/// <summary>Flags of the manifest logic.</summary>
[Flags]
public enum ManifestLogic
{
    None = 0,
    Disabled = 1,
    CheckLanguages = 2,
    CheckHashVersion = 4,
    CheckAll = 6,
}

/// <summary>Tests on <see cref="ManifestLogic"/>.</summary>
public static class ManifestLogicExtensions
{
    /// <summary>True when every bit of <paramref name="valid"/> is set in <paramref name="current"/>.</summary>
    public static bool HasState(ManifestLogic current, ManifestLogic valid) => (current & valid) == valid;
}

/// <summary>The main manifest read from its bundle: every bundle's name and content hash.</summary>
public sealed class BundleManifest
{
    /// <summary>The asset of the manifest bundle that holds the list.</summary>
    public const string AssetName = "manifest";

    private readonly List<MainManifestEntry> _entries;

    private BundleManifest(List<MainManifestEntry> entries) => _entries = entries;

    /// <summary>The bundles' names in the manifest's order.</summary>
    public string[] GetAllAssetBundles() => _entries.Select(e => e.name).ToArray();

    /// <summary>The content hash of <paramref name="bundleName"/>, all zero when not listed.</summary>
    public Hash128 GetAssetBundleHash(string bundleName)
    {
        foreach (var e in _entries)
            if (string.Equals(e.name, bundleName, StringComparison.OrdinalIgnoreCase) && Hash128.TryParse(e.hash, out var h)) return h;
        return default;
    }

    /// <summary>The manifest of a manifest bundle; null (with a warning) when it holds none or a broken one.</summary>
    public static BundleManifest? From(AssetBundle? bundle)
    {
        var text = bundle?.LoadAsset<string>(AssetName);
        if (text is null) return null;
        try
        {
            var data = JsonSerializer.Deserialize(text, BundleJson.Default.MainManifestData);
            if (data?.bundles is null) return null;
            return new BundleManifest(data.bundles.Where(b => !string.IsNullOrEmpty(b.name)).ToList());
        }
        catch (JsonException e)
        {
            QexDebug.AssetBundles.Warning("The main manifest is unreadable (" + e.Message + ").");
            return null;
        }
    }
}

/// <summary>
/// The main manifest of the bundle storage, fetched once per run: it names every bundle with its
/// hash, and so the languages there are voices for. A stored counter cycling through 15 values makes
/// a fresh copy be fetched (a new cache version) at most once per the settings' refresh delay.
/// </summary>
public static class MainManifest
{
    public enum State { Empty = 0, Unloaded = 1, Loaded = 2, NotFound = 3 }

    public const string LastTimeKey = "MainManifestLastTime";
    public const string CacheVersionKey = "MainManifestCacheVersion";

    private static readonly EngineLocal<Holder> s_state = new(_ => new Holder());

    public static State GetState() => s_state.Value.State;

    /// <summary>The manifest when loaded, else null.</summary>
    public static BundleManifest? instance => s_state.Value.Manifest;

    public static bool IsEnabledManifestLogic() =>
        QexSettings.AllowedAssetBundles() && !ManifestLogicExtensions.HasState(BundlesManager.settings.manifest_state, ManifestLogic.Disabled);

    /// <summary>Forgets the manifest.</summary>
    public static void Unload()
    {
        var h = s_state.Value;
        h.Manifest = null;
        h.State = State.Unloaded;
    }

    /// <summary>Hands the manifest to <paramref name="result_call"/>, fetching it when needed; returns the running download or null.</summary>
    public static LoadAssetBundle? GetManifest(Action<BundleManifest?> result_call, bool force_up_version)
    {
        ArgumentNullException.ThrowIfNull(result_call, "resul_call");
        var h = s_state.Value;
        if (!force_up_version && h.State is State.Loaded or State.NotFound)
        {
            result_call(h.Manifest);
            return null;
        }
        if (h.Loader is not null)
        {
            h.Loader.OnComplete(b => result_call(h.Manifest));
            return h.Loader;
        }
        if (!IsEnabledManifestLogic())
        {
            h.State = State.NotFound;
            result_call(null);
            return null;
        }
        var engine = Engine.Current;
        int n = engine.Prefs.GetInt(CacheVersionKey, 0) % 15;
        var delay = BundlesManager.settings.update_manifest_delay;
        bool due = force_up_version || (h.State == State.Empty && (delay <= 0 || Utils.HasTimePassed(LastTimeKey, delay, true)));
        if (engine.App.Reachability != NetworkReachability.NotReachable && due)
        {
            n++;
            engine.Prefs.SetInt(CacheVersionKey, n);
            if (delay > 0) Utils.SetCurrentTimeToPref(LastTimeKey);
            else NextFrameCall.SavePrefs();
        }
        h.State = State.Empty;
        var loader = new LoadAssetBundle(BundlesManager.ManifestURL());
        loader.SetVersion(QexSettings.settings.global_assets_version * (uint)(n + 1))
            .AllowUpdateApp(false)
            .AllowRestartAfterError(0)
            .SetWaitNetworkReachable(BundlesManager.settings.wait_network_for_sounds);
        loader.OnComplete(b => Keep(h, b));
        loader.OnComplete(_ => result_call(h.Manifest));
        h.Loader = loader;
        loader.LoadOnZeroScene();
        return loader;
    }

    private static void Keep(Holder h, AssetBundle? bundle)
    {
        h.Manifest = BundleManifest.From(bundle);
        h.State = h.Manifest is null ? State.NotFound : State.Loaded;
        h.Loader = null;
        bundle?.Unload(false);
        QexDebug.AssetBundles.Log("Main manifest " + h.State.ToString() + (h.Manifest is null ? string.Empty : ": " + h.Manifest.GetAllAssetBundles().Length.ToString(CultureInfo.InvariantCulture) + " bundles"));
    }

    /// <summary>With a manifest and language checking on, the languages found in it become the available ones.</summary>
    public static void UpdateAvailableLanguagesList(BundleManifest? manifest)
    {
        if (manifest is null || !ManifestLogicExtensions.HasState(BundlesManager.settings.manifest_state, ManifestLogic.CheckLanguages)) return;
        if (GetAvailableInManifes(manifest, null) is { } languages) Languages.SetAvailable(languages.ToArray());
    }

    /// <summary>The locally stored languages, then every language the manifest has a voice bundle for.</summary>
    public static List<Languages.Language>? GetAvailableInManifes(BundleManifest? manifest, List<string>? not_localized_result)
    {
        if (manifest is null)
        {
            if (Engine.TryGetCurrent()?.App.IsDebugBuild == true)
                QexDebug.AssetBundles.Warning("Main Asset Bundle Manifest are not found and added available languages skipped.");
            return null;
        }
        var result = new List<Languages.Language>(QexSettings.settings.localized_local_storage);
        int cut = BundlesManager.GetBundle(0)?.path.postfix.Length ?? 0;
        foreach (var bundleName in manifest.GetAllAssetBundles())
        {
            var stem = bundleName.Length > cut ? bundleName[..^cut] : string.Empty;
            if (stem.Length > 0 && !char.IsAsciiDigit(stem[0]) && Enum.TryParse<Languages.Language>(stem, true, out var lang) && Enum.IsDefined(lang) && lang != Languages.Language.None)
            {
                if (!result.Contains(lang)) result.Add(lang);
            }
            else not_localized_result?.Add(bundleName);
        }
        return result;
    }

    private sealed class Holder
    {
        public State State = State.Empty;
        public BundleManifest? Manifest;
        public LoadAssetBundle? Loader;
    }
}
