using System.Collections.Concurrent;

namespace Motorix;

/// <summary>
/// Content that several engines in one process may share once it is read: a decoded sound or a
/// parsed file is the same for every engine that reads the same unchanged file, so it is read once
/// and every engine gets the same immutable result. The game runs one engine and needs none; a
/// process that starts many engines on one content folder (a test run, a tool) hands one instance
/// to each of them through <see cref="EngineOptions.SharedContent"/>.
/// </summary>
/// <remarks>
/// A file is known by its full path, length and last write time, so a file changed on disk is read
/// again. Only what was read without a problem is kept: a broken file goes through the reader (and
/// its warning reaches the asking engine's log) every time. Two engines asking for the same file at
/// once wait for one read.
/// </remarks>
public sealed class SharedContent
{
    private readonly ConcurrentDictionary<(Type Kind, string Path, string Variant, long Length, long Written), Lazy<object?>> _kept = new();

    /// <summary>
    /// The result of <paramref name="read"/> for <paramref name="fullPath"/>, read once for every
    /// engine; a null result (a file that could not be read) or a throw is not kept, the next call
    /// reads again. <paramref name="variant"/> tells apart two readings of one file (the name the
    /// file goes by in its messages, say).
    /// </summary>
    public T? GetOrRead<T>(string fullPath, Func<string, T?> read, string variant = "") where T : class
    {
        ArgumentNullException.ThrowIfNull(fullPath);
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(variant);
        var info = new FileInfo(fullPath);
        if (!info.Exists) return read(fullPath);
        var key = (typeof(T), info.FullName, variant, info.Length, info.LastWriteTimeUtc.Ticks);
        bool readHere = false;
        var entry = _kept.GetOrAdd(key, _ => new Lazy<object?>(() => { readHere = true; return read(fullPath); }, LazyThreadSafetyMode.ExecutionAndPublication));
        T? value;
        try { value = (T?)entry.Value; }
        catch
        {
            _kept.TryRemove(KeyValuePair.Create(key, entry));
            throw;
        }
        if (value is not null) return value;
        _kept.TryRemove(KeyValuePair.Create(key, entry));
        // Another engine's read failed: this engine reads for itself, so its own log hears why.
        return readHere ? null : read(fullPath);
    }

    /// <summary>How many results are kept (diagnostics and tests).</summary>
    public int Count => _kept.Count;
}
