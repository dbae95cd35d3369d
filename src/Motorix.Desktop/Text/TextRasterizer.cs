/*
 * Turns a styled text block into an RGBA image, or only into a layout for measuring. Both public
 * entry points take the lock and meet in LayoutLocked, which parses bold tags, lays the text out
 * at one size and repeats at smaller sizes while best fit asks for it. A layout pass splits
 * paragraphs, breaks lines, cuts a line into runs of one face, weight and direction, and shapes
 * those runs with HarfBuzz. Alignment then fills in line positions, which drawing needs. Shapers
 * and probe fonts are kept per typeface between calls, and the typefaces come from the catalog.
 */
using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Motorix.Desktop;

/// <summary>A rasterised text block: the pixels cover the layout box grown by <see cref="Margin"/> on every side.</summary>
public sealed record TextRaster(RgbaImage Image, int Margin, float FontSizeUsed, int LineCount);

/// <summary>
/// Draws text blocks into straight-alpha pixels: shaped with HarfBuzz (joined Arabic, Devanagari
/// clusters), each run in a face that has its characters, right-to-left runs laid out right to left,
/// wrapped at spaces, aligned nine ways in its box and shrunk until it fits. An outline is a
/// stroke pass drawn under the fill. Calls are serialised: shapers and faces are shared.
/// </summary>
public sealed class TextRasterizer : IDisposable
{
    /// <summary>
    /// Floor for the requested size and for shrinking. Text that still overflows at this size is
    /// returned overflowing.
    /// </summary>
    private const float MinFontSize = 4f;

    private readonly FontCatalog _fonts;
    /// <summary>
    /// Keyed by typeface object, so reuse depends on the catalog handing back the same object for
    /// the same face. Touch only while holding _gate, since a plain Dictionary does not tolerate
    /// concurrent writes.
    /// </summary>
    private readonly Dictionary<SKTypeface, SKShaper> _shapers = new();
    private readonly Dictionary<SKTypeface, SKFont> _probes = new();
    private readonly object _gate = new();

    public TextRasterizer(FontCatalog fonts)
    {
        _fonts = fonts;
    }

    /// <summary>The font catalog in use.</summary>
    public FontCatalog Fonts => _fonts;

    /// <summary>Rasterises a text block; an empty box or text gives a one-pixel transparent image.</summary>
    public TextRaster Rasterize(in TextStyle style)
    {
        lock (_gate) return RasterizeLocked(style);
    }

    /// <summary>Lays out without drawing (tests and measuring): the lines at the size that fits.</summary>
    public TextBlockLayout Layout(in TextStyle style)
    {
        lock (_gate) return LayoutLocked(style);
    }

    /// <summary>
    /// Expects _gate to be held, as do the layout and shaping helpers it reaches, because they fill
    /// the shared dictionaries.
    /// </summary>
    private TextRaster RasterizeLocked(in TextStyle style)
    {
        // Room for the outline outside the box plus two pixels of slack: an outline of 1.5 gives 2
        // + 2 = 4, so the image is 8 pixels wider and taller than the box.
        int margin = (int)MathF.Ceiling(Math.Max(0f, style.OutlineWidth)) + 2;
        int w = Math.Clamp(style.BoxWidth, 0, 8192), h = Math.Clamp(style.BoxHeight, 0, 8192);
        // The negated comparison also catches a NaN font size, which "FontSize <= 0" would let
        // through.
        if (w <= 0 || h <= 0 || string.IsNullOrEmpty(style.Text) || !(style.FontSize > 0))
            return new TextRaster(new RgbaImage(1, 1, new byte[4]), 0, 0, 0);

        var layout = LayoutLocked(style);
        int tw = w + 2 * margin, th = h + 2 * margin;
        var info = new SKImageInfo(tw, th, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Layout coordinates start at the box corner, so shifting by the margin leaves
            // negative positions room for outlines and overhanging glyphs.
            canvas.Translate(margin, margin);
            if (style.OutlineColor.A > 0 && style.OutlineWidth > 0)
            {
                // A stroke is centred on the glyph edge, so twice the outline width is needed to
                // show the full width outside. The inner half is covered by the fill, which must
                // therefore be drawn second.
                using var stroke = new SKPaint
                {
                    IsAntialias = true,
                    Style = SKPaintStyle.Stroke,
                    StrokeWidth = style.OutlineWidth * 2f,
                    StrokeJoin = SKStrokeJoin.Round,
                    Color = ToSk(style.OutlineColor),
                };
                DrawLines(canvas, layout, stroke);
            }
            using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = ToSk(style.Color) };
            DrawLines(canvas, layout, fill);
            canvas.Flush();
        }
        // Skia blended in premultiplied alpha, while the returned image holds straight alpha. The
        // conversion edits this array in place, so it has to run after drawing has finished.
        var pixels = bitmap.Bytes;
        PixelOps.UnpremultiplyAndBleed(pixels, tw, th);
        return new TextRaster(new RgbaImage(tw, th, pixels), margin, layout.FontSize, layout.Lines.Count);
    }

    /// <summary>
    /// Needs an aligned layout. A glyph lands at line offset plus run offset plus its own offset,
    /// and both paint passes use the same sums, so outline and fill coincide.
    /// </summary>
    private static void DrawLines(SKCanvas canvas, TextBlockLayout layout, SKPaint paint)
    {
        foreach (var line in layout.Lines)
        {
            foreach (var run in line.Runs)
            {
                if (run.Glyphs.Length == 0) continue;
                using var font = MakeFont(run.Typeface, layout.FontSize, run.Embolden);
                var positions = new SKPoint[run.Positions.Length];
                for (int i = 0; i < positions.Length; i++)
                    positions[i] = new SKPoint(line.X + run.X + run.Positions[i].X, line.Baseline + run.Positions[i].Y);
                using var builder = new SKTextBlobBuilder();
                builder.AddPositionedRun(run.Glyphs, font, positions);
                using var blob = builder.Build();
                if (blob is not null) canvas.DrawText(blob, 0, 0, paint);
            }
        }
    }

    /// <summary>
    /// Tries sizes from large to small and redoes the whole layout for each, since a smaller size
    /// can also change the line breaks. Without best fit the first layout is returned even when it
    /// overflows.
    /// </summary>
    private TextBlockLayout LayoutLocked(in TextStyle style)
    {
        var spans = RichText.Parse(style.Text ?? "", style.RichText, style.Bold);
        float size = Math.Max(style.FontSize, MinFontSize);
        while (true)
        {
            var layout = LayoutAt(spans, style, size);
            // Half a pixel of tolerance keeps rounding in the measured widths from forcing a
            // needless shrink.
            bool fits = layout.Height <= style.BoxHeight + 0.5f && layout.Width <= style.BoxWidth + 0.5f;
            if (fits || !style.BestFit || size <= MinFontSize)
                return Align(layout, style);
            // Takes off 8% and rounds down to a half pixel: 20 becomes 18.4, then 18. Rounding
            // down makes the size strictly smaller until it reaches the minimum (4.5 gives 4), so
            // the loop ends.
            size = Math.Max(MinFontSize, MathF.Floor(size * 0.92f * 2f) / 2f);
        }
    }

    private TextBlockLayout LayoutAt(List<TextSpan> spans, in TextStyle style, float size)
    {
        // Line metrics come from the regular primary face even where bold or fallback glyphs
        // appear, so line spacing is uniform through the block.
        var primary = _fonts.Resolve(style.FontName, false);
        using var metricsFont = MakeFont(primary, size, false);
        var m = metricsFont.Metrics;
        // Skia reports ascent as a negative distance above the baseline; it is flipped here to be
        // added as a positive height.
        float ascent = -m.Ascent, descent = m.Descent;
        float lineHeight = ascent + descent + Math.Max(0f, m.Leading);

        // Flatten spans to one string with a weight per UTF-16 unit, then split paragraphs at new lines.
        var text = string.Concat(spans.Select(s => s.Text));
        var bold = new bool[text.Length];
        int at = 0;
        foreach (var s in spans)
        {
            for (int i = 0; i < s.Text.Length; i++) bold[at + i] = s.Bold;
            at += s.Text.Length;
        }

        var lines = new List<TextLine>();
        int start = 0;
        // Using <= lets empty text produce one empty line and a trailing new line produce a last
        // empty one: "a\n" gives two lines.
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            // Only the end is trimmed, so indices into the paragraph still match the weights taken
            // from the same start.
            var para = text[start..end].TrimEnd('\r');
            var paraBold = bold.AsSpan(start, para.Length).ToArray();
            BreakParagraph(para, paraBold, style, size, lines);
            if (nl < 0) break;
            start = nl + 1;
        }
        float width = 0;
        foreach (var l in lines) width = Math.Max(width, l.Width);
        return new TextBlockLayout(lines, size, ascent, lineHeight, width, lines.Count * lineHeight);
    }

    /// <summary>
    /// Greedy wrapping: the line grows word by word and the last candidate that fitted is kept. If
    /// "aa bb" fits and "aa bb cc" does not, the first line is "aa bb" and the next starts at "cc".
    /// Candidates are reshaped from the line start because joining and visual order depend on the
    /// whole line.
    /// </summary>
    private void BreakParagraph(string para, bool[] bold, in TextStyle style, float size, List<TextLine> lines)
    {
        // Decided once per paragraph, so a wrapped line that starts with a Latin word keeps the
        // paragraph's direction.
        bool rtl = Bidi.IsRightToLeftParagraph(para);
        if (!style.Wrap || para.Length == 0)
        {
            lines.Add(ShapeLine(para, bold, style, size, rtl));
            return;
        }
        int lineStart = 0;
        while (lineStart < para.Length)
        {
            int lastGood = -1;
            TextLine? lastLine = null;
            int pos = lineStart;
            while (true)
            {
                int next = para.IndexOf(' ', pos);
                int candidateEnd = next < 0 ? para.Length : next;
                var candidate = para[lineStart..candidateEnd];
                var shaped = ShapeLine(candidate, bold.AsSpan(lineStart, candidate.Length).ToArray(), style, size, rtl);
                // The first candidate is accepted at any width, so a word wider than the box gets
                // its own overflowing line rather than being split.
                if (shaped.Width > style.BoxWidth && lastLine is not null) break;
                lastGood = candidateEnd;
                lastLine = shaped;
                if (next < 0 || shaped.Width > style.BoxWidth) break;
                pos = next + 1;
            }
            lines.Add(lastLine!);
            // Spaces at the break are dropped. This also guarantees progress when the kept
            // candidate was empty because of a leading space.
            lineStart = lastGood;
            while (lineStart < para.Length && para[lineStart] == ' ') lineStart++;
        }
    }

    private TextLine ShapeLine(string text, bool[] bold, in TextStyle style, float size, bool rtl)
    {
        var runs = new List<ShapedRun>();
        if (text.Length == 0) return new TextLine(runs, 0);
        var levels = Bidi.Levels(text, rtl);
        var items = Itemize(text, bold, levels, style.FontName);
        // Items are in reading order; shaping them in visual order lets x simply add up the
        // advances from left to right.
        var order = Bidi.VisualOrder(items.Select(i => i.Level).ToArray());
        float x = 0;
        foreach (var index in order)
        {
            var item = items[index];
            var run = Shape(text, item, size, x);
            runs.Add(run);
            x += run.Advance;
        }
        return new TextLine(runs, x);
    }

    /// <summary>
    /// Cuts the line wherever face, level or weight changes, stepping over surrogate pairs as one
    /// character.
    /// </summary>
    private List<RunItem> Itemize(string text, bool[] bold, byte[] levels, string? fontName)
    {
        var items = new List<RunItem>();
        int i = 0;
        SKTypeface? prevFace = null;
        while (i < text.Length)
        {
            int cp = CharExtensions.ConvertToUtf32OrSelf(text, i);
            int len = cp > 0xFFFF ? 2 : 1;
            bool b = bold[i];
            var primary = _fonts.Resolve(fontName, b);
            SKTypeface face;
            bool neutral = Bidi.Direction(cp) == 0;
            // Spaces, punctuation and non-spacing marks stay in the preceding face if it has them.
            // Otherwise a space between two Arabic words in a fallback face would return to the
            // primary face and split the run.
            if (neutral && prevFace is not null && Has(prevFace, cp)) face = prevFace;
            else if (Has(primary, cp) || char.IsControl((char)cp)) face = primary;
            else face = _fonts.Fallback(cp, b) ?? primary;
            prevFace = face;
            if (items.Count > 0 && items[^1].Face == face && items[^1].Level == levels[i] && items[^1].Bold == b)
                items[^1] = items[^1] with { End = i + len };
            else
                items.Add(new RunItem(i, i + len, levels[i], face, b));
            i += len;
        }
        return items;
    }

    private ShapedRun Shape(string text, RunItem item, float size, float x)
    {
        // Bold is synthesised only when the face found is lighter than semi-bold: weight 400 is
        // emboldened, 700 is not.
        bool embolden = item.Bold && item.Face.FontStyle.Weight < (int)SKFontStyleWeight.SemiBold;
        using var font = MakeFont(item.Face, size, embolden);
        using var buffer = new HarfBuzzSharp.Buffer();
        // The whole line is passed with a range, so clusters index into the line's text rather
        // than into the run.
        buffer.AddUtf16(text, item.Start, item.End - item.Start);
        buffer.GuessSegmentProperties();
        // Set after guessing so the bidi level has the last word; a number in a right-to-left
        // paragraph has level 2 and is shaped left to right.
        buffer.Direction = (item.Level & 1) == 1 ? Direction.RightToLeft : Direction.LeftToRight;
        var shaper = ShaperFor(item.Face);
        // Shaped from origin zero, which keeps positions relative to the run; its place in the
        // line is stored separately as x.
        var result = shaper.Shape(buffer, 0, 0, font);
        var glyphs = new ushort[result.Codepoints.Length];
        for (int g = 0; g < glyphs.Length; g++) glyphs[g] = (ushort)result.Codepoints[g];
        var positions = new System.Numerics.Vector2[result.Points.Length];
        for (int g = 0; g < positions.Length; g++) positions[g] = new System.Numerics.Vector2(result.Points[g].X, result.Points[g].Y);
        var clusters = new int[result.Clusters.Length];
        for (int g = 0; g < clusters.Length; g++) clusters[g] = (int)result.Clusters[g];
        return new ShapedRun(item.Face, embolden, glyphs, positions, clusters, x, result.Width, item.Start, item.End, item.Level);
    }

    private bool Has(SKTypeface face, int codepoint)
    {
        if (!_probes.TryGetValue(face, out var probe))
        {
            // The size is irrelevant here, as the font is only asked whether a glyph exists.
            probe = new SKFont(face, 12f);
            _probes[face] = probe;
        }
        return probe.ContainsGlyph(codepoint);
    }

    private SKShaper ShaperFor(SKTypeface face)
    {
        if (!_shapers.TryGetValue(face, out var shaper))
        {
            shaper = new SKShaper(face);
            _shapers[face] = shaper;
        }
        return shaper;
    }

    /// <summary>
    /// Writes positions into the existing lines and returns the same layout. With a box height of
    /// 100, two lines of height 20 and ascent 15, middle alignment gives top 30 and baselines 45
    /// and 65. A block taller than the box gets a negative top when centred, spilling equally above
    /// and below.
    /// </summary>
    private static TextBlockLayout Align(TextBlockLayout layout, in TextStyle style)
    {
        float top = style.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => 0f,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => (style.BoxHeight - layout.Height) / 2f,
            _ => style.BoxHeight - layout.Height,
        };
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            float x = style.Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0f,
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (style.BoxWidth - line.Width) / 2f,
                _ => style.BoxWidth - line.Width,
            };
            line.X = x;
            line.Baseline = top + i * layout.LineHeight + layout.Ascent;
        }
        return layout;
    }

    private static SKFont MakeFont(SKTypeface face, float size, bool embolden) => new(face, size)
    {
        Edging = SKFontEdging.Antialias,
        Subpixel = true,
        Hinting = SKFontHinting.Slight,
        Embolden = embolden,
    };

    private static SKColor ToSk(Color c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));

    /// <summary>
    /// Clamping first keeps out-of-range channels from wrapping in the byte cast: 1.2 becomes 255.
    /// </summary>
    private static byte To8(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void Dispose()
    {
        // Releases only the shapers and probes made here; the catalog and its typefaces are left
        // to their owner.
        lock (_gate)
        {
            foreach (var s in _shapers.Values) s.Dispose();
            foreach (var f in _probes.Values) f.Dispose();
            _shapers.Clear();
            _probes.Clear();
        }
    }

    /// <summary>
    /// A stretch of the line's text, End exclusive, in UTF-16 units.
    /// </summary>
    private readonly record struct RunItem(int Start, int End, byte Level, SKTypeface Face, bool Bold);
}
