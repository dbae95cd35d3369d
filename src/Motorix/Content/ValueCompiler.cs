/*
 * Picks a parser by the field's type: Compile tests the type in a fixed order and hands the node
 * over, and lists and records call Compile again for their parts. The result is a tree of
 * AuthoredValue nodes: constants, references and resources by path, and descriptions of records
 * and events. Site travels down with each call and gains field names and indexes, so an error deep
 * in a value names its own place. No state is kept between calls.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Motorix;

/// <summary>
/// Turns a YAML node into a value of a field's type. Numbers, flags, text, enums by name, vectors as
/// lists, colours as "#RRGGBB[AA]", arrays and lists, nested records by field name; objects and
/// components of the same file as <c>{ ref: Path/To#Type }</c>; resources as a plain content path (or
/// <c>{ asset: path }</c>); events as a list of listeners.
/// </summary>
internal static class ValueCompiler
{
    /// <summary>
    /// The order of the tests matters: text, events and lists are reference types too, so they must
    /// be matched before a bare scalar is taken as a resource path.
    /// </summary>
    public static AuthoredValue Compile(Type type, YamlNode node, Site site)
    {
        site = site.At(node);
        var underlying = Nullable.GetUnderlyingType(type);
        // Emptiness is settled before any parser runs. Reference types and nullable value types
        // become null, so an empty list field is null and not a list of no items; other value
        // types have no null and are refused.
        if (YamlText.IsNull(node))
        {
            if (type.IsValueType && underlying is null)
                throw site.Error(type == typeof(Color)
                    ? "a Color cannot be empty (quote colours, \"#RRGGBB\": an unquoted # starts a comment)"
                    : $"a {Describe(type)} cannot be empty");
            return ConstantValue.Null;
        }
        // From here a nullable type is treated as the type it wraps: an int? field holding 5 is
        // compiled as an int.
        var t = underlying ?? type;

        if (t == typeof(string)) return new ConstantValue(YamlText.RequireText(node, site, "text"));
        if (t == typeof(bool)) return new ConstantValue(YamlText.RequireBool(node, site));
        if (t == typeof(SortingLayer)) return new ConstantValue(SortingLayer.Parse(YamlText.RequireText(node, site, "a sorting layer name or index")));
        if (t.IsEnum) return new ConstantValue(ParseEnum(t, node, site));
        if (IsNumber(t)) return new ConstantValue(ParseNumber(t, node, site));
        if (t == typeof(char))
        {
            var s = YamlText.RequireText(node, site, "a character");
            return s.Length == 1 ? new ConstantValue(s[0]) : throw site.Error($"'{s}' is not a single character");
        }
        if (t == typeof(Vector2)) { var v = Floats(node, site, 2, 2, "[x, y]"); return new ConstantValue(new Vector2(v[0], v[1])); }
        // Numbers left out at the end stay 0, so [1, 2] becomes (1, 2, 0); Vector4 below fills z
        // and w the same way.
        if (t == typeof(Vector3)) { var v = Floats(node, site, 2, 3, "[x, y] or [x, y, z]"); return new ConstantValue(new Vector3(v[0], v[1], v[2])); }
        if (t == typeof(Vector4)) { var v = Floats(node, site, 2, 4, "[x, y, z, w]"); return new ConstantValue(new Vector4(v[0], v[1], v[2], v[3])); }
        if (t == typeof(Quaternion)) return new ConstantValue(ParseRotation(node, site));
        if (t == typeof(Color)) return new ConstantValue(ParseColor(node, site));
        if (t == typeof(Rect))
        {
            var v = Floats(node, site, 4, 4, "[x, y, width, height]");
            return new ConstantValue(new Rect(v[0], v[1], v[2], v[3]));
        }
        // Only one-dimensional arrays are written as a list; each element is compiled against the
        // element type, so an array of Vector2 takes [[1, 2], [3, 4]].
        if (t.IsArray && t.GetArrayRank() == 1)
            return new ArrayValue(t, Items(t.GetElementType()!, node, site));
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return new ListValue(Kept(t, site), Items(t.GetGenericArguments()[0], node, site));
        // Must come before the scalar and mapping cases below, which would otherwise read an event
        // as a resource path or a record.
        if (typeof(SceneEventBase).IsAssignableFrom(t)) return CompileEvent(t, node, site);

        // Text for a reference type that no test above has claimed can only be a resource path. A
        // struct is excluded, so a scalar for one ends in the error at the bottom.
        if (node is YamlScalarNode scalar && !t.IsValueType)
            return new AssetValue(scalar.Value ?? string.Empty, t, site);
        if (node is YamlMappingNode map)
        {
            // The two wrapper forms are tried before the record form, so a mapping whose only key
            // is "ref" is never read as a record with a field of that name.
            if (Single(map, "ref") is { } refNode)
            {
                if (!typeof(EngineObject).IsAssignableFrom(t)) throw site.Error($"only objects and components can be references, not a {Describe(t)}");
                return RefValue.Parse(YamlText.RequireText(refNode, site, "a reference"), t, site);
            }
            if (Single(map, "asset") is { } assetNode && !t.IsValueType)
                return new AssetValue(YamlText.RequireText(assetNode, site, "an asset path"), t, site);
            // Stops a mapping with other keys from reaching CompileRecord, which would describe an
            // engine object as a plain inline record.
            if (typeof(EngineObject).IsAssignableFrom(t))
                throw site.Error($"a {Describe(t)} is written as {{ ref: Path/To/Object }} or as a template path");
            return CompileRecord(t, map, site);
        }
        throw site.Error($"a {Describe(t)} cannot be written as a {YamlText.Kind(node)}");
    }

    /// <summary>
    /// Returns the value only when the key is the mapping's sole entry, compared with exact case.
    /// With a second key beside it the result is null and the mapping is treated as a record.
    /// </summary>
    private static YamlNode? Single(YamlMappingNode map, string key)
    {
        if (map.Children.Count != 1) return null;
        foreach (var kv in map.Children)
            if (kv.Key is YamlScalarNode k && k.Value == key) return kv.Value;
        return null;
    }

    private static AuthoredValue[] Items(Type elementType, YamlNode node, Site site)
    {
        if (node is not YamlSequenceNode seq) throw site.Error($"a list of {Describe(elementType)} must be written as a list [a, b] or '- ' lines");
        var items = new AuthoredValue[seq.Children.Count];
        // The index joins the field name, so an error in the third element of "points" is reported
        // for "points[2]".
        for (int i = 0; i < items.Length; i++)
            items[i] = Compile(elementType, seq.Children[i], site.WithField($"{site.Field}[{i}]"));
        return items;
    }

    /// <summary>
    /// Content may only create types that AuthoredTypes lists as kept. The attribute tells the
    /// trimming analysis which members the returned type still has, so callers should reflect on
    /// this result and not on the type they passed in.
    /// </summary>
    [return: DynamicallyAccessedMembers(ComponentTypes.KeptMembers)]
    private static Type Kept(Type t, Site site) =>
        AuthoredTypes.Kept(t) ?? throw site.Error($"a {Describe(t)} is not kept for content in this build (no component's field holds one)");

    private static AuthoredValue CompileRecord(Type declared, YamlMappingNode map, Site site)
    {
        // object is neither abstract nor an interface, so it needs its own test.
        if (declared.IsAbstract || declared.IsInterface || declared == typeof(object))
            throw site.Error($"a {Describe(declared)} cannot be written inline (abstract or interface type)");
        var t = Kept(declared, site);
        var members = AuthoredMembers.For(t);
        ConstructorInfo? ctor = null;
        ParameterInfo[] ps = Array.Empty<ParameterInfo>();
        // A struct or a class with a public parameterless constructor leaves ctor null and is
        // filled through its members alone. For other classes the public constructor with the most
        // parameters is chosen; on a tie the first one found stays.
        if (!t.IsValueType && t.GetConstructor(Type.EmptyTypes) is null)
        {
            foreach (var c in t.GetConstructors())
                if (ctor is null || c.GetParameters().Length > ps.Length) { ctor = c; ps = c.GetParameters(); }
            if (ctor is null) throw site.Error($"a {Describe(t)} has no public constructor");
        }
        var args = new AuthoredValue?[ps.Length];
        var assigned = new List<(AuthoredMember, AuthoredValue)>();
        foreach (var (key, keyNode, value) in YamlText.Entries(map, site, Describe(t)))
        {
            var fieldSite = site.WithField(site.Field is null ? key : $"{site.Field}.{key}").At(keyNode);
            // Both names pass through KeyOf, so they match in its normalised form. A constructor
            // parameter wins over a member of the same name, which keeps the value from being set
            // twice.
            int p = Array.FindIndex(ps, x => AuthoredMembers.KeyOf(x.Name ?? "") == AuthoredMembers.KeyOf(key));
            if (p >= 0) { args[p] = Compile(ps[p].ParameterType, value, fieldSite); continue; }
            var member = members.Find(key) ?? throw fieldSite.Error($"{Describe(t)} has no field '{key}'; {members.Suggest()}");
            assigned.Add((member, Compile(member.Type, value, fieldSite)));
        }
        var ctorArgs = new AuthoredValue[ps.Length];
        for (int i = 0; i < ps.Length; i++)
            // A missing value-type argument goes in as null, which the call turns into its default.
            ctorArgs[i] = args[i] ?? new ConstantValue(ps[i].HasDefaultValue ? ps[i].DefaultValue : null);
        return new RecordValue(t, ctor, ctorArgs, assigned.ToArray());
    }

    private static AuthoredValue CompileEvent(Type t, YamlNode node, Site site)
    {
        if (t.IsAbstract) throw site.Error($"the event field type {Describe(t)} is abstract");
        var kept = Kept(t, site);
        Type? valueType = null;
        // Climbs the base types because the field may use a subclass: a class derived from
        // SceneEvent<int> yields int, while one derived from plain SceneEvent yields null, meaning
        // no value.
        for (var b = t; b is not null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(SceneEvent<>)) { valueType = b.GetGenericArguments()[0]; break; }
        if (node is not YamlSequenceNode seq) throw site.Error("an event is written as a list of listeners (- target: Path, method: Name)");
        var listeners = new ListenerEntry[seq.Children.Count];
        for (int i = 0; i < listeners.Length; i++)
        {
            var item = seq.Children[i];
            var ls = site.WithField($"{site.Field}[{i}]").At(item);
            string? target = null, method = null;
            YamlNode? arg = null;
            foreach (var (key, keyNode, value) in YamlText.Entries(item, ls, "a listener"))
            {
                switch (key)
                {
                    case "target": target = YamlText.RequireText(value, ls, "a listener target"); break;
                    case "method": method = YamlText.RequireText(value, ls, "a method name"); break;
                    // Kept as an uncompiled node, because its type is that of the target method's
                    // parameter, which is not known here.
                    case "arg": arg = value; break;
                    default: throw ls.At(keyNode).Error($"a listener has no key '{key}' (use target, method, arg)");
                }
            }
            if (string.IsNullOrWhiteSpace(target)) throw ls.Error("a listener needs a target (an object path, optionally #Component)");
            if (string.IsNullOrWhiteSpace(method)) throw ls.Error("a listener needs a method");
            var parsed = RefValue.Parse(target, typeof(EngineObject), ls);
            // "Door#Lamp" gives the component name "Lamp"; without a # the name is null and the
            // target is the object itself.
            var hash = target.IndexOf('#', StringComparison.Ordinal);
            listeners[i] = new ListenerEntry(parsed.Path, hash < 0 ? null : target[(hash + 1)..].Trim(), method, arg, ls);
        }
        return new EventValue(kept, valueType, listeners);
    }

    private static object ParseEnum(Type t, YamlNode node, Site site)
    {
        // A list of names is joined into the comma form that Enum.TryParse combines: [A, B] is
        // parsed as "A, B".
        string text = node is YamlSequenceNode seq
            ? string.Join(", ", seq.Children.Select(c => YamlText.RequireText(c, site, "an enum name")))
            : YamlText.RequireText(node, site, $"a {t.Name}");
        // TryParse also accepts any number that fits, so a plain enum must have a member with the
        // parsed value. Flags enums skip that test, since a combination often has no name of its
        // own.
        if (Enum.TryParse(t, text, ignoreCase: true, out var value) && (t.IsDefined(typeof(FlagsAttribute)) || Enum.IsDefined(t, value!)))
            return value!;
        throw site.Error($"'{text}' is not a {t.Name}; one of: {string.Join(", ", Enum.GetNames(t))}");
    }

    private static bool IsNumber(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(decimal)
        || t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    private static object ParseNumber(Type t, YamlNode node, Site site)
    {
        var text = YamlText.RequireText(node, site, "a number").Trim();
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
        {
            if (!YamlText.TryDouble(text, out var d)) throw site.Error($"'{text}' is not a number");
            if (t == typeof(float)) return YamlText.ToFloat(d, text, site);
            try { return Convert.ChangeType(d, t, CultureInfo.InvariantCulture); }
            catch (OverflowException) { throw site.Error($"{text} is out of range for a {Describe(t)}"); }
        }
        // Whole numbers go through decimal, which holds every long and ulong exactly where a
        // double would round the large ones. "2.0" and "1e3" pass, "2.5" does not, and 300 for a
        // byte fails in the conversion below.
        if (!decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) || decimal.Truncate(m) != m)
            throw site.Error($"'{text}' is not a whole number");
        try { return Convert.ChangeType(m, t, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw site.Error($"{text} is out of range for a {Describe(t)}"); }
    }

    /// <summary>
    /// Reads a list of min to max numbers, or a mapping by component name. The minimum binds only
    /// the list: {y: 3} is accepted and leaves x at 0.
    /// </summary>
    private static float[] Floats(YamlNode node, Site site, int min, int max, string shape)
    {
        var result = new float[Math.Max(max, 3)];
        if (node is YamlMappingNode map)
        {
            string[] names = { "x", "y", "z", "w" };
            foreach (var (key, keyNode, value) in YamlText.Entries(map, site, shape))
            {
                int i = Array.IndexOf(names, key.ToLowerInvariant());
                // Limits the names to the shape's size: "z" has index 2 and is refused for a
                // Vector2, whose max is 2.
                if (i < 0 || i >= max) throw site.At(keyNode).Error($"'{key}' is not a component of {shape}");
                result[i] = YamlText.RequireFloat(value, site);
            }
            return result;
        }
        if (node is not YamlSequenceNode seq || seq.Children.Count < min || seq.Children.Count > max)
            throw site.Error($"expected {shape}, got {Preview(node)}");
        for (int i = 0; i < seq.Children.Count; i++) result[i] = YamlText.RequireFloat(seq.Children[i], site);
        return result;
    }

    /// <summary>A z angle in degrees, or [x, y, z] Euler degrees.</summary>
    public static Quaternion ParseRotation(YamlNode node, Site site)
    {
        // A single number turns about z only, so 90 is the same as [0, 0, 90].
        if (node is YamlScalarNode) return MathUtil.FromEuler(new Vector3(0, 0, YamlText.RequireFloat(node, site)));
        var v = Floats(node, site, 3, 3, "a z angle or [x, y, z] degrees");
        return MathUtil.FromEuler(new Vector3(v[0], v[1], v[2]));
    }

    private static Color ParseColor(YamlNode node, Site site)
    {
        if (node is YamlScalarNode s)
        {
            var text = s.Value ?? string.Empty;
            if (text.StartsWith('#') && Color.TryParseHex(text, out var c)) return c;
            throw site.Error($"'{text}' is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\" (quoted: # starts a comment)");
        }
        var v = Floats(node, site, 3, 4, "[r, g, b] or [r, g, b, a]");
        // A list of three has no alpha and is made opaque: [1, 0, 0] gets alpha 1.
        return new Color(v[0], v[1], v[2], node is YamlSequenceNode { Children.Count: 4 } ? v[3] : 1f);
    }

    private static string Preview(YamlNode node) => node is YamlScalarNode s ? $"'{s.Value}'" : $"a {YamlText.Kind(node)}";

    public static string Describe(Type t)
    {
        if (t.IsArray) return Describe(t.GetElementType()!) + "[]";
        if (!t.IsGenericType) return t.Name;
        // Reflection names a generic type with its parameter count, as in "List`1"; the cut at the
        // backtick lets messages say "List<Int32>".
        var name = t.Name[..t.Name.IndexOf('`', StringComparison.Ordinal)];
        return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>";
    }
}
