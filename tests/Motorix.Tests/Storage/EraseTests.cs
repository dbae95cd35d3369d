/*
 * Saves values twice so that the backup holds them as well as the store file, erases, and then
 * opens new stores on the same folder to see what a restart would find. One test covers the plain
 * preference file and the files beside it, the other the secure store and its key. Both take their
 * folder and warning list from SecureStoreFolder.
 */
namespace Motorix.Tests.Storage;

/// <summary>Erasing a store leaves nothing of its values on disk, backups included, and nothing else touched.</summary>
public sealed class EraseTests : IDisposable
{
    private readonly SecureStoreFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => Path.Combine(_folder.Folder, FilePreferenceStore.DefaultFileName);

    /// <summary>
    /// Call this only after a save, since the folder does not exist until then. The returned write
    /// times let the test notice a neighbour that was rewritten.
    /// </summary>
    private Dictionary<string, DateTime> Neighbours(params string[] names)
    {
        var written = new Dictionary<string, DateTime>();
        foreach (var name in names)
        {
            var path = Path.Combine(_folder.Folder, name);
            File.WriteAllText(path, "kept " + name);
            written[path] = File.GetLastWriteTimeUtc(path);
        }
        return written;
    }

    [Fact]
    public void Erased_preferences_stay_gone_even_when_their_file_goes_missing_later()
    {
        var store = new FilePreferenceStore(PrefsPath, _folder.Warnings.Add);
        store.SetInt("IsPrivacyAgree", 1);
        store.Save();
        store.SetInt("LaunchCount", 3);
        store.Save(); // the backup now holds the consent too
        var others = Neighbours("log.txt", "log.1.txt");

        ((IPreferenceStore)store).Erase();

        Assert.False(File.Exists(PrefsPath + ".bak"));
        Assert.False(new FilePreferenceStore(PrefsPath, _folder.Warnings.Add).HasKey("IsPrivacyAgree"));
        File.Delete(PrefsPath); // a missing file is restored from the backup: there must be none
        Assert.False(new FilePreferenceStore(PrefsPath, _folder.Warnings.Add).HasKey("LaunchCount"));
        foreach (var (path, time) in others) Assert.Equal(time, File.GetLastWriteTimeUtc(path));
        // A warning about the missing file is allowed, since the test deleted it itself; no other
        // is.
        Assert.DoesNotContain(_folder.Warnings, w => !w.Contains("missing", StringComparison.Ordinal));
    }

    [Fact]
    public void Erased_secure_preferences_keep_the_installation_key_and_read_as_absent_after_a_restart()
    {
        var store = _folder.Open();
        store.SetInt("SessionCount", 12);
        store.SetBool("Rated", true);
        store.Save();
        store.SetInt("SessionCount", 13);
        store.Save();
        var key = File.ReadAllBytes(_folder.KeyPath);

        ((ISecurePreferenceStore)store).Erase();

        Assert.False(File.Exists(_folder.StorePath + ".bak"));
        Assert.Equal(key, File.ReadAllBytes(_folder.KeyPath));
        var reopened = _folder.Open();
        Assert.False(reopened.HasKey("SessionCount"));
        Assert.False(reopened.HasKey("Rated"));
        // Reopening after the erase must not look like damage: no file set aside as corrupt, and
        // no warning.
        Assert.Empty(_folder.CorruptFiles());
        Assert.Empty(_folder.Warnings);
    }
}
