using System.Collections.Immutable;
using Motorix;
using Motorix.Audio;

namespace Qex;

/// <summary>
/// Where the current language's voice clips and the language-independent clips come from. The tables
/// index clips by lower-case name; a clip found on disk decodes on its first use, not when indexed, so
/// switching language costs a folder listing.
/// </summary>
public abstract class LocalizationStorage
{
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    /// <summary>A clip of a table: a content path to load on first use, or a clip added from code.</summary>
    public sealed class SoundEntry(string name, string? path, AudioClip? clip)
    {
        public string name { get; } = name;
        public string? path { get; } = path;
        private AudioClip? _clip = clip;

        /// <summary>The clip, loaded (and cached by the resource store) on first call; null when the file is unreadable.</summary>
        public AudioClip? Clip => _clip ??= path is null ? null : Engine.TryGetCurrent()?.Resources.Load<AudioClip>(path);
    }

    private static SafeEvent<Action<Languages.Language>>? s_onLanguageLoaded
    {
        get => s_engineState.Value.s_onLanguageLoaded;
        set => s_engineState.Value.s_onLanguageLoaded = value;
    }

    protected readonly Dictionary<string, SoundEntry> language_sounds = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, SoundEntry> nonlanguage_sounds = new(StringComparer.Ordinal);

    /// <summary>The loaded language; None while nothing is loaded.</summary>
    public Languages.Language loaded_lang { get; protected set; }

    /// <summary>Raised with the language each time one has been loaded; a failing listener is reported and dropped.</summary>
    public static event Action<Languages.Language> OnLanguageLoaded
    {
        add => s_onLanguageLoaded += value;
        remove => s_onLanguageLoaded -= value;
    }

    /// <summary>Loads the detected language.</summary>
    public abstract void InitLanguage();

    /// <summary>Loads <paramref name="required_lang"/> when available.</summary>
    public abstract void InitLanguage(Languages.Language required_lang);

    /// <summary>The loaded language, or the detected one while none is.</summary>
    public virtual Languages.Language GetLoadedLang() => loaded_lang != Languages.Language.None ? loaded_lang : Languages.DetectLanguage(false);

    public virtual bool IsLanguageReady() => loaded_lang != Languages.Language.None;

    public virtual bool TryGetSoundLang(string name, out SoundEntry? clip) => language_sounds.TryGetValue(name.ToLowerInvariant(), out clip);

    /// <summary>Success with none when the language-independent table is empty.</summary>
    public virtual bool TryGetSoundNonLang(string name, out SoundEntry? clip)
    {
        clip = null;
        if (nonlanguage_sounds.Count == 0) return true;
        return nonlanguage_sounds.TryGetValue(name.ToLowerInvariant(), out clip);
    }

    /// <summary>Adds a clip under its lower-case name; a second clip of that name is refused and the first stays.</summary>
    public bool AddSound(SoundEntry clip, bool multilanguage, bool replace = false)
    {
        var table = multilanguage ? language_sounds : nonlanguage_sounds;
        var key = clip.name.ToLowerInvariant();
        if (replace) { table[key] = clip; return true; }
        if (table.TryAdd(key, clip)) return true;
        QexDebug.Localization.Exception("Can't add sound [" + clip.name + "]", new ArgumentException("A sound with the name '" + key + "' is already listed."));
        return false;
    }

    /// <summary>Makes <paramref name="lang"/> the loaded language, loads its texts, stores the choice when asked and tells the listeners.</summary>
    protected void SetReadyLanguage(Languages.Language lang, bool save)
    {
        loaded_lang = lang;
        if (lang == Languages.Language.None) return;
        LocalizationManager.InitLanguageText(lang);
        if (save) Languages.SaveSetting(lang);
        s_onLanguageLoaded?.Invoke(lang);
    }

    internal static void ResetEvents() => s_onLanguageLoaded = null;

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed class EngineState
    {
        public SafeEvent<Action<Languages.Language>>? s_onLanguageLoaded;
    }
}

/// <summary>
/// The storage of clips built into the application: "Sounds/NonLanguage/" for every language and
/// "Sounds/MultiLanguage/&lt;Language&gt;/" per language. A line a language lacks plays from the main
/// language's folder.
/// </summary>
public sealed class LocalizationResources : LocalizationStorage
{
    public const string nonlanguage_path = "Sounds/NonLanguage/";
    public const string multilanguage_path = "Sounds/MultiLanguage/";

    private static readonly ImmutableArray<string> ClipExtensions = [".ogg", ".wav"];

    public LocalizationResources()
    {
        foreach (var clip in ListClips(nonlanguage_path)) AddSound(clip, multilanguage: false);
    }

    /// <summary>The content folder of a language's voice lines.</summary>
    public static string LanguageFolder(Languages.Language lang) => multilanguage_path + lang + "/";

    /// <inheritdoc />
    public override void InitLanguage() => InitLanguage(Languages.DetectLanguage(true));

    /// <inheritdoc />
    public override void InitLanguage(Languages.Language required_lang)
    {
        var required = required_lang;
        if (required == loaded_lang && required != Languages.Language.None) return;
        if (!Languages.IsAvailable(required))
        {
            QexDebug.Localization.Error("Language are not available for project " + required);
            SetReadyLanguage(loaded_lang, false);
            return;
        }
        language_sounds.Clear();
        var main = Languages.GetMainLanguage();
        if (main != required)
            foreach (var clip in ListClips(LanguageFolder(main))) AddSound(clip, multilanguage: true, replace: true);
        var own = new HashSet<string>(StringComparer.Ordinal);
        foreach (var clip in ListClips(LanguageFolder(required)))
        {
            if (own.Add(clip.name.ToLowerInvariant())) AddSound(clip, multilanguage: true, replace: true);
            else AddSound(clip, multilanguage: true);
        }
        QexDebug.Localization.Log("Initialization resources for " + required);
        SetReadyLanguage(required, true);
    }

    /// <summary>The clip files directly in a content folder, by file name without extension, in name order.</summary>
    internal static List<SoundEntry> ListClips(string folder)
    {
        var list = new List<SoundEntry>();
        if (Engine.TryGetCurrent() is not { } engine) return list;
        var dir = engine.Resources.ResolveFolder(folder);
        if (!Directory.Exists(dir)) return list;
        foreach (var file in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
        {
            var ext = Path.GetExtension(file);
            if (!ClipExtensions.Contains(ext, StringComparer.OrdinalIgnoreCase)) continue;
            var name = Path.GetFileNameWithoutExtension(file);
            list.Add(new SoundEntry(name, folder + name, null));
        }
        return list;
    }
}
