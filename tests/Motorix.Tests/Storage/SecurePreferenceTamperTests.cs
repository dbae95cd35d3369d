/*
 * Changes the saved store or its key file on disk and checks what the next load makes of it.
 * Damage inside one sealed entry costs only that entry, while a broken layout, a file from another
 * installation or a lost key sends the whole file aside as a .corrupt- copy. Tests save with
 * SaveSample or SaveVersion, edit the bytes, open a new instance and read from it. Loading happens
 * on the first read and not on Open, so warnings and set-aside files are checked only after a
 * read.
 */
using System.Buffers.Binary;
using System.Text;

namespace Motorix.Tests.Storage;

public sealed class SecurePreferenceTamperTests : IDisposable
{
    /// <summary>
    /// Sample and the test rows use stored names, in which a bool carries this suffix; GameKey
    /// turns them back into the names the game passes.
    /// </summary>
    private const string Bool = SecurePreferenceStore.BoolKeySuffix;
    private readonly SecureStoreFolder _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Stored name to value; a bool is stored under its name plus the suffix.</summary>
    private static readonly Dictionary<string, object> Sample = new()
    {
        ["AdsTime"] = 120,
        ["Coins"] = 55,
        ["Session"] = "evening-7",
        ["Muted" + Bool] = true,
    };

    /// <summary>
    /// The rows hit the ciphertext of an int, a string and a bool, and for the string also the
    /// nonce and the tag.
    /// </summary>
    [Theory]
    [InlineData("AdsTime", "ciphertext")]
    [InlineData("Session", "ciphertext")]
    [InlineData("Muted" + Bool, "ciphertext")]
    [InlineData("Session", "nonce")]
    [InlineData("Session", "tag")]
    public void Edited_entry_reads_as_absent_with_a_warning_and_the_others_survive(string stored, string part)
    {
        SaveSample();
        var bytes = File.ReadAllBytes(_f.StorePath);
        var sealedBytes = SecureStoreFile.Read(bytes).Single(e => e.Name == stored).Sealed;
        // Sealed bytes lie in the file exactly as Read returns them, so searching for them gives
        // their offset. Inside, the nonce comes first, then the ciphertext, and the last byte
        // belongs to the tag.
        int at = bytes.AsSpan().IndexOf(sealedBytes) + part switch
        {
            "nonce" => 0,
            "ciphertext" => SecureEntryCipher.NonceSize,
            _ => sealedBytes.Length - 1,
        };
        // Flipping one bit leaves lengths and layout intact, so the file still parses and only the
        // check of the entry itself can notice.
        bytes[at] ^= 0x01;
        File.WriteAllBytes(_f.StorePath, bytes);

        var s = _f.Open();
        var key = GameKey(stored);
        Assert.False(s.HasKey(key));
        Assert.Equal(-1, s.GetInt(key, -1));
        Assert.Equal("none", s.GetString(key, "none"));
        Assert.False(s.GetBool(key));
        AssertSampleExcept(s, stored);
        // The folder name contains a random hexadecimal GUID that may include 120 by chance, so
        // the path is cut out before checking that the warning does not give away the value.
        var warning = Assert.Single(_f.Warnings).Replace(_f.Folder, "", StringComparison.Ordinal);
        Assert.Contains($"'{key}'", warning, StringComparison.Ordinal);
        Assert.DoesNotContain(Sample[stored].ToString()!, warning, StringComparison.OrdinalIgnoreCase);
        // One bad entry is no reason to set the file aside, since the other entries in it are
        // still good.
        Assert.Empty(_f.CorruptFiles());

        // The next save drops the bad entry for good.
        s.Save();
        _f.Warnings.Clear();
        Assert.False(_f.Open().HasKey(key));
        Assert.Empty(_f.Warnings);
    }

    /// <summary>
    /// The target names cover another int, an entry of another type, a bool moved to its unsuffixed
    /// name, and a name that differs only in case.
    /// </summary>
    [Theory]
    [InlineData("AdsTime", "Coins")]
    [InlineData("Session", "AdsTime")]
    [InlineData("Muted" + Bool, "Muted")]
    [InlineData("Coins", "coins")]
    public void Entry_moved_under_another_name_is_rejected(string from, string to)
    {
        SaveSample();
        var entries = SecureStoreFile.Read(File.ReadAllBytes(_f.StorePath));
        var moved = entries.Single(e => e.Name == from).Sealed;
        // The target name is removed too: a name that occurs twice makes the whole file
        // unreadable, and the test would no longer reach the check of the single entry.
        entries.RemoveAll(e => e.Name == from || e.Name == to);
        entries.Add(new SecureStoreFile.Entry(to, moved));
        File.WriteAllBytes(_f.StorePath, SecureStoreFile.Write(entries));

        var s = _f.Open();
        Assert.False(s.HasKey(to));
        Assert.Equal(-1, s.GetInt(to, -1));
        Assert.False(s.GetBool(to));
        // Three reads were made, yet exactly one warning is expected: the entry is reported once
        // and not at each access.
        Assert.Contains($"'{to}'", Assert.Single(_f.Warnings), StringComparison.Ordinal);
        foreach (var (name, _) in Sample)
            if (name != from && name != to) AssertStored(s, name);
    }

    [Theory]
    [InlineData("cut to 3 bytes")]
    [InlineData("cut after the header")]
    [InlineData("cut in half")]
    [InlineData("cut by one byte")]
    [InlineData("cut at an entry boundary")]
    [InlineData("empty")]
    [InlineData("random bytes")]
    [InlineData("text of another format")]
    [InlineData("unknown version")]
    [InlineData("one byte too many")]
    [InlineData("entry count too high")]
    [InlineData("negative name length")]
    [InlineData("repeated name")]
    public void Damaged_file_is_set_aside_and_the_backup_is_used(string damage)
    {
        // Two saves leave version 2 in the store and version 1 in the backup, so reading 1 below
        // proves which file was used.
        SaveVersion(1);
        SaveVersion(2);
        var damaged = Damage(File.ReadAllBytes(_f.StorePath), damage);
        File.WriteAllBytes(_f.StorePath, damaged);

        var s = _f.Open();
        Assert.Equal(1, s.GetInt("Session"));
        Assert.Equal("Ada", s.GetString("Name"));
        Assert.Contains(_f.Warnings, w => w.Contains("unreadable", StringComparison.Ordinal));
        // The damaged file must survive byte for byte, so that nothing is lost for a later look at
        // it.
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(_f.CorruptFiles())));

        s.SetInt("Session", 3);
        s.Save();
        Assert.Equal(3, _f.Open().GetInt("Session"));
        // Saving after the recovery neither changes the copy set aside nor adds another one.
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(_f.CorruptFiles())));
    }

    [Fact]
    public void Damaged_file_and_damaged_backup_give_an_empty_store_and_both_are_kept()
    {
        SaveVersion(1);
        SaveVersion(2);
        var s = _f.Open();
        File.WriteAllText(s.FilePath, "garbage main");
        // Dropping the last four bytes cuts into the final entry, so the backup fails to parse as
        // well.
        File.WriteAllBytes(s.BackupPath, File.ReadAllBytes(s.BackupPath)[..^4]);

        // The instance was opened before the damage was done; this first read loads the files and
        // meets it.
        Assert.False(s.HasKey("Session"));
        Assert.Equal(2, _f.CorruptFiles().Length);
        Assert.Contains(_f.CorruptFiles(), f => File.ReadAllText(f) == "garbage main");

        s.SetInt("Session", 4);
        s.Save();
        Assert.Equal(4, _f.Open().GetInt("Session"));
        Assert.Equal(2, _f.CorruptFiles().Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void File_from_another_installation_is_not_trusted(bool ownBackup)
    {
        // The foreign file is well formed but sealed with another key, so no entry in it verifies.
        // The whole file is then set aside, unlike when only one entry is bad.
        using var other = new SecureStoreFolder();
        var foreign = other.Open();
        foreign.SetInt("Session", 999);
        foreign.SetBool("Unlocked", true);
        foreign.Save();
        SaveVersion(1);
        // The second save creates a backup holding 1. Without it there is nothing to fall back on
        // and the store starts empty.
        if (ownBackup) SaveVersion(2);
        var foreignBytes = File.ReadAllBytes(other.StorePath);
        File.WriteAllBytes(_f.StorePath, foreignBytes);

        var s = _f.Open();
        Assert.False(s.GetBool("Unlocked"));
        if (ownBackup) Assert.Equal(1, s.GetInt("Session"));
        else Assert.False(s.HasKey("Session"));
        Assert.Contains(_f.Warnings, w => w.Contains("verify", StringComparison.Ordinal));
        Assert.DoesNotContain(_f.Warnings, w => w.Replace(_f.Folder, "", StringComparison.Ordinal).Contains("999", StringComparison.Ordinal));
        Assert.Equal(foreignBytes, File.ReadAllBytes(Assert.Single(_f.CorruptFiles())));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("cut short")]
    [InlineData("random bytes")]
    public void Without_a_usable_key_the_old_data_is_set_aside_and_a_new_key_is_made(string damage)
    {
        SaveVersion(1);
        SaveVersion(2);
        var oldKey = File.ReadAllBytes(_f.KeyPath);
        var oldStore = File.ReadAllBytes(_f.StorePath);
        switch (damage)
        {
            case "missing": File.Delete(_f.KeyPath); break;
            case "empty": File.WriteAllBytes(_f.KeyPath, []); break;
            case "cut short": File.WriteAllBytes(_f.KeyPath, oldKey[..20]); break;
            default: File.WriteAllBytes(_f.KeyPath, RandomBytes(oldKey.Length)); break;
        }

        var s = _f.Open();
        Assert.False(s.HasKey("Session"));
        Assert.Contains(_f.Warnings, w => w.Contains("key", StringComparison.Ordinal));
        var aside = _f.CorruptFiles();
        // Store and backup were both sealed with the lost key, so both are set aside, which makes
        // 2 files. A key file that exists but cannot be used is kept as well, which makes 3.
        Assert.Equal(damage == "missing" ? 2 : 3, aside.Length);
        Assert.Contains(aside, f => File.ReadAllBytes(f).AsSpan().SequenceEqual(oldStore));

        s.SetInt("Session", 5);
        s.Save();
        Assert.NotEqual(oldKey, File.ReadAllBytes(_f.KeyPath));
        // Warnings from the recovery are cleared, so the last checks concern only the reopening:
        // the new key fits the new store, and nothing more is set aside.
        _f.Warnings.Clear();
        Assert.Equal(5, _f.Open().GetInt("Session"));
        Assert.Empty(_f.Warnings);
        Assert.Equal(aside.Length, _f.CorruptFiles().Length);
    }

    /// <summary>
    /// Saves once, so no backup exists that could supply a value the test has damaged. Bools go
    /// through GameKey because SetBool adds the suffix itself; passing the stored name would add it
    /// twice.
    /// </summary>
    private void SaveSample()
    {
        var s = _f.Open();
        foreach (var (name, value) in Sample)
        {
            switch (value)
            {
                case int i: s.SetInt(name, i); break;
                case string t: s.SetString(name, t); break;
                case bool b: s.SetBool(GameKey(name), b); break;
            }
        }
        s.Save();
    }

    /// <summary>
    /// Writes three entries, of which only Session changes. Calling it with 1 and then 2 leaves 2
    /// in the store and 1 in the backup.
    /// </summary>
    private void SaveVersion(int version)
    {
        var s = _f.Open();
        s.SetInt("Session", version);
        s.SetString("Name", "Ada");
        s.SetBool("Muted", true);
        s.Save();
    }

    private static string GameKey(string stored) => stored.EndsWith(Bool, StringComparison.Ordinal) ? stored[..^Bool.Length] : stored;

    private static void AssertSampleExcept(SecurePreferenceStore s, string stored)
    {
        foreach (var (name, _) in Sample)
            if (name != stored) AssertStored(s, name);
    }

    /// <summary>
    /// The defaults passed here differ from the sample values (-1, "none", the opposite bool), so a
    /// missing entry cannot pass as a stored one.
    /// </summary>
    private static void AssertStored(SecurePreferenceStore s, string stored)
    {
        switch (Sample[stored])
        {
            case int i: Assert.Equal(i, s.GetInt(stored, -1)); break;
            case string t: Assert.Equal(t, s.GetString(stored, "none")); break;
            case bool b: Assert.Equal(b, s.GetBool(GameKey(stored), !b)); break;
        }
    }

    /// <summary>
    /// Relies on the file layout: the version at byte 4, the entry count at bytes 5 to 8, and the
    /// first name length from byte 9, which makes the header 9 bytes long. If SecureStoreFile
    /// changes its layout, these offsets must follow, or the cases damage something other than they
    /// say.
    /// </summary>
    private static byte[] Damage(byte[] good, string how)
    {
        var entries = SecureStoreFile.Read(good);
        var copy = (byte[])good.Clone();
        switch (how)
        {
            case "cut to 3 bytes": return good[..3];
            case "cut after the header": return good[..9];
            case "cut in half": return good[..(good.Length / 2)];
            case "cut by one byte": return good[..^1];
            case "cut at an entry boundary":
                var last = entries[^1];
                // An entry takes 8 fixed bytes, 2 per name character and its sealed bytes; with a
                // name of four letters that is 16 plus the sealed part. The rest ends cleanly
                // between two entries, so only the count in the header reveals the loss.
                return good[..^(8 + 2 * last.Name.Length + last.Sealed.Length)];
            case "empty": return [];
            case "random bytes": return RandomBytes(good.Length);
            case "text of another format": return Encoding.UTF8.GetBytes("{\"format\": 1, \"int\": {\"Session\": 2}}");
            case "unknown version": copy[4] = 2; return copy;
            case "one byte too many": return [.. good, 0];
            // With three entries the header now promises four, and the reader runs out of data.
            case "entry count too high": BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(5), entries.Count + 1); return copy;
            case "negative name length": BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(9), -1); return copy;
            // Write accepts the duplicate and produces a well-formed file, so it is up to the
            // reader to refuse it.
            case "repeated name": return SecureStoreFile.Write([.. entries, entries[0]]);
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>
    /// The seed is fixed, so a failing case meets the same bytes again on the next run.
    /// </summary>
    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(20261222).NextBytes(bytes);
        return bytes;
    }
}
