using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Motorix;

/// <summary>
/// The loaded scenes as JSON for QA tools: every object's path, active flags, world position, the
/// rectangle it covers on screen (top-left pixels; UI rects, sprites or colliders) and its
/// components, each with its type, whether it is enabled and its authored fields' values (objects
/// and components as paths).
/// </summary>
public static class SceneDump
{
    /// <summary>Writes the dump of every loaded scene, the persistent one included.</summary>
    public static string ToJson(Engine engine)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("activeScene", engine.Scenes.ActiveScene.Name);
            w.WriteNumber("frame", engine.Time.FrameCount);
            w.WriteNumber("screenWidth", engine.Screen.Width);
            w.WriteNumber("screenHeight", engine.Screen.Height);
            w.WriteStartArray("scenes");
            foreach (var scene in engine.Scenes.LoadedScenesIncludingPersistent)
            {
                w.WriteStartObject();
                w.WriteString("name", scene.Name);
                w.WriteBoolean("active", ReferenceEquals(scene, engine.Scenes.ActiveScene));
                w.WriteStartArray("objects");
                foreach (var root in scene.GetRootGameObjects()) WriteObject(w, engine, root);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteObject(Utf8JsonWriter w, Engine engine, GameObject go)
    {
        w.WriteStartObject();
        w.WriteString("path", go.Transform.GetPath());
        w.WriteBoolean("activeSelf", go.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", go.ActiveInHierarchy);
        var p = go.Transform.Position;
        w.WriteStartArray("position");
        w.WriteNumberValue(Round(p.X));
        w.WriteNumberValue(Round(p.Y));
        w.WriteNumberValue(Round(p.Z));
        w.WriteEndArray();
        if (ScreenRect(engine, go) is { } r)
        {
            w.WriteStartObject("screenRect");
            w.WriteNumber("x", Round(r.X));
            w.WriteNumber("y", Round(r.Y));
            w.WriteNumber("width", Round(r.Width));
            w.WriteNumber("height", Round(r.Height));
            w.WriteEndObject();
        }
        w.WriteStartArray("components");
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            if (c is Behaviour b) w.WriteBoolean("enabled", b.Enabled);
            AuthoredValueJson.WriteFields(w, c);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        foreach (var child in go.Transform.Children) WriteObject(w, engine, child.GameObject);
    }

    private static double Round(float v) => Math.Round(v, 3);

    /// <summary>What the object covers on screen in top-left pixels, or null when it shows nothing placeable.</summary>
    public static Rect? ScreenRect(Engine engine, GameObject go)
    {
        float height = engine.Screen.Height;
        if (go.Transform is RectTransform rect)
        {
            // UI world space is engine screen pixels once the canvas has fitted itself.
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            return FromPoints(corners, height);
        }
        var camera = Camera.Main;
        if (camera is null) return null;
        Rect? world = go.GetComponent<SpriteRenderer>() is { Sprite: not null } sprite ? sprite.Bounds.ToRect()
            : go.GetComponent<Collider2D>() is { } collider ? collider.Bounds : null;
        if (world is not { } wr) return null;
        Span<Vector3> points = stackalloc Vector3[2];
        points[0] = camera.WorldToScreenPoint(new Vector3(wr.XMin, wr.YMin, 0));
        points[1] = camera.WorldToScreenPoint(new Vector3(wr.XMax, wr.YMax, 0));
        return FromPoints(points, height);
    }

    private static Rect FromPoints(ReadOnlySpan<Vector3> points, float height)
    {
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var pt in points)
        {
            xMin = MathF.Min(xMin, pt.X);
            xMax = MathF.Max(xMax, pt.X);
            float top = height - pt.Y;
            yMin = MathF.Min(yMin, top);
            yMax = MathF.Max(yMax, top);
        }
        return Rect.MinMax(xMin, yMin, xMax, yMax);
    }
}
