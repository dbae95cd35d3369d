using System.Numerics;
using SkiaSharp;

namespace Motorix.Desktop;

/// <summary>A shaped text block: lines top to bottom at the font size that fitted.</summary>
public sealed record TextBlockLayout(List<TextLine> Lines, float FontSize, float Ascent, float LineHeight, float Width, float Height);

/// <summary>One line: runs in visual order (left to right on screen).</summary>
public sealed class TextLine
{
    public TextLine(List<ShapedRun> runs, float width)
    {
        Runs = runs;
        Width = width;
    }

    public List<ShapedRun> Runs { get; }

    /// <summary>Advance width of the line in pixels.</summary>
    public float Width { get; }

    /// <summary>Left edge inside the box, set by alignment.</summary>
    public float X { get; set; }

    /// <summary>Baseline from the top of the box, set by alignment.</summary>
    public float Baseline { get; set; }
}

/// <summary>Glyphs of one face, weight and direction, with positions relative to the run's start.</summary>
/// <param name="Typeface">The face the glyphs come from.</param>
/// <param name="Embolden">True when bold is synthesised (the face has no bold weight).</param>
/// <param name="Glyphs">Glyph ids in visual order.</param>
/// <param name="Positions">Glyph origins relative to the run's start.</param>
/// <param name="Clusters">Per glyph, the index in the line's text of the character it came from.</param>
/// <param name="X">Start of the run from the line's left edge.</param>
/// <param name="Advance">Width of the run.</param>
/// <param name="Start">First character of the run in the line's text.</param>
/// <param name="End">One past the last character.</param>
/// <param name="Level">Bidirectional level (odd: right to left).</param>
public sealed record ShapedRun(SKTypeface Typeface, bool Embolden, ushort[] Glyphs, Vector2[] Positions, int[] Clusters, float X, float Advance,
    int Start, int End, byte Level)
{
    /// <summary>True for a right-to-left run.</summary>
    public bool IsRightToLeft => (Level & 1) == 1;
}
