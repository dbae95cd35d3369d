namespace Motorix;

/// <summary>Anything drawn with a tint colour (sprite renderers, UI graphics); colour and alpha tweens target it.</summary>
public interface IHasColor
{
    /// <summary>The tint, alpha included.</summary>
    Color Color { get; set; }
}
