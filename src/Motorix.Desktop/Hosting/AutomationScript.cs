using System.Globalization;

namespace Motorix.Desktop;

/// <summary>What a script line does.</summary>
public enum ScriptActionKind { Tap, Drag, Key, Dump, Wait, Close, Type }

/// <summary>
/// One timed action. Coordinates are pixels of the 1280×720 reference screen with the origin at the
/// top-left, like screenshots; the player scales them to the real screen. <see cref="File"/> is where
/// a dump goes, <see cref="Text"/> what a type action types.
/// </summary>
public readonly record struct ScriptAction(double Time, ScriptActionKind Kind, float X1, float Y1, float X2 = 0, float Y2 = 0,
    double Duration = 0, KeyCode Key = KeyCode.None, int Line = 0, string? File = null, KeyModifiers Modifiers = KeyModifiers.None, string? Text = null);

/// <summary>Keys held with a script's key (<c>Ctrl+Q</c>).</summary>
[Flags]
public enum KeyModifiers { None = 0, Ctrl = 1, Shift = 2, Alt = 4 }

/// <summary>
/// Automation scripts: one action per line, <c>at SECONDS tap X Y</c>, <c>at SECONDS drag X1 Y1 X2 Y2 [SECONDS]</c>,
/// <c>at SECONDS key NAME</c>, <c>at SECONDS type TEXT</c> (characters typed into the focused field, the rest of
/// the line), <c>at SECONDS dump FILE</c> (the object tree as JSON at that moment),
/// <c>at SECONDS wait</c> (nothing: lets time run to there), <c>at SECONDS close</c> (a click on the window's
/// close button: the game may hold it); <c>#</c> starts a comment. Actions run
/// in time order (lines with the same time in file order).
/// </summary>
public static class AutomationScript
{
    /// <summary>
    /// The largest script file read. Scripts are written by hand or by a test, a few thousand lines
    /// at most; anything bigger is a wrong file (a device, a log) and would only fill memory.
    /// </summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Width of the reference screen script coordinates refer to.</summary>
    public const float ReferenceWidth = 1280f;

    /// <summary>Height of the reference screen script coordinates refer to.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>Default length of a drag without an explicit duration.</summary>
    public const double DefaultDragSeconds = 0.4;

    /// <summary>The latest time a line may name: a day.</summary>
    public const double MaxTime = 86_400;

    /// <summary>The longest drag: a minute.</summary>
    public const double MaxDragSeconds = 60;

    /// <summary>The lines a script takes, as help and the README list them.</summary>
    public static IReadOnlyList<string> Lines { get; } =
    [
        "`at T tap X Y`: a tap (T seconds from the start, up to 86,400)",
        "`at T drag X1 Y1 X2 Y2 [S]`: a drag lasting S seconds (default 0.4, up to 60)",
        "`at T key NAME`: a key, or a combination like `Ctrl+Q` (the window's quit keys, `Ctrl+Q` and `Alt+F4`, ask to close as they do in the window)",
        "`at T type TEXT`: the rest of the line typed into the field that has the focus (tap it first)",
        "`at T dump FILE`: the tree as `--dump` writes it, at that moment",
        "`at T wait`: nothing, time runs on to T",
        "`at T close`: a click on the window's close button",
    ];

    /// <summary>The key names a <c>key</c> line takes (any case), and the modifiers before a '+'.</summary>
    public static IReadOnlyList<string> KeyNames { get; } =
        [.. Enum.GetNames<KeyCode>().Where(n => n != nameof(KeyCode.None)), .. Enum.GetNames<KeyModifiers>().Where(n => n != nameof(KeyModifiers.None)).Select(n => n + "+")];

    /// <summary>Parses a script; the exception message names the line and what was wrong.</summary>
    public static List<ScriptAction> Parse(string text)
    {
        var actions = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            if (ParseLine(lines[n], n + 1) is { } action) actions.Add(action);
        }
        // A stable sort keeps same-time actions in file order.
        return actions.Select((a, i) => (a, i)).OrderBy(p => p.a.Time).ThenBy(p => p.i).Select(p => p.a).ToList();
    }

    /// <summary>Reads and parses a script file of at most <see cref="MaxFileBytes"/>.</summary>
    /// <exception cref="FormatException">a line is wrong, or the file is too big to be a script.</exception>
    public static List<ScriptAction> Load(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Devices and pipes report no length, so the cap is on what is read, not on what the file claims.
        var buffer = new byte[MaxFileBytes + 1];
        int read = 0, n;
        while (read < buffer.Length && (n = file.Read(buffer, read, buffer.Length - read)) > 0) read += n;
        if (read > MaxFileBytes)
            throw new FormatException($"the file is over {MaxFileBytes / (1024 * 1024)} MB, too big for a script (use --monkey for long random runs)");
        // Editors on some systems start a file with a byte-order mark: it is no part of the first line.
        var bom = read >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
        return Parse(new System.Text.UTF8Encoding(false).GetString(buffer, bom, read - bom));
    }

    /// <summary>Parses one line; null for a blank or comment line.</summary>
    /// <exception cref="FormatException">the line is wrong; the message names it.</exception>
    public static ScriptAction? ParseLine(string text, int line)
    {
        if (line == 1 && text.StartsWith('\uFEFF')) text = text[1..];
        int hash = text.IndexOf('#');
        if (hash >= 0) text = text[..hash];
        var w = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (w.Length == 0) return null;
        if (!w[0].Equals("at", StringComparison.OrdinalIgnoreCase))
            throw Error(line, $"expected 'at SECONDS ACTION', got '{w[0]}'");
        if (w.Length < 3) throw Error(line, "expected 'at SECONDS ACTION ...'");
        double time = Number(w[1], line, "time");
        if (time < 0 || time > MaxTime) throw Error(line, $"the time must be from 0 to {MaxTime} seconds, got '{w[1]}'");
        var verb = w[2].ToLowerInvariant();
        switch (verb)
        {
            case "tap":
                Expect(w, 5, 5, line, "tap X Y");
                return new ScriptAction(time, ScriptActionKind.Tap, Coord(w[3], line, ReferenceWidth), Coord(w[4], line, ReferenceHeight), Line: line);
            case "drag":
            {
                Expect(w, 7, 8, line, "drag X1 Y1 X2 Y2 [SECONDS]");
                double d = w.Length == 8 ? Number(w[7], line, "drag duration") : DefaultDragSeconds;
                if (d <= 0 || d > MaxDragSeconds) throw Error(line, $"the drag duration must be above 0 and at most {MaxDragSeconds} seconds, got '{w[7]}'");
                return new ScriptAction(time, ScriptActionKind.Drag, Coord(w[3], line, ReferenceWidth), Coord(w[4], line, ReferenceHeight),
                    Coord(w[5], line, ReferenceWidth), Coord(w[6], line, ReferenceHeight), d, Line: line);
            }
            case "key":
            {
                Expect(w, 4, 4, line, "key NAME");
                var parts = w[3].Split('+');
                var modifiers = KeyModifiers.None;
                foreach (var part in parts[..^1])
                {
                    if (!Enum.TryParse<KeyModifiers>(part, ignoreCase: true, out var m) || m == KeyModifiers.None || int.TryParse(part, out _))
                        throw Error(line, $"unknown modifier '{part}' in '{w[3]}' (Ctrl, Shift or Alt)");
                    modifiers |= m;
                }
                if (!Enum.TryParse<KeyCode>(parts[^1], ignoreCase: true, out var key) || key == KeyCode.None || int.TryParse(parts[^1], out _))
                    throw Error(line, $"unknown key '{w[3]}' (the names are listed by --help)");
                return new ScriptAction(time, ScriptActionKind.Key, 0, 0, Key: key, Line: line, Modifiers: modifiers);
            }
            case "type":
            {
                var typed = AfterWords(text, 3).Trim();
                if (typed.Length == 0) throw Error(line, "expected 'at SECONDS type TEXT'");
                return new ScriptAction(time, ScriptActionKind.Type, 0, 0, Line: line, Text: typed);
            }
            case "dump":
            {
                // The rest of the line is the file, so a path may hold spaces.
                var file = AfterWords(text, 3).Trim();
                if (file.Length == 0) throw Error(line, "expected 'at SECONDS dump FILE'");
                return new ScriptAction(time, ScriptActionKind.Dump, 0, 0, Line: line, File: file);
            }
            case "wait":
                Expect(w, 3, 3, line, "wait");
                return new ScriptAction(time, ScriptActionKind.Wait, 0, 0, Line: line);
            case "close":
                Expect(w, 3, 3, line, "close");
                return new ScriptAction(time, ScriptActionKind.Close, 0, 0, Line: line);
            default:
                throw Error(line, $"unknown action '{w[2]}' (tap, drag, key, dump, wait or close)");
        }
    }

    /// <summary>What follows the first <paramref name="count"/> whitespace-separated words.</summary>
    private static string AfterWords(string text, int count)
    {
        int i = 0;
        for (int word = 0; word < count; word++)
        {
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
        }
        return text[i..];
    }

    private static void Expect(string[] w, int min, int max, int line, string form)
    {
        if (w.Length < min || w.Length > max) throw Error(line, $"expected 'at SECONDS {form}'");
    }

    // Both sides alike: a point off the reference screen, left or right, reaches nothing.
    private static float Coord(string s, int line, float side)
    {
        var v = Number(s, line, "coordinate");
        if (v < 0 || v > side) throw Error(line, $"coordinate {s} is off the {ReferenceWidth}x{ReferenceHeight} screen (0 to {side})");
        return (float)v;
    }

    private static double Number(string s, int line, string what)
    {
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            throw Error(line, $"the {what} '{s}' is not a number");
        return v;
    }

    private static FormatException Error(int line, string message) => new($"line {line}: {message}");
}
