using System.Numerics;
using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// A grown-up's play-time limit at work, kept on the service object for the whole run: it runs the
/// <see cref="PlayAllowance"/> down while a child plays, stores what is left (a restart changes
/// nothing), winds picture and sound down over a minute once it is used up (a win being celebrated
/// still finishes), then puts up the rest screen, which only the parental gate leaves.
/// </summary>
public sealed class PlayTimeLimit : Behaviour
{
    /// <summary>The rest screen's template.</summary>
    public const string RestTemplatePath = "templates/rest_screen";

    /// <summary>How dark the picture gets by the end of the wind-down (0..1).</summary>
    public const float DarkestDim = 0.65f;

    // Seconds between two saves of the time left while it runs (a killed game loses at most this).
    private const float SaveEverySeconds = 5f;

    private static readonly EngineLocal<Holder> s_holder = new(_ => new Holder());

    private readonly Action _onGrownUp;
    private double _sinceTouch;
    private bool _background;
    private float _sinceSave;
    private GameObject? _rest;
    private Image? _dim;

    public PlayTimeLimit() => _onGrownUp = OnGrownUpPassed;

    /// <summary>The running limit, or null before <see cref="Install"/>.</summary>
    public static PlayTimeLimit? Shared => s_holder.Value.Limit is { IsAlive: true } l ? l : null;

    /// <summary>The allowance being run down.</summary>
    public PlayAllowance Allowance { get; private set; } = new(0, null);

    /// <summary>The rest screen while it is up.</summary>
    public GameObject? RestScreen => _rest is { IsAlive: true } r ? r : null;

    /// <summary>Puts the limit on the service object (once per run).</summary>
    public static void Install()
    {
        if (Shared is null) s_holder.Value.Limit = ServiceContainer.AddComponent<PlayTimeLimit>();
    }

    /// <summary>A grown-up's new limit in minutes (0: none); stored, and the whole of it is left.</summary>
    public void SetLimit(int minutes)
    {
        Allowance.SetLimit(minutes);
        Engine.Prefs.SetInt(PrefsKeys.PlayLimitMinutes, Allowance.LimitMinutes);
        Follow();
    }

    protected override void OnCreate()
    {
        var prefs = Engine.Prefs;
        double? left = prefs.HasKey(PrefsKeys.PlayTimeLeft) ? prefs.GetFloat(PrefsKeys.PlayTimeLeft, 0f) : null;
        Allowance = new PlayAllowance(prefs.GetInt(PrefsKeys.PlayLimitMinutes, 0), left);
        if (Allowance.LimitMinutes > 0) Engine.Log.Info($"Play-time limit: {Allowance.LimitMinutes} min, {Allowance.LeftSeconds / 60:0.#} min left.");
    }

    protected override void OnEnable() => Messenger.AddListener(EventsName.GoodParents, _onGrownUp);

    protected override void OnDisable() => Messenger.RemoveListener(EventsName.GoodParents, _onGrownUp);

    protected override void OnStart() => Follow();

    protected override void OnUpdate()
    {
        if (Allowance.Phase == AllowancePhase.Off) return;
        var input = Engine.Input;
        _sinceTouch = input.PointerDown || input.PointerHeld ? 0 : _sinceTouch + Engine.Time.UnscaledDeltaTime;
        // Looked for only once the time is up: a scene search is not for every frame.
        bool celebrating = Allowance.Phase == AllowancePhase.WindingDown &&
            GameObject.FindFirstObjectOfType<WinWindowController>() is { IsActiveAndEnabled: true };
        bool paused = _background || PauseManager.IsPaused();
        bool changed = Allowance.Advance(Engine.Time.UnscaledDeltaTime, paused, _sinceTouch, celebrating);
        if (Allowance.Phase != AllowancePhase.Playing || changed) Follow();
        _sinceSave += Engine.Time.UnscaledDeltaTime;
        if (changed || _sinceSave >= SaveEverySeconds) Save();
    }

    protected override void OnApplicationPause(bool paused)
    {
        _background = paused;
        Save();
    }

    protected override void OnApplicationQuit() => Save();

    private void OnGrownUpPassed()
    {
        if (Allowance.Phase is not (AllowancePhase.WindingDown or AllowancePhase.Resting)) return;
        Allowance.Restart();
        Engine.Log.Info("Play-time limit: a grown-up let the child play again.");
        Follow();
        Save();
    }

    private void Save()
    {
        _sinceSave = 0;
        if (Allowance.LimitMinutes == 0) return;
        Engine.Prefs.SetFloat(PrefsKeys.PlayTimeLeft, (float)Allowance.LeftSeconds);
        NextFrameCall.SavePrefs();
    }

    // Picture and sound follow the allowance's level; the rest screen its phase.
    private void Follow()
    {
        float level = Allowance.Level;
        float ceiling = Math.Clamp(Engine.Prefs.GetFloat(AudioControllerBase.volume_ceiling_pref, 1f), 0f, 1f);
        Engine.Audio.VolumeCeiling = ceiling * level;
        if (level < 1f) Dim().Color = new Color(0.11f, 0.16f, 0.29f, DarkestDim * (1f - level));
        else if (_dim is { IsAlive: true }) _dim.Color = new Color(0.11f, 0.16f, 0.29f, 0f);
        if (Allowance.Phase == AllowancePhase.Resting) ShowRest();
        else if (RestScreen is { } rest)
        {
            Destroy(rest);
            _rest = null;
        }
    }

    private void ShowRest()
    {
        if (RestScreen is not null) return;
        var template = Resources.Load<GameObject>(RestTemplatePath);
        if (template is null)
        {
            Engine.Log.Warning($"PlayTimeLimit: template '{RestTemplatePath}' not found; the picture stays dark until a grown-up opens the settings.");
            return;
        }
        _rest = ServiceContainer.InstantiateUI(template, add_beginning: false);
        _rest.Transform.SetAsLastSibling();
        // The grown-ups' keypad and panel stay above the rest screen: they are the way out.
        ParentsPanel.Shared?.GameObject.Transform.SetAsLastSibling();
        ParentControlManager.Shared?.GameObject.Transform.SetAsLastSibling();
        Engine.Log.Info("Play-time limit reached: time to rest.");
    }

    private Image Dim()
    {
        if (_dim is { IsAlive: true }) return _dim;
        var go = CanvasConstructor.AddObject("PlayTimeDim", ServiceContainer.canvas, out _, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0), 0.5f, 0.5f);
        go.Transform.SetAsFirstSibling();
        _dim = go.AddComponent<Image>();
        _dim.RaycastTarget = false;
        return _dim;
    }

    private sealed class Holder
    {
        public PlayTimeLimit? Limit;
    }
}
