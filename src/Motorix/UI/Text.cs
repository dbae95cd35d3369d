using System.Numerics;

namespace Motorix.UI;

/// <summary>
/// A block of text laid out in the rect. Glyphs, wrapping and rich-text tags (<c>&lt;b&gt;</c>) are
/// the backend's; best fit is decided here (through <see cref="UiSystem.TextMeasurer"/>) so the
/// backend gets one plain size and headless runs see the same size the screen shows.
/// </summary>
public sealed class Text : Graphic
{
    private float _fitSize = -1f;
    private string? _fitText;
    private string? _fitFont;
    private Vector2 _fitBox;
    private float _fitMin = -1f, _fitMax = -1f;

    /// <summary>The text (null shows nothing).</summary>
    public string? Content = string.Empty;

    /// <summary>Font file name ("Arial.ttf"); null picks the backend's default font.</summary>
    public string? FontName;

    /// <summary>Font size in local units.</summary>
    public float FontSize = 14f;

    /// <summary>Bold face for the whole block.</summary>
    public bool Bold;

    /// <summary>Shrinks (or grows up to <see cref="BestFitMaxSize"/>) so the text fits the rect.</summary>
    public bool BestFit;

    /// <summary>Smallest size best fit may pick.</summary>
    public float BestFitMinSize = 2f;

    /// <summary>Largest size best fit may pick.</summary>
    public float BestFitMaxSize = 40f;

    /// <summary>Where the block sits in the rect.</summary>
    public TextAnchor Alignment = TextAnchor.UpperLeft;

    /// <summary>When true the backend reads tags such as <c>&lt;b&gt;</c>; otherwise they show literally.</summary>
    public bool RichText = true;

    /// <summary>Outline colour (alpha 0: none) when there is no <see cref="Outline"/> component.</summary>
    public Color OutlineColor = Color.Clear;

    /// <summary>Outline width in local units.</summary>
    public float OutlineWidth;

    /// <summary>The size painted: <see cref="FontSize"/>, or the best-fit size.</summary>
    public float EffectiveFontSize
    {
        get
        {
            if (!BestFit) return FontSize;
            var box = RectTransform.ComputedSize;
            var text = Content ?? string.Empty;
            // Measuring is the expensive part; a steady label measures once.
            if (!ReferenceEquals(_fitText, text) || !ReferenceEquals(_fitFont, FontName) || _fitBox != box
                || _fitMin != BestFitMinSize || _fitMax != BestFitMaxSize)
            {
                _fitText = text;
                _fitFont = FontName;
                _fitBox = box;
                _fitMin = BestFitMinSize;
                _fitMax = BestFitMaxSize;
                _fitSize = ComputeBestFit(text, box, MathF.Max(1f, BestFitMinSize), MathF.Max(BestFitMinSize, BestFitMaxSize));
            }
            return _fitSize;
        }
    }

    private float ComputeBestFit(string text, Vector2 box, float min, float max)
    {
        var measurer = UiSystem.For(Engine).TextMeasurer;
        if (Fits(measurer, text, box, max)) return max;
        // Whole sizes keep glyph caches small; a binary search needs a handful of measures.
        int lo = (int)MathF.Ceiling(min), hi = (int)MathF.Floor(max);
        if (hi <= lo) return min;
        if (!Fits(measurer, text, box, lo)) return lo;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (Fits(measurer, text, box, mid)) lo = mid; else hi = mid;
        }
        return lo;
    }

    private bool Fits(ITextMeasurer measurer, string text, Vector2 box, float size)
    {
        var s = measurer.Measure(text, FontName, size, box.X);
        return s.X <= box.X + 0.5f && s.Y <= box.Y + 0.5f;
    }

    protected internal override void Emit(DrawList list, in Matrix3x2 toScreen, float groupAlpha)
    {
        if (string.IsNullOrEmpty(Content)) return;
        var color = FinalColor(groupAlpha);
        if (color.A <= 0f) return;
        ref var cmd = ref list.Add(DrawKind.Text);
        cmd.Local = RectTransform.Rect;
        cmd.ToScreen = toScreen;
        cmd.Color = color;
        cmd.Text = Content;
        cmd.FontName = FontName;
        cmd.FontSize = EffectiveFontSize;
        cmd.Bold = Bold;
        cmd.RichText = RichText;
        cmd.Alignment = Alignment;
        var outline = GetComponent<Outline>();
        if (outline is { IsActiveAndEnabled: true })
        {
            cmd.OutlineColor = outline.EffectColor with { A = outline.EffectColor.A * groupAlpha };
            cmd.OutlineWidth = outline.Width;
        }
        else
        {
            cmd.OutlineColor = OutlineColor with { A = OutlineColor.A * groupAlpha };
            cmd.OutlineWidth = OutlineWidth;
        }
        cmd.Source = this;
    }
}
