/*
 * Checks the small queries and refusals around scene loading: mapping names to Scenes members, the
 * scene-changed event, a throwing progress listener, a switch to no scene, and the sibling order
 * of service UI. Some tests load scenes directly through the engine, others let the start-up
 * transition run. The mapping test needs no boot.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.scenes;

public sealed class SceneLoaderQueryTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene", "MainMenu", "memory"));
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// InitScene has no member of its own and gives None. The "12" row matters because
    /// Enum.TryParse accepts numeric text, so a plain parse could return a member or an undefined
    /// value.
    /// </summary>
    [Theory]
    [InlineData("InitScene", Scenes.None)]
    [InlineData("memory", Scenes.Memory)]
    [InlineData("MainMenu", Scenes.MainMenu)]
    [InlineData("12", Scenes.None)]
    public void Scene_names_map_to_members_ignoring_case_and_unknown_names_to_None(string name, Scenes expected) =>
        Assert.Equal(expected, SceneLoader.ToScenes(name));

    [Fact]
    public void The_current_scene_and_the_scene_changed_event_speak_in_members()
    {
        _host.Host.Boot();
        Assert.Equal(Scenes.None, SceneLoader.GetCurrentScene());
        Assert.True(SceneLoaderBase.IsSceneActive("none"));
        var changes = new List<(Scenes, Scenes)>();
        // Kept in a variable so that the same delegate is removed later. The load of MainMenu
        // after the removal must add nothing, which leaves the single pair None to Memory.
        Action<Scenes, Scenes> listener = (from, to) => changes.Add((from, to));
        SceneLoader.OnSceneLoaded += listener;
        _host.Engine.Scenes.LoadScene("memory");
        Assert.Equal(Scenes.Memory, SceneLoader.GetCurrentScene());
        Assert.True(SceneLoaderBase.IsSceneActive("MEMORY"));
        SceneLoader.OnSceneLoaded -= listener;
        _host.Engine.Scenes.LoadScene("MainMenu");
        Assert.Equal(new[] { (Scenes.None, Scenes.Memory) }, changes);
    }

    [Fact]
    public void A_failing_progress_listener_is_reported_and_does_not_stop_the_transition()
    {
        _host.Host.Boot();
        // Added after Boot but before any frame is stepped, so it throws during the start-up
        // transition, which must still reach MainMenu.
        SceneLoaderBase.OnLoadProgressChange += _ => throw new InvalidOperationException("bar broke");
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
        Assert.True(_host.Logged(LogKind.Exception, "OnLoadProgressChange InvalidOperationException - bar broke"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("None")]
    public void A_switch_to_no_scene_is_refused(string target)
    {
        Assert.Null(SceneLoaderBase.SwitchToScene(target, -1));
        Assert.True(_host.Logged(LogKind.Error, "Switch to Null scene is impossible!"));
        Assert.False(SceneLoaderBase.IsLoadingLevel());
    }

    [Fact]
    public void A_service_ui_created_at_the_beginning_draws_beneath_later_ones()
    {
        var later = new GameObject("Later", typeof(RectTransform));
        // Created and instantiated after the other object, so index 0 comes from add_beginning and
        // not from creation order. Lower siblings draw first, hence beneath.
        var first = new GameObject("First", typeof(RectTransform));
        var laterCopy = ServiceContainer.InstantiateUI(later, add_beginning: false);
        var firstCopy = ServiceContainer.InstantiateUI(first, add_beginning: true);
        Assert.Equal(0, firstCopy.Transform.GetSiblingIndex());
        Assert.True(laterCopy.Transform.GetSiblingIndex() > firstCopy.Transform.GetSiblingIndex());
    }
}
