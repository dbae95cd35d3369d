namespace Motorix.Tests.Storage;

/// <summary>A temporary data folder for one test, with the warnings its stores report.</summary>
public sealed class SecureStoreFolder : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "motorix-secure-" + Guid.NewGuid().ToString("N"));

    public SecureStoreFolder() => Directory.CreateDirectory(_root);

    /// <summary>The data folder; it does not exist until something is saved.</summary>
    public string Folder => Path.Combine(_root, "data");

    public List<string> Warnings { get; } = new();

    public string StorePath => Path.Combine(Folder, SecurePreferenceStore.DefaultFileName);

    public string KeyPath => Path.Combine(Folder, SecurePreferenceStore.DefaultKeyFileName);

    /// <summary>A new store instance on the folder, as after a restart.</summary>
    public SecurePreferenceStore Open() => new(StorePath, warn: Warnings.Add);

    public string[] CorruptFiles() => Directory.Exists(Folder) ? Directory.GetFiles(Folder, "*.corrupt-*") : [];

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
