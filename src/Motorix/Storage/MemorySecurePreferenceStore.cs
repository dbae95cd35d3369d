/*
 * Answers secure preference calls from a SecureValueTable, the same table type
 * SecurePreferenceStore uses, so typing and bool naming follow the same rules without a key,
 * encryption or files.
 */
namespace Motorix;

/// <summary>Secure preferences kept in memory only (tests, headless runs); same answers as the file store.</summary>
public class MemorySecurePreferenceStore : ISecurePreferenceStore
{
    private readonly SecureValueTable _table = new();

    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _table.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);
    public bool GetBool(string key, bool defaultValue = false) => _table.GetBool(key, defaultValue);
    public void SetInt(string key, int value) => _table.SetInt(key, value);
    public void SetFloat(string key, float value) => _table.SetFloat(key, value);
    public void SetString(string key, string value) => _table.SetString(key, value);
    public void SetBool(string key, bool value) => _table.SetBool(key, value);
    public bool HasKey(string key) => _table.HasKey(key);
    public void DeleteKey(string key) => _table.DeleteKey(key);
    /// <summary>
    /// Bools sit in the same entries under their suffixed names, so this one clear removes them
    /// too; SaveCount is kept.
    /// </summary>
    public void DeleteAll() => _table.Entries.Clear();
    /// <summary>
    /// Writes nothing; an override must call the base for SaveCount to advance.
    /// </summary>
    public virtual void Save() => SaveCount++;
}
