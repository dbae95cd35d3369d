/*
 * Checks how scene offers get in between a switch and its target: which are tried, in what order,
 * how they change the fade, and when they redirect to a scene of their own. The constructor brings
 * each test to the menu before it adds an offer, so the first landing there is not affected.
 * Recording notes the order in which offers are asked, while RateFirst runs the real
 * SceneOfferBase rules for redirects and intervals. Land then tells where a switch ended.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.scenes;

public sealed class SceneOfferRulesTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene", "MainMenu", "Balloons", "RateMeScene"), new ProjectSettingsContainer { scene_loader_debug = true });

    public SceneOfferRulesTests()
    {
        _host.Host.Boot();
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
    }

    public void Dispose() => _host.Dispose();

    private bool Land(string scene) => _host.Host.StepUntil(() => _host.Host.ActiveSceneName == scene && !SceneLoaderBase.IsLoadingLevel(), 10);

    /// <summary>Jumps game time to <paramref name="seconds"/> in one frame.</summary>
    private void At(double seconds) => _host.Host.Step(1, seconds - _host.Engine.Time.TimeAsDouble);

    /// <summary>
    /// Never empty and valid throughout, so only priority, kind, canBeShown and the reply decide
    /// what happens. Tests hand the same list to several instances, which makes its contents the
    /// order of the TryShow calls. The default reply, Skipped, lets the loader go on to the next
    /// offer.
    /// </summary>
    private sealed class Recording(int order, bool advertising, List<int> asked, OfferReply reply = OfferReply.Skipped, bool canBeShown = true) : ISceneOffer
    {
        public bool IsEmpty() => false;
        public bool IsValid() => true;
        public int priority => order;
        public bool type => advertising;
        public OfferReply TryShow(string current_scene, string target_scene) { asked.Add(order); return reply; }
        public bool CanBeShown(string current_scene, string target_scene) => canBeShown;
        public IEnumerable<string> ScenesList() => ["MainMenu"];
        public string? OfferScene() => null;
    }

    /// <summary>Sends the player from the menu to the rate-me scene first.</summary>
    private sealed class RateFirst : SceneOfferBase
    {
        public override int priority => 10;
        public override bool type => false;
        public override string? OfferScene() => "RateMeScene";
        public override IEnumerable<string> ScenesList() => ["MainMenu"];
    }

    /// <summary>
    /// Has the same scenes and target as RateFirst, but is never added by hand: it exists to be
    /// passed over when the loader creates offers itself.
    /// </summary>
    private sealed class Unmarked : SceneOfferBase
    {
        public override int priority => 1;
        public override bool type => false;
        public override string? OfferScene() => "RateMeScene";
        public override IEnumerable<string> ScenesList() => ["MainMenu"];
    }

    [Fact]
    public void For_a_children_audience_the_advertising_offer_chosen_before_the_fade_is_the_only_one_tried_and_it_wipes()
    {
        var asked = new List<int>();
        SceneLoaderBase.AddOffer(new Recording(80, false, asked));
        SceneLoaderBase.AddOffer(new Recording(-300, true, asked, OfferReply.ShowWithAds));
        SceneLoaderBase.AddOffer(new Recording(-290, true, asked, canBeShown: false));
        Assert.True(AdsManager.IsChildrenAudience);

        var handler = SceneLoader.SwitchToScene(Scenes.Balloons, 0.1f)!;
        // The fade is already settled when the switch returns. Of the two advertising offers, −290
        // cannot be shown but −300 can, and one that can is enough for the wipe.
        Assert.Equal(FadeType.FillAmount, handler.fade_type);
        _host.StepSeconds(1);
        Assert.Equal([80, -300], asked); // the 80 one first; −290 could not be shown, so never tried
        Assert.True(_host.Logged(LogKind.Info, "Scene Offer Shown with Ads: Recording:"));
        Assert.True(SceneLoaderBase.IsLoadingLevel()); // waiting for the advertisement to close
        // Nothing closes the advertisement in this test, so the waiting switch is ended by hand.
        TransitionHandler.Stop();
    }

    [Fact]
    public void Without_an_advertising_offer_that_can_be_shown_the_standard_fade_is_used_and_none_is_tried()
    {
        var asked = new List<int>();
        // Differs from the −300 offer of the test above only in canBeShown, so its ShowWithAds
        // reply is never reached.
        SceneLoaderBase.AddOffer(new Recording(-300, true, asked, OfferReply.ShowWithAds, canBeShown: false));
        var handler = SceneLoader.SwitchToScene(Scenes.Balloons, 0.1f)!;
        Assert.Equal(FadeType.Standard, handler.fade_type);
        Assert.True(Land("Balloons"));
        Assert.Empty(asked);
    }

    [Theory]
    [InlineData(164.9, false)]
    [InlineData(165.0, false)] // strictly after the interval
    [InlineData(165.1, true)]
    public void A_scene_offer_completed_at_100_waits_the_65_second_interval(double now, bool passed)
    {
        var offer = new RateFirst();
        At(100);
        // Set directly, since calling OnComplete would also send the player on to another scene.
        // With 100 recorded, 164.9 leaves 64.9 seconds and 165.0 exactly 65, both too few; 165.1
        // leaves 65.1 and passes.
        offer.last_show_time = _host.Engine.Time.TimeSinceStart; // what OnComplete records
        At(now);
        Assert.Equal(passed, offer.IsDelayShowPassed("MainMenu"));
    }

    [Fact]
    public void A_redirect_ends_in_the_offer_scene_and_its_completion_goes_on_to_the_scene_asked_for()
    {
        var offer = new RateFirst();
        SceneLoaderBase.AddOffer(offer);
        SceneLoader.SwitchToScene(Scenes.Balloons, 0.1f);
        Assert.True(Land("RateMeScene"));
        // The scene asked for is kept while the offer scene is up; OnComplete needs it to know
        // where to go on to.
        Assert.Equal("Balloons", SceneLoaderBase.GetSuspendedSceneName());
        Assert.True(_host.Logged(LogKind.Info, "Scene Offer redirect to RateMeScene: RateFirst:RateMeScene"));

        // Read before OnComplete because landing in Balloons takes further frames. The later
        // comparison shows that the interval counts from completion, not from arrival.
        var completedAt = _host.Engine.Time.TimeSinceStart;
        offer.OnComplete();
        Assert.True(Land("Balloons"));
        Assert.Equal(completedAt, offer.last_show_time);
        Assert.Equal("MainMenu", SceneLoaderBase.GetPreviousSceneName()); // leaving the offer scene does not count

        // The offer applies only when leaving the menu, so the player must go back there before
        // the interval can be put to the test.
        SceneLoader.SwitchToScene(Scenes.MainMenu, 0.1f);
        Assert.True(Land("MainMenu"));
        SceneLoader.SwitchToScene(Scenes.Balloons, 0.1f);
        Assert.True(Land("Balloons")); // within 65 s: no second redirect
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, "MainMenu", "Balloons")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "Balloons", "MainMenu")] // not one of its scenes
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "MainMenu", "RateMeScene")]
    public void A_scene_offer_redirects_only_online_and_only_from_its_scenes(NetworkReachability network, string from, string lands)
    {
        // The host already stands in the menu. This trip has to come before AddOffer, or the offer
        // would redirect it to RateMeScene.
        if (from != "MainMenu")
        {
            SceneLoaderBase.SwitchToScene(from, 0.1f);
            Assert.True(Land(from));
        }
        SceneLoaderBase.AddOffer(new RateFirst());
        _host.Engine.App.Reachability = network;
        // Heads for the other of the two scenes. In the second case the network is there but
        // Balloons is not in ScenesList, so the switch lands in the menu as asked.
        SceneLoaderBase.SwitchToScene(from == "MainMenu" ? "Balloons" : "MainMenu", 0.1f);
        Assert.True(Land(lands));
    }

    [Fact]
    public void Only_marked_classes_of_the_module_are_created_and_empty_ones_are_left_out()
    {
        UsedAssemblies.Register(SceneLoaderBase.GameModule, typeof(Unmarked));
        // Offers created earlier are dropped after the registration, so that the next lookup
        // builds the list with Unmarked among the candidates.
        SceneLoaderBase.ForgetOffers();
        Assert.Null(SceneLoaderBase.FindOffer<Unmarked>());
        var created = SceneLoaderBase.OffersList!.Select(o => o.GetType()).ToArray();
        // Compares the whole list, so an extra offer fails the test just as a missing one does.
        Assert.Equal([typeof(InterstitialAdsOffer)], created); // sleepless and premium offers are empty here
        Assert.True(_host.Logged(LogKind.Info, "Initialize Scene Offers count: 1"));
    }
}
