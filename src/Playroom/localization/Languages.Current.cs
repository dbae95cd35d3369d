using Motorix;

namespace Qex;

public static partial class Languages
{
    private static Language s_loaded = Language.None;
    private static (System.Globalization.CultureInfo Culture, Language Language)? s_detected;

    /// <summary>The current language: the loaded one, or the detected device language before any was loaded.</summary>
    public static Language GetLanguage() => s_loaded != Language.None ? s_loaded : DetectSystemLanguage();

    /// <summary>The current language's enumerator name.</summary>
    public static string GetLanguageName() => GetLanguage().ToString();

    internal static void SetLoaded(Language language) => s_loaded = language;

    /// <summary>
    /// The device language mapped from the system culture, limited to the available languages, English
    /// otherwise. Until localization is built this is the whole detection.
    /// </summary>
    private static Language DetectSystemLanguage()
    {
        var culture = Engine.TryGetCurrent()?.App.SystemCulture ?? System.Globalization.CultureInfo.CurrentUICulture;
        // Voice lines ask on every play; the system's language does not change while the game runs.
        if (s_detected is { } known && ReferenceEquals(known.Culture, culture)) return known.Language;
        var detected = Detect(culture);
        s_detected = (culture, detected);
        return detected;
    }

    private static Language Detect(System.Globalization.CultureInfo culture)
    {
        var english = culture.TwoLetterISOLanguageName switch
        {
            "ca" => Language.Spanish,
            "zh" => Language.Chinese,
            _ => Utils.ToEnum(NeutralName(culture), Language.English),
        };
        foreach (var available in QexSettings.settings.available_languages)
            if (available == english) return english;
        return Language.English;
    }

    private static string NeutralName(System.Globalization.CultureInfo culture)
    {
        try { return System.Globalization.CultureInfo.GetCultureInfo(culture.TwoLetterISOLanguageName).EnglishName; }
        catch (System.Globalization.CultureNotFoundException) { return string.Empty; }
    }

    internal static void ResetState()
    {
        s_loaded = Language.None;
        s_detected = null;
    }
}
