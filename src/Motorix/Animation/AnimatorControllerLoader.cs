namespace Motorix;

/// <summary>
/// Loads <see cref="AnimatorController"/>s from YAML content files ("animators/balloon" →
/// content/animators/balloon.yaml); see <see cref="AnimatorControllerReader"/> for the format.
/// </summary>
public sealed class AnimatorControllerLoader(EngineLog log) : YamlAssetLoader<AnimatorController>(log, "Animator controller")
{
    protected override AnimatorController? Parse(string yaml, string name, ResourceStore store) =>
        AnimatorControllerReader.Parse(yaml, name, Log, store);
}
