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

    /// <summary>Files larger than this (music, long voice lines) decode on a worker thread instead of stalling a frame.</summary>
    public const long WorkerDecodeBytes = 256 * 1024;

    private static readonly ConcurrentDictionary<(string Language, string Name), Task<AudioClip?>> s_found = new();

    /// <summary>The clip of <paramref name="name"/> in the current language; null when there is none.</summary>
    public static AudioClip? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var found = Lookup(name);
        // Asked for now, so a clip still decoding is waited for rather than left silent.
        return found.IsCompletedSuccessfully || !found.IsCompleted ? found.GetAwaiter().GetResult() : null;
    }

    /// <summary>
    /// The clip of <paramref name="name"/>, decoded at once when it is small, on a worker thread when it
    /// is long; the task's result is null when there is no such clip (or it cannot be read).
    /// </summary>
    internal static Task<AudioClip?> Lookup(string name) =>
        s_found.GetOrAdd((Languages.GetLanguageName(), name), static (k, r) => Start(r, k.Language, k.Name, worker: false), Engine.Current.Resources);

    /// <summary>Decodes clips on a worker thread ahead of their first play.</summary>
    public static void Preload(params string[] names)
    {
        var resources = Engine.Current.Resources;
        var language = Languages.GetLanguageName();
        foreach (var name in names)
            if (!string.IsNullOrEmpty(name))
                s_found.GetOrAdd((language, name), static (k, r) => Start(r, k.Language, k.Name, worker: true), resources);
    }

    private static Task<AudioClip?> Start(ResourceStore resources, string language, string name, bool worker)
    {
        var found = Locate(resources, language, name);
        if (found is not var (path, file)) return Task.FromResult(NotFound(name));
        worker |= new FileInfo(file).Length > WorkerDecodeBytes;
        return worker ? Task.Run(() => resources.Load<AudioClip>(path)) : Task.FromResult(resources.Load<AudioClip>(path));
    }

    // The voice folder of the language, then of the standard voice language, then the plain sounds.
    private static (string Path, string File)? Locate(ResourceStore resources, string language, string name)
    {
        if (name.Contains("..", StringComparison.Ordinal)) return null;
        var standard = QexSettings.settings.audio_standard_lang.ToString();
        foreach (var folder in (ReadOnlySpan<string>)[VoiceFolder + language + "/", VoiceFolder + standard + "/", .. PlainFolders])
        {
            var path = folder + name;
            if (resources.FindFile(path, ".ogg", ".wav") is { } file) return (path, file);
        }
        return null;
    }

    private static AudioClip? NotFound(string name)
    {
        QexDebug.Audio.Warning("Sound [" + name + "] not found!");
        return null;
    }

    internal static void ResetCache() => s_found.Clear();
}
