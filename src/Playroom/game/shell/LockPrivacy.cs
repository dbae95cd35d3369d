using Motorix;

namespace Qex;

/// <summary>
/// The privacy consent blocker over the menu: shown until the current version of the terms has been
/// accepted, and the one place that opens the policy and terms pages, always after the parental gate.
/// </summary>
public sealed class LockPrivacy : Behaviour
{
    /// <summary>The blocking overlay.</summary>
    public GameObject? Block;

    private readonly Action _onGoodPolicy;
    private readonly Action _onGoodTerms;

    public LockPrivacy()
    {
        _onGoodPolicy = GoodPolicy;
        _onGoodTerms = GoodTerms;
    }

    /// <summary>True when the stored consent is missing or older than the version now required.</summary>
    public static bool ConsentNeeded(IPreferenceStore prefs) =>
        prefs.GetInt(PrefsKeys.IsPrivacyAgree, 0) != 1
        || prefs.GetInt(PrefsKeys.PrivacyAgreeLocalVer, 0) < prefs.GetInt(PrefsKeys.PrivacyAgreeServVer, 0);

    // Decided once: a consent given during this run hides the blocker at once, not on the next check.
    protected override void OnCreate() => Block?.SetActive(ConsentNeeded(Engine.Prefs));

    protected override void OnEnable()
    {
        Messenger.AddListener(EventsName.GoodTerms, _onGoodTerms);
        Messenger.AddListener(EventsName.GoodPolicy, _onGoodPolicy);
    }

    protected override void OnDisable()
    {
        Messenger.RemoveListener(EventsName.GoodTerms, _onGoodTerms);
        Messenger.RemoveListener(EventsName.GoodPolicy, _onGoodPolicy);
    }

    /// <summary>The accept button: stores the consent for the version now required.</summary>
    public void ClickYes()
    {
        Block?.SetActive(false);
        var prefs = Engine.Prefs;
        prefs.SetInt(PrefsKeys.IsPrivacyAgree, 1);
        prefs.SetInt(PrefsKeys.PrivacyAgreeLocalVer, prefs.GetInt(PrefsKeys.PrivacyAgreeServVer, 0));
    }

    // A child can reach the blocker's links as easily as a parent, so they ask through the gate like
    // every other way out of the game; the gate's answer comes back to GoodPolicy / GoodTerms.

    /// <summary>The blocker's policy link: opens the policy once the gate is passed.</summary>
    public void ClickRead() => Messenger.Broadcast(EventsName.CheckPolicy);

    /// <summary>The blocker's terms link: opens the terms once the gate is passed.</summary>
    public void ClickReadTerms() => Messenger.Broadcast(EventsName.CheckTerms);

    /// <summary>Opens the privacy policy.</summary>
    public void GoodPolicy() => ExternalLinks.Open(ConstSettings.PolicyUrl);

    /// <summary>Opens the terms of use.</summary>
    public void GoodTerms() => ExternalLinks.Open(ConstSettings.TermsUrl);
}
