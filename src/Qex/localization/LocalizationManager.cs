using Motorix;
using Motorix.Audio;

namespace Qex;

/// <summary>
/// The facade the game calls for texts and voice clips in the current language. Behind it stands one
/// storage (<see cref="LocalizationResources"/> for built-in clips). A text the current language lacks
/// gives the caller's default; a language whose file cannot be read falls back to the main language's.
/// </summary>
public static class LocalizationManager
{
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    private const string EarlyTail = "] early. Resources are still being analyzed. Everything should be ready during the transition from the initialization scene.";

    private static LocalizationStorage? s_storage
    {
        get => s_engineState.Value.s_storage;
        set => s_engineState.Value.s_storage = value;
    }
    private static LocalizationText? s_text
    {
        get => s_engineState.Value.s_text;
        set => s_engineState.Value.s_text = value;
    }
    private static LocalizationText? s_mainText
    {
        get => s_engineState.Value.s_mainText;
        set => s_engineState.Value.s_mainText = value;
    }
    private static Languages.Language s_requestedText
    {
        get => s_engineState.Value.s_requestedText;
        set => s_engineState.Value.s_requestedText = value;
    }
    private static Languages.Language s_requestedMain
    {
        get => s_engineState.Value.s_requestedMain;
        set => s_engineState.Value.s_requestedMain = value;
    }

    /// <summary>The loaded texts, or none.</summary>
    public static LocalizationText? localization_text => s_text;

    /// <summary>The main language's texts, kept so that a switch back to it needs no second read.</summary>
    public static LocalizationText? main_text => s_mainText;

    /// <summary>The storage, or none before the start-up hook ran.</summary>
    public static LocalizationStorage? storage => s_storage;

    /// <summary>The language of the loaded texts; None without texts.</summary>
    public static Languages.Language loaded_text_lang => s_text?.loaded_lang ?? Languages.Language.None;

    /// <summary>Raised with the language each time one has been loaded.</summary>
    public static event Action<Languages.Language> OnLanguageLoaded
    {
        add => LocalizationStorage.OnLanguageLoaded += value;
        remove => LocalizationStorage.OnLanguageLoaded -= value;
    }

    private static SafeEvent<Action<Languages.Language>>? s_onTextsLoaded
    {
        get => s_engineState.Value.s_onTextsLoaded;
        set => s_engineState.Value.s_onTextsLoaded = value;
    }

    /// <summary>
    /// Raised when the texts of a language have been read. A file is read after its language is
    /// announced (on the start-up scene, by the first transition), so shown texts refresh on this.
    /// </summary>
    public static event Action<Languages.Language> OnTextsLoaded
    {
        add => s_onTextsLoaded += value;
        remove => s_onTextsLoaded -= value;
    }

    /// <summary>Installs <paramref name="storage"/> and loads <paramref name="target"/> (None: the detected language).</summary>
    public static void Initialize(LocalizationStorage storage, Languages.Language target)
    {
        s_storage = storage;
        if (target != Languages.Language.None) storage.InitLanguage(target);
        else storage.InitLanguage();
    }

    /// <summary>Loads <paramref name="lang"/>; voices switch at once, texts as soon as their file is read.</summary>
    public static void SetLanguage(Languages.Language lang)
    {
        if (s_storage is null)
        {
            QexDebug.Localization.Error("SetLanguage " + lang + " before the localization storage exists.");
            return;
        }
        s_storage.InitLanguage(lang);
    }

    /// <summary>The loaded language, or the detected one before a storage exists.</summary>
    public static Languages.Language GetLanguage() => s_storage?.GetLoadedLang() ?? Languages.DetectLanguage(false);

    /// <summary>The file extension of a text format.</summary>
    public static string FileExtension(TextFormat format) => format switch
    {
        TextFormat.JsonSingleRoot or TextFormat.JsonSeveralRoot => ".json",
        TextFormat.XmlSingleRoot or TextFormat.XmlSeveralRoot => ".xml",
        _ => string.Empty,
    };

    /// <summary>The text of <paramref name="key"/> in the current language, "####" when there is none.</summary>
    public static string GetString(string key) => GetString(key, LocalizationText.empty);

    /// <summary>
    /// The text of <paramref name="key"/> in the current language; when the language lacks it, the
    /// caller's <paramref name="defValue"/> (which callers write in the language they expect), and with
    /// no default the missing key is an error and "####" is shown.
    /// </summary>
    public static string GetString(string key, string? defValue)
    {
        var text = s_text;
        if (text is null)
        {
            if (QexSettings.settings.locale_text_format != TextFormat.none)
                QexDebug.Localization.Error("You try to get the string [" + key + EarlyTail);
            return defValue ?? LocalizationText.empty;
        }
        return text[key, defValue];
    }

    /// <summary>
    /// As <see cref="GetString(string, string)"/>, but before any text file is read it gives
    /// <paramref name="defValue"/> without an error: for the framework's own panels, which may be
    /// needed while the game is still starting (or could not start).
    /// </summary>
    public static string GetStringOrDefault(string key, string defValue) => s_text is null ? defValue : GetString(key, defValue);

    /// <summary>Adds a clip made in code to the language table or the language-independent one.</summary>
    public static void AddSound(AudioClip? clip, bool multilanguage)
    {
        if (clip is null)
        {
            QexDebug.Localization.Error("You try to add the NULL AudioClip");
            return;
        }
        if (s_storage is null)
        {
            QexDebug.Localization.Error("You try to add the AudioClip [" + clip.Name + EarlyTail);
            return;
        }
        s_storage.AddSound(new LocalizationStorage.SoundEntry(clip.Name, null, clip), multilanguage);
    }

    /// <summary>The clip of that name for the current language, else the language-independent one; none when missing.</summary>
    public static AudioClip? GetSound(string name) => Find(name)?.Clip;

    /// <summary>
    /// The content path of the clip of that name for the current language (its own folder, else the
    /// main language's), else of the language-independent one; none when missing or made in code.
    /// </summary>
    public static string? GetSoundPath(string name) => Find(name)?.path;

    /// <summary>
    /// The clip of that name, as <see cref="GetSound"/> finds it, without logging when it is missing or
    /// asked for before the storage exists: for callers with a lookup of their own to fall back on.
    /// </summary>
    public static bool TryGetSound(string name, out AudioClip? clip)
    {
        clip = TryGetSoundEntry(name, out var entry) ? entry!.Clip : null;
        return clip is not null;
    }

    /// <summary>
    /// The table entry of that name (its content path, or the clip made in code), found as
    /// <see cref="GetSound"/> finds it but without loading the clip or logging: for callers that decide
    /// themselves when and where a clip decodes.
    /// </summary>
    public static bool TryGetSoundEntry(string name, out LocalizationStorage.SoundEntry? entry)
    {
        entry = null;
        if (s_storage is null || string.IsNullOrEmpty(name)) return false;
        if (!s_storage.TryGetSoundLang(name, out entry) && !s_storage.TryGetSoundNonLang(name, out entry)) return false;
        return entry is not null;
    }

    private static LocalizationStorage.SoundEntry? Find(string name)
    {
        if (s_storage is null)
        {
            QexDebug.Localization.Error("You try to get the AudioClip [" + name + EarlyTail);
            return null;
        }
        if (s_storage.TryGetSoundLang(name, out var clip)) return clip;
        if (s_storage.TryGetSoundNonLang(name, out clip)) return clip;
        QexDebug.Localization.Error("Sound [" + name + "] not found!");
        return null;
    }

    /// <summary>Loads the texts of <paramref name="lang"/> (and once the main language's, for missing keys); a transition in progress waits for them.</summary>
    internal static void InitLanguageText(Languages.Language lang)
    {
        var format = QexSettings.settings.locale_text_format;
        if (format == TextFormat.none) return;
        var main = Languages.GetMainLanguage();
        if (s_mainText is null && s_requestedMain != main && lang != main)
        {
            s_requestedMain = main;
            new LoadableLangText(main, format, OnMainTextDone).LoadOnZeroScene();
        }
        if (s_text?.loaded_lang == lang || s_requestedText == lang) return;
        if (lang == main && s_mainText is not null)
        {
            s_text = s_mainText;
            s_onTextsLoaded?.Invoke(lang);
            return;
        }
        s_requestedText = lang;
        new LoadableLangText(lang, format, OnTextDone).LoadOnZeroScene();
    }

    private static void OnTextDone(LocalizationText? texts, bool success, Languages.Language lang)
    {
        if (s_requestedText == lang) s_requestedText = Languages.Language.None;
        if (success && texts is not null)
        {
            texts.loaded_lang = lang;
            // A slower file of a language the player has already left does not replace the newer one.
            if (s_storage is not null && s_storage.IsLanguageReady() && s_storage.loaded_lang != lang && lang != Languages.GetMainLanguage()) return;
            s_text = texts;
            if (lang == Languages.GetMainLanguage()) s_mainText = texts;
            s_onTextsLoaded?.Invoke(lang);
            return;
        }
        QexDebug.Localization.Warning("Text file for " + lang + " not found !");
        var main = Languages.GetMainLanguage();
        if (lang != main) InitLanguageText(main);
    }

    private static void OnMainTextDone(LocalizationText? texts, bool success, Languages.Language lang)
    {
        if (success && texts is not null)
        {
            texts.loaded_lang = lang;
            s_mainText = texts;
            return;
        }
        s_requestedMain = Languages.Language.None;
        QexDebug.Localization.Warning("Text file for " + lang + " not found !");
    }

    /// <summary>Forgets the current engine's texts and storage, as before the start-up hook installs them.</summary>
    internal static void ResetState()
    {
        s_storage = null;
        s_text = null;
        s_mainText = null;
        s_requestedText = Languages.Language.None;
        s_requestedMain = Languages.Language.None;
        s_onTextsLoaded = null;
        LocalizationStorage.ResetEvents();
    }

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed class EngineState
    {
        public LocalizationStorage? s_storage;
        public LocalizationText? s_text;
        public LocalizationText? s_mainText;
        public Languages.Language s_requestedText;
        public Languages.Language s_requestedMain;
        public SafeEvent<Action<Languages.Language>>? s_onTextsLoaded;
    }
}

/// <summary>The voice-clip lookup by name.</summary>
public static class LanguageAudio
{
    public static AudioClip? GetSoundByName(string name, bool multilanguage)
    {
        _ = multilanguage;
        return LocalizationManager.GetSound(name);
    }
}

/// <summary>The localization start-up hook.</summary>
public static class InitLocalization
{
    /// <summary>Installs the storage of built-in clips and loads the detected language (bundles install their own).</summary>
    public static void Init()
    {
        AwakeStatic.Done(typeof(InitLocalization));
        if (!QexSettings.AllowedAssetBundles()) LocalizationManager.Initialize(new LocalizationResources(), Languages.Language.None);
        else BundlesManager.Init();
    }
}
