using Motorix;

namespace Qex;

/// <summary>
/// The game's composition root: what Playroom adds to the framework (the scene offers it uses and its
/// start-up hooks; its components register themselves when the assembly loads). Hosts (the
/// application, the tests, the benchmarks) install the game through here; the framework learns of it
/// only from <see cref="Game"/>.
/// </summary>
public static class PlayroomRuntime
{
    /// <summary>The game as the framework sees it.</summary>
    public static QexGame Game
    {
        get
        {
            // The framework makes the offers from their types: a trimmed build keeps their constructors for that.
            AuthoredTypes.Keep<SleeplessSceneOffer>();
            AuthoredTypes.Keep<InterstitialAdsOffer>();
            AuthoredTypes.Keep<PremiumInterAdOffer>();
            return Compose();
        }
    }

    private static QexGame Compose() => new(
        [typeof(SleeplessSceneOffer), typeof(InterstitialAdsOffer), typeof(PremiumInterAdOffer)],
        [],
        [
            ("ParentControlManager.Install", ParentControlManager.Install),
            ("ParentsPanel.Install", ParentsPanel.Install),
            ("PlayTimeLimit.Install", PlayTimeLimit.Install),
            (TweenKiller.HookName, TweenKiller.Init),
        ]);

    /// <summary>Installs the framework and the game into a fresh engine (before <see cref="Engine.Boot"/>, on its main thread).</summary>
    public static void Install(Engine engine) => QexRuntime.Install(engine, Game);
}
