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
public sealed record ShapedRun(SKTypeface Typeface, bool Embolden, ushort[] Glyphs, Vector2[] Positions, float X, float Advance,
    int Start, int End, byte Level)
{
    /// <summary>True for a right-to-left run.</summary>
    public bool IsRightToLeft => (Level & 1) == 1;
}
