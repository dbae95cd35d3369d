using Motorix;

namespace Qex;

/// <summary>The bundle settings: the manifest logic, the alternative storage and the configured bundles.</summary>
public class BundlesSettingsData : DataAsset
{
    /// <summary>Name of the built-in settings resource (optional: the defaults below stand without it).</summary>
    public const string ResourceName = "BundlesSettings";

    public ManifestLogic manifest_state = ManifestLogic.CheckAll;
    /// <summary>Days between forced manifest refreshes; 0 or less: whenever the manifest is still to be fetched.</summary>
    public int update_manifest_delay = 1;
    public bool debug_mode;
    public bool wait_network_for_sounds = true;
    public string global_bundle_storage_alernativePath = string.Empty;
    /// <summary>The main manifest's file, beside the bundles.</summary>
    public string manifest_name = "manifest.zip";
    /// <summary>Index 0: the voice bundle of a language; index 1: the sounds every language shares.</summary>
    public ManagedBundle[] bundles = DefaultBundles();

    /// <summary>The game's two bundles: "&lt;language&gt;_voice.zip" and "sounds.zip".</summary>
    public static ManagedBundle[] DefaultBundles() =>
    [
        new ManagedBundle { path = new PathInfo(PathInfo.main_project_folder, "_voice.zip"), localized = true, dependentAllScenes = true },
        new ManagedBundle { path = new PathInfo(PathInfo.main_project_folder, "sounds.zip"), dependentAllScenes = true },
    ];
}

/// <summary>
/// Keeps the configured bundles of the running engine. When the settings switch the bundle storage
/// on, the start-up hook installs the bundle-backed voice storage (which fetches the manifest, the
/// shared sounds and the language's voices), starts the bundles to prepare and sets up the ones that
/// depend on scenes. Off (the shipped settings), nothing here runs and nothing is fetched.
/// </summary>
public static class BundlesManager
{
    private static readonly EngineLocal<Holder> s_state = new(e => new Holder(e));

    /// <summary>The bundle settings in use.</summary>
    public static BundlesSettingsData settings => s_state.Value.Settings;

    /// <summary>The configured bundle at <paramref name="index"/>, or null.</summary>
    public static ManagedBundle? GetBundle(int index)
    {
        var bundles = settings.bundles;
        return index >= 0 && index < bundles.Length ? bundles[index] : null;
    }

    /// <summary>Replaces the settings (tests, and hosts that ship them elsewhere).</summary>
    public static void Use(BundlesSettingsData data) => s_state.Value.Settings = data;

    /// <summary>The main manifest's address.</summary>
    public static string ManifestURL() =>
        new PathInfo(PathInfo.main_project_folder, settings.manifest_name).Path(Languages.Language.None, string.Empty, PathInfo.GetPlatformFolderName(), QexSettings.settings.global_assets_version_folder, true, false);

    /// <summary>Start-up: with the bundle storage on, the voice storage and the configured bundles start.</summary>
    public static void Init()
    {
        if (!QexSettings.AllowedAssetBundles()) return;
        // The grown-ups' page gets its reload button only where there is something to reload.
        HiddenMenuExtensions.Register(AddReloadBundlesToHiddenMenu);
        BundleCache.Current.DropLeftoverParts();
        LocalizationManager.Initialize(new LocalizationBundles(), Languages.Language.None);
        foreach (var bundle in settings.bundles)
        {
            if (bundle.IsNeedPrepareLoad()) bundle.LoadOnZeroScene();
            bundle.InitDependentLogic();
        }
    }

    /// <summary>Fetches a fresh manifest and reloads every bundle (the grown-ups' update button).</summary>
    public static void UpdateAndReloadAll()
    {
        if (!QexSettings.AllowedAssetBundles()) return;
        var state = s_state.Value;
        if (state.Updating) return;
        state.Updating = true;
        QexDebug.AssetBundles.Log("Update and reload every bundle");
        MainManifest.GetManifest(manifest =>
        {
            state.Updating = false;
            foreach (var bundle in settings.bundles)
            {
                bool wasLoaded = bundle.isLoaded;
                bundle.Dispose();
                bundle.SetHash(manifest);
                if (wasLoaded || bundle.dependentAllScenes) bundle.LoadAsync();
            }
            if (LocalizationManager.storage is LocalizationBundles voices) voices.Reload();
        }, force_up_version: true);
    }

    /// <summary>
    /// The hidden page's "Reload Bundles" button (registered when the bundle storage is on): fetches
    /// the manifest again and reloads every bundle; a second press while that runs does nothing.
    /// </summary>
    [HiddenMenuExtension(HiddenMenuExtension.Utility)]
    public static void AddReloadBundlesToHiddenMenu(RectTransform row) => CanvasConstructor.AddButton(row, "Reload Bundles", UpdateAndReloadAll);

    private sealed class Holder(Engine engine)
    {
        public bool Updating;
        public BundlesSettingsData Settings = engine.Resources.Load<BundlesSettingsData>(BundlesSettingsData.ResourceName) ?? new BundlesSettingsData();
    }
}
