namespace Motorix;

/// <summary>
/// Typed key-value preferences. Booleans are ints (only 1 counts as true). Nothing reaches disk
/// until <see cref="Save"/>.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();

    /// <summary>
    /// Removes every value and writes that at once, so nothing of the old values can come back (a
    /// store with a backup file drops it too). Files that are not the store's are left alone.
    /// </summary>
    void Erase()
    {
        DeleteAll();
        Save();
    }
}

/// <summary>Preferences kept in memory only (tests, headless runs).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>The raw values (int, float or string).</summary>
    protected Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>How many times <see cref="Save"/> was called.</summary>
    public int SaveCount { get; private set; }

    /// <summary>
    /// A value of another type is not converted but reads as absent: after SetFloat("a", 2f),
    /// GetInt("a", 7) returns 7 although HasKey("a") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => Values[key] = value;
    public void SetFloat(string key, float value) => Values[key] = value;
    /// <summary>
    /// Null becomes an empty string, so the key exists afterwards and GetString returns that
    /// string, not the caller's default.
    /// </summary>
    public void SetString(string key, string value) => Values[key] = value ?? string.Empty;
    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteKey(string key) => Values.Remove(key);
    public void DeleteAll() => Values.Clear();
    /// <summary>
    /// An override that skips the base call leaves SaveCount unchanged, since its setter is
    /// private.
    /// </summary>
    public virtual void Save() => SaveCount++;
}

/// <summary>Static access to the current engine's stored preferences.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up again on each call, not cached, so calls follow a change of Engine.Current.
    /// </summary>
    private static IPreferenceStore S => Engine.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
