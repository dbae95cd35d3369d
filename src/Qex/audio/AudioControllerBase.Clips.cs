using Motorix;
using Motorix.Audio;

namespace Qex;

public static partial class AudioControllerBase
{
    /// <summary>Files larger than this (long voice lines, music) decode on a worker thread instead of stalling a frame.</summary>
    public const long WorkerDecodeBytes = 256 * 1024;

    private static Task<AudioClip?> s_noClip => Task.FromResult<AudioClip?>(null);

    // Per language: the same name is another file in another language, and switching back finds it decoded.
    private static Dictionary<(Languages.Language, string), Task<AudioClip?>> s_clips => s_engineState.Value.Clips;
    private static HashSet<(Languages.Language, string)> s_missing => s_engineState.Value.Missing;

    // The default lookup: asked for now, so a clip still decoding is waited for rather than left silent.
    private static AudioClip? FindLocalized(string name)
    {
        var found = Lookup(name);
        return found.IsCompletedSuccessfully || !found.IsCompleted ? found.GetAwaiter().GetResult() : null;
    }

    /// <summary>
    /// The clip of <paramref name="name"/> as localization finds it (the current language's voice line,
    /// the main language's when that language has none, else the language-independent sound), decoded at
    /// once when it is small and on a worker thread when it is long. The result is null when there is no
    /// such clip or it cannot be read; a name found nowhere is logged once per language.
    /// </summary>
    internal static Task<AudioClip?> Lookup(string name)
    {
        // Before the start-up hook installs the storage: localization logs the early call; nothing is
        // remembered, since the clip may well be there a moment later.
        if (LocalizationManager.storage is null) return Task.FromResult(LocalizationManager.GetSound(name));
        var key = (LocalizationManager.GetLanguage(), name);
        if (s_clips.TryGetValue(key, out var known)) return known;
        if (!LocalizationManager.TryGetSoundEntry(name, out var entry))
        {
            if (s_missing.Add(key)) LocalizationManager.GetSound(name); // its "not found" line, once
            return s_noClip;
        }
        var found = Decode(entry!);
        s_clips[key] = found;
        return found;
    }

    // As GetSound guards the lookup: a failure is reported and plays as nothing.
    private static Task<AudioClip?> SafeLookup(string name)
    {
        try { return Lookup(name); }
        catch (Exception e)
        {
            Utils.LogException(e, "Audio GetSound");
            return s_noClip;
        }
    }

    private static Task<AudioClip?> Decode(LocalizationStorage.SoundEntry entry)
    {
        if (entry.path is not { } path) return Task.FromResult(entry.Clip); // made in code
        var resources = Engine.Current.Resources;
        bool worker = resources.FindFile(path, ".ogg", ".wav") is { } file && new FileInfo(file).Length > WorkerDecodeBytes;
        // The resource store caches the decoded clip, so the entry's own load later finds it there.
        return worker ? Task.Run(() => resources.Load<AudioClip>(path)) : Task.FromResult(entry.Clip);
    }

    private static void ResetClips()
    {
        s_clips.Clear();
        s_missing.Clear();
    }

    private sealed partial class EngineState
    {
        public readonly Dictionary<(Languages.Language, string), Task<AudioClip?>> Clips = new(ClipKeyComparer.Instance);
        public readonly HashSet<(Languages.Language, string)> Missing = new(ClipKeyComparer.Instance);
    }

    private sealed class ClipKeyComparer : IEqualityComparer<(Languages.Language Lang, string Name)>
    {
        public static readonly ClipKeyComparer Instance = new();

        public bool Equals((Languages.Language Lang, string Name) a, (Languages.Language Lang, string Name) b) =>
            a.Lang == b.Lang && string.Equals(a.Name, b.Name, StringComparison.OrdinalIgnoreCase);

        public int GetHashCode((Languages.Language Lang, string Name) k) =>
            HashCode.Combine(k.Lang, StringComparer.OrdinalIgnoreCase.GetHashCode(k.Name));
    }
}
