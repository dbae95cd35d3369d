using Motorix;
using Motorix.UI;

namespace Qex;

/// <summary>
/// A click that opens a web page, behind the parental gate and only for https addresses
/// (<see cref="ExternalLinks.OpenGuarded"/>).
/// </summary>
public class OpenURL : PointerClickBase
{
    /// <summary>The page; the maker's site unless the scene names another.</summary>
    public string URL = "https://qex.example/";

    /// <summary>The page on an iPhone, when not empty.</summary>
    public string overrideForIOS = string.Empty;

    /// <summary>The address this click opens on the running platform.</summary>
    public string TargetURL() =>
        !string.IsNullOrEmpty(overrideForIOS) && Engine.Current.App.Platform == RuntimePlatform.IPhonePlayer ? overrideForIOS : URL;

    /// <inheritdoc />
    public override void Click(PointerEventData? eventData) => ExternalLinks.OpenGuarded(TargetURL());
}

/// <summary>A click that opens the privacy policy (or the terms of use) named in the settings asset.</summary>
public class OpenPolicyURL : PointerClickBase
{
    /// <summary>The terms of use instead of the privacy policy.</summary>
    public bool openTermsOfUse;

    /// <summary>The platform's policy or terms address from the settings; empty when none is set.</summary>
    public string GetURL()
    {
        var s = QexSettings.settings;
        bool ios = Engine.Current.App.Platform == RuntimePlatform.IPhonePlayer;
        return (ios ? (openTermsOfUse ? s.ios_terms_url : s.ios_policy_url) : (openTermsOfUse ? s.android_terms_url : s.android_policy_url)) ?? string.Empty;
    }

    // A link to nowhere is not shown at all.
    protected override void OnStart()
    {
        if (string.IsNullOrEmpty(GetURL())) GameObject.SetActive(false);
    }

    /// <inheritdoc />
    public override void Click(PointerEventData? eventData) => ExternalLinks.OpenGuarded(GetURL());
}
