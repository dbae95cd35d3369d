/*
 * Checks that a preference store which reads while its file is held exclusively does not later
 * write the older backup over it.
 */
namespace Motorix.Tests.Storage;

public sealed class LockedPrefsFileTests
{
    [Fact]
    public void A_file_briefly_locked_by_another_process_is_not_replaced_by_the_older_backup()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rvp" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "prefs.json");
        var first = new FilePreferenceStore(path, _ => { });
        first.SetInt("level", 1); first.Save();
        first.SetInt("level", 7); first.Save();   // prefs.json: 7, prefs.json.bak: 1

        var warnings = new List<string>();
        var second = new FilePreferenceStore(path, warnings.Add);
        int seen;
        using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None)) // e.g. a backup tool or antivirus scan
            seen = second.GetInt("level");
        // The lock is gone by now. Had the read fallen back to the backup, this save would put 1
        // where 7 stood. The value in seen is only reported, not asserted.
        second.Save();
        var third = new FilePreferenceStore(path, _ => { });
        Assert.True(third.GetInt("level") == 7, $"read {seen}, after save {third.GetInt("level")}; {string.Join(" | ", warnings)}");
    }
}
