/*
 * Tests how command-line arguments become run options, which values are refused and when a run
 * limit stops the game. Most tests pass an argument array to CommandLine.TryParse, then check the
 * options on success or the error text on failure. Two others hold the README and the usage text
 * to the options in code, so a changed flag must be changed there too. The last checks RunLimits
 * by itself.
 */
using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Hosting;

public class CommandLineTests
{
    [Fact]
    public void No_arguments_mean_a_1280x720_window_without_limits()
    {
        Assert.True(CommandLine.TryParse(Array.Empty<string>(), out var o, out _));
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        Assert.False(o.Headless || o.Fullscreen || o.Help);
        Assert.Null(o.Frames);
        Assert.Null(o.Seconds);
    }

    [Fact]
    public void Every_flag_is_read()
    {
        var args = "--fullscreen --window 800x600 --headless --frames 120 --seconds 2.5 --script s.txt --scene Menu --monkey 30 --seed 7 --fps 30 --screenshot out.png --dump tree.txt".Split(' ');
        // The parser's error is given as the assertion message, so a failure tells which flag was
        // refused.
        Assert.True(CommandLine.TryParse(args, out var o, out var error), error);
        Assert.True(o.Fullscreen);
        Assert.Equal((800, 600), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal("s.txt", o.ScriptFile);
        Assert.Equal("Menu", o.Scene);
        Assert.Equal(30, o.MonkeySeconds);
        Assert.Equal(7, o.Seed);
        Assert.Equal(30, o.TargetFps);
        Assert.Equal("out.png", o.ScreenshotFile);
        Assert.Equal("tree.txt", o.DumpFile);
    }

    [Fact]
    public void Without_a_seed_every_launch_draws_its_own_and_a_given_seed_is_kept()
    {
        // A set keeps only distinct seeds, so a count above one proves that they vary between
        // launches.
        var seeds = new HashSet<int>();
        for (int i = 0; i < 8; i++)
        {
            Assert.True(CommandLine.TryParse(Array.Empty<string>(), out var o, out _));
            Assert.False(o.SeedGiven);
            seeds.Add(o.Seed);
        }
        // Eight draws from two billion seeds: a repeat would mean a constant.
        Assert.True(seeds.Count > 1, "every launch got the same seed");

        Assert.True(CommandLine.TryParse("--seed 1".Split(' '), out var fixedRun, out _));
        Assert.Equal((1, true), (fixedRun.Seed, fixedRun.SeedGiven));
    }

    /// <summary>
    /// Each case pairs arguments with text the error must contain, usually the flag. In
    /// "--screenshot --headless" and "--monkey --seed 3" the next flag must not be swallowed as the
    /// missing value. The numeric cases sit on or beyond a limit: 86401 seconds is one too many, as
    /// is frame count 5184001.
    /// </summary>
    [Theory]
    [InlineData("--window", "--window")]
    [InlineData("--window 800", "--window")]
    [InlineData("--window 10x10", "--window")]
    [InlineData("--window axb", "--window")]
    [InlineData("--window 16384x16384", "--window")]
    [InlineData("--script - --monkey 5", "--monkey")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--frames many", "--frames")]
    [InlineData("--seconds", "--seconds")]
    [InlineData("--seconds NaN", "--seconds")]
    [InlineData("--monkey --seed 3", "--monkey")]
    [InlineData("--seed x", "--seed")]
    [InlineData("--fps 0", "--fps")]
    [InlineData("--fps -5", "--fps")]
    [InlineData("--script", "--script")]
    [InlineData("--screenshot --headless", "--screenshot")]
    [InlineData("--fulscreen", "--fulscreen")]
    [InlineData("--screenshot|", "--screenshot")]
    [InlineData("--script|", "--script")]
    [InlineData("--dump|", "--dump")]
    [InlineData("--dump| ", "--dump")]
    [InlineData("--dump|/no/such/folder/tree.json", "/no/such/folder")]
    [InlineData("--screenshot|/tmp", "is a folder")]
    [InlineData("--seconds|1e308", "86400")]
    [InlineData("--seconds|86401", "86400")]
    [InlineData("--monkey|1e12", "86400")]
    [InlineData("--frames|2147483647", "5184000")]
    [InlineData("--frames|5184001", "5184000")]
    [InlineData("--fps|1001", "--fps")]
    [InlineData("--scene|", "--scene")]
    [InlineData("--scene|../../etc/passwd", "--scene")]
    [InlineData("--scene|Main Menu", "--scene")]
    public void Errors_name_the_flag_at_fault(string line, string flag)
    {
        // '|' splits where a value holds a space or is empty.
        var args = line.Contains('|') ? line.Split('|') : line.Split(' ');
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Contains(flag, error);
    }

    /// <summary>
    /// The accepting side of the limits above, along with special values: -1 is a valid frame rate
    /// though 0 and -5 are not, a seed may be negative, and "-" may stand in place of a script
    /// file.
    /// </summary>
    [Theory]
    [InlineData("--seconds|86400")]
    [InlineData("--monkey|86400")]
    [InlineData("--frames|5184000")]
    [InlineData("--fps|-1")]
    [InlineData("--seed|-5")]
    [InlineData("--script|-")]
    [InlineData("--scene|Food_1")]
    [InlineData("--window|8192x64")]
    public void Values_at_the_stated_maxima_are_taken(string line)
    {
        Assert.True(CommandLine.TryParse(line.Split('|'), out _, out var error), error);
    }

    [Fact]
    public void The_readme_flag_table_is_the_option_table()
    {
        // Five steps up lead from the build output folder to the repository root, so a different
        // output depth breaks this path. Line endings are made uniform because both the search for
        // a blank line and the comparison expect "\n".
        var readme = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "README.md")).ReplaceLineEndings("\n");
        int start = readme.IndexOf("| Flag | What it does |", StringComparison.Ordinal);
        Assert.True(start >= 0, "README.md has no flag table");
        int end = readme.IndexOf("\n\n", start, StringComparison.Ordinal);
        var expected = CommandLine.MarkdownTable();
        // The table runs to the first blank line, and the + 1 keeps the newline of its last row,
        // which the generated table must also end with.
        var written = readme[start..(end + 1)];
        if (written != expected)
        {
            // On a mismatch the right table is saved to the temporary folder, ready to be pasted
            // into the README.
            var file = Path.Combine(Path.GetTempPath(), "README-flags.md");
            File.WriteAllText(file, expected);
            Assert.Fail($"README.md's flag table differs from the options; the table to paste is in {file}");
        }
        // Beyond the flag table, the README must quote each script line form and the full key
        // list, in the same order and with each name in backticks.
        foreach (var line in AutomationScript.Lines) Assert.Contains(line, readme);
        Assert.Contains(string.Join(", ", AutomationScript.KeyNames.Select(k => $"`{k}`")), readme);
    }

    [Fact]
    public void Help_lists_every_flag()
    {
        Assert.True(CommandLine.TryParse(new[] { "--help" }, out var o, out _));
        Assert.True(o.Help);
        // This list is kept by hand, so a new flag is checked here only once it is added.
        foreach (var flag in new[] { "--fullscreen", "--window", "--headless", "--frames", "--seconds", "--script", "--scene", "--monkey", "--mash", "--seed", "--fps", "--screenshot", "--dump", "--help" })
            Assert.Contains(flag, CommandLine.Usage);
        foreach (var words in new[] { "tap X Y", "close", "wait", "dump FILE", "Ctrl+Q", "-1", "86,400", "Escape, Enter" })
            Assert.Contains(words, CommandLine.Usage);
    }

    /// <summary>
    /// A null limit does not apply, and a limit counts as reached when it is met exactly: frame 60
    /// of 60 stops, frame 59 does not. In the last case only 60 of 600 frames have run, but the one
    /// second is up.
    /// </summary>
    [Theory]
    [InlineData(null, null, 100, 10.0, false)]
    [InlineData(60, null, 59, 100.0, false)]
    [InlineData(60, null, 60, 0.0, true)]
    [InlineData(null, 1.0, 1000, 0.99, false)]
    [InlineData(null, 1.0, 0, 1.0, true)]
    [InlineData(600, 1.0, 60, 1.0, true)] // whichever comes first
    public void Run_limits_stop_at_the_first_limit_reached(int? frames, double? seconds, int atFrame, double atSeconds, bool reached)
    {
        Assert.Equal(reached, new RunLimits(frames, seconds).Reached(atFrame, atSeconds));
    }
}
