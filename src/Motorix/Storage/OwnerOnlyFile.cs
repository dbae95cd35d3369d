namespace Motorix;

/// <summary>Files only the current user may read: the installation key and the secure preferences.</summary>
internal static class OwnerOnlyFile
{
    /// <summary>
    /// A new, empty file at <paramref name="path"/> (a leftover is removed first, since an existing file keeps
    /// its old permissions). On Unix it is created as 0600, so the content is never readable by others.
    /// </summary>
    internal static FileStream Create(string path)
    {
        File.Delete(path);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var stream = new FileStream(path, options);
        // The process umask can only remove bits, but a file system may ignore the create mode: say it again.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return stream;
    }
}
