using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// The main menu: starts every card's idle story, opens the game of a clicked card, and runs the
/// settings panel with its music and sound switches, whose state is stored across launches
/// (<see cref="PrefsKeys.Music"/>, <see cref="PrefsKeys.Sound"/>; only a stored 1 means on).
/// </summary>
public sealed partial class UIController : Behaviour
{
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    private const float OffAlpha = 0.5f;

    [Authored] private Image? _musicImg = null;
    [Authored] private Image? _soundImg = null;
    private bool _musicOn;
    private bool _soundOn;
    private GameMode _currentGameMode;
    private Scenes _currScene;

    // The strip as the child left it, for the menu's next visit in this run: the card tapped and
    // where the strip was scrolled to.
    private static GameMode? s_returnCard
    {
        get => s_engineState.Value.s_returnCard;
        set => s_engineState.Value.s_returnCard = value;
    }
    private static float s_returnScroll
    {
        get => s_engineState.Value.s_returnScroll;
        set => s_engineState.Value.s_returnScroll = value;
    }

    /// <summary>Raised by each card when it starts.</summary>
    public event Action<UIButton>? OnStartAnimation;

    /// <summary>Raised by each card when it is clicked.</summary>
    public event Action<UIButton>? OnClick;

    /// <summary>Music switch state.</summary>
    public bool MusicOn => _musicOn;

    /// <summary>Sound switch state.</summary>
    public bool SoundOn => _soundOn;

    /// <summary>The game of the last accepted click.</summary>
    public GameMode CurrentGameMode => _currentGameMode;

    /// <summary>The scene of the last accepted click.</summary>
    public Scenes CurrentScene => _currScene;

    internal void RaiseStartAnimation(UIButton button) => OnStartAnimation?.Invoke(button);

    internal void RaiseClick(UIButton button) => OnClick?.Invoke(button);

    // Cards start only after every component of the scene is enabled, so each start request finds
    // the controller already listening.
    protected override void OnEnable()
    {
        OnClick += ClickGameButton;
        OnStartAnimation += StartingAnimation;
        var prefs = Engine.Prefs;
        _musicOn = prefs.GetInt(PrefsKeys.Music, 1) == 1;
        _soundOn = prefs.GetInt(PrefsKeys.Sound, 1) == 1;
        InitSound();
        InitMusic();
    }

    protected override void OnDisable()
    {
        Engine.Tweens.KillAll();
        OnStartAnimation -= StartingAnimation;
        OnClick -= ClickGameButton;
    }

    private void InitSound()
    {
        AudioController.Instance?.SetSound(_soundOn ? 1 : 0);
        SetAlpha(_soundImg, _soundOn);
    }

    private void InitMusic()
    {
        AudioController.Instance?.SetMusic(_musicOn ? 1 : 0);
        SetAlpha(_musicImg, _musicOn);
    }

    /// <summary>Bound to the music switch: flips music and remembers it. Plays no click of its own.</summary>
    public void SetMusic()
    {
        _musicOn = !_musicOn;
        InitMusic();
        Store(PrefsKeys.Music, _musicOn);
    }

    /// <summary>Bound to the sound switch: flips all sound and remembers it. Plays no click of its own.</summary>
    public void SetSound()
    {
        _soundOn = !_soundOn;
        InitSound();
        Store(PrefsKeys.Sound, _soundOn);
    }

    /// <summary>Bound to the settings button: a click, and the panel shows if hidden and hides if shown.</summary>
    public void Setting(GameObject? panel)
    {
        AudioController.Instance?.PlaySound(SoundName.Click2);
        if (panel) panel!.SetActive(!panel.ActiveSelf);
    }

    /// <summary>
    /// Bound to the settings card's grown-ups button: the settings close and the parental gate asks
    /// for a year of birth before the grown-ups' settings open.
    /// </summary>
    public void OpenGrownUps(GameObject? settingsPanel)
    {
        AudioController.Instance?.PlaySound(SoundName.Click2);
        settingsPanel?.SetActive(false);
        Messenger.Broadcast(EventsName.ParentsRequest);
    }

    private void ClickGameButton(UIButton button)
    {
        // A second finger on the glass is a toddler's palm, not a choice.
        if (Engine.Input.TouchCount > 1) return;
        AudioController.Instance?.PlaySound(SoundName.Click2);
        _currentGameMode = button.GameMode;
        _currScene = button.scenes;
        s_returnCard = button.GameMode;
        s_returnScroll = button.GetComponentInParent<ScrollRect>()?.HorizontalNormalizedPosition ?? 0f;
        SceneLoader.SwitchToScene(button.scenes, -1f);
        AnalitycController.instance?.LogEventLevelClick((int)_currentGameMode);
    }

    // Each card reports its start; the one tapped last brings the strip back to where the child left
    // it, and at least as far as shows the card whole (the window may have changed size meanwhile).
    private void ReturnTo(UIButton button)
    {
        if (s_returnCard != button.GameMode) return;
        var strip = button.GetComponentInParent<ScrollRect>();
        if (!strip) return;
        Canvas.RootOf((RectTransform)button.Transform)?.UpdateLayout();
        strip!.HorizontalNormalizedPosition = s_returnScroll;
        strip.ScrollIntoView((RectTransform)button.Transform);
    }

    private void Store(string key, bool on)
    {
        Engine.Prefs.SetInt(key, on ? 1 : 0);
        // A parent who flips a switch and swipes the app away should find it as left.
        NextFrameCall.SavePrefs();
    }

    private static void SetAlpha(Image? image, bool on)
    {
        if (!image) return;
        image!.Color = image.Color with { A = on ? 1f : OffAlpha };
    }

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed class EngineState
    {
        public GameMode? s_returnCard;
        public float s_returnScroll;
    }
}
