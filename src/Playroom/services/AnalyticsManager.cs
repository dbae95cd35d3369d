using Motorix;
namespace Qex;

/// <summary>
/// Analytics facade. The desktop build has no analytics service: events are written to the analytics
/// log category only (off by default), so the game's calls cost nothing and leave a trace for testers.
/// </summary>
public static class AnalyticsManager
{
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    /// <summary>Names the current mini-game in reports (0 = none).</summary>
    public static int GameMode
    {
        get => s_engineState.Value.GameMode;
        set => s_engineState.Value.GameMode = value;
    }

    /// <summary>Reports a screen view; the empty "None" scene is not a screen.</summary>
    public static void LogScreen(string screen_name)
    {
        if (screen_name == SceneLoaderBase.none_scene) return;
        QexDebug.Analytics.Log("LogScreen " + screen_name);
    }

    /// <summary>Reports an event by name.</summary>
    public static void LogEvent(string name) => QexDebug.Analytics.Log("LogEvent " + name);

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed class EngineState
    {
        public int GameMode;
    }
}
