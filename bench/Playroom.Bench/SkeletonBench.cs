using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Motorix;

/// <summary>
/// The three kittens of the feeding games on their own, headless: the time and the bytes one frame of
/// their skeletons costs (posing every bone and choosing every part's picture), while they idle and
/// while all three chew, a change of animation blending in at the start of each.
/// </summary>
internal static class SkeletonBench
{
    private const float Step = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) ? f : 6000;
        var root = EngineOptions.FindContentRoot();
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = root });
        var engine = host.Engine;
        host.Boot();
        var kittens = new List<SkeletonAnimation>();
        foreach (var name in new[] { "lumella", "fennick", "zorvan" })
        {
            var data = engine.Resources.Load<SkeletonData>("skeletons/kitten_" + name);
            if (data is null)
            {
                Console.Error.WriteLine($"No skeleton for {name}.");
                return 1;
            }
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(kittens.Count * 5 - 5, 0, 2);
            var kitten = go.AddComponent<SkeletonAnimation>();
            kitten.Skeleton = data;
            kitten.Animation = "idle";
            kitten.Enabled = false; // advanced by hand below, so only the skeletons are timed
            kittens.Add(kitten);
        }
        Console.WriteLine($"3 kittens: {kittens.Sum(k => k.Skeleton!.Bones.Count)} bones, {kittens.Sum(k => k.Skeleton!.Parts.Count)} parts");
        foreach (var animation in new[] { "idle", "eating" })
        {
            foreach (var k in kittens) k.SetAnimation(animation);
            for (int i = 0; i < 600; i++) Advance(kittens);
            foreach (var k in kittens) k.SetAnimation(animation);
            var ticks = new long[frames];
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Advance(kittens);
                ticks[i] = Stopwatch.GetTimestamp() - t0;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            Array.Sort(ticks);
            double us(long t) => t * 1e6 / Stopwatch.Frequency;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{animation}: three skeletons per frame median {us(ticks[frames / 2]):0.0} µs, p99 {us(ticks[frames * 99 / 100]):0.0} µs, {bytes / (double)frames:0.##} bytes per frame"));
        }
        return engine.Log.ErrorCount > 0 ? 1 : 0;
    }

    private static void Advance(List<SkeletonAnimation> kittens)
    {
        for (int i = 0; i < kittens.Count; i++) kittens[i].Advance(Step);
    }
}
