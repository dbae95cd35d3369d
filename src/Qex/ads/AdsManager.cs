using Motorix;
namespace Qex;

/// <summary>Where a banner sits.</summary>
public enum BannerPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>
/// The advertising subsystem of this build: the game is for children and shows no advertisements on
/// desktop. It still answers every question the framework asks, so transitions and pause behave as
/// with a real network that never has an advertisement ready: an interstitial is never ready, a
/// requested show fails and raises the full-screen visibility event with false, banner calls do nothing.
/// </summary>
public static class AdsManager
{
    private static readonly EngineLocal<EngineState> s_engineState = new(_ => new EngineState());

    private static SafeEvent<Action<bool>>? s_fullScreenVisibility
    {
        get => s_engineState.Value.s_fullScreenVisibility;
        set => s_engineState.Value.s_fullScreenVisibility = value;
    }

    /// <summary>The audience is children (always, for this game).</summary>
    public static bool IsChildrenAudience => true;

    /// <summary>Never: no advertisement network is wired in.</summary>
    public static bool IsInterstitialReady() => false;

    /// <summary>No full-screen advertisement is ever on screen.</summary>
    public static bool IsFullScreenAdVisible => false;

    /// <summary>No secondary mediation manager exists.</summary>
    public static bool HasSecondaryManager => false;

    /// <summary>Additional advertisements are not allowed.</summary>
    public static bool AdditionalAdsAllowed => false;

    /// <summary>Whether a post-game advertisement is pending (never).</summary>
    public static bool PostGameFlag
    {
        get => s_engineState.Value.PostGameFlag;
        set => s_engineState.Value.PostGameFlag = value;
    }

    /// <summary>Full-screen advertisements seen this run (the diagnostics page shows it).</summary>
    public static int AdsSeenCount => 0;

    /// <summary>The banner position last asked for (kept for the diagnostics page; nothing is drawn).</summary>
    public static BannerPosition BannerPosition
    {
        get => s_engineState.Value.BannerPosition;
        private set => s_engineState.Value.BannerPosition = value;
    }

    /// <summary>Raised with false after an advertisement closes and after a show fails.</summary>
    public static event Action<bool> OnFullScreenAdVisibilityChanged
    {
        add => s_fullScreenVisibility += value;
        remove => s_fullScreenVisibility -= value;
    }

    /// <summary>Tries to show an interstitial; fails, and says so through the visibility event.</summary>
    public static bool ShowInterstitial(bool secondary = false)
    {
        _ = secondary;
        s_fullScreenVisibility?.Invoke(false);
        return false;
    }

    /// <summary>Created 5 s of game time after start-up; nothing to create here.</summary>
    public static void AwakeManager() => AwakeStatic.Done(typeof(AdsManager));

    public static void ShowSmallBanner() { }
    public static void HideSmallBanner() { }
    public static void SetBannerPosition(BannerPosition position) => BannerPosition = position;

    /// <summary>Advertising sounds follow the game's mute switch (nothing plays).</summary>
    public static void MuteSounds(bool mute) { _ = mute; }

    /// <summary>Announces a full-screen advertisement appearing or closing (what a real network would report).</summary>
    internal static void RaiseFullScreenAdVisibility(bool visible) => s_fullScreenVisibility?.Invoke(visible);

    /// <summary>What the class keeps, once per engine.</summary>
    private sealed class EngineState
    {
        public SafeEvent<Action<bool>>? s_fullScreenVisibility;
        public bool PostGameFlag;
        public BannerPosition BannerPosition = BannerPosition.Bottom;
    }
}
