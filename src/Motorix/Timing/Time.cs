namespace Motorix;

/// <summary>
/// Frame time of one engine. Game time is real time scaled by <see cref="TimeScale"/>; at scale 0
/// the game step is exactly 0, so code comparing with it sees a frozen game. Totals are kept in
/// double so that many small steps add up exactly (0.5 s of 1/60 steps reaches 0.5 on frame 30).
/// </summary>
public sealed class TimeInfo
{
    private float _timeScale = 1f;

    /// <summary>Game-time seconds since start.</summary>
    public float TimeSinceStart => (float)TimeAsDouble;

    /// <summary>Game-time seconds since start, in double precision.</summary>
    public double TimeAsDouble { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public float RealtimeSinceStartup => (float)RealTimeAsDouble;

    /// <summary>Real seconds since start, in double precision.</summary>
    public double RealTimeAsDouble { get; private set; }

    /// <summary>The game step of this frame (0 while the time scale is 0).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>The real step of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The fixed step length in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 50f;

    /// <summary>Scale from real to game time, 0 upward.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Frames completed since start.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Wanted frames per second (the window paces to it); -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// A frame rate that wins over <see cref="TargetFrameRate"/> whatever the game sets later (QA and
    /// benchmarks, from the command line); null: the game decides.
    /// </summary>
    public int? FrameRateOverride { get; set; }

    /// <summary>The most frames per second the graphics quality allows (null: no ceiling).</summary>
    public int? FrameCap { get; set; }

    /// <summary>
    /// The frame rate the window paces to: the override when there is one, else <see cref="TargetFrameRate"/>
    /// held under the quality's <see cref="FrameCap"/> ("as fast as possible" becomes the cap).
    /// </summary>
    public int PacedFrameRate => FrameRateOverride ?? (FrameCap is { } cap && cap > 0 && (TargetFrameRate <= 0 || TargetFrameRate > cap) ? cap : TargetFrameRate);

    /// <summary>Real seconds since the active scene became active.</summary>
    public float TimeSinceSceneLoad => (float)(RealTimeAsDouble - SceneLoadRealTime);

    internal double SceneLoadRealTime { get; set; }

    /// <summary>The last frame's real duration (for FPS).</summary>
    public float LastFrameDuration => UnscaledDeltaTime;

    internal void Advance(double realStep)
    {
        if (realStep < 0 || double.IsNaN(realStep)) realStep = 0;
        UnscaledDeltaTime = (float)realStep;
        var gameStep = realStep * _timeScale;
        DeltaTime = (float)gameStep;
        RealTimeAsDouble += realStep;
        TimeAsDouble += gameStep;
    }

    internal void EndFrame() => FrameCount++;
}

/// <summary>Static access to the current engine's time, for game code.</summary>
public static class Time
{
    private static TimeInfo T => Engine.Current.Time;
    public static float time => T.TimeSinceStart;
    public static float deltaTime => T.DeltaTime;
    public static float unscaledDeltaTime => T.UnscaledDeltaTime;
    public static float realtimeSinceStartup => T.RealtimeSinceStartup;
    public static float fixedDeltaTime => T.FixedDeltaTime;
    public static int frameCount => T.FrameCount;
    public static float timeSinceLevelLoad => T.TimeSinceSceneLoad;
    public static float timeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static int targetFrameRate { get => T.TargetFrameRate; set => T.TargetFrameRate = value; }
}
