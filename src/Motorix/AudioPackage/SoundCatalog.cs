/*
 * Turns folder listings and hand-written entries into one dictionary of sound groups, which
 * SoundLibrary.Reload swaps in as its whole table. Build passes that dictionary through AddFolder
 * and then AddEntry, and both change it in place. Files from several folders merge into one group
 * when their names match, while an entry with clips replaces the group of its name. Names compare
 * ordinally, so "Click" and "click" are two groups.
 */
namespace Motorix.AudioPackage;

/// <summary>
/// Builds the group table from a library's configuration: folders first (by the file-name
/// convention), then the groups written out by name. Only file names are read here; clips decode
/// when first played.
/// </summary>
internal static class SoundCatalog
{
    private static readonly string[] SoundExtensions = [".ogg", ".wav"];

    /// <summary>
    /// Null lists and null elements are skipped. Folders must run first, because an entry without
    /// clips can only tune a group that is already in the table.
    /// </summary>
    public static Dictionary<string, SoundGroup> Build(ResourceStore resources, EngineLog log, SoundFolder[]? folders, List<SoundGroupEntry>? entries)
    {
        var groups = new Dictionary<string, SoundGroup>(StringComparer.Ordinal);
        if (folders is not null)
            foreach (var folder in folders)
                if (folder is not null) AddFolder(groups, resources, log, folder);
        if (entries is not null)
            foreach (var entry in entries)
                if (entry is not null) AddEntry(groups, resources, log, entry);
        return groups;
    }

    /// <summary>"Click_2" is variation 2 of "Click"; "Click2" and "train_horn" are names of their own.</summary>
    public static (string Group, int Variation) SplitVariation(string fileName)
    {
        int underscore = fileName.LastIndexOf('_');
        // Both sides of the last underscore must be non-empty, so "_2" and "Click_" stay whole as
        // variation 1. "Big_Click_3" splits into "Big_Click" and 3.
        if (underscore <= 0 || underscore == fileName.Length - 1) return (fileName, 1);
        for (int i = underscore + 1; i < fileName.Length; i++)
            if (!char.IsAsciiDigit(fileName[i])) return (fileName, 1);
        // The digits can still overflow an int: "Tone_99999999999" fails to parse and keeps its
        // full name.
        return int.TryParse(fileName.AsSpan(underscore + 1), out var n) ? (fileName[..underscore], n) : (fileName, 1);
    }

    private static void AddFolder(Dictionary<string, SoundGroup> groups, ResourceStore resources, EngineLog log, SoundFolder folder)
    {
        var dir = resources.ResolveFolder(folder.Path ?? string.Empty);
        if (dir.Length == 0 || !Directory.Exists(dir))
        {
            log.Warning($"Sound folder '{folder.Path}' does not exist in the content folder; it adds no groups.");
            return;
        }
        if (!folder.PerLanguage)
        {
            AddFiles(groups, resources, dir, null);
            return;
        }
        // Each direct subfolder's name becomes the language key. Files lying beside the subfolders
        // are not read in this mode.
        foreach (var languageDir in Directory.GetDirectories(dir).Order(StringComparer.Ordinal))
            AddFiles(groups, resources, languageDir, Path.GetFileName(languageDir));
    }

    private static void AddFiles(Dictionary<string, SoundGroup> groups, ResourceStore resources, string dir, string? language)
    {
        var found = new List<(string Group, int Variation, string Path)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(dir))
        {
            var ext = Path.GetExtension(file);
            if (Array.FindIndex(SoundExtensions, e => e.Equals(ext, StringComparison.OrdinalIgnoreCase)) < 0) continue;
            var rel = Path.GetRelativePath(resources.ContentRoot, file).Replace('\\', '/');
            // Clip paths carry no extension, as ClipRef expects: "Audio/Click_2.ogg" under the
            // content root becomes "Audio/Click_2".
            var contentPath = rel[..^ext.Length];
            if (!seen.Add(contentPath)) continue; // Click.ogg beside Click.wav is one clip
            var (group, variation) = SplitVariation(Path.GetFileNameWithoutExtension(file));
            found.Add((group, variation, contentPath));
        }
        // Directory.GetFiles promises no order, so the list is sorted here. Variations compare as
        // numbers, which puts Click_2 before Click_10.
        found.Sort(static (a, b) =>
        {
            int c = string.CompareOrdinal(a.Group, b.Group);
            return c != 0 ? c : a.Variation.CompareTo(b.Variation);
        });
        foreach (var (name, _, path) in found)
        {
            if (!groups.TryGetValue(name, out var group)) groups[name] = group = new SoundGroup(name);
            var set = language is null ? group.Plain ??= new ClipSet() : group.LanguageSet(language);
            set.Clips.Add(new ClipRef(path));
        }
    }

    private static void AddEntry(Dictionary<string, SoundGroup> groups, ResourceStore resources, EngineLog log, SoundGroupEntry entry)
    {
        // Written out by hand, a clip may name a file that is not there: say so now, not only on the
        // day a child happens to draw that variation.
        ClipRef Listed(string path)
        {
            if (resources.FindFile(path, SoundExtensions) is not null) return new ClipRef(path);
            log.Warning($"Sound group '{entry.Name}' lists '{path}', which is not in the content folder (.ogg or .wav); that clip plays as nothing.");
            return ClipRef.Missing(path);
        }

        if (string.IsNullOrWhiteSpace(entry.Name))
        {
            log.Warning("A sound group without a name was skipped.");
            return;
        }
        bool hasClips = entry.Clips is { Length: > 0 } || entry.Voices is { Length: > 0 };
        groups.TryGetValue(entry.Name, out var existing);
        if (!hasClips)
        {
            // An entry without clips only sets the volume of the existing group, whose clips stay.
            // The setter clamps to 0..1 and turns NaN into 0.
            if (existing is null) log.Warning($"Sound group '{entry.Name}' lists no clips and no folder made it; it plays nothing.");
            else existing.Volume = entry.Volume;
            return;
        }
        // Starting from a fresh group means clips found by folders under this name are dropped,
        // not merged.
        var group = new SoundGroup(entry.Name) { Volume = entry.Volume };
        // Plain is created only for the first usable path, so a group with voices alone keeps it
        // null.
        foreach (var path in entry.Clips ?? [])
            if (!string.IsNullOrWhiteSpace(path)) (group.Plain ??= new ClipSet()).Clips.Add(Listed(path.Trim()));
        foreach (var voice in entry.Voices ?? [])
        {
            if (voice is null || string.IsNullOrWhiteSpace(voice.Language)) continue;
            // LanguageSet returns the same set for a repeated language, so two voice blocks for
            // "English" add up. A set left without clips is passed over by SoundGroup.Resolve,
            // which then tries the fallback language and the plain clips.
            var set = group.LanguageSet(voice.Language.Trim());
            foreach (var path in voice.Clips ?? [])
                if (!string.IsNullOrWhiteSpace(path)) set.Clips.Add(Listed(path.Trim()));
        }
        groups[entry.Name] = group;
    }
}
