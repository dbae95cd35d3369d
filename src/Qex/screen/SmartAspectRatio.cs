using Motorix;

namespace Qex;

/// <summary>
/// Adapts an orthographic camera designed for one aspect to the screen's: per aspect of the table a
/// fraction says how much of the design is kept (0 keeps the height, 2 the width, 1 halfway). Runs once
/// when the camera is created, then removes itself.
/// </summary>
public class SmartAspectRatio : Behaviour
{
    public struct Aspect
    {
        public int x;
        public int y;
        public float type;

        public Aspect(int x, int y, float type)
        {
            this.x = x;
            this.y = y;
            this.type = type;
        }
    }

    public int defaultAspectX = 16;
    public int defaultAspectY = 9;

    public Aspect[] aspects =
    [
        new(13, 6, 1), new(37, 18, 1), new(18, 9, 1), new(16, 9, 0),
        new(17, 10, 2), new(16, 10, 2), new(3, 2, 1), new(4, 3, 1),
    ];

    protected override void OnCreate()
    {
        if (Apply()) Destroy(this);
    }

    /// <summary>False when the screen already has the design aspect (the component then stays).</summary>
    internal bool Apply()
    {
        var screen = Engine.Screen;
        float w = screen.Width, h = screen.Height;
        bool landscape = h < w;
        float c = landscape ? defaultAspectX / (float)defaultAspectY : defaultAspectY / (float)defaultAspectX;
        float s = landscape ? w / h : h / w;
        if (NearlyEqual(c, s)) return false;
        float rounded = MathF.Round(s * 100f, MidpointRounding.ToEven) / 100f;
        foreach (var entry in aspects)
        {
            if (entry.y == 0) continue;
            float r = MathF.Truncate(entry.x / (float)entry.y * 100f) / 100f;
            if (!(rounded > r || NearlyEqual(rounded, r))) continue;
            var cam = GetComponent<Camera>();
            if (cam is not null && entry.type != 0)
            {
                float aspect = cam.Aspect;
                cam.OrthographicSize = c * cam.OrthographicSize / (aspect + (1f - 0.5f * entry.type) * (c - aspect));
            }
            return true;
        }
        return true;
    }

    /// <summary>size × defaultAspect ÷ ((defaultAspect − aspect) × (1 − 0.5 × fraction) + aspect).</summary>
    public static float SizeForAspect(float size, float aspect, float fraction, float defaultAspect) =>
        size * defaultAspect / ((defaultAspect - aspect) * (1f - 0.5f * fraction) + aspect);

    private static bool NearlyEqual(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}

/// <summary>
/// Watches the screen's orientation for listeners, only when the game may turn both ways. Listeners
/// are isolated: one that fails is reported and dropped, and the others still hear the turn.
/// </summary>
public sealed class OrientationMonitor : AgentObject<OrientationMonitor>
{
    public bool landscape;

    private sealed class Listeners
    {
        public SafeEvent<Action>? changed;
    }

    private static readonly EngineLocal<Listeners> s_listeners = new(_ => new Listeners());

    private static int ListenerCount => s_listeners.Value.changed?.Count ?? 0;

    protected override void OnAgentCreate()
    {
        landscape = IsLandscapeNow();
        Enabled = ListenerCount > 0;
    }

    /// <summary>Listens for turns; ignored unless the game may rotate to landscape and to portrait.</summary>
    public static void Subscribe(Action callback)
    {
        var screen = Engine.Current.Screen;
        if (!(screen.AutoRotateToLandscape && screen.AutoRotateToPortrait)) return;
        CheckAgent();
        s_listeners.Value.changed += callback;
        if (Instance is { } agent) agent.Enabled = true;
    }

    public static void Unsubscribe(Action callback)
    {
        var state = s_listeners.Value;
        if (state.changed is null) return;
        state.changed -= callback;
        if (ListenerCount == 0 && Instance is { } agent) agent.Enabled = false;
    }

    public static bool IsLandscape()
    {
        CheckAgent();
        return Instance?.landscape ?? IsLandscapeNow();
    }

    protected override void OnUpdate()
    {
        var changed = s_listeners.Value.changed;
        if (changed is null || changed.Count == 0) return;
        bool now = IsLandscapeNow();
        if (now == landscape) return;
        landscape = now;
        changed.Invoke();
    }

    private static bool IsLandscapeNow() => Engine.Current.Screen.Orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
}
