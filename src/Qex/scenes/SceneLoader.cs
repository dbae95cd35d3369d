using Motorix;

namespace Qex;

/// <summary>The game side of the scene loader: overloads over <see cref="Scenes"/> and a scene-changed event in its terms.</summary>
public sealed class SceneLoader : SceneLoaderBase
{
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    private SceneLoader() { }

    private static Action<Scenes, Scenes>? s_onSceneLoaded
    {
        get => s_engineState.Value.s_onSceneLoaded;
        set => s_engineState.Value.s_onSceneLoaded = value;
    }
    private static Engine? s_attachedTo
    {
        get => s_engineState.Value.s_attachedTo;
        set => s_engineState.Value.s_attachedTo = value;
    }

    public static TransitionHandler? SwitchToScene(Scenes target_scene, float fade_duration = -1f) =>
        SwitchToScene(target_scene.ToString(), fade_duration);

    public static TransitionHandler? SwitchToScene(Scenes target_scene, float fade_duration, LoadSceneMode scene_load_mode) =>
        SwitchToScene(target_scene.ToString(), fade_duration, scene_load_mode);

    public static TransitionHandler? SwitchToScene(Scenes target_scene, TransitionMethod transition_type, float fade_duration, LoadSceneMode scene_load_mode) =>
        SwitchToScene(target_scene.ToString(), transition_type, fade_duration, scene_load_mode);

    /// <summary>The active scene as <see cref="Scenes"/> (None for the start-up scene and unknown names).</summary>
    public static Scenes GetCurrentScene() => ToScenes(GetCurrentSceneName());

    /// <summary>A scene name parsed ignoring case; names that are no member give None.</summary>
    public static Scenes ToScenes(string? name) => Utils.ToEnum(name, Scenes.None) is var s && Enum.IsDefined(s) && !IsNumber(name) ? s : Scenes.None;

    private static bool IsNumber(string? s) => s is not null && s.Length > 0 && (char.IsDigit(s[0]) || s[0] == '-');

    /// <summary>A simulated transition that may show an interstitial when one is ready.</summary>
    public static TransitionHandler? SimulateTransition(Action? on_screen_obscured, bool show_ads, float override_duration = -1f)
    {
        Action? ads = show_ads && AdsManager.IsInterstitialReady() ? static () => AdsManager.ShowInterstitial() : null;
        return SceneLoaderBase.SimulateTransition(on_screen_obscured, ads, override_duration);
    }

    /// <summary>Moves the banner and optionally shows or hides it.</summary>
    public static void OverrideBannerSettings(bool? visible, BannerPosition pos)
    {
        AdsManager.SetBannerPosition(pos);
        if (visible == true) AdsManager.ShowSmallBanner();
        else if (visible == false) AdsManager.HideSmallBanner();
    }

    /// <summary>Raised (from, to) whenever the active scene changes; attached to the engine while it has listeners.</summary>
    public static event Action<Scenes, Scenes> OnSceneLoaded
    {
        add
        {
            s_onSceneLoaded += value;
            Attach();
        }
        remove
        {
            s_onSceneLoaded -= value;
            if (s_onSceneLoaded is null) Detach();
        }
    }

    private static void Attach()
    {
        var engine = Engine.TryGetCurrent();
        if (engine is null || ReferenceEquals(s_attachedTo, engine)) return;
        Detach();
        engine.Scenes.ActiveSceneChanged += ActiveSceneChanged;
        s_attachedTo = engine;
    }

    private static void Detach()
    {
        if (s_attachedTo is null) return;
        s_attachedTo.Scenes.ActiveSceneChanged -= ActiveSceneChanged;
        s_attachedTo = null;
    }

    private static void ActiveSceneChanged(Scene? from, Scene to) =>
        s_onSceneLoaded?.Invoke(ToScenes(from?.Name), ToScenes(to.Name));

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed class EngineState
    {
        public Action<Scenes, Scenes>? s_onSceneLoaded;
        public Engine? s_attachedTo;
    }
}

/// <summary>What an offer calls when it is done.</summary>
public static class SceneOfferExtension
{
    /// <summary>Continues the running transition, or switches to the suspended scene.</summary>
    public static void CompleteOffer(this ISceneOffer offer)
    {
        var handler = SceneLoaderBase.GetTransitionHandler();
        if (handler is not null)
        {
            handler.CompleteOffer(offer);
            return;
        }
        var suspended = SceneLoaderBase.GetSuspendedSceneName();
        QexDebug.SceneLoader.Log("Complete Offer and continue load: " + suspended);
        SceneLoaderBase.SwitchToScene(suspended ?? SceneLoaderBase.first_scene, -1f);
    }
}

/// <summary>Switches scene when the back key (Escape) goes down, as told by the key listener.</summary>
public sealed class SwitchBackToScene : Behaviour
{
    /// <summary>Target by name; empty uses <see cref="target_scene"/>.</summary>
    public string sceneName = string.Empty;

    /// <summary>Target scene.</summary>
    public Scenes target_scene = Scenes.MainMenu;

    private readonly Action<KeyCode> _onKey;

    public SwitchBackToScene() => _onKey = OnKey;

    /// <inheritdoc />
    protected override void OnEnable() => KeyListener.AddKey(KeyCode.Escape, _onKey);

    /// <inheritdoc />
    protected override void OnDisable() => KeyListener.OnKeyPressed -= _onKey;

    /// <summary>The key handler: Escape only, and not while the same press is lifting a pause.</summary>
    public void OnKey(KeyCode key)
    {
        if (key != KeyCode.Escape || PauseManager.IsPaused() || PauseManager.ChangedThisFrame) return;
        if (!string.IsNullOrEmpty(sceneName)) SceneLoaderBase.SwitchToScene(sceneName, -1f);
        else SceneLoader.SwitchToScene(target_scene, -1f);
    }
}
