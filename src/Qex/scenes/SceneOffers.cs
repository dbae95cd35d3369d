/*
 * Supplies offers for the scene loader to ask when a scene is left: a redirect to an offer's own
 * scene, a screen-sleep switch and two interstitials. The abstract bases hold the rules, and the
 * sealed classes supply the scene sets. The loader calls IsEmpty before it lists an offer, then
 * IsValid in each round and TryShow last; a reply other than Skipped ends the round. The sleep
 * offer has priority 80 and the interstitials -290 and -300, so the sleep setting is made before
 * these advertisements can end the round.
 */
using Motorix;

namespace Qex;

/// <summary>Base of offers with a scene of their own: redirect there at most once per interval.</summary>
public abstract class SceneOfferBase : ISceneOffer
{
    public const float default_interval = 65.0f;
    /// <summary>
    /// Adding 65 to float.MinValue leaves it unchanged in float precision, so the first interval
    /// check passes at once.
    /// </summary>
    public float last_show_time = float.MinValue;
    public bool allowOnSameScene;

    public string target_scene => SceneLoaderBase.GetTargetSceneName();

    public abstract int priority { get; }
    public abstract bool type { get; }
    public abstract string? OfferScene();
    public abstract IEnumerable<string> ScenesList();

    public virtual bool IsValid() => true;

    public virtual bool IsEmpty() => IsInvalidScenesList(ScenesList()) || IsInvalidOfferScene(OfferScene());

    public static bool IsInvalidOfferScene(string? scene_name) =>
        string.IsNullOrEmpty(scene_name) || scene_name == SceneLoaderBase.none_scene || !Engine.Current.Scenes.IsInBuild(scene_name);

    public static bool IsInvalidScenesList(IEnumerable<string>? scenes_list) => scenes_list is null || !scenes_list.Any();

    public virtual bool CanBeShown(string current_scene) =>
        Engine.Current.App.Reachability != NetworkReachability.NotReachable && ScenesList().Contains(current_scene);

    /// <summary>
    /// The target plays no part; to change the rule, override the one-argument form, which TryShow
    /// calls too.
    /// </summary>
    public bool CanBeShown(string current_scene, string target_scene) => CanBeShown(current_scene);

    public virtual float Interval(string current_scene) => default_interval;

    /// <summary>
    /// The comparison is strict: completed at 100 with the default 65, the offer is free again
    /// after 165, not at it.
    /// </summary>
    public bool IsDelayShowPassed(string current_scene) => Engine.Current.Time.TimeSinceStart > last_show_time + Interval(current_scene);

    public OfferReply TryShow(string current_scene, string target_scene)
    {
        var own = OfferScene();
        if (target_scene == own)
        {
            QexDebug.SceneLoader.Error("You can't call transition to " + own + "! You must configure offer handler in CustomSettings scripts.");
            return OfferReply.Skipped;
        }
        // Leaving the offer's own scene must not open it again, and a reload of the same scene
        // counts only with allowOnSameScene.
        if (current_scene == own || (!allowOnSameScene && current_scene == target_scene)) return OfferReply.Skipped;
        // Only from the offer's own scenes, and not offline: its scene would have nothing to show.
        if (!CanBeShown(current_scene)) return OfferReply.Skipped;
        if (!IsDelayShowPassed(current_scene)) return OfferReply.Skipped;
        // OnShow runs before the redirect, so an override that returns Skipped leaves the
        // transition's target as it was.
        var reply = OnShow(current_scene);
        if (reply == OfferReply.Skipped) return reply;
        SceneLoaderBase.SetTargetScene(own!);
        return reply;
    }

    public virtual OfferReply OnShow(string current_scene) => OfferReply.ShownNoAds;

    public void OnComplete()
    {
        // The interval runs from completion, not from TryShow, and the time is set before
        // CompleteOffer so that a check made during that call already sees it.
        last_show_time = Engine.Current.Time.TimeSinceStart;
        this.CompleteOffer();
        OnClose();
    }

    public virtual OfferReply OnClose() => OfferReply.Skipped;
}

/// <summary>Keeps the screen awake in listed scenes; never acts.</summary>
public abstract class SleeplessSceneBaseOffer : ISceneOffer
{
    protected abstract ISet<string> Scenes { get; }
    public int priority => 80;
    public bool type => false;
    public virtual bool IsNeverSleepScreen() => false;

    public bool IsValid()
    {
        // An emptied set makes the loader drop this offer, which could then no longer undo its
        // last setting, so the sleep timeout is restored here first.
        if (Scenes.Count > 0) return true;
        SetSleepTimeout(false);
        return false;
    }

    public bool IsEmpty()
    {
        // The setting is made once and the offer reports itself empty; being unlisted, it gets no
        // TryShow call that would switch sleep back on.
        if (IsNeverSleepScreen())
        {
            SetNeverSleep(true);
            return true;
        }
        return Scenes.Count == 0;
    }

    public bool CanBeShown(string current_scene, string target_scene) => false;

    public OfferReply TryShow(string current_scene, string target_scene)
    {
        // Judged by the scene being entered; a switch to the same scene leaves the setting alone.
        // Skipped lets the round go on to lower priorities.
        if (target_scene != current_scene) SetSleepTimeout(Scenes.Contains(target_scene));
        return OfferReply.Skipped;
    }

    public IEnumerable<string> ScenesList() => Scenes;
    public string? OfferScene() => null;

    public static void SetNeverSleep(bool neverSleep) => SetSleepTimeout(neverSleep);

    public static void SetSleepTimeout(bool neverSleep)
    {
        Engine.Current.Screen.SleepTimeout = neverSleep ? ScreenInfo.NeverSleep : 60;
        // On a desktop the screen's sleep is the screensaver's: hold it back for as long as "never" holds.
        ScreenAwake.Keep(neverSleep);
    }
}

/// <summary>This game keeps no scene awake on purpose: the set is empty, so the offer is skipped at start.</summary>
[InitializeSceneOffer]
public sealed class SleeplessSceneOffer : SleeplessSceneBaseOffer
{
    public readonly HashSet<string> slepless_scenes = new();
    protected override ISet<string> Scenes => slepless_scenes;
}

/// <summary>An interstitial after every scene except the listed ones.</summary>
public abstract class InterstitialAdsBaseOffer : ISceneOffer
{
    protected abstract ISet<string> NotAllowed { get; }
    public int priority => -300;
    public bool type => true;
    /// <summary>
    /// An empty exclusion set still leaves scenes to act after, so the offer is listed whatever the
    /// set holds.
    /// </summary>
    public bool IsEmpty() => false;
    public bool IsValid() => true;
    public string? OfferScene() => null;
    /// <summary>
    /// These are the excluded scenes, whereas SceneOfferBase lists the scenes an offer may start
    /// from.
    /// </summary>
    public IEnumerable<string> ScenesList() => NotAllowed;

    public bool CanBeShown(string current_scene, string target_scene)
    {
        if (current_scene == SceneLoaderBase.zero_scene || NotAllowed.Contains(current_scene)) return false;
        return AdsManager.IsInterstitialReady();
    }

    public OfferReply TryShow(string current_scene, string target_scene)
    {
        // The scene is not checked again here: the loader has already called CanBeShown, either in
        // this round or in GetOfferToShow. A false from ShowInterstitial lets the next offer try.
        if (!AdsManager.ShowInterstitial()) return OfferReply.Skipped;
        OnShow(current_scene);
        return OfferReply.ShowWithAds;
    }

    public virtual void OnShow(string current_scene) { }
}

/// <summary>The game's interstitial offer: never after the rate-me scene.</summary>
[InitializeSceneOffer]
public sealed class InterstitialAdsOffer : InterstitialAdsBaseOffer
{
    public readonly HashSet<string> not_allowed_interstitial = new() { nameof(Qex.Scenes.RateMeScene) };
    protected override ISet<string> NotAllowed => not_allowed_interstitial;
}

/// <summary>An interstitial from the secondary manager after listed scenes.</summary>
public abstract class PremiumInterAdBaseOffer : ISceneOffer
{
    protected abstract ISet<string> AfterScenes { get; }
    public int priority => -290;
    public bool type => true;
    public bool IsEmpty() => AfterScenes.Count == 0;
    public bool IsValid() => true;
    public string? OfferScene() => null;
    public IEnumerable<string> ScenesList() => AfterScenes;

    public bool CanBeShown(string current_scene, string target_scene)
    {
        if (current_scene == SceneLoaderBase.zero_scene || AdsManager.AdditionalAdsAllowed) return false;
        return AfterScenes.Contains(current_scene);
    }

    public OfferReply TryShow(string current_scene, string target_scene)
    {
        // ShowInterstitial stands last because it is the step with an effect. CanBeShown is
        // repeated since, for a children audience, CheckAllOffers gets here by the stored priority
        // without a fresh check.
        if (!AdsManager.HasSecondaryManager || !CanBeShown(current_scene, target_scene) || !AdsManager.ShowInterstitial(secondary: true))
            return OfferReply.Skipped;
        return OfferReply.ShowWithAds;
    }
}

/// <summary>This game lists no scene for the premium interstitial: empty, skipped at start.</summary>
[InitializeSceneOffer]
public sealed class PremiumInterAdOffer : PremiumInterAdBaseOffer
{
    public readonly HashSet<string> showInterAfterScenes = new();
    protected override ISet<string> AfterScenes => showInterAfterScenes;
}
