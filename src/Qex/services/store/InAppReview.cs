using Motorix;

namespace Qex;

/// <summary>
/// The store's review. A desktop has no review sheet to show inside the game, so a review is always
/// the game's store page in the browser (only an https page is opened), and the caller hears back
/// next frame. It is reached only by a grown-up: the hidden page behind its code, or the rate panel
/// behind the parental gate.
/// </summary>
public static class InAppReview
{
    /// <summary>Opens the store page, then calls <paramref name="callback"/> next frame.</summary>
    public static void Launch(Action? callback)
    {
        OpenBrowser();
        if (callback is not null) NextFrameCall.Add(callback);
    }

    /// <summary>The game's store page with its referral data; the desktop's store page on a desktop.</summary>
    public static void OpenBrowser()
    {
        var url = Engine.Current.App.IsDesktop ? ConstSettings.RatePageUrl : ConstSettings.GetApplicationMarketURL();
        if (url.Length > 1) ExternalLinks.Open(url);
    }
}
