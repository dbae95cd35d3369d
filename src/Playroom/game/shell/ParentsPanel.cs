using System.Collections.Immutable;
using System.Globalization;
using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// The grown-ups' settings, behind the parental gate (the settings card's grown-ups button asks for
/// it): volumes of music, effects and voices (the audio groups' stored volumes), a volume ceiling
/// nothing in the game goes above, fullscreen at start, reminders after the game closes (off until a
/// grown-up turns them on), the play-time limit with what is left of it (shown here only, never to
/// the child), and the way to the privacy page. Every choice is stored and applies at once.
/// </summary>
public sealed class ParentsPanel : Behaviour
{
    /// <summary>The panel's template, put on the service canvas at start-up.</summary>
    public const string TemplatePath = "templates/parents_panel";

    /// <summary>One step of a volume bar.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>The rows of volume bars; the numbers are the minus and plus buttons' arguments.</summary>
    public enum Row { Music = 0, Effects = 1, Voices = 2, Ceiling = 3 }

    private static readonly EngineLocal<Holder> s_holder = new(_ => new Holder());

    private readonly Action _onGrownUp;

    /// <summary>The panel object shown and hidden.</summary>
    [Authored] public GameObject? Panel;

    /// <summary>The fill of each volume bar.</summary>
    [Authored] public Image? MusicBar, EffectsBar, VoicesBar, CeilingBar;

    /// <summary>The fullscreen switch's knob, shown when on.</summary>
    [Authored] public GameObject? FullscreenOn;

    /// <summary>The reminders switch's knob, shown when on.</summary>
    [Authored] public GameObject? RemindersOn;

    /// <summary>The chosen play-time limit ("Off", "20 min").</summary>
    [Authored] public Text? LimitLabel;

    /// <summary>What is left of it, for grown-ups' eyes.</summary>
    [Authored] public Text? LeftLabel;

    /// <summary>Whether the desktop's keys can reach the desktop here, in one plain line.</summary>
    [Authored] public Text? LockLabel;

    public ParentsPanel() => _onGrownUp = Open;

    /// <summary>The panel of the running game, or null before <see cref="Install"/>.</summary>
    public static ParentsPanel? Shared => s_holder.Value.Panel is { IsAlive: true } p ? p : null;

    /// <summary>True while the panel is shown.</summary>
    public bool IsOpen => Panel is { ActiveSelf: true };

    /// <summary>Puts the panel on the service canvas (hidden), and applies the stored fullscreen choice.</summary>
    public static void Install()
    {
        var engine = Engine.Current;
        if (engine.Prefs.GetInt(PrefsKeys.ParentFullscreen, 0) == 1) engine.Screen.RequestedFullScreen = true;
        if (Shared is not null) return;
        var template = Resources.Load<GameObject>(TemplatePath);
        if (template is null)
        {
            Log.Warning($"ParentsPanel: template '{TemplatePath}' not found; the grown-ups' settings cannot be opened.");
            return;
        }
        var copy = ServiceContainer.InstantiateUI(template, add_beginning: false);
        s_holder.Value.Panel = copy.GetComponent<ParentsPanel>();
        // The keypad opens this panel, so it stays above it.
        ParentControlManager.Shared?.GameObject.Transform.SetAsLastSibling();
    }

    /// <summary>The stored level of a row, 0..1.</summary>
    public static float LevelOf(Row row) => row switch
    {
        Row.Ceiling => AudioControllerBase.GetVolumeCeiling(),
        _ => AudioControllerBase.GetGroup(GroupOf(row))?.StoredVolume ?? 1f,
    };

    /// <summary>Stores a row's level (0..1) and applies it to what plays now.</summary>
    public static void SetLevel(Row row, float level)
    {
        level = MathF.Round(Math.Clamp(level, 0f, 1f) / VolumeStep) * VolumeStep;
        if (row == Row.Ceiling)
        {
            // While the time runs out the limit keeps winding it down from the new ceiling.
            AudioControllerBase.SetVolumeCeiling(level, save_prefs: true);
            return;
        }
        var prefs = Engine.Current.Prefs;
        prefs.SetFloat(AudioStreamContainer.VolumePrefPrefix + AudioGroupSettings.GetDefaultNameGroup(GroupOf(row)), level);
        NextFrameCall.SavePrefs();
        // The switches decide on or off; the stored level is how loud "on" is.
        if (AudioController.Instance is { } audio)
        {
            audio.SetMusic(prefs.GetInt(PrefsKeys.Music, 1) == 1 ? 1 : 0);
            audio.SetSound(prefs.GetInt(PrefsKeys.Sound, 1) == 1 ? 1 : 0);
        }
    }

    /// <summary>Shows the panel with the current choices.</summary>
    public void Open()
    {
        Panel?.SetActive(true);
        GameObject.Transform.SetAsLastSibling();
        Refresh();
    }

    /// <summary>Hides the panel (its cross, a tap beside it, Escape).</summary>
    public void Close() => Panel?.SetActive(false);

    /// <summary>A volume bar's minus button (the row's number).</summary>
    public void LevelDown(int row) => Nudge(row, -VolumeStep);

    /// <summary>A volume bar's plus button (the row's number).</summary>
    public void LevelUp(int row) => Nudge(row, VolumeStep);

    /// <summary>The fullscreen switch: flips it now and for the next start.</summary>
    public void ToggleFullscreen()
    {
        bool on = !Engine.Screen.FullScreen;
        Engine.Prefs.SetInt(PrefsKeys.ParentFullscreen, on ? 1 : 0);
        NextFrameCall.SavePrefs();
        Engine.Screen.RequestedFullScreen = on;
        Refresh(fullscreen: on);
    }

    /// <summary>
    /// The reminders switch: whether notifications the game scheduled may still fire after it has
    /// closed (through the desktop's user timers). Off by default; stored for the next start.
    /// </summary>
    public void ToggleReminders()
    {
        bool on = !RemindersAfterClose;
        if (DesktopBridge.Current is { } bridge) bridge.LocalNotifications.RemindersAfterClose = on;
        else
        {
            Engine.Prefs.SetInt(LinuxNotification.RemindersAfterCloseKey, on ? 1 : 0);
            NextFrameCall.SavePrefs();
        }
        Refresh();
    }

    /// <summary>The stored reminders choice.</summary>
    public static bool RemindersAfterClose => Engine.Current.Prefs.GetInt(LinuxNotification.RemindersAfterCloseKey, 0) == 1;

    /// <summary>The privacy button: the page of what analytics keeps and sends, in place of this panel.</summary>
    public void OpenPrivacy()
    {
        Close();
        AnalyticsPrivacyPanel.Show();
    }

    /// <summary>The play-time limit's minus button: 60 … 10, then off.</summary>
    public void LimitDown() => ChangeLimit(-1);

    /// <summary>The play-time limit's plus button: off, 10 … 60.</summary>
    public void LimitUp() => ChangeLimit(1);

    protected override void OnEnable() => Messenger.AddListener(EventsName.GoodParents, _onGrownUp);

    protected override void OnDisable() => Messenger.RemoveListener(EventsName.GoodParents, _onGrownUp);

    // The time left changes while the panel is open; once a second is often enough for a grown-up.
    protected override void OnUpdate()
    {
        if (IsOpen && Engine.Time.FrameCount % 30 == 0) RefreshTime();
    }

    private void Nudge(int row, float by)
    {
        if (row is < 0 or > 3) return;
        SetLevel((Row)row, LevelOf((Row)row) + by);
        Refresh();
    }

    private void ChangeLimit(int direction)
    {
        if (PlayTimeLimit.Shared is not { } limit) return;
        limit.SetLimit(PlayAllowance.Step(limit.Allowance.LimitMinutes, direction));
        Refresh();
    }

    private void Refresh(bool? fullscreen = null)
    {
        foreach (var row in Rows)
            if (Bar(row) is { } bar) bar.FillAmount = LevelOf(row);
        FullscreenOn?.SetActive(fullscreen ?? Engine.Screen.FullScreen);
        RemindersOn?.SetActive(RemindersAfterClose);
        RefreshTime();
        if (LockLabel is not null) LockLabel.Content = LockLine(Engine.App.KeyboardLock);
    }

    private void RefreshTime()
    {
        var allowance = PlayTimeLimit.Shared?.Allowance;
        int limit = allowance?.LimitMinutes ?? 0;
        if (LimitLabel is not null)
            LimitLabel.Content = limit == 0 ? Text("parents_limit_off", "Off") : WithNumber(Text("parents_minutes", "{0} min"), limit);
        if (LeftLabel is not null)
            LeftLabel.Content = limit == 0 || allowance is null ? string.Empty
                : WithNumber(Text("parents_left", "{0} min left"), (int)Math.Ceiling(allowance.LeftSeconds / 60));
    }

    /// <summary>The line a grown-up reads about the desktop's keys.</summary>
    public static string LockLine(KeyboardLock state) => state switch
    {
        KeyboardLock.NotPossible or KeyboardLock.Refused => Text("parents_lock_none", "The Windows key can still reach the desktop here."),
        KeyboardLock.NotFullscreen => Text("parents_lock_fullscreen", "In fullscreen the desktop's keys stay in the game."),
        _ => Text("parents_lock_held", "The desktop's keys stay in the game."),
    };

    // A translated text is filled by replacing its "{0}", so a translation with stray braces never throws.
    private static string WithNumber(string text, int n) => text.Replace("{0}", n.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private static string Text(string key, string english) => LocalizationManager.GetStringOrDefault(key, english);

    private static readonly ImmutableArray<Row> Rows = [Row.Music, Row.Effects, Row.Voices, Row.Ceiling];

    private Image? Bar(Row row) => row switch
    {
        Row.Music => MusicBar,
        Row.Effects => EffectsBar,
        Row.Voices => VoicesBar,
        _ => CeilingBar,
    };

    private static int GroupOf(Row row) => row switch
    {
        Row.Music => AudioGroupSettings.MUSIC,
        Row.Voices => AudioGroupSettings.VOICE,
        _ => AudioGroupSettings.FX,
    };

    private sealed class Holder
    {
        public ParentsPanel? Panel;
    }
}
