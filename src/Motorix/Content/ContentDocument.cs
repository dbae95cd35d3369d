using System.Numerics;

namespace Motorix;

/// <summary>
/// A parsed scene or template file: immutable once prepared, so it may be built any number of
/// times and parsed on a worker thread. Values are already converted; only references and
/// resources wait for the build.
/// </summary>
internal sealed class ContentDocument(string file, bool isTemplate, IReadOnlyList<ObjectEntry> roots)
{
    /// <summary>Content-relative file name, used in every error.</summary>
    public string File { get; } = file;

    /// <summary>A template has one root; paths inside it start below that root.</summary>
    public bool IsTemplate { get; } = isTemplate;

    public IReadOnlyList<ObjectEntry> Roots { get; } = roots;
}

/// <summary>One object of a file, a template instance, or the body of an override (a partial object).</summary>
internal sealed class ObjectEntry
{
    public required string? Name { get; init; }
    public required Site Site { get; init; }
    public string? Tag { get; init; }
    public bool? Active { get; init; }
    public PlacementEntry? Transform { get; init; }
    public IReadOnlyList<ComponentEntry> Components { get; init; } = Array.Empty<ComponentEntry>();
    public IReadOnlyList<ObjectEntry> Children { get; init; } = Array.Empty<ObjectEntry>();

    /// <summary>Content path of the template this object instantiates, or null for a plain object.</summary>
    public string? Template { get; init; }

    /// <summary>Changes at paths inside the instance ("." is the instance root).</summary>
    public IReadOnlyList<OverrideEntry> Overrides { get; init; } = Array.Empty<OverrideEntry>();

    public string Path => Site.ObjectPath ?? Name ?? "";
}

/// <summary>A change to the object at <paramref name="RelativePath"/> of a template instance.</summary>
internal sealed record OverrideEntry(string RelativePath, ObjectEntry Body);

/// <summary>A component with its authored field values.</summary>
internal sealed record ComponentEntry(Type Type, bool? Enabled, IReadOnlyList<(AuthoredMember Member, AuthoredValue Value)> Fields, Site Site);

/// <summary>Placement; unset parts keep what the object (or template) had.</summary>
internal sealed class PlacementEntry
{
    public bool IsRect { get; init; }
    public Vector3? Position { get; init; }
    public Quaternion? Rotation { get; init; }
    public Vector3? Scale { get; init; }
    public Vector2? AnchorMin { get; init; }
    public Vector2? AnchorMax { get; init; }
    public Vector2? Pivot { get; init; }
    public Vector2? AnchoredPosition { get; init; }
    public Vector2? SizeDelta { get; init; }

    public void ApplyTo(GameObject go)
    {
        var t = go.Transform;
        if (IsRect && t is not RectTransform) t = go.AddComponent<RectTransform>();
        if (t is RectTransform rt)
        {
            if (AnchorMin is { } amin) rt.AnchorMin = amin;
            if (AnchorMax is { } amax) rt.AnchorMax = amax;
            if (Pivot is { } pivot) rt.Pivot = pivot;
            if (SizeDelta is { } size) rt.SizeDelta = size;
            if (AnchoredPosition is { } ap) rt.AnchoredPosition = ap;
        }
        if (Position is { } p) t.LocalPosition = p;
        if (Rotation is { } r) t.LocalRotation = r;
        if (Scale is { } s) t.LocalScale = s;
    }
}
