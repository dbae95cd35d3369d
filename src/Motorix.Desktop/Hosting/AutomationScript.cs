using System.Globalization;

namespace Motorix.Desktop;

/// <summary>What a script line does.</summary>
public enum ScriptActionKind { Tap, Drag, Key }

/// <summary>
/// One timed input. Coordinates are pixels of the 1280×720 reference screen with the origin at the
/// top-left, like screenshots; the player scales them to the real screen.
/// </summary>
public readonly record struct ScriptAction(double Time, ScriptActionKind Kind, float X1, float Y1, float X2 = 0, float Y2 = 0,
    double Duration = 0, KeyCode Key = KeyCode.None, int Line = 0);

/// <summary>
/// Automation scripts: one action per line, <c>at SECONDS tap X Y</c>, <c>at SECONDS drag X1 Y1 X2 Y2 [SECONDS]</c>,
/// <c>at SECONDS key NAME</c>; <c>#</c> starts a comment. Actions run in time order (lines with the
/// same time in file order).
/// </summary>
public static class AutomationScript
{
    /// <summary>Width of the reference screen script coordinates refer to.</summary>
    public const float ReferenceWidth = 1280f;

    /// <summary>Height of the reference screen script coordinates refer to.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>Default length of a drag without an explicit duration.</summary>
    public const double DefaultDragSeconds = 0.4;

    /// <summary>Parses a script; the exception message names the line and what was wrong.</summary>
    public static List<ScriptAction> Parse(string text)
    {
        var actions = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            actions.Add(ParseLine(words, n + 1));
        }
        // A stable sort keeps same-time actions in file order.
        return actions.Select((a, i) => (a, i)).OrderBy(p => p.a.Time).ThenBy(p => p.i).Select(p => p.a).ToList();
    }

    /// <summary>Reads and parses a script file.</summary>
    public static List<ScriptAction> Load(string path) => Parse(File.ReadAllText(path));

    private static ScriptAction ParseLine(string[] w, int line)
    {
        if (!w[0].Equals("at", StringComparison.OrdinalIgnoreCase))
            throw Error(line, $"expected 'at SECONDS ACTION', got '{w[0]}'");
        if (w.Length < 3) throw Error(line, "expected 'at SECONDS ACTION ...'");
        double time = Number(w[1], line, "time");
        if (time < 0) throw Error(line, "the time cannot be negative");
        var verb = w[2].ToLowerInvariant();
        switch (verb)
        {
            case "tap":
                Expect(w, 5, 5, line, "tap X Y");
                return new ScriptAction(time, ScriptActionKind.Tap, Coord(w[3], line), Coord(w[4], line), Line: line);
            case "drag":
            {
                Expect(w, 7, 8, line, "drag X1 Y1 X2 Y2 [SECONDS]");
                double d = w.Length == 8 ? Number(w[7], line, "drag duration") : DefaultDragSeconds;
                if (d <= 0) throw Error(line, "the drag duration must be above 0");
                return new ScriptAction(time, ScriptActionKind.Drag, Coord(w[3], line), Coord(w[4], line), Coord(w[5], line), Coord(w[6], line), d, Line: line);
            }
            case "key":
            {
                Expect(w, 4, 4, line, "key NAME");
                if (!Enum.TryParse<KeyCode>(w[3], ignoreCase: true, out var key) || key == KeyCode.None || int.TryParse(w[3], out _))
                    throw Error(line, $"unknown key '{w[3]}'");
                return new ScriptAction(time, ScriptActionKind.Key, 0, 0, Key: key, Line: line);
            }
            default:
                throw Error(line, $"unknown action '{w[2]}' (tap, drag or key)");
        }
    }

    private static void Expect(string[] w, int min, int max, int line, string form)
    {
        if (w.Length < min || w.Length > max) throw Error(line, $"expected 'at SECONDS {form}'");
    }

    private static float Coord(string s, int line)
    {
        var v = Number(s, line, "coordinate");
        if (v < -10000 || v > 10000) throw Error(line, $"coordinate {s} is off any screen");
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
