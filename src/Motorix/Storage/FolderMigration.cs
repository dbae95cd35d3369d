namespace Motorix;

/// <summary>
/// Moves a product's files from a place it no longer uses to the one it uses now, once and without
/// loss: each file is copied beside its new name, renamed into place and only then removed from the
/// old place, so an interruption at any point leaves a whole copy somewhere. A file whose new name is
/// already taken stays where it is (the newer one is never overwritten), and anything that cannot be
/// moved is left in place and reported. Run again, it finds nothing left to do.
/// </summary>
public static class FolderMigration
{
    private const string PartialSuffix = ".moving";

    /// <summary>
    /// Moves the files of <paramref name="from"/> (with <paramref name="recursive"/>, its sub-folders'
    /// too, keeping their relative paths) whose name <paramref name="include"/> accepts into
    /// <paramref name="to"/>. Symbolic links are never followed nor moved. With
    /// <paramref name="privateOnly"/> a folder that other users may write into (or a linked one) is left
    /// alone: its files could have been put there by someone else. Folders it empties are removed when
    /// <paramref name="removeEmptied"/>. Returns what it did, as log lines.
    /// </summary>
    public static MigrationReport Move(string from, string to, Func<string, bool> include,
        bool recursive = false, bool privateOnly = false, bool removeEmptied = false)
    {
        var report = new MigrationReport();
        if (Path.GetFullPath(from) == Path.GetFullPath(to)) return report;
        DirectoryInfo source;
        try
        {
            source = new DirectoryInfo(from);
            if (!source.Exists) return report;
            if (privateOnly && !IsPrivate(source))
            {
                report.Notes.Add($"Left {from} alone: other users can write into it, so its files are not taken over.");
                return report;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Notes.Add($"Could not look into {from}: {e.Message}");
            return report;
        }
        MoveFolder(source, to, include, recursive, privateOnly, removeEmptied, report);
        if (report.Moved > 0) report.Notes.Insert(0, $"Moved {report.Moved} file{(report.Moved == 1 ? "" : "s")} from {from} to {to}.");
        return report;
    }

    private static void MoveFolder(DirectoryInfo source, string to, Func<string, bool> include, bool recursive,
        bool privateOnly, bool removeEmptied, MigrationReport report)
    {
        FileSystemInfo[] entries;
        try { entries = source.GetFileSystemInfos(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Notes.Add($"Could not list {source.FullName}: {e.Message}");
            return;
        }
        foreach (var entry in entries)
        {
            if (entry.LinkTarget is not null) continue;
            if (entry is DirectoryInfo folder)
            {
                if (!recursive) continue;
                if (privateOnly && !IsPrivate(folder))
                {
                    report.Notes.Add($"Left {folder.FullName} alone: other users can write into it.");
                    continue;
                }
                MoveFolder(folder, Path.Combine(to, folder.Name), include, recursive, privateOnly, removeEmptied, report);
            }
            else if (entry is FileInfo file && include(file.Name) && !file.Name.EndsWith(PartialSuffix, StringComparison.Ordinal))
            {
                MoveFile(file, Path.Combine(to, file.Name), report);
            }
        }
        if (!removeEmptied) return;
        try
        {
            if (!source.EnumerateFileSystemInfos().Any()) source.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // a folder left behind holds nothing
    }

    private static void MoveFile(FileInfo file, string target, MigrationReport report)
    {
        if (File.Exists(target) || Directory.Exists(target))
        {
            report.Notes.Add($"Left {file.FullName} in place: {target} already exists.");
            return;
        }
        var partial = target + PartialSuffix;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file.FullName, partial, overwrite: true);
            File.Move(partial, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(partial);
            report.Notes.Add($"Could not move {file.FullName} to {target}: {e.Message}");
            return;
        }
        try { file.Delete(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old copy cannot go (someone else's folder): the new one is withdrawn, so no file
            // ends up in two places with two futures.
            TryDelete(target);
            report.Notes.Add($"Could not move {file.FullName}: it cannot be removed from there ({e.Message}).");
            return;
        }
        report.Moved++;
    }

    /// <summary>True when only its owner may change what a folder holds (no group or world write, not a link).</summary>
    private static bool IsPrivate(DirectoryInfo folder)
    {
        if (folder.LinkTarget is not null) return false;
        if (OperatingSystem.IsWindows()) return true;
        return (folder.UnixFileMode & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) == 0;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>What a <see cref="FolderMigration.Move"/> did: files moved and lines for the log.</summary>
public sealed class MigrationReport
{
    /// <summary>Files now in their new place.</summary>
    public int Moved { get; internal set; }

    /// <summary>What the log should say (moves, files left in place and why); empty when there was nothing to do.</summary>
    public List<string> Notes { get; } = new();
}
