using Motorix;
using Motorix.Desktop;
using Qex;

namespace Playroom.App;

/// <summary>
/// Logs once how long start-up took to the first interactive scene: the first frame in which the
/// start-up scene is gone, no transition runs and the fade cover is down, so a tap reaches the scene.
/// </summary>
internal sealed class StartupReport : Behaviour
{
    public static void Install(Engine engine) =>
        engine.AfterFirstSceneHooks.Add(("start-up report", () =>
        {
            var go = new GameObject("StartupReport");
            EngineObject.DontDestroyOnLoad(go);
            go.AddComponent<StartupReport>();
        }
    ));

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (SceneLoaderBase.IsLoadingLevel() || SceneLoaderBase.GetCurrentSceneName() == SceneLoaderBase.zero_scene || ServiceFade.BlocksTaps) return;
        Engine.Log.Info($"Start-up: {SceneLoaderBase.GetCurrentSceneName()} interactive {DesktopHost.SecondsSinceProcessStart() * 1000:0} ms after the process started.");
        EngineObject.Destroy(GameObject);
    }
}
