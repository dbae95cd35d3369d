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
        if (Directory.Exists(path))
        {
            warn($"{what} could not be saved: {path} is a folder, not a file. Move the folder away to keep {what.ToLowerInvariant()}.");
            return false;
        }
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

    /// <summary>Deletes a store's backup (after an erase: it holds the old values); a failure is warned about.</summary>
    public static void DeleteBackup(string backupPath, Action<string> warn, string what)
    {
        try
        {
            if (File.Exists(backupPath)) File.Delete(backupPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"{what} backup {backupPath} could not be deleted: {e.Message}");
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
    /// A temp file name of its own for one save: two copies of the game saving at once must never
    /// write, rename or delete each other's temp file.
    /// </summary>
    public static string UniqueTempPath(string path) =>
        $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Guid.NewGuid():N}.tmp";

    /// <summary>
    /// Deletes temp files that copies of the game left behind when they were killed mid-save (their
    /// process is gone); the temp files of a copy still running are left alone.
    /// </summary>
    public static void RemoveDeadTempFiles(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (dir is null || !Directory.Exists(dir)) return;
        var prefix = Path.GetFileName(path) + ".";
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                var middle = Path.GetFileName(file)[prefix.Length..^4];
                var dash = middle.IndexOf('-', StringComparison.Ordinal);
                if (dash <= 0 || !int.TryParse(middle.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
                if (pid == Environment.ProcessId || IsRunning(pid)) continue;
                try { File.Delete(file); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>
    /// Refuses a key the file cannot hold as it is: text with a lone surrogate is written as U+FFFD, so
    /// two different keys would come back as one.
    /// </summary>
    /// <exception cref="ArgumentException">The key is not well-formed Unicode text.</exception>
    public static void RequireWellFormedKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c))
                throw new ArgumentException($"Preference key '{key.Replace(c, '\uFFFD')}' has a lone surrogate at position {i}; keys must be well-formed Unicode text.", nameof(key));
        }
    }

    /// <summary>
    /// True when the file exists but cannot be opened even after a few short retries: held by another
    /// program (a backup tool, a virus scan), so it is fine and must be neither moved aside nor written over.
    /// A folder in its place or a file this user may not read is not "held": see <see cref="Unusable"/>.
    /// </summary>
    public static bool IsLocked(string path)
    {
        if (Unusable(path) is not null) return false;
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

    /// <summary>
    /// What makes <paramref name="path"/> unusable as a store file for a reason no retry mends (a folder
    /// in its place, no permission to read it), in words for the log; null when it is a usable file or absent.
    /// </summary>
    public static string? Unusable(string path)
    {
        if (Directory.Exists(path)) return "it is a folder, not a file";
        try
        {
            using (File.OpenRead(path)) return null;
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (UnauthorizedAccessException) { return "this user is not allowed to read it (check its owner and permissions)"; }
        catch (IOException) { return null; }
    }
}
