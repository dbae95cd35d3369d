/*
 * Keeps the scene offers and decides which one may act when a scene is left. The list is built on
 * first use from the marked classes of the game module, held in ascending priority and walked from
 * its end. GetOfferToShow makes a forecast without showing anything, and GetFadeType stores the
 * result in priority; CheckAllOffers runs the round that acts and uses that stored number for a
 * children audience. The round also sets suspended_scene and previous_scene, which live per engine
 * like the list.
 */
using Motorix;

namespace Qex;

public partial class SceneLoaderBase
{
    /// <summary>The offers, sorted by priority (ascending); null before first use.</summary>
    public static IReadOnlyList<ISceneOffer>? OffersList => offers_list;

    private static List<ISceneOffer> Offers => offers_list ??= CreateOffers();

    /// <summary>Drops the offers made so far; the next use makes them again from the module's classes.</summary>
    internal static void ForgetOffers() => offers_list = null;

    private static List<ISceneOffer> CreateOffers()
    {
        var list = new List<ISceneOffer>(4);
        foreach (var type in UsedAssemblies.TryGetTypes(GameModule))
        {
            if (type.GetCustomAttributes(typeof(InitializeSceneOfferAttribute), false).Length == 0) continue;
            if (!typeof(ISceneOffer).IsAssignableFrom(type))
            {
                QexDebug.SceneLoader.Error("Offer " + type.FullName + " are not ISceneOffer");
                continue;
            }
            try
            {
                // A null from Kept is turned into an exception so that it ends like a failing
                // constructor: logged, this type dropped, the loop going on. Activator wraps a
                // constructor's exception, hence InnerException in the catch.
                var kept = AuthoredTypes.Kept(type) ?? throw new NotSupportedException(type.FullName + " is not kept in this build");
                var offer = (ISceneOffer)Activator.CreateInstance(kept)!;
                // IsEmpty can have effects: SleeplessSceneBaseOffer may switch screen sleep off in
                // it, so it is more than a plain test.
                if (!offer.IsEmpty()) list.Add(offer);
            }
            catch (Exception e) { Utils.LogException(e.InnerException ?? e, "create offer"); }
        }
        Sort(list);
        QexDebug.SceneLoader.Log("Initialize Scene Offers count: " + list.Count);
        return list;
    }

    /// <summary>The module whose marked classes become offers at start.</summary>
    public const string GameModule = "Playroom";

    /// <summary>
    /// List.Sort is not stable, so offers with equal priority have no guaranteed order among
    /// themselves.
    /// </summary>
    private static void Sort(List<ISceneOffer> list) => list.Sort(static (a, b) => a.priority.CompareTo(b.priority));

    private static string Describe(ISceneOffer o) => o.GetType().Name + ":" + o.OfferScene();

    public static void AddOffer(ISceneOffer? offer)
    {
        if (offer is null || offer.IsEmpty()) return;
        var list = Offers;
        if (list.Contains(offer)) return;
        list.Add(offer);
        Sort(list);
        QexDebug.SceneLoader.Log("Add Scene Offer: " + Describe(offer));
    }

    public static void RemoveOffer(ISceneOffer? offer)
    {
        // Reads the field, not Offers: nothing is built just to be removed, and a marked class
        // will still be listed on first use.
        if (offer is null || offers_list is null) return;
        QexDebug.SceneLoader.Log("Remove Scene Offer: " + Describe(offer));
        offers_list.Remove(offer);
    }

    public static void RemoveOffers<T>() where T : ISceneOffer
    {
        if (offers_list is null) return;
        for (int i = offers_list.Count - 1; i >= 0; i--)
        {
            if (offers_list[i] is not T) continue;
            QexDebug.SceneLoader.Log("Remove Scene Offer: " + Describe(offers_list[i]));
            offers_list.RemoveAt(i);
        }
    }

    public static T? FindOffer<T>() where T : class, ISceneOffer
    {
        foreach (var o in Offers)
            if (o is T t) return t;
        return null;
    }

    /// <summary>The priority of the advertising offer that would be shown leaving <paramref name="current_scene"/>, or 0.</summary>
    internal static int GetOfferToShow(string current_scene, string? target_scene)
    {
        var list = Offers;
        if (list.Count == 0)
        {
            QexDebug.SceneLoader.Log("Check Scene Offers skipped, offers not found");
            return 0;
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var offer = list[i];
            if (!offer.IsValid())
            {
                QexDebug.SceneLoader.Log("Check Scene Offers removed invalid: " + Describe(offer));
                list.RemoveAt(i);
                continue;
            }
            // Offers whose type is false are passed over. With 80 (false) and -300 (true) listed,
            // 80 is skipped and -300 is returned if it can be shown; GetFadeType then sees a
            // number below 0 and picks the wipe.
            if (offer.type && offer.CanBeShown(current_scene, target_scene ?? string.Empty)) return offer.priority;
        }
        QexDebug.SceneLoader.Log("All Offers are checked and skipped");
        return 0;
    }

    /// <summary>Asks the offers, highest priority first; the first that acts ends the round.</summary>
    internal static OfferReply CheckAllOffers(string current_scene, string target_scene)
    {
        var list = Offers;
        if (list.Count == 0) QexDebug.SceneLoader.Log("Check Scene Offers skipped, offers not found");
        else
        {
            QexDebug.SceneLoader.Log("Check Scene Offers found: " + list.Count);
            for (int i = list.Count - 1; i >= 0; i--)
            {
                // TryShow may remove offers from this same list, so the index is checked again
                // before use.
                if (i >= list.Count) continue;
                var offer = list[i];
                if (!offer.IsValid())
                {
                    QexDebug.SceneLoader.Log("Check Scene Offers removed invalid: " + Describe(offer));
                    list.RemoveAt(i);
                    continue;
                }
                bool ask = !offer.type || (!AdsManager.IsChildrenAudience && offer.CanBeShown(current_scene, target_scene));
                // For a children audience ask is false for advertising offers, so one passes only
                // if its priority equals the number GetFadeType stored: with -300 stored, an offer
                // of -290 is skipped and one of -300 is tried.
                if (!ask && offer.priority != priority) continue;
                OfferReply reply;
                try { reply = offer.TryShow(current_scene, target_scene); }
                catch (Exception e) { Utils.LogException(e, "offer"); continue; }
                switch (reply)
                {
                    case OfferReply.ShownNoAds:
                        QexDebug.SceneLoader.Log("Scene Offer redirect to " + GetTargetSceneName() + ": " + Describe(offer));
                        // The parameter still holds the scene first asked for, although TryShow
                        // may have moved the handler's target to the offer's scene. Going from
                        // Bedroom to MainMenu through an offer leaves MainMenu suspended.
                        suspended_scene = target_scene;
                        SetPreviousScene(current_scene);
                        return OfferReply.ShownNoAds;
                    case OfferReply.ShowWithAds:
                        suspended_scene = null;
                        QexDebug.SceneLoader.Log("Scene Offer Shown with Ads: " + Describe(offer));
                        SetPreviousScene(current_scene);
                        return OfferReply.ShowWithAds;
                }
            }
        }
        suspended_scene = null;
        SetPreviousScene(current_scene);
        QexDebug.SceneLoader.Log("All Offers are checked and skipped");
        return OfferReply.Skipped;
    }

    private static void SetPreviousScene(string current_scene)
    {
        // An offer's own scene is not recorded: after Bedroom, offer scene, MainMenu, the previous
        // scene remains Bedroom.
        if (offers_list is not null)
            foreach (var o in offers_list)
                if (o.OfferScene() == current_scene) return;
        previous_scene = current_scene;
    }
}
