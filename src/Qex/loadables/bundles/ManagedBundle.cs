using Motorix;

namespace Qex;

/// <summary>
/// A configured bundle: where it lives (per language when localized), its version, the scenes that
/// need it, and whether it is in memory. As a scene offer it loads itself for the scenes that need it
/// and frees itself on the others; it never shows anything.
/// </summary>
public class ManagedBundle : ISceneOffer, IEquatable<ManagedBundle>, IDisposable
{
    /// <summary>The version folder that means the settings' global assets version.</summary>
    public const string globalVersionFolder = "gvf";

    public AssetBundle? bundle;
    public LoadAssetBundle? loader;
    public PathInfo path = new();
    public string versionFolder = globalVersionFolder;
    public int allowRestartAfterErrorAttemts = 3;
    public string[] dependentScenesArray = [];
    public bool dependentAllScenes;
    public bool localized;
    public bool awakePrepare;
    public bool unloadOnOtherScenes;

    /// <summary>Called every time the bundle is loaded into memory.</summary>
    public Action<AssetBundle>? eachLoad;

    private bool _loadedHandlerAttached;

    public bool isLoaded => bundle is not null;
    public AssetBundle? loadedBundle => bundle;
    public float progress => loader?.progress ?? (isLoaded ? 1f : 0f);

    /// <summary>The bundle's file name: the loader's address's last element, else built from the postfix.</summary>
    public string name
    {
        get
        {
            if (loader is not null) return BundleCache.FileNameOf(loader.identifier);
            var postfix = path.postfix;
            if (localized) return Languages.GetLanguage() + postfix;
            int slash = postfix.LastIndexOf('/');
            return slash >= 0 ? postfix[slash..] : postfix;
        }
    }

    /// <summary>The address for <paramref name="lang"/> with the configured version folder.</summary>
    public string GetURL(Languages.Language lang) =>
        path.Path(lang, Engine.TryGetCurrent()?.App.StreamingAssetsPath ?? string.Empty, PathInfo.GetPlatformFolderName(), VersionFolder(), true, true);

    private string VersionFolder() => versionFolder == globalVersionFolder ? QexSettings.settings.global_assets_version_folder : versionFolder;

    /// <inheritdoc />
    public override string ToString() => GetURL(localized ? Languages.GetLanguage() : Languages.Language.None);

    /// <summary>The loader, made when missing.</summary>
    public LoadAssetBundle GetLoader() => PrepareLoader(string.Empty);

    public ManagedBundle OnComplete(Action<AssetBundle?> cb)
    {
        GetLoader().OnComplete(cb);
        return this;
    }

    public ManagedBundle OnNextLoad(Action<AssetBundle?> cb) => OnComplete(cb);

    public ManagedBundle Unsubscripted(Action<AssetBundle?> cb)
    {
        if (loader is not null) loader.OnLoadDone -= cb;
        return this;
    }

    public ManagedBundle UnsubscribeNextLoad(Action<AssetBundle?> cb) => Unsubscripted(cb);

    public ManagedBundle OnEachLoad(Action<AssetBundle> cb)
    {
        eachLoad += cb;
        return this;
    }

    public ManagedBundle WaitNetworkReachable(bool flag)
    {
        GetLoader().SetWaitNetworkReachable(flag);
        return this;
    }

    public ManagedBundle AllowUpdateApp(bool flag)
    {
        GetLoader().AllowUpdateApp(flag);
        return this;
    }

    public ManagedBundle AllowRestartAfterError(bool flag) => AllowRestartAfterError(flag ? 3 : 0);

    public ManagedBundle AllowRestartAfterError(int attempts)
    {
        GetLoader().AllowRestartAfterError(attempts);
        return this;
    }

    public Hash128 GetHash() => GetLoader().bundle_hash;

    public ManagedBundle SetHash(Hash128 hash)
    {
        GetLoader().SetHash(hash);
        return this;
    }

    /// <summary>The loader's version becomes the manifest's hash for this bundle (nothing without a manifest).</summary>
    public ManagedBundle SetHash(BundleManifest? manifest)
    {
        if (manifest is not null && manifest.GetAssetBundleHash(name) is { isValid: true } hash) GetLoader().SetHash(hash);
        return this;
    }

    /// <summary>Points the loader at the address for <paramref name="lang"/>.</summary>
    public ManagedBundle SetTargetLang(Languages.Language lang)
    {
        PrepareLoader(GetURL(lang));
        return this;
    }

    public bool IsCached() => Cached(GetLoader().IsCached());

    public bool IsCached(Languages.Language lang, Hash128 hash) => Cached(BundleCache.Current.IsCached(GetURL(lang), hash));

    private static bool Cached(bool cached)
    {
        QexDebug.AssetBundles.Log("Cached " + (cached ? "True" : "False"));
        return cached;
    }

    /// <summary>Registers the download with the scene loader, unless the bundle is in memory.</summary>
    public void LoadForNextScene()
    {
        if (bundle is null && loader is { isDone: true }) AbortLoad();
        var l = GetLoader();
        QexDebug.AssetBundles.Log("State: " + l.isDone);
        if (!PrepareLoadAction(l)) return;
        QexDebug.AssetBundles.Log("Init load for next scene bundle: " + name);
        l.LoadForNextScene();
    }

    public void LoadAsync()
    {
        var l = GetLoader();
        if (!PrepareLoadAction(l)) return;
        QexDebug.AssetBundles.Log("Init Async load bundle: " + name);
        l.LoadAsync();
    }

    public void LoadOnZeroScene()
    {
        var l = GetLoader();
        if (!PrepareLoadAction(l)) return;
        QexDebug.AssetBundles.Log("Init Zero scene load bundle: " + name);
        l.LoadOnZeroScene();
    }

    /// <summary>Frees the bundle from memory.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (bundle is null) return;
        QexDebug.AssetBundles.Log("Unload from memory " + bundle);
        if (dependentAllScenes)
            QexDebug.AssetBundles.Error(bundle + " is dependent all scenes but you call unload Bundle. You must Load again for use Assets from Bundle");
        bundle.Unload(unloadAllLoadedObjects);
        bundle = null;
    }

    public void AbortLoad()
    {
        loader?.Dispose();
        loader = null;
        _loadedHandlerAttached = false;
    }

    public void Dispose()
    {
        AbortLoad();
        Unload(false);
        GC.SuppressFinalize(this);
    }

    /// <summary>The asset when the bundle is in memory and holds one of that name and kind.</summary>
    public bool TryLoadAsset<T>(string assetName, out T? result) where T : class
    {
        result = bundle is { isLoaded: true } b ? b.LoadAsset<T>(assetName) : null;
        return result is not null;
    }

    /// <summary>Joins the scene offers and loads for the current target when it needs this bundle.</summary>
    public void InitDependentLogic()
    {
        if (!dependentAllScenes)
        {
            if (dependentScenesArray.Length == 0) return;
            SceneLoaderBase.AddOffer(this);
            if (!dependentScenesArray.Contains(SceneLoaderBase.GetTargetSceneName())) return;
        }
        LoadForNextScene();
    }

    /// <summary>Whether the bundle manager should start this download at start-up.</summary>
    public bool IsNeedPrepareLoad()
    {
        if (dependentAllScenes) return false;
        if (!awakePrepare || isLoaded) return false;
        if (!unloadOnOtherScenes) return true;
        if (dependentScenesArray.Length == 0) return true;
        return !IsCached();
    }

    // Whether to start a load: a bundle of the same name in memory is handed over at once instead.
    private bool PrepareLoadAction(LoadAssetBundle l)
    {
        if (bundle is not null && bundle.name == name)
        {
            var callbacks = l.OnLoadDone;
            l.OnLoadDone = null;
            callbacks?.Invoke(bundle);
            QexDebug.AssetBundles.Log("Already loaded bundle: " + name);
            return false;
        }
        if (!_loadedHandlerAttached)
        {
            l.OnComplete(OnBundleLoaded);
            _loadedHandlerAttached = true;
        }
        return true;
    }

    private LoadAssetBundle PrepareLoader(string url)
    {
        if (loader is null)
        {
            loader = new LoadAssetBundle(string.IsNullOrEmpty(url) ? ToString() : url);
            _loadedHandlerAttached = false;
            InitHash();
        }
        else if (!string.IsNullOrEmpty(url))
        {
            loader.SetURL(url);
            InitHash();
        }
        loader.AllowRestartAfterError(allowRestartAfterErrorAttemts);
        return loader;
    }

    private void InitHash()
    {
        if (ManifestLogicExtensions.HasState(BundlesManager.settings.manifest_state, ManifestLogic.CheckHashVersion))
        {
            var l = loader!;
            MainManifest.GetManifest(m => { if (ReferenceEquals(loader, l)) SetHash(m); }, false);
        }
        else if (versionFolder == globalVersionFolder) loader!.SetGlobalVersion();
        else loader!.SetVersion(ConstSettings.GetVersionNumber(versionFolder));
    }

    private void OnBundleLoaded(AssetBundle? loaded)
    {
        _loadedHandlerAttached = false;
        if (loaded is null)
        {
            QexDebug.AssetBundles.Log("OnBundleLoaded is Null");
            return;
        }
        if (!ReferenceEquals(bundle, loaded)) bundle?.Unload(true);
        bundle = loaded;
        if (eachLoad is { } each)
        {
            try { each(loaded); }
            catch (Exception e) when (e is not OutOfMemoryException) { QexDebug.AssetBundles.Exception("eachLoad", e); }
        }
        loader = null;
        QexDebug.AssetBundles.Log("Loaded in memory " + loaded);
    }

    // ----- as a scene offer -----

    int ISceneOffer.priority => 500;
    bool ISceneOffer.type => false;
    bool ISceneOffer.IsEmpty() => dependentAllScenes || dependentScenesArray.Length == 0;
    bool ISceneOffer.IsValid() => true;
    bool ISceneOffer.CanBeShown(string current_scene, string target_scene) => false;
    IEnumerable<string> ISceneOffer.ScenesList() => dependentScenesArray;
    string? ISceneOffer.OfferScene() => name;

    OfferReply ISceneOffer.TryShow(string current_scene, string target_scene)
    {
        if (current_scene == target_scene) return OfferReply.Skipped;
        QexDebug.AssetBundles.Log("Check '" + name + "'bundle dependencies for scene " + target_scene);
        bool needed = dependentScenesArray.Contains(target_scene);
        if (bundle is not null && unloadOnOtherScenes && !needed) Unload(false);
        else if (bundle is null && needed) LoadForNextScene();
        return OfferReply.Skipped;
    }

    public bool Equals(ManagedBundle? other) => other is not null && path.Equals(other.path);
    public override bool Equals(object? obj) => obj is ManagedBundle b && Equals(b);
    public override int GetHashCode() => path.GetHashCode();
}
