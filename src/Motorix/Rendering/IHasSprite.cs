namespace Motorix;

/// <summary>Anything that shows a swappable sprite (sprite renderers, UI images); animators set it.</summary>
public interface IHasSprite
{
    /// <summary>The picture shown, or null for none.</summary>
    Sprite? Sprite { get; set; }
}
