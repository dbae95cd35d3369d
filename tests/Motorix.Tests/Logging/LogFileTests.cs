/*
 * Checks log file rotation and the line format by writing real files into a temporary directory,
 * which Dispose deletes with its contents.
 */
using System.Text.RegularExpressions;

namespace Motorix.Tests.Logging;

public sealed partial class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("motorix-log").FullName;
    public void Dispose() => Directory.Delete(_dir, true);

    private string LogPath => Path.Combine(_dir, "log.txt");

    /// <summary>
    /// Stands for one program run. Disposing the log at the end closes the file, so the next call
    /// can rename it and Dispose can delete the directory.
    /// </summary>
    private void Run(string line)
    {
        using var log = new EngineLog();
        log.AddRotatingFile(LogPath, keptRuns: 2);
        log.Info(line);
    }

    [Fact]
    public void Each_run_starts_a_fresh_file_and_only_the_last_few_runs_are_kept()
    {
        for (int run = 1; run <= 5; run++) Run($"run {run}");

        // With two kept runs, five runs leave 5 in log.txt, 4 in log.1.txt and 3 in log.2.txt;
        // runs 1 and 2 are gone.
        Assert.Equal(new[] { "log.1.txt", "log.2.txt", "log.txt" }, Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.EndsWith("run 5", File.ReadAllText(LogPath).Trim(), StringComparison.Ordinal);
        Assert.EndsWith("run 4", File.ReadAllText(Path.Combine(_dir, "log.1.txt")).Trim(), StringComparison.Ordinal);
        Assert.EndsWith("run 3", File.ReadAllText(Path.Combine(_dir, "log.2.txt")).Trim(), StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_carry_the_date_as_well_as_the_time()
    {
        Run("hello");
        Assert.Matches(DatedLine(), File.ReadAllText(LogPath));
    }

    /// <summary>
    /// Anchored at both ends, so the file must hold exactly this one line.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3}Z \[info\] hello\r?\n$")]
    private static partial Regex DatedLine();
}
