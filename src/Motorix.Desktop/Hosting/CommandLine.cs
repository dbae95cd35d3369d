using System.Globalization;
using System.Text;

namespace Motorix.Desktop;

/// <summary>How the app was asked to run.</summary>
public sealed class AppOptions
{
    public bool Fullscreen { get; set; }
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    /// <summary>No window and no audio device: a simulated clock stepping 1/60 s as fast as possible.</summary>
    public bool Headless { get; set; }
    /// <summary>Stop after this many frames (null: no limit).</summary>
    public int? Frames { get; set; }
    /// <summary>Stop after this many seconds of engine time (null: no limit).</summary>
    public double? Seconds { get; set; }
    public string? ScriptFile { get; set; }
    public string? Scene { get; set; }
    /// <summary>Seconds of random taps and drags (null: none).</summary>
    public double? MonkeySeconds { get; set; }
    /// <summary>The monkey also mashes keys and clicks the window's close button, as a toddler would.</summary>
    public bool MonkeyMashes { get; set; }
    /// <summary>
    /// Seed of the game's random choices and of --monkey. Without --seed every launch draws a fresh one
    /// from the system, so a child meets a new game each time; the log names it for replay.
    /// </summary>
    public int Seed { get; set; } = Random.Shared.Next();
    /// <summary>True when --seed fixed <see cref="Seed"/>.</summary>
    public bool SeedGiven { get; set; }
    public string? ScreenshotFile { get; set; }
    public string? DumpFile { get; set; }
    /// <summary>Frame rate to pace to (null: the game's own <see cref="TimeInfo.TargetFrameRate"/>).</summary>
    public int? TargetFps { get; set; }
    public bool Help { get; set; }

    /// <summary>
    /// True for a run a tester drives (a limit, a script, the monkey, a scene, a screenshot or a
    /// dump), false for the launch a player makes from the menu (at most a window size or fullscreen).
    /// </summary>
    public bool IsAutomated =>
        Frames is not null || Seconds is not null || ScriptFile is not null || Scene is not null
        || MonkeySeconds is not null || ScreenshotFile is not null || DumpFile is not null;
}

/// <summary>
/// Parses the app's command line. One table of options is the source of the parser, of
/// <c>--help</c> and of the README's flag table, so the three cannot drift apart. Every value is
/// checked here, before anything runs: a bad one ends the run with exit code 2 and says why.
/// </summary>
public static class CommandLine
{
    /// <summary>The <c>--script</c> file that means standard input.</summary>
    public const string StandardInput = "-";

    /// <summary>
    /// The longest side <c>--window</c> takes: an 8K picture. A window is also fitted to the display
    /// when it opens; this bounds headless screenshots, which have no display to fit.
    /// </summary>
    public const int MaxWindowSide = 8192;

    /// <summary>The longest run a flag may ask for: a day of (simulated) time.</summary>
    public const double MaxSeconds = 86_400;

    /// <summary>The most frames a run may ask for: a day at 60 frames per second.</summary>
    public const int MaxFrames = 5_184_000;

    /// <summary>One option: its flag, the value it takes (null: none) and what it does, as help and README say it.</summary>
    public sealed record Option(string Flag, string? Value, string Summary, Func<AppOptions, string?, string?> Apply)
    {
        /// <summary>The flag as written with its value.</summary>
        public string Form => Value is null ? Flag : $"{Flag} {Value}";
    }

    /// <summary>Every option, in the order help lists them.</summary>
    public static IReadOnlyList<Option> Options { get; } =
    [
        new("--fullscreen", null, "start in fullscreen (F11 toggles at any time)", (o, _) => Set(() => o.Fullscreen = true)),
        new("--window", "WxH", $"window size in pixels (default 1280x720; each side 64 to {MaxWindowSide}, and a window larger than the display shrinks to fit it)", (o, v) =>
            TryParseSize(v, out var w, out var h) ? Set(() => (o.WindowWidth, o.WindowHeight) = (w, h))
                : $"--window wants WIDTHxHEIGHT like 1280x720, each side 64 to {MaxWindowSide}, got '{v}'."),
        new("--headless", null, "no window, no sound device, simulated clock at 1/60 s, as fast as possible; preferences stay in memory", (o, _) => Set(() => o.Headless = true)),
        new("--frames", "N", $"quit after N frames (up to {MaxFrames:N0}, a day at 60 per second)", (o, v) =>
            int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n <= MaxFrames ? Set(() => o.Frames = n)
                : $"--frames wants a whole number of frames from 0 to {MaxFrames}, got '{v}'."),
        new("--seconds", "S", $"quit after S seconds of (simulated) time (up to {MaxSeconds:N0}, a day)", (o, v) =>
            TrySeconds(v, out var s) ? Set(() => o.Seconds = s) : $"--seconds wants a number of seconds from 0 to {MaxSeconds}, got '{v}'."),
        new("--fps", "N", "pace the window to N frames per second (1 to 1000; -1: as fast as possible)", (o, v) =>
            int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && (n == -1 || n is >= 1 and <= 1000) ? Set(() => o.TargetFps = n)
                : $"--fps wants frames per second (1 to 1000, or -1), got '{v}'."),
        new("--script", "FILE", $"timed actions, one per line (the script lines below; files up to {AutomationScript.MaxFileBytes / (1024 * 1024)} MB); '-' reads them from standard input as they arrive, so an outside test can look at a dump, decide and act: headless, simulated time runs only up to the next line's time and waits for it, and the run ends a second after the input closes", (o, v) =>
            Path(v, "--script", out var error) ? Set(() => o.ScriptFile = v) : error),
        new("--scene", "NAME", "once the first scene is up, switch to that scene of `content/build.yaml` through the scene loader (an unknown name is refused)", (o, v) =>
            IsSceneName(v) ? Set(() => o.Scene = v) : $"--scene wants the name of a scene in the build list (letters, digits and '_'), got '{v}'."),
        new("--monkey", "SECONDS", $"random taps and drags everywhere, the back button included, for SECONDS (up to {MaxSeconds:N0}; made as they play, so any length runs in constant memory)", (o, v) =>
            TrySeconds(v, out var s) ? Set(() => o.MonkeySeconds = s) : $"--monkey wants a number of seconds from 0 to {MaxSeconds}, got '{v}'."),
        new("--mash", null, "with `--monkey`: a toddler at the keyboard too — letters, Escape, Enter and clicks on the window's close button; the log counts the close requests the parental gate held", (o, _) => Set(() => o.MonkeyMashes = true)),
        new("--seed", "N", "the seed of the game's random choices and of `--monkey`; without it every launch draws a new one and logs it (\"Random seed N\") for replay", (o, v) =>
            int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? Set(() => (o.Seed, o.SeedGiven) = (n, true)) : $"--seed wants a whole number, got '{v}'."),
        new("--screenshot", "FILE", "the last frame as PNG (headless: painted off-screen)", (o, v) =>
            Path(v, "--screenshot", out var error) && Writable(v!, "--screenshot", out error) ? Set(() => o.ScreenshotFile = v) : error),
        new("--dump", "FILE", "JSON of the loaded scenes at the end: every object's path, active flags, world position, screen rectangle, and its components with their authored fields and values (objects and components as paths, `{\"ref\": \"Canvas/Cards#ScrollRect\"}`)", (o, v) =>
            Path(v, "--dump", out var error) && Writable(v!, "--dump", out error) ? Set(() => o.DumpFile = v) : error),
        new("--help", null, "this list", (o, _) => Set(() => o.Help = true)),
    ];

    /// <summary>The text printed by --help.</summary>
    public static string Usage
    {
        get
        {
            var sb = new StringBuilder();
            sb.AppendLine("Usage: Playroom.App [options]");
            foreach (var option in Options)
                sb.Append("  ").Append(option.Form.PadRight(20)).Append(' ').AppendLine(option.Summary.Replace("`", ""));
            sb.AppendLine("Script lines (pixels of a 1280x720 screen, top-left origin, '#' comments):");
            foreach (var line in AutomationScript.Lines) sb.Append("  ").AppendLine(line.Replace("`", ""));
            sb.Append("Keys: ").AppendLine(string.Join(", ", AutomationScript.KeyNames));
            sb.AppendLine("Exit code: 0 ok, 1 an error was logged, 2 bad arguments, no display or no content folder.");
            return sb.ToString();
        }
    }

    /// <summary>The README's flag table, made from the same options.</summary>
    public static string MarkdownTable()
    {
        var sb = new StringBuilder();
        sb.Append("| Flag | What it does |\n|---|---|\n");
        foreach (var option in Options) sb.Append("| `").Append(option.Form).Append("` | ").Append(option.Summary).Append(" |\n");
        return sb.ToString();
    }

    /// <summary>Parses arguments; on failure <paramref name="error"/> says what was wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        options = new AppOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            var flag = args[i] is "-h" or "-?" ? "--help" : args[i];
            var option = Options.FirstOrDefault(o => o.Flag == flag);
            if (option is null) return Fail(out error, $"Unknown option '{args[i]}'. Try --help.");
            string? value = null;
            if (option.Value is not null)
            {
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    return Fail(out error, $"{flag} wants {option.Value}.");
                value = args[++i];
            }
            if (option.Apply(options, value) is { } problem) return Fail(out error, problem);
        }
        if (options.MonkeyMashes && options.MonkeySeconds is null)
            return Fail(out error, "--mash only changes what --monkey does: add --monkey SECONDS.");
        if (options.ScriptFile == StandardInput && options.MonkeySeconds is not null)
            return Fail(out error, "--monkey cannot be mixed with --script - (standard input): the outside script decides every action.");
        return true;
    }

    private static string? Set(Action apply)
    {
        apply();
        return null;
    }

    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }

    private static bool TrySeconds(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0 && value <= MaxSeconds;

    private static bool Path(string? value, string flag, out string? error)
    {
        error = string.IsNullOrWhiteSpace(value) ? $"{flag} wants a file, got '{value}'." : null;
        return error is null;
    }

    // A file written at the end of a run is checked now, not after the whole run.
    private static bool Writable(string file, string flag, out string? error)
    {
        error = null;
        if (Directory.Exists(file)) error = $"{flag} wants a file, but '{file}' is a folder.";
        else if (System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file)) is { } folder && !Directory.Exists(folder))
            error = $"{flag}: the folder '{folder}' does not exist.";
        return error is null;
    }

    private static bool IsSceneName(string? text) =>
        !string.IsNullOrEmpty(text) && text.Length <= 64 && text.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    private static bool TryParseSize(string? text, out int w, out int h)
    {
        w = h = 0;
        if (text is null) return false;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 64 && h >= 64 && w <= MaxWindowSide && h <= MaxWindowSide;
    }
}
