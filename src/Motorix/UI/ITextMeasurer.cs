using System.Numerics;

namespace Motorix.UI;

/// <summary>Measures laid-out text, so best fit can pick a size before the backend paints.</summary>
public interface ITextMeasurer
{
    /// <summary>Size of <paramref name="text"/> at <paramref name="fontSize"/>, wrapped at <paramref name="maxWidth"/>.</summary>
    Vector2 Measure(string text, string? fontName, float fontSize, float maxWidth);
}

/// <summary>
/// A font-free estimate (average glyph 0.55 em wide, lines 1.2 em apart, greedy word wrap): good
/// enough for headless runs; the desktop backend replaces it with real glyph metrics.
/// </summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public static readonly EstimatingTextMeasurer Instance = new();

    public const float GlyphWidthEm = 0.55f;
    public const float LineHeightEm = 1.2f;

    public Vector2 Measure(string text, string? fontName, float fontSize, float maxWidth)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return Vector2.Zero;
        float glyph = fontSize * GlyphWidthEm;
        int perLine = maxWidth > 0 ? Math.Max(1, (int)(maxWidth / glyph)) : int.MaxValue;
        int lines = 1, column = 0, widest = 0, wordStart = 0;
        bool inTag = false;
        for (int i = 0; i <= text.Length; i++)
        {
            char ch = i < text.Length ? text[i] : ' ';
            if (ch == '<') { inTag = true; continue; }
            if (inTag) { if (ch == '>') inTag = false; continue; }
            if (ch == '\n')
            {
                widest = Math.Max(widest, column);
                lines++; column = 0; wordStart = 0;
                continue;
            }
            column++;
            if (ch == ' ') wordStart = column;
            if (column > perLine)
            {
                // Carry the current word to the next line when it fits there; otherwise break it.
                int carried = wordStart > 0 && column - wordStart < perLine ? column - wordStart : 1;
                widest = Math.Max(widest, column - carried);
                lines++;
                column = carried;
                wordStart = 0;
            }
        }
        widest = Math.Max(widest, column - 1); // the sentinel space
        return new Vector2(widest * glyph, lines * fontSize * LineHeightEm);
    }
}
