using System.Diagnostics;
using System.Globalization;
using Motorix;
using Motorix.Desktop;
using Playroom.WindowBench;
using Qex;

// Windowed benchmarks of the game (a display is needed: DISPLAY, e.g. under Xvfb). Each prints its
// figures next to the goal. Modes:
//   startup [RUNS] [APP..] process start → first frame → interactive menu, over separate runs of the game
//                          (several builds take turns run by run, with the floor: a bare raylib window
//                          showing the menu's texture bytes, raw-start)
//   tour [ROUNDS] [GAME..] [--play S]
//                          tap → interactive for every built game (or those named; first and later visits),
//                          S seconds of play in each (taps and drags on its own targets; 5 by default) and
//                          back, with the resident memory of the menu at rest and the peak over the rounds
//   frame [PAIRS] [SEC]    the engine's windowed menu frame against a bare raylib loop drawing the same
//                          textures, alternating, uncapped
//   monkey [SECONDS] [APP] resident memory of the game under random input, sampled every 10 s
//   churn [SECONDS]        the same random input inside this process, with where the memory is every 20 s
//   svg [WORKERS]          every sprite file parsed and drawn cold, on one worker and then on several
//   raw-memory [N] [MB]    the floor: a bare raylib window holding N textures of MB in all (the menu's figures)
//   report [--quick] [--tests] [APP]
//                          every goal's figure in one table (Measure | Now | Floor | Goal | Ratio | Met), each
//                          measured in a child process, start-up alternating with its floor run by run;
//                          APP defaults to the packaged build in artifacts/publish-linux
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
var mode = args.Length > 0 ? args[0] : "help";
string Arg(int i, string fallback) => args.Length > i ? args[i] : fallback;
int IntArg(int i, int fallback) => int.TryParse(Arg(i, ""), CultureInfo.InvariantCulture, out var v) ? v : fallback;

switch (mode)
{
    case "startup": return Startup(IntArg(1, 9), args.Length > 2 ? args[2..] : [Figures.DefaultApp()]);
    case "tour": return Tour(IntArg(1, 3), args.Length > 2 ? args[2..] : []);
    case "frame": return Frame(IntArg(1, 4), IntArg(2, 5));
    case "churn": return Churn(IntArg(1, 180));
    case "svg": return Svg(IntArg(1, 8));
    case "raw-start": return RawStart.Run(45, 11.1);
    case "raw-memory": return RawMemory.Run(IntArg(1, 126), double.TryParse(Arg(2, ""), CultureInfo.InvariantCulture, out var mb) ? mb : 24.6, 12);
    case "report": return Report.Run(args[1..]);
    case "monkey": return Monkey(IntArg(1, 1200), args.Length > 2 ? args[2] : Figures.DefaultApp());
    default:
        Console.WriteLine("modes: report [--quick] [--tests] [APP] | startup [RUNS] [APP...] | tour [ROUNDS] [GAME...] [--play S] | frame [PAIRS] [SECONDS] | monkey [SECONDS] [APP] | churn [SECONDS] | raw-memory [N] [MB]");
        return mode == "help" ? 0 : 2;
}

static int Startup(int runs, IReadOnlyList<string> apps)
{
    // The floor is this program itself, opening a bare window with the menu's 45 textures (11.1 MB).
    const string Floor = "floor";
    var all = apps.Append(Floor).ToList();
    var first = all.ToDictionary(a => a, _ => new List<double>());
    var menu = all.ToDictionary(a => a, _ => new List<double>());
    Console.WriteLine($"start-up, {runs} runs of each build after one warm-up, the builds and the floor taking turns");
    for (int run = -1; run < runs; run++)
        foreach (var app in all)
        {
            var (f, m) = app == Floor ? Launch.StartOnce(Environment.ProcessPath!, ["raw-start"]) : Launch.StartOnce(app, ["--seconds", "3"]);
            if (run < 0) continue; // the first round fills the file cache
            if (double.IsNaN(f) || (app != Floor && double.IsNaN(m))) { Console.Error.WriteLine($"{app}: a run did not reach the menu"); return 1; }
            first[app].Add(f);
            menu[app].Add(m);
        }
    double fade = 0.5; // the shipped transition_duration: the menu fades in once (the splash lies over the raised cover, nothing fades over)
    double floor = Figures.Median(first[Floor]);
    Console.WriteLine(Figures.Line("floor: bare window, first frame", first[Floor], "ms", double.PositiveInfinity));
    foreach (var app in apps)
    {
        Console.WriteLine(app);
        Console.WriteLine(Figures.Line("  process start -> first frame", first[app], "ms", 1.3 * floor));
        var ratios = first[app].Zip(first[Floor], (a, b) => a / b).ToList();
        Console.WriteLine(Figures.Line("  first frame / floor (run by run)", ratios, "x", 1.3));
        Console.WriteLine(Figures.Line("  process start -> menu takes a tap", menu[app], "ms", Figures.Median(first[app]) + 1000 * (fade + 0.1)));
    }
    Console.WriteLine($"(goals: the first frame within 1.3 x the floor's; the menu, which comes through one {fade:0.0} s fade (the splash lies over the cover raised beneath it, which only fades back), within the first frame's time + the fade + 0.1 s)");
    return 0;
}

static int Tour(int rounds, IReadOnlyList<string> rest)
{
    // "--play S" sets the seconds of play in each visit; the other words name the games to visit.
    double playSeconds = 5;
    var only = new List<string>();
    for (int i = 0; i < rest.Count; i++)
    {
        if (rest[i] == "--play" && i + 1 < rest.Count && double.TryParse(rest[i + 1], CultureInfo.InvariantCulture, out var play)) { playSeconds = play; i++; }
        else only.Add(rest[i]);
    }
    using var game = new GameWindow();
    var errors = new List<string>();
    game.Engine.Log.Received += e => { if (e.Kind is LogKind.Error or LogKind.Exception) lock (errors) errors.Add(e.Message); };
    var games = game.Engine.Scenes.BuildList.Where(s => s != SceneLoaderBase.zero_scene && s != "MainMenu" && (only.Count == 0 || only.Contains(s))).ToList();
    var go = new GameObject("TourDriver");
    EngineObject.DontDestroyOnLoad(go);
    var driver = go.AddComponent<TourDriver>();
    driver.Games = games;
    driver.Rounds = rounds;
    driver.Host = game.Host;
    driver.PlaySeconds = playSeconds;
    double limit = 120 + rounds * games.Count * (15.0 + playSeconds); // generous: a loaded machine switches slowly
    while (!driver.Finished && game.Engine.Time.RealTimeAsDouble < limit) game.RunFor(1);
    if (!driver.Finished || driver.Opens.Count < rounds * games.Count) { Console.Error.WriteLine("the tour did not finish"); return 1; }

    double fade = QexSettings.settings.transition_duration;
    // A switch fades over and back (the cover takes taps until it is down): the goal is both fades + 0.1 s.
    double goal = (2 * fade + 0.1) * 1000;
    Console.WriteLine($"scene switches, tap -> a tap is taken ({rounds} rounds of {string.Join(", ", games)}; each switch fades over and back, {fade:0.00} s each: goal both fades + 0.1 s)");
    foreach (var name in games)
    {
        var visits = driver.Opens.Where(o => o.Game == name).ToList();
        Console.WriteLine(Figures.Line($"{name}: first visit", visits.Where(v => v.Visit == 1).Select(v => v.Seconds * 1000).ToList(), "ms", goal));
        var later = visits.Where(v => v.Visit > 1).Select(v => v.Seconds * 1000).ToList();
        if (later.Count > 0) Console.WriteLine(Figures.Line($"{name}: later visits", later, "ms", goal));
    }
    Console.WriteLine(Figures.Line("back to the menu", driver.Returns.Select(s => s * 1000).ToList(), "ms", goal));
    Console.WriteLine($"played {playSeconds:0} s a visit at most: {driver.Gestures} taps and drags on the games' targets, {driver.Wins} of {driver.Opens.Count} visits won");
    var switches = driver.Opens.Select(o => o.Seconds * 1000).Concat(driver.Returns.Select(s => s * 1000)).ToList();
    var beyond = switches.Select(ms => ms - 2000 * fade).ToList();
    Console.WriteLine(Figures.Line("every switch", switches, "ms", goal));
    Console.WriteLine(Figures.Line("every switch beyond its two fades", beyond, "ms", 100));
    var phases = driver.Phases;
    Console.WriteLine(Figures.Line("  tap -> covered (the fade over)", phases.Select(p => p.FadeOver * 1000).ToList(), "ms", double.PositiveInfinity));
    Console.WriteLine(Figures.Line("  covered -> loader free (the load)", phases.Select(p => p.Load * 1000).ToList(), "ms", double.PositiveInfinity));
    Console.WriteLine(Figures.Line("  loader free -> a tap taken (fade back)", phases.Select(p => p.FadeBack * 1000).ToList(), "ms", double.PositiveInfinity));
    Figures.Emit("switch.ms", Figures.Median(switches));
    Figures.Emit("switch.max.ms", switches.Max());
    Figures.Emit("switch.beyond.ms", Figures.Median(beyond));
    Figures.Emit("switch.count", switches.Count);
    Figures.Emit("switch.load.ms", Figures.Median(phases.Select(p => p.Load * 1000).ToList()));
    Console.WriteLine("the frame each scene activated in (its length, pacing included, and what the main thread allocated):");
    foreach (var name in games.Append("MainMenu"))
    {
        var frames = driver.Activations.Where(a => a.Scene == name).ToList();
        foreach (var (label, group) in new[] { ("first", frames.Where(a => a.Visit == 1).ToList()), ("later", frames.Where(a => a.Visit != 1).ToList()) })
            if (group.Count > 0)
                Console.WriteLine($"  {name,-10} {label} visits: {Figures.Median(group.Select(a => a.Ms).ToList()),6:0.0} ms, {Figures.Median(group.Select(a => (double)a.Bytes).ToList()) / 1048576.0,5:0.00} MB allocated (median of {group.Count})");
    }
    foreach (var line in driver.Frames.Report()) Console.WriteLine(line);
    var worstFrames = driver.Frames.Done;
    if (worstFrames.FirstOrDefault(w => w.Kind == SwitchFrames.StartUp) is { } startUp) Figures.Emit("frame.startup.work.ms", startUp.Cost.Work * 1000);
    var switchWorst = worstFrames.Where(w => w.Kind != SwitchFrames.StartUp).Select(w => w.Cost.Work * 1000).ToList();
    if (switchWorst.Count > 0)
    {
        Figures.Emit("frame.switch.work.ms", switchWorst.Max());
        Figures.Emit("frame.switch.median.work.ms", Figures.Median(switchWorst));
    }
    double onReturn = Figures.SelfMegabytes("VmRSS");
    // The menu at rest: pictures warmed for the return and not drawn go once their keep time is over.
    game.RunFor(SpriteTextureCache.KeepWarmedSeconds + 2);
    Console.WriteLine(Figures.Line("resident memory back at the menu", [onReturn], "MB", double.PositiveInfinity));
    Console.WriteLine(Figures.Line($"resident memory, menu at rest {SpriteTextureCache.KeepWarmedSeconds + 2:0} s", [Figures.SelfMegabytes("VmRSS")], "MB", 200));
    Console.WriteLine(Figures.Line("peak resident memory (VmHWM)", [driver.PeakMegabytes], "MB", 230));
    Console.WriteLine("highest legs: " + string.Join(", ", driver.LegPeaks.OrderByDescending(l => l.Megabytes).Take(6).Select(l => $"{l.Leg} {l.Megabytes:0.0} MB")));
    Figures.Emit("rss.rest.mb", Figures.SelfMegabytes("VmRSS"));
    Figures.Emit("rss.peak.mb", driver.PeakMegabytes);
    Console.WriteLine($"highest sample {driver.PeakRssMegabytes:0.0} MB, just after {driver.PeakScene} came up");
    Console.WriteLine(Memory(game));
    Console.WriteLine("resident memory by kind: " + Figures.MemoryMap(Environment.ProcessId));
    System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
    GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    Console.WriteLine($"managed heap live after a full collection: {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0.0} MB, large objects {GC.GetGCMemoryInfo().GenerationInfo[3].SizeAfterBytes / 1048576.0:0.0} MB");
    Console.WriteLine("largest textures of the menu: " + string.Join(", ", game.Host.Painter.Sprites.Textures
        .OrderByDescending(t => (long)t.Width * t.Height).Take(12).Select(t => $"{Path.GetFileNameWithoutExtension(t.Path)} {t.Width}x{t.Height}")));
    Console.WriteLine($"the collection that settles memory after a switch took {game.Host.LastSettleMilliseconds:0.0} ms the last time (under the cover)");
    Console.WriteLine($"longest frame after the first switch {game.Host.LongestFrameAfterSwitch * 1000:0.0} ms ({game.Host.LongestWorkAfterSwitch * 1000:0.0} ms of work); errors logged {game.Engine.Log.ErrorCount}");
    Figures.Emit("frame.first_switch.work.ms", game.Host.LongestWorkAfterSwitch * 1000);
    Figures.Emit("errors", game.Engine.Log.ErrorCount);
    lock (errors) foreach (var e in errors) Console.WriteLine("  error: " + e);
    return game.Engine.Log.ErrorCount > 0 ? 1 : 0;
}

// Where the memory is: the managed heap, the textures the painter keeps, the parsed pictures.
static string Memory(GameWindow game)
{
    var gc = GC.GetGCMemoryInfo();
    var p = game.Host.Painter;
    return $"managed heap {gc.HeapSizeBytes / 1048576.0:0.0} MB (committed {gc.TotalCommittedBytes / 1048576.0:0.0} MB, free inside {gc.FragmentedBytes / 1048576.0:0.0} MB, large objects {gc.GenerationInfo[3].SizeAfterBytes / 1048576.0:0.0} MB); " +
        $"{p.Sprites.Count} sprite textures {p.Sprites.TextureBytes / 1048576.0:0.0} MB, {p.Texts.Count} text textures {p.Texts.TextureBytes / 1048576.0:0.0} MB, " +
        $"{game.Host.Svg.ParsedCount} parsed pictures {game.Host.Svg.PictureBytes / 1048576.0:0.0} MB; " +
        $"last frame: {p.LastCommandCount} commands, {p.LastNearSprites} sprites kept ready off screen, {p.LastFarSprites} far off";
}

static int Frame(int pairs, int seconds)
{
    const double Goal = 1.1;
    using var game = new GameWindow();
    game.Engine.Time.FrameRateOverride = -1;
    game.RunFor(8); // the menu is up and every texture it draws is on the GPU
    int rastersBefore = game.Host.Painter.Sprites.RasterCount;
    var raw = new RawLoop();
    var engineMs = new List<double>();
    var rawMs = new List<double>();
    var ratios = new List<double>();
    var bytesPerFrame = new List<double>();
    for (int i = 0; i < pairs; i++)
    {
        int rastersAtStart = game.Host.Painter.Sprites.RasterCount;
        var clock = Stopwatch.StartNew();
        int frames = game.RunFor(seconds);
        bytesPerFrame.Add(game.Host.SteadyBytesPerFrame);
        int rastered = game.Host.Painter.Sprites.RasterCount - rastersAtStart;
        double e = clock.Elapsed.TotalMilliseconds / frames;
        raw.Capture(game.Engine.Rendering.Build(), game.Host.Painter, game.Engine.Screen.Width, game.Engine.Screen.Height);
        clock.Restart();
        int rawFrames = raw.Run(seconds);
        double r = clock.Elapsed.TotalMilliseconds / rawFrames;
        engineMs.Add(e);
        rawMs.Add(r);
        ratios.Add(e / r);
        Console.WriteLine($"pair {i + 1}: engine {e:0.000} ms/frame ({frames} frames, {rastered} pictures rasterised), raw loop {r:0.000} ms/frame ({rawFrames} frames, {raw.QuadCount} quads), ratio {e / r:0.000}");
    }
    Console.WriteLine($"the menu windowed at {game.Engine.Screen.Width}x{game.Engine.Screen.Height}, uncapped, {game.Host.Painter.LastCommandCount} draw commands; " +
        $"pictures rasterised again while it ran: {game.Host.Painter.Sprites.RasterCount - rastersBefore} (a steady menu needs none)");
    Console.WriteLine(Figures.Line("engine frame", engineMs, "ms", double.PositiveInfinity));
    Console.WriteLine(Figures.Line("raw raylib frame", rawMs, "ms", double.PositiveInfinity));
    Console.WriteLine(Figures.Line("engine / raw (pair by pair)", ratios, "x", Goal));
    // Drawing included: what the main thread allocated per frame after the first second of each run (a steady menu allocates nothing).
    Console.WriteLine(Figures.Line("main-thread bytes per engine frame", bytesPerFrame, "B", 0));
    Figures.Emit("frame.engine.ms", Figures.Median(engineMs));
    Figures.Emit("frame.raw.ms", Figures.Median(rawMs));
    Figures.Emit("frame.ratio", Figures.Median(ratios));
    Figures.Emit("frame.rerasters", game.Host.Painter.Sprites.RasterCount - rastersBefore);
    Figures.Emit("frame.bytes", Figures.Median(bytesPerFrame));
    return 0;
}

// Files parse under a per-file guard: on several workers the whole set should take a fraction of one worker's time.
static int Svg(int workers)
{
    var files = Directory.GetFiles(Path.Combine(Figures.RepoRoot(), "content", "sprites"), "*.svg", SearchOption.AllDirectories);
    SvgRasterizer.WarmUp();
    var gate = new object();
    // oneLock: every parse behind one lock shared by all workers, as the rasteriser once did.
    double Run(int threads, bool oneLock)
    {
        using var svg = new SvgRasterizer(_ => { });
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(files, new ParallelOptions { MaxDegreeOfParallelism = threads }, f =>
        {
            if (oneLock) lock (gate) svg.IntrinsicSize(f);
            svg.RasterizeBucket(f, 64);
        });
        return clock.Elapsed.TotalMilliseconds;
    }
    Run(workers, false); // compiled and in the file cache
    var one = new List<double>();
    var locked = new List<double>();
    var many = new List<double>();
    for (int i = 0; i < 5; i++) { one.Add(Run(1, false)); locked.Add(Run(workers, true)); many.Add(Run(workers, false)); }
    Console.WriteLine($"{files.Length} sprite files parsed and drawn at 64 px, cold, alternating");
    Console.WriteLine(Figures.Line("one worker", one, "ms", double.PositiveInfinity));
    Console.WriteLine(Figures.Line($"{workers} workers, parsing under one lock", locked, "ms", double.PositiveInfinity));
    Console.WriteLine(Figures.Line($"{workers} workers, parsing per file", many, "ms", double.PositiveInfinity));
    return 0;
}

// "games visited: N of 25 (missing: …)": the soak's random input should reach every card of the menu.
static string GamesVisited(IEnumerable<string> scenes)
{
    var games = Enum.GetNames<Scenes>().Except(["None", "MainMenu", "RateMeScene"]).ToList();
    var missing = games.Except(scenes).ToList();
    return $"games visited: {games.Count - missing.Count} of {games.Count}" + (missing.Count > 0 ? $" (missing: {string.Join(", ", missing)})" : " (all)");
}

static int Churn(int seconds)
{
    using var game = new GameWindow();
    var visited = new HashSet<string>();
    game.Engine.Scenes.ActiveSceneChanged += (_, to) => visited.Add(to.Name);
    game.Host.Script = new ScriptPlayer(Motorix.Desktop.Monkey.Generate(seconds, 7));
    var clock = Stopwatch.StartNew();
    var samples = new List<double>();
    for (int i = 0; i < seconds / 20; i++)
    {
        game.RunFor(20);
        samples.Add(Figures.SelfMegabytes("VmRSS"));
        Console.WriteLine($"{clock.Elapsed.TotalSeconds,5:0} s  {samples[^1],6:0.0} MB  in {game.Engine.Scenes.ActiveScene.Name,-10} {Memory(game)}");
    }
    Console.WriteLine(Figures.Line("resident memory", samples, "MB", 230));
    Console.WriteLine(GamesVisited(visited));
    return 0;
}

static int Monkey(int seconds, string app)
{
    const double Goal = 230;
    var psi = new ProcessStartInfo(app, ["--monkey", seconds.ToString(CultureInfo.InvariantCulture), "--seed", "7"])
    {
        RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = Figures.RepoRoot(),
    };
    using var p = Process.Start(psi)!;
    string? visited = null;
    p.OutputDataReceived += (_, _) => { };
    p.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("Scenes visited:", StringComparison.Ordinal) == true) visited = e.Data; };
    p.BeginOutputReadLine();
    p.BeginErrorReadLine();
    var samples = new List<(double Minute, double Megabytes)>();
    var clock = Stopwatch.StartNew();
    while (!p.WaitForExit(10_000))
    {
        double rss = Figures.StatusMegabytes(p.Id, "VmRSS");
        if (double.IsNaN(rss)) break;
        samples.Add((clock.Elapsed.TotalMinutes, rss));
        Console.WriteLine($"{clock.Elapsed.TotalMinutes,6:0.0} min  {rss,7:0.0} MB");
    }
    p.WaitForExit();
    if (samples.Count < 4) { Console.Error.WriteLine("too short to judge"); return 1; }
    // Memory swings by tens of megabytes with the scene on screen; growth shows in the medians of
    // successive quarters of the run. Flat: the last quarter is no higher than the second (the first
    // is start-up) by more than 5 %.
    Console.WriteLine($"exit code {p.ExitCode}");
    int q = samples.Count / 4;
    var quarters = Enumerable.Range(0, 4).Select(i => Figures.Median(samples.Skip(i * q).Take(i == 3 ? samples.Count - 3 * q : q).Select(s => s.Megabytes).ToList())).ToArray();
    Console.WriteLine($"medians by quarter of the run: {string.Join(" -> ", quarters.Select(m => $"{m:0.0} MB"))}");
    Console.WriteLine(Figures.Line("resident memory, whole run", samples.Select(s => s.Megabytes).ToList(), "MB", Goal));
    Console.WriteLine(Figures.Line("peak resident memory", [samples.Max(s => s.Megabytes)], "MB", Goal));
    Console.WriteLine($"first sample {samples[0].Megabytes:0.0} MB, last {samples[^1].Megabytes:0.0} MB");
    Console.WriteLine($"last quarter against the second: {quarters[3] - quarters[1]:+0.0;-0.0} MB {(quarters[3] <= quarters[1] * 1.05 ? "flat: met" : "flat: MISSED")}");
    var names = visited is null ? [] : visited[(visited.IndexOf('(', StringComparison.Ordinal) + 1)..].TrimEnd('.', ')').Split(", ");
    Console.WriteLine(GamesVisited(names));
    return 0;
}
