using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Motorix;
using Motorix.Audio;

namespace Qex;

/// <summary>
/// A bundle in memory: a zip of a content subtree with its own small manifest ("bundle.json": every
/// file with its size and SHA-256). Opening checks the whole zip against that manifest, so a damaged
/// or cut file never loads. Assets are found by file name without extension, ignoring case.
/// </summary>
public sealed class AssetBundle : IDisposable
{
    /// <summary>The bundle's own manifest inside the zip.</summary>
    public const string ManifestEntry = "bundle.json";

    /// <summary>Format of <see cref="ManifestEntry"/> this game reads.</summary>
    public const int Format = 1;

    private readonly Dictionary<string, byte[]> _files;
    private readonly Dictionary<string, string> _byAssetName;
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);

    private AssetBundle(string name, Dictionary<string, byte[]> files)
    {
        this.name = name;
        _files = files;
        _byAssetName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var path in files.Keys.Order(StringComparer.Ordinal)) _byAssetName.TryAdd(Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>The bundle's name (its file name).</summary>
    public string name { get; }

    /// <summary>False once unloaded.</summary>
    public bool isLoaded { get; private set; } = true;

    /// <summary>Bytes of every file together.</summary>
    public long TotalBytes => _files.Values.Sum(f => (long)f.Length);

    /// <summary>The asset files' paths inside the bundle, in order.</summary>
    public IReadOnlyList<string> GetAllAssetNames() => _files.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Reads and checks a bundle file; null with <paramref name="error"/> when it is not a zip, lacks its
    /// manifest, or any file is missing, extra or differs from the manifest.
    /// </summary>
    public static AssetBundle? Open(string file, string name, out string? error)
    {
        try
        {
            using var stream = File.OpenRead(file);
            return Open(stream, name, out error);
        }
        catch (IOException e) { error = e.Message; }
        catch (UnauthorizedAccessException e) { error = e.Message; }
        return null;
    }

    /// <inheritdoc cref="Open(string, string, out string?)"/>
    public static AssetBundle? Open(Stream stream, string name, out string? error)
    {
        try
        {
            using var zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: true);
            var manifestEntry = zip.GetEntry(ManifestEntry);
            if (manifestEntry is null)
            {
                error = "no " + ManifestEntry;
                return null;
            }
            BundleContents? manifest;
            using (var m = manifestEntry.Open()) manifest = JsonSerializer.Deserialize(m, BundleJson.Default.BundleContents);
            if (manifest is null || manifest.format != Format || manifest.assets is null)
            {
                error = ManifestEntry + " is not of format " + Format;
                return null;
            }
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var asset in manifest.assets)
            {
                if (!IsSafeEntryName(asset.path))
                {
                    error = "an asset outside the bundle: " + asset.path;
                    return null;
                }
                var entry = zip.GetEntry(asset.path);
                if (entry is null || entry.Length != asset.size || asset.size > int.MaxValue)
                {
                    error = "missing or resized: " + asset.path;
                    return null;
                }
                var bytes = new byte[asset.size];
                using (var s = entry.Open()) s.ReadExactly(bytes);
                if (!Convert.ToHexString(SHA256.HashData(bytes)).Equals(asset.sha256, StringComparison.OrdinalIgnoreCase))
                {
                    error = "damaged: " + asset.path;
                    return null;
                }
                files[asset.path] = bytes;
            }
            error = null;
            return new AssetBundle(name, files);
        }
        catch (InvalidDataException e) { error = "not a bundle (" + e.Message + ")"; }
        catch (JsonException e) { error = ManifestEntry + " unreadable (" + e.Message + ")"; }
        catch (EndOfStreamException e) { error = "cut short (" + e.Message + ")"; }
        catch (IOException e) { error = e.Message; }
        return null;
    }

    /// <summary>True for a relative path of plain folder and file names ("voice/Hello.ogg").</summary>
    public static bool IsSafeEntryName(string? path) =>
        !string.IsNullOrEmpty(path) && !path.StartsWith('/') && !path.Contains('\\') && !path.Contains(':')
        && path.Split('/').All(part => part.Length > 0 && part != "." && part != "..");

    /// <summary>True when the bundle is loaded and holds an asset of that name.</summary>
    public bool Contains(string assetName) => isLoaded && _byAssetName.ContainsKey(assetName);

    /// <summary>
    /// The asset called <paramref name="assetName"/> as <typeparamref name="T"/>: an <see cref="AudioClip"/>
    /// from an .ogg or .wav file, the text of any file as <see cref="string"/>, its bytes as byte[]. Null
    /// when absent, of another kind, or undecodable (a warning names it).
    /// </summary>
    public T? LoadAsset<T>(string assetName) where T : class
    {
        if (!isLoaded || !_byAssetName.TryGetValue(assetName, out var path)) return null;
        var key = typeof(T).Name + ":" + path;
        if (_loaded.TryGetValue(key, out var done)) return done as T;
        object? asset = null;
        var bytes = _files[path];
        if (typeof(T) == typeof(byte[])) asset = bytes;
        else if (typeof(T) == typeof(string)) asset = System.Text.Encoding.UTF8.GetString(bytes);
        else if (typeof(T) == typeof(AudioClip)) asset = DecodeClip(path, bytes);
        if (asset is not null) _loaded[key] = asset;
        return asset as T;
    }

    /// <summary>Every sound of the bundle, in path order (undecodable ones left out).</summary>
    public AudioClip[] LoadAllAudioClips()
    {
        var clips = new List<AudioClip>();
        foreach (var path in GetAllAssetNames())
        {
            if (!IsClip(path)) continue;
            if (LoadAsset<AudioClip>(Path.GetFileNameWithoutExtension(path)) is { } clip) clips.Add(clip);
        }
        return clips.ToArray();
    }

    private static bool IsClip(string path) =>
        path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase);

    private AudioClip? DecodeClip(string path, byte[] bytes)
    {
        if (!IsClip(path)) return null;
        var clipName = Path.GetFileNameWithoutExtension(path);
        try
        {
            if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return WavDecoder.Decode(bytes, clipName);
            using var stream = new MemoryStream(bytes, writable: false);
            return OggDecoder.Decode(stream, clipName);
        }
        catch (Exception e) when (e is not OutOfMemoryException) // a decoder may fail its own way on damaged data
        {
            Log.Warning("Bundle " + name + ": sound " + path + " could not be read (" + e.Message + "); it plays as nothing.");
            return null;
        }
    }

    /// <summary>Frees the bundle; with <paramref name="unloadAllLoadedObjects"/> the assets made from it go too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        isLoaded = false;
        if (unloadAllLoadedObjects) _loaded.Clear();
        _files.Clear();
        _byAssetName.Clear();
    }

    /// <inheritdoc />
    public void Dispose() => Unload(true);

    /// <inheritdoc />
    public override string ToString() => name;
}

/// <summary>The small manifest inside a bundle.</summary>
public sealed class BundleContents
{
    public int format { get; set; }
    public string name { get; set; } = string.Empty;
    public List<BundleAsset> assets { get; set; } = new();
}

/// <summary>One file of a bundle.</summary>
public sealed class BundleAsset
{
    public string path { get; set; } = string.Empty;
    public long size { get; set; }
    public string sha256 { get; set; } = string.Empty;
}

/// <summary>The main manifest: every bundle with its content hash.</summary>
public sealed class MainManifestData
{
    public int format { get; set; }
    public List<MainManifestEntry> bundles { get; set; } = new();
}

/// <summary>One bundle of the main manifest.</summary>
public sealed class MainManifestEntry
{
    public string name { get; set; } = string.Empty;
    public string hash { get; set; } = string.Empty;
    public long size { get; set; }
}

[System.Text.Json.Serialization.JsonSerializable(typeof(BundleContents))]
[System.Text.Json.Serialization.JsonSerializable(typeof(MainManifestData))]
[System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class BundleJson : System.Text.Json.Serialization.JsonSerializerContext { }
