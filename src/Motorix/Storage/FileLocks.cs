namespace Motorix;

/// <summary>
/// Tells a file held by another program (a backup tool, a virus scan) from a damaged one: a held file
/// is fine and must be neither moved aside nor written over with older data.
/// </summary>
internal static class FileLocks
{
    /// <summary>True when the file exists but cannot be opened even after a few short retries.</summary>
    public static bool IsLocked(string path)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            try
            {
                using (File.OpenRead(path)) return false;
            }
            catch (FileNotFoundException) { return false; }
            catch (DirectoryNotFoundException) { return false; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Thread.Sleep(30);
            }
        }
        return true;
    }
}
