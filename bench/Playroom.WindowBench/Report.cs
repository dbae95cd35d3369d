/*
 * Builds a table of measurements against goals and prints it to the console. Run works through the
 * measurements in sequence and adds finished text rows to one list, which Print lays out at the
 * end. Start-up times come from Launch.StartOnce; the other figures come from the output of child
 * processes that ChildLines starts and waits for. Child turns that output into a dictionary by
 * key, and the headless benchmark's plain lines are read with two regular expressions instead. A
 * figure that did not arrive travels on as NaN, which the formatters show as "not measured" and
 * which fails the comparison with its goal.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Playroom.WindowBench;

/// <summary>
/// Every figure of the game's speed and memory goals in one run, each next to its floor and goal:
/// start-up and the bare window taking turns, the tour, the windowed frame against the bare loop,
/// the bare window's memory, the headless allocation of the menu and every game, and optionally the
/// test suite's wall time. Each measurement runs in a child process of its own (this benchmark in
/// another mode, the game, the headless benchmark), so no figure carries another's memory or warm-up.
/// </summary>
internal static partial class Report
{
    /// <summary>
    /// Holds text that is already formatted: the comparison with the goal is made on the raw
    /// numbers before a row is built, so rounding for display can't change Met.
    /// </summary>
    private sealed record Row(string Measure, string Now, string Floor, string Goal, string Ratio, string Met);

    private sealed record Sizes(int StartRuns, int TourRounds, int FramePairs, int FrameSeconds, int AllocFrames);

    /// <summary>
    /// The first argument that doesn't start with "--" is taken as the app to start. Without one,
    /// the packaged build is used if it exists, then Figures.DefaultApp(). The result is 0 whether
    /// or not the goals are met; the verdicts stand in the table.
    /// </summary>
    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        bool tests = args.Contains("--tests");
        var app = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? PackagedApp() ?? Figures.DefaultApp();
        // In the order of Sizes: a quick report takes 3 start-ups, 1 tour round, 2 frame pairs of
        // 2 s and 300 allocation frames.
        var size = quick ? new Sizes(3, 1, 2, 2, 300) : new Sizes(7, 3, 6, 3, 1200);
        var clock = Stopwatch.StartNew();
        Console.WriteLine($"report{(quick ? " (quick)" : "")}: {app}; load average {LoadAverage()}");
        var rows = new List<Row>();
        // In seconds, while the figures are in milliseconds, hence the factors of 1000 and 2000
        // below. The tap and switch goals are computed from this copy, so it has to follow the
        // shipped setting or those goals shift against what the game does.
        double fade = 0.5; // the shipped transition_duration

        // Start-up: the build and the bare window take turns, run by run.
        var (first, tap, floorFirst) = StartUp(app, size.StartRuns);
        double floor = Figures.Median(floorFirst);
        double firstMedian = Figures.Median(first);
        // Each start is divided by the bare start of its own round, so a slow spell of the machine
        // weighs on both sides. With 300, 330 and 420 ms against 250, 300 and 280 ms the ratios
        // are 1.2, 1.1 and 1.5, and their median 1.2 meets the goal. The Ratio cell can therefore
        // differ from Now divided by Floor.
        var ratios = first.Zip(floorFirst, (a, b) => a / b).ToList();
        rows.Add(new("First frame on screen (packaged build)", Ms(firstMedian), Ms(floor), "<= 1.3 x floor", X(Figures.Median(ratios)), Met(Figures.Median(ratios) <= 1.3)));
        // The menu comes through one fade: the splash lies over the raised cover, which only fades back.
        double tapGoal = firstMedian + 1000 * (fade + 0.1);
        // The goal above starts from the build's own first frame, this floor from the bare
        // window's. With first frames of 400 and 300 ms, the goal is 400 + 600 = 1000 ms and the
        // floor 300 + 500 = 800 ms. A tap at 960 ms shows a ratio of 1.200 and still meets its
        // goal.
        double tapFloor = floor + 1000 * fade;
        rows.Add(new("Menu takes a tap (process start)", Ms(Figures.Median(tap)), Ms(tapFloor) + " (floor + fade)", "<= first frame + fade + 0.1 s = " + Ms(tapGoal), X(Figures.Median(tap) / tapFloor), Met(Figures.Median(tap) <= tapGoal)));

        // The bare window's memory, before and after the tour.
        var rawBefore = Child(Environment.ProcessPath!, ["raw-memory"]);
        // The tour runs inside the benchmark, so its memory is the benchmark's build: the natively
        // published one is the form players install (no compiler, no compiled-at-run-time code).
        var tourBench = NativeBench() ?? Environment.ProcessPath!;
        string tourBuild = tourBench == Environment.ProcessPath ? "this benchmark's build" : "native benchmark";
        Console.WriteLine($"tour: {tourBench} ({tourBuild})");
        var tour = Child(tourBench, ["tour", size.TourRounds.ToString(CultureInfo.InvariantCulture)]);
        var rawAfter = Child(Environment.ProcessPath!, ["raw-memory"]);
        // Figures that did not arrive are dropped first, so if one of the two bare runs fails, the
        // other still gives the floor.
        double rssFloor = Figures.Median(new[] { rawBefore, rawAfter }.Select(r => Get(r, "rss.floor.mb")).Where(double.IsFinite).ToList());
        double switchMs = Get(tour, "switch.ms"), beyond = Get(tour, "switch.beyond.ms");
        // Two fades of 0.5 s make 1000 ms, so the goal is 1100 ms: a switch of 1040 ms shows 1.040
        // x and passes.
        double twoFades = 2000 * fade;
        rows.Add(new($"Switch: card tap -> a tap taken (median of {Get(tour, "switch.count"):0})", Ms(switchMs), Ms(twoFades) + " (its two fades)", "<= two fades + 0.1 s = " + Ms(twoFades + 100), X(switchMs / twoFades), Met(switchMs <= twoFades + 100)));
        rows.Add(new("Switch: time beyond its two fades", Ms(beyond), Ms(0), "<= 100 ms", "-", Met(beyond <= 100)));
        AddLongestFrames(rows, tour);
        double rest = Get(tour, "rss.rest.mb"), peak = Get(tour, "rss.peak.mb");
        // Memory is judged by a fixed number of megabytes; the ratio to the bare window is for
        // information and has no part in Met.
        rows.Add(new($"RSS at rest after {size.TourRounds} tour(s), {tourBuild}", Mb(rest), Mb(rssFloor), "<= 200 MB", X(rest / rssFloor), Met(rest <= 200)));
        rows.Add(new($"RSS peak over {size.TourRounds} tour(s), {tourBuild}", Mb(peak), Mb(rssFloor), "<= 230 MB", X(peak / rssFloor), Met(peak <= 230)));

        // The windowed menu frame and the bare loop alternate inside the child.
        var frame = Child(Environment.ProcessPath!, ["frame", size.FramePairs.ToString(CultureInfo.InvariantCulture), size.FrameSeconds.ToString(CultureInfo.InvariantCulture)]);
        // The child works out this ratio itself, so it need not equal the quotient of the two
        // times shown beside it.
        double frameRatio = Get(frame, "frame.ratio");
        rows.Add(new("Windowed menu frame, uncapped (whole process)", Ms2(Get(frame, "frame.engine.ms")), Ms2(Get(frame, "frame.raw.ms")) + " (bare loop)", "<= 1.1 x floor", X(frameRatio), Met(frameRatio <= 1.1)));
        // The goal is exactly zero, and NaN == 0 is false, so a missing figure is reported as not
        // met.
        double rasters = Get(frame, "frame.rerasters");
        rows.Add(new("Pictures re-rasterised in a steady menu", Count(rasters), "0", "0", "-", Met(rasters == 0)));
        double frameBytes = Get(frame, "frame.bytes");
        rows.Add(new("Windowed menu frame allocates (main thread)", double.IsFinite(frameBytes) ? $"{frameBytes:0.0} B/frame" : "not measured", "0 B", "0 B/frame", "-", Met(frameBytes == 0)));

        AddAllocation(rows, size.AllocFrames);
        if (tests) AddTestTime(rows);

        Print(rows);
        Console.WriteLine($"(fade = the shipped transition_duration, {fade:0.0} s. Start-up passes through one fade: the splash lies over the cover raised beneath it, " +
            "so the first switch has nothing to fade over and the menu fades in once. A switch passes through two, over and back, and its cover takes the taps until " +
            "it is down, so its goal is both fades + 0.1 s, and the part that is not the fades is reported apart. Ratios are the build against its floor, " +
            "start-up run by run, the frame pair by pair.)");
        Console.WriteLine($"report took {clock.Elapsed.TotalMinutes:0.0} min; load average {LoadAverage()}");
        return 0;
    }

    // The longest frames the tour saw, when it reports them: start-up's and the switches' worst frame of work.
    private static void AddLongestFrames(List<Row> rows, IReadOnlyDictionary<string, double> tour)
    {
        // Milliseconds. The figures below are looked up with TryGetValue instead of Get, so a tour
        // that doesn't report one leaves its row out of the table.
        const double Goal = 25;
        if (tour.TryGetValue("frame.startup.work.ms", out var startUp))
            rows.Add(new("Longest frame of start-up after the first (work)", Ms(startUp), "-", $"<= {Goal:0} ms", "-", Met(startUp <= Goal)));
        if (tour.TryGetValue("frame.switch.work.ms", out var worst))
        {
            string median = tour.TryGetValue("frame.switch.median.work.ms", out var m) ? $" (median of the switches' worst {Ms(m)})" : "";
            rows.Add(new("Longest frame of a switch (work)", Ms(worst) + median, "-", $"<= {Goal:0} ms", "-", Met(worst <= Goal)));
        }
        // A stand-by for a tour that reports the first switch but no worst frame over the
        // switches; the two rows can't appear together.
        if (!tour.ContainsKey("frame.switch.work.ms") && tour.TryGetValue("frame.first_switch.work.ms", out var first))
            rows.Add(new("Longest frame after the first switch (work)", Ms(first), "one frame", $"<= {Goal:0} ms", "-", Met(first <= Goal)));
    }

    // Main-thread bytes per steady frame of the menu and every game, idle and playing (headless benchmark).
    private static void AddAllocation(List<Row> rows, int frames)
    {
        var root = Figures.RepoRoot();
        var project = Path.Combine(root, "bench", "Playroom.Bench");
        if (!Directory.Exists(project)) return;
        // The source file's presence decides both the arguments and the output format expected:
        // with it, "all" and a line per scene and phase; without it, the single menu line. The
        // "--" ends the arguments meant for dotnet run.
        bool all = File.Exists(Path.Combine(project, "AllGamesBench.cs"));
        string[] arguments = all
            ? ["run", "--project", project, "-c", "Release", "--", "all", frames.ToString(CultureInfo.InvariantCulture)]
            : ["run", "--project", project, "-c", "Release", "--", frames.ToString(CultureInfo.InvariantCulture)];
        var output = ChildLines("dotnet", arguments);
        if (all)
        {
            // Lines that don't match, such as build messages, are skipped. The bytes are compared
            // as printed, so an amount the benchmark prints as 0.0 counts as zero below.
            var phases = output.Select(l => AllocLine().Match(l)).Where(m => m.Success)
                .Select(m => (Scene: m.Groups[1].Value, Phase: m.Groups[2].Value, Bytes: double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture))).ToList();
            foreach (var phase in new[] { "idle", "playing" })
            {
                var list = phases.Where(p => p.Phase == phase).ToList();
                if (list.Count == 0) continue;
                var worst = list.MaxBy(p => p.Bytes);
                int zero = list.Count(p => p.Bytes == 0);
                // One scene above zero is enough to miss the goal: with 11 of 12 scenes at 0 B and
                // one at 48 B, the row names that one as the worst and says NO.
                rows.Add(new($"Steady {phase} frames allocate ({list.Count} scenes)", $"{zero} of {list.Count} at 0 B; worst {worst.Scene} {worst.Bytes:0.0} B/frame", "0 B", "0 B/frame", "-", Met(zero == list.Count)));
            }
            return;
        }
        // No matching line gives null, and then no row is added.
        var menu = output.Select(l => MenuLine().Match(l)).FirstOrDefault(m => m.Success);
        if (menu is not null)
        {
            double bytes = double.Parse(menu.Groups[1].Value, CultureInfo.InvariantCulture);
            rows.Add(new("Idle menu frame allocates (headless)", $"{bytes:0.0} B/frame", "0 B", "0 B/frame", "-", Met(bytes == 0)));
        }
    }

    /// <summary>
    /// The time covers the whole dotnet command, including any build it does first. Met judges the
    /// time alone; failed tests are found by their text in the output and marked in the row's name.
    /// </summary>
    private static void AddTestTime(List<Row> rows)
    {
        var clock = Stopwatch.StartNew();
        var lines = ChildLines("dotnet", ["test", Path.Combine(Figures.RepoRoot(), "Playroom.sln")]);
        double seconds = clock.Elapsed.TotalSeconds;
        bool passed = !lines.Any(l => l.Contains("Failed!", StringComparison.Ordinal));
        rows.Add(new("dotnet test, wall" + (passed ? "" : " (some tests FAILED)"), $"{seconds:0.0} s", "-", "<= 30 s", "-", Met(seconds <= 30)));
    }

    // Process start -> first frame -> the menu takes a tap, the build and the bare window taking turns.
    private static (List<double> First, List<double> Tap, List<double> Floor) StartUp(string app, int runs)
    {
        var first = new List<double>();
        var tap = new List<double>();
        var floor = new List<double>();
        // Starting at -1 adds one unrecorded round: 3 runs mean 4 rounds. The three lists are
        // filled together, so equal indexes belong to the same round, which the pairing of ratios
        // in Run relies on.
        for (int run = -1; run < runs; run++)
        {
            var (f, _) = Launch.StartOnce(Environment.ProcessPath!, ["raw-start"]);
            var (a, m) = Launch.StartOnce(app, ["--seconds", "3"]);
            if (run < 0) continue; // the first round fills the file cache
            floor.Add(f);
            first.Add(a);
            tap.Add(m);
        }
        return (first, tap, floor);
    }

    /// <summary>The figures a child run of this benchmark left ("figure KEY VALUE" lines).</summary>
    private static Dictionary<string, double> Child(string program, string[] arguments)
    {
        var figures = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var line in ChildLines(program, arguments))
        {
            if (!line.StartsWith(Figures.FigurePrefix, StringComparison.Ordinal)) continue;
            // The rest of the line splits at its first space: "rss.floor.mb 85.2" gives the key
            // rss.floor.mb and 85.2. A value that doesn't parse is left out, and a repeated key
            // keeps its last value.
            var parts = line[Figures.FigurePrefix.Length..].Split(' ', 2);
            if (parts.Length == 2 && double.TryParse(parts[1], CultureInfo.InvariantCulture, out var v)) figures[parts[0]] = v;
        }
        return figures;
    }

    /// <summary>
    /// Blocks until the child ends and returns its standard output. A non-zero exit code is printed
    /// but doesn't discard the lines, so figures written before a failure still count.
    /// </summary>
    private static List<string> ChildLines(string program, string[] arguments)
    {
        Console.WriteLine($"  running {Path.GetFileName(program)} {string.Join(' ', arguments)}");
        var psi = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Figures.RepoRoot() };
        using var p = Process.Start(psi)!;
        var lines = new List<string>();
        // Standard error is read and thrown away. Left unread, its pipe could fill and stall the
        // child while the loop below waits for standard output.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null) lines.Add(line);
        p.WaitForExit();
        if (p.ExitCode != 0) Console.WriteLine($"  (it exited with {p.ExitCode})");
        return lines;
    }

    /// <summary>
    /// NaN suits a missing figure because arithmetic carries it on and each comparison with a goal
    /// is then false.
    /// </summary>
    private static double Get(IReadOnlyDictionary<string, double> figures, string key) => figures.TryGetValue(key, out var v) ? v : double.NaN;

    private static void Print(List<Row> rows)
    {
        string[] head = ["Measure", "Now", "Floor", "Goal", "Ratio", "Met"];
        var cells = rows.Select(r => new[] { r.Measure, r.Now, r.Floor, r.Goal, r.Ratio, r.Met }).ToList();
        // Max throws on an empty sequence, hence the test for no rows. Column order must be the
        // same in head and in cells, since widths are matched by index.
        var widths = Enumerable.Range(0, head.Length).Select(i => Math.Max(head[i].Length, cells.Count == 0 ? 0 : cells.Max(c => c[i].Length))).ToArray();
        string Format(string[] c) => "| " + string.Join(" | ", c.Select((x, i) => x.PadRight(widths[i]))) + " |";
        Console.WriteLine();
        Console.WriteLine(Format(head));
        // Two more dashes than the width cover the spaces Format puts on both sides of a cell.
        Console.WriteLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
        foreach (var c in cells) Console.WriteLine(Format(c));
        Console.WriteLine();
    }

    /// <summary>
    /// 1234.56 becomes "1,234.6 ms"; Ms2 keeps three decimals for frame times that can lie well
    /// under a millisecond.
    /// </summary>
    private static string Ms(double v) => double.IsFinite(v) ? v.ToString("#,0.0", CultureInfo.InvariantCulture) + " ms" : "not measured";
    private static string Ms2(double v) => double.IsFinite(v) ? v.ToString("0.000", CultureInfo.InvariantCulture) + " ms" : "not measured";
    private static string Mb(double v) => double.IsFinite(v) ? v.ToString("0.0", CultureInfo.InvariantCulture) + " MB" : "not measured";
    /// <summary>
    /// A missing figure gives NaN and a zero floor gives infinity or NaN; both show as "-".
    /// </summary>
    private static string X(double v) => double.IsFinite(v) ? v.ToString("0.000", CultureInfo.InvariantCulture) + " x" : "-";
    private static string Count(double v) => double.IsFinite(v) ? v.ToString("0", CultureInfo.InvariantCulture) : "not measured";
    private static string Met(bool met) => met ? "yes" : "NO";

    /// <summary>The packaged (native) build where `dotnet publish -p:PublishProfile=Linux` leaves it, or null.</summary>
    private static string? NativeBench()
    {
        var path = Path.Combine(Figures.RepoRoot(), "artifacts", "publish-windowbench", "Playroom.WindowBench");
        return File.Exists(path) ? path : null;
    }

    /// <summary>
    /// Null lets Run fall back to the default app.
    /// </summary>
    private static string? PackagedApp()
    {
        var path = Path.Combine(Figures.RepoRoot(), "artifacts", "publish-linux", "Playroom.App");
        return File.Exists(path) ? path : null;
    }

    /// <summary>
    /// Printed at the start and end of the report, so a reader can tell whether other work was
    /// loading the machine. The first three fields are the averages over 1, 5 and 15 minutes; where
    /// /proc doesn't exist, the exception caught here gives "unknown".
    /// </summary>
    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>
    /// Matches a line such as "menu idle 1200 frames steady 0.0 B/frame", giving menu, idle and
    /// 0.0. The scene name can't contain spaces. A change to the benchmark's wording has to be made
    /// here too, or its rows drop out of the report.
    /// </summary>
    [GeneratedRegex(@"^(\S+)\s+(idle|playing)\s+\d+ frames\s+steady ([\d.]+) B/frame")]
    private static partial Regex AllocLine();

    /// <summary>
    /// Takes 0.0 from a line such as "engine frame + draw list 0.12 ms (0.0 B/frame)".
    /// </summary>
    [GeneratedRegex(@"^engine frame \+ draw list .*\(([\d.]+) B/frame\)")]
    private static partial Regex MenuLine();
}
