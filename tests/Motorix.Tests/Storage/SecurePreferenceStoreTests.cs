/*
 * Takes the secure preference store through normal use, a crash during a save and a look at its
 * raw files. Tests save through one instance and then open another on the same SecureStoreFolder,
 * so a value that comes back must have been on disk. The test class owns that folder, and its
 * Warnings list collects what the stores report, so an empty list means a quiet load. Set, Get and
 * AssertSame pick the typed call from the boxed value, which lets one theory cover int, float,
 * string and bool.
 */
using System.Text;

namespace Motorix.Tests.Storage;

public sealed class SecurePreferenceStoreTests : IDisposable
{
    private readonly SecureStoreFolder _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Several rows are easy to lose without noticing: 0, "" and false equal the default of their
    /// type, -0f equals 0f in an ordinary comparison, and one key is the empty string.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "Session", 0 },
        { "Session", int.MinValue },
        { "AdsTime", int.MaxValue },
        { "AdsTime", 0.1f },
        { "Volume", float.NaN },
        { "Volume", -0f },
        { "Volume", float.PositiveInfinity },
        { "Volume", float.Epsilon },
        { "Name", "" },
        { "Name", "Ünïcode \"quoted\"\nline 🎈" },
        { "Name", "nul\0inside" },
        { "Muted", true },
        { "Muted", false },
        { "", 7 },
        { "Schlüssel 🔑 mit Leerzeichen", "v" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Value_comes_back_unchanged_after_a_restart(string key, object value)
    {
        var s = _f.Open();
        Set(s, key, value);
        s.Save();

        var back = _f.Open();
        Assert.True(back.HasKey(key));
        AssertSame(value, Get(back, key, value));
        Assert.Empty(_f.Warnings);
        Assert.False(File.Exists(back.TempPath));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Types_are_kept_apart_and_bools_live_under_their_own_name(bool onDisk)
    {
        // The memory store has to obey the same rules as the one on disk, so both run the same
        // assertions; only the disk store is reopened in between.
        ISecurePreferenceStore s = onDisk ? _f.Open() : new MemorySecurePreferenceStore();
        s.SetInt("Level", 3);
        s.SetBool("Level", true);
        // A high surrogate without its partner. Encoding.UTF8 would turn it into U+FFFD, so
        // getting it back shows that string values keep their exact UTF-16 units.
        s.SetString("Half", "\uD83D alone");
        if (onDisk)
        {
            s.Save();
            s = _f.Open();
        }

        Assert.Equal(3, s.GetInt("Level"));
        Assert.True(s.GetBool("Level"));
        Assert.Equal("\uD83D alone", s.GetString("Half"));
        // A read of the wrong type gives the caller's default instead of a converted value: Level
        // holds an int and a bool, Half only a string.
        Assert.Equal(-1f, s.GetFloat("Level", -1f));
        Assert.Equal("none", s.GetString("Level", "none"));
        Assert.Equal(-1, s.GetInt("Half", -1));
        Assert.True(s.GetBool("Half", true));

        // One DeleteKey must remove both the int stored as Level and the bool stored under Level
        // plus the suffix.
        s.DeleteKey("Level");
        Assert.False(s.HasKey("Level"));
        Assert.Equal(-1, s.GetInt("Level", -1));
        Assert.False(s.GetBool("Level"));

        s.SetBool("OnlyBool", false);
        // A stored false still counts as present, and HasKey finds it by the plain name as well as
        // by the suffixed one.
        Assert.True(s.HasKey("OnlyBool"));
        Assert.True(s.HasKey("OnlyBool" + SecurePreferenceStore.BoolKeySuffix));
    }

    [Fact]
    public void DeleteAll_empties_only_the_secure_store_and_leaves_the_plain_preferences_alone()
    {
        // The plain store sits in the same folder and uses the same key, Session, so a DeleteAll
        // that reached too far would show up here.
        var plain = new FilePreferenceStore(Path.Combine(_f.Folder, FilePreferenceStore.DefaultFileName), _f.Warnings.Add);
        plain.SetInt("Session", 5);
        plain.SetString("Language", "de");
        plain.Save();
        var plainBytes = File.ReadAllBytes(plain.FilePath);

        var s = _f.Open();
        s.SetInt("Session", 9);
        s.SetBool("Unlocked", true);
        s.Save();
        s.DeleteAll();
        Assert.False(s.HasKey("Session"));
        // The deletion was checked in memory above; saving and reopening shows that it also
        // reached the disk.
        s.Save();

        var back = _f.Open();
        Assert.False(back.HasKey("Session"));
        Assert.False(back.HasKey("Unlocked"));
        Assert.Equal(plainBytes, File.ReadAllBytes(plain.FilePath));
        var plainBack = new FilePreferenceStore(plain.FilePath, _f.Warnings.Add);
        Assert.Equal(5, plainBack.GetInt("Session"));
        Assert.Equal("de", plainBack.GetString("Language"));
        Assert.True(File.Exists(_f.KeyPath));
        Assert.Empty(_f.Warnings);
    }

    [Fact]
    public void No_value_is_readable_in_the_files_and_both_are_private_to_the_user()
    {
        const string secret = "parent-code-4711";
        var s = _f.Open();
        s.SetString("Session", secret);
        s.SetInt("AdsTime", 0x5EC0DE42);
        s.SetFloat("Volume", 0.123456f);
        s.Save();
        // The second save is what creates the backup. It holds the state of the first save,
        // including the number 0x5EC0DE42 searched for below.
        s.SetInt("AdsTime", 0x5EC0DE43);
        s.Save();

        foreach (var path in new[] { s.FilePath, s.BackupPath })
        {
            // Text is searched for in UTF-8 and UTF-16 and numbers in the machine's byte order; -1
            // means that the bytes were not found.
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(secret)));
            Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.Unicode.GetBytes(secret)));
            Assert.Equal(-1, bytes.AsSpan().IndexOf(BitConverter.GetBytes(0x5EC0DE42)));
            Assert.Equal(-1, bytes.AsSpan().IndexOf(BitConverter.GetBytes(0.123456f)));
        }
        // Unix file modes are not supported on Windows. The comparison is exact, so any permission
        // for the group or for others fails the test.
        if (!OperatingSystem.IsWindows())
        {
            const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            Assert.Equal(ownerOnly, File.GetUnixFileMode(_f.KeyPath));
            Assert.Equal(ownerOnly, File.GetUnixFileMode(s.FilePath));
        }
    }

    [Fact]
    public void Every_save_seals_with_a_fresh_nonce()
    {
        var s = _f.Open();
        s.SetString("Session", "same");
        s.Save();
        // Session is the only entry, so index 0 is the same entry in both files. Text and key do
        // not change between the saves, which leaves the nonce at the start of the sealed bytes to
        // make them differ.
        var first = SecureStoreFile.Read(File.ReadAllBytes(s.FilePath))[0].Sealed;
        s.Save();
        var second = SecureStoreFile.Read(File.ReadAllBytes(s.FilePath))[0].Sealed;

        Assert.NotEqual(first.AsSpan(0, SecureEntryCipher.NonceSize).ToArray(), second.AsSpan(0, SecureEntryCipher.NonceSize).ToArray());
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void Two_installations_make_different_keys()
    {
        using var other = new SecureStoreFolder();
        foreach (var folder in new[] { _f, other })
        {
            // The data folder, and the key file in it, exist only after a save, so both
            // installations have to store something first.
            var s = folder.Open();
            s.SetInt("Session", 1);
            s.Save();
        }
        Assert.NotEqual(File.ReadAllBytes(_f.KeyPath), File.ReadAllBytes(other.KeyPath));
    }

    [Fact]
    public void Crash_between_writing_and_renaming_leaves_the_old_data()
    {
        var s = _f.Open();
        s.SetInt("Session", 1);
        s.Save();
        s.SetInt("Session", 2);
        // The hook runs when the temp file is written but has not yet taken the store's place.
        // Throwing there leaves the disk as a power cut at that moment would: the old file with 1,
        // and a temp file with 2.
        s.BeforeRename = () => throw new OperationCanceledException("power cut");
        Assert.Throws<OperationCanceledException>(s.Save);
        Assert.True(File.Exists(s.TempPath));

        var after = _f.Open();
        Assert.Equal(1, after.GetInt("Session"));
        Assert.Empty(_f.Warnings);
        after.SetInt("Session", 3);
        after.Save();
        Assert.False(File.Exists(after.TempPath));
        Assert.Equal(3, _f.Open().GetInt("Session"));
    }

    private static void Set(ISecurePreferenceStore s, string key, object value)
    {
        switch (value)
        {
            case int i: s.SetInt(key, i); break;
            case float f: s.SetFloat(key, f); break;
            case string t: s.SetString(key, t); break;
            case bool b: s.SetBool(key, b); break;
            // A row with an unsupported type fails here rather than passing without having stored
            // anything.
            default: throw new ArgumentException(value.GetType().Name);
        }
    }

    // Reads with a default unlike the value, so a missing entry cannot pass for a stored one.
    private static object Get(ISecurePreferenceStore s, string key, object like) => like switch
    {
        int i => s.GetInt(key, ~i),
        float => s.GetFloat(key, 12345f),
        string t => s.GetString(key, t + "-default"),
        bool b => s.GetBool(key, !b),
        _ => throw new ArgumentException(like.GetType().Name),
    };

    /// <summary>
    /// Floats are compared by their bits, because -0f equals 0f otherwise: the bits are 0x80000000
    /// and 0, so a lost sign is noticed. IsType also makes sure that a float came back.
    /// </summary>
    private static void AssertSame(object expected, object actual)
    {
        if (expected is float f) Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(Assert.IsType<float>(actual)));
        else Assert.Equal(expected, actual);
    }
}
