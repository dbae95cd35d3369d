using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Motorix;
using Motorix.Tweening;

// Idle-menu load: 25 objects, each with a scale pulse, a yoyo bob and a rocking rotation sequence,
// plus a chain restarted from completion callbacks. Reports the cost of a whole engine frame and of
// the tween updates alone, and the bytes allocated while measuring (the steady state must be zero).
int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) ? f : 20_000;
const int Objects = 25;

using var host = new HeadlessHost();
var engine = host.Engine;
var pulses = new List<Pulse>();
for (int i = 0; i < Objects; i++)
{
    var t = new GameObject("toy" + i).Transform;
    t.Position = new Vector3(i * 1.5f, 0, 0);
    Tween.Sequence()
        .Append(t.TweenScale(1.2f, 0.2f))
        .Append(t.TweenScale(1f, 0.2f))
        .Append(t.TweenScale(1.1f, 0.2f))
        .Append(t.TweenScale(1f, 0.2f))
        .AppendInterval(2f)
        .SetLoops(-1);
    t.TweenMoveY(0.3f, 0.8f + i * 0.01f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    Tween.Sequence()
        .Append(t.TweenRotate(8f, 0.3f).SetEase(Ease.InOutSine))
        .Append(t.TweenRotate(-8f, 0.6f).SetEase(Ease.InOutSine))
        .Append(t.TweenRotate(0f, 0.3f).SetEase(Ease.InOutSine))
        .AppendInterval(1.5f)
        .SetLoops(-1);
    var child = new GameObject("badge" + i).Transform;
    child.SetParent(t, false);
    var p = new Pulse(child);
    p.Up();
    pulses.Add(p);
}

Console.WriteLine($"tweens live: {engine.Tweens.ActiveCount} top-level ({Objects} objects × 3 loops + 25 callback chains)");
host.Step(3000); // warm-up: JIT tiers, pools and lists reach their steady size

var sw = Stopwatch.StartNew();
long before = GC.GetAllocatedBytesForCurrentThread();
int gcBefore = GC.CollectionCount(0);
for (int i = 0; i < frames; i++) engine.Step(1.0 / 60.0);
sw.Stop();
long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
Report("engine frame (all phases)", sw.Elapsed, frames, allocated, GC.CollectionCount(0) - gcBefore);

sw.Restart();
before = GC.GetAllocatedBytesForCurrentThread();
for (int i = 0; i < frames; i++)
{
    engine.Time.Advance(1.0 / 60.0);
    engine.Tweens.Update(late: false);
    engine.Tweens.Update(late: true);
    engine.Time.EndFrame();
}
sw.Stop();
Report("tween updates only", sw.Elapsed, frames, GC.GetAllocatedBytesForCurrentThread() - before, 0);
Console.WriteLine($"callback chain steps completed: {pulses.Sum(p => p.Steps)}; pooled tween objects: {engine.Tweens.PooledCount}");

static void Report(string what, TimeSpan elapsed, int frames, long bytes, int gcs)
{
    double usPerFrame = elapsed.TotalMilliseconds * 1000.0 / frames;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{what,-28} {frames} frames  {usPerFrame,8:0.00} µs/frame  ({usPerFrame / 1000.0:0.0000} ms)  allocated {bytes} B  gen0 GCs {gcs}"));
}

/// <summary>A scale chain that restarts itself from its completion callbacks, as the menu does.</summary>
internal sealed class Pulse
{
    private readonly Transform _t;
    private readonly Action _up, _down;
    public int Steps;

    public Pulse(Transform t)
    {
        _t = t;
        _up = Up;
        _down = Down;
    }

    public void Up() { Steps++; _t.TweenScale(1.15f, 0.25f).OnComplete(_down); }
    private void Down() { Steps++; _t.TweenScale(1f, 0.25f).OnComplete(_up); }
}
