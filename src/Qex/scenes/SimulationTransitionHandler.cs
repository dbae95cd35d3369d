/*
 * Runs two transitions that leave the game's scene loaded: one may show an advertisement, the
 * other lets the offers act. Both fade over, announce the covered screen in ScreenGotObscured and
 * go on to LoadRoutine, which waits for resources and the animation and completes the transition.
 * When an offer redirects, OfferSceneRoutine first opens its scene on top and fades back;
 * CompleteOffer later covers the screen again, and LoadRoutine unloads that scene.
 */
using System.Collections;
using Motorix;

namespace Qex;

/// <summary>A transition that changes no scene: fades over, optionally shows an advertisement, fades back.</summary>
public sealed class SimulationTransitionHandler : TransitionHandler
{
    public Action? show_ads;
    public Action? screen_changed;

    public SimulationTransitionHandler(Action? on_screen_obscured, Action? show_ads, float duration, FadeType fade_type)
        : base(SceneLoaderBase.transition_simulation, duration, fade_type)
    {
        // Despite the parameter's name, the callback is not run when the screen gets covered;
        // LoadRoutine hands it to CompleteAndAnnounce at the end.
        screen_changed = on_screen_obscured;
        this.show_ads = show_ads;
        UseSimulationLook();
    }

    /// <inheritdoc />
    protected override void PrepareTransition()
    {
        QexDebug.SceneLoader.Log("Prepare simulation transition without change scene");
        FadeOver(ScreenGotObscured);
    }

    private void ScreenGotObscured()
    {
        ScreenObscured();
        if (show_ads is null || AdsManager.IsFullScreenAdVisible)
        {
            ContinueLoad();
            return;
        }
        WaitForAdsToClose();
        show_ads();
    }

    /// <inheritdoc />
    protected override IEnumerator LoadRoutine()
    {
        float start = RealNow;
        // handle_loadables is tested first because IsResourcesAreWaiting empties the list when it
        // finds nothing left to wait for.
        if (handle_loadables && SceneLoaderBase.IsResourcesAreWaiting())
        {
            if (visible_loading_ui) ServiceFade.ShowLoadingUI();
            yield return SceneLoaderBase.LoadResourcesAction();
        }
        yield return WaitAnimationRest(start);
        while (!allow_done_transition) yield return null;
        CompleteAndAnnounce(screen_changed);
    }
}

/// <summary>
/// A transition that changes no scene but runs the offers as if leaving the pseudo scene
/// <see cref="transition_name"/>; an offer may open its own scene on top for a while.
/// </summary>
public sealed class SimulationTransitionOffersHandler : TransitionHandler
{
    public Action? screen_changed;
    /// <summary>
    /// Stays as given while target_scene moves to an offer's scene; LoadRoutine compares the two to
    /// learn whether there is a scene to unload.
    /// </summary>
    public string transition_name;
    private SceneLoadOperation? _offerLoad;

    public SimulationTransitionOffersHandler(string name, Action? on_screen_obscured, float duration, FadeType fade_type)
        : base(name, duration, fade_type)
    {
        transition_name = name;
        screen_changed = on_screen_obscured;
        UseSimulationLook();
    }

    /// <inheritdoc />
    protected override void PrepareTransition()
    {
        QexDebug.SceneLoader.Log("Prepare simulation transition without change scene");
        FadeOver(ScreenGotObscured);
    }

    private void ScreenGotObscured()
    {
        ScreenObscured();
        // The pseudo scene poses as the scene being left, so an offer built on SceneOfferBase must
        // list that name to answer. After a redirect, transition_simulation is what ends up in
        // suspended_scene.
        switch (SceneLoaderBase.CheckAllOffers(transition_name, SceneLoaderBase.transition_simulation))
        {
            case OfferReply.ShownNoAds:
                if (visible_loading_ui) ServiceFade.ShowLoadingUI();
                QexDebug.SceneLoader.Log("Load Offer scene: " + target_scene);
                // TryShow has set target_scene to the offer's scene by now; additive loading keeps
                // the game's scene in place beneath it.
                _offerLoad = Engine.Current.Scenes.LoadSceneAsync(target_scene, LoadSceneMode.Additive);
                // A null operation leaves no load to wait for, so LoadRoutine runs directly and
                // ends the transition.
                loadAction = CoroutineHandler.Start(_offerLoad is null ? LoadRoutine() : OfferSceneRoutine(), bindOnScene: false);
                break;
            case OfferReply.ShowWithAds:
                WaitForAdsToClose();
                break;
            default:
                ContinueLoad();
                break;
        }
    }

    private IEnumerator OfferSceneRoutine()
    {
        if (animation_duration > 0) yield return new WaitForSecondsRealtime(animation_duration);
        while (_offerLoad is { IsDone: false }) yield return null;
        var scene = _offerLoad?.Scene;
        if (scene is not null)
        {
            foreach (var root in scene.GetRootGameObjects())
            {
                if (!DisableAudioListener(root)) continue;
                break;
            }
            Engine.Current.Scenes.SetActiveScene(scene);
        }
        ServiceFade.HideLoadingUI();
        // The routine ends without CompleteAndAnnounce: IsLoadingLevel stays true and
        // ApplyTransition refuses other transitions while the offer's scene is open.
        loadAction = null;
        FadeBack();
        CanvasConstructor.CreateEventSystemIfNotExist();
    }

    // The offer scene brings its own camera and listener; the game's listener keeps the sound.
    private static bool DisableAudioListener(GameObject root)
    {
        var listener = root.GetComponentInChildren<Motorix.Audio.AudioListener>(true);
        if (listener is null) return false;
        listener.Enabled = false;
        return true;
    }

    /// <inheritdoc />
    public override void CompleteOffer(ISceneOffer sceneOffer)
    {
        QexDebug.SceneLoader.Log("Complete offer");
        // ContinueLoad is passed as the fade's callback so that the offer's scene is unloaded
        // behind a covered screen.
        if (fade_type == FadeType.Standard) ServiceFade.FadeScreen(1f, fade_in_duration, ContinueLoad, fade_color);
        else ServiceFade.FadeScreenFillAmount(1f, fade_in_duration, ContinueLoad, visible_loading_ui);
    }

    /// <inheritdoc />
    protected override IEnumerator LoadRoutine()
    {
        float start = RealNow;
        if (target_scene != transition_name)
        {
            var unload = Engine.Current.Scenes.UnloadSceneAsync(target_scene);
            while (unload is { IsDone: false }) yield return null;
            // Puts the pseudo scene's name back, so that GetTargetSceneName no longer gives the
            // unloaded scene and the comparison above finds nothing more to unload.
            target_scene = transition_name;
        }
        if (handle_loadables && SceneLoaderBase.IsResourcesAreWaiting())
        {
            if (visible_loading_ui) ServiceFade.ShowLoadingUI();
            yield return SceneLoaderBase.LoadResourcesAction();
        }
        yield return WaitAnimationRest(start);
        while (!allow_done_transition) yield return null;
        AnalyticsManager.Log(AnalyticsEvents.LogScreen, transition_name);
        CompleteAndAnnounce(screen_changed);
    }
}
