using System.Collections.Concurrent;
using Motorix;
using Motorix.Audio;

namespace Qex;

/// <summary>
/// The framework's clips by name until localization supplies its own lookup: the voice folder of the
/// current language, then of the standard voice language, then the language-independent sounds and the
/// music. A name found nowhere logs one line and plays as nothing from then on.
/// </summary>
public static class FrameworkSounds
{
    /// <summary>Folder of the per-language voice sets; the language's name follows.</summary>
    public const string VoiceFolder = "Sounds/MultiLanguage/";

    /// <summary>Folders searched for sounds that do not depend on the language.</summary>
    public static readonly string[] PlainFolders = ["Sounds/NonLanguage/", "Sounds/Music/"];

    private static readonly ConcurrentDictionary<(string Language, string Name), Task<AudioClip?>> s_found = new();

    /// <summary>The clip of <paramref name="name"/> in the current language; null when there is none.</summary>
    public static AudioClip? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var key = (Languages.GetLanguageName(), name);
        var task = s_found.GetOrAdd(key, static (k, resources) => Task.FromResult(Search(resources, k.Language, k.Name)), Engine.Current.Resources);
        // A clip warmed by Preload is normally done by now; one still decoding is worth the wait over silence.
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Decodes clips on a worker thread ahead of their first play (long tracks would stall a frame).</summary>
    public static void Preload(params string[] names)
    {
        var resources = Engine.Current.Resources;
        var language = Languages.GetLanguageName();
        foreach (var name in names)
        {
            if (string.IsNullOrEmpty(name)) continue;
            s_found.GetOrAdd((language, name), static (k, r) => Task.Run(() => Search(r, k.Language, k.Name)), resources);
        }
    }

    private static AudioClip? Search(ResourceStore resources, string language, string name)
    {
        if (name.Contains("..", StringComparison.Ordinal)) return NotFound(name);
        if (Load(resources, VoiceFolder + language + "/" + name) is { } voice) return voice;
        var standard = QexSettings.settings.audio_standard_lang.ToString();
        if (standard != language && Load(resources, VoiceFolder + standard + "/" + name) is { } fallback) return fallback;
        foreach (var folder in PlainFolders)
            if (Load(resources, folder + name) is { } plain) return plain;
        return NotFound(name);
    }

    private static AudioClip? Load(ResourceStore resources, string path) =>
        resources.FindFile(path, ".ogg", ".wav") is null ? null : resources.Load<AudioClip>(path);

    private static AudioClip? NotFound(string name)
    {
        QexDebug.Audio.Warning("Sound [" + name + "] not found!");
        return null;
    }

    internal static void ResetCache() => s_found.Clear();
}
