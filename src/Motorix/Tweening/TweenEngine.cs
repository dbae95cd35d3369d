namespace Motorix.Tweening;

/// <summary>Runs every live tween (filled in by the tween module).</summary>
public sealed class TweenEngine
{
    internal TweenEngine(Engine engine) { _ = engine; }

    /// <summary>Advances tweens of one phase (normal or late).</summary>
    internal void Update(bool late) { _ = late; }
}
