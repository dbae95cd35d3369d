namespace Motorix.Desktop;

/// <summary>
/// Everything that decides how a text block looks, in screen pixels; also the cache key of its
/// texture. Colours are baked into the pixels except the overall alpha, which the painter applies
/// as a tint so fading text does not re-rasterise.
/// </summary>
public readonly record struct TextStyle(
    string Text,
    string? FontName,
    float FontSize,
    bool Bold,
    bool RichText,
    TextAnchor Alignment,
    Color Color,
    Color OutlineColor,
    float OutlineWidth,
    int BoxWidth,
    int BoxHeight,
    bool BestFit = true,
    bool Wrap = true)
{
    /// <summary>The style as a cache key: sizes snapped to half pixels so sub-pixel jitter does not miss the cache.</summary>
    public TextStyle Normalized() => this with
    {
        FontSize = MathF.Round(FontSize * 2f) / 2f,
        OutlineWidth = OutlineColor.A <= 0f ? 0f : MathF.Round(OutlineWidth * 2f) / 2f,
        OutlineColor = OutlineColor.A <= 0f ? Color.Clear : OutlineColor,
        Color = Color.WithAlpha(1f),
    };
}
