using System.Diagnostics;

namespace Playroom.App.Tests;

/// <summary>
/// Two windowed launches on one data folder. A player's second launch asks the running copy to come
/// to the front and ends; a tester's run (here one with a time limit) plays without saving and writes
/// none of the first one's <c>log.txt</c> (its log goes to standard error). Either way the first
/// copy's log and its rotation stay whole. Runs on an X server of its own, started here on a free display.
/// </summary>
public sealed class SecondCopyLogTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("game-two-copies").FullName;
    private Process? _x;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_launch_leaves_the_first_copys_log_and_its_rotation_alone(bool automated)
    {
        if (StartX() is not { } display) return; // no X server on this machine: nothing to open windows on
        var logs = Directory.CreateDirectory(Path.Combine(_data, "state", "QexPlayroom")).FullName;
        File.WriteAllText(Path.Combine(logs, "log.txt"), "an earlier run\n");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display };

        // The first copy's limit only bounds a run gone wrong: it is asked to quit (as a desktop
        // session's end does) once the second launch is over, however long that took.
        using var first = GameProcess.Start(["--seconds", "120"], _data, env);
        Assert.True(first.WaitForErr("Random seed", TimeSpan.FromSeconds(60)), first.Err);
        var (secondCode, _, secondErr) = GameProcess.Run(automated ? ["--seconds", "2"] : [], _data, env);
        Assert.False(first.HasExited, "the first copy ended before the second launch was over:\n" + first.Err);
        first.Signal(15);
        var (firstCode, _, firstErr) = first.WaitForExit(TimeSpan.FromSeconds(60));

        Assert.Equal((0, 0), (firstCode, secondCode));
        if (!automated)
        {
            Assert.Contains("already running: its window was brought to the front", secondErr);
            Assert.DoesNotContain("Random seed", secondErr); // it ended before starting a game
            Assert.Contains("comes to the front", firstErr);
        }
        else
        {
            Assert.Contains("Another copy of the game is already running with this data folder", secondErr);
            Assert.DoesNotContain("comes to the front", firstErr);
        }
        var log = File.ReadAllText(Path.Combine(logs, "log.txt"));
        Assert.DoesNotContain("Another copy", log);
        Assert.Contains("Random seed", log);
        Assert.Contains(" frames in ", log); // the first copy's closing lines, whole
        Assert.StartsWith("20", log);
        Assert.Equal("an earlier run\n", File.ReadAllText(Path.Combine(logs, "log.1.txt")));
        Assert.False(File.Exists(Path.Combine(logs, "log.2.txt")), "the second copy rotated the first one's log");
        Assert.DoesNotContain("Another copy", firstErr);
    }

    // An X server on a display it picks itself (so parallel runs never collide); null when none is installed.
    private string? StartX()
    {
        try
        {
            _x = Process.Start(new ProcessStartInfo("Xvfb", "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
        var line = _x!.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrWhiteSpace(line), "Xvfb named no display");
        return ":" + line!.Trim();
    }

    public void Dispose()
    {
        if (_x is { HasExited: false })
        {
            _x.Kill();
            _x.WaitForExit();
        }
        _x?.Dispose();
        Directory.Delete(_data, true);
    }
}
