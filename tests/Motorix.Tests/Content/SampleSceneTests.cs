/*
 * Loads the Sample scene from the Data folder beside the tests and checks it end to end:
 * references, template copies, spinning behaviour and the printed object tree. NewHost points the
 * resources and the scene source at the same folder. One test boots from the build list and steps
 * simulated time; the other loads asynchronously, with background loading off and on, and controls
 * when the scene is activated.
 */
namespace Motorix.Tests.Content;

public sealed class SampleSceneTests
{
    public SampleSceneTests() => ContentTestTypes.Register();

    // The engine tests carry their own content folder, beside this file.
    private static string DataRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Data");

    private static HeadlessHost NewHost(bool background = false)
    {
        var root = DataRoot();
        return new HeadlessHost(new EngineOptions { ContentRoot = root, SceneContent = new FileSceneContent(root), BackgroundSceneLoading = background });
    }

    [Fact]
    public void Sample_scene_loads_from_the_build_list_and_runs()
    {
        using var host = NewHost().Boot();
        host.Step();

        Assert.Equal("Sample", host.ActiveSceneName);
        var camera = Camera.Main!;
        Assert.Equal(5f, camera.OrthographicSize);
        Assert.Equal("#8ED4F5FF", camera.BackgroundColor.ToHex());

        var spinner = host.Find("Spinner")!.GetComponent<SampleSpinner>()!;
        var badge = host.Find("Badge")!.GetComponent<SampleSpinner>()!;
        var star = host.Find("Badge/Star")!.GetComponent<SampleSpinner>()!;
        Assert.Same(star, spinner.Partner);
        Assert.Equal("sample star", star.Label);
        Assert.Same(badge.Transform, star.Follow); // the template's own reference, remapped to the copy
        Assert.Equal(new System.Numerics.Vector3(2, 0, 0), badge.Transform.Position);

        // 90°/s: one full turn after four seconds tells the badge and hides the star.
        host.StepSeconds(4.1);
        // At 90°/s, 4.1 s gives 369°, just past one turn and far short of a second, so the count
        // is exactly 1.
        Assert.Equal(1, badge.Counted);
        Assert.False(star.GameObject.ActiveSelf);
        Assert.Equal(0, host.Engine.Log.ErrorCount);
        Assert.Equal("""
            scene Sample (active)
              + Main Camera [Camera]
              + Spinner [SampleSpinner]
              + Badge [SampleSpinner]
                - Star [SampleSpinner]
            scene DontDestroyOnLoad

            """.ReplaceLineEndings("\n"), host.DumpTree().ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Async_load_holds_at_ninety_percent_until_activation_is_allowed(bool background)
    {
        using var host = NewHost(background);
        var op = host.Engine.Scenes.LoadSceneAsync("Sample")!;
        op.AllowSceneActivation = false;

        // A worker thread parses in the background: wait in real time, not in frames.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The ten-second limit makes a stuck load fail at the Progress check instead of hanging
        // the run.
        while (op.Progress < 0.9f && clock.Elapsed < TimeSpan.FromSeconds(10)) { host.Step(); Thread.Sleep(1); }
        // Five extra frames show that the load stays parked at 0.9 and has put no Spinner in the
        // scene while activation is withheld.
        host.Step(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Null(host.Find("Spinner"));

        op.AllowSceneActivation = true;
        // One frame must be enough to activate, because the load was already waiting at 0.9.
        host.Step();
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal("Sample", host.ActiveSceneName);
        Assert.NotNull(host.Find("Badge/Star"));
    }
}
