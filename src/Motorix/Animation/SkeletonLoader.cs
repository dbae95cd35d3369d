namespace Motorix;

/// <summary>
/// Loads <see cref="SkeletonData"/> from YAML content files ("skeletons/kitten" →
/// content/skeletons/kitten.yaml); see <see cref="SkeletonReader"/> for the format.
/// </summary>
public sealed class SkeletonLoader(EngineLog log) : YamlAssetLoader<SkeletonData>(log, "Skeleton")
{
    protected override SkeletonData? Parse(string yaml, string name, ResourceStore store) =>
        SkeletonReader.Parse(yaml, name, Log, store);
}
