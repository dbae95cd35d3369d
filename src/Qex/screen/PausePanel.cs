using Motorix;

namespace Qex;

/// <summary>
/// The dialogue panel shown while the game is paused: it opens and closes with the pause, scaling in and
/// out in real time over a click-catching shade. Any tap on the shade resumes, and so does Escape (or the
/// back key closing the topmost panel), so a child who paused by accident is one tap away from the game;
/// taps while the card still grows are ignored. Leaving the scene while paused resumes. While it is open
/// the screen does not go to sleep.
/// </summary>
public sealed class PausePanel : DialoguePanel
{
    private const int SleepNotRead = -10;

    /// <summary>Escape opens the panel too (it always closes an open one).</summary>
    public bool show_on_esc = true;

    /// <summary>When false, the application going to the background pauses by hand (coming back does not resume).</summary>
    public bool ignore_application_pause = true;

    private int defaultSleepTimeout = SleepNotRead;
    private readonly Action<bool> _onPause;
    private readonly Action<KeyCode> _onKey;

    public PausePanel()
    {
        _onPause = OnPauseChanged;
        _onKey = OnKey;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        base.OnEnable();
        // Opening is animated; a running game closes the card at once, so a new scene never shows it shrinking.
        bool paused = PauseManager.IsPaused();
        ShowPannel(paused, use_tween: paused);
        PauseManager.OnPause += _onPause;
        KeyListener.AddKey(KeyCode.Escape, _onKey);
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        // A scene that starts paused (the window left while it loaded) keeps its card open.
        if (!PauseManager.IsPaused()) base.OnStart();
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        base.OnDisable();
        PauseManager.OnPause -= _onPause;
        KeyListener.OnKeyPressed -= _onKey;
        this.StopRoutine(showRoutine);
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

    /// <summary>The shade does not just close the card: it resumes the game, and the pause closes the card.</summary>
    protected override void OnBlockerClick() => PauseManager.SetPause(false);

    /// <summary>Closed by the back key as the topmost panel: resumes, like the shade.</summary>
    protected override void OnBackPressed() => PauseManager.SetPause(false);

    private void OnPauseChanged(bool paused)
    {
        if (AdsManager.IsFullScreenAdVisible) return;
        ShowPannel(paused, true);
    }

    private void OnKey(KeyCode key)
    {
        // The same press may already have resumed through the back key's topmost panel.
        if (key != KeyCode.Escape || PauseManager.ChangedThisFrame) return;
        if (show_on_esc) PauseManager.TogglePause();
        else if (PauseManager.IsPaused()) PauseManager.SetPause(false);
    }

    /// <summary>Opens or closes the card, animated or at once; the screen stays awake while it is open.</summary>
    public override void ShowPannel(bool param, bool use_tween)
    {
        if (param) KeepAwake(); else RestoreSleep();
        base.ShowPannel(param, use_tween);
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

/// <summary>A button that pauses (or resumes) the game; it animates in real time, so also while paused.</summary>
public sealed class PauseButton : ButtonClickHandler
{
    /// <summary>The state a click sets.</summary>
    public bool pause = true;

    /// <inheritdoc />
    protected override void OnButtonClick()
    {
        PauseClick.Play();
        PauseManager.SetPause(pause);
    }
}

/// <summary>A button that pauses a running game and resumes a paused one.</summary>
public sealed class PauseToggleButton : ButtonClickHandler
{
    /// <inheritdoc />
    protected override void OnButtonClick()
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
