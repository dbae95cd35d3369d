using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;

namespace Motorix.Desktop;

/// <summary>
/// Rewrites a sprite file into SVG text that refers to nothing outside itself, before the vector
/// library sees it: the library would otherwise follow <c>file:</c>, <c>http:</c> and relative
/// references wherever they point. What survives is the picture's own elements, <c>#id</c>
/// references, <c>data:</c> URIs, and pictures from files inside the content folder copied in as
/// <c>data:</c> URIs. Each reference left out is reported; the rest of the picture is kept.
/// DOCTYPEs and entities are never expanded, and a file too large, too many elements or nesting too deep are refused
/// whole, since the library's time grows steeply with both.
/// </summary>
public sealed partial class SvgSanitizer
{
    /// <summary>The deepest element nesting a picture may have.</summary>
    public const int MaxDepth = 256;

    /// <summary>The most elements a picture may have (the shipped ones have a few hundred).</summary>
    public const int MaxElements = 50_000;

    /// <summary>The largest sprite file read, in bytes (the shipped ones are a few kilobytes).</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    // A picture drawn inside a picture inside a picture is as far as inlining goes.
    private const int MaxInlineLevels = 3;

    private const string XlinkNamespace = "http://www.w3.org/1999/xlink";

    private readonly string? _contentRoot;
    private readonly Func<string, Stream> _open;

    /// <param name="contentRoot">The folder whose files a picture may draw (null: none, only its own data).</param>
    /// <param name="open">Opens a file for reading; every file this class reads goes through it.</param>
    public SvgSanitizer(string? contentRoot, Func<string, Stream>? open = null)
    {
        _contentRoot = contentRoot is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot)) + Path.DirectorySeparatorChar;
        _open = open ?? (path => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read));
    }

    /// <summary>The outcome: the safe text (null when the picture is refused whole) and what was left out.</summary>
    public sealed record Result(string? Text, IReadOnlyList<string> Notes, string? Refusal);

    /// <summary>Reads and rewrites <paramref name="file"/>; never throws for a bad or hostile file.</summary>
    public Result Sanitize(string file)
    {
        var notes = new List<string>();
        try
        {
            var bytes = ReadLimited(file);
            if (bytes is null) return new Result(null, notes, $"is larger than {MaxFileBytes / (1024 * 1024)} MB");
            var text = Rewrite(bytes, Path.GetDirectoryName(Path.GetFullPath(file))!, notes, 0);
            return new Result(text, notes, null);
        }
        catch (RefusedException e) { return new Result(null, notes, e.Message); }
        catch (Exception e) when (e is XmlException or InvalidOperationException or ArgumentException)
        {
            return new Result(null, notes, $"is not a readable picture ({e.Message})");
        }
    }

    private byte[]? ReadLimited(string file)
    {
        using var stream = _open(file);
        if (stream.CanSeek && stream.Length > MaxFileBytes) return null;
        using var copy = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (copy.Length + n > MaxFileBytes) return null;
            copy.Write(buffer, 0, n);
        }
        return copy.ToArray();
    }

    private string Rewrite(byte[] bytes, string folder, List<string> notes, int level)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Ignore,
            XmlResolver = null,
            MaxCharactersFromEntities = 0,
            MaxCharactersInDocument = MaxFileBytes,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        var output = new StringBuilder(bytes.Length);
        using var reader = XmlReader.Create(new MemoryStream(bytes), settings);
        using (var writer = XmlWriter.Create(output, new XmlWriterSettings { OmitXmlDeclaration = true, Indent = false }))
        {
            bool root = true, advance = true;
            int elements = 0;
            // Skip leaves the reader on the node after a dropped element: that one is not read past.
            while (advance ? reader.Read() : !reader.EOF)
            {
                advance = true;
                switch (reader.NodeType)
                {
                    case XmlNodeType.DocumentType:
                        Note(notes, "a DOCTYPE (ignored, its entities are never expanded)");
                        break;
                    case XmlNodeType.Element:
                        if (reader.Depth >= MaxDepth) throw new RefusedException($"nests elements deeper than {MaxDepth} levels");
                        if (++elements > MaxElements) throw new RefusedException($"has more than {MaxElements} elements");
                        if (IsDropped(reader.LocalName))
                        {
                            Note(notes, $"a <{reader.LocalName}> element");
                            reader.Skip();
                            advance = false;
                            break;
                        }
                        CopyElement(reader, writer, folder, notes, level, root);
                        root = false;
                        break;
                    case XmlNodeType.EndElement:
                        writer.WriteFullEndElement();
                        break;
                    case XmlNodeType.Text:
                    case XmlNodeType.CDATA:
                    case XmlNodeType.SignificantWhitespace:
                    case XmlNodeType.Whitespace:
                        // Text outside the root element (a final line break) has no place in the copy.
                        if (reader.Depth > 0) writer.WriteString(CleanCss(reader.Value, notes));
                        break;
                }
            }
        }
        return output.ToString();
    }

    // Scripts never run here and foreign content is never drawn, but both can carry references.
    private static bool IsDropped(string localName) => localName is "script" or "foreignObject";

    private void CopyElement(XmlReader reader, XmlWriter writer, string folder, List<string> notes, int level, bool root)
    {
        var name = reader.LocalName;
        var empty = reader.IsEmptyElement;
        writer.WriteStartElement(reader.Prefix, name, reader.NamespaceURI);
        if (reader.MoveToFirstAttribute())
        {
            do
            {
                if (reader.Prefix == "xmlns" || (reader.Prefix.Length == 0 && reader.LocalName == "xmlns"))
                {
                    writer.WriteAttributeString(reader.Prefix, reader.LocalName, reader.NamespaceURI, reader.Value);
                    continue;
                }
                var value = CleanAttribute(name, reader.LocalName, reader.NamespaceURI, reader.Value, folder, notes, level, root);
                if (value is not null) writer.WriteAttributeString(reader.Prefix, reader.LocalName, reader.NamespaceURI, value);
            } while (reader.MoveToNextAttribute());
            reader.MoveToElement();
        }
        if (empty) writer.WriteEndElement();
    }

    private string? CleanAttribute(string element, string attribute, string ns, string value, string folder, List<string> notes, int level, bool root)
    {
        if (attribute == "href" && (ns.Length == 0 || ns == XlinkNamespace))
            return CleanHref(element, value, folder, notes, level);
        if (attribute == "base" && ns == "http://www.w3.org/XML/1998/namespace") return null; // we resolve references ourselves
        if (root && element == "svg" && ns.Length == 0)
        {
            if ((attribute is "width" or "height") && !IsLength(value))
            {
                notes.Add($"a {attribute} of '{value}' (not a length; the view box decides)");
                return null;
            }
            if (attribute == "viewBox" && !IsViewBox(value))
            {
                notes.Add($"a view box of '{value}' (not four numbers with a positive size; left out)");
                return null;
            }
        }
        return value.Contains("url(", StringComparison.OrdinalIgnoreCase) ? CleanCss(value, notes) : value;
    }

    private string? CleanHref(string element, string value, string folder, List<string> notes, int level)
    {
        var href = value.Trim();
        if (href.StartsWith('#')) return value;
        bool picture = element is "image" or "feImage";
        if (picture && href.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
            return CleanDataUri(href, folder, notes, level);
        if (picture && InsideContent(href, folder) is { } file)
        {
            var inlined = Inline(file, notes, level);
            if (inlined is not null) return inlined;
        }
        Note(notes, $"the reference '{Shorten(href)}'");
        return null;
    }

    // A picture inside a data URI is rewritten like a file: it could carry references of its own.
    private string? CleanDataUri(string href, string folder, List<string> notes, int level)
    {
        var comma = href.IndexOf(',');
        if (comma < 0) { Note(notes, "a malformed data: URI"); return null; }
        var header = href[5..comma];
        if (!header.StartsWith("image/svg+xml", StringComparison.OrdinalIgnoreCase)) return href;
        byte[] inner;
        try
        {
            inner = header.EndsWith(";base64", StringComparison.OrdinalIgnoreCase)
                ? Convert.FromBase64String(href[(comma + 1)..])
                : Encoding.UTF8.GetBytes(Uri.UnescapeDataString(href[(comma + 1)..]));
        }
        catch (FormatException) { Note(notes, "a malformed data: URI"); return null; }
        return EmbedSvg(inner, folder, notes, level);
    }

    private string? Inline(string file, List<string> notes, int level)
    {
        var extension = Path.GetExtension(file).ToLowerInvariant();
        var mime = extension switch { ".png" => "image/png", ".jpg" or ".jpeg" => "image/jpeg", ".svg" => "image/svg+xml", _ => null };
        if (mime is null) return null;
        var bytes = ReadLimited(file);
        if (bytes is null) return null;
        if (mime == "image/svg+xml") return EmbedSvg(bytes, Path.GetDirectoryName(file)!, notes, level);
        return $"data:{mime};base64,{Convert.ToBase64String(bytes)}";
    }

    private string? EmbedSvg(byte[] bytes, string folder, List<string> notes, int level)
    {
        if (level + 1 >= MaxInlineLevels) { Note(notes, "a picture nested in pictures too deep"); return null; }
        try
        {
            var text = Rewrite(bytes, folder, notes, level + 1);
            return "data:image/svg+xml;base64," + Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException or ArgumentException)
        {
            Note(notes, $"an unreadable inner picture ({e.Message})");
            return null;
        }
    }

    /// <summary>A relative path that names an existing file inside the content folder, or null.</summary>
    private string? InsideContent(string href, string folder)
    {
        if (_contentRoot is null || href.Length == 0 || href.Contains(':') || href.StartsWith('/') || href.StartsWith('\\')) return null;
        string path;
        try { path = Path.GetFullPath(Path.Combine(folder, Uri.UnescapeDataString(href.Split('?', '#')[0]))); }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException) { return null; }
        if (!path.StartsWith(_contentRoot, StringComparison.Ordinal) || !File.Exists(path)) return null;
        // A link inside the folder may still point out of it.
        var target = new FileInfo(path).ResolveLinkTarget(true)?.FullName;
        if (target is not null && !Path.GetFullPath(target).StartsWith(_contentRoot, StringComparison.Ordinal)) return null;
        return path;
    }

    private static string CleanCss(string css, List<string> notes)
    {
        css = ImportRule().Replace(css, m =>
        {
            Note(notes, $"the style import '{Shorten(m.Value.Trim())}'");
            return "";
        });
        return CssUrl().Replace(css, m =>
        {
            var target = m.Groups["target"].Value.Trim();
            if (target.StartsWith('#')) return m.Value;
            if (target.StartsWith("data:", StringComparison.OrdinalIgnoreCase) && !target.StartsWith("data:image/svg+xml", StringComparison.OrdinalIgnoreCase))
                return m.Value;
            Note(notes, $"the reference '{Shorten(target)}'");
            return "none";
        });
    }

    private static bool IsLength(string value)
    {
        var v = value.Trim();
        var end = v.Length;
        while (end > 0 && (char.IsAsciiLetter(v[end - 1]) || v[end - 1] == '%')) end--;
        return double.TryParse(v[..end], NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && double.IsFinite(n) && n > 0;
    }

    private static bool IsViewBox(string value)
    {
        var parts = value.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 4) return false;
        var n = new double[4];
        for (int i = 0; i < 4; i++)
            if (!double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out n[i]) || !double.IsFinite(n[i])) return false;
        return n[2] > 0 && n[3] > 0;
    }

    private static void Note(List<string> notes, string note)
    {
        if (!notes.Contains(note)) notes.Add(note);
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..77] + "...";

    [GeneratedRegex(@"url\(\s*(?<q>['""]?)(?<target>[^'"")]*)\k<q>\s*\)", RegexOptions.IgnoreCase)]
    private static partial Regex CssUrl();

    [GeneratedRegex(@"@import[^;]*;?", RegexOptions.IgnoreCase)]
    private static partial Regex ImportRule();

    private sealed class RefusedException(string message) : Exception(message);
}
