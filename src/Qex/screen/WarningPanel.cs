using System.Collections;
using System.Numerics;
using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// A service dialogue made on demand from the "WarningPanel" template: title, message, optional
/// toggle, picture, progress indicator, accept and cancel buttons. Above the fade it speaks over a
/// transition; below it, as an ordered view, it competes with the other panels. Several may exist;
/// the last shown is current. Without a template an inert panel stands in, so callers need no checks.
/// Setters return the panel for chaining.
/// </summary>
public partial class WarningPanel : Behaviour, IOrderedView, IPointerClickHandler
{
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    /// <summary>Name of the built-in template.</summary>
    public const string TemplatePath = "WarningPanel";

    /// <summary>The no-connection picture.</summary>
    public const string NoConnectionSprite = "Nointernet";

    private const float NoPendingClose = -20f;
    private const float ShowDuration = 0.18f;
    private const float HideDelay = 0.5f;

    private static WarningPanel? s_current
    {
        get => s_engineState.Value.s_current;
        set => s_engineState.Value.s_current = value;
    }

    public Animator? animator;
    public RectTransform? panel;
    public Text? tigle_text;
    public Text? warning_text;
    public Toggle? toggle;
    public Text? toggle_text;
    public Image? image;
    public Image? process_indicator;
    public Button? accept_button;
    public Button? cancel_button;

    /// <summary>Run when the panel's background is clicked.</summary>
    public UiEvent click_on_fade = new();

    public bool is_empty_template;
    public bool endless_process_enabled;
    public float close_delay = NoPendingClose;
    public bool disposed;

    private bool _orderedView;
    private Action? _closeOnFade;
    private Action? _closeOnAccept;
    private Action? _closeOnCancel;
    private Routine? _endlessFill;
    private Routine? _blink;
    private Routine? _pop;

    /// <summary>True when a current panel exists.</summary>
    public static bool IsShown => Current is not null;

    /// <summary>The panel shown last and not yet closed, or null.</summary>
    public static WarningPanel? Current => s_current is not null && s_current.IsAlive && !s_current.disposed && ServiceContainer.IsLive(s_current.GameObject) ? s_current : null;

    // ----- showing -----

    /// <summary>A new panel: below the fade (first child of the service canvas) or above it (last child).</summary>
    public static WarningPanel Show(bool layer_above_fade, bool isOrderedView = false)
    {
        var template = Resources.Load<GameObject>(TemplatePath);
        WarningPanel panel;
        if (template is null)
        {
            Log.Warning(typeof(WarningPanel).FullName + ": Prefab not found to path " + TemplatePath);
            panel = ServiceContainer.AddComponent<WarningPanel>();
            panel.is_empty_template = true;
        }
        else
        {
            var copy = ServiceContainer.InstantiateUI(template, add_beginning: !layer_above_fade);
            if (layer_above_fade) copy.Transform.SetAsLastSibling();
            panel = copy.GetComponent<WarningPanel>() ?? copy.AddComponent<WarningPanel>();
            copy.SetActive(true);
            panel.PlayShow();
        }
        s_current = panel;
        if (!layer_above_fade && isOrderedView)
        {
            panel._orderedView = true;
            OrderedViewsManager.AddView(panel, 0);
        }
        return panel;
    }

    /// <summary>A new panel with <paramref name="message"/>.</summary>
    public static WarningPanel Show(string message, bool layer_above_fade, bool isOrderedView = false) =>
        Show(layer_above_fade, isOrderedView).SetMessage(message);

    /// <summary>Above the fade: an update is out; on the phone the accept button opens the store page and the panel stays.</summary>
    public static WarningPanel ShowUpdateApplication()
    {
        var panel = Show(true, false)
            .SetMessage(Localized("warning_update_message", "Пожалуйста, обновите игру!", "Please update!"))
            .SetTitle(Localized("warning_update_title", "Вышло важное обновление!", "Update is available!"));
        if (Engine.Current.App.Platform == RuntimePlatform.Android)
            panel.OnAccept(static () => Engine.Current.App.OpenUrl(ConstSettings.GetApplicationMarketURL()), false);
        else panel.OnAccept(null, true);
        return panel;
    }

    /// <summary>The current panel unchanged, or a new "try again later" one.</summary>
    public static WarningPanel ShowWarningTryLater(bool layer_above_fade, bool isOrderedView = false)
    {
        if (Current is { } shown) return shown;
        return Show(layer_above_fade, isOrderedView).SetMessage(Localized("warning_try_later",
            "Ой, что-то сломалось. Пожалуйста, повторите попытку позже.", "Oh, something broken. Please try again later."));
    }

    /// <summary>A new "please wait" panel with the endless indicator; a background click closes it.</summary>
    public static WarningPanel ShowPleaseWait(bool layer_above_fade, bool externalLink = false) =>
        Show(layer_above_fade, externalLink)
            .SetMessage(LocalizationManager.GetStringOrDefault("warning_please_wait", PleaseWaitText(Languages.GetLanguage())))
            .SetEndlessProgress(true)
            .OnFadeClick(null, true);

    /// <summary>A new panel with the blinking no-connection picture.</summary>
    public static WarningPanel ShowNoConnection(bool layer_above_fade, bool isOrderedView = false)
    {
        var panel = Show(layer_above_fade, isOrderedView);
        if (panel.is_empty_template) return panel;
        var picture = Resources.Load<Sprite>("sprites/fw/" + NoConnectionSprite);
        if (picture is null) Log.Warning("Sprite '" + NoConnectionSprite + "' not found");
        return panel.SetImage(picture, true);
    }

    /// <summary>Closes the current panel, if any.</summary>
    public static void Hide() => Current?.HideMessage();

    /// <summary>The waiting text of a language, used when the text files have none.</summary>
    public static string PleaseWaitText(Languages.Language lang) => lang switch
    {
        Languages.Language.Arabic => "ارجوك انتظر",
        Languages.Language.Chinese => "请耐心等待",
        Languages.Language.French => "S'il vous plaît, attendez",
        Languages.Language.German => "Warten Sie mal",
        Languages.Language.Italian => "Attendere prego",
        Languages.Language.Polish => "Proszę czekać",
        Languages.Language.Portuguese => "Por favor aguarde",
        Languages.Language.Russian => "Пожалуйста, подождите",
        Languages.Language.Spanish => "Por favor espera",
        _ => "Please wait",
    };

    // Panels may be needed before any text file is read (a start that went wrong): then the built-in line.
    private static string Localized(string key, string russian, string english) =>
        LocalizationManager.GetStringOrDefault(key, Languages.GetLanguage() == Languages.Language.Russian ? russian : english);

    // ----- content -----

    public WarningPanel SetTitle(string text) => SetText(tigle_text, text);

    public WarningPanel SetMessage(string text) => SetText(warning_text, text);

    private WarningPanel SetText(Text? field, string text)
    {
        if (is_empty_template || field is null) return this;
        field.GameObject.SetActive(true);
        field.Content = text ?? string.Empty;
        return this;
    }

    /// <summary>An empty message hides the toggle; otherwise it shows with that label and <paramref name="def_value"/>, then reports changes.</summary>
    public WarningPanel SetToggle(string toggle_message, Action<bool>? on_toggle, bool def_value)
    {
        if (is_empty_template || toggle is null) return this;
        if (string.IsNullOrEmpty(toggle_message))
        {
            toggle.GameObject.SetActive(false);
            return this;
        }
        toggle.GameObject.SetActive(true);
        if (toggle_text is not null) toggle_text.Content = toggle_message;
        toggle.ValueChanged.RemoveAllListeners();
        toggle.IsOn = def_value;
        if (on_toggle is not null) toggle.ValueChanged.AddListener(on_toggle);
        return this;
    }

    /// <summary>False on an inert panel; otherwise the toggle's state.</summary>
    public bool TryGetToggleValue(out bool value)
    {
        value = false;
        if (is_empty_template || toggle is null) return false;
        value = toggle.IsOn;
        return true;
    }

    /// <summary>Shows the picture; a click on it acts like the accept button. With blinking, its alpha pulses for ever.</summary>
    public WarningPanel SetImage(Sprite? sprite, bool isBlinking)
    {
        if (is_empty_template || image is null) return this;
        image.GameObject.SetActive(true);
        if (sprite is not null) image.Sprite = sprite;
        var click = image.GetComponent<PointerClickHandler>() ?? image.GameObject.AddComponent<PointerClickHandler>();
        click.RemoveAll();
        click.OnClick(_ => accept_button?.OnClick.Invoke());
        if (isBlinking && _blink is null) _blink = this.StartRoutine(Blink(image));
        return this;
    }

    /// <summary>Shows the accept button with <paramref name="on_accept"/>; closes the panel on accept when asked.</summary>
    public WarningPanel OnAccept(Action? on_accept, bool close_on_accept = true)
    {
        if (is_empty_template || accept_button is null) return this;
        accept_button.GameObject.SetActive(true);
        if (on_accept is not null) accept_button.OnClick.AddListener(on_accept);
        if (close_on_accept && _closeOnAccept is null)
        {
            _closeOnAccept = HideMessage;
            accept_button.OnClick.AddListener(_closeOnAccept);
        }
        return this;
    }

    /// <summary>Shows the cancel button with <paramref name="on_cancel"/>; closes the panel on cancel when asked (once).</summary>
    public WarningPanel OnCancel(Action? on_cancel, bool cloase_on_cancel = true)
    {
        if (is_empty_template || cancel_button is null) return this;
        cancel_button.GameObject.SetActive(true);
        if (on_cancel is not null) cancel_button.OnClick.AddListener(on_cancel);
        if (cloase_on_cancel && _closeOnCancel is null)
        {
            _closeOnCancel = HideMessage;
            cancel_button.OnClick.AddListener(_closeOnCancel);
        }
        return this;
    }

    /// <summary>What a click on the background does; it closes the panel when asked.</summary>
    public WarningPanel OnFadeClick(Action? on_fade_click, bool close_on_click = true)
    {
        if (is_empty_template) return this;
        if (_closeOnFade is not null) click_on_fade.RemoveListener(_closeOnFade);
        _closeOnFade = null;
        if (on_fade_click is not null) click_on_fade.AddListener(on_fade_click);
        if (close_on_click)
        {
            _closeOnFade = HideMessage;
            click_on_fade.AddListener(_closeOnFade);
        }
        return this;
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData e) => click_on_fade.Invoke();

    // ----- progress -----

    /// <summary>The indicator fills and empties for ever (once), optionally spinning.</summary>
    public WarningPanel SetEndlessProgress(bool with_rotation)
    {
        if (is_empty_template || process_indicator is null || endless_process_enabled) return this;
        endless_process_enabled = true;
        process_indicator.GameObject.SetActive(true);
        if (with_rotation && process_indicator.GetComponent<EndlessRotation>() is null)
            process_indicator.GameObject.AddComponent<EndlessRotation>();
        _endlessFill = this.StartRoutine(EndlessFill(process_indicator));
        return this;
    }

    public WarningPanel HideProgressIndicator()
    {
        if (is_empty_template || process_indicator is null) return this;
        StopEndless();
        process_indicator.GameObject.SetActive(false);
        return this;
    }

    /// <summary>Shows the indicator filled to <paramref name="percent"/> (0..1), ending the endless mode.</summary>
    public WarningPanel SetProgress(float percent)
    {
        if (is_empty_template || process_indicator is null) return this;
        try
        {
            StopEndless();
            process_indicator.GameObject.SetActive(true);
            process_indicator.FillAmount = Math.Clamp(percent, 0f, 1f);
        }
        catch (Exception e) { CatchedException.Log("Warning Panel progress", e); }
        return this;
    }

    private void StopEndless()
    {
        endless_process_enabled = false;
        if (process_indicator?.GetComponent<EndlessRotation>() is { } spin) EngineObject.Destroy(spin);
        this.StopRoutine(_endlessFill);
        _endlessFill = null;
        if (process_indicator is not null) process_indicator.Transform.LocalScale = Vector3.One;
    }

    // ----- closing -----

    /// <summary>Closes the panel after <paramref name="delay"/> seconds of real time (a pause does not hold it).</summary>
    public WarningPanel HideMessage(float delay)
    {
        close_delay = delay;
        return this;
    }

    /// <summary>Closes the panel: it plays its hide and is removed half a second later, also across a scene change.</summary>
    public void HideMessage()
    {
        if (disposed) return;
        disposed = true;
        if (ReferenceEquals(s_current, this)) s_current = null;
        if (_orderedView) OrderedViewsManager.RemoveView(this);
        if (is_empty_template)
        {
            EngineObject.Destroy(this);
            return;
        }
        if (animator is not null) animator.SetTrigger("Hide");
        else PlayHide();
        var target = GameObject;
        DelayedCallHandler.DelayedCall(() => { if (target.IsAlive) EngineObject.Destroy(target); }, HideDelay, undestroyable: true);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (close_delay <= -10f) return;
        if (close_delay < 0f)
        {
            close_delay = NoPendingClose;
            HideMessage();
            return;
        }
        close_delay -= Engine.Time.UnscaledDeltaTime;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_current, this)) s_current = null;
        if (_orderedView) OrderedViewsManager.RemoveView(this);
    }

    /// <summary>As an ordered view: hidden while a view of a higher order is open, shown again (and current) after.</summary>
    public void OnVisibilityChanged(bool visible)
    {
        if (is_empty_template || disposed) return;
        bool wasInactive = !GameObject.ActiveSelf;
        GameObject.SetActive(visible);
        if (!visible) return;
        s_current = this;
        if (!wasInactive) return;
        PlayShow();
        if (endless_process_enabled && process_indicator is not null) _endlessFill = this.StartRoutine(EndlessFill(process_indicator));
    }

    // ----- animations (real time, so they run during a pause) -----

    private void PlayShow()
    {
        if (animator is not null)
        {
            animator.SetTrigger("Show");
            return;
        }
        if (panel is null) return;
        this.StopRoutine(_pop);
        _pop = this.StartRoutine(Scale(panel, 0.85f, 1f, ShowDuration));
    }

    private void PlayHide()
    {
        if (panel is null) return;
        this.StopRoutine(_pop);
        _pop = this.StartRoutine(Scale(panel, panel.LocalScale.X, 0f, ShowDuration));
    }

    private static IEnumerator Scale(Transform target, float from, float to, float duration)
    {
        float start = Engine.Current.Time.RealtimeSinceStartup;
        while (true)
        {
            float t = Math.Clamp((Engine.Current.Time.RealtimeSinceStartup - start) / duration, 0f, 1f);
            float eased = 1f - (1f - t) * (1f - t);
            float s = from + (to - from) * eased;
            target.LocalScale = new Vector3(s, s, 1f);
            if (t >= 1f) yield break;
            yield return null;
        }
    }

    // A triangle wave from 0 to 1 and back every two seconds; at each end the indicator flips, so the
    // fill sweeps alternately from either side.
    private static IEnumerator EndlessFill(Image indicator)
    {
        while (indicator.IsAlive)
        {
            float fill = 1f - MathF.Abs(Engine.Current.Time.RealtimeSinceStartup % 2f - 1f);
            indicator.FillAmount = fill;
            if (fill < 0.01f || fill > 0.99f)
            {
                var s = indicator.Transform.LocalScale;
                indicator.Transform.LocalScale = new Vector3(-s.X, 1f, 1f);
            }
            yield return null;
        }
    }

    // The picture's alpha moves between its own and a faint one, back and forth, at that distance per second.
    private static IEnumerator Blink(Image target)
    {
        float a = target.Color.A;
        float b = a >= 1f ? 0.25f : 1f;
        float speed = MathF.Abs(b - a);
        float from = a, to = b;
        while (target.IsAlive)
        {
            float current = target.Color.A;
            float step = speed * Engine.Current.Time.UnscaledDeltaTime;
            float next = to > from ? MathF.Min(to, current + step) : MathF.Max(to, current - step);
            target.Color = target.Color.WithAlpha(next);
            if (next == to) (from, to) = (to, from);
            yield return null;
        }
    }

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed class EngineState
    {
        public WarningPanel? Damaged;
        public WarningPanel? s_current;
    }
}
