/*
 * Turns the YAML tree of a scene or template into a ContentDocument of entries; it makes no
 * GameObject itself, and for scenes ContentBuilder does that later. Scenes enter through
 * ParseScene, templates through ReadTemplate or ParseTemplate, and both end in ParseObject. That
 * method recurses through ParseList for children and calls itself for override bodies, handing
 * placement to ParseTransform and components to ParseComponents. A Site is passed down and
 * narrowed at each step, so an error can name the file, object path and field. The parser keeps no
 * mutable state, and the first error throws, which abandons the whole document.
 */
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Motorix;

/// <summary>
/// Reads scene and template files into <see cref="ContentDocument"/>s. Every key is checked, so a
/// typo is a named error instead of a silently ignored line.
/// </summary>
internal static class DocumentParser
{
    /// <summary>
    /// Only feeds the error text for an unknown key. The switch in ParseObject decides what is
    /// accepted, so a new key must be added in both places.
    /// </summary>
    private static readonly string[] ObjectKeys = { "name", "tag", "active", "transform", "rect", "components", "children", "template", "overrides" };

    /// <summary>A scene: <c>objects:</c>, a list of root objects.</summary>
    public static ContentDocument ParseScene(YamlNode root, string file)
    {
        var site = new Site(file, null, null, 0);
        var roots = new List<ObjectEntry>();
        foreach (var (key, keyNode, value) in YamlText.Entries(root, site, "a scene file"))
        {
            if (key != "objects") throw site.At(keyNode).Error($"a scene file has no key '{key}' (it holds 'objects:')");
            roots.AddRange(ParseList(value, null, site.At(value), "objects"));
        }
        return new ContentDocument(file, isTemplate: false, roots);
    }

    /// <summary>A template: the file is its root object.</summary>
    /// <summary>
    /// Reads and parses a template file (a named content error when it cannot be), once for every
    /// engine of the process when the store's engine shares content.
    /// </summary>
    public static ContentDocument ReadTemplate(ResourceStore store, string file, string display)
    {
        // The file name without extension becomes the root's default name: "ui/Panel.yaml" gives
        // "Panel" when the root has neither a name nor a template.
        static ContentDocument Read(string f, string display) => ParseTemplate(YamlText.ParseFile(f, display), display, Path.GetFileNameWithoutExtension(f));
        return store.Shared is { } shared ? shared.GetOrRead(file, f => Read(f, display), display)! : Read(file, display);
    }

    public static ContentDocument ParseTemplate(YamlNode root, string file, string defaultName)
    {
        // A null parent path makes this object the start of its own path, so paths in a template
        // are relative to the template root.
        var entry = ParseObject(root, null, new Site(file, null, null, root.Start.Line), defaultName, overrideBody: false);
        return new ContentDocument(file, isTemplate: true, new[] { entry });
    }

    /// <summary>
    /// The deepest nesting of children in one file. Authored scenes go a dozen levels deep; thousands
    /// take minutes to build and to dump, and are a generated or damaged file.
    /// </summary>
    public const int MaxDepth = 256;

    /// <summary>
    /// Parses a list of sibling objects. A null parentPath means the list holds scene roots, which
    /// skip the depth check; a key with nothing after it yields an empty list.
    /// </summary>
    private static List<ObjectEntry> ParseList(YamlNode node, string? parentPath, Site site, string what)
    {
        var list = new List<ObjectEntry>();
        if (YamlText.IsNull(node)) return list;
        if (node is not YamlSequenceNode seq) throw site.At(node).Error($"'{what}' must be a list of objects ('- name: ...' lines)");
        // Depth is read from the path, which works because object names cannot hold '/'. The
        // parent "A/B/C" has two slashes, so it sits at level 3 and its children at level 4. A
        // parent at level 256 may therefore exist but may not have a child list. The check runs
        // before the recursion, which also bounds the call stack.
        if (parentPath is not null && parentPath.Count(c => c == '/') + 1 >= MaxDepth)
            throw site.At(node).Error($"objects nest deeper than {MaxDepth} levels");
        foreach (var item in seq.Children) list.Add(ParseObject(item, parentPath, site.At(item), "GameObject", overrideBody: false));
        return list;
    }

    /// <summary>
    /// Parses one object in two passes over its keys. The first finds only the name and template,
    /// because the object's path and the checks on 'overrides' depend on them and the file may
    /// write its keys in any order. With overrideBody set, the entry describes changes to an object
    /// inside a template, and its path comes from the site the caller prepared.
    /// </summary>
    private static ObjectEntry ParseObject(YamlNode node, string? parentPath, Site site, string? defaultName, bool overrideBody)
    {
        if (node is not YamlMappingNode map) throw site.At(node).Error($"an object must be a mapping, not a {YamlText.Kind(node)}");
        string? name = null, tag = null, template = null;
        bool? active = null;
        foreach (var (key, keyNode, value) in YamlText.Entries(map, site, "an object"))
        {
            if (key == "name") name = YamlText.RequireText(value, site.At(value), "a name");
            else if (key == "template") template = YamlText.RequireText(value, site.At(value), "a template path");
        }
        // The name becomes one segment of the object path, so a '/' in it would look like an extra
        // level to the depth check and in error messages.
        if (name is { } n && (n.Length == 0 || n.Contains('/', StringComparison.Ordinal) || n.Contains('#', StringComparison.Ordinal)))
            throw site.Error($"object name '{n}' must be non-empty and hold no '/' or '#'");
        if (template is not null && overrideBody) throw site.Error("an override cannot replace an object by a template");
        // Picks the label used in paths: the written name first, then the last part of the
        // template path ("ui/Button" gives "Button"), then the default. An override body without a
        // name gets none, as its path is already known.
        var own = name ?? (template is not null ? LastSegment(template) : overrideBody ? null : defaultName);
        var path = overrideBody ? site.ObjectPath : parentPath is null ? own : $"{parentPath}/{own}";
        site = site.WithPath(path ?? "");

        PlacementEntry? transform = null;
        var components = new List<ComponentEntry>();
        var children = new List<ObjectEntry>();
        var overrides = new List<OverrideEntry>();
        foreach (var (key, keyNode, value) in YamlText.Entries(map, site, "an object"))
        {
            var at = site.At(keyNode).WithField(key);
            switch (key)
            {
                case "name": case "template": break;
                case "tag": tag = YamlText.RequireText(value, at, "a tag"); break;
                case "active": active = YamlText.RequireBool(value, at); break;
                case "transform":
                case "rect":
                    // Both keys fill the same variable, so a second one is refused whichever comes
                    // first.
                    if (transform is not null) throw at.Error("an object has either 'transform' or 'rect', once");
                    transform = ParseTransform(value, at, key == "rect");
                    break;
                case "components": components.AddRange(ParseComponents(value, at)); break;
                // Passing this object's path makes a child "Icon" of "Hud" report as "Hud/Icon"
                // and count one level deeper.
                case "children": children.AddRange(ParseList(value, path, site.At(value), "children")); break;
                case "overrides":
                    // Override bodies cannot reach past this check: they may not name a template,
                    // so template is null for them. Children added inside an override body are
                    // ordinary objects and may be instances with overrides of their own.
                    if (template is null) throw at.Error("'overrides' belong to a template instance (an object with 'template:')");
                    foreach (var (rel, relKey, body) in YamlText.Entries(value, at, "overrides"))
                    {
                        var relPath = rel.Trim();
                        // This full path is for errors and depth only; the entry stores the
                        // relative one. In the instance "Hud", the key "Panel/Icon" reports as
                        // "Hud/Panel/Icon", while "." means the instance itself.
                        var bodySite = site.At(relKey).WithPath(relPath is "" or "." ? path! : $"{path}/{relPath}");
                        overrides.Add(new OverrideEntry(relPath, ParseObject(body, null, bodySite, null, overrideBody: true)));
                    }
                    break;
                default:
                    throw at.Error($"an object has no key '{key}' (use {string.Join(", ", ObjectKeys)})");
            }
        }
        // Tag, Active and Transform stay null when the file does not mention them, so "not
        // written" remains distinct from a written value such as 'active: false'.
        return new ObjectEntry
        {
            // An unnamed instance keeps its template root's name; the file name only labels errors.
            Name = overrideBody || template is not null ? name : own,
            Site = site,
            Tag = tag,
            Active = active,
            Transform = transform,
            Components = components,
            Children = children,
            Template = template,
            Overrides = overrides,
        };
    }

    private static string LastSegment(string path)
    {
        // Accepts either slash and ignores trailing ones: "ui\Hud/" gives "Hud". An extension, if
        // written, stays in the result.
        var p = path.Replace('\\', '/').TrimEnd('/');
        var i = p.LastIndexOf('/');
        return i < 0 ? p : p[(i + 1)..];
    }

    /// <summary>
    /// Reads either placement form. The 'when' guards make a key of the other form fall through to
    /// the default case, so 'position' inside a rect is an error rather than ignored. Values not
    /// written stay null in the entry.
    /// </summary>
    private static PlacementEntry ParseTransform(YamlNode node, Site site, bool rect)
    {
        Vector3? position = null, scale = null;
        Quaternion? rotation = null;
        Vector2? amin = null, amax = null, pivot = null, anchored = null, size = null;
        foreach (var (key, keyNode, value) in YamlText.Entries(node, site, rect ? "a rect" : "a transform"))
        {
            // Extends the field name with the key, so a bad pivot is reported under "rect.pivot".
            var at = site.WithField($"{site.Field}.{key}").At(keyNode);
            switch (key)
            {
                case "position" when !rect: position = (Vector3)Value(typeof(Vector3), value, at)!; break;
                case "rotation": rotation = ValueCompiler.ParseRotation(value, at); break;
                case "scale":
                    // A single number is handled apart from vectors: 'scale: 2' becomes (2, 2, 1).
                    // [2, 3] becomes (2, 3, 1), and [2, 3, 4] is kept whole.
                    scale = value is YamlScalarNode
                        ? ScaleOf(new Vector3(YamlText.RequireFloat(value, at)), null)
                        : ScaleOf((Vector3)Value(typeof(Vector3), value, at)!, value);
                    break;
                case "anchorMin" when rect: amin = V2(value, at); break;
                case "anchorMax" when rect: amax = V2(value, at); break;
                case "pivot" when rect: pivot = V2(value, at); break;
                case "anchoredPosition" when rect: anchored = V2(value, at); break;
                case "sizeDelta" when rect: size = V2(value, at); break;
                default:
                    throw at.Error(rect
                        ? $"a rect has no key '{key}' (use anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, rotation, scale)"
                        : $"a transform has no key '{key}' (use position, rotation, scale)");
            }
        }
        return new PlacementEntry
        {
            IsRect = rect, Position = position, Rotation = rotation, Scale = scale,
            AnchorMin = amin, AnchorMax = amax, Pivot = pivot, AnchoredPosition = anchored, SizeDelta = size,
        };
    }

    // A 2D scale (one number or [x, y]) leaves z at 1: only three values set z.
    private static Vector3 ScaleOf(Vector3 v, YamlNode? node) => node is YamlSequenceNode { Children.Count: 3 } ? v : v with { Z = 1f };

    private static Vector2 V2(YamlNode node, Site site) => (Vector2)Value(typeof(Vector2), node, site)!;

    /// <summary>
    /// Placement is stored as plain numbers, so only a value already known at parse time is
    /// accepted; anything the compiler would have to create during the build is refused.
    /// </summary>
    private static object? Value(Type t, YamlNode node, Site site) =>
        ValueCompiler.Compile(t, node, site) is ConstantValue c ? c.Value : throw site.Error($"expected a {t.Name}");

    /// <summary>
    /// Accepts a mapping of type names to fields, or a list. As an iterator it runs only while the
    /// caller enumerates it, so its errors surface inside the AddRange call in ParseObject.
    /// </summary>
    private static IEnumerable<ComponentEntry> ParseComponents(YamlNode node, Site site)
    {
        if (YamlText.IsNull(node)) yield break;
        if (node is YamlSequenceNode seq)
        {
            // The list form allows two components of one type on an object.
            foreach (var item in seq.Children)
            {
                // A bare '- TypeName' item adds the component with no fields set.
                if (item is YamlScalarNode s) { yield return ParseComponent(s.Value ?? "", s, null, site); continue; }
                var entries = YamlText.Entries(item, site.At(item), "a component").ToList();
                // Catches fields indented level with the type name: they become further keys of
                // the same mapping, so the count exceeds one.
                if (entries.Count != 1) throw site.At(item).Error("each item of a component list is one 'TypeName: { fields }'");
                yield return ParseComponent(entries[0].Key, entries[0].KeyNode, entries[0].Value, site);
            }
            yield break;
        }
        foreach (var (key, keyNode, value) in YamlText.Entries(node, site, "components"))
            yield return ParseComponent(key, keyNode, value, site);
    }

    /// <summary>
    /// Resolves the type and compiles every field now, so an unknown type or field, or a value that
    /// does not compile, stops the file before anything is built. Unlike DataAssetLoader, which
    /// skips a bad field, one error here rejects the whole document.
    /// </summary>
    private static ComponentEntry ParseComponent(string typeName, YamlNode keyNode, YamlNode? body, Site site)
    {
        var at = site.At(keyNode).WithField(typeName);
        var type = ComponentTypes.Resolve(typeName.Trim(), out var problem) ?? throw at.Error(problem!);
        if (!typeof(Component).IsAssignableFrom(type)) throw at.Error($"'{typeName}' is not a component");
        // Also refuses types derived from Transform, leaving the object's 'transform' or 'rect'
        // key as the one way to write placement.
        if (typeof(Transform).IsAssignableFrom(type)) throw at.Error("placement is written with 'transform:' or 'rect:', not as a component");
        var members = AuthoredMembers.For(type);
        var fields = new List<(AuthoredMember, AuthoredValue)>();
        bool? enabled = null;
        if (body is not null)
        {
            foreach (var (key, fieldKey, value) in YamlText.Entries(body, at, $"the fields of {type.Name}"))
            {
                var fieldSite = at.WithField($"{type.Name}.{key}").At(fieldKey);
                // A component's own authored field called 'enabled' takes precedence; otherwise
                // the key sets the Behaviour switch. When it is not written, enabled stays null.
                if (key == "enabled" && members.Find(key) is null)
                {
                    if (!typeof(Behaviour).IsAssignableFrom(type)) throw fieldSite.Error($"{type.Name} cannot be disabled (it is not a Behaviour)");
                    enabled = YamlText.RequireBool(value, fieldSite);
                    continue;
                }
                var member = members.Find(key) ?? throw fieldSite.Error($"{type.Name} has no field '{key}'; {members.Suggest()}");
                fields.Add((member, ValueCompiler.Compile(member.Type, value, fieldSite)));
            }
        }
        return new ComponentEntry(type, enabled, fields, at);
    }
}
