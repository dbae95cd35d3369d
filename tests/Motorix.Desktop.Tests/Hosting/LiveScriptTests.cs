using System.Collections.Concurrent;
using System.Text.Json;

namespace Motorix.Desktop.Tests.Hosting;

/// <summary>Standard input as a test writes it: lines arrive when sent, reads block until then.</summary>
internal sealed class TypedInput : TextReader
{
    /// <summary>
    /// Hands characters from the test thread to the reading thread in the order they were sent.
    /// </summary>
    private readonly BlockingCollection<int> _chars = new();

    public void Send(string line)
    {
        foreach (var c in line) _chars.Add(c);
        _chars.Add('\n');
    }

    public void End() => _chars.CompleteAdding();

    public override int Read()
    {
        // Take blocks while the queue is empty but still open. After End it first drains what is
        // left, then throws, and that becomes the -1 a TextReader returns at its end.
        try { return _chars.Take(); }
        catch (InvalidOperationException) { return -1; }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) _chars.Dispose();
        base.Dispose(disposing);
    }
}

public sealed class LiveScriptTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("live-script-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private sealed record RunResult(double Seconds, int Errors, List<string> Log);

    /// <summary>A headless run of a live script on its own thread (the engine belongs to the thread that made it).</summary>
    private static Task<RunResult> StartRun(TypedInput input, TaskCompletionSource<AppInfo>? app = null) => Task.Factory.StartNew(() =>
    {
        using var host = new HeadlessHost();
        app?.SetResult(host.Engine.App);
        var stage = new GameObject("Stage");
        stage.AddComponent<BoxCollider2D>().Size = new System.Numerics.Vector2(3, 2);
        using var stream = new ScriptStream(input);
        var script = new ScriptPlayer(stream);
        HeadlessRun.Run(host, script, new RunLimits(null, null, script));
        var e = host.Engine;
        return new RunResult(e.Time.RealTimeAsDouble, e.Log.ErrorCount, e.Log.Entries.Select(x => x.Message).ToList());
    }, TaskCreationOptions.LongRunning);

    private static JsonDocument WaitForDump(string file)
    {
        // The deadline turns a dump that never arrives into a failed assertion instead of a hung
        // test.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(file))
        {
            Assert.True(DateTime.UtcNow < deadline, $"{file} never came");
            Thread.Sleep(10);
        }
        return JsonDocument.Parse(File.ReadAllText(file));
    }

    [Fact]
    public async Task Simulated_time_waits_for_each_line_so_a_test_can_look_then_act()
    {
        var input = new TypedInput();
        var run = StartRun(input);
        var first = Path.Combine(_folder, "first.json");
        var second = Path.Combine(_folder, "second.json");

        input.Send("at 0.5 dump " + first);
        using (var dump = WaitForDump(first))
        {
            // At 60 steps a second, 0.5 seconds is frame 30, and the later dump at 1.5 seconds is
            // frame 90.
            Assert.Equal(30, dump.RootElement.GetProperty("frame").GetInt32());
            var stage = dump.RootElement.GetProperty("scenes")[0].GetProperty("objects")[0];
            Assert.Equal("Stage", stage.GetProperty("path").GetString());
            Assert.True(stage.GetProperty("components")[1].TryGetProperty("fields", out _));
        }
        // Nothing more has been sent: the game must not run ahead while the test looks.
        Thread.Sleep(300);
        Assert.False(run.IsCompleted);

        input.Send("at 1 tap 640 360");
        input.Send("at 1.1 jump 3 4");
        input.Send("at 1.5 dump " + second);
        using (var dump = WaitForDump(second))
            Assert.Equal(90, dump.RootElement.GetProperty("frame").GetInt32());
        input.End();

        var result = await run.WaitAsync(TimeSpan.FromSeconds(20));
        // A bad line is reported (the exit code says so) and the run goes on; it ends a second after the last action.
        Assert.Equal(1, result.Errors);
        Assert.Contains(result.Log, l => l.Contains("Script line 3: unknown action 'jump'", StringComparison.Ordinal));
        // The last action is at 1.5 seconds and the run lasts one more, so about 2.5; the upper
        // bound leaves room for three frames.
        Assert.InRange(result.Seconds, 2.49, 2.55);
    }

    [Fact]
    public async Task A_quit_while_the_run_waits_for_the_next_line_ends_it_without_more_input()
    {
        var input = new TypedInput();
        var app = new TaskCompletionSource<AppInfo>();
        var run = StartRun(input, app);
        var file = Path.Combine(_folder, "waiting.json");
        input.Send("at 0.5 dump " + file);
        WaitForDump(file).Dispose(); // from here on the run waits for a line that never comes
        Thread.Sleep(100);
        (await app.Task).Quit(); // from another thread, as a quit signal arrives

        var result = await run.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.InRange(result.Seconds, 0.5, 0.55); // ended there, not a tail second later
        input.End();
    }

    [Fact]
    public async Task A_line_without_an_end_is_cut_and_reported_and_the_next_one_still_runs()
    {
        var input = new TypedInput();
        var run = StartRun(input);
        var file = Path.Combine(_folder, "after.json");
        // Four times the limit before the newline: the surplus must be discarded, not read as
        // further lines, so that the dump below is still understood.
        input.Send(new string('x', ScriptStream.MaxLineLength * 4));
        input.Send("at 0.2 dump " + file);
        input.End();
        var result = await run.WaitAsync(TimeSpan.FromSeconds(20));
        // The run is already over, so the file should be there at once; parsing it also proves
        // that the dump is valid JSON.
        WaitForDump(file).Dispose();
        Assert.Contains(result.Log, l => l.Contains($"Script line 1: longer than {ScriptStream.MaxLineLength} characters", StringComparison.Ordinal));
    }
}
