using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Motorix;
using Qex;

/// <summary>
/// The placing games, headless on the real content: for each, the time from its menu card's click
/// to its first interactive frame (scene up, fade gone, a shown thing under the pointer), then the
/// bytes allocated per frame while a thing is dragged about in steady play. A peeking kitten that
/// comes during the measurement loads its voice line once; that frame shows up on its own.
/// </summary>
internal static class PlacingBench
{
    private const double Step = 1.0 / 60.0;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) ? f : 1200;
        string[] games = ["Bedroom", "CarsBoats", "Clothes", "Cleaning", "Cooking", "Kitchen", "Presents", "Geometry", "Count", "Conformity", "RideCar", "RideTrain", "Cake", "Sizes"];
        int failures = 0;
        foreach (var game in games) failures += Measure(game, frames);
        return failures > 0 ? 1 : 0;
    }

    /// <summary>Measures one game; <paramref name="interactive"/> finds a thing a press would pick up now (by default one of the three groups').</summary>
    internal static int Measure(string game, int frames, Func<Engine, string, Collider2D?>? interactive = null)
    {
        var root = EngineOptions.FindContentRoot();
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = root, SceneContent = new FileSceneContent(root) });
        var engine = host.Engine;
        PlayroomRuntime.Install(engine);
        host.Boot();
        if (!host.StepUntil(() => engine.Scenes.ActiveScene.Name == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 10))
        {
            Console.Error.WriteLine("The menu never came up.");
            return 1;
        }
        host.StepSeconds(1);
        var card = engine.Scenes.FindAll<UIButton>().Single(b => b.scenes.ToString() == game);

        long wall0 = Stopwatch.GetTimestamp();
        card.ClickGameButton();
        int stepped = 0;
        interactive ??= Interactive;
        Collider2D? first = null;
        while (stepped < 600 && (first = interactive(engine, game)) is null)
        {
            engine.Step(Step);
            stepped++;
        }
        double wallMs = (Stopwatch.GetTimestamp() - wall0) * 1000.0 / Stopwatch.Frequency;
        if (first is null)
        {
            Console.Error.WriteLine($"{game}: never became interactive.");
            return 1;
        }

        // Steady play: the round has grown in; one thing is held and carried in circles.
        host.StepSeconds(1);
        first = interactive(engine, game)!;
        var cam = Camera.Main!;
        var at = first.Transform.Position;
        var screen = cam.WorldToScreenPoint(at);
        engine.Input.QueuePointerDown(new Vector2(screen.X, screen.Y));
        engine.Step(Step);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        float radius = engine.Screen.Height * 0.25f;
        int i = 0;
        void Move()
        {
            float a = i++ * 0.05f;
            engine.Input.QueuePointerMove(new Vector2(centre.X + radius * MathF.Cos(a), centre.Y + radius * MathF.Sin(a)));
            engine.Step(Step);
            engine.Rendering.Build();
        }
        for (int w = 0; w < 600; w++) Move();
        long bytes = 0, biggest = 0;
        int allocating = 0;
        long t0 = Stopwatch.GetTimestamp();
        for (int n = 0; n < frames; n++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            Move();
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            bytes += b;
            if (b > 0) { allocating++; biggest = Math.Max(biggest, b); }
        }
        double us = (Stopwatch.GetTimestamp() - t0) * 1e6 / Stopwatch.Frequency / frames;
        bool held = Physics(engine).PressedCollider is not null;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{game,-10} card to first interactive frame {stepped * Step:0.000} s simulated ({stepped} frames, {wallMs:0} ms wall)   dragging: {frames} frames, {(double)bytes / frames:0.0} B/frame ({allocating} frames allocated, the most {biggest} B), {us:0.0} µs/frame, still held: {held}, errors: {engine.Log.ErrorCount}"));
        return engine.Log.ErrorCount > 0 || !held ? 1 : 0;
    }

    private static Physics2DWorld Physics(Engine engine) => engine.Physics;

    private static bool OnScreen(Engine engine, Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return s.X >= 0 && s.X <= engine.Screen.Width && s.Y >= 0 && s.Y <= engine.Screen.Height;
    }

    /// <summary>The collider of a shown thing a press would reach now, once the scene is up and the fade gone.</summary>
    private static Collider2D? Interactive(Engine engine, string game)
    {
        if (engine.Scenes.ActiveScene.Name != game || SceneLoaderBase.IsLoadingLevel()) return null;
        if (ServiceFade.Instance is { GameObject.ActiveSelf: true }) return null;
        foreach (var c in engine.Physics.Colliders)
        {
            var p = c.Transform.Position;
            // Placing games keep their things under "Groups"; the matching game's pictures under
            // "Tasks" wait off-screen until their row slides in. The sizes sets' pieces are under
            // "Sets", the riders under "Riders" and the cake's bottom layers under "Layers".
            if (c.Transform.LossyScale.X > 0.01f && engine.Physics.HitTest(new Vector2(p.X, p.Y)) == c
                && (c.Transform.Parent?.Parent?.Name is "Groups" or "Tasks" or "Sets" || c.Transform.Parent?.Name is "Riders" or "Layers")
                && OnScreen(engine, p)) return c;
        }
        return null;
    }
}
