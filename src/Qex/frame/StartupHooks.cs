using Motorix;

namespace Qex;

/// <summary>
/// The start-up hooks of the framework, as an explicit table per moment; the game's own follow them
/// (<see cref="QexGame"/>). Within a moment no hook relies on another; a hook that throws is logged by
/// the engine and the next one runs.
/// </summary>
public static class StartupHooks
{
    /// <summary>Hooks run before the first scene loads.</summary>
    public static IReadOnlyList<(string Name, Action Hook)> BeforeFirstScene { get; } =
    [
        ("SplashMovie.Play", SplashMovie.Play),
        ("InAppUpdate.Init", InAppUpdate.Init),
        ("QualitySettingsMenu.ApplyStoredLevel", QualitySettingsMenu.ApplyStoredLevel),
    ];

    /// <summary>Hooks run once the first scene's objects are created and enabled.</summary>
    public static IReadOnlyList<(string Name, Action Hook)> AfterFirstScene { get; } =
    [
        ("SceneLoaderBase.StaticAwake", SceneLoaderBase.StaticAwake),
        ("InitLocalization.Init", InitLocalization.Init),
        ("OrderedViewsManager.StaticAwake", OrderedViewsManager.StaticAwake),
        ("PauseManager.StaticAwake", PauseManager.StaticAwake),
        ("KeyListener.StaticAwake", KeyListener.StaticAwake),
        ("DesktopAnalytics.Subscribe", DesktopAnalytics.Subscribe),
        ("AdsManager.AwakeManager", static () => DelayedCallHandler.DelayedCallScaled(AdsManager.AwakeManager, 5f, undestroyable: true)),
    ];

    /// <summary>Adds the framework's hooks, then the game's, to an engine that has not booted yet.</summary>
    public static void Register(Engine engine, QexGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        engine.BeforeFirstSceneHooks.AddRange(BeforeFirstScene);
        engine.BeforeFirstSceneHooks.AddRange(game.BeforeFirstScene);
        engine.AfterFirstSceneHooks.AddRange(AfterFirstScene);
        engine.AfterFirstSceneHooks.AddRange(game.AfterFirstScene);
        foreach (var extra in s_extraAfterFirstScene.For(engine)) engine.AfterFirstSceneHooks.Add(extra);
    }

    private static readonly EngineLocal<List<(string Name, Action Hook)>> s_extraAfterFirstScene = new(_ => new());

    /// <summary>Modules built later (pause, localization, analytics, tween killer) add their after-load hook to the engine being installed (once per name).</summary>
    public static void AddAfterFirstScene(string name, Action hook)
    {
        var extra = s_extraAfterFirstScene.Value;
        foreach (var (n, _) in extra)
            if (n == name) return;
        extra.Add((name, hook));
    }
}

/// <summary>The optional start-up video; the desktop build plays nothing (the path is empty by default).</summary>
public static class SplashMovie
{
    public static void Play()
    {
        var path = QexSettings.settings.splash_video_path;
        if (!string.IsNullOrEmpty(path)) Log.Info("Splash video is not supported on desktop: " + path);
    }
}
