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
}

/// <summary>Parses the app's command line. Errors name the flag and what it wanted.</summary>
public static class CommandLine
{
    /// <summary>The <c>--script</c> file that means standard input.</summary>
    public const string StandardInput = "-";

    /// <summary>
    /// The longest side <c>--window</c> takes: an 8K picture. A window is also fitted to the display
    /// when it opens; this bounds headless screenshots, which have no display to fit.
    /// </summary>
    public const int MaxWindowSide = 8192;

    /// <summary>The text printed by --help.</summary>
    public static string Usage
    {
        get
        {
            var sb = new StringBuilder();
            sb.AppendLine("Usage: Playroom.App [options]");
            sb.AppendLine("  --fullscreen          start in fullscreen (F11 toggles)");
            sb.AppendLine("  --window WxH          window size in pixels (default 1280x720)");
            sb.AppendLine("  --headless            no window, no sound device; simulated clock at 1/60 s, as fast as possible");
            sb.AppendLine("  --frames N            stop after N frames");
            sb.AppendLine("  --seconds S           stop after S seconds");
            sb.AppendLine("  --fps N               pace the window to N frames per second (-1: as fast as possible)");
            sb.AppendLine("  --script FILE         play an automation script (at T tap X Y | drag X1 Y1 X2 Y2 [S] | key NAME | type TEXT | dump FILE | wait);");
            sb.AppendLine("                        '-' reads it from standard input as lines arrive (headless: time waits for the next line)");
            sb.AppendLine("  --scene NAME          load this scene after start-up");
            sb.AppendLine("  --monkey SECONDS      random taps and drags for SECONDS (with --seed N)");
            sb.AppendLine("  --mash                the monkey also mashes keys (letters, Escape, Enter) and clicks the close button");
            sb.AppendLine("  --seed N              seed of the game's random choices and of --monkey (default: a new one each launch, logged)");
            sb.AppendLine("  --screenshot FILE     save the last frame as PNG on exit (headless: painted off-screen)");
            sb.AppendLine("  --dump FILE           write the object tree with every component's fields as JSON on exit");
            sb.AppendLine("  --help                show this text");
            sb.AppendLine("Exit code: 0 ok, 1 an error was logged, 2 bad arguments or no display.");
            return sb.ToString();
        }
    }

    /// <summary>Parses arguments; on failure <paramref name="error"/> says what was wrong.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        options = new AppOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            switch (flag)
            {
                case "--help" or "-h" or "-?": options.Help = true; break;
                case "--fullscreen": options.Fullscreen = true; break;
                case "--headless": options.Headless = true; break;
                case "--mash": options.MonkeyMashes = true; break;
                case "--window":
                {
                    var v = Value();
                    if (!TryParseSize(v, out var w, out var h)) return Fail(out error, $"--window wants WIDTHxHEIGHT like 1280x720, each side 64 to {MaxWindowSide}, got '{v}'.");
                    options.WindowWidth = w;
                    options.WindowHeight = h;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                        return Fail(out error, $"--frames wants a whole number of frames, got '{v}'.");
                    options.Frames = n;
                    break;
                }
                case "--seconds":
                {
                    if (!TryPositive(Value(), out var s, out var raw)) return Fail(out error, $"--seconds wants a number of seconds, got '{raw}'.");
                    options.Seconds = s;
                    break;
                }
                case "--monkey":
                {
                    if (!TryPositive(Value(), out var s, out var raw)) return Fail(out error, $"--monkey wants a number of seconds, got '{raw}'.");
                    options.MonkeySeconds = s;
                    break;
                }
                case "--fps":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n == 0 || n < -1 || n > 1000)
                        return Fail(out error, $"--fps wants frames per second (1 to 1000, or -1), got '{v}'.");
                    options.TargetFps = n;
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return Fail(out error, $"--seed wants a whole number, got '{v}'.");
                    options.Seed = n;
                    options.SeedGiven = true;
                    break;
                }
                case "--script": if ((options.ScriptFile = Value()) is null) return Fail(out error, "--script wants a file."); break;
                case "--scene": if ((options.Scene = Value()) is null) return Fail(out error, "--scene wants a scene name."); break;
                case "--screenshot": if ((options.ScreenshotFile = Value()) is null) return Fail(out error, "--screenshot wants a file."); break;
                case "--dump": if ((options.DumpFile = Value()) is null) return Fail(out error, "--dump wants a file."); break;
                default: return Fail(out error, $"Unknown option '{flag}'. Try --help.");
            }
        }
        if (options.MonkeyMashes && options.MonkeySeconds is null)
            return Fail(out error, "--mash only changes what --monkey does: add --monkey SECONDS.");
        if (options.ScriptFile == StandardInput && options.MonkeySeconds is not null)
            return Fail(out error, "--monkey cannot be mixed with --script - (standard input): the outside script decides every action.");
        return true;
    }

    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }

    private static bool TryPositive(string? text, out double value, out string? raw)
    {
        raw = text;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0 && double.IsFinite(value);
    }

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
