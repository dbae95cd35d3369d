namespace Motorix;

/// <summary>
/// Where a product keeps its per-user files. On Linux the XDG base directories: data (preferences,
/// progress) in <c>$XDG_DATA_HOME</c>, state worth keeping but not backing up (the log) in
/// <c>$XDG_STATE_HOME</c>, and what may be thrown away (downloaded texts) in <c>$XDG_CACHE_HOME</c>;
/// each variable falls back to its documented default under the home folder when it is unset, empty
/// or not an absolute path, as the freedesktop.org base-directory rules require. Other systems get their usual places.
/// </summary>
public static class UserFolders
{
    /// <summary>The folder of <paramref name="product"/>'s preferences and progress.</summary>
    public static string Data(string product, Func<string, string?>? environment = null) =>
        Resolve(product, "XDG_DATA_HOME", Path.Combine(".local", "share"), environment)
        ?? (OperatingSystem.IsMacOS()
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", product)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), product));

    /// <summary>The folder of <paramref name="product"/>'s log.</summary>
    public static string State(string product, Func<string, string?>? environment = null) =>
        Resolve(product, "XDG_STATE_HOME", Path.Combine(".local", "state"), environment)
        ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), product);

    /// <summary>The folder of <paramref name="product"/>'s cache.</summary>
    public static string Cache(string product, Func<string, string?>? environment = null) =>
        Resolve(product, "XDG_CACHE_HOME", ".cache", environment)
        ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), product, "cache");

    /// <summary>
    /// Moves what earlier versions kept elsewhere into today's folders, once: the log files
    /// (<c>log*.txt</c>) from beside the data into <paramref name="state"/>, and the cache from
    /// <c>&lt;product&gt;-cache</c> in the system's temporary folder (<paramref name="temp"/>, which every
    /// user shares; only a folder no other user can write into is taken over) into
    /// <paramref name="cache"/>. Returns the lines for the log; none when there was nothing to move.
    /// </summary>
    public static List<string> MoveFromEarlierPlaces(string product, string data, string state, string cache, string? temp = null)
    {
        var notes = FolderMigration.Move(data, state, IsLogFile).Notes;
        var oldCache = Path.Combine(temp ?? Path.GetTempPath(), product + "-cache");
        notes.AddRange(FolderMigration.Move(oldCache, cache, _ => true, recursive: true, privateOnly: true, removeEmptied: true).Notes);
        return notes;
    }

    private static bool IsLogFile(string name) =>
        name.StartsWith("log", StringComparison.Ordinal) && name.EndsWith(".txt", StringComparison.Ordinal);

    /// <summary>The XDG place on Linux, null elsewhere.</summary>
    private static string? Resolve(string product, string variable, string homeDefault, Func<string, string?>? environment)
    {
        if (!OperatingSystem.IsLinux()) return null;
        environment ??= Environment.GetEnvironmentVariable;
        var set = environment(variable);
        if (!string.IsNullOrEmpty(set) && Path.IsPathRooted(set)) return Path.Combine(set, product);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, homeDefault, product);
    }
}
