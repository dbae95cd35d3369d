namespace Motorix;

/// <summary>
/// Loads <see cref="SkeletonData"/> from YAML content files ("skeletons/kitten" →
/// content/skeletons/kitten.yaml); see <see cref="SkeletonReader"/> for the format.
/// </summary>
public sealed class SkeletonLoader : IResourceLoader
{
    private static readonly string[] Extensions = [".yaml", ".yml"];
    private readonly EngineLog _log;

    public SkeletonLoader(EngineLog log) => _log = log;

    public Type ResourceType => typeof(SkeletonData);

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
            _log.Warning($"Skeleton '{path}' not found (looked for .yaml under {store.ContentRoot}).");
            return null;
        }
        return SkeletonReader.Parse(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file), _log, store);
    }
}
