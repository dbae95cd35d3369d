namespace Motorix.AudioPackage;

/// <summary>
/// A named group as the library plays it: plain clips and/or clips per language, and a volume that
/// scales every instance of the group.
/// </summary>
internal sealed class SoundGroup(string name)
{
    private float _volume = 1f;

    public string Name { get; } = name;

    public float Volume { get => _volume; set => _volume = Clamp01(value); }

    /// <summary>Clips that do not depend on the language; null when the group has none.</summary>
    public ClipSet? Plain { get; set; }

    /// <summary>Clips per language name; null for plain effects.</summary>
    public Dictionary<string, ClipSet>? ByLanguage { get; private set; }

    public bool IsEmpty => (Plain is null || Plain.Clips.Count == 0) && (ByLanguage is null || ByLanguage.Count == 0);

    public ClipSet LanguageSet(string language)
    {
        ByLanguage ??= new Dictionary<string, ClipSet>(StringComparer.Ordinal);
        if (!ByLanguage.TryGetValue(language, out var set)) ByLanguage[language] = set = new ClipSet();
        return set;
    }

    /// <summary>The clips for a language: its own, else the fallback language's, else the plain ones.</summary>
    public ClipSet? Resolve(string? language, string fallback)
    {
        if (ByLanguage is { Count: > 0 } map)
        {
            if (language is not null && map.TryGetValue(language, out var own) && own.Clips.Count > 0) return own;
            if (map.TryGetValue(fallback, out var english) && english.Clips.Count > 0) return english;
        }
        return Plain is { Clips.Count: > 0 } ? Plain : null;
    }

    /// <summary>Starts decoding the clips this language would play on worker threads; returns how many it handed over.</summary>
    public int PreloadFor(ResourceStore resources, string? language, string fallback)
    {
        if (Resolve(language, fallback) is not { } set) return 0;
        int started = 0;
        foreach (var c in set.Clips)
            if (c.Preload(resources)) started++;
        return started;
    }

    public static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
