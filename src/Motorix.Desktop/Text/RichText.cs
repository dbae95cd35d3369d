using System.Text;

namespace Motorix.Desktop;

/// <summary>A stretch of text with one weight.</summary>
public readonly record struct TextSpan(string Text, bool Bold);

/// <summary>
/// The rich-text subset the game uses: <c>&lt;b&gt;…&lt;/b&gt;</c> (nestable). Anything else that looks
/// like a tag stays visible as typed, so a stray "&lt;" in a translation never swallows text.
/// </summary>
public static class RichText
{
    /// <summary>Splits <paramref name="text"/> into spans; without <paramref name="rich"/> the tags are plain text.</summary>
    public static List<TextSpan> Parse(string text, bool rich, bool bold)
    {
        var spans = new List<TextSpan>();
        if (!rich)
        {
            if (text.Length > 0) spans.Add(new TextSpan(text, bold));
            return spans;
        }
        var sb = new StringBuilder();
        int depth = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                bool open = string.CompareOrdinal(text, i, "<b>", 0, 3) == 0;
                bool close = string.CompareOrdinal(text, i, "</b>", 0, 4) == 0;
                if (open || (close && depth > 0))
                {
                    Flush(spans, sb, bold || depth > 0);
                    depth += open ? 1 : -1;
                    i += open ? 3 : 4;
                    continue;
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush(spans, sb, bold || depth > 0);
        return spans;
    }

    private static void Flush(List<TextSpan> spans, StringBuilder sb, bool bold)
    {
        if (sb.Length == 0) return;
        var s = sb.ToString();
        sb.Clear();
        if (spans.Count > 0 && spans[^1].Bold == bold) spans[^1] = new TextSpan(spans[^1].Text + s, bold);
        else spans.Add(new TextSpan(s, bold));
    }
}
