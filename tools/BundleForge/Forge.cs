using Qex;

namespace BundleForge;

/// <summary>The bundles of a content folder, written to disk.</summary>
public static class Forge
{
    /// <summary>Postfix of a voice bundle after the lower-case language name.</summary>
    public const string VoicePostfix = "_voice.zip";

    /// <summary>The shared sounds' bundle.</summary>
    public const string SoundsBundle = "sounds.zip";

    /// <summary>The main manifest's bundle.</summary>
    public const string ManifestBundle = "manifest.zip";

    private static readonly string[] SoundExtensions = [".ogg", ".wav"];

    /// <summary>Every bundle of <paramref name="content"/> in memory, manifest last: file name → bytes.</summary>
    public static List<KeyValuePair<string, byte[]>> Bundles(string content)
    {
        var sounds = Path.Combine(content, "Sounds");
        var bundles = new List<KeyValuePair<string, byte[]>>();
        var languages = Path.Combine(sounds, "MultiLanguage");
        if (Directory.Exists(languages))
        {
            foreach (var folder in Directory.GetDirectories(languages).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(folder).ToLowerInvariant() + VoicePostfix;
                bundles.Add(new(name, BundleWriter.Write(name, Files(folder))));
            }
        }
        var shared = Path.Combine(sounds, "NonLanguage");
        if (Directory.Exists(shared)) bundles.Add(new(SoundsBundle, BundleWriter.Write(SoundsBundle, Files(shared))));
        if (bundles.Count == 0) throw new ArgumentException("No sounds under " + sounds);
        bundles.Add(new(ManifestBundle, BundleWriter.WriteManifest(ManifestBundle, bundles.ToArray())));
        return bundles;
    }

    /// <summary>Writes the bundles under <paramref name="output"/>/<paramref name="platform"/>[/<paramref name="version"/>]; returns each file and size.</summary>
    public static List<(string File, long Size)> Build(string content, string output, string platform, string? version)
    {
        var folder = string.IsNullOrEmpty(version) ? Path.Combine(output, platform) : Path.Combine(output, platform, version);
        Directory.CreateDirectory(folder);
        var written = new List<(string, long)>();
        foreach (var (name, bytes) in Bundles(content))
        {
            var file = Path.Combine(folder, name);
            var temp = file + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, file, overwrite: true);
            written.Add((file, bytes.LongLength));
        }
        return written;
    }

    // The sound files directly in a folder, by file name (the game finds clips by name, not by folder).
    private static IEnumerable<KeyValuePair<string, byte[]>> Files(string folder) =>
        Directory.GetFiles(folder)
            .Where(f => SoundExtensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .Select(f => new KeyValuePair<string, byte[]>(Path.GetFileName(f), File.ReadAllBytes(f)));
}
