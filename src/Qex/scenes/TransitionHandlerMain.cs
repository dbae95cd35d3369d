using System.Collections;
using Motorix;

namespace Qex;

/// <summary>A transition that loads a target scene in the background; the activation switch reaches that load.</summary>
public abstract class SceneLoadingTransition : TransitionHandler
{
    public SceneLoadOperation? operation;

    protected SceneLoadingTransition(string scene, float duration, FadeType fade_type) : base(scene, duration, fade_type) { }

    /// <inheritdoc />
    public override TransitionHandler AllowSceneActivation(bool allow = true)
    {
        if (operation is not null) operation.AllowSceneActivation = allow;
        return base.AllowSceneActivation(allow);
    }

    /// <summary>
    /// A scene whose data is broken fails to load or to build (the engine logged why). Rather than leave
    /// the screen covered and the loader locked, the first scene is loaded in its place, loaded
    /// synchronously since the cover is already up; when that fails too the player is told the game's
    /// files are damaged and the transition ends over the old scene. False when the routine must stop
    /// (already completed).
    /// </summary>
    protected bool RecoverFromFailedLoad()
    {
        if (operation?.Scene is not null) return true;
        var first = QexSettings.settings.first_scene_name;
        if (target_scene != first && Engine.Current.Scenes.IsInBuild(first))
        {
            QexDebug.SceneLoader.Warning("Scene " + target_scene + " could not be loaded; going to " + first + " instead.");
            target_scene = first;
            if (Engine.Current.Scenes.LoadScene(first) is not null) return true;
        }
        WarningPanel.ShowDamagedFiles();
        Complete();
        return false;
    }

    /// <summary>Starts the target load with the activation switch; false when no scene could be loaded.</summary>
    protected bool BeginTargetLoad()
    {
        operation = StartTargetLoad();
        if (operation is null) return false;
        operation.AllowSceneActivation = allow_done_transition;
        return true;
    }
}

/// <summary>The default transition: loads the target under the fade while the old scene is still shown, then replaces it.</summary>
public sealed class TransitionHandlerMain : SceneLoadingTransition
{
    public TransitionHandlerMain(string scene, float duration, FadeType fade_type) : base(scene, duration, fade_type) { }

    /// <summary>
    /// The target's file is parsed and its pictures drawn on workers while the fade runs; the load
    /// that follows the offers and resources takes that work over, so once the cover is up only
    /// the activation is left. Nothing of the target runs before then.
    /// </summary>
    protected internal override void OnInstalled() => Engine.Current.Scenes.Prefetch(target_scene);

    /// <inheritdoc />
    protected override void PrepareTransition()
    {
        QexDebug.SceneLoader.Log("Prepare default transition " + fade_type);
        FadeOver(ChangeScene);
    }

    private void ChangeScene()
    {
        ScreenObscured();
        CheckAllOffers(SceneLoaderBase.GetCurrentSceneName());
    }

    /// <inheritdoc />
    protected override IEnumerator LoadRoutine()
    {
        if (visible_loading_ui) ServiceFade.ShowLoadingUI();
        SceneLoaderBase.ChangeLoadProgress(0.01f);
        float start = RealNow;
        // With nothing to await the load starts in this frame, not one later.
        if (handle_loadables && SceneLoaderBase.LoadResourcesAction() is { } resources) yield return resources;
        if (!BeginTargetLoad()) yield break;
        yield return WaitAnimationRest(start);
        operation!.TryActivateNow(); // a target fetched during the fade appears under the cover at once
        while (!operation.IsDone)
        {
            SceneLoaderBase.ChangeSceneLoadProgress(operation.Progress);
            yield return null;
        }
        if (!RecoverFromFailedLoad()) yield break;
        SceneLoaderBase.ChangeLoadProgress(1f, sceneLoaded: true);
        while (!allow_done_transition || !string.Equals(SceneLoaderBase.GetCurrentSceneName(), target_scene, StringComparison.OrdinalIgnoreCase))
            yield return null;
        yield return new WaitForPictures(); // the cover lifts over a scene with every picture in place
        Complete();
    }
}

/// <summary>Replaces the old scene by an empty one first (freeing its memory), then loads the target.</summary>
public sealed class TransitionViaEmpty : SceneLoadingTransition
{
    public string? current_scene;

    public TransitionViaEmpty(string scene, FadeType fade_type) : base(scene, -1f, fade_type) { }

    /// <inheritdoc />
    protected override void PrepareTransition()
    {
        QexDebug.SceneLoader.Log("Prepare transition via empty");
        FadeOver(SceneFaded);
    }

    private void SceneFaded()
    {
        ScreenObscured();
        if (visible_loading_ui) ServiceFade.ShowLoadingUI();
        SceneLoaderBase.ChangeLoadProgress(0.01f);
        current_scene = SceneLoaderBase.GetCurrentSceneName();
        CoroutineHandler.Start(EmptySceneRoutine(), bindOnScene: false);
    }

    private IEnumerator EmptySceneRoutine()
    {
        QexDebug.SceneLoader.Log("Load empty scene");
        var scenes = Engine.Current.Scenes;
        var old = scenes.ActiveScene;
        var unload = scenes.UnloadSceneAsync(old);
        scenes.CreateScene(SceneLoaderBase.none_scene);
        if (unload is not null)
        {
            while (!unload.IsDone)
            {
                SceneLoaderBase.ChangeLoadProgress(unload.Progress * 0.5f);
                yield return null;
            }
        }
        if (CheckAllOffers(current_scene ?? string.Empty) == OfferReply.ShowWithAds) ServiceFade.SetAlpha(0f);
    }

    /// <inheritdoc />
    protected override IEnumerator LoadRoutine()
    {
        ServiceFade.SetAlpha(1f);
        float start = RealNow;
        if (handle_loadables) yield return SceneLoaderBase.LoadResourcesAction();
        if (!BeginTargetLoad()) yield break;
        yield return WaitAnimationRest(start);
        while (!operation!.IsDone)
        {
            SceneLoaderBase.ChangeSceneLoadProgress(operation.Progress);
            yield return null;
        }
        if (!RecoverFromFailedLoad()) yield break;
        SceneLoaderBase.ChangeLoadProgress(1f, sceneLoaded: true);
        while (!allow_done_transition || !SceneLoaderBase.IsSceneActive(target_scene)) yield return null;
        yield return new WaitForPictures();
        Complete();
    }
}
