using System.Numerics;
using Motorix;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>
/// The ground under a test that builds its small scene in code: a headless host with the framework
/// and an empty "InitScene", and a main camera at the origin that shows six units either way up.
/// With <c>withSounds</c> the sound system is up as well, so praise and voice lines have somewhere to play.
/// </summary>
public abstract class CodeSceneTest : IDisposable
{
    protected readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene"));

    protected CodeSceneTest(bool withSounds = false)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -30);
        cam.AddComponent<Camera>().OrthographicSize = 6;
        if (!withSounds) return;
        EngineObject.Instantiate(Resources.Load<GameObject>("templates/audio/sound_system")!);
        H.Step();
    }

    protected HeadlessHost H => _host.Host;

    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A controller on an object named <paramref name="name"/> that stays inactive until the test has
    /// filled it in, with a hidden win window to open.
    /// </summary>
    protected static TGame InactiveGame<TGame, TModel>(string name, int winScore)
        where TGame : BaseController<TGame, TModel>, new()
        where TModel : BaseModel<TGame, TModel>
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var game = go.AddComponent<TGame>();
        game.WinScoreFromGame = winScore;
        game.WinWindow = new GameObject("WinWindow");
        game.WinWindow.SetActive(false);
        return game;
    }

    /// <summary>An empty object at (<paramref name="x"/>, <paramref name="y"/>) on the scene's plane.</summary>
    protected static Transform Marker(string name, float x, float y)
    {
        var t = new GameObject(name).Transform;
        t.Position = new Vector3(x, y, 0);
        return t;
    }
}
