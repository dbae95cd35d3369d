using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Motorix;

/// <summary>
/// Preferences kept in a small JSON file in the per-user data folder, typed (int, float, string).
/// The file is read on first use. <see cref="Save"/> writes a temporary file, flushes it to disk and
/// renames it over the real one, after copying the previous file to <c>.bak</c>; a crash at any point
/// leaves either the old or the new file whole. A file that cannot be read or parsed is logged, renamed
/// to <c>.corrupt-&lt;timestamp&gt;</c> (never overwritten), and the backup or else nothing is loaded.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    /// <summary>The file name used in the data folder.</summary>
    public const string DefaultFileName = "prefs.json";

    private const int FormatVersion = 1;
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Action<string> _warn;
    private readonly object _gate = new();
    private bool _loaded;
    private bool _mainNotSetAside;
    private bool _mainLocked;
    private string? _mainUnusable;

    /// <summary>A store at <paramref name="filePath"/> (default: <see cref="DefaultFileName"/> in <see cref="AppInfo.DefaultDataFolder"/>).</summary>
    /// <param name="filePath">Where the preferences live.</param>
    /// <param name="warn">Where problems are reported; the engine log (or stderr without an engine) by default.</param>
    public FilePreferenceStore(string? filePath = null, Action<string>? warn = null)
    {
        FilePath = Path.GetFullPath(filePath ?? Path.Combine(AppInfo.DefaultDataFolder(), DefaultFileName));
        _warn = warn ?? Log.Warning;
        TempPath = StoreFiles.UniqueTempPath(FilePath);
    }

    /// <summary>The preferences file.</summary>
    public string FilePath { get; }

    /// <summary>The previous version of the file, kept by each save.</summary>
    public string BackupPath => FilePath + ".bak";

    /// <summary>The file the latest save wrote before renaming it into place (a new name for every save).</summary>
    public string TempPath { get; private set; }

    /// <summary>Test hook: runs after the temporary file is on disk and before it is renamed into place.</summary>
    internal Action? BeforeRename { get; set; }

    public int GetInt(string key, int defaultValue = 0) { lock (_gate) return Load().TryGetValue(key, out var v) && v is int i ? i : defaultValue; }
    public float GetFloat(string key, float defaultValue = 0f) { lock (_gate) return Load().TryGetValue(key, out var v) && v is float f ? f : defaultValue; }
    public string GetString(string key, string defaultValue = "") { lock (_gate) return Load().TryGetValue(key, out var v) && v is string s ? s : defaultValue; }
    public void SetInt(string key, int value) { StoreFiles.RequireWellFormedKey(key); lock (_gate) Load()[key] = value; }
    public void SetFloat(string key, float value) { StoreFiles.RequireWellFormedKey(key); lock (_gate) Load()[key] = value; }
    public void SetString(string key, string value) { StoreFiles.RequireWellFormedKey(key); lock (_gate) Load()[key] = value ?? string.Empty; }
    public bool HasKey(string key) { lock (_gate) return Load().ContainsKey(key); }
    public void DeleteKey(string key) { lock (_gate) Load().Remove(key); }
    public void DeleteAll() { lock (_gate) Load().Clear(); }

    /// <summary>Removes every value, saves, and deletes the backup that held the old values.</summary>
    public void Erase()
    {
        lock (_gate)
        {
            DeleteAll();
            Save();
            StoreFiles.DeleteBackup(BackupPath, _warn, "Preferences");
        }
    }

    /// <summary>Writes the preferences to disk atomically; failures are logged and the old file stays.</summary>
    public void Save()
    {
        lock (_gate)
        {
            Load();
            if (_mainUnusable is not null)
            {
                _warn($"Preferences not saved: {FilePath} cannot be used ({_mainUnusable}).");
                return;
            }
            if (_mainLocked)
            {
                _warn($"Preferences not saved: {FilePath} could not be read when the game started and is kept as it is.");
                return;
            }
            if (_mainNotSetAside && !TrySetAside(FilePath))
            {
                _warn($"Preferences not saved: the unreadable file {FilePath} could not be moved aside and is left untouched.");
                return;
            }
            _mainNotSetAside = false;
            var bytes = Serialize(_values);
            TempPath = StoreFiles.UniqueTempPath(FilePath);
            StoreFiles.WriteAtomically(FilePath, TempPath, BackupPath, bytes, path => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None), BeforeRename, _warn, "Preferences");
        }
    }

    /// <summary>Forgets the values in memory and reads the file again on next use.</summary>
    public void Reload()
    {
        lock (_gate)
        {
            _values.Clear();
            _loaded = false;
            _mainUnusable = null;
        }
    }

    private Dictionary<string, object> Load()
    {
        if (_loaded) return _values;
        _loaded = true;
        StoreFiles.RemoveDeadTempFiles(FilePath);
        if (StoreFiles.Unusable(FilePath) is { } why)
        {
            // Not damaged and not busy: moving it aside or retrying would not help, so say what is wrong.
            _warn($"Preferences file {FilePath} cannot be used: {why}. The backup is used and nothing is saved until that is fixed.");
            _mainUnusable = why;
            TryRead(BackupPath, out _);
            return _values;
        }
        if (TryRead(FilePath, out var problem)) return _values;
        if (problem is not null && StoreFiles.IsLocked(FilePath))
        {
            // Held by another program (a backup or a scan): the file is fine, just not readable now.
            // Use the backup for this run and never write over the newer file.
            _warn($"Preferences file {FilePath} cannot be read right now ({problem}); the backup is used and the file is kept.");
            _mainLocked = true;
            TryRead(BackupPath, out _);
            return _values;
        }
        if (problem is not null)
        {
            _warn($"Preferences file {FilePath} is unreadable ({problem}); it is moved aside, and the backup is used if there is a good one.");
            if (!TrySetAside(FilePath)) _mainNotSetAside = true;
        }
        if (!File.Exists(BackupPath)) return _values;
        if (TryRead(BackupPath, out var backupProblem))
        {
            if (problem is null) _warn($"Preferences file {FilePath} is missing; restored from {BackupPath}.");
            return _values;
        }
        _warn($"Preferences backup {BackupPath} is unreadable too ({backupProblem}); starting with empty preferences.");
        TrySetAside(BackupPath);
        return _values;
    }

    /// <summary>True when the file was read; false with a reason when it exists but is bad, or without one when it is absent.</summary>
    private bool TryRead(string path, out string? problem)
    {
        problem = null;
        _values.Clear();
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return false;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
        try
        {
            Parse(bytes, _values);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            _values.Clear();
            problem = e.Message;
            return false;
        }
    }

    private bool TrySetAside(string path) => StoreFiles.SetAside(path, _warn);

    internal static byte[] Serialize(Dictionary<string, object> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            WriteSection<int>(w, "int", keys, values, static (w, v) => w.WriteNumberValue(v));
            WriteSection<float>(w, "float", keys, values, static (w, v) =>
            {
                if (float.IsFinite(v)) w.WriteNumberValue(v);
                else w.WriteStringValue(v.ToString(CultureInfo.InvariantCulture));
            });
            WriteSection<string>(w, "string", keys, values, static (w, v) => w.WriteStringValue(v));
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static void WriteSection<T>(Utf8JsonWriter w, string name, List<string> keys, Dictionary<string, object> values, Action<Utf8JsonWriter, T> write)
    {
        w.WriteStartObject(name);
        foreach (var key in keys)
        {
            if (values[key] is not T v) continue;
            w.WritePropertyName(key);
            write(w, v);
        }
        w.WriteEndObject();
    }

    internal static void Parse(byte[] bytes, Dictionary<string, object> into)
    {
        // Editors on some systems start UTF-8 files with a byte-order mark; the text is fine.
        var text = bytes.AsMemory();
        if (bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || format.GetInt32() != FormatVersion)
            throw new FormatException("unknown or missing format version");
        foreach (var section in root.EnumerateObject())
        {
            if (section.Name == "format") continue;
            if (section.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"section '{section.Name}' is not an object");
            foreach (var entry in section.Value.EnumerateObject())
            {
                var v = entry.Value;
                into[entry.Name] = section.Name switch
                {
                    "int" => v.GetInt32(),
                    "float" => v.ValueKind == JsonValueKind.String
                        ? float.Parse(v.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                        : v.GetSingle(),
                    "string" => v.GetString() ?? throw new FormatException($"'{entry.Name}' is not text"),
                    _ => throw new FormatException($"unknown section '{section.Name}'"),
                };
            }
        }
    }

    /// <summary>The file's text for the current values (diagnostics and tests).</summary>
    public string ToJson()
    {
        lock (_gate) return Encoding.UTF8.GetString(Serialize(Load()));
    }
}
