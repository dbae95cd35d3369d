using System.Globalization;

namespace Motorix;

/// <summary>
/// The file handling both preference stores share: writes that never leave a half-written file,
/// damaged files moved aside rather than overwritten, and held files told apart from damaged ones.
/// </summary>
internal static class StoreFiles
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to a temp file, flushes it to disk, keeps the current file as the
    /// backup and renames the temp file over it. False (with a warning, the old file intact) on failure.
    /// </summary>
    public static bool WriteAtomically(string path, string tempPath, string backupPath, byte[] bytes,
        Func<string, FileStream> createTemp, Action? beforeRename, Action<string> warn, string what)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var fs = createTemp(tempPath))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            if (File.Exists(path)) File.Copy(path, backupPath, overwrite: true);
            File.Move(tempPath, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"{what} could not be saved to {path}: {e.Message}");
            try { File.Delete(tempPath); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Renames a damaged file to "name.corrupt-stamp" so nothing overwrites it; true when it is out of the way.</summary>
    public static bool SetAside(string path, Action<string> warn)
    {
        if (!File.Exists(path)) return true;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"Could not move {path} aside: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// True when the file exists but cannot be opened even after a few short retries: held by another
    /// program (a backup tool, a virus scan), so it is fine and must be neither moved aside nor written over.
    /// </summary>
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
