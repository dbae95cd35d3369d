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
    private readonly HashSet<(string, SpriteSpace, float, Vector2, Vector2)> _seen = new();
    private readonly Dictionary<string, ContentDocument?> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _open = new(StringComparer.Ordinal);
    private readonly List<AssetValue> _assets = new();
    private readonly HashSet<Type> _types = new();
    private float? _cameraSize;
    private Vector2? _canvasReference;

    private SceneSprites(ResourceStore resources) => _resources = resources;

    /// <summary>The preload request of a prepared scene document.</summary>
    public static ScenePreloadRequest Collect(string sceneName, ContentDocument doc, ResourceStore resources)
    {
        var walk = new SceneSprites(resources);
        foreach (var root in doc.Roots) walk.Visit(root, new Frame(1f, false, default, default), null);
        return new ScenePreloadRequest(sceneName, walk._uses, walk._cameraSize, walk._canvasReference) { ComponentTypes = walk._types };
    }

    /// <summary>Where an object sits: its scale so far and, on a canvas, its rectangle as the anchors make it.</summary>
    private readonly record struct Frame(float Scale, bool OnCanvas, Vector2 Stretch, Vector2 Fixed);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 DefaultRectSize = new(100f, 100f);

    // "instance": the placement a template instance gives its template's root; what it sets wins.
    private void Visit(ObjectEntry entry, Frame parent, PlacementEntry? instance)
    {
        var own = entry.Transform;
        var frame = new Frame(parent.Scale * ScaleOf(instance?.Scale ?? own?.Scale), parent.OnCanvas, default, default);
        if (parent.OnCanvas)
        {
            // Size = (anchorMax - anchorMin) × parent size + sizeDelta, kept as a share of the canvas plus a fixed part.
            var span = (instance?.AnchorMax ?? own?.AnchorMax ?? Centre) - (instance?.AnchorMin ?? own?.AnchorMin ?? Centre);
            var sizeDelta = instance?.SizeDelta ?? own?.SizeDelta ?? DefaultRectSize;
            frame = frame with { Stretch = span * parent.Stretch, Fixed = span * parent.Fixed + sizeDelta };
        }
        else if (own?.IsRect == true || instance?.IsRect == true || IsCanvas(entry))
            frame = frame with { OnCanvas = true, Stretch = Vector2.One }; // the canvas root: the canvas sizes it, with or without a rect of its own
        bool cover = Has(entry, typeof(CoverFitter));
        foreach (var component in entry.Components) VisitComponent(component, frame, cover);
        if (entry.Template is { } template && LoadTemplate(template) is { } doc)
        {
            _open.Add(template);
            foreach (var root in doc.Roots) Visit(root, parent, own);
            _open.Remove(template);
        }
        foreach (var o in entry.Overrides) Visit(o.Body, frame, null);
        foreach (var child in entry.Children) Visit(child, frame, null);
    }

    private static bool IsCanvas(ObjectEntry entry) => Has(entry, typeof(Canvas));

    private static bool Has(ObjectEntry entry, Type type)
    {
        foreach (var component in entry.Components)
            if (component.Type == type) return true;
        return false;
    }

    // cover: the object's rectangle is sized to cover the one the file gives it (its parent's) with the picture's proportions.
    private void VisitComponent(ComponentEntry component, Frame frame, bool cover)
    {
        _types.Add(component.Type);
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
                var use = frame.OnCanvas
                    ? new SpriteUse(sprite, cover ? SpriteSpace.CanvasCover : SpriteSpace.Canvas, frame.Scale, frame.Fixed, frame.Stretch)
                    : new SpriteUse(sprite, SpriteSpace.World, frame.Scale, Vector2.Zero, Vector2.Zero);
                if (_seen.Add((sprite.TexturePath, use.Space, use.Scale, use.RectSize, use.RectStretch))) _uses.Add(use);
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
            try { doc = DocumentParser.ReadTemplate(_resources, file, display); }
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
}
