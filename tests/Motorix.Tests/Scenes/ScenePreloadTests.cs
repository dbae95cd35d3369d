/*
 * Tests how an asynchronous scene load waits for an asset preloader, and which sprites a scene
 * file reports for warming. The load tests start "Meadow" on a headless host, step with a frozen
 * clock until the preloader has been asked, then drive it by hand while watching progress and the
 * active scene. One fake preloader finishes after a set number of ticks, the other hangs or fails.
 * The last two tests call the scene content directly and compare the sprites it describes.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Motorix.Tests.Scenes;

/// <summary>A background load that waits for a preloader before the scene appears.</summary>
public sealed class ScenePreloadTests
{
    /// <summary>
    /// The compiler fills in this source file's path at the call, so the data is found beside the
    /// source and not in the build output; the source tree must be there when the tests run.
    /// </summary>
    private static string DataRoot([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Data");

    /// <summary>
    /// The preloader is set before Boot. The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost Host(IAssetPreloader? preloader, bool background = true)
    {
        var root = DataRoot();
        var host = new HeadlessHost(new EngineOptions { ContentRoot = root, SceneContent = new FileSceneContent(root), BackgroundSceneLoading = background });
        host.Engine.Scenes.Preloader = preloader;
        host.Boot();
        return host;
    }

    /// <summary>
    /// Steps without advancing time until the worker has prepared the scene and the preloader was
    /// asked (wall time: the worker is a real thread), so the budget starts with the same clock in every run.
    /// </summary>
    private static void StepUntilPreloading(HeadlessHost host, SceneLoadOperation op, Func<bool> asked)
    {
        // Ten seconds of wall time keep a load that never asks from hanging the test run; the
        // assertion after the loop then reports it.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!asked() && !op.IsDone && DateTime.UtcNow < until)
        {
            Thread.Sleep(1);
            host.Step(1, 0.0);
        }
        Assert.True(asked(), "the preloader was never asked");
    }

    /// <summary>Done after a given number of <see cref="Tick"/>s, one part each.</summary>
    private sealed class TickingPreloader(int parts) : IAssetPreloader
    {
        private readonly TaskCompletionSource _done = new();
        private PreloadProgress? _progress;
        public ScenePreloadRequest? Request { get; private set; }
        public int Calls { get; private set; }
        public CancellationToken Cancel { get; private set; }

        public Task Preload(ScenePreloadRequest request, PreloadProgress progress, CancellationToken cancel)
        {
            Calls++;
            Request = request;
            Cancel = cancel;
            _progress = progress;
            progress.SetTotal(parts);
            return _done.Task;
        }

        public int Ticks { get; private set; }

        public void Tick()
        {
            // Ticks before Preload has run are not counted, because the null test comes first.
            // Ticks past the last part stop here, so SetResult, which throws on a second call,
            // runs once.
            if (_progress is null || ++Ticks > parts) return;
            _progress.Advance();
            if (Ticks == parts) _done.SetResult();
        }
    }

    [Fact]
    public void Progress_moves_between_the_halves_while_sprites_warm_then_the_scene_activates()
    {
        var preloader = new TickingPreloader(parts: 4);
        using var host = Host(preloader);
        var op = host.Engine.Scenes.LoadSceneAsync("Meadow")!;
        StepUntilPreloading(host, op, () => preloader.Calls > 0);
        Assert.Equal(1, preloader.Calls);
        Assert.Equal("Meadow", preloader.Request!.SceneName);

        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            preloader.Tick();
            host.Step();
            seen.Add(op.Progress);
            Assert.False(op.IsDone);
            Assert.Equal("Start", host.ActiveSceneName);
        }
        // With parts still open, progress stays below the 0.9 at which a fully warmed load waits
        // for activation.
        Assert.All(seen, p => Assert.InRange(p, 0.45f, 0.89f));
        Assert.True(seen[0] > 0.45f && seen[2] > seen[0], $"progress did not move: {string.Join(", ", seen)}");

        // The fourth tick completes the task, and a single step is then enough to activate the
        // scene. The token must stay uncancelled after a normal finish.
        preloader.Tick();
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("Meadow", host.ActiveSceneName);
        Assert.False(preloader.Cancel.IsCancellationRequested);
    }

    [Fact]
    public void A_load_held_back_by_its_caller_still_finishes_warming_first()
    {
        var preloader = new TickingPreloader(parts: 1);
        using var host = Host(preloader);
        var op = host.Engine.Scenes.LoadSceneAsync("Meadow")!;
        op.AllowSceneActivation = false;
        StepUntilPreloading(host, op, () => preloader.Calls > 0);
        // With its one part still open the load may not report 0.9, the value that tells the
        // caller only activation is left.
        host.Step(3);
        Assert.True(op.Progress < 0.9f);
        preloader.Tick();
        host.Step();
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        op.AllowSceneActivation = true;
        host.Step();
        Assert.Equal("Meadow", host.ActiveSceneName);
    }

    private sealed class BrokenPreloader(string how) : IAssetPreloader
    {
        public CancellationToken Cancel { get; private set; }
        public bool Asked { get; private set; }

        /// <summary>
        /// Asked is set before the failure, so the stepping helper sees the call even when it
        /// throws. "never" returns a task that cannot complete, "throws" fails in the call itself,
        /// and any other word returns a task that has already failed.
        /// </summary>
        public Task Preload(ScenePreloadRequest request, PreloadProgress progress, CancellationToken cancel)
        {
            Asked = true;
            Cancel = cancel;
            return how switch
            {
                "never" => new TaskCompletionSource().Task,
                "throws" => throw new InvalidOperationException("no device"),
                _ => Task.FromException(new IOException("disk gone")),
            };
        }
    }

    [Theory]
    [InlineData("never", "not ready after")]
    [InlineData("throws", "no device")]
    [InlineData("faults", "disk gone")]
    public void A_broken_preloader_never_keeps_the_scene_from_appearing(string how, string warning)
    {
        var preloader = new BrokenPreloader(how);
        using var host = Host(preloader);
        host.Engine.Scenes.PreloadBudgetSeconds = 1.0;
        var op = host.Engine.Scenes.LoadSceneAsync("Meadow")!;
        StepUntilPreloading(host, op, () => preloader.Asked);
        if (how == "never")
        {
            // 0.9 s is inside the 1 s budget, so the hang still holds the scene back; the 0.2 s
            // allowed next carries the clock to 1.1 s, past it.
            host.StepSeconds(0.9);
            Assert.False(op.IsDone);
        }
        // A failure goes on at once; a hang only as long as the budget.
        Assert.True(host.StepUntil(() => op.IsDone, maxSeconds: 0.2));
        Assert.Equal("Meadow", host.ActiveSceneName);
        Assert.Contains(host.LogEntries, e => e.Kind == LogKind.Warning && e.Message.Contains("Meadow", StringComparison.Ordinal) && e.Message.Contains(warning, StringComparison.Ordinal));
        // Running out of budget cancels the token; a preloader that failed by itself leaves it
        // uncancelled.
        Assert.Equal(how == "never", preloader.Cancel.IsCancellationRequested);
    }

    [Fact]
    public void Loads_prepared_inline_never_ask_the_preloader()
    {
        var preloader = new TickingPreloader(parts: 1);
        using var host = Host(preloader, background: false);
        var op = host.Engine.Scenes.LoadSceneAsync("Meadow")!;
        // Without the worker, one step both prepares and activates the scene.
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("Meadow", host.ActiveSceneName);
        Assert.Equal(0, preloader.Calls);
    }

    [Fact]
    public void A_scene_file_reports_exactly_the_sprites_it_and_its_templates_draw()
    {
        using var host = Host(null, background: false);
        var content = new FileSceneContent(DataRoot());
        var prepared = content.Prepare("Meadow");
        var request = content.DescribeSprites("Meadow", prepared, host.Engine.Resources);

        // Flattened to plain values and sorted by path, space and scale, so the comparison does
        // not depend on the order of the report. Duplicates are kept, so a sprite reported twice
        // with the same use fails the test.
        var uses = request.Sprites
            .Select(u => (u.Sprite.TexturePath, u.Space, u.Scale, u.RectSize, u.RectStretch))
            .OrderBy(u => u.TexturePath, StringComparer.Ordinal).ThenBy(u => u.Space).ThenBy(u => u.Scale).ToList();
        var none = Vector2.Zero;
        // A rect is a fixed size plus a share of the canvas, so the panel's -20 with a stretch of
        // 1 comes to 1004 × 748 on the 1024 × 768 reference.
        var expected = new List<(string, SpriteSpace, float, Vector2, Vector2)>
        {
            ("sprites/apple.svg", SpriteSpace.World, 1f, none, none),   // 2 × 0.5, once for both apples
            ("sprites/badge.svg", SpriteSpace.Canvas, 1f, new Vector2(45, 60), new Vector2(0.25f, 0)),
            ("sprites/button.svg", SpriteSpace.Canvas, 1f, new Vector2(200, 100), none),
            ("sprites/flower.svg", SpriteSpace.World, 1.5f, none, none), // the template root's own scale
            ("sprites/flower.svg", SpriteSpace.World, 3f, none, none),   // the instance's scale wins
            ("sprites/leaf.svg", SpriteSpace.World, 0.75f, none, none),
            ("sprites/leaf.svg", SpriteSpace.World, 1.5f, none, none),
            ("sprites/panel.svg", SpriteSpace.Canvas, 1f, new Vector2(-20, -20), Vector2.One), // stretched, inset by 10 each side
            ("sprites/tree.svg", SpriteSpace.World, 2f, none, none),
            ("sprites/tree.svg", SpriteSpace.CanvasCover, 1f, none, Vector2.One), // the backdrop: the canvas's rect, covered
        };
        Assert.Equal(expected, uses);
        Assert.Equal(4f, request.CameraSize);
        Assert.Equal(new Vector2(1024, 768), request.CanvasReference);
        // The sprites were loaded through the store: the build finds the same objects.
        Assert.Same(host.Engine.Resources.Load<Sprite>("sprites/tree"), request.Sprites.First(u => u.Sprite.Name == "tree").Sprite);
        Assert.Contains(host.LogEntries, e => e.Kind == LogKind.Warning && e.Message.Contains("sprites/missing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_canvas_without_a_rect_of_its_own_still_lays_out_its_children()
    {
        using var host = Host(null, background: false);
        var content = new FileSceneContent(DataRoot());
        var request = content.DescribeSprites("Corner", content.Prepare("Corner"), host.Engine.Resources);

        // ToDictionary throws on a repeated key, so this also requires each texture to be reported
        // once.
        var uses = request.Sprites.ToDictionary(u => u.Sprite.TexturePath, u => (u.RectSize, u.RectStretch));
        // The gear is 104 px whatever the canvas; taken for a canvas of its own it was warmed screen-sized.
        Assert.Equal((new Vector2(104, 104), Vector2.Zero), uses["sprites/button.svg"]);
        // No fixed width and a full stretch: the panel is as wide as the canvas and 600 high.
        Assert.Equal((new Vector2(0, 600), new Vector2(1, 0)), uses["sprites/panel.svg"]);
    }
}
