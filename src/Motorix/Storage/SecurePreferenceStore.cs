using System.Security.Cryptography;

namespace Motorix;

/// <summary>
/// Secure preferences in their own file (<see cref="DefaultFileName"/> in the per-user data folder), every
/// entry encrypted and authenticated on its own with the per-installation key kept next to it
/// (<see cref="DefaultKeyFileName"/>). An entry that was edited, damaged or copied under another name is
/// logged by name and reads as absent while the others are kept. A file that is cut short or is not a store
/// at all, or whose entries all fail (written with another key), is logged and set aside as
/// <c>.corrupt-&lt;timestamp&gt;</c>, and the backup is used if it verifies. Without a usable key file the
/// old data cannot be trusted: it is set aside, and the store starts empty with a new key.
/// <see cref="Save"/> writes like <see cref="FilePreferenceStore"/>: temporary file, flush, backup to
/// <c>.bak</c>, rename.
/// </summary>
public sealed class SecurePreferenceStore : ISecurePreferenceStore
{
    /// <summary>The store's file name in the data folder.</summary>
    public const string DefaultFileName = "secure.dat";

    /// <summary>The installation key's file name in the data folder.</summary>
    public const string DefaultKeyFileName = "secure.key";

    /// <summary>Appended to a key's name to store its bool value, so a bool and an int may share a name.</summary>
    public const string BoolKeySuffix = SecureValueTable.BoolSuffix;

    private readonly SecureValueTable _table = new();
    private readonly Action<string> _warn;
    private readonly object _gate = new();
    private readonly List<string> _notSetAside = new();
    private byte[]? _key;
    private bool _keyOnDisk;
    private bool _loaded;
    private bool _heldByOthers;
    private string? _unusable;

    /// <summary>A store at <paramref name="filePath"/> with its key at <paramref name="keyPath"/>.</summary>
    /// <param name="filePath">Where the entries live; <see cref="DefaultFileName"/> in <see cref="AppInfo.DefaultDataFolder"/> by default.</param>
    /// <param name="keyPath">Where the installation key lives; by default beside the store, named like it with a <c>.key</c> extension.</param>
    /// <param name="warn">Where problems are reported; the engine log (or stderr without an engine) by default.</param>
    public SecurePreferenceStore(string? filePath = null, string? keyPath = null, Action<string>? warn = null)
    {
        FilePath = Path.GetFullPath(filePath ?? Path.Combine(AppInfo.DefaultDataFolder(), DefaultFileName));
        KeyPath = keyPath is not null ? Path.GetFullPath(keyPath) : DefaultKeyPathFor(FilePath);
        _warn = warn ?? Log.Warning;
        TempPath = StoreFiles.UniqueTempPath(FilePath);
    }

    /// <summary>The store's file.</summary>
    public string FilePath { get; }

    /// <summary>The installation key's file.</summary>
    public string KeyPath { get; }

    /// <summary>The previous version of the store, kept by each save.</summary>
    public string BackupPath => FilePath + ".bak";

    /// <summary>The file the latest save wrote before renaming it into place (a new name for every save).</summary>
    public string TempPath { get; private set; }

    /// <summary>Test hook: runs after the temporary file is on disk and before it is renamed into place.</summary>
    internal Action? BeforeRename { get; set; }

    public int GetInt(string key, int defaultValue = 0) { lock (_gate) return Load().GetInt(key, defaultValue); }
    public float GetFloat(string key, float defaultValue = 0f) { lock (_gate) return Load().GetFloat(key, defaultValue); }
    public string GetString(string key, string defaultValue = "") { lock (_gate) return Load().GetString(key, defaultValue); }
    public bool GetBool(string key, bool defaultValue = false) { lock (_gate) return Load().GetBool(key, defaultValue); }
    public void SetInt(string key, int value) { lock (_gate) Load().SetInt(key, value); }
    public void SetFloat(string key, float value) { lock (_gate) Load().SetFloat(key, value); }
    public void SetString(string key, string value) { lock (_gate) Load().SetString(key, value); }
    public void SetBool(string key, bool value) { lock (_gate) Load().SetBool(key, value); }
    public bool HasKey(string key) { lock (_gate) return Load().HasKey(key); }
    public void DeleteKey(string key) { lock (_gate) Load().DeleteKey(key); }
    public void DeleteAll() { lock (_gate) Load().Entries.Clear(); }

    /// <summary>Removes every value, saves, and deletes the backup that held the old values.</summary>
    public void Erase()
    {
        lock (_gate)
        {
            DeleteAll();
            Save();
            StoreFiles.DeleteBackup(BackupPath, _warn, "Secure preferences");
        }
    }

    /// <summary>Writes the store to disk atomically; failures are logged and the old file stays.</summary>
    public void Save()
    {
        lock (_gate)
        {
            Load();
            if (_unusable is not null)
            {
                _warn($"Secure preferences not saved: {_unusable}.");
                return;
            }
            if (_heldByOthers)
            {
                _warn($"Secure preferences not saved: {FilePath} could not be read when the game started and is kept as it is.");
                return;
            }
            if (_key is null)
            {
                _warn("Secure preferences not saved: authenticated encryption is not available on this system.");
                return;
            }
            _notSetAside.RemoveAll(TrySetAside);
            if (_notSetAside.Count > 0)
            {
                _warn($"Secure preferences not saved: {string.Join(", ", _notSetAside)} could not be moved aside and is left untouched.");
                return;
            }
            if (!_keyOnDisk)
            {
                if (!InstallationKey.TryWrite(KeyPath, _key, out var keyProblem))
                {
                    _warn($"Secure preferences not saved: the key file {KeyPath} could not be written ({keyProblem}).");
                    return;
                }
                _keyOnDisk = true;
            }
            var bytes = Serialize(_key);
            TempPath = StoreFiles.UniqueTempPath(FilePath);
            StoreFiles.WriteAtomically(FilePath, TempPath, BackupPath, bytes, OwnerOnlyFile.Create, BeforeRename, _warn, "Secure preferences");
        }
    }

    /// <summary>Forgets the values and the key in memory and reads both files again on next use.</summary>
    public void Reload()
    {
        lock (_gate)
        {
            _table.Entries.Clear();
            _notSetAside.Clear();
            _unusable = null;
            if (_key is not null) CryptographicOperations.ZeroMemory(_key);
            _key = null;
            _keyOnDisk = false;
            _loaded = false;
        }
    }

    private static string DefaultKeyPathFor(string filePath)
    {
        var keyPath = Path.ChangeExtension(filePath, ".key");
        return keyPath == filePath ? filePath + ".key" : keyPath;
    }

    private SecureValueTable Load()
    {
        if (_loaded) return _table;
        _loaded = true;
        if (!AesGcm.IsSupported)
        {
            _warn("Authenticated encryption is not available on this system; secure preferences are kept in memory only.");
            return _table;
        }
        StoreFiles.RemoveDeadTempFiles(FilePath);
        foreach (var path in new[] { KeyPath, FilePath })
        {
            if (StoreFiles.Unusable(path) is not { } why) continue;
            // Not damaged and not busy: setting it aside or retrying would not help, so say what is wrong.
            _unusable = $"{path} cannot be used ({why})";
            _warn($"Secure preferences: {_unusable}; changes stay in memory until that is fixed.");
            return _table;
        }
        if (StoreFiles.IsLocked(KeyPath) || StoreFiles.IsLocked(FilePath))
        {
            // Held by another program: nothing is damaged, so nothing is moved aside or written this run.
            _warn($"Secure preferences in {FilePath} cannot be read right now; they are kept as they are and changes stay in memory this time.");
            _heldByOthers = true;
            return _table;
        }
        if (InstallationKey.TryRead(KeyPath, out var key, out var keyProblem) == InstallationKey.ReadResult.Loaded)
        {
            _key = key;
            _keyOnDisk = true;
            LoadStore();
        }
        else
        {
            StartOverWithNewKey(keyProblem);
        }
        return _table;
    }

    private void StartOverWithNewKey(string? keyProblem)
    {
        if (keyProblem is not null)
        {
            _warn($"Secure preferences key file {KeyPath} is unreadable ({keyProblem}); it is moved aside and a new key is made.");
            SetAsideOrRemember(KeyPath);
        }
        if (File.Exists(FilePath) || File.Exists(BackupPath))
        {
            if (keyProblem is null) _warn($"Secure preferences key file {KeyPath} is missing; a new key is made.");
            _warn($"Secure preferences in {FilePath} cannot be verified without their key; they are moved aside and the store starts empty.");
            SetAsideOrRemember(FilePath);
            SetAsideOrRemember(BackupPath);
        }
        _key = InstallationKey.Create();
        _keyOnDisk = false;
    }

    private void LoadStore()
    {
        if (TryRead(FilePath, out var problem)) return;
        if (problem is not null)
        {
            _warn($"Secure preferences file {FilePath} is unreadable ({problem}); it is moved aside, and the backup is used if it verifies.");
            SetAsideOrRemember(FilePath);
        }
        if (!File.Exists(BackupPath)) return;
        if (TryRead(BackupPath, out var backupProblem))
        {
            if (problem is null) _warn($"Secure preferences file {FilePath} is missing; restored from {BackupPath}.");
            return;
        }
        _warn($"Secure preferences backup {BackupPath} is unreadable too ({backupProblem}); starting with empty secure preferences.");
        SetAsideOrRemember(BackupPath);
    }

    /// <summary>True when the file was read (entries that fail are left out); false with a reason when it is bad, without one when it is absent.</summary>
    private bool TryRead(string path, out string? problem)
    {
        problem = null;
        _table.Entries.Clear();
        List<SecureStoreFile.Entry> entries;
        try
        {
            if (!File.Exists(path)) return false;
            entries = SecureStoreFile.Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            problem = e.Message;
            return false;
        }

        var rejected = new List<string>();
        using (var aes = new AesGcm(_key!, SecureEntryCipher.TagSize))
        {
            foreach (var entry in entries)
            {
                if (SecureEntryCipher.Open(aes, entry.Name, entry.Sealed) is { } value) _table.Entries[entry.Name] = value;
                else rejected.Add(entry.Name);
            }
        }
        // Nothing verifying at all means the file belongs to another key, not that a few entries were touched.
        if (rejected.Count > 0 && rejected.Count == entries.Count)
        {
            problem = $"none of its {entries.Count} entries verify with this installation's key";
            return false;
        }
        foreach (var name in rejected)
            _warn($"Secure preference {Describe(name)} in {path} failed verification (edited or damaged) and reads as absent.");
        return true;
    }

    private static string Describe(string storedName) =>
        storedName.EndsWith(BoolKeySuffix, StringComparison.Ordinal)
            ? $"'{storedName[..^BoolKeySuffix.Length]}' (bool)"
            : $"'{storedName}'";

    private byte[] Serialize(byte[] key)
    {
        var names = new List<string>(_table.Entries.Keys);
        names.Sort(StringComparer.Ordinal);
        var entries = new List<SecureStoreFile.Entry>(names.Count);
        using (var aes = new AesGcm(key, SecureEntryCipher.TagSize))
        {
            foreach (var name in names) entries.Add(new SecureStoreFile.Entry(name, SecureEntryCipher.Seal(aes, name, _table.Entries[name])));
        }
        return SecureStoreFile.Write(entries);
    }

    private void SetAsideOrRemember(string path)
    {
        if (!TrySetAside(path) && !_notSetAside.Contains(path)) _notSetAside.Add(path);
    }

    private bool TrySetAside(string path) => StoreFiles.SetAside(path, _warn);
}
