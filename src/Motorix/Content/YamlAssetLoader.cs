namespace Motorix;

/// <summary>
/// Loads one kind of asset from a YAML content file ("animators/balloon" → content/animators/balloon.yaml):
/// finds the file, reads it and hands the text to the kind's reader, which reports what is wrong with it.
/// A missing file is a warning and no asset.
/// </summary>
public abstract class YamlAssetLoader<T> : IResourceLoader where T : class
{
    private static readonly string[] Extensions = [".yaml", ".yml"];
    private readonly string _kind;

    /// <param name="log">Where a missing file is reported.</param>
    /// <param name="kind">The asset kind as a reader of the log would name it ("Skeleton").</param>
    protected YamlAssetLoader(EngineLog log, string kind)
    {
        Log = log;
        _kind = kind;
    }

    /// <summary>The engine log.</summary>
    protected EngineLog Log { get; }

    public Type ResourceType => typeof(T);

    public bool Handles(string filePath)
    {
        var ext = Path.GetExtension(filePath);
        return ext.Equals(".yaml", StringComparison.OrdinalIgnoreCase) || ext.Equals(".yml", StringComparison.OrdinalIgnoreCase);
    }

    public object? Load(ResourceStore store, string path)
    {
        var file = store.FindFile(path, Extensions);
        if (file is null)
        {
            Log.Warning($"{_kind} '{path}' not found (looked for .yaml under {store.ContentRoot}).");
            return null;
        }
        return Parse(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file), store);
    }

    /// <summary>The asset read from <paramref name="yaml"/>; null when the file cannot be used (the reason logged).</summary>
    protected abstract T? Parse(string yaml, string name, ResourceStore store);
}
