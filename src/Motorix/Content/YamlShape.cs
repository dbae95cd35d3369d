using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Motorix;

/// <summary>
/// Reads the small fixed-shape files (sprite sidecars, skeletons, animator controllers) from YAML
/// nodes by hand, with no reflection, so they load the same in a trimmed native build. A value of the
/// wrong kind, or a key the shape does not have, throws <see cref="YamlException"/> with its place,
/// and the readers turn that into their "unreadable" warning.
/// </summary>
internal static class YamlShape
{
    /// <summary>The root node of one document; null for an empty file or a document that is only null.</summary>
    public static YamlNode? Root(string yaml)
    {
        var stream = new YamlStream();
        stream.Load(new StringReader(yaml));
        if (stream.Documents.Count == 0) return null;
        var root = stream.Documents[0].RootNode;
        return YamlText.IsNull(root) ? null : root;
    }

    /// <summary>Calls <paramref name="field"/> for each key of a mapping; null counts as empty.</summary>
    public static void Fields(YamlNode node, string what, Action<string, YamlNode> field)
    {
        if (YamlText.IsNull(node)) return;
        if (node is not YamlMappingNode map) throw Error(node, $"{what} must be a mapping, not a {YamlText.Kind(node)}");
        foreach (var (key, value) in map.Children)
        {
            if (key is not YamlScalarNode { Value: { } name }) throw Error(key, $"a key of {what} must be a name");
            field(name, value);
        }
    }

    /// <summary>
    /// A new <typeparamref name="T"/> filled from a mapping: <paramref name="field"/> sets one key and
    /// says whether the shape has it; a key it does not know is an error. Null counts as empty.
    /// </summary>
    public static T Object<T>(YamlNode node, string what, Func<T, string, YamlNode, bool> field) where T : new()
    {
        var value = new T();
        Fields(node, what, (key, item) =>
        {
            if (!field(value, key, item)) throw Error(item, $"Property '{key}' not found on {what}.");
        });
        return value;
    }

    public static string? Text(YamlNode node) =>
        YamlText.IsNull(node) ? null : node is YamlScalarNode s ? s.Value ?? string.Empty : throw Error(node, $"expected text, not a {YamlText.Kind(node)}");

    /// <summary>A number; YAML's own .nan and .inf spellings pass through, for the builders to refuse by name.</summary>
    public static float Float(YamlNode node)
    {
        var text = Scalar(node, "a number").Trim();
        switch (text.ToLowerInvariant())
        {
            case ".nan": return float.NaN;
            case ".inf" or "+.inf": return float.PositiveInfinity;
            case "-.inf": return float.NegativeInfinity;
        }
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw Error(node, $"'{text}' is not a number");
    }

    public static float? NullableFloat(YamlNode node) => YamlText.IsNull(node) ? null : Float(node);

    public static int Int(YamlNode node) =>
        int.TryParse(Scalar(node, "a whole number"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v
            : throw Error(node, $"'{Scalar(node, "a whole number")}' is not a whole number");

    public static bool Bool(YamlNode node) =>
        YamlText.TryBool(Scalar(node, "true or false"), out var v) ? v : throw Error(node, $"'{Scalar(node, "true or false")}' is not true or false");

    public static bool? NullableBool(YamlNode node) => YamlText.IsNull(node) ? null : Bool(node);

    /// <summary>A list of items; null stays null.</summary>
    public static List<T>? List<T>(YamlNode node, Func<YamlNode, T> item)
    {
        if (YamlText.IsNull(node)) return null;
        if (node is not YamlSequenceNode seq) throw Error(node, $"expected a list, not a {YamlText.Kind(node)}");
        var list = new List<T>(seq.Children.Count);
        foreach (var child in seq.Children) list.Add(item(child));
        return list;
    }

    /// <summary>A mapping of names to items; null stays null.</summary>
    public static Dictionary<string, T>? Map<T>(YamlNode node, string what, Func<YamlNode, T> item)
    {
        if (YamlText.IsNull(node)) return null;
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        Fields(node, what, (key, value) => map[key] = item(value));
        return map;
    }

    /// <summary>
    /// A value of no fixed shape, as the builders check it themselves: text, a list of such values, or a
    /// mapping of them; null for a null scalar.
    /// </summary>
    public static object? Plain(YamlNode node) => node switch
    {
        _ when YamlText.IsNull(node) => null,
        YamlScalarNode s => s.Value ?? string.Empty,
        YamlSequenceNode seq => seq.Children.Select(c => Plain(c)!).ToList(),
        YamlMappingNode map => map.Children.ToDictionary(kv => Plain(kv.Key)!, kv => Plain(kv.Value)!),
        _ => throw Error(node, $"a {YamlText.Kind(node)} is not a value"),
    };

    private static string Scalar(YamlNode node, string what) =>
        node is YamlScalarNode s && !YamlText.IsNull(node) ? s.Value ?? string.Empty : throw Error(node, $"expected {what}, not {(YamlText.IsNull(node) ? "nothing" : "a " + YamlText.Kind(node))}");

    private static YamlException Error(YamlNode node, string message) => new(node.Start, node.End, message);
}
