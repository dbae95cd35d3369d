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
        int perLine = maxWidth > 0 ? Math.Max(1, (int)((maxWidth + 0.01f) / glyph)) : int.MaxValue;
        int lines = 1, line = 0, widest = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                lines++;
                line = 0;
                i++;
                continue;
            }
            if (ch == ' ') { i++; continue; }
            int word = 0;
            bool inTag = false;
            for (; i < text.Length && text[i] != ' ' && text[i] != '\n'; i++)
            {
                // Rich-text tags take no room.
                if (text[i] == '<') inTag = true;
                else if (inTag) { if (text[i] == '>') inTag = false; }
                else word++;
            }
            if (word == 0) continue;
            if (line > 0 && line + 1 + word <= perLine) line += 1 + word;
            else
            {
                if (line > 0) lines++;
                // A word longer than a line breaks wherever the line ends.
                lines += (word - 1) / perLine;
                line = word - (word - 1) / perLine * perLine;
                if (word > perLine) widest = perLine;
            }
            widest = Math.Max(widest, line);
        }
        return new Vector2(widest * glyph, lines * fontSize * LineHeightEm);
    }
}
