using Motorix;
using Qex;

namespace Playroom.Tests.scenes;

public sealed class BrokenSceneTransitionTests : IDisposable
{
    private sealed class BrokenScene(CodeSceneContent inner, string broken) : ISceneContent
    {
        public IReadOnlyList<string> BuildList => inner.BuildList;
        public object Prepare(string sceneName) =>
            sceneName == broken ? throw new ContentException($"scenes/{broken}.yaml: broken") : inner.Prepare(sceneName);
        public void Build(object prepared, Scene target, Engine engine) => inner.Build(prepared, target, engine);
    }

    private readonly QexTestHost _host = new(new BrokenScene(QexTestHost.Scenes("InitScene", "MainMenu", "Balloons"), "Balloons"));
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_scene_that_fails_to_load_does_not_leave_the_screen_covered_and_the_loader_locked()
    {
        _host.Host.Boot();
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
        SceneLoader.SwitchToScene(Scenes.Balloons, -1);
        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 10), "transition never ended");
    }
}
