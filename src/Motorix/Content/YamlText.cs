using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Motorix;

/// <summary>Where in a content file something was written; every content error names it.</summary>
internal readonly record struct Site(string File, string? ObjectPath, string? Field, long Line)
{
    public Site WithField(string? field) => this with { Field = field };
    public Site At(YamlNode node) => this with { Line = node.Start.Line };
    public Site WithPath(string path) => this with { ObjectPath = path };

    public ContentException Error(string problem, Exception? inner = null) =>
        new(File, ObjectPath, Field, Line > 0 ? $"{problem} (line {Line})" : problem, inner);
}

/// <summary>Reading YAML text into nodes, and the small scalar rules every content file shares.</summary>
internal static class YamlText
{
    /// <summary>Parses one document; an empty file is an empty mapping.</summary>
    public static YamlNode Parse(string text, string file)
    {
        var stream = new YamlStream();
        try { stream.Load(new StringReader(text)); }
        catch (YamlException e)
        {
            var problem = e.InnerException is { } inner && inner.Message.Length > 0 ? inner.Message : e.Message;
            throw new ContentException(file, null, null, $"not valid YAML: {problem} (line {LineOf(e, text)})", e);
        }
        if (stream.Documents.Count == 0) return new YamlMappingNode();
        if (stream.Documents.Count > 1) throw new ContentException(file, null, null, "holds more than one YAML document");
        return stream.Documents[0].RootNode;
    }

    // A wrapping exception may carry the document's start (line 1); the innermost one that knows a
    // place is where the problem is. Aliases are resolved after the whole document was read, so an
    // unknown one is found again by walking the events, which still know their lines.
    private static long LineOf(YamlException e, string text)
    {
        long line = e.Start.Line;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
            if (inner is YamlException y && y.Start.Line > 1) line = y.Start.Line;
        if (line <= 1 && (e is AnchorNotFoundException || e.InnerException is AnchorNotFoundException))
            line = UnknownAliasLine(text) ?? line;
        return line;
    }

    private static long? UnknownAliasLine(string text)
    {
        try
        {
            var parser = new Parser(new StringReader(text));
            var anchors = new HashSet<string>(StringComparer.Ordinal);
            while (parser.MoveNext())
            {
                switch (parser.Current)
                {
                    case YamlDotNet.Core.Events.AnchorAlias alias when !anchors.Contains(alias.Value.Value):
                        return alias.Start.Line;
                    case YamlDotNet.Core.Events.NodeEvent node when !node.Anchor.IsEmpty:
                        anchors.Add(node.Anchor.Value);
                        break;
                }
            }
        }
        catch (YamlException) { }
        return null;
    }

    /// <summary>Reads a file; a missing or unreadable one is a named content error.</summary>
    public static YamlNode ParseFile(string fullPath, string displayName)
    {
        string text;
        try { text = File.ReadAllText(fullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(displayName, null, null, $"cannot be read: {e.Message}", e);
        }
        return Parse(text, displayName);
    }

    /// <summary>A plain <c>~</c>, <c>null</c> or empty scalar.</summary>
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode s && s.Style is ScalarStyle.Plain or ScalarStyle.Any
        && (s.Value is null || s.Value.Length == 0 || s.Value == "~" || s.Value.Equals("null", StringComparison.OrdinalIgnoreCase));

    public static string? ScalarText(YamlNode node) => node is YamlScalarNode s ? s.Value ?? string.Empty : null;

    public static string RequireText(YamlNode node, Site site, string what)
    {
        if (node is YamlScalarNode s) return s.Value ?? string.Empty;
        throw site.At(node).Error($"{what} must be a single value, not a {Kind(node)}");
    }

    public static bool RequireBool(YamlNode node, Site site)
    {
        var text = RequireText(node, site, "a flag");
        if (TryBool(text, out var b)) return b;
        throw site.At(node).Error($"'{text}' is not true or false");
    }

    public static bool TryBool(string text, out bool value)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "true": case "yes": case "on": value = true; return true;
            case "false": case "no": case "off": value = false; return true;
            default: value = false; return false;
        }
    }

    public static bool TryDouble(string text, out double value) =>
        double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    public static float RequireFloat(YamlNode node, Site site)
    {
        var text = RequireText(node, site, "a number");
        if (!TryDouble(text, out var d)) throw site.At(node).Error($"'{text}' is not a number");
        return ToFloat(d, text, site.At(node));
    }

    /// <summary>
    /// A number as a float; one beyond a float's range is a content error here, where it is read,
    /// rather than an infinity that breaks layout and every file written from it later.
    /// </summary>
    public static float ToFloat(double value, string text, Site site)
    {
        var f = (float)value;
        if (!float.IsFinite(f)) throw site.Error($"{text} is out of range for a number (at most ±{float.MaxValue:0.#e+0})");
        return f;
    }

    public static string Kind(YamlNode node) => node switch
    {
        YamlMappingNode => "mapping",
        YamlSequenceNode => "list",
        _ => "value",
    };

    /// <summary>The entries of a mapping with their keys as text; throws when the node is not a mapping.</summary>
    public static IEnumerable<(string Key, YamlNode KeyNode, YamlNode Value)> Entries(YamlNode node, Site site, string what)
    {
        if (node is not YamlMappingNode map)
        {
            if (IsNull(node)) yield break;
            throw site.At(node).Error($"{what} must be a mapping of 'key: value' lines, not a {Kind(node)}");
        }
        foreach (var kv in map.Children)
        {
            if (kv.Key is not YamlScalarNode k) throw site.At(kv.Key).Error($"{what} has a key that is not a name");
            yield return (k.Value ?? string.Empty, kv.Key, kv.Value);
        }
    }
}
