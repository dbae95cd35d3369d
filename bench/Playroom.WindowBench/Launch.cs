using System.Diagnostics;

namespace Playroom.WindowBench;

/// <summary>Runs a build of the game (or the bare window) once and times its start-up log lines.</summary>
internal static class Launch
{
    /// <summary>
    /// Milliseconds from starting the process to its "First frame on screen" line and to its
    /// "Start-up: MainMenu interactive" line, as they arrive (NaN for a line that never came).
    /// </summary>
    public static (double FirstFrame, double Menu) StartOnce(string app, string[] arguments)
    {
        var psi = new ProcessStartInfo(app, arguments) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.WorkingDirectory = Figures.RepoRoot();
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        double first = double.NaN, menu = double.NaN;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        string? line;
        while ((line = p.StandardError.ReadLine()) is not null)
        {
            double ms = clock.Elapsed.TotalMilliseconds;
            if (double.IsNaN(first) && line.Contains("First frame on screen", StringComparison.Ordinal)) first = ms;
            if (double.IsNaN(menu) && line.Contains("Start-up: MainMenu interactive", StringComparison.Ordinal)) menu = ms;
        }
        p.WaitForExit();
        return (first, menu);
    }
}
