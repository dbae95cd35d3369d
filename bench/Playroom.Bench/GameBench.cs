using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Motorix;
using Motorix.UI;
using Qex;

/// <summary>
/// One mini-game opened from its menu card, headless: how long from the card tap to the first frame
/// the game takes taps (wall clock and game time), then the bytes allocated per frame while the game
/// waits for the child (its animations running) and while random taps play it.
/// </summary>
internal static class GameBench
{
    private const double Step = 1.0 / 60.0;

    public static int Run(HeadlessHost host, string sceneName, int frames)
    {
        var engine = host.Engine;
        if (!Enum.TryParse<Scenes>(sceneName, out var scene))
        {
            Console.Error.WriteLine($"No scene named {sceneName}.");
            return 2;
        }
        var card = engine.Scenes.FindAll<UIButton>().SingleOrDefault(b => b.scenes == scene);
        if (card is null)
        {
            Console.Error.WriteLine($"The menu has no card for {sceneName}.");
            return 2;
        }
        // The menu takes taps once its fade-in cover is gone; a tap before that is swallowed by the cover.
        if (!host.StepUntil(TakesTaps, 10)) { Console.Error.WriteLine("The menu never took taps."); return 1; }
        var p = MenuCards.BringIntoView(host, card);
        if (!host.StepUntil(TakesTaps, 10)) { Console.Error.WriteLine("The menu never took taps after the drag."); return 1; }

        long t0 = Stopwatch.GetTimestamp();
        int stepped = 0;
        host.Tap(p.X, p.Y);
        while (!(engine.Scenes.ActiveScene.Name == sceneName && TakesTaps()))
        {
            engine.Step(Step);
            engine.Rendering.Build();
            if (++stepped > 600) { Console.Error.WriteLine($"{sceneName} never opened."); return 1; }
        }
        double wallMs = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{sceneName}: card tap to first interactive frame {wallMs:0} ms of wall clock, {stepped} frames ({stepped * Step:0.00} s of game time, the fades included)"));

        // The first task shows and settles; then the game waits with its idle animations.
        for (int i = 0; i < 600; i++) { engine.Step(Step); engine.Rendering.Build(); }
        Measure("waiting for a tap", frames, () => { engine.Step(Step); engine.Rendering.Build(); });

        var random = new Random(1);
        int frame = 0;
        var at = Vector2.Zero;
        // The first pass also loads each sound the game plays for the first time; the second is steady play.
        foreach (var pass in new[] { "random taps, first pass", "random taps, steady" })
            Measure(pass, frames, () =>
            {
                // A tap: down on one frame, up at the same point on the next.
                if (++frame % 30 == 0)
                {
                    at = new Vector2(random.NextSingle() * engine.Screen.Width, random.NextSingle() * engine.Screen.Height * 0.75f);
                    engine.Input.QueuePointerDown(at);
                }
                else if (frame % 30 == 1) engine.Input.QueuePointerUp(at);
                engine.Step(Step);
                engine.Rendering.Build();
            });
        Console.WriteLine($"still in {engine.Scenes.ActiveScene.Name}; errors logged: {engine.Log.ErrorCount}");
        return engine.Log.ErrorCount > 0 ? 1 : 0;
    }

    private static bool TakesTaps() => !SceneLoaderBase.IsLoadingLevel() && !ServiceFade.BlocksTaps;

    private static void Measure(string what, int frames, Action frame)
    {
        int gcBefore = GC.CollectionCount(0);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        // Frames that load something for the first time (a sound's first play decodes it) stand out.
        long bigBytes = 0;
        int bigFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            frame();
            long d = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (d > 64 * 1024) { bigBytes += d; bigFrames++; }
        }
        double us = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / frames;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what,-26} {frames} frames  mean {us,7:0.0} µs  allocated {bytes} B ({(double)bytes / frames:0.0} B/frame)  gen0 GCs {GC.CollectionCount(0) - gcBefore}  frames over 64 KB {bigFrames} ({bigBytes} B; the others {(double)(bytes - bigBytes) / Math.Max(1, frames - bigFrames):0.0} B/frame)"));
    }
}
