using System.Collections.Concurrent;

namespace Motorix;

/// <summary>
/// Built-in resources by content path, extension omitted ("Sounds/NonLanguage/Click2",
/// "ProjectSettings"). Each resource type has a loader that subsystems register; results are cached
/// per (type, path). A missing or unreadable resource is null, never an exception: the loader logs
/// one warning naming the file.
/// </summary>
public sealed class ResourceStore
{
    private readonly Engine _engine;

    /// <summary>The log of the engine this store belongs to (loaders may run on worker threads).</summary>
    internal EngineLog Log => _engine.Log;

    /// <summary>What this engine shares with the process's other engines, or null.</summary>
    internal SharedContent? Shared => _engine.Options.SharedContent;

    /// <summary>The text parsed, once for every engine of the process when <paramref name="store"/>'s engine shares content.</summary>
    internal static T? ParseOnce<T>(ResourceStore? store, string text, Func<string, T?> parse) where T : class =>
        store?.Shared is { } shared ? shared.GetOrParse(text, parse) : parse(text);

    /// <summary>The file read, once for every engine of the process when this engine shares content.</summary>
    internal T? ReadOnce<T>(string file, Func<string, T?> read) where T : class =>
        Shared is { } shared ? shared.GetOrRead(file, read) : read(file);
    private readonly ConcurrentDictionary<Type, IResourceLoader> _loaders = new();
    private readonly ConcurrentDictionary<(Type, string), object?> _cache = new();

    internal ResourceStore(Engine engine, string contentRoot)
    {
        _engine = engine;
        ContentRoot = contentRoot;
    }

    /// <summary>The folder that holds the game's content files.</summary>
    public string ContentRoot { get; }

    /// <summary>Registers (or replaces) the loader of one resource type.</summary>
    public void RegisterLoader(IResourceLoader loader) => _loaders[loader.ResourceType] = loader;

    /// <summary>True when a loader exists for the type (or a base type of it).</summary>
    public bool CanLoad(Type type) => FindLoader(type) is not null;

    /// <summary>Loads a typed resource; null when missing.</summary>
    public T? Load<T>(string path) where T : class => Load(typeof(T), path) as T;

    /// <summary>Loads a resource of a runtime type; null when missing or no loader knows the type.</summary>
    public object? Load(Type type, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var key = (type, Normalize(path));
        if (_cache.TryGetValue(key, out var cached)) return cached;
        var loader = FindLoader(type);
        if (loader is null) return null;
        object? result;
        try { result = loader.Load(this, key.Item2); }
        catch (Exception e)
        {
            _engine.Log.Warning($"Resource '{path}' ({type.Name}) could not be loaded: {e.Message}");
            result = null;
        }
        if (result is not null && !type.IsInstanceOfType(result)) result = null;
        _cache[key] = result;
        return result;
    }

    /// <summary>Every resource of type T directly in a content folder, sorted by name.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var results = new List<T>();
        var dir = ResolveFolder(folder);
        if (!Directory.Exists(dir)) return results;
        var loader = FindLoader(typeof(T));
        if (loader is null) return results;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(dir).OrderBy(f => f, StringComparer.Ordinal))
        {
            if (!loader.Handles(file)) continue;
            var rel = Path.GetRelativePath(ContentRoot, file).Replace('\\', '/');
            var withoutExt = rel[..^Path.GetExtension(rel).Length];
            if (!seen.Add(withoutExt)) continue;
            if (Load<T>(withoutExt) is { } item) results.Add(item);
        }
        return results;
    }

    /// <summary>
    /// Drops one cached resource so its memory can go once nobody holds it (a music track no longer
    /// played); a later load reads the file again. False when it was not cached.
    /// </summary>
    public bool Forget<T>(string path) where T : class =>
        !string.IsNullOrWhiteSpace(path) && _cache.TryRemove((typeof(T), Normalize(path)), out _);

    /// <summary>True when the resource was loaded and is kept (diagnostics and tests).</summary>
    internal bool IsCached<T>(string path) where T : class =>
        !string.IsNullOrWhiteSpace(path) && _cache.ContainsKey((typeof(T), Normalize(path)));

    /// <summary>Drops cached resources (after content changed on disk).</summary>
    public void ClearCache() => _cache.Clear();

    /// <summary>
    /// The full file path of a content path with one of the extensions, or null when none exists.
    /// Paths that would leave the content folder are refused.
    /// </summary>
    public string? FindFile(string path, params string[] extensions)
    {
        var baseFull = ResolveFolder(path);
        // The root itself names no file: "." + ".txt" would otherwise reach a file beside the folder.
        if (baseFull.Length == 0 || baseFull == Path.GetFullPath(ContentRoot)) return null;
        if (File.Exists(baseFull) && (extensions.Length == 0 || extensions.Contains(Path.GetExtension(baseFull), StringComparer.OrdinalIgnoreCase)))
            return baseFull;
        foreach (var ext in extensions)
        {
            var candidate = baseFull + ext;
            if (File.Exists(candidate) && ResolveFolder(Path.GetRelativePath(ContentRoot, candidate)).Length > 0) return candidate;
        }
        return null;
    }

    /// <summary>A content-relative folder or file as a full path inside the content root ("" when it escapes).</summary>
    public string ResolveFolder(string relative)
    {
        var root = Path.GetFullPath(ContentRoot);
        var full = Path.GetFullPath(Path.Combine(root, Normalize(relative)));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full == root || full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : string.Empty;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim().TrimStart('/').TrimEnd('/');

    private IResourceLoader? FindLoader(Type type)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (_loaders.TryGetValue(t, out var l)) return l;
        return null;
    }
}

/// <summary>Loads one type of resource from the content folder.</summary>
public interface IResourceLoader
{
    /// <summary>The type this loader produces.</summary>
    Type ResourceType { get; }

    /// <summary>True for files this loader reads (by extension), used by folder loads.</summary>
    bool Handles(string filePath);

    /// <summary>Loads from a content path without extension; null when there is no such file.</summary>
    object? Load(ResourceStore store, string path);
}

/// <summary>Static access to the current engine's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Engine.Current.Resources.Load<T>(path);
    public static List<T> LoadAll<T>(string folder) where T : class => Engine.Current.Resources.LoadAll<T>(folder);
}
