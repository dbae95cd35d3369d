using System.Globalization;
using Motorix;

namespace Qex;

/// <summary>
/// The game's analytics component: counts application launches in the tamper-resistant store and keeps
/// the level hooks the menu and the mini-games call. This build has no analytics service behind it, so the
/// hooks leave a line in the analytics log category and send nothing. One instance lives for the run;
/// copies in reloaded scenes remove themselves.
/// </summary>
public sealed class AnalitycController : Behaviour
{
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    private static AnalitycController? s_instance
    {
        get => s_engineState.Value.s_instance;
        set => s_engineState.Value.s_instance = value;
    }

    /// <summary>The live instance, or null when no scene has made one.</summary>
    public static AnalitycController? instance => s_instance ? s_instance : null;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        if (s_instance && !ReferenceEquals(s_instance, this))
        {
            Destroy(GameObject);
            return;
        }
        s_instance = this;
        DontDestroyOnLoad(Transform.Root.GameObject);
        var prefs = PrefsManager.instance;
        prefs.SetInt(PrefsStrings.Session, prefs.GetInt(PrefsStrings.Session, 0) + 1);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    /// <summary>A game was chosen in the menu; levels are reported from 0, modes count from 1.</summary>
    public void LogEventLevelClick(int gameMode) =>
        QexDebug.Analytics.Log("dict gamelevel:" + (gameMode - 1).ToString(CultureInfo.InvariantCulture));

    /// <summary>A mini-game started (kept for the games' calls; reports nothing).</summary>
    public void LogEventLevelStart(int level) { _ = level; }

    /// <summary>A mini-game ended (kept for the games' calls; reports nothing).</summary>
    public void LogEventLevelFinish(int level, string result, int time, float progress) { _ = (level, result, time, progress); }

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed class EngineState
    {
        public AnalitycController? s_instance;
    }
}
