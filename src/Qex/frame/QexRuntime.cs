using Motorix;

namespace Qex;

/// <summary>
/// Wires the framework into an engine before it boots: the settings loader, the module registry of
/// marked classes and the start-up hooks. Everything the framework keeps lives in that engine, so a
/// second engine in the same process (the tests, side by side) starts from a clean slate.
/// </summary>
public static class QexRuntime
{
    /// <summary>Registers the game module's marked classes (scene offers) with <see cref="UsedAssemblies"/> of the current engine.</summary>
    public static void RegisterModule() =>
        UsedAssemblies.Register(SceneLoaderBase.GameModule, typeof(SleeplessSceneOffer), typeof(InterstitialAdsOffer), typeof(PremiumInterAdOffer));

    /// <summary>Installs the framework into a fresh engine (call before <see cref="Engine.Boot"/>, on its main thread).</summary>
    public static void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.MakeCurrent();
        ComponentTypes.RegisterAssembly(typeof(QexRuntime).Assembly);
        DataAsset.RegisterLoader<QexSettingsData>(engine.Resources);
        DataAsset.RegisterLoader<BundlesSettingsData>(engine.Resources);
        NextFrameCall.Prepare(engine);
        RegisterModule();
        TweenKiller.Setup();
        StartupHooks.Register(engine);
    }
}
