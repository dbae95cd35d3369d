/*
 * Runs scene switches in which one chosen scene throws while it is prepared or built, and checks
 * where the player ends up. BrokenScene wraps working code scenes and adds the failure. Start
 * boots a host on it and keeps it in _host, which Settled reads and Dispose releases, so a test
 * calls Start before Settled. With a menu already loaded, a failed game must lead back to it; when
 * the first scene itself cannot load, AssertDamagedPanel checks the panel shown instead.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.scenes;

public sealed class BrokenSceneTransitionTests : IDisposable
{
    public enum Breaks { Parse, Build }

    /// <summary>Code scenes of which one fails to parse or to build (a missing reference or template).</summary>
    private sealed class BrokenScene(CodeSceneContent inner, string broken, Breaks how) : ISceneContent
    {
        public IReadOnlyList<string> BuildList => inner.BuildList;
        /// <summary>
        /// A parse failure strikes here, before anything is built. With Breaks.Build the broken
        /// scene still prepares normally and fails later, in Build; scenes with other names go
        /// straight to the inner content.
        /// </summary>
        public object Prepare(string sceneName) =>
            sceneName == broken && how == Breaks.Parse ? throw new ContentException($"scenes/{broken}.yaml: broken") : inner.Prepare(sceneName);
        public void Build(object prepared, Scene target, Engine engine)
        {
            // The inner build comes first, so the throw leaves a target that is already filled and
            // has to be discarded, a harder case than failing on an empty scene.
            inner.Build(prepared, target, engine);
            if (target.Name == broken && how == Breaks.Build)
                throw new ContentException($"scenes/{broken}.yaml, object 'Root', field 'Button.target': no object at 'Missing'");
        }
    }

    private QexTestHost? _host;
    public void Dispose() => _host?.Dispose();

    private QexTestHost Start(string broken, Breaks how, params string[] scenes)
    {
        _host = new QexTestHost(new BrokenScene(QexTestHost.Scenes(scenes), broken, how));
        _host.Host.Boot();
        return _host;
    }

    /// <summary>
    /// Both conditions are needed: a scene can be active while its switch is still running. Gives
    /// false if the limit of 10 runs out first.
    /// </summary>
    private bool Settled(string scene) => _host!.Host.StepUntil(() => _host.Host.ActiveSceneName == scene && !SceneLoaderBase.IsLoadingLevel(), 10);

    [Theory]
    [InlineData(Breaks.Parse)]
    [InlineData(Breaks.Build)]
    public void A_game_that_fails_to_load_lands_on_a_working_menu_with_the_cover_lifted(Breaks how)
    {
        var host = Start("Balloons", how, "InitScene", "MainMenu", "Balloons");
        Assert.True(Settled("MainMenu"));

        SceneLoader.SwitchToScene(Scenes.Balloons, -1);
        // Waits for the switch to end and not for a scene name, because the scene asked for never
        // becomes active.
        Assert.True(host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 10), "transition never ended");
        // Loading ends before the cover has faded away; the extra second lets it go inactive
        // before it is checked below.
        host.StepSeconds(1);

        Assert.Equal("MainMenu", host.Host.ActiveSceneName);
        Assert.Contains(host.Engine.Scenes.ActiveScene.GetRootGameObjects(), r => r.Name == "MainMenuRoot");
        Assert.False(ServiceFade.Instance!.GameObject.ActiveSelf);
        Assert.True(host.Logged(LogKind.Error, "scenes/Balloons.yaml"));
        Assert.Null(WarningPanel.Current);
        // The loader is free again: the next switch runs.
        Assert.NotNull(SceneLoader.SwitchToScene(Scenes.MainMenu, -1));
    }

    [Fact]
    public void A_failed_build_keeps_the_old_scene_until_the_fallback_replaces_it()
    {
        var host = Start("Balloons", Breaks.Build, "InitScene", "MainMenu", "Balloons");
        Assert.True(Settled("MainMenu"));
        // Loads through the engine and not through SceneLoader, so no fallback steps in and the
        // state just after the failure can be examined.
        var op = host.Engine.Scenes.LoadSceneAsync("Balloons")!;
        host.Host.StepUntil(() => op.IsDone, 5);

        // A failed load still counts as done: it reports through a null Scene and a filled Error
        // instead of throwing at the caller.
        Assert.Null(op.Scene);
        Assert.Contains("no object at 'Missing'", op.Error, StringComparison.Ordinal);
        Assert.Equal("MainMenu", host.Host.ActiveSceneName);
        Assert.Equal(new[] { "MainMenu" }, host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Contains(host.Engine.Scenes.ActiveScene.GetRootGameObjects(), r => r.Name == "MainMenuRoot" && r.IsAlive);
    }

    [Theory]
    [InlineData(Breaks.Parse)]
    [InlineData(Breaks.Build)]
    public void A_broken_first_scene_shows_the_damaged_files_panel_instead_of_the_splash_for_ever(Breaks how)
    {
        // The broken scene is the menu itself, so there is no earlier menu to fall back on.
        var host = Start("MainMenu", how, "InitScene", "MainMenu");
        Assert.True(host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 10), "transition never ended");
        host.StepSeconds(1);

        AssertDamagedPanel(host);
        Assert.True(host.Engine.Log.ErrorCount > 0);
    }

    [Fact]
    public void A_first_scene_missing_from_the_build_shows_the_damaged_files_panel_not_the_no_connection_one()
    {
        // No scene is called "None", so BrokenScene never throws here; the failure comes from
        // MainMenu being absent from the list.
        var host = Start("None", Breaks.Build, "InitScene", "Balloons");
        Assert.True(host.Host.StepUntil(() => WarningPanel.Current is not null, 5), string.Join("\n", host.Engine.Log.Entries.Select(e => e.Message)));
        AssertDamagedPanel(host);
        Assert.True(host.Logged(LogKind.Error, "First scene MainMenu are not found."));
        Assert.Equal(0, host.Engine.Log.WarningCount);
    }

    internal static void AssertDamagedPanel(QexTestHost host)
    {
        var panel = WarningPanel.Current;
        Assert.NotNull(panel);
        Assert.False(panel.is_empty_template);
        var card = panel.Transform.Find("Card")!;
        Assert.Equal("files_damaged", card.Find("Picture")!.GameObject.GetComponent<Motorix.UI.Image>()!.Sprite?.Name);
        var message = card.Find("Message")!.GameObject;
        Assert.True(message.ActiveInHierarchy);
        Assert.Equal("The game's files are damaged. Please reinstall the game.", message.GetComponent<Motorix.UI.Text>()!.Content);
        // Above the fade: only the grown-ups' keypad, and the settings it opens, may come after it on the service canvas.
        var canvas = panel.Transform.Parent!;
        // Finds the panel's place among its siblings so that those after it can be checked. At
        // index 2 of 5 children, for example, the loop looks at 3 and 4; a panel in last place
        // passes without a check.
        int index = Enumerable.Range(0, canvas.ChildCount).First(i => canvas.GetChild(i) == panel.Transform);
        for (int i = index + 1; i < canvas.ChildCount; i++)
        {
            var after = canvas.GetChild(i).GameObject;
            Assert.True(after.GetComponent<ParentControlManager>() is not null || after.GetComponent<ParentsPanel>() is not null, after.Name);
        }
    }
}
