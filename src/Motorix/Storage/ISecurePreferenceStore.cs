namespace Motorix;

/// <summary>
/// Typed preferences that must not be changed by editing a file: session counters, timers that gate
/// parent-only screens and the like. Values come back exactly as they were set, or not at all: an entry
/// that fails verification reads as absent. Booleans are a type of their own here (not ints) and are
/// kept under the key name plus <see cref="SecurePreferenceStore.BoolKeySuffix"/>, so a bool and an int may
/// share a name; <see cref="HasKey"/> and <see cref="DeleteKey"/> act on both. Nothing reaches disk until
/// <see cref="Save"/>.
/// </summary>
public interface ISecurePreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    bool GetBool(string key, bool defaultValue = false);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void SetBool(string key, bool value);

    /// <summary>True when a value of any type (bool included) is stored under <paramref name="key"/>.</summary>
    bool HasKey(string key);

    /// <summary>Removes the value of every type (bool included) stored under <paramref name="key"/>.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every value of this store; other stores (the plain preferences) are not touched.</summary>
    void DeleteAll();

    void Save();

    /// <summary>
    /// Removes every value and writes that at once, so nothing of the old values can come back (a
    /// store with a backup file drops it too). The installation key and other files stay.
    /// </summary>
    void Erase()
    {
        DeleteAll();
        Save();
    }
}
