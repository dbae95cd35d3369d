using System.Globalization;

namespace Motorix.Desktop;

/// <summary>
/// A compact bidirectional ordering for single lines: right-to-left letters (Arabic, Hebrew) get odd
/// levels, left-to-right letters and digits even ones, neutrals (spaces, punctuation) join their
/// neighbours when both sides agree and fall back to the paragraph direction otherwise. Enough for
/// UI strings that mix an RTL sentence with a number or a Latin name; no explicit embeddings.
/// </summary>
public static class Bidi
{
    /// <summary>Strong direction of a character: +1 left-to-right, -1 right-to-left, 0 neutral.</summary>
    public static int Direction(int codepoint)
    {
        if (IsRtl(codepoint)) return -1;
        var cat = CharUnicodeInfo.GetUnicodeCategory(codepoint);
        return cat switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.DecimalDigitNumber
                or UnicodeCategory.LetterNumber or UnicodeCategory.SpacingCombiningMark => 1,
            _ => 0,
        };
    }

    private static bool IsRtl(int cp) =>
        (cp >= 0x0590 && cp <= 0x08FF) || (cp >= 0xFB1D && cp <= 0xFDFF) || (cp >= 0xFE70 && cp <= 0xFEFF)
        || (cp >= 0x10800 && cp <= 0x10FFF) || (cp >= 0x1E800 && cp <= 0x1EFFF);

    /// <summary>True when the first strong letter is right-to-left (digits do not count: they are weak).</summary>
    public static bool IsRightToLeftParagraph(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = CharExtensions.ConvertToUtf32OrSelf(text, i);
            if (CharUnicodeInfo.GetUnicodeCategory(cp) == UnicodeCategory.DecimalDigitNumber) continue;
            int d = Direction(cp);
            if (d != 0) return d < 0;
        }
        return false;
    }

    /// <summary>Embedding level per UTF-16 unit (surrogate pairs share one level).</summary>
    public static byte[] Levels(string text, bool rtlParagraph)
    {
        var levels = new byte[text.Length];
        var dirs = new sbyte[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsLowSurrogate(text[i]) && i > 0) { dirs[i] = dirs[i - 1]; continue; }
            dirs[i] = (sbyte)Direction(CharExtensions.ConvertToUtf32OrSelf(text, i));
        }
        // Combining marks follow their base letter.
        for (int i = 1; i < text.Length; i++)
            if (dirs[i] == 0 && CharUnicodeInfo.GetUnicodeCategory(text[i]) == UnicodeCategory.NonSpacingMark) dirs[i] = dirs[i - 1];
        byte baseLevel = rtlParagraph ? (byte)1 : (byte)0;
        int idx = 0;
        while (idx < text.Length)
        {
            if (dirs[idx] != 0)
            {
                levels[idx] = StrongLevel(dirs[idx], baseLevel);
                idx++;
                continue;
            }
            int end = idx;
            while (end < text.Length && dirs[end] == 0) end++;
            int before = idx > 0 ? dirs[idx - 1] : (rtlParagraph ? -1 : 1);
            int after = end < text.Length ? dirs[end] : (rtlParagraph ? -1 : 1);
            byte level = before == after ? StrongLevel((sbyte)before, baseLevel) : baseLevel;
            for (int k = idx; k < end; k++) levels[k] = level;
            idx = end;
        }
        return levels;
    }

    private static byte StrongLevel(sbyte dir, byte baseLevel) => dir < 0 ? (byte)1 : baseLevel == 1 ? (byte)2 : (byte)0;

    /// <summary>
    /// The visual order of runs given their levels: from the highest level down to the lowest odd
    /// one, every maximal sequence at that level or above is reversed.
    /// </summary>
    public static int[] VisualOrder(IReadOnlyList<byte> runLevels)
    {
        var order = new int[runLevels.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        if (order.Length < 2) return order;
        int max = 0, minOdd = int.MaxValue;
        foreach (var l in runLevels)
        {
            max = Math.Max(max, l);
            if ((l & 1) == 1) minOdd = Math.Min(minOdd, l);
        }
        if (minOdd == int.MaxValue) minOdd = max + 1;
        for (int level = max; level >= minOdd; level--)
        {
            int i = 0;
            while (i < order.Length)
            {
                if (runLevels[order[i]] < level) { i++; continue; }
                int j = i;
                while (j < order.Length && runLevels[order[j]] >= level) j++;
                Array.Reverse(order, i, j - i);
                i = j;
            }
        }
        return order;
    }
}

internal static class CharExtensions
{
    /// <summary>The code point at <paramref name="i"/>, or the lone surrogate itself.</summary>
    public static int ConvertToUtf32OrSelf(string s, int i)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) return char.ConvertToUtf32(s[i], s[i + 1]);
        return s[i];
    }
}
