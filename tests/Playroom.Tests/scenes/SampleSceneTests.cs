/*
 * Plays the Sample scene from the real content instead of code scenes, going through the menu as a
 * player would and tapping at fixed screen points. The tests share the same path: boot, wait for
 * the menu, switch to Sample, wait again, let the cover go, then act. xUnit creates the class anew
 * for each test case, so each one gets its own host and log.
 */
using Motorix;
using Motorix.Audio;
using Qex;

namespace Playroom.Tests.scenes;

public sealed class SampleSceneTests : IDisposable
{
    private readonly QexTestHost _host = new(useContent: true);
    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_sample_scene_loads_from_content_and_a_tap_on_its_button_hides_the_sun_and_plays_a_sound()
    {
        var host = _host.Host;
        host.Boot();
        Assert.True(host.StepUntil(() => host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
        SceneLoaderBase.SwitchToScene("Sample");
        Assert.True(host.StepUntil(() => host.ActiveSceneName == "Sample" && !SceneLoaderBase.IsLoadingLevel(), 5));
        // The switch stops counting as loading before the fade back is over, and the cover blocks
        // taps until then. Without this pause the tap below could be swallowed.
        host.StepSeconds(0.6);

        var sun = host.Find("Sun")!;
        Assert.True(sun.ActiveSelf);
        host.Tap(640, 600);

        Assert.False(sun.ActiveSelf);
        Assert.Contains(_host.Engine.Audio.Events, e => e.Kind == AudioEventKind.Started && e.ClipName.StartsWith("ClickDzin", StringComparison.Ordinal));
        // The music is looked up in the whole event list, so it may have started before the tap;
        // only its having started matters.
        Assert.Contains(_host.Engine.Audio.Events, e => e.Kind == AudioEventKind.Started && e.ClipName.StartsWith("Music_", StringComparison.Ordinal));
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    [Theory]
    [InlineData(true)]   // Escape
    [InlineData(false)]  // the house button in the upper-left corner
    public void The_sample_scene_leaves_for_the_menu_like_every_game(bool escape)
    {
        var host = _host.Host;
        host.Boot();
        Assert.True(host.StepUntil(() => host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
        SceneLoaderBase.SwitchToScene("Sample");
        Assert.True(host.StepUntil(() => host.ActiveSceneName == "Sample" && !SceneLoaderBase.IsLoadingLevel(), 5));
        host.StepSeconds(0.6);

        if (escape) host.Key(KeyCode.Escape);
        else host.Tap(90, 90);

        // Both ways out share this check. On a timeout the message names the scene the player is
        // stuck in.
        Assert.True(host.StepUntil(() => host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5), $"still in {host.ActiveSceneName}");
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void A_tap_outside_the_button_changes_nothing()
    {
        var host = _host.Host;
        host.Boot();
        host.StepUntil(() => host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5);
        SceneLoaderBase.SwitchToScene("Sample");
        host.StepUntil(() => host.ActiveSceneName == "Sample" && !SceneLoaderBase.IsLoadingLevel(), 5);
        host.StepSeconds(0.6);
        // Well to the left of the button, which the first test hits at (640, 600).
        host.Tap(100, 650);
        Assert.True(host.Find("Sun")!.ActiveSelf);
    }
}
