using System.Numerics;
using System.Text;

namespace Motorix;

/// <summary>
/// Drives an engine without a window: steps frames of a chosen length, sends pointer and key input
/// at screen points, and reads the object tree and the log. Screen points here use the top-left
/// origin of screenshots and automation scripts; the engine itself works bottom-left.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Default frame length: 60 frames per second.</summary>
    public const double DefaultStep = 1.0 / 60.0;

    public HeadlessHost(EngineOptions? options = null)
    {
        Engine = new Engine(options);
    }

    /// <summary>The engine being driven.</summary>
    public Engine Engine { get; }

    /// <summary>Runs start-up (hooks and the first scene).</summary>
    public HeadlessHost Boot()
    {
        Engine.Boot();
        return this;
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="step"/> real seconds.</summary>
    public HeadlessHost Step(int frames = 1, double step = DefaultStep)
    {
        for (int i = 0; i < frames; i++) Engine.Step(step);
        return this;
    }

    /// <summary>Steps whole frames until <paramref name="seconds"/> of real time passed.</summary>
    public HeadlessHost StepSeconds(double seconds, double step = DefaultStep)
    {
        int frames = (int)Math.Round(seconds / step, MidpointRounding.AwayFromZero);
        return Step(Math.Max(frames, 0), step);
    }

    /// <summary>Steps until the condition holds; false when <paramref name="maxSeconds"/> ran out first.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 30, double step = DefaultStep)
    {
        double t = 0;
        while (!condition())
        {
            if (t >= maxSeconds) return false;
            Engine.Step(step);
            t += step;
        }
        return true;
    }

    /// <summary>Converts a top-left screen point to the engine's bottom-left pixels.</summary>
    public Vector2 ToEngineScreen(float x, float y) => new(x, Engine.Screen.Height - y);

    public HeadlessHost PointerDown(float x, float y) { Engine.Input.QueuePointerDown(ToEngineScreen(x, y)); return this; }
    public HeadlessHost PointerMove(float x, float y) { Engine.Input.QueuePointerMove(ToEngineScreen(x, y)); return this; }
    public HeadlessHost PointerUp(float x, float y) { Engine.Input.QueuePointerUp(ToEngineScreen(x, y)); return this; }

    /// <summary>Presses and releases at a point: down on one frame, up on the next.</summary>
    public HeadlessHost Tap(float x, float y)
    {
        PointerDown(x, y).Step();
        return PointerUp(x, y).Step();
    }

    /// <summary>Presses at one point, moves to another over <paramref name="seconds"/>, releases there.</summary>
    public HeadlessHost Drag(float x1, float y1, float x2, float y2, double seconds = 0.4, double step = DefaultStep)
    {
        PointerDown(x1, y1).Step(1, step);
        int frames = Math.Max(1, (int)Math.Round(seconds / step));
        for (int i = 1; i <= frames; i++)
        {
            float t = i / (float)frames;
            PointerMove(x1 + (x2 - x1) * t, y1 + (y2 - y1) * t).Step(1, step);
        }
        return PointerUp(x2, y2).Step(1, step);
    }

    /// <summary>A key that goes down this frame.</summary>
    public HeadlessHost Key(KeyCode key) { Engine.Input.QueueKey(key); return Step(); }

    /// <summary>Taps the centre of a world point as the main camera shows it (needs a camera that converts).</summary>
    public Func<Vector3, Vector2?>? WorldToScreen { get; set; }

    /// <summary>The active scene's name.</summary>
    public string ActiveSceneName => Engine.Scenes.ActiveScene.Name;

    /// <summary>Finds an object by path ("Root/Child") in the loaded scenes, inactive ones included.</summary>
    public GameObject? Find(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var scene in Engine.Scenes.LoadedScenesIncludingPersistent)
            foreach (var root in scene.RootList)
            {
                if (root.Name != parts[0]) continue;
                if (parts.Length == 1) return root;
                var t = root.Transform.Find(parts[1]);
                if (t is not null) return t.GameObject;
            }
        return null;
    }

    /// <summary>The object tree of every loaded scene as indented text (active flag, name, components).</summary>
    public string DumpTree()
    {
        var sb = new StringBuilder();
        foreach (var scene in Engine.Scenes.LoadedScenesIncludingPersistent)
        {
            sb.Append("scene ").Append(scene.Name).AppendLine(ReferenceEquals(scene, Engine.Scenes.ActiveScene) ? " (active)" : "");
            foreach (var root in scene.RootList) Dump(root, 1, sb);
        }
        return sb.ToString();
    }

    private static void Dump(GameObject go, int depth, StringBuilder sb)
    {
        sb.Append(' ', depth * 2).Append(go.ActiveInHierarchy ? "+ " : "- ").Append(go.Name).Append(" [");
        for (int i = 1; i < go.ComponentList.Count; i++)
        {
            if (i > 1) sb.Append(", ");
            sb.Append(go.ComponentList[i].GetType().Name);
        }
        sb.AppendLine("]");
        foreach (var child in go.Transform.ChildList) Dump(child.GameObject, depth + 1, sb);
    }

    /// <summary>The recent log entries.</summary>
    public IReadOnlyList<LogEntry> LogEntries => Engine.Log.Entries;

    public void Dispose()
    {
        Engine.NotifyQuit();
        Engine.Dispose();
    }
}
