/*
 * Checks the layout and drawing of text: glyph choice, direction, weight, fitting, alignment and
 * outline. TextFixture owns the font catalog and the rasteriser, and xUnit hands one instance to
 * the tests of a class, which must not dispose it. Style builds the request, Layout returns lines
 * of positioned runs for checks on glyphs and order, and Rasterize returns an image for checks on
 * ink. A run's Clusters hold the index of the source character for each glyph, which ties screen
 * order back to the text.
 */
using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Text;

/// <summary>One shared rasteriser: faces and shapers are expensive to create.</summary>
public sealed class TextFixture : IDisposable
{
    public FontCatalog Fonts { get; } = new();
    public TextRasterizer Text { get; }

    /// <summary>
    /// Fonts is set by its initialiser before this body runs, so the rasteriser can be built on it.
    /// </summary>
    public TextFixture()
    {
        Text = new TextRasterizer(Fonts);
    }

    public void Dispose()
    {
        // The rasteriser uses the catalog, so it goes first.
        Text.Dispose();
        Fonts.Dispose();
    }
}

public class TextRasterizerTests : IClassFixture<TextFixture>
{
    private readonly TextRasterizer _text;

    public TextRasterizerTests(TextFixture fixture)
    {
        _text = fixture.Text;
    }

    /// <summary>
    /// The defaults give white text without an outline, centred in a 600×80 box, so a test names
    /// only what it is about.
    /// </summary>
    private static TextStyle Style(string text, float size = 32, int w = 600, int h = 80, TextAnchor anchor = TextAnchor.MiddleCenter,
        bool rich = false, Color? outline = null, float outlineWidth = 0) =>
        new(text, "Arial.ttf", size, false, rich, anchor, Color.White, outline ?? Color.Clear, outlineWidth, w, h);

    [Theory]
    [InlineData("Язык: Русский")]
    [InlineData("ارجوك انتظر")]
    [InlineData("भाषा हिंदी")]
    [InlineData("请耐心等待")]
    [InlineData("언어 한국어")]
    [InlineData("Γλώσσα: Ελληνικά")]
    public void Every_script_is_drawn_with_real_glyphs(string text)
    {
        var layout = _text.Layout(Style(text));
        // A line can hold several runs, so glyphs are gathered across them before the check.
        var glyphs = layout.Lines.SelectMany(l => l.Runs).SelectMany(r => r.Glyphs).ToList();

        Assert.NotEmpty(glyphs);
        Assert.DoesNotContain((ushort)0, glyphs); // glyph 0 is the "missing" box
        var raster = _text.Rasterize(Style(text));
        Assert.True(raster.Image.CountOpaque(128) > 100, "no ink was drawn");
    }

    [Fact]
    public void Arabic_is_joined_and_laid_out_right_to_left()
    {
        const string text = "ارجوك انتظر";
        var line = Assert.Single(_text.Layout(Style(text)).Lines);
        var runs = line.Runs.Where(r => r.Glyphs.Length > 0).ToList();
        Assert.All(runs, r => Assert.True(r.IsRightToLeft));

        // Visually left to right, the source characters must go from the end of the text to its start.
        var clustersOnScreen = runs.OrderBy(r => r.X).SelectMany(r => r.Clusters).ToList();
        // The indices go from 0 to 10 in this text. Read from the left of the screen, they must
        // start near 10 and end near 0.
        Assert.True(clustersOnScreen.First() > clustersOnScreen.Last(), "the first word is not on the right");

        // Joined letters use contextual forms: the same letter shaped alone and inside a word differs.
        var alone = _text.Layout(Style("ج")).Lines[0].Runs.Single(r => r.Glyphs.Length > 0).Glyphs[0];
        // Zip pairs each glyph with its source index, so the first glyph made from this letter can
        // be picked out.
        var inWord = runs.SelectMany(r => r.Glyphs.Zip(r.Clusters)).First(g => text[g.Second] == 'ج').First;
        Assert.NotEqual(alone, inWord);
    }

    [Fact]
    public void A_number_inside_arabic_keeps_its_digits_left_to_right()
    {
        const string text = "عدد 123 رقم";
        var line = Assert.Single(_text.Layout(Style(text)).Lines);
        // Positions are relative to their run, so run X plus glyph X gives the place in the line.
        // The digits have indices 4 to 6; sorted by place they must read 1, 2, 3.
        var digits = line.Runs.SelectMany(r => r.Clusters.Select((c, i) => (c, x: r.X + r.Positions[i].X)))
            .Where(g => char.IsAsciiDigit(text[g.c])).OrderBy(g => g.x).Select(g => text[g.c]).ToArray();
        Assert.Equal("123", new string(digits));
        // And the first Arabic word sits right of the number.
        var firstWordX = line.Runs.Where(r => r.Start == 0).Single().X;
        var digitRunX = line.Runs.First(r => r.Clusters.Any(c => char.IsAsciiDigit(text[c]))).X;
        Assert.True(firstWordX > digitRunX);
    }

    [Fact]
    public void Bold_tags_make_heavier_glyphs_and_stay_invisible()
    {
        var plain = _text.Rasterize(Style("Hello world", rich: true)).Image.CountOpaque(128);
        var bold = _text.Rasterize(Style("<b>Hello world</b>", rich: true)).Image.CountOpaque(128);
        // Three characters of opening tag, five letters and four of closing tag make 12 glyphs.
        var tagsAsText = _text.Layout(Style("<b>Hello</b>", rich: false)).Lines[0].Runs.Sum(r => r.Glyphs.Length);

        Assert.True(bold > plain * 1.1, $"bold {bold} vs plain {plain}");
        Assert.Equal(12, tagsAsText); // without rich text the tags are shown as typed
    }

    [Fact]
    public void Text_too_large_for_its_box_shrinks_until_it_fits()
    {
        var style = Style("A rather long sentence for a small box", size: 60, w: 200, h: 60);
        var layout = _text.Layout(style);

        Assert.True(layout.FontSize < 60);
        // The extra half pixel allows for rounding in the measured size.
        Assert.True(layout.Height <= 60.5f && layout.Width <= 200.5f);
        Assert.True(layout.Lines.Count >= 2, "wrapping at spaces should come before shrinking further");
    }

    [Fact]
    public void Text_that_fits_keeps_its_size_without_best_fit_too()
    {
        Assert.Equal(24f, _text.Layout(Style("Short", size: 24)).FontSize);
        // With BestFit off, text that overflows its box must stay at 60 instead of shrinking as in
        // the test above.
        var overflow = Style("A rather long sentence", size: 60, w: 100, h: 40) with { BestFit = false };
        Assert.Equal(60f, _text.Layout(overflow).FontSize);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -1, -1)]
    [InlineData(TextAnchor.UpperCenter, 0, -1)]
    [InlineData(TextAnchor.MiddleRight, 1, 0)]
    [InlineData(TextAnchor.MiddleCenter, 0, 0)]
    [InlineData(TextAnchor.LowerLeft, -1, 1)]
    [InlineData(TextAnchor.LowerRight, 1, 1)]
    public void Nine_way_alignment_places_the_ink_in_the_box(TextAnchor anchor, int sx, int sy)
    {
        var raster = _text.Rasterize(Style("Hi", size: 30, w: 400, h: 200, anchor: anchor));
        var (cx, cy) = InkCentre(raster.Image);
        float midX = raster.Image.Width / 2f, midY = raster.Image.Height / 2f;

        Assert.Equal(sx, Side(cx - midX, 40));
        Assert.Equal(sy, Side(cy - midY, 30));
    }

    [Fact]
    public void An_outline_is_drawn_under_the_fill()
    {
        var raster = _text.Rasterize(Style("O", size: 60, w: 100, h: 100, outline: Color.Black, outlineWidth: 4));
        int white = 0, dark = 0;
        for (int y = 0; y < raster.Image.Height; y++)
            for (int x = 0; x < raster.Image.Width; x++)
            {
                var p = raster.Image.GetPixel(x, y);
                // Skips the background and the smoothed edges, whose mixed colours belong to
                // neither count.
                if (p.A < 250) continue;
                if (p.R > 240) white++;
                else if (p.R < 20) dark++;
            }
        Assert.True(white > 50, "the fill was covered");
        Assert.True(dark > 50, "no outline");
        Assert.True(raster.Margin >= 4, "the outline must not be cut at the box edge");
    }

    [Fact]
    public void Empty_text_or_box_gives_a_transparent_pixel_instead_of_failing()
    {
        Assert.Equal(0, _text.Rasterize(Style("")).Image.CountOpaque());
        Assert.Equal(0, _text.Rasterize(Style("x", w: 0)).Image.CountOpaque());
    }

    /// <summary>
    /// Turns an offset from the centre into -1, 0 or 1. With a dead zone of 40, -150 gives -1 and 5
    /// gives 0, so small shifts from glyph shape or baseline do not matter.
    /// </summary>
    private static int Side(float delta, float deadZone) => delta < -deadZone ? -1 : delta > deadZone ? 1 : 0;

    /// <summary>
    /// Averages the positions of pixels with an alpha of at least 128. It needs one such pixel,
    /// since dividing by an n of 0 gives NaN.
    /// </summary>
    private static (float X, float Y) InkCentre(RgbaImage image)
    {
        double sx = 0, sy = 0, n = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var a = image.GetPixel(x, y).A;
                if (a < 128) continue;
                sx += x; sy += y; n++;
            }
        return ((float)(sx / n), (float)(sy / n));
    }
}
