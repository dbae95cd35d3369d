namespace Motorix;

/// <summary>
/// One copy of the game per data folder: the first copy holds an exclusive lock on a file there for
/// as long as it runs (the system drops it when the process ends, however it ends), and a second copy
/// learns that it is not alone before it opens the stores, so two copies never write over each
/// other's progress.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = "running.lock";

    private readonly FileStream _file;

    private InstanceLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="dataFolder"/>; null when another copy holds it. A folder that
    /// cannot hold a lock file at all (read-only, no space) gives a lock of nobody: the stores will say
    /// what is wrong when they save.
    /// </summary>
    public static InstanceLock? TryAcquire(string dataFolder, out bool heldByAnother)
    {
        heldByAnother = false;
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new InstanceLock(file);
        }
        catch (IOException) when (File.Exists(path))
        {
            heldByAnother = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Lets the next copy run.</summary>
    public void Dispose() => _file.Dispose();
}
