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

    // "instance": the placement a template instance gives its template's root; what it sets wins.
    private void Visit(ObjectEntry entry, float parentScale, bool parentOnCanvas, PlacementEntry? instance)
    {
        var own = entry.Transform;
        bool onCanvas = parentOnCanvas || own?.IsRect == true || instance?.IsRect == true;
        float scale = parentScale * ScaleOf(instance?.Scale ?? own?.Scale);
        var rect = onCanvas
            ? RectOf(instance?.AnchorMin ?? own?.AnchorMin, instance?.AnchorMax ?? own?.AnchorMax, instance?.SizeDelta ?? own?.SizeDelta)
            : Vector2.Zero;
        foreach (var component in entry.Components) VisitComponent(component, onCanvas, scale, rect);
        if (entry.Template is { } template && LoadTemplate(template) is { } doc)
        {
            _open.Add(template);
            foreach (var root in doc.Roots) Visit(root, parentScale, onCanvas, own);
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

    private static float ScaleOf(Vector3? s)
    {
        if (s is not { } v) return 1f;
        float m = MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y));
        return float.IsFinite(m) ? m : 1f;
    }

    // A rectangle whose anchors meet has a fixed size; stretched ones depend on the parent, which the file may not say.
    private static Vector2 RectOf(Vector2? anchorMin, Vector2? anchorMax, Vector2? sizeDelta)
    {
        var centre = new Vector2(0.5f, 0.5f);
        if ((anchorMin ?? centre) != (anchorMax ?? centre) || sizeDelta is not { } size) return Vector2.Zero;
        return new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y));
    }
}
