using Motorix;

namespace Qex;

/// <summary>
/// Wires the framework and a game into an engine before it boots: the settings loaders, the module
/// registry of marked classes and the start-up hooks (component types register themselves when their
/// assembly loads). Everything the framework keeps
/// lives in that engine, so a second engine in the same process (the tests, side by side) starts from a
/// clean slate.
/// </summary>
public static class QexRuntime
{
    /// <summary>Installs the framework and <paramref name="game"/> into a fresh engine (call before <see cref="Engine.Boot"/>, on its main thread).</summary>
    public static void Install(Engine engine, QexGame game)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(game);
        engine.MakeCurrent();
        DataAsset.RegisterLoader<QexSettingsData>(engine.Resources);
        DataAsset.RegisterLoader<BundlesSettingsData>(engine.Resources);
        NextFrameCall.Prepare(engine);
        UsedAssemblies.Register(SceneLoaderBase.GameModule, [.. game.SceneOffers]);
        StartupHooks.Register(engine, game);
    }
}
