using Motorix;
using Qex;

namespace Playroom.App;

/// <summary>
/// The <c>--scene</c> flag: once start-up has reached its first scene and no transition runs, switch
/// to the requested scene through the scene loader, exactly as a tap in the game would.
/// </summary>
internal sealed class SceneRequest : Behaviour
{
    private string _scene = string.Empty;

    public static void Install(Engine engine, string scene)
    {
        if (!engine.Scenes.IsInBuild(scene))
        {
            engine.Log.Error($"--scene: '{scene}' is not in the build list ({string.Join(", ", engine.Scenes.BuildList)}).");
            return;
        }
        engine.AfterFirstSceneHooks.Add(("--scene " + scene, () => Request(scene)));
    }

    private static void Request(string scene)
    {
        var go = new GameObject("SceneRequest");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<SceneRequest>()._scene = scene;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (SceneLoaderBase.IsLoadingLevel() || SceneLoaderBase.GetCurrentSceneName() == SceneLoaderBase.zero_scene) return;
        if (SceneLoaderBase.GetCurrentSceneName() != _scene) SceneLoaderBase.SwitchToScene(_scene, -1f);
        EngineObject.Destroy(GameObject);
    }
}
