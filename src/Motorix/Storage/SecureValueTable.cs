namespace Motorix;

/// <summary>
/// The typed values of a secure store by their stored name. Shared by the file and the memory store so
/// both answer the same way: a value read as another type gives the default, and a bool lives under its
/// own suffixed name.
/// </summary>
internal sealed class SecureValueTable
{
    internal const string BoolSuffix = "#bool";

    /// <summary>Stored name to value (int, float, string or bool).</summary>
    public Dictionary<string, object> Entries { get; } = new(StringComparer.Ordinal);

    public static string BoolName(string key) => key + BoolSuffix;

    public int GetInt(string key, int defaultValue) => Entries.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue) => Entries.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue) => Entries.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public bool GetBool(string key, bool defaultValue) => Entries.TryGetValue(BoolName(key), out var v) && v is bool b ? b : defaultValue;

    public void SetInt(string key, int value) => Entries[key] = value;
    public void SetFloat(string key, float value) => Entries[key] = value;
    public void SetString(string key, string value) => Entries[key] = value ?? string.Empty;
    public void SetBool(string key, bool value) => Entries[BoolName(key)] = value;

    public bool HasKey(string key) => Entries.ContainsKey(key) || Entries.ContainsKey(BoolName(key));

    public void DeleteKey(string key)
    {
        Entries.Remove(key);
        Entries.Remove(BoolName(key));
    }
}
