using System.Collections;
using Motorix;
using Motorix.Audio;

namespace Qex;

/// <summary>
/// The voice storage when the bundle storage is on: the shared sounds come from the non-localized
/// bundle, a language's voices from its own bundle, and a line its bundle lacks plays in the main
/// language (from the clips built into the game). Changing the language downloads that language's
/// bundle (once; the cache keeps it), with its progress in the loading indicator; a language without
/// a bundle, or a download that gives up, leaves the game speaking the main language.
/// </summary>
public sealed class LocalizationBundles : LocalizationStorage
{
    private BundleManifest? _manifest;
    private bool _manifestKnown;
    private bool _loadingClips;

    /// <summary>The language being loaded; None before the first.</summary>
    public Languages.Language target_lang { get; private set; }

    /// <summary>Raised with the new target language.</summary>
    public event Action<Languages.Language>? OnTargetChanged;

    public LocalizationBundles() => MainManifest.GetManifest(InitMainManifest, false);

    private void InitMainManifest(BundleManifest? manifest)
    {
        _manifest = manifest;
        _manifestKnown = MainManifest.GetState() == MainManifest.State.Loaded;
        if (BundlesManager.GetBundle(1) is { } shared)
        {
            shared.OnEachLoad(InitNonLanguage);
            shared.WaitNetworkReachable(BundlesManager.settings.wait_network_for_sounds);
            shared.SetHash(manifest);
            shared.LoadOnZeroScene();
        }
        MainManifest.UpdateAvailableLanguagesList(manifest);
        InitLanguage(Languages.GetOverrideLanguage(Languages.DetectLanguage(false)));
    }

    /// <inheritdoc />
    public override Languages.Language GetLoadedLang() => target_lang != Languages.Language.None ? target_lang : Languages.DetectLanguage(false);

    /// <inheritdoc />
    public override bool IsLanguageReady() => target_lang == loaded_lang && base.IsLanguageReady();

    /// <inheritdoc />
    public override void InitLanguage() { }

    /// <inheritdoc />
    public override void InitLanguage(Languages.Language required_lang)
    {
        var required = required_lang;
        if (required == target_lang) return;
        var voices = BundlesManager.GetBundle(0);
        if (target_lang != Languages.Language.None) voices?.AbortLoad();
        var main = Languages.GetMainLanguage();
        if (_manifestKnown && !Languages.IsAvailable(required))
        {
            if (loaded_lang != Languages.Language.None)
            {
                target_lang = loaded_lang;
                OnTargetChanged?.Invoke(target_lang);
                return;
            }
            if (required == main)
            {
                QexDebug.AssetBundles.Error("Initialization language are skipped because " + required + " bundles not found.");
                return;
            }
            required = main;
        }
        target_lang = required;
        OnTargetChanged?.Invoke(required);
        if (target_lang == loaded_lang) return;
        if (voices is null)
        {
            InitLanguage((AssetBundle?)null);
            return;
        }
        bool allow = _manifestKnown || target_lang == main;
        voices.SetTargetLang(target_lang);
        voices.SetHash(_manifest);
        voices.OnNextLoad(InitLanguage);
        voices.AllowRestartAfterError(allow).AllowUpdateApp(allow).WaitNetworkReachable(BundlesManager.settings.wait_network_for_sounds);
        voices.LoadOnZeroScene();
        ShowProgressOutsideTransitions(voices);
    }

    /// <summary>Loads the target language's voices again (after the bundles were updated).</summary>
    public void Reload()
    {
        var lang = target_lang;
        target_lang = Languages.Language.None;
        loaded_lang = Languages.Language.None;
        InitLanguage(lang);
    }

    /// <summary>The voices of a downloaded bundle, or, without one, the main language.</summary>
    public void InitLanguage(AssetBundle? bundle)
    {
        var main = Languages.GetMainLanguage();
        var lang = target_lang;
        if (bundle is null)
        {
            if (BundlesManager.settings.debug_mode) QexDebug.AssetBundles.Warning("InitLanguage failure - AssetBundle is null!");
            if (loaded_lang != Languages.Language.None) return;
            if (lang == main || lang == Languages.Language.None)
            {
                FillFromBuiltIn(main);
                SetReadyLanguage(main, false);
                return;
            }
            target_lang = Languages.Language.None;
            InitLanguage(main);
            return;
        }
        var decode = Task.Run(bundle.LoadAllAudioClips);
        var buffering = new LoadableObject.LoadableEnumerator(WaitFor(decode, clips => BufferLanguage(lang, main, clips)), "Voices " + bundle.name);
        _loadingClips = true;
        buffering.LoadAsync();
        if (SceneLoaderBase.IsLoadingLevel()) buffering.LoadForNextScene();
    }

    private void BufferLanguage(Languages.Language lang, Languages.Language main, AudioClip[] clips)
    {
        _loadingClips = false;
        if (lang != target_lang) return; // another language was asked for meanwhile
        if (clips.Length == 0) QexDebug.AssetBundles.Error("Localized AssetBundle have no AudioClips");
        language_sounds.Clear();
        if (lang != main) FillFromBuiltIn(main);
        foreach (var clip in clips) AddSound(new SoundEntry(clip.Name, null, clip), multilanguage: true, replace: true);
        SetReadyLanguage(lang, true);
    }

    private void InitNonLanguage(AssetBundle? bundle)
    {
        if (bundle is null)
        {
            QexDebug.AssetBundles.Error("InitNonLanguage failure - AssetBundle is null!");
            return;
        }
        var decode = Task.Run(bundle.LoadAllAudioClips);
        new LoadableObject.LoadableEnumerator(WaitFor(decode, clips =>
        {
            if (clips.Length == 0) QexDebug.AssetBundles.Error("Non-Localized AssetBundle have no AudioClips");
            foreach (var clip in clips) AddSound(new SoundEntry(clip.Name, null, clip), multilanguage: false, replace: true);
        }), "Sounds " + bundle.name).LoadAsync();
    }

    /// <summary>Frees the language's voices and its bundle.</summary>
    public void LanguageBundleFreeMemory()
    {
        language_sounds.Clear();
        BundlesManager.GetBundle(0)?.Unload(true);
        loaded_lang = Languages.Language.None;
    }

    /// <summary>The address of <paramref name="language"/>'s voice bundle; empty for None.</summary>
    public static string GetLangBundlePath(Languages.Language language) =>
        language == Languages.Language.None ? string.Empty : BundlesManager.GetBundle(0)?.path.Path(language) ?? string.Empty;

    // The built-in clips of a language, as the fall-back under a bundle's own.
    private void FillFromBuiltIn(Languages.Language lang)
    {
        foreach (var clip in LocalizationResources.ListClips(LocalizationResources.LanguageFolder(lang)))
            AddSound(clip, multilanguage: true, replace: true);
    }

    private static IEnumerator WaitFor(Task<AudioClip[]> decode, Action<AudioClip[]> then)
    {
        while (!decode.IsCompleted) yield return null;
        then(decode.IsCompletedSuccessfully ? decode.Result : []);
    }

    // A language chosen in the settings panel downloads while the game plays: the waiting panel
    // shows its progress until the voices are ready.
    private void ShowProgressOutsideTransitions(ManagedBundle voices)
    {
        if (SceneLoaderBase.IsLoadingLevel() || voices.loader is not { } loader || loader.IsCached()) return;
        if (SceneLoaderBase.GetCurrentSceneName() == SceneLoaderBase.zero_scene) return;
        var lang = target_lang;
        var panel = WarningPanel.ShowPleaseWait(true);
        CoroutineHandler.Start(Follow(panel, loader, lang), bindOnScene: false);
    }

    private IEnumerator Follow(WarningPanel panel, LoadAssetBundle loader, Languages.Language lang)
    {
        while (target_lang == lang && (!loader.isDone || _loadingClips) && panel.IsAlive && !panel.disposed)
        {
            panel.SetProgress(loader.progress);
            yield return null;
        }
        if (panel.IsAlive && !panel.disposed) panel.HideMessage();
    }
}
