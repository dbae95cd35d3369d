using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;

namespace Qex;

/// <summary>
/// Writes bundles the way the game reads them: a zip of files under their relative paths with the
/// small manifest "bundle.json" (size and SHA-256 of each), and the main manifest bundle listing
/// every bundle's name and content hash. The output depends only on the input (fixed times, sorted
/// paths), so the same content always gives the same hash and a host's cache stays valid.
/// </summary>
public static class BundleWriter
{
    private static readonly DateTimeOffset FixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>A bundle of <paramref name="files"/> (relative path → bytes).</summary>
    public static byte[] Write(string name, IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        var ordered = files.OrderBy(f => f.Key, StringComparer.Ordinal).ToList();
        foreach (var f in ordered)
            if (!AssetBundle.IsSafeEntryName(f.Key) || f.Key == AssetBundle.ManifestEntry) throw new ArgumentException("Not a bundle path: " + f.Key, nameof(files));
        var contents = new BundleContents
        {
            format = AssetBundle.Format,
            name = name,
            assets = ordered.Select(f => new BundleAsset { path = f.Key, size = f.Value.Length, sha256 = Convert.ToHexStringLower(SHA256.HashData(f.Value)) }).ToList(),
        };
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Add(zip, AssetBundle.ManifestEntry, JsonSerializer.SerializeToUtf8Bytes(contents, BundleJson.Default.BundleContents));
            foreach (var f in ordered) Add(zip, f.Key, f.Value);
        }
        return output.ToArray();
    }

    /// <summary>The main manifest bundle for <paramref name="bundles"/> (file name → bundle bytes).</summary>
    public static byte[] WriteManifest(string name, IEnumerable<KeyValuePair<string, byte[]>> bundles)
    {
        var data = new MainManifestData
        {
            format = AssetBundle.Format,
            bundles = bundles.Select(b => new MainManifestEntry { name = b.Key, hash = Hash128.Compute(b.Value).ToString(), size = b.Value.Length }).ToList(),
        };
        var json = JsonSerializer.SerializeToUtf8Bytes(data, BundleJson.Default.MainManifestData);
        return Write(name, [new KeyValuePair<string, byte[]>(BundleManifest.AssetName + ".json", json)]);
    }

    private static void Add(ZipArchive zip, string path, byte[] data)
    {
        // Compressed sound formats gain nothing from another round of compression.
        bool packed = path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);
        var entry = zip.CreateEntry(path, packed ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
        entry.LastWriteTime = FixedTime;
        using var s = entry.Open();
        s.Write(data);
    }
}
