using Motorix;

namespace Qex;

/// <summary>
/// Wires the framework into an engine before it boots: the settings loader, the module registry of
/// marked classes and the start-up hooks. The framework keeps class-wide state for the whole run;
/// a host that creates a second engine in the same process (the tests) starts from a clean slate.
/// </summary>
public static class QexRuntime
{
    private static readonly object Gate = new();

    static QexRuntime() => RegisterModule();

    /// <summary>Registers the game module's marked classes (scene offers) with <see cref="UsedAssemblies"/>.</summary>
    public static void RegisterModule() =>
        UsedAssemblies.Register(SceneLoaderBase.GameModule, typeof(SleeplessSceneOffer), typeof(InterstitialAdsOffer), typeof(PremiumInterAdOffer));

    /// <summary>Installs the framework into a fresh engine (call before <see cref="Engine.Boot"/>).</summary>
    public static void Install(Engine engine)
    {
        lock (Gate)
        {
            ResetStatics();
            ComponentTypes.RegisterAssembly(typeof(QexRuntime).Assembly);
            DataAsset.RegisterLoader<QexSettingsData>(engine.Resources);
            DataAsset.RegisterLoader<BundlesSettingsData>(engine.Resources);
            TweenKiller.Setup();
            StartupHooks.Register(engine);
        }
    }

    /// <summary>Forgets every class-wide state of the framework.</summary>
    internal static void ResetStatics()
    {
        QexSettings.Reset();
        SceneLoaderBase.ResetState();
        SceneLoader.ResetGameState();
        ServiceFade.ResetState();
        NextFrameCall.ResetQueue();
        ApplicationEventAgent.ResetEvents();
        AdsManager.ResetEvents();
        Languages.ResetState();
        LocalizationManager.ResetState();
        OrderedViewsManager.ResetState();
        WarningPanel.ResetState();
        BackStack.ResetState();
        CanvasBlocker.ResetEvents();
        OrientationMonitor.ResetEvents();
        AudioController.ResetInstance();
        AudioControllerBase.ResetState();
        PauseManager.ResetState();
        KeyListener.ResetState();
        QexDebugExtensions.ResetOverrides();
        TweenKiller.ResetState();
        PrefsManager.ResetInstance();
        UIController.ResetState();
        AnalitycController.ResetInstance();
        MiniGameStatics.ResetAll();
        Messenger.Clear();
        ParentControlManager.ResetShared();
        WallClock.Set(null);
    }
}
