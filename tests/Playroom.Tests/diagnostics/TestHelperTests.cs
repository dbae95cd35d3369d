/*
 * Drives the on-screen TestHelper in a headless game and checks its error list, speed control,
 * system line and frame-rate colours. The constructor boots to the main menu, switches the helper
 * on and steps a frame, and only then do the tests reach it through its static instance. Buttons
 * are tapped at their real screen points, and results are read from the helper, the engine or the
 * clipboard.
 */
using System.Text.RegularExpressions;
using Motorix;
using Motorix.UI;
using Playroom.Tests.game;
using Qex;

namespace Playroom.Tests.diagnostics;

public sealed class TestHelperTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene", "MainMenu"));
    private HeadlessHost H => _host.Host;

    public TestHelperTests()
    {
        H.Boot();
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
        TestHelper.Switch(true);
        H.Step();
    }

    public void Dispose() => _host.Dispose();

    private static TestHelper Helper => TestHelper.Instance!;

    /// <summary>
    /// Throws and catches because an exception that was never thrown has no stack trace, and the
    /// report test needs at least one stack line per entry.
    /// </summary>
    private static Exception Thrown()
    {
        try { throw new InvalidOperationException("bundle missing"); }
        catch (InvalidOperationException e) { return e; }
    }

    [Fact]
    public void Errors_and_failures_are_listed_with_three_stack_lines_and_warnings_are_not()
    {
        Log.Warning("just a warning");
        Log.Info("just a line");
        H.StepSeconds(1.1);
        Assert.Equal(0, Helper.ErrorCount);
        Assert.False(Helper.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.GameObject.Name == "Errors").GameObject.ActiveSelf);
        Log.Error("texts damaged");
        CatchedException.Log("Loadable", Thrown());
        H.StepSeconds(1.1);

        Assert.Equal(2, Helper.ErrorCount);
        var report = Helper.ErrorReport;
        Assert.StartsWith("ERRORS: 2\n-- texts damaged\n > ", report, StringComparison.Ordinal);
        Assert.Contains("-- Loadable InvalidOperationException - bundle missing", report, StringComparison.Ordinal);
        Assert.DoesNotContain("just a", report, StringComparison.Ordinal);
        // The first piece is the "ERRORS: 2" header, so skipping it leaves the two entries, each
        // with one to three " > " lines.
        var entries = report.Split("\n-- ");
        Assert.All(entries.Skip(1), e => Assert.InRange(Regex.Count(e, "\n > "), 1, 3));

        var errors = Helper.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Errors");
        Assert.Equal("ERRORS: 2", errors.GetComponentInChildren<Text>()!.Content);
        var p = PlayKit.UiScreenPoint(errors);
        H.Tap(p.X, p.Y);
        H.Step(2);
        // This search leaves out inactive objects, so Copy has to be showing after the tap on
        // Errors.
        var copy = Helper.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Copy");
        p = PlayKit.UiScreenPoint(copy);
        H.Tap(p.X, p.Y);
        H.Step(2);
        Assert.Equal(report, _host.Engine.App.Clipboard);
    }

    /// <summary>
    /// Asked speeds go to the nearest half and stop at 3: 1.3 gives 1.5, 0.2 gives 0, and 5 gives
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 1.5f)]
    [InlineData(0.2f, 0f)]
    [InlineData(5f, 3f)]
    [InlineData(2.5f, 2.5f)]
    public void The_speed_slider_sets_the_game_speed_in_half_steps_up_to_three(float asked, float scale)
    {
        Assert.False(AudioControllerBase.GetGroup(StreamGroup.FX)!.HandleTimeScale);
        Helper.SetSpeed(asked);
        Assert.Equal(scale, _host.Engine.Time.TimeScale);
        Assert.True(AudioControllerBase.GetGroup(StreamGroup.FX)!.HandleTimeScale);
    }

    [Fact]
    public void Opened_it_shows_the_scene_the_clock_and_the_frame_rate_once_a_second()
    {
        Helper.Toggle();
        H.StepSeconds(2.1);
        // Scene seconds and clock digits stay open because booting takes time too; the frame rate
        // must be exactly 60.
        Assert.Matches(@"^Scene: <b>MainMenu</b> : \d+ sec\nInter count 0\nTime: 00:0\d FPS: 60$", Helper.SystemLine);
        Assert.Equal("Hide", Helper.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Fps").GetComponentInChildren<Text>()!.Content);
    }

    [Theory]
    [InlineData(14f, "red")]
    [InlineData(15f, "orange")]
    [InlineData(49f, "orange")]
    [InlineData(50f, "plain")]
    public void The_frame_rate_is_red_below_15_and_orange_up_to_49(float fps, string colour)
    {
        var c = TestHelper.FpsColor(fps);
        // Black counts as plain; otherwise green below 0.3 means red and anything above it orange.
        Assert.Equal(colour, c == Color.Black ? "plain" : c.G < 0.3f ? "red" : "orange");
    }
}
