namespace Motorix;

/// <summary>Built-in resources by content path, extension omitted (filled in by the resources module).</summary>
public sealed class ResourceStore
{
    internal ResourceStore(Engine engine, string contentRoot)
    {
        _ = engine;
        ContentRoot = contentRoot;
    }

    /// <summary>The folder that holds the game's content files.</summary>
    public string ContentRoot { get; }

    /// <summary>Loads a typed resource; null when missing (never an error).</summary>
    public T? Load<T>(string path) where T : class { _ = path; return null; }
}
