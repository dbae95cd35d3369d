using Motorix;

namespace Qex;

/// <summary>
/// Downloaded bundles on disk, under the user's cache folder ($XDG_CACHE_HOME/&lt;product&gt;/bundles):
/// one folder per bundle file, one entry per version. An entry is written beside its place and
/// renamed into it whole, and checked (its content hash, then its own manifest) before it is used; an
/// entry that fails is deleted, so the next load downloads it again.
/// </summary>
public sealed class BundleCache
{
    /// <summary>Extension of a finished entry.</summary>
    public const string EntryExtension = ".bundle";

    private const string PartMarker = ".part-";

    private static readonly EngineLocal<BundleCache> s_cache = new(e => new BundleCache(Path.Combine(e.App.UserCachePath, "bundles")));

    /// <summary>A cache under <paramref name="root"/>.</summary>
    public BundleCache(string root) => Root = root;

    /// <summary>The running engine's cache.</summary>
    public static BundleCache Current => s_cache.Value;

    /// <summary>The folder every entry lives under.</summary>
    public string Root { get; set; }

    /// <summary>
    /// The cache's name for a bundle address: its last path element, kept to plain file-name characters
    /// (an address never chooses where on disk the entry goes).
    /// </summary>
    public static string FileNameOf(string url)
    {
        var path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : url;
        var last = path.Replace('\\', '/').TrimEnd('/');
        last = last[(last.LastIndexOf('/') + 1)..];
        var safe = new string(last.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' ? c : '_').ToArray()).Trim('.');
        return safe.Length == 0 ? "bundle" : safe;
    }

    private string Folder(string fileName) => Path.Combine(Root, FileNameOf(fileName));

    /// <summary>Where the entry of <paramref name="url"/> under <paramref name="hash"/> lives.</summary>
    public string EntryPath(string url, Hash128 hash) => Path.Combine(Folder(url), hash + EntryExtension);

    /// <summary>True when an entry for the address under the version exists.</summary>
    public bool IsCached(string url, Hash128 hash) => File.Exists(EntryPath(url, hash));

    /// <summary>
    /// The cached bundle, checked; null when there is none, and also when it fails its checks (the
    /// entry is then deleted and a warning logged).
    /// </summary>
    public AssetBundle? OpenCached(string url, Hash128 hash, out string? error)
    {
        var file = EntryPath(url, hash);
        error = null;
        if (!File.Exists(file)) return null;
        var bundle = Check(file, hash, FileNameOf(url), out error);
        if (bundle is null)
        {
            QexDebug.AssetBundles.Warning("Cached bundle " + file + " is damaged (" + error + "); it is dropped and downloaded again.");
            TryDelete(file);
        }
        return bundle;
    }

    /// <summary>A bundle file checked against a content hash (when the version is one) and its own manifest.</summary>
    public static AssetBundle? Check(string file, Hash128 hash, string name, out string? error)
    {
        if (hash.IsContentHash)
        {
            Hash128 actual;
            try
            {
                using var stream = File.OpenRead(file);
                actual = Hash128.Compute(stream);
            }
            catch (IOException e)
            {
                error = e.Message;
                return null;
            }
            if (actual != hash)
            {
                error = "hash " + actual + " is not " + hash;
                return null;
            }
        }
        return AssetBundle.Open(file, name, out error);
    }

    /// <summary>A new file to download into, beside the entry it will become.</summary>
    public string NewPartPath(string url, Hash128 hash)
    {
        var folder = Folder(url);
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, hash + PartMarker + Guid.NewGuid().ToString("N")[..12]);
    }

    /// <summary>Makes a finished download the entry, whole or not at all.</summary>
    public void Commit(string partFile, string url, Hash128 hash) => File.Move(partFile, EntryPath(url, hash), overwrite: true);

    /// <summary>Drops every cached version of the file named like <paramref name="url"/>'s last element except <paramref name="keep"/>.</summary>
    public void ClearOtherCachedVersions(string url, Hash128 keep) => Clear(url, keep);

    /// <summary>Drops every cached version of the file named like <paramref name="url"/>'s last element.</summary>
    public void ClearAllCachedVersions(string url) => Clear(url, null);

    /// <summary>Left-over partial downloads (a run that ended mid-download) are deleted.</summary>
    public void DropLeftoverParts()
    {
        if (!Directory.Exists(Root)) return;
        foreach (var part in Directory.EnumerateFiles(Root, "*" + PartMarker + "*", SearchOption.AllDirectories)) TryDelete(part);
    }

    private void Clear(string url, Hash128? keep)
    {
        var folder = Folder(url);
        if (!Directory.Exists(folder)) return;
        var kept = keep is { } k ? k + EntryExtension : null;
        foreach (var file in Directory.EnumerateFiles(folder, "*" + EntryExtension))
            if (Path.GetFileName(file) != kept) TryDelete(file);
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (IOException e) { Log.Warning("Bundle cache: " + file + " could not be deleted (" + e.Message + ")."); }
        catch (UnauthorizedAccessException e) { Log.Warning("Bundle cache: " + file + " could not be deleted (" + e.Message + ")."); }
    }
}
