/*
 * Tests how UserFolders picks its folders and how it moves files out of their old places. Folder
 * choice is checked with a made-up environment lookup, so the real variables play no part. The
 * move runs inside a unique folder under the temporary directory: a test writes the old layout,
 * changes it where needed, calls Migrate and then compares both places and the returned notes.
 * Dispose removes that folder afterwards.
 */
namespace Motorix.Tests.Hosting;

/// <summary>
/// The XDG places of data, log and cache with their defaults, and the one-time move of files from
/// where earlier versions kept them (the log beside the data, the cache in the shared temporary folder).
/// </summary>
public sealed class UserFoldersTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "motorix-folders-" + Guid.NewGuid().ToString("N"));

    public UserFoldersTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind, so cleanup
        // does not fail a test that passed.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Unset, empty and relative values all lead to the default: "relative/cache" gives
    /// /home/kid/.cache/Game, just as null does.
    /// </summary>
    [Theory]
    [InlineData("data", "XDG_DATA_HOME", "/srv/xdg", "/srv/xdg/Game")]
    [InlineData("data", "XDG_DATA_HOME", null, "/home/kid/.local/share/Game")]
    [InlineData("state", "XDG_STATE_HOME", "/srv/xdg", "/srv/xdg/Game")]
    [InlineData("state", "XDG_STATE_HOME", "", "/home/kid/.local/state/Game")]
    [InlineData("cache", "XDG_CACHE_HOME", "/srv/xdg", "/srv/xdg/Game")]
    [InlineData("cache", "XDG_CACHE_HOME", "relative/cache", "/home/kid/.cache/Game")]
    [InlineData("cache", "XDG_CACHE_HOME", null, "/home/kid/.cache/Game")]
    public void Each_folder_follows_its_variable_and_falls_back_to_its_default_under_home(string kind, string variable, string? value, string expected)
    {
        // On other systems the cases return early and count as passed.
        if (!OperatingSystem.IsLinux()) return;
        // Knows only the variable under test and HOME; any other name reads as unset.
        string? Env(string name) => name == variable ? value : name == "HOME" ? "/home/kid" : null;
        var folder = kind switch
        {
            "data" => UserFolders.Data("Game", Env),
            "state" => UserFolders.State("Game", Env),
            _ => UserFolders.Cache("Game", Env),
        };
        Assert.Equal(expected, folder);
    }

    private string Data => Path.Combine(_root, "share", "Game");
    private string State => Path.Combine(_root, "state", "Game");
    private string Cache => Path.Combine(_root, "cache", "Game");
    private string Temp => Path.Combine(_root, "tmp");
    private string OldCache => Path.Combine(Temp, "Game-cache");

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Returns the notes about what was moved or left in place; an empty list means there was
    /// nothing to report.
    /// </summary>
    private List<string> Migrate() => UserFolders.MoveFromEarlierPlaces("Game", Data, State, Cache, Temp);

    /// <summary>The layout an earlier version left: preferences and rotated logs together, a private cache in the temporary folder.</summary>
    private void WriteEarlierLayout()
    {
        Write(Path.Combine(Data, "prefs.json"), "{\"music\":1}");
        Write(Path.Combine(Data, "running.lock"), "");
        Write(Path.Combine(Data, "log.txt"), "last run");
        Write(Path.Combine(Data, "log.1.txt"), "run before");
        // The numbers jump from 1 to 5, so the move must not stop at the first missing log.
        Write(Path.Combine(Data, "log.5.txt"), "oldest run");
        Write(Path.Combine(OldCache, "lang", "english1.0.0.t"), "cached texts");
        if (!OperatingSystem.IsWindows())
        {
            // Owner-only rights are set outright, because the default rights depend on the umask
            // and a cache that others can write into is refused.
            File.SetUnixFileMode(OldCache, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            File.SetUnixFileMode(Path.Combine(OldCache, "lang"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void Logs_and_cache_move_once_with_their_content_and_the_data_stays()
    {
        WriteEarlierLayout();

        var notes = Migrate();

        Assert.Equal("{\"music\":1}", File.ReadAllText(Path.Combine(Data, "prefs.json")));
        Assert.True(File.Exists(Path.Combine(Data, "running.lock")));
        // Sorted first, since GetFiles promises no order. Only these two names may remain, so the
        // logs are really gone from the old place.
        Assert.Equal(new[] { "prefs.json", "running.lock" }, Directory.GetFiles(Data).Select(Path.GetFileName).Order());
        Assert.Equal("last run", File.ReadAllText(Path.Combine(State, "log.txt")));
        Assert.Equal("run before", File.ReadAllText(Path.Combine(State, "log.1.txt")));
        Assert.Equal("oldest run", File.ReadAllText(Path.Combine(State, "log.5.txt")));
        Assert.Equal("cached texts", File.ReadAllText(Path.Combine(Cache, "lang", "english1.0.0.t")));
        Assert.False(Directory.Exists(OldCache));
        // The three files are log.txt, log.1.txt and log.5.txt; the single file in the next note
        // is the cached text.
        Assert.Contains(notes, n => n.StartsWith("Moved 3 files from", StringComparison.Ordinal));
        Assert.Contains(notes, n => n.StartsWith("Moved 1 file from", StringComparison.Ordinal));
        // A leftover .moving name would mean that a copy was never finished.
        Assert.Empty(Directory.GetFiles(_root, "*.moving", SearchOption.AllDirectories));

        // The second run finds nothing to do: it gives no notes and leaves the moved log as it
        // was.
        Assert.Empty(Migrate());
        Assert.Equal("last run", File.ReadAllText(Path.Combine(State, "log.txt")));
    }

    [Fact]
    public void A_file_whose_new_name_is_taken_stays_in_the_old_place_and_an_interrupted_copy_is_redone()
    {
        WriteEarlierLayout();
        Write(Path.Combine(State, "log.1.txt"), "newer log");
        // Stands for a copy that broke off halfway. Its text must not end up in log.txt, and the
        // .moving file must be gone afterwards.
        Write(Path.Combine(State, "log.txt.moving"), "half a co");

        var notes = Migrate();

        Assert.Equal("newer log", File.ReadAllText(Path.Combine(State, "log.1.txt")));
        // On a clash both files survive, each with its own text, so no log is lost.
        Assert.Equal("run before", File.ReadAllText(Path.Combine(Data, "log.1.txt")));
        Assert.Contains(notes, n => n.Contains("log.1.txt in place") && n.Contains("already exists"));
        Assert.Equal("last run", File.ReadAllText(Path.Combine(State, "log.txt")));
        Assert.False(File.Exists(Path.Combine(State, "log.txt.moving")));
        Assert.False(File.Exists(Path.Combine(Data, "log.txt")));
    }

    [Fact]
    public void A_temporary_cache_other_users_can_write_into_is_not_taken_over_and_links_are_never_followed()
    {
        // Needs Unix file modes and symbolic links.
        if (OperatingSystem.IsWindows()) return;
        WriteEarlierLayout();
        var elsewhere = Path.Combine(_root, "someone-elses.txt");
        Write(elsewhere, "not ours");
        // The link bears a valid log name that the old layout leaves free, so only its being a
        // link can keep it from being moved.
        File.CreateSymbolicLink(Path.Combine(Data, "log.2.txt"), elsewhere);
        // C# has no octal literals, so the mode is parsed from text in base 8; 777 lets all users
        // write.
        File.SetUnixFileMode(OldCache, (UnixFileMode)Convert.ToInt32("777", 8));

        var notes = Migrate();

        Assert.True(File.Exists(Path.Combine(OldCache, "lang", "english1.0.0.t")));
        Assert.False(Directory.Exists(Cache));
        Assert.Contains(notes, n => n.Contains("other users can write into it"));
        Assert.False(File.Exists(Path.Combine(State, "log.2.txt")));
        Assert.Equal("not ours", File.ReadAllText(elsewhere));
        // Refusing the cache and the link must not stop the ordinary logs from moving.
        Assert.Equal("last run", File.ReadAllText(Path.Combine(State, "log.txt")));
    }
}
