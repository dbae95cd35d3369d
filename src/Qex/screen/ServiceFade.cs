using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// The full-screen cover that transitions fade in and out: a UI service made from the "FadeScreen"
/// template, first child of the service canvas so every later service UI draws above it. Two ways
/// to cover: an alpha fade of the background graphic, or a fill-amount wipe of the first child's
/// image. Its direct children form the loading indicator. Fades run in real time on the persistent
/// runner, so they survive scene changes and pauses.
/// </summary>
public sealed partial class ServiceFade : AgentObject<ServiceFade>
{
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    /// <summary>Name of the built-in template.</summary>
    public const string TemplatePath = "FadeScreen";

    private static List<IFadeCallbackReceiver> fade_receivers => s_engineState.Value.fade_receivers;
    private static FadeJobBase? s_current
    {
        get => s_engineState.Value.s_current;
        set => s_engineState.Value.s_current = value;
    }

    public CanvasGroup? fade_group;
    public readonly List<GameObject> children = new();
    public Graphic? background;
    public Image? imageFillAmount;
    public Color default_color = Color.Black;

    /// <inheritdoc />
    protected override void OnAgentCreate()
    {
        children.Clear();
        foreach (var child in Transform.Children) children.Add(child.GameObject);
        fade_group = GetComponent<CanvasGroup>();
        background = GetComponent<Graphic>();
        imageFillAmount = children.Count > 0 ? children[0].GetComponent<Image>() : null;
        if (background is not null) default_color = background.Color;
        GameObject.SetActive(false);
    }

    // ----- receivers -----

    /// <summary>True while the cover is up over the scene, taking the taps meant for it.</summary>
    public static bool BlocksTaps => Instance is { } fade && fade.GameObject.ActiveSelf;

    /// <summary>How much of the screen the cover hides, from 0 (down) to 1: an alpha fade's alpha, a wipe's fill.</summary>
    public static float Coverage
    {
        get
        {
            if (Instance is not { } fade || !fade.GameObject.ActiveSelf) return 0f;
            if (fade.fade_group is { Enabled: true } group) return group.Alpha;
            return fade.imageFillAmount is { } wipe && wipe.GameObject.ActiveSelf ? wipe.FillAmount : 1f;
        }
    }

    public static void AddReceiver(IFadeCallbackReceiver receiver)
    {
        foreach (var r in fade_receivers.ToArray())
        {
            try { if (Equals(r, receiver)) return; }
            catch (Exception e) { Utils.LogException(e, "ServiceFade"); }
        }
        fade_receivers.Add(receiver);
    }

    public static void RemoveReceiver(IFadeCallbackReceiver receiver) => fade_receivers.Remove(receiver);

    public static void RemoveReceiver<T>() where T : IFadeCallbackReceiver => fade_receivers.RemoveAll(static r => r is T);

    public static T? FindReceiver<T>() where T : class, IFadeCallbackReceiver
    {
        foreach (var r in fade_receivers)
            if (r is T t) return t;
        return null;
    }

    public static void CallEventBeganToGetDark() => CallReceivers(static r => r.OnScreenBeganToGetDark());

    public static void CallEventBecameFullyVisible() => CallReceivers(static r => r.OnScreenBecameFullyVisible());

    private static void CallReceivers(Action<IFadeCallbackReceiver> call)
    {
        // A receiver may remove itself while called: walk a snapshot, skipping ones already gone.
        foreach (var r in fade_receivers.ToArray())
        {
            if (!fade_receivers.Contains(r)) continue;
            try { call(r); }
            catch (Exception e) { Utils.LogException(e, "ServiceFade"); }
        }
    }

    // ----- fades -----

    /// <summary>Alpha fade with the template's own colour.</summary>
    public static Routine? FadeScreen(float target_alpha, float duration, Action? callback) =>
        FadeScreen(target_alpha, duration, callback, new Color(0, 0, 0, 0));

    /// <summary>Alpha fade to <paramref name="target_alpha"/>; a zero colour uses the template's colour.</summary>
    public static Routine? FadeScreen(float target_alpha, float duration, Action? callback, Color background_color)
    {
        if (!CheckUIAgent(TemplatePath, true) || Instance is null)
        {
            Fallback(target_alpha, callback);
            return null;
        }
        return Instance.FadeAction(target_alpha, duration, callback, background_color);
    }

    /// <summary>Fill-amount wipe to <paramref name="target"/>.</summary>
    public static Routine? FadeScreenFillAmount(float target, float duration, Action? callback, bool visible_loading_ui)
    {
        if (!CheckUIAgent(TemplatePath, true) || Instance is null)
        {
            Fallback(target, callback);
            return null;
        }
        return Instance.FadeActionFillAmount(target, duration, callback, visible_loading_ui);
    }

    private static void Fallback(float target, Action? callback)
    {
        if (target > 0.99f) CallEventBeganToGetDark();
        else if (target < 0.1f) CallEventBecameFullyVisible();
        RunCallback(callback, "Service Fade Callback");
    }

    /// <summary>Finishes any fade and sets the cover's alpha at once.</summary>
    public static void SetAlpha(float target_alpha)
    {
        if (!CheckUIAgent(TemplatePath, true) || Instance is null) return;
        FinishCurrent();
        if (Instance.fade_group is not null) Instance.fade_group.Alpha = MathUtil.Clamp01(target_alpha);
    }

    /// <summary>Shows the loading indicator (never creates the service).</summary>
    public static void ShowLoadingUI() => SetChildrenActive(true);

    /// <summary>Hides the loading indicator.</summary>
    public static void HideLoadingUI() => SetChildrenActive(false);

    private static void SetChildrenActive(bool active)
    {
        if (Instance is not { } fade) return;
        // An alpha fade switched the wipe off: the wipe's darker picture popping up over the cover
        // while the scene loads would flash between the two. Only the wipe fade shows it.
        bool alphaFade = fade.fade_group is { Enabled: true };
        foreach (var child in fade.children)
        {
            if (!child) continue;
            if (active && alphaFade && fade.imageFillAmount is not null && child == fade.imageFillAmount.GameObject) continue;
            child.SetActive(active);
        }
    }

    /// <summary>Opens (fades to 0) or closes (fades to 1) the screen.</summary>
    public static Routine? SceneTransition(bool open, Action? callback, float fade_time) => FadeScreen(open ? 0f : 1f, fade_time, callback);

    private Routine? FadeAction(float target_alpha, float duration, Action? callback, Color background_color)
    {
        FinishCurrent();
        if (fade_group is not null) fade_group.Enabled = true;
        if (background is not null) background.Enabled = true;
        if (imageFillAmount is not null)
        {
            imageFillAmount.FillAmount = 1f;
            imageFillAmount.GameObject.SetActive(false);
        }
        var c = background_color;
        bool zero = c.R * c.R + c.G * c.G + c.B * c.B + c.A * c.A < 1e-10f;
        if (background is not null) background.Color = zero ? default_color : c;
        if (target_alpha > 0.9f)
        {
            CallEventBeganToGetDark();
            GameObject.SetActive(true);
        }
        if (duration > 0 && fade_group is not null)
        {
            var job = new FadeJob(this, fade_group, target_alpha, duration, callback);
            return job.Begin();
        }
        if (fade_group is not null) fade_group.Alpha = MathUtil.Clamp01(target_alpha);
        if (target_alpha < 0.01f)
        {
            GameObject.SetActive(false);
            CallEventBecameFullyVisible();
        }
        RunCallback(callback, "Service Fade Callback");
        return null;
    }

    private Routine? FadeActionFillAmount(float target, float duration, Action? callback, bool visible_loading_ui)
    {
        FinishCurrent();
        GameObject.SetActive(true);
        if (fade_group is not null) fade_group.Enabled = false;
        if (background is not null) background.Enabled = false;
        if (target > 0.9f)
        {
            CallEventBeganToGetDark();
            if (imageFillAmount is not null)
            {
                imageFillAmount.GameObject.SetActive(true);
                imageFillAmount.FillAmount = 1f - target;
            }
        }
        if (duration > 0 && fade_group is not null && imageFillAmount is not null)
        {
            var job = new FadeJobFillAmount(this, fade_group, target, duration, callback, imageFillAmount, visible_loading_ui);
            return job.Begin();
        }
        if (fade_group is not null) fade_group.Alpha = MathUtil.Clamp01(target);
        if (target < 0.01f) CallEventBecameFullyVisible();
        RunCallback(callback, "Service Fade Callback");
        return null;
    }

    /// <summary>Interrupts the running fade: its callback runs once, its alpha or fill stays where it is.</summary>
    private static void FinishCurrent()
    {
        var job = s_current;
        if (job is null) return;
        // A new fade taking over one that nobody waits for (a fade back cut short by the next
        // switch) is the normal path; only a job whose callback now runs early is worth a warning.
        const string message = "ServiceFade ► The current dimming operation is interrupted to start a new one.";
        if (job.callback is not null) QexDebug.SceneLoader.Warning(message);
        else QexDebug.SceneLoader.Log(message);
        s_current = null;
        job.Interrupt();
    }

    internal static void RunCallback(Action? callback, string prefix)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Utils.LogException(e, prefix); }
    }

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed class EngineState
    {
        public readonly List<IFadeCallbackReceiver> fade_receivers = new();
        public FadeJobBase? s_current;
    }
}
