using System.Numerics;
using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// A scene panel that opens and closes with a scale animation over a click-catching background.
/// Clicks on the background close it, except during the opening animation. With
/// <see cref="contains_external_links"/> it is an ordered view while open: covered by another view
/// it closes (<see cref="disable_on_overlap_view"/>) or waits hidden underneath and comes back.
/// </summary>
public class DialoguePanel : Behaviour, IOrderedView
{
    public SceneEvent<bool> OnVisibleChanged = new();
    public RectTransform? pannel;
    public GameObject? blocker;
    public float anim_duration = 0.2f;
    public bool contains_external_links;
    public bool disable_on_overlap_view = true;
    public int order_of_view;
    public bool pannelVisible;
    protected PointerClickHandler? blocker_handler;
    protected float timeAllowBlocker;
    protected Routine? showRoutine;
    private Action<PointerEventData?>? _blockerClick;
    private Action? _closeOnBack;

    /// <summary>True while open.</summary>
    public bool isVisible => pannelVisible;

    protected override void OnCreate()
    {
        if (blocker is not null)
            blocker_handler = blocker.GetComponent<PointerClickHandler>() ?? blocker.AddComponent<PointerClickHandler>();
    }

    protected override void OnStart() => ShowPannel(false, false);

    protected override void OnEnable()
    {
        _blockerClick ??= _ => BlockerClick();
        blocker_handler?.OnClick(_blockerClick);
    }

    protected override void OnDisable()
    {
        if (_blockerClick is not null) blocker_handler?.RemoveClick(_blockerClick);
        if (contains_external_links) OrderedViewsManager.RemoveView(this);
        BackStack.Remove(this);
    }

    public void TogglePannel() => ShowPannel(!pannelVisible, true);

    public void OpenSettingsPannel() => ShowPannel(!pannelVisible, true);

    /// <summary>A click on the background; ignored while the panel is still opening.</summary>
    public void BlockerClick()
    {
        if (Engine.Time.RealtimeSinceStartup > timeAllowBlocker) OnBlockerClick();
    }

    /// <summary>What a background click does: closes the panel.</summary>
    protected virtual void OnBlockerClick() => ShowPannel(false, true);

    /// <summary>What the back key does to this panel when it is the topmost one: closes it.</summary>
    protected virtual void OnBackPressed() => ShowPannel(false, true);

    /// <summary>Opens or closes, with the scale animation in real time when <paramref name="use_tween"/>.</summary>
    public virtual void ShowPannel(bool param, bool use_tween)
    {
        pannelVisible = param;
        timeAllowBlocker = Engine.Time.RealtimeSinceStartup + anim_duration + Engine.Time.UnscaledDeltaTime;
        this.StopRoutine(showRoutine);
        showRoutine = null;
        if (param) BackStack.Push(this, _closeOnBack ??= OnBackPressed);
        else BackStack.Remove(this);
        // An inactive panel cannot run the animation, so it opens or closes at once.
        if (!use_tween || !IsActiveAndEnabled || anim_duration <= 0f)
        {
            if (pannel is not null) pannel.LocalScale = param ? Vector3.One : Vector3.Zero;
            SetOpen(param);
            return;
        }
        if (param) SetOpen(true);
        if (pannel is null)
        {
            if (!param) SetOpen(false);
            return;
        }
        var scaleTarget = param ? Vector3.One : Vector3.Zero;
        var target = pannel;
        var animation = new DoSmoothInstruction(target.LocalScale, scaleTarget, anim_duration, v => target.LocalScale = v).SetUnscaleTime(true);
        if (!param) animation.OnComplete(() => SetOpen(false));
        showRoutine = this.StartRoutine(animation);
    }

    private void SetOpen(bool open)
    {
        if (contains_external_links)
        {
            if (open) OrderedViewsManager.AddView(this, order_of_view);
            else OrderedViewsManager.RemoveView(this);
        }
        pannel?.GameObject.SetActive(open);
        blocker?.SetActive(open);
        OnVisibleChanged.Invoke(open);
    }

    /// <inheritdoc />
    public virtual void OnVisibilityChanged(bool visible)
    {
        if (!disable_on_overlap_view)
        {
            pannel?.GameObject.SetActive(visible);
            blocker?.SetActive(visible);
            return;
        }
        if (!visible && pannelVisible) ShowPannel(false, true);
    }
}

/// <summary>The settings panel; <see cref="OnSettingsShown"/> is its visibility event.</summary>
public class SettingsPanel : DialoguePanel
{
    public SceneEvent<bool> OnSettingsShown => OnVisibleChanged;
}
