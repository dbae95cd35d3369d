using System.Globalization;
using Motorix;

namespace Qex;

public static partial class Languages
{
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    /// <summary>The stored choice: a <see cref="Language"/> value; absent or 0 means none.</summary>
    public const string PrefsKey = "CurrentLanguage";

    private static (CultureInfo Culture, Language Language)? s_osLanguage
    {
        get => s_engineState.Value.s_osLanguage;
        set => s_engineState.Value.s_osLanguage = value;
    }
    private static Language[]? s_availableOverride
    {
        get => s_engineState.Value.s_availableOverride;
        set => s_engineState.Value.s_availableOverride = value;
    }

    /// <summary>The languages this build offers (the settings' list, or the one the bundle manifest set).</summary>
    public static IReadOnlyList<Language> available_languages => s_availableOverride ?? QexSettings.settings.available_languages;

    /// <summary>True when the build offers <paramref name="lang"/>.</summary>
    public static bool IsAvailable(Language lang)
    {
        foreach (var l in available_languages)
            if (l == lang) return true;
        return false;
    }

    /// <summary>The position of <paramref name="lang"/> among the locally stored languages; −1 when absent or None.</summary>
    public static int IndexOfLocalStorage(Language lang) =>
        lang == Language.None ? -1 : Array.IndexOf(QexSettings.settings.localized_local_storage, lang);

    /// <summary>True when the files of <paramref name="lang"/> ship inside the application.</summary>
    public static bool IsLocalStorage(Language lang) => IndexOfLocalStorage(lang) >= 0;

    /// <summary>The current language: the loaded one, or the detected one before a storage exists.</summary>
    public static Language GetLanguage() => LocalizationManager.GetLanguage();

    /// <summary>The current language's enumerator name.</summary>
    public static string GetLanguageName() => GetLanguage().ToString();

    /// <summary>Asks the localization storage to load <paramref name="lang"/>; the choice is stored once it loads.</summary>
    public static void SetLanguage(Language lang)
    {
        QexDebug.Localization.Log("SetLanguage: " + lang);
        LocalizationManager.SetLanguage(lang);
    }

    /// <summary>Sets the first available language whose name equals <paramref name="name"/> exactly; nothing otherwise.</summary>
    public static void SetLanguageByName(string? name)
    {
        foreach (var l in available_languages)
        {
            if (l.ToString() != name) continue;
            SetLanguage(l);
            return;
        }
    }

    /// <summary>Stores the choice and asks for a write of the stored preferences at the next frame.</summary>
    internal static void SaveSetting(Language lang)
    {
        if (Engine.TryGetCurrent() is not { } engine) return;
        engine.Prefs.SetInt(PrefsKey, (int)lang);
        NextFrameCall.SavePrefs();
    }

    /// <summary>English when the list is empty or holds it; otherwise the first available language.</summary>
    public static Language GetMainLanguage()
    {
        var list = available_languages;
        return list.Count == 0 || IsAvailable(Language.English) ? Language.English : list[0];
    }

    /// <summary>The language after the current one in the available list, wrapping round; the current one when unlisted.</summary>
    public static Language GetNextLanguage()
    {
        var list = available_languages;
        var current = GetLanguage();
        for (int i = 0; i < list.Count; i++)
            if (list[i] == current) return list[(i + 1) % list.Count];
        return current;
    }

    /// <summary>The device language.</summary>
    public static Language GetSystemLanguage()
    {
        var lang = GetOSLanguage();
        QexDebug.Localization.Log("Device language is " + lang);
        return lang;
    }

    /// <summary>The stored choice when available; else the device language (limited to the available ones when asked).</summary>
    public static Language DetectLanguage(bool checkAvailable)
    {
        var stored = StoredLanguage();
        if (stored != Language.None) return stored;
        var device = GetSystemLanguage();
        if (!checkAvailable || IsAvailable(device)) return device;
        device = GetOverrideLanguage(device);
        return IsAvailable(device) ? device : GetMainLanguage();
    }

    /// <summary>Russian for the neighbouring languages whose speakers read it; the language itself otherwise.</summary>
    public static Language GetOverrideLanguage(Language target) => target switch
    {
        Language.Belarusian or Language.Latvian or Language.Lithuanian or Language.Ukrainian => Language.Russian,
        _ => target,
    };

    /// <summary>True when the device language is Arabic, Indonesian, Turkish or Kazakh.</summary>
    public static bool IsMuslim() => GetOSLanguage() is Language.Arabic or Language.Indonesian or Language.Turkish or Language.Kazakh;

    /// <summary>Raised with the language each time one has been loaded (the storage's event).</summary>
    public static event Action<Language> OnLangChange
    {
        add => LocalizationManager.OnLanguageLoaded += value;
        remove => LocalizationManager.OnLanguageLoaded -= value;
    }

    /// <summary>The stored choice, or None when absent, not a known language or no longer offered (warned once).</summary>
    private static Language StoredLanguage()
    {
        if (Engine.TryGetCurrent() is not { } engine) return Language.None;
        int value = engine.Prefs.GetInt(PrefsKey, 0);
        if (value == 0) return Language.None;
        var lang = (Language)value;
        if (Enum.IsDefined(lang) && IsAvailable(lang)) return lang;
        if (s_warnedStored != value)
        {
            s_warnedStored = value;
            QexDebug.Localization.Warning("Stored " + PrefsKey + " " + value + " is not an offered language; the device language is used.");
        }
        return Language.None;
    }

    private static int s_warnedStored
    {
        get => s_engineState.Value.s_warnedStored;
        set => s_engineState.Value.s_warnedStored = value;
    }

    /// <summary>
    /// The device language from the system culture the host reports. Worked out once per culture: it is
    /// asked on every voice line before a storage exists, and the system's language does not change
    /// while the game runs.
    /// </summary>
    private static Language GetOSLanguage()
    {
        var culture = Engine.TryGetCurrent()?.App.SystemCulture ?? CultureInfo.CurrentUICulture;
        if (s_osLanguage is { } known && ReferenceEquals(known.Culture, culture)) return known.Language;
        var lang = FromCulture(culture);
        s_osLanguage = (culture, lang);
        return lang;
    }

    /// <summary>
    /// Maps a culture to a language: Catalan counts as Spanish, every Chinese variant as Chinese, the
    /// Norwegian written forms as Norwegian and the Serbian/Croatian/Bosnian family as one; any other
    /// culture by its neutral English name. A culture that names no language (the invariant culture of
    /// minimal systems) gives English, as an unreadable device locale does.
    /// </summary>
    internal static Language FromCulture(CultureInfo culture)
    {
        var code = culture.TwoLetterISOLanguageName;
        switch (code)
        {
            case "ca": return Language.Spanish;
            case "zh": return Language.Chinese;
            case "nb" or "nn" or "no": return Language.Norwegian;
            case "sr" or "hr" or "bs" or "sh": return Language.SerboCroatian;
            case "" or "iv": return Language.English;
        }
        string english;
        try { english = CultureInfo.GetCultureInfo(code).EnglishName; }
        catch (CultureNotFoundException) { return Language.English; }
        return Enum.TryParse<Language>(english, ignoreCase: true, out var lang) && lang != Language.None ? lang : Language.English;
    }

    /// <summary>Replaces the available list (the bundle manifest does; null restores the settings' list).</summary>
    internal static void SetAvailable(Language[]? languages) => s_availableOverride = languages;

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed class EngineState
    {
        public (CultureInfo Culture, Language Language)? s_osLanguage;
        public Language[]? s_availableOverride;
        public int s_warnedStored;
    }
}
