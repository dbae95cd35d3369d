using System.Numerics;
using Motorix.UI;

namespace Motorix;

/// <summary>
/// Lists the sprites a prepared scene will draw, on the load's worker thread: sprite fields of its
/// objects and of the templates they instance (template files are parsed here too, never built), with
/// the scale and canvas rectangle the files give them, and the scene's camera size and canvas
/// reference. A template that cannot be read is skipped: the build reports it on the main thread.
/// </summary>
internal sealed class SceneSprites
{
    private readonly ResourceStore _resources;
    private readonly List<SpriteUse> _uses = new();
    private readonly HashSet<(string, SpriteSpace, float, Vector2)> _seen = new();
    private readonly Dictionary<string, ContentDocument?> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _open = new(StringComparer.Ordinal);
    private readonly List<AssetValue> _assets = new();
    private float? _cameraSize;
    private Vector2? _canvasReference;

    private SceneSprites(ResourceStore resources) => _resources = resources;

    /// <summary>The preload request of a prepared scene document.</summary>
    public static ScenePreloadRequest Collect(string sceneName, ContentDocument doc, ResourceStore resources)
    {
        var walk = new SceneSprites(resources);
        foreach (var root in doc.Roots) walk.Visit(root, 1f, false, null);
        return new ScenePreloadRequest(sceneName, walk._uses, walk._cameraSize, walk._canvasReference);
    }

    // "placedBy": an instance's own placement, which wins over its template root's.
    private void Visit(ObjectEntry entry, float parentScale, bool parentOnCanvas, PlacementEntry? placedBy)
    {
        var placement = placedBy ?? entry.Transform;
        bool onCanvas = parentOnCanvas || entry.Transform?.IsRect == true || placedBy?.IsRect == true;
        float scale = parentScale * ScaleOf(placement);
        var rect = onCanvas ? RectOf(placement) : Vector2.Zero;
        foreach (var component in entry.Components) VisitComponent(component, onCanvas, scale, rect);
        if (entry.Template is { } template && LoadTemplate(template) is { } doc)
        {
            _open.Add(template);
            // The template root takes the instance's place: its own scale only counts when the instance sets none.
            var instancePlacement = entry.Transform?.Scale is null && entry.Transform?.SizeDelta is null ? null : entry.Transform;
            foreach (var root in doc.Roots) Visit(root, parentScale, onCanvas, instancePlacement);
            _open.Remove(template);
        }
        foreach (var o in entry.Overrides) Visit(o.Body, scale, onCanvas, null);
        foreach (var child in entry.Children) Visit(child, scale, onCanvas, null);
    }

    private void VisitComponent(ComponentEntry component, bool onCanvas, float scale, Vector2 rect)
    {
        foreach (var (member, value) in component.Fields)
        {
            if (component.Type == typeof(Camera) && member.Name == nameof(Camera.OrthographicSize) && value is ConstantValue { Value: float size })
                _cameraSize ??= size;
            if (component.Type == typeof(CanvasScaler) && member.Name == nameof(CanvasScaler.ReferenceResolution) && value is ConstantValue { Value: Vector2 reference })
                _canvasReference ??= reference;
            _assets.Clear();
            value.CollectAssets(_assets);
            foreach (var asset in _assets)
            {
                if (!typeof(Sprite).IsAssignableFrom(asset.FieldType)) continue;
                // The store caches what it loads, so the build later finds the same sprite without reading the file again.
                if (_resources.Load<Sprite>(asset.Path) is not { } sprite) continue;
                var space = onCanvas ? SpriteSpace.Canvas : SpriteSpace.World;
                if (_seen.Add((sprite.TexturePath, space, scale, rect))) _uses.Add(new SpriteUse(sprite, space, scale, rect));
            }
        }
    }

    private ContentDocument? LoadTemplate(string path)
    {
        if (_open.Contains(path)) return null; // a template inside itself: the build names that error
        if (_templates.TryGetValue(path, out var cached)) return cached;
        ContentDocument? doc = null;
        var file = _resources.FindFile(path, ".yaml", ".yml");
        if (file is not null)
        {
            var display = Path.GetRelativePath(_resources.ContentRoot, file).Replace('\\', '/');
            try { doc = DocumentParser.ParseTemplate(YamlText.ParseFile(file, display), display, Path.GetFileNameWithoutExtension(file)); }
            catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException) { doc = null; }
        }
        _templates[path] = doc;
        return doc;
    }

    private static float ScaleOf(PlacementEntry? p)
    {
        if (p?.Scale is not { } s) return 1f;
        float m = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        return float.IsFinite(m) ? m : 1f;
    }

    // A rectangle whose anchors meet has a fixed size; stretched ones depend on the parent, which the file may not say.
    private static Vector2 RectOf(PlacementEntry? p)
    {
        var min = p?.AnchorMin ?? new Vector2(0.5f, 0.5f);
        var max = p?.AnchorMax ?? new Vector2(0.5f, 0.5f);
        if (min != max || p?.SizeDelta is not { } size) return Vector2.Zero;
        return new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y));
    }
}
