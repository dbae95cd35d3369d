using System.Collections;
using Motorix;

namespace Qex;

/// <summary>
/// The single owner of the pause. Pausing stops game time (time scale 0) and every sound that does not
/// ignore the pause; resuming brings both back. The application's own pause notifications (the window
/// minimised or left) are followed, unless the game was paused by hand: that pause holds until it is
/// lifted by hand, whatever the application does meanwhile.
/// </summary>
public static class PauseManager
{
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    private static SafeEvent<Action<bool>>? pauseEvent
    {
        get => s_engineState.Value.pauseEvent;
        set => s_engineState.Value.pauseEvent = value;
    }
    private static bool pauseState
    {
        get => s_engineState.Value.pauseState;
        set => s_engineState.Value.pauseState = value;
    }
    private static bool allowAppPause
    {
        get => s_engineState.Value.allowAppPause;
        set => s_engineState.Value.allowAppPause = value;
    }
    private static int s_changedFrame
    {
        get => s_engineState.Value.s_changedFrame;
        set => s_engineState.Value.s_changedFrame = value;
    }
    private static readonly Action<bool> s_onApplicationPause = OnApplicationPause;

    /// <summary>Raised with the new state whenever the pause changes.</summary>
    public static event Action<bool> OnPause
    {
        add => pauseEvent += value;
        remove => pauseEvent -= value;
    }

    /// <summary>True while application pause notifications are followed (no pause by hand holds).</summary>
    public static bool AllowAppPause => allowAppPause;

    /// <summary>Start-up hook: follows the application's pause notifications from now on.</summary>
    public static void StaticAwake()
    {
        AwakeStatic.Done(typeof(PauseManager));
        ApplicationEventAgent.OnPause -= s_onApplicationPause;
        ApplicationEventAgent.OnPause += s_onApplicationPause;
    }

    /// <summary>True while paused.</summary>
    public static bool IsPaused() => pauseState;

    /// <summary>
    /// True when the pause changed during the current frame: a key handler deciding what a key means
    /// must not read a pause that another handler lifted a moment ago with the same key press.
    /// </summary>
    public static bool ChangedThisFrame => Engine.TryGetCurrent() is { } e && e.Time.FrameCount == s_changedFrame;

    /// <summary>A pause asked for by the game (by hand): it locks out application notifications until resumed by hand.</summary>
    public static void SetPause(bool pause)
    {
        if (pause == allowAppPause)
        {
            allowAppPause = !pause;
            QexDebug.SceneLoader.Log("App pause " + (pause ? "locked" : "unlocked"));
        }
        Apply(pause);
    }

    /// <summary>Pauses when running, resumes when paused.</summary>
    public static void TogglePause() => SetPause(!pauseState);

    private static void OnApplicationPause(bool appPause)
    {
        if (!allowAppPause || AdsManager.IsFullScreenAdVisible) return;
        QexDebug.SceneLoader.Log("App pause changed to " + (appPause ? "True" : "False") + " by Motorix event");
        Apply(appPause);
    }

    private static void Apply(bool state)
    {
        if (state == pauseState) return;
        pauseState = state;
        var engine = Engine.Current;
        s_changedFrame = engine.Time.FrameCount;
        engine.Time.TimeScale = state ? 0f : 1f;
        AudioControllerBase.Pause(state);
        if (state) CoroutineHandler.Start(KeepTimeStopped());
        try { pauseEvent?.Invoke(state); }
        catch (Exception e) { Utils.LogException(e, "PauseManager"); }
    }

    // Something else may set the time scale while paused (a tween, a game's slow motion): hold it at 0.
    private static IEnumerator KeepTimeStopped()
    {
        while (pauseState)
        {
            Engine.Current.Time.TimeScale = 0f;
            yield return null;
        }
    }

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed class EngineState
    {
        public SafeEvent<Action<bool>>? pauseEvent;
        public bool pauseState;
        public bool allowAppPause = true;
        public int s_changedFrame = -1;
    }
}
