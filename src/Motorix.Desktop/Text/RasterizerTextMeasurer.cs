using System.Numerics;
using Motorix.UI;

namespace Motorix.Desktop;

/// <summary>
/// Real glyph metrics for the UI's best fit: the same shaping and fallback fonts the texts are
/// painted with, so the size a text picks is the size that fits on screen. Results are cached,
/// since layout asks again every frame.
/// </summary>
public sealed class RasterizerTextMeasurer : ITextMeasurer
{
    private const int CacheLimit = 4096;
    private readonly TextRasterizer _rasterizer;
    private readonly Dictionary<(string Text, string? Font, float Size, float Width), Vector2> _cache = new();

    public RasterizerTextMeasurer(TextRasterizer rasterizer) => _rasterizer = rasterizer;

    /// <inheritdoc />
    public Vector2 Measure(string text, string? fontName, float fontSize, float maxWidth)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0)) return Vector2.Zero;
        var key = (text, fontName, MathF.Round(fontSize * 2f) / 2f, MathF.Round(maxWidth));
        if (_cache.TryGetValue(key, out var size)) return size;
        int box = maxWidth > 0 ? (int)MathF.Ceiling(maxWidth) : 8192;
        var style = new TextStyle(text, fontName, key.Item3, false, true, TextAnchor.UpperLeft, Color.White, Color.Clear, 0f,
            box, 8192, BestFit: false, Wrap: maxWidth > 0);
        var layout = _rasterizer.Layout(style);
        size = new Vector2(layout.Width, layout.Height);
        if (_cache.Count >= CacheLimit) _cache.Clear();
        _cache[key] = size;
        return size;
    }
}
