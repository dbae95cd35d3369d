namespace Qex;

/// <summary>
/// Keys of the tamper-resistant store, reached only through <see cref="PrefsManager"/>. The key text is
/// the member's name exactly as written, so renaming a member loses what players have stored under it.
/// </summary>
public enum PrefsStrings
{
    /// <summary>No key.</summary>
    none = 0,

    /// <summary>Reserved; nothing reads or writes it.</summary>
    Sound = 1,

    /// <summary>Application launches so far (integer), counted once per launch by the analytics controller.</summary>
    Session = 3,

    /// <summary>Reserved; nothing reads or writes it.</summary>
    GameCounter = 4,

    /// <summary>Time of the last full-screen advertisement, whole seconds since 1970-01-01 UTC (integer).</summary>
    AdsTime = 5,
}
