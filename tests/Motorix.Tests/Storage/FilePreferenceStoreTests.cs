/*
 * Checks that preferences kept in a JSON file survive saving, interrupted saves and damaged files.
 * Tests write through one store and read through a fresh one from Open, so the values seen have
 * come from disk. A save writes a temp file, renames it into place and keeps the previous file as
 * backup; a load falls back to that backup when the main file is missing or unreadable, and sets
 * unreadable files aside under a ".corrupt-" name. Stores made by Open report to the shared
 * _warnings list, which tells whether a load went smoothly.
 */
namespace Motorix.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so the GUID gives every case its own
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "motorix-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _warnings = new();

    public FilePreferenceStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Cleanup is best effort: a file still in use must not fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The constructor creates _dir but not "sub", so the first save has to create the missing
    /// folder itself.
    /// </summary>
    private string PrefsPath => Path.Combine(_dir, "sub", "prefs.json");

    private FilePreferenceStore Open() => new(PrefsPath, _warnings.Add);

    /// <summary>
    /// Directory.GetFiles throws if "sub" does not exist, so something must have been saved or
    /// created there before.
    /// </summary>
    private string[] CorruptFiles() => Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!, "*.corrupt-*");

    /// <summary>
    /// Opens a new store on each call. After versions 1 and 2 the main file holds 2 and the backup
    /// 1, the starting point of several tests.
    /// </summary>
    private void SaveVersion(int version)
    {
        var s = Open();
        s.SetInt("version", version);
        s.Save();
    }

    [Fact]
    public void Values_round_trip_with_their_types()
    {
        var s = Open();
        s.SetInt("stars", 42);
        s.SetFloat("volume", 0.1f);
        // JSON has no number for NaN, so this value needs a form of its own on disk.
        s.SetFloat("odd", float.NaN);
        s.SetString("name", "Ünïcode \"quoted\"\nline");
        s.SetString("empty", "");
        s.Save();

        var back = Open();
        Assert.Equal(42, back.GetInt("stars"));
        Assert.Equal(0.1f, back.GetFloat("volume"));
        Assert.True(float.IsNaN(back.GetFloat("odd")));
        Assert.Equal("Ünïcode \"quoted\"\nline", back.GetString("name"));
        Assert.True(back.HasKey("empty"));
        // Types are kept: an int is not readable as a float or a string.
        Assert.Equal(-1f, back.GetFloat("stars", -1f));
        Assert.Equal("none", back.GetString("stars", "none"));
        Assert.Empty(_warnings);
        Assert.False(File.Exists(back.TempPath));
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_backup()
    {
        SaveVersion(1);
        SaveVersion(2);
        var s = Open();
        Assert.Equal(2, s.GetInt("version"));
        // The backup has the same format as the main file and can be opened as a store of its own.
        var backup = new FilePreferenceStore(s.BackupPath, _warnings.Add);
        Assert.Equal(1, backup.GetInt("version"));
    }

    /// <summary>
    /// The texts fail at different stages: bad syntax, an empty file, a root that is not an object,
    /// a format number that is not accepted, and text or a fraction where an int belongs. The last
    /// four are valid JSON, so a parser alone would let them through.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"format\": 99, \"int\": {}}")]
    [InlineData("{\"format\": 1, \"int\": {\"a\": \"text\"}}")]
    [InlineData("{\"format\": 1, \"int\": {\"a\": 1.5}}")]
    public void Corrupt_file_is_set_aside_and_the_backup_is_loaded(string garbage)
    {
        SaveVersion(1);
        SaveVersion(2);
        File.WriteAllText(PrefsPath, garbage);

        var s = Open();
        // The backup is one save behind, so version 1 comes back and not 2.
        Assert.Equal(1, s.GetInt("version"));
        Assert.Contains(_warnings, w => w.Contains("unreadable", StringComparison.Ordinal));
        var aside = Assert.Single(CorruptFiles());
        Assert.Equal(garbage, File.ReadAllText(aside));

        // Saving now writes a fresh file and leaves the set-aside one alone.
        s.SetInt("version", 3);
        s.Save();
        Assert.Equal(3, Open().GetInt("version"));
        Assert.Equal(garbage, File.ReadAllText(Assert.Single(CorruptFiles())));
    }

    [Fact]
    public void Corrupt_file_and_corrupt_backup_give_empty_preferences_and_both_are_kept()
    {
        SaveVersion(1);
        SaveVersion(2);
        var s = Open();
        File.WriteAllText(s.FilePath, "garbage main");
        File.WriteAllText(s.BackupPath, "garbage backup");

        // The store was created before the files were overwritten and still meets the garbage,
        // because it reads the disk on first access and not in its constructor.
        Assert.False(s.HasKey("version"));
        var aside = CorruptFiles();
        Assert.Equal(2, aside.Length);
        Assert.Contains(aside, f => File.ReadAllText(f) == "garbage main");
        Assert.Contains(aside, f => File.ReadAllText(f) == "garbage backup");
        // Saving after such a load must not set aside anything more, so the count stays at two.
        s.Save();
        Assert.Equal(2, CorruptFiles().Length);
    }

    [Fact]
    public void Crash_between_writing_and_renaming_leaves_the_old_data_and_the_leftover_temp_file_is_ignored()
    {
        SaveVersion(1);
        var s = Open();
        s.SetInt("version", 2);
        // The hook runs once the temp file is written but before it replaces the main file, so
        // throwing here stands for a crash between the two steps.
        s.BeforeRename = () => throw new OperationCanceledException("power cut");
        Assert.Throws<OperationCanceledException>(s.Save);
        Assert.True(File.Exists(s.TempPath));

        var after = Open();
        Assert.Equal(1, after.GetInt("version"));
        Assert.Empty(_warnings);
        Assert.Empty(CorruptFiles());

        // The next save overwrites the leftover and goes through.
        after.SetInt("version", 3);
        after.Save();
        Assert.False(File.Exists(after.TempPath));
        Assert.Equal(3, Open().GetInt("version"));
    }

    [Fact]
    public void Truncated_temp_file_beside_a_good_file_does_not_matter()
    {
        SaveVersion(1);
        File.WriteAllText(PrefsPath + ".tmp", "{\"format\": 1, \"int\": {\"vers");
        Assert.Equal(1, Open().GetInt("version"));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void Missing_main_file_is_restored_from_the_backup()
    {
        SaveVersion(1);
        SaveVersion(2);
        File.Delete(PrefsPath);
        Assert.Equal(1, Open().GetInt("version"));
        // A lone backup is worth a warning, whereas a first start with neither file gives none, as
        // the round trip test shows.
        Assert.Contains(_warnings, w => w.Contains("missing", StringComparison.Ordinal));
    }

    [Fact]
    public void DeleteAll_and_DeleteKey_reach_the_disk_on_save()
    {
        var s = Open();
        s.SetInt("a", 1);
        s.SetString("b", "x");
        s.SetFloat("c", 2f);
        s.Save();

        // Deleting changes the store's memory at once; the file follows only with the next Save.
        s.DeleteKey("a");
        Assert.False(s.HasKey("a"));
        s.Save();
        Assert.False(Open().HasKey("a"));
        Assert.True(Open().HasKey("b"));

        s.DeleteAll();
        Assert.False(s.HasKey("b"));
        s.Save();
        var back = Open();
        Assert.False(back.HasKey("b"));
        Assert.False(back.HasKey("c"));
    }

    [Fact]
    public void Engine_quit_saves_and_unreadable_file_warnings_reach_the_engine_log()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, "nonsense");
        // Created without a warning callback; its warnings are expected in the log of the engine
        // it is handed to.
        var store = new FilePreferenceStore(PrefsPath);
        // Leaving the block disposes the host, which saves without an explicit Save call, so the
        // file may only be reopened after it.
        using (var host = new HeadlessHost(new EngineOptions { Prefs = store }))
        {
            Prefs.SetInt("level", 7);
            Assert.True(host.Engine.Log.Contains(LogKind.Warning, "unreadable"));
        }
        Assert.Equal(7, Open().GetInt("level"));
    }
}
