using System.Collections;
using Motorix;

namespace Qex;

/// <summary>
/// One scene switch from installation to the start of the fade back. All durations are real time,
/// so pausing the game does not stop a transition. Setters return the transition for chaining.
/// Order: <c>ApplyTransition</c> → <see cref="IsValid"/> → next frame <see cref="NextFrameInit"/> →
/// <see cref="PrepareTransition"/> (fade over) → the kind's callback → offers → load routine →
/// <see cref="Complete"/> (fade back).
/// </summary>
public abstract class TransitionHandler
{
    public const byte loadStateAwake = 0;
    public const byte loadStateWaitOfPrepare = 1;
    public const byte loadStatePrepare = 2;

    public float fade_out_duration;
    public float fade_in_duration;
    public float animation_duration;
    public bool visible_loading_ui = true;
    public bool handle_loadables = true;
    public bool allow_screen_obscured_event = true;
    public Color fade_color = new(0, 0, 0, 0);
    public string target_scene;
    public byte loadState;
    public bool allow_done_transition = true;
    public Routine? loadAction;
    public FadeType fade_type;

    private Action<bool>? _adsDone;

    protected TransitionHandler(string target_scene, float duration, FadeType fade_type)
    {
        this.target_scene = target_scene;
        fade_in_duration = fade_out_duration = duration < 0 ? QexSettings.settings.transition_duration : duration;
        this.fade_type = fade_type;
    }

    public TransitionHandler VisibleLoading(bool visible_loading_ui) { this.visible_loading_ui = visible_loading_ui; return this; }
    public TransitionHandler HandleILoadable(bool handle_all_resources) { handle_loadables = handle_all_resources; return this; }
    public TransitionHandler FadeColor(Color fade_color) { this.fade_color = fade_color; return this; }
    public TransitionHandler AnimationDuration(float duration) { animation_duration = duration; return this; }

    public TransitionHandler FadeInDuration(float in_fade)
    {
        fade_in_duration = in_fade < 0 ? QexSettings.settings.transition_duration : in_fade;
        return this;
    }

    public TransitionHandler FadeOutDuration(float out_fade)
    {
        fade_out_duration = out_fade < 0 ? QexSettings.settings.transition_duration : out_fade;
        return this;
    }

    public TransitionHandler AllowScreenObscuredEvent(bool allow)
    {
        QexDebug.SceneLoader.Log("Set Wait of allowance to complete transition");
        allow_screen_obscured_event = allow;
        return this;
    }

    /// <summary>Allows or withholds activating the target scene.</summary>
    public virtual TransitionHandler AllowSceneActivation(bool allow = true)
    {
        QexDebug.SceneLoader.Log("Allow scene activation state changed to " + (allow ? "True" : "False"));
        allow_done_transition = allow;
        return this;
    }

    public bool IsSceneActivationAllowed() => allow_done_transition;

    /// <summary>Stops the running transition: the screen is uncovered at once and the loader is free.</summary>
    public static void Stop()
    {
        var handler = SceneLoaderBase.GetTransitionHandler();
        if (handler is null) return;
        QexDebug.SceneLoader.Log("Stop transition action");
        CoroutineHandler.Stop(handler.loadAction);
        handler.fade_out_duration = 0;
        handler.Complete();
    }

    /// <summary>Called by an offer that finished; only the simulation with offers reacts.</summary>
    public virtual void CompleteOffer(ISceneOffer sceneOffer) { }

    internal bool IsValid()
    {
        if (string.IsNullOrEmpty(target_scene) || target_scene == SceneLoaderBase.none_scene)
        {
            QexDebug.SceneLoader.Error("Switch to Null scene is impossible!");
            return false;
        }
        if (loadAction is not null)
        {
            QexDebug.SceneLoader.Error("The current transition is considered completed and cannot be reused.");
            return false;
        }
        loadState = loadStateWaitOfPrepare;
        NextFrameCall.Add(NextFrameInit);
        return true;
    }

    internal void NextFrameInit()
    {
        if (loadState != loadStateWaitOfPrepare)
        {
            QexDebug.SceneLoader.Log("The call init the scene transition, was ignored since init already started.");
            return;
        }
        loadState = loadStatePrepare;
        PrepareTransition();
    }

    /// <summary>Fades the screen over; <paramref name="covered"/> runs when it is fully covered.</summary>
    protected void FadeOver(Action covered)
    {
        if (fade_type == FadeType.Standard) ServiceFade.FadeScreen(1f, fade_in_duration, covered, fade_color);
        else ServiceFade.FadeScreenFillAmount(1f, fade_in_duration, covered, visible_loading_ui);
    }

    /// <summary>Fades back to transparent over <see cref="fade_out_duration"/>.</summary>
    protected void FadeBack()
    {
        if (fade_type == FadeType.Standard) ServiceFade.FadeScreen(0f, fade_out_duration, null, fade_color);
        else ServiceFade.FadeScreenFillAmount(0f, fade_out_duration, null, visible_loading_ui);
    }

    protected abstract void PrepareTransition();

    /// <summary>The loader accepted this transition; it runs from the next frame on.</summary>
    protected internal virtual void OnInstalled() { }

    /// <summary>The kind's load routine, started by <see cref="ContinueLoad"/>.</summary>
    protected abstract IEnumerator LoadRoutine();

    protected void ScreenObscured()
    {
        if (allow_screen_obscured_event) SceneLoaderBase.ScreenObscured();
    }

    protected OfferReply CheckAllOffers(string current_scene)
    {
        var reply = SceneLoaderBase.CheckAllOffers(current_scene, target_scene);
        if (reply == OfferReply.ShowWithAds) WaitForAdsToClose();
        else ContinueLoad();
        return reply;
    }

    protected void WaitForAdsToClose()
    {
        _adsDone ??= ContinueLoadAfterAdsOfferDone;
        AdsManager.OnFullScreenAdVisibilityChanged += _adsDone;
    }

    protected void ContinueLoadAfterAdsOfferDone(bool adsVisible)
    {
        if (adsVisible) return;
        if (_adsDone is not null) AdsManager.OnFullScreenAdVisibilityChanged -= _adsDone;
        QexDebug.SceneLoader.Log("Continue transition after all offers done");
        ContinueLoad();
    }

    protected void ContinueLoad()
    {
        if (loadAction is not null && loadAction.IsRunning)
        {
            QexDebug.SceneLoader.Log("The call to continue loading the scene, after processing the Scene Offers, was ignored since the load already started.");
            return;
        }
        QexDebug.SceneLoader.Log("Start coroutine of Load scene resources");
        loadAction = CoroutineHandler.Start(LoadRoutine(), bindOnScene: false);
    }

    /// <summary>Input dispatcher, hide the indicator, fade back, free the loader.</summary>
    protected virtual void Complete()
    {
        CanvasConstructor.CreateEventSystemIfNotExist();
        if (visible_loading_ui) ServiceFade.HideLoadingUI();
        FadeBack();
        SceneLoaderBase.CompleteTransition();
    }

    /// <summary>Waits what is left of <see cref="animation_duration"/> since <paramref name="startTime"/> (real time).</summary>
    protected IEnumerator WaitAnimationRest(float startTime)
    {
        if (animation_duration <= 0) yield break;
        float passed = Engine.Current.Time.RealtimeSinceStartup - startTime;
        if (passed < animation_duration) yield return new WaitForSecondsRealtime(animation_duration - passed);
    }

    /// <summary>
    /// Starts the background load of <see cref="target_scene"/>, falling back to the first scene; null
    /// (after the error and the damaged-files warning) when neither exists.
    /// </summary>
    protected SceneLoadOperation? StartTargetLoad()
    {
        QexDebug.SceneLoader.Log("Load target scene: " + target_scene);
        var scenes = Engine.Current.Scenes;
        var first = QexSettings.settings.first_scene_name;
        if (!scenes.IsInBuild(target_scene) && target_scene != first) target_scene = first;
        var op = scenes.IsInBuild(target_scene) ? scenes.LoadSceneAsync(target_scene) : null;
        if (op is null)
        {
            QexDebug.SceneLoader.Error("First scene " + target_scene + " are not found.");
            WarningPanel.ShowDamagedFiles();
        }
        return op;
    }

    protected static float RealNow => Engine.Current.Time.RealtimeSinceStartup;

    /// <summary>The look of transitions that change no scene: no loading indicator, opaque black.</summary>
    protected void UseSimulationLook()
    {
        visible_loading_ui = false;
        handle_loadables = true;
        fade_color = new Color(0, 0, 0, 1);
    }

    /// <summary>Completes, then tells the caller the screen changed (as the fade back begins).</summary>
    protected void CompleteAndAnnounce(Action? screen_changed)
    {
        Complete();
        QexDebug.SceneLoader.Log("Simulation call Screen Changed event");
        try { screen_changed?.Invoke(); }
        catch (Exception e) { Utils.LogException(e, "On Screen Changed"); }
    }
}
