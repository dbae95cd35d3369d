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
    private readonly ConcurrentDictionary<(Type Kind, string Text), Lazy<object?>> _parsed = new();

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
        return Kept(_kept, (typeof(T), info.FullName, variant, info.Length, info.LastWriteTimeUtc.Ticks), () => read(fullPath));
    }

    /// <summary>
    /// The result of <paramref name="parse"/> for <paramref name="text"/> (a file's contents, as read
    /// by a loader that only has the text), parsed once for every engine; a null result or a throw
    /// is not kept.
    /// </summary>
    public T? GetOrParse<T>(string text, Func<string, T?> parse) where T : class
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(parse);
        return Kept(_parsed, (typeof(T), text), () => parse(text));
    }

    // Waits for the one reading of the key; a failed reading is forgotten, and one that failed in
    // another engine is done again here, so this engine's log hears why.
    private static T? Kept<TKey, T>(ConcurrentDictionary<TKey, Lazy<object?>> kept, TKey key, Func<T?> read) where TKey : notnull where T : class
    {
        bool readHere = false;
        var entry = kept.GetOrAdd(key, _ => new Lazy<object?>(() => { readHere = true; return read(); }, LazyThreadSafetyMode.ExecutionAndPublication));
        T? value;
        try { value = (T?)entry.Value; }
        catch
        {
            kept.TryRemove(KeyValuePair.Create(key, entry));
            throw;
        }
        if (value is not null) return value;
        kept.TryRemove(KeyValuePair.Create(key, entry));
        return readHere ? null : read();
    }

    /// <summary>How many results are kept (diagnostics and tests).</summary>
    public int Count => _kept.Count + _parsed.Count;
}
