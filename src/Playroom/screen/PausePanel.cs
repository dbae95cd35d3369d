using System.Numerics;
using Motorix;

namespace Qex;

/// <summary>
/// The panel shown while the game is paused: it opens and closes with the pause, scaling in and out in
/// real time over a click-catching shade. Any tap on the shade resumes, and so does Escape, so a child
/// who paused by accident is one tap away from the game. Leaving the scene while paused resumes.
/// While it is open the screen does not go to sleep.
/// </summary>
public sealed class PausePanel : Behaviour
{
    private const int SleepNotRead = -10;

    /// <summary>The card that scales in and out.</summary>
    public RectTransform? pannel;

    /// <summary>The shade behind the card; a tap on it resumes.</summary>
    public GameObject? blocker;

    /// <summary>Seconds of real time the card takes to open or close.</summary>
    public float anim_duration = 0.2f;

    /// <summary>Covered by another ordered view, the panel closes.</summary>
    public bool disable_on_overlap_view = true;

    /// <summary>Escape opens the panel too (it always closes an open one).</summary>
    public bool show_on_esc = true;

    /// <summary>When false, the application going to the background pauses by hand (coming back does not resume).</summary>
    public bool ignore_application_pause = true;

    /// <summary>Raised with the new visibility.</summary>
    public event Action<bool>? OnVisibleChanged;

    private int defaultSleepTimeout = SleepNotRead;
    private bool pannelVisible;
    private float timeAllowBlocker;
    private Routine? showRoutine;
    private readonly Action<bool> _onPause;
    private readonly Action<KeyCode> _onKey;

    public PausePanel()
    {
        _onPause = OnPauseChanged;
        _onKey = OnKey;
    }

    /// <summary>True while the card is open (or opening).</summary>
    public bool isVisible => pannelVisible;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // Opening is animated; a running game closes the card at once, so a new scene never shows it shrinking.
        bool paused = PauseManager.IsPaused();
        ShowPannel(paused, use_tween: paused);
        PauseManager.OnPause += _onPause;
        KeyListener.AddKey(KeyCode.Escape, _onKey);
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (!PauseManager.IsPaused()) ShowPannel(false, false);
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        PauseManager.OnPause -= _onPause;
        KeyListener.OnKeyPressed -= _onKey;
        showRoutine.Kill();
        showRoutine = null;
        if (PauseManager.IsPaused()) PauseManager.SetPause(false);
        RestoreSleep();
    }

    /// <inheritdoc />
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !ignore_application_pause) PauseManager.SetPause(true);
    }

    /// <summary>Sets the flag of <see cref="ignore_application_pause"/>.</summary>
    public void IgnoreApplicationPause(bool param) => ignore_application_pause = param;

    private void OnPauseChanged(bool paused)
    {
        if (AdsManager.IsFullScreenAdVisible) return;
        ShowPannel(paused, true);
    }

    private void OnKey(KeyCode key)
    {
        if (key != KeyCode.Escape) return;
        if (show_on_esc) PauseManager.TogglePause();
        else if (PauseManager.IsPaused()) PauseManager.SetPause(false);
    }

    /// <summary>A tap on the shade; ignored while the card is still moving in.</summary>
    public void BlockerClick()
    {
        if (Engine.Time.RealtimeSinceStartup < timeAllowBlocker) return;
        PauseManager.SetPause(false);
    }

    /// <summary>Opens or closes the card, animated or at once.</summary>
    public void ShowPannel(bool param, bool use_tween)
    {
        if (param) KeepAwake(); else RestoreSleep();
        pannelVisible = param;
        var time = Engine.Time;
        timeAllowBlocker = time.RealtimeSinceStartup + anim_duration + time.UnscaledDeltaTime;
        showRoutine.Kill();
        showRoutine = null;

        if (!use_tween || !IsActiveAndEnabled || pannel is null || anim_duration <= 0f)
        {
            if (pannel is not null) pannel.LocalScale = param ? Vector3.One : Vector3.Zero;
            SetShown(param);
            return;
        }
        if (param) SetShown(true);
        var smooth = new DoSmoothInstruction(pannel.LocalScale, param ? Vector3.One : Vector3.Zero, anim_duration, v => pannel.LocalScale = v)
            .SetUnscaleTime(true);
        if (!param) smooth.OnComplete(() => SetShown(false));
        showRoutine = RoutineRunner.For(this).Start(smooth);
    }

    private void SetShown(bool shown)
    {
        pannel?.GameObject.SetActive(shown);
        blocker?.SetActive(shown);
        try { OnVisibleChanged?.Invoke(shown); }
        catch (Exception e) { Utils.LogException(e, "PausePanel"); }
    }

    // A parent who paused to talk should find the game where it was, not a locked phone.
    private void KeepAwake()
    {
        var screen = Engine.Screen;
        if (defaultSleepTimeout == SleepNotRead) defaultSleepTimeout = screen.SleepTimeout;
        if (defaultSleepTimeout != ScreenInfo.NeverSleep) screen.SleepTimeout = ScreenInfo.NeverSleep;
    }

    private void RestoreSleep()
    {
        if (defaultSleepTimeout == SleepNotRead || defaultSleepTimeout == ScreenInfo.NeverSleep) return;
        Engine.Screen.SleepTimeout = defaultSleepTimeout;
    }
}

/// <summary>A button that pauses (or resumes) the game.</summary>
public sealed class PauseButton : Behaviour
{
    /// <summary>The state a click sets.</summary>
    public bool pause = true;

    /// <summary>Bound to the button's click.</summary>
    public void OnButtonClick()
    {
        PauseClick.Play();
        PauseManager.SetPause(pause);
    }
}

/// <summary>A button that pauses a running game and resumes a paused one.</summary>
public sealed class PauseToggleButton : Behaviour
{
    /// <summary>Bound to the button's click.</summary>
    public void OnButtonClick()
    {
        PauseClick.Play();
        PauseManager.TogglePause();
    }
}

internal static class PauseClick
{
    // The click of a pause button must be heard at once, also when it pauses everything else.
    public static void Play() => AudioControllerBase.Play(QexSettings.settings.click_btn_sound).IgnorePause().Start();
}
