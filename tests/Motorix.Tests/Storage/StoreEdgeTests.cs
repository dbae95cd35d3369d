/*
 * Sets up unusual files, key names and save timings, mainly for the plain preference store, and
 * judges the outcome by the values read, the warnings and the files left behind. Plain and secure
 * stores both report into the Warnings list of one SecureStoreFolder, so a test can require a
 * message or its absence. OpenPrefs makes a new instance on the same path with each call, which
 * plays the part of a restart or of a second running copy.
 */
using System.Text;

namespace Motorix.Tests.Storage;

/// <summary>Files the stores meet in the wild: a byte-order mark, a folder or a forbidden file in their place, two copies saving at once.</summary>
public sealed class StoreEdgeTests : IDisposable
{
    private readonly SecureStoreFolder _f = new();
    public void Dispose() => _f.Dispose();

    private string PrefsPath => Path.Combine(_f.Folder, "prefs.json");
    private FilePreferenceStore OpenPrefs() => new(PrefsPath, _f.Warnings.Add);

    [Fact]
    public void A_prefs_file_starting_with_a_byte_order_mark_is_read_and_not_set_aside()
    {
        // The data folder does not exist before the first save, so a test that writes a file by
        // hand has to create it.
        Directory.CreateDirectory(_f.Folder);
        var json = "{\"format\": 1, \"int\": {\"stars\": 7}, \"float\": {}, \"string\": {\"name\": \"Ann\"}}";
        File.WriteAllBytes(PrefsPath, [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(json)]);

        var s = OpenPrefs();
        Assert.Equal((7, "Ann"), (s.GetInt("stars"), s.GetString("name")));
        Assert.Empty(_f.Warnings);
        Assert.Empty(_f.CorruptFiles());
    }

    [Theory] // the test runner turns lone surrogates in its data into U+FFFD: the key is built here
    [InlineData("level", 0xD800, "")]
    [InlineData("", 0xDC00, "level")]
    [InlineData("a", 0xDBFF, "b")]
    public void Keys_with_a_lone_surrogate_are_refused_rather_than_merged_with_another(string before, int surrogate, string after)
    {
        // 0xD800 and 0xDBFF are high surrogates and 0xDC00 is a low one. As UTF-8 text they would
        // become the same U+FFFD, and different keys could fall together; the setter therefore
        // refuses them before anything is saved.
        var key = before + (char)surrogate + after;
        var s = OpenPrefs();
        var e = Assert.Throws<ArgumentException>(() => s.SetInt(key, 1));
        Assert.Contains("lone surrogate", e.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => s.SetString(key, "x"));
        Assert.Throws<ArgumentException>(() => s.SetFloat(key, 1f));
        // A well-formed pair is an ordinary character.
        s.SetInt("level\uD83D\uDE00", 2);
        s.Save();
        Assert.Equal(2, OpenPrefs().GetInt("level\uD83D\uDE00"));
    }

    public enum Store { Plain, Secure }

    [Theory]
    [InlineData(Store.Plain)]
    [InlineData(Store.Secure)]
    public void A_folder_in_place_of_the_store_is_named_as_such_not_as_held_by_another_program(Store kind)
    {
        var path = kind == Store.Plain ? PrefsPath : _f.StorePath;
        // Creates a directory under the very name the store wants for its file, along with the
        // data folder above it.
        Directory.CreateDirectory(path);
        if (kind == Store.Plain)
        {
            var s = OpenPrefs();
            s.SetInt("stars", 3);
            s.Save();
        }
        else
        {
            var s = _f.Open();
            s.SetInt("stars", 3);
            s.Save();
        }

        Assert.Contains(_f.Warnings, w => w.Contains("is a folder, not a file", StringComparison.Ordinal));
        Assert.DoesNotContain(_f.Warnings, w => w.Contains("cannot be read right now", StringComparison.Ordinal) || w.Contains("could not be read when the game started", StringComparison.Ordinal));
        // The save must not remove the folder or move it away to make room for its file.
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void A_file_this_user_may_not_read_is_named_as_such()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName == "root") return; // root reads everything
        OpenPrefs().Save();
        // Takes the read permission even from the owner. The file had to be saved first to exist,
        // and cleaning up still works because deleting depends on the rights of the folder.
        File.SetUnixFileMode(PrefsPath, UnixFileMode.None);
        var s = OpenPrefs();
        s.SetInt("stars", 3);
        s.Save();
        Assert.Contains(_f.Warnings, w => w.Contains("not allowed to read it", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_save_writes_a_temp_file_of_its_own_so_two_copies_never_share_one()
    {
        var first = OpenPrefs();
        var second = OpenPrefs();
        first.SetInt("a", 1);
        second.SetInt("b", 2);
        // The order is: first writes its temp file, second saves completely, then first renames.
        // With a shared temp name, second would already have moved or overwritten the file that
        // first is about to rename.
        first.BeforeRename = () => second.Save(); // the other copy saves (and succeeds) while this one is mid-save
        first.Save();

        Assert.NotEqual(first.TempPath, second.TempPath);
        Assert.Empty(_f.Warnings);
        Assert.Equal(1, OpenPrefs().GetInt("a")); // the last rename wins, and it is whole
        Assert.Empty(Directory.GetFiles(_f.Folder, "*.tmp"));
    }

    [Fact]
    public void Temp_files_left_by_a_copy_killed_mid_save_are_cleared_while_a_running_copys_are_kept()
    {
        OpenPrefs().Save();
        var dead = PrefsPath + ".999999-0123456789abcdef0123456789abcdef.tmp"; // no such process
        // The number after the file name is a process id. This one belongs to the test process
        // itself, so the file counts as the work of a running copy.
        var alive = $"{PrefsPath}.{Environment.ProcessId}-0123456789abcdef0123456789abcdef.tmp";
        File.WriteAllText(dead, "{\"format\": 1, \"int\": {\"vers");
        File.WriteAllText(alive, "{}");

        // Opening and reading is enough to clear the leftover; no save is needed. The default 0
        // shows that the half-written temp file was not taken for data.
        Assert.Equal(0, OpenPrefs().GetInt("stars"));
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(alive));
        Assert.Empty(_f.Warnings);
    }
}
