using System.Collections;
using Motorix;

namespace Qex;

/// <summary>
/// The single door between scenes. Every switch is a transition (<see cref="TransitionHandler"/>):
/// fade over, announce the obscured screen, let offers act, await registered resources, load and
/// activate the target, fade back. At most one transition runs; a second request is refused.
/// </summary>
public partial class SceneLoaderBase
{
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    public const string zero_scene = "InitScene";
    public const string none_scene = "None";
    public const string transition_simulation = "Simulation-Scene";

    protected static List<ILoadable> loaddable_list => s_engineState.Value.loaddable_list;
    protected static List<ISceneOffer>? offers_list
    {
        get => s_engineState.Value.offers_list;
        set => s_engineState.Value.offers_list = value;
    }
    protected static int priority
    {
        get => s_engineState.Value.priority;
        set => s_engineState.Value.priority = value;
    }
    private static SafeEvent<Action>? screenObscured
    {
        get => s_engineState.Value.screenObscured;
        set => s_engineState.Value.screenObscured = value;
    }
    private static Action<float>? s_onLoadProgressChange
    {
        get => s_engineState.Value.s_onLoadProgressChange;
        set => s_engineState.Value.s_onLoadProgressChange = value;
    }
    protected static string? suspended_scene
    {
        get => s_engineState.Value.suspended_scene;
        set => s_engineState.Value.suspended_scene = value;
    }
    protected static string previous_scene
    {
        get => s_engineState.Value.previous_scene;
        set => s_engineState.Value.previous_scene = value;
    }
    protected static TransitionHandler? transition_handler
    {
        get => s_engineState.Value.transition_handler;
        set => s_engineState.Value.transition_handler = value;
    }

    protected SceneLoaderBase() { }

    /// <summary>Raised once per transition when the screen is fully covered, before the old scene is left.</summary>
    public static event Action OnScreenObscured
    {
        add => screenObscured += value;
        remove => screenObscured -= value;
    }

    /// <summary>Progress of the transition, 0 to 1.</summary>
    public static event Action<float> OnLoadProgressChange
    {
        add => s_onLoadProgressChange += value;
        remove => s_onLoadProgressChange -= value;
    }

    /// <summary>The scene opened after start-up and the fallback target.</summary>
    public static string first_scene => QexSettings.settings.first_scene_name;

    /// <summary>The default fade duration.</summary>
    public static float transition_duration => QexSettings.settings.transition_duration;

    // ----- transitions -----

    /// <summary>A default transition to <paramref name="target_scene"/>; a duration below 0 selects the settings' default.</summary>
    public static TransitionHandler? SwitchToScene(string target_scene, float fade_duration = -1f) =>
        ApplyTransition(new TransitionHandlerMain(target_scene, fade_duration, GetFadeType()));

    /// <summary>As <see cref="SwitchToScene(string, float)"/>; the load mode is accepted and not used.</summary>
    public static TransitionHandler? SwitchToScene(string target_scene, float fade_duration, LoadSceneMode scene_load_mode)
    {
        _ = scene_load_mode;
        return SwitchToScene(target_scene, fade_duration);
    }

    /// <summary>A transition with an explicit method; <see cref="TransitionMethod.None"/> switches with zero-length fades.</summary>
    public static TransitionHandler? SwitchToScene(string target_scene, TransitionMethod transition_type, float fade_duration, LoadSceneMode scene_load_mode)
    {
        _ = scene_load_mode;
        if (transition_type == TransitionMethod.Default) transition_type = QexSettings.settings.transition_method;
        if (transition_type == TransitionMethod.None) fade_duration = 0f;
        return SwitchToScene(target_scene, fade_duration);
    }

    /// <summary>A transition through an empty scene, freeing the old one first.</summary>
    public static TransitionHandler? SwitchViaEmpty(string target_scene) =>
        ApplyTransition(new TransitionViaEmpty(target_scene, GetFadeType()));

    /// <summary>A transition that changes no scene and may show a full-screen advertisement.</summary>
    public static TransitionHandler? SimulateTransition(Action? on_screen_obscured, Action? show_ads, float override_duration = -1f)
    {
        var fade = show_ads is not null && AdsManager.IsChildrenAudience ? FadeType.FillAmount : FadeType.Standard;
        return ApplyTransition(new SimulationTransitionHandler(on_screen_obscured, show_ads, override_duration, fade));
    }

    /// <summary>A transition that changes no scene but runs the offers under the pseudo scene <paramref name="name"/>.</summary>
    public static TransitionHandler? SimulateTransition(string name, Action? on_screen_obscured, float override_duration = -1f) =>
        ApplyTransition(new SimulationTransitionOffersHandler(name, on_screen_obscured, override_duration, GetFadeType()));

    /// <summary>Installs a transition unless one is running (then the running one is returned).</summary>
    public static TransitionHandler? ApplyTransition(TransitionHandler handler)
    {
        if (transition_handler is not null)
        {
            QexDebug.SceneLoader.Error("There is still a transition to the scene, so the next transition is impossible!");
            return transition_handler;
        }
        if (handler.IsValid())
        {
            transition_handler = handler;
            ResetLoadProgress();
            QexDebug.SceneLoader.Log("Apply " + handler.GetType().Name + ": " + handler.target_scene);
            handler.OnInstalled();
        }
        return transition_handler;
    }

    /// <summary>Switches to the first scene (the name keeps its historic spelling).</summary>
    public static TransitionHandler? SwithToFirstScene() => SwitchToScene(first_scene, -1f);

    public static TransitionHandler? GetTransitionHandler() => transition_handler;

    public static bool IsLoadingLevel() => transition_handler is not null;

    internal static void ClearTransition(TransitionHandler handler)
    {
        if (ReferenceEquals(transition_handler, handler)) transition_handler = null;
    }

    // ----- resources -----

    /// <summary>Appends a loadable that is not done yet (the same one may be listed twice).</summary>
    public static void AddLoadable(ILoadable? loadable)
    {
        if (loadable is null || loadable.isDone) return;
        loaddable_list.Add(loadable);
    }

    /// <summary>Removes a loadable that is not done, by its identifier.</summary>
    public static void RemoveLoadable(ILoadable? loadable)
    {
        if (loadable is null || loadable.isDone) return;
        RemoveLoadable(loadable.identifier);
    }

    /// <summary>Disposes and removes every listed loadable with the identifier.</summary>
    public static void RemoveLoadable(string? identifier)
    {
        if (string.IsNullOrEmpty(identifier)) return;
        for (int i = loaddable_list.Count - 1; i >= 0; i--)
        {
            var l = loaddable_list[i];
            if (l is null || l.identifier != identifier) continue;
            try { l.Dispose(); }
            catch (Exception e) { Utils.LogException(e, "Loadable"); }
            loaddable_list.RemoveAt(i);
        }
    }

    /// <summary>The first listed loadable of kind T.</summary>
    public static T? FindLoadable<T>() where T : class, ILoadable
    {
        foreach (var l in loaddable_list)
            if (l is T t) return t;
        return null;
    }

    /// <summary>True when a listed loadable is not done; empties the list otherwise.</summary>
    public static bool IsResourcesAreWaiting()
    {
        foreach (var l in loaddable_list)
            if (l is not null && !l.isDone) return true;
        loaddable_list.Clear();
        return false;
    }

    /// <summary>A routine awaiting the registered resources, or null when none waits.</summary>
    public static IEnumerator? LoadResourcesAction()
    {
        if (IsResourcesAreWaiting()) return new LoadResources();
        QexDebug.SceneLoader.Log("Not found waiting respurces for target scene");
        return null;
    }

    // ----- events -----

    internal static void ScreenObscured()
    {
        QexDebug.SceneLoader.Log("Call Screen Obscured event");
        screenObscured?.Invoke();
    }

    /// <summary>The part of the bar the awaited resources fill; loading the scene fills the rest.</summary>
    public const float resources_share = 0.9f;

    // Progress of the running transition: it only moves forward, and shows full only once the target
    // scene has loaded, so a bar never runs back nor fills while the old scene is still up.
    private const float MaxBeforeSceneLoaded = 0.99f;
    private static float s_reportedProgress
    {
        get => s_engineState.Value.s_reportedProgress;
        set => s_engineState.Value.s_reportedProgress = value;
    }
    private static float s_sceneLoadFloor
    {
        get => s_engineState.Value.s_sceneLoadFloor;
        set => s_engineState.Value.s_sceneLoadFloor = value;
    }

    internal static void ChangeLoadProgress(float percent, bool sceneLoaded = false)
    {
        if (float.IsNaN(percent)) percent = 0f;
        percent = Math.Clamp(percent, s_reportedProgress, sceneLoaded ? 1f : MaxBeforeSceneLoaded);
        s_reportedProgress = percent;
        var handlers = s_onLoadProgressChange;
        if (handlers is null) return;
        try { handlers(percent); }
        catch (Exception e) { Utils.LogException(e, "OnLoadProgressChange"); }
    }

    /// <summary>The target scene's load progress (0..1), shown over what is left of the bar after the resources.</summary>
    internal static void ChangeSceneLoadProgress(float operationProgress)
    {
        if (s_sceneLoadFloor < 0f) s_sceneLoadFloor = s_reportedProgress;
        ChangeLoadProgress(s_sceneLoadFloor + (MaxBeforeSceneLoaded - s_sceneLoadFloor) * Math.Clamp(operationProgress, 0f, 1f));
    }

    private static void ResetLoadProgress()
    {
        s_reportedProgress = 0f;
        s_sceneLoadFloor = -1f;
    }

    internal static void CompleteTransition()
    {
        var handler = transition_handler;
        if (handler is not null) QexDebug.SceneLoader.Log("Complete " + handler.GetType().Name + ": " + handler.target_scene);
        transition_handler = null;
    }

    // ----- queries -----

    public static string GetCurrentSceneName() => Engine.Current.Scenes.ActiveScene.Name;

    public static string GetStringCurrentScene() => GetCurrentSceneName();

    /// <summary>True when the active scene has this name; in the start-up scene, true for "None".</summary>
    public static bool IsSceneActive(string scene_name)
    {
        var scenes = Engine.Current.Scenes;
        var active = scenes.ActiveScene;
        if (string.Equals(active.Name, scene_name, StringComparison.OrdinalIgnoreCase)) return true;
        if (active.BuildIndex == 0) return string.Equals(scene_name, none_scene, StringComparison.OrdinalIgnoreCase);
        return false;
    }

    public static string GetPreviousSceneName() => previous_scene;

    public static string? GetSuspendedSceneName() => suspended_scene;

    /// <summary>The target of the running transition, or the active scene's name.</summary>
    public static string GetTargetSceneName() => transition_handler?.target_scene ?? GetCurrentSceneName();

    /// <summary>Changes the running transition's target; refused outside a transition.</summary>
    public static void SetTargetScene(string scene)
    {
        if (transition_handler is null)
        {
            QexDebug.SceneLoader.Error("You can set the target scene only when switching the scene transition.");
            return;
        }
        transition_handler.target_scene = scene;
    }

    /// <summary>The fill-amount wipe when an advertisement will be shown to a children audience, else the standard fade.</summary>
    internal static FadeType GetFadeType()
    {
        if (!AdsManager.IsChildrenAudience) return FadeType.Standard;
        priority = GetOfferToShow(GetCurrentSceneName(), null);
        return priority < 0 ? FadeType.FillAmount : FadeType.Standard;
    }

    /// <summary>Start-up hook: from "InitScene", switch to the first scene at the end of this frame.</summary>
    public static void StaticAwake()
    {
        AwakeStatic.Done(typeof(SceneLoaderBase));
        // Without a build list there is no scene to go to: say so rather than show a black window.
        if (Engine.Current.Scenes.BuildList.Count == 0) WarningPanel.ShowDamagedFiles();
        else if (GetCurrentSceneName() == zero_scene)
            CoroutineHandler.Start(WaitForEndOfFrame.Instance, static () => SwithToFirstScene(), bindOnScene: false);
    }

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed class EngineState
    {
        public readonly List<ILoadable> loaddable_list = new();
        public List<ISceneOffer>? offers_list;
        public int priority;
        public SafeEvent<Action>? screenObscured;
        public Action<float>? s_onLoadProgressChange;
        public string? suspended_scene;
        public string previous_scene = none_scene;
        public TransitionHandler? transition_handler;
        public float s_reportedProgress;
        public float s_sceneLoadFloor = -1f;
    }
}
