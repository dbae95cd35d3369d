namespace Motorix;

/// <summary>
/// Loads <see cref="AnimatorController"/>s from YAML content files ("animators/balloon" →
/// content/animators/balloon.yaml); see <see cref="AnimatorControllerReader"/> for the format.
/// </summary>
public sealed class AnimatorControllerLoader : IResourceLoader
{
    private static readonly string[] Extensions = [".yaml", ".yml"];
    private readonly EngineLog _log;

    public AnimatorControllerLoader(EngineLog log) => _log = log;

    public Type ResourceType => typeof(AnimatorController);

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
            _log.Warning($"Animator controller '{path}' not found (looked for .yaml under {store.ContentRoot}).");
            return null;
        }
        return AnimatorControllerReader.Parse(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file), _log, store);
    }
}
