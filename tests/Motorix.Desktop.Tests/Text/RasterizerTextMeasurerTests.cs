/*
 * Checks that text measured through the rasteriser has plausible sizes: wider for more text, about
 * double at double the font size, taller when wrapped. The last argument of Measure is the wrap
 * width, and calls with 0 give the unwrapped size to compare with.
 */
namespace Motorix.Desktop.Tests.Text;

public sealed class RasterizerTextMeasurerTests : IDisposable
{
    private readonly FontCatalog _fonts = new();
    private readonly TextRasterizer _text;
    private readonly RasterizerTextMeasurer _measurer;

    public RasterizerTextMeasurerTests()
    {
        _text = new TextRasterizer(_fonts);
        _measurer = new RasterizerTextMeasurer(_text);
    }

    public void Dispose()
    {
        _text.Dispose();
        _fonts.Dispose();
    }

    [Fact]
    public void Real_metrics_grow_with_the_text_and_the_size()
    {
        var shortText = _measurer.Measure("Hi", "Arial.ttf", 20, 0);
        var longText = _measurer.Measure("Hello there", "Arial.ttf", 20, 0);
        var bigger = _measurer.Measure("Hello there", "Arial.ttf", 40, 0);
        Assert.True(shortText.X > 0 && longText.X > shortText.X);
        // Going from size 20 to 40 should double the width; the range allows 10% either way, as
        // glyph widths need not scale exactly.
        Assert.InRange(bigger.X / longText.X, 1.8f, 2.2f);
    }

    [Fact]
    public void A_narrow_box_wraps_onto_more_lines()
    {
        var one = _measurer.Measure("Well done little one", "Arial.ttf", 20, 0);
        var wrapped = _measurer.Measure("Well done little one", "Arial.ttf", 20, one.X / 2f);
        Assert.True(wrapped.Y > one.Y * 1.5f);
        Assert.True(wrapped.X <= one.X / 2f + 1f);
    }

    [Fact]
    public void Empty_text_measures_nothing() => Assert.Equal(System.Numerics.Vector2.Zero, _measurer.Measure("", null, 20, 100));
}
