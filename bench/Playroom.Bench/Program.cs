using System.Diagnostics;
using System.Globalization;
using Motorix;
using Qex;

// The real main menu, headless: 25 cards looping their idle stories, the settings panel, the sound
// system and the scene loader, as the game boots into it. Reports the cost of whole engine frames
// (and of building the draw list the desktop would paint) and the bytes allocated per frame; the
// steady state is expected to allocate nothing. A frame in which the music moves on to its next
// track decodes that track and stands out as a hitch.
// `dotnet run --project bench/Playroom.Bench -c Release -- 3000 Memory` measures one game instead, and
// "placing" the placing games, "one-at-a-time" the party, room and window, "skeletons" the three
// kittens of the feeding games, and "all [frames] [Scene...]" the main-thread bytes of every frame of
// the menu and of every game, idle and played, one line per scene and phase (AllGamesBench).
if (args.Length > 0 && args[0] == "placing") return PlacingBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "one-at-a-time") return OneAtATimeBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "all") return AllGamesBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "skeletons") return SkeletonBench.Run(args[1..]);
int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) ? f : 3000;
const int WarmUp = 1200;
const double Step = 1.0 / 60.0;

var root = EngineOptions.FindContentRoot();
// The player accepted the privacy terms once, as a parent does: else the consent card takes every menu tap.
var prefs = new MemoryPreferenceStore();
prefs.SetInt(PrefsKeys.IsPrivacyAgree, 1);
using var host = new HeadlessHost(new EngineOptions { ContentRoot = root, SceneContent = new FileSceneContent(root), Prefs = prefs });
var engine = host.Engine;
PlayroomRuntime.Install(engine);
host.Boot();
if (!host.StepUntil(() => engine.Scenes.ActiveScene.Name == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 10))
{
    Console.Error.WriteLine("The menu never came up.");
    return 1;
}
// With a scene name: that game opened from its card instead (GameBench).
if (args.Length > 1) return GameBench.Run(host, args[1], frames);

// JIT tiers, tween pools and lists reach their steady size; every story has looped.
for (int i = 0; i < WarmUp; i++) { engine.Step(Step); engine.Rendering.Build(); }
Console.WriteLine($"menu: {engine.Scenes.FindAll<UIButton>().Count} cards, {engine.Tweens.ActiveCount} live tweens, {engine.UpdatingComponentCount} updating components");

Measure("engine frame", () => engine.Step(Step));
Measure("engine frame + draw list", () => { engine.Step(Step); engine.Rendering.Build(); });
int tracks = 0;
foreach (var e in engine.Audio.Events) if (e.Kind == Motorix.Audio.AudioEventKind.Started && e.ClipName.StartsWith("Music", StringComparison.Ordinal)) tracks++;
Console.WriteLine($"draw list: {engine.Rendering.Build().Count} commands; music tracks started since boot: {tracks}; errors logged: {engine.Log.ErrorCount}");
AudioPauseBench.Run(engine, Measure, Step);
return engine.Log.ErrorCount > 0 ? 1 : 0;

void Measure(string what, Action frame)
{
    var ticks = new long[frames];
    var allocs = new long[frames];
    int gcBefore = GC.CollectionCount(0);
    long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        frame();
        ticks[i] = Stopwatch.GetTimestamp() - t0;
        allocs[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
    }
    long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
    double hitchLimit = 5000 * Stopwatch.Frequency / 1e6;
    long steadyBytes = 0;
    for (int i = 0; i < frames; i++) if (ticks[i] <= hitchLimit) steadyBytes += allocs[i];
    int gcs = GC.CollectionCount(0) - gcBefore;
    Array.Sort(ticks);
    double us = 1e6 / Stopwatch.Frequency;
    double mean = 0;
    foreach (var t in ticks) mean += t;
    mean = mean / frames * us;
    double p99 = ticks[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)] * us;
    double max = ticks[^1] * us;
    int hitches = 0;
    foreach (var t in ticks) if (t > hitchLimit) hitches++;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{what,-26} {frames} frames  mean {mean,7:0.0} µs  p99 {p99,7:0.0} µs  max {max,7:0.0} µs  allocated {bytes} B ({(double)bytes / frames:0.0} B/frame)  gen0 GCs {gcs}  frames over 5 ms {hitches} (the others allocated {steadyBytes} B)"));
}
