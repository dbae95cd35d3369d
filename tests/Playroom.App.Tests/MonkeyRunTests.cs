/*
 * Runs the game twice, one run after the other on the same data folder, and compares what each
 * printed to standard error: only the run with random input may name visited scenes.
 */
namespace Playroom.App.Tests;

/// <summary>A random-input run ends by naming the scenes it reached, which the soak benchmarks count.</summary>
public sealed class MonkeyRunTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("game-monkey").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    [Fact]
    public void A_monkey_run_names_the_scenes_it_reached_and_a_plain_run_does_not()
    {
        using var monkey = GameProcess.Start(["--headless", "--monkey", "20", "--seed", "7"], _data);
        monkey.Input.Close();
        var (code, _, err) = monkey.WaitForExit(TimeSpan.FromSeconds(120));
        Assert.True(code == 0, err);
        // Single throws unless exactly one line matches, so a summary that is missing or printed
        // twice fails the test before the pattern is checked.
        var line = err.Split('\n').Single(l => l.Contains("Scenes visited: ", StringComparison.Ordinal));
        Assert.Matches(@"Scenes visited: \d+ of 28 \(.*MainMenu.*\)\.", line);

        using var plain = GameProcess.Start(["--headless", "--seconds", "3"], _data);
        plain.Input.Close();
        var (_, _, plainErr) = plain.WaitForExit(TimeSpan.FromSeconds(120));
        Assert.DoesNotContain("Scenes visited", plainErr, StringComparison.Ordinal);
    }
}
