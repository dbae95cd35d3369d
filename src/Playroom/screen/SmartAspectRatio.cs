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

/// <summary>Watches the screen's orientation for listeners, only when the game may turn both ways.</summary>
public sealed class OrientationMonitor : AgentObject<OrientationMonitor>
{
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    public bool landscape;
    private static Action? s_changed
    {
        get => s_engineState.Value.s_changed;
        set => s_engineState.Value.s_changed = value;
    }
    private static int s_listeners
    {
        get => s_engineState.Value.s_listeners;
        set => s_engineState.Value.s_listeners = value;
    }

    protected override void OnAgentCreate()
    {
        landscape = IsLandscapeNow();
        Enabled = s_listeners > 0;
    }

    /// <summary>Listens for turns; ignored unless the game may rotate to landscape and to portrait.</summary>
    public static void Subscribe(Action callback)
    {
        var screen = Engine.Current.Screen;
        if (!(screen.AutoRotateToLandscape && screen.AutoRotateToPortrait)) return;
        CheckAgent();
        s_changed += callback;
        s_listeners++;
        if (Instance is { } agent) agent.Enabled = true;
    }

    public static void Unsubscribe(Action callback)
    {
        if (s_changed is null) return;
        s_changed -= callback;
        s_listeners = s_changed?.GetInvocationList().Length ?? 0;
        if (s_listeners == 0 && Instance is { } agent) agent.Enabled = false;
    }

    public static bool IsLandscape()
    {
        CheckAgent();
        return Instance?.landscape ?? IsLandscapeNow();
    }

    protected override void OnUpdate()
    {
        if (s_listeners == 0) return;
        bool now = IsLandscapeNow();
        if (now == landscape) return;
        landscape = now;
        try { s_changed?.Invoke(); }
        catch (Exception e) { CatchedException.Log("OnOrientationChanged", e); }
    }

    private static bool IsLandscapeNow() => Engine.Current.Screen.Orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed class EngineState
    {
        public Action? s_changed;
        public int s_listeners;
    }
}
