using System.Globalization;
using System.Numerics;
using Motorix;
using Motorix.UI;
using Qex;

/// <summary>
/// Main-thread bytes allocated per frame in the menu and in every game, headless on the real content:
/// an idle phase (the settled scene, no input) and a playing phase (taps and drags on the scene's own
/// targets, placing games' things often carried onto their places, so rounds and wins come), each
/// after a warm-up. A frame in which something began (see <see cref="Kind"/>) is counted apart as a
/// one-off; every other frame is steady play and should allocate nothing. Scenes and sounds load on
/// workers, as in the game's window. One line per scene and phase (see <see cref="Print"/>), so other
/// tools can read it.
/// </summary>
internal static class AllGamesBench
{
    private const double Step = 1.0 / 60.0;
    private const int WarmUp = 600;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) ? f : 1200;
        bool listFrames = args.Contains("--frames");
        var only = args.Skip(1).Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToHashSet(StringComparer.OrdinalIgnoreCase);
        Console.WriteLine($"Main-thread bytes per frame, {frames} frames a phase after {WarmUp} of warm-up; goal 0 B/frame in steady frames; one-offs apart: frames in which a sound, objects or an effect, the win window, a tap or a game's timer began, a collection ran or a scene switched");
        var results = new List<Result>();
        int failures = 0;
        if (only.Count == 0 || only.Contains("MainMenu")) failures += MeasureMenu(frames, listFrames, results);
        foreach (var scene in Enum.GetValues<Scenes>())
        {
            if ((int)scene < (int)Scenes.Balloons || (only.Count > 0 && !only.Contains(scene.ToString()))) continue;
            failures += MeasureGame(scene, frames, listFrames, results);
        }
        int met = results.Count(r => r.SteadyBytes == 0);
        Console.WriteLine($"summary: {met} of {results.Count} phases allocate 0 B in steady frames; failures {failures}");
        return failures > 0 ? 1 : 0;
    }

    private static HeadlessHost? BootToMenu()
    {
        var root = EngineOptions.FindContentRoot();
        // The player accepted the privacy terms once, as a parent does: else the consent card takes every menu tap.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefsKeys.IsPrivacyAgree, 1);
        // ... and closed the request for a rating today, so it does not cover the cards after a win.
        prefs.SetInt(PrefsKeys.RateShow, 1);
        prefs.SetInt(PrefsKeys.RateStartTime, (int)RatePanel.GetCurTime());
        var host = new HeadlessHost(new EngineOptions { ContentRoot = root, SceneContent = new FileSceneContent(root), Prefs = prefs, BackgroundSceneLoading = true });
        PlayroomRuntime.Install(host.Engine);
        host.Boot();
        if (WaitFor(host, () => host.ActiveSceneName == "MainMenu" && TakesTaps())) return host;
        Console.Error.WriteLine("The menu never came up.");
        host.Dispose();
        return null;
    }

    // Steps until the condition holds, at most 30 s of wall clock: scenes load on workers, which take
    // real time however fast the headless frames go.
    private static bool WaitFor(HeadlessHost host, Func<bool> condition)
    {
        long until = Environment.TickCount64 + 30_000;
        while (!condition())
        {
            if (Environment.TickCount64 > until) return false;
            host.Step();
            if (SceneLoaderBase.IsLoadingLevel()) Thread.Sleep(1);
        }
        return true;
    }

    private static bool TakesTaps() => !SceneLoaderBase.IsLoadingLevel() && !ServiceFade.BlocksTaps;

    private static int MeasureMenu(int frames, bool listFrames, List<Result> results)
    {
        using var host = BootToMenu();
        if (host is null) return 1;
        var engine = host.Engine;
        var meter = new Meter(engine, null);
        meter.Run(WarmUp + 600, null);
        results.Add(Print("MainMenu", "idle", meter.Run(frames, null), listFrames));
        // Playing: the card strip dragged one way and the other, as a child browses it.
        float w = engine.Screen.Width, y = engine.Screen.Height * 0.5f;
        int frame = 0;
        void Browse()
        {
            int t = frame++ % 60, dir = frame / 60 % 4 < 2 ? 1 : -1;
            if (t == 0) engine.Input.QueuePointerDown(new Vector2(w / 2, y));
            else if (t <= 20) engine.Input.QueuePointerMove(new Vector2(w / 2 + dir * t * w * 0.02f, y));
            else if (t == 21) engine.Input.QueuePointerUp(new Vector2(w / 2 + dir * 20 * w * 0.02f, y));
        }
        meter.Run(WarmUp, Browse);
        results.Add(Print("MainMenu", "playing", meter.Run(frames, Browse), listFrames));
        return Check(engine, "MainMenu");
    }

    private static int MeasureGame(Scenes scene, int frames, bool listFrames, List<Result> results)
    {
        using var host = BootToMenu();
        if (host is null) return 1;
        var engine = host.Engine;
        string name = scene.ToString();
        if (!Open(host, scene)) return 1;
        var meter = new Meter(engine, name);
        meter.Run(WarmUp, null);
        results.Add(Print(name, "idle", meter.Run(frames, null), listFrames));
        var child = new Child(host, scene);
        meter.Run(WarmUp, child.Play);
        results.Add(Print(name, "playing", meter.Run(frames, child.Play), listFrames));
        return Check(engine, name);
    }

    private static int Check(Engine engine, string scene)
    {
        if (engine.Log.ErrorCount == 0) return 0;
        Console.Error.WriteLine($"{scene}: {engine.Log.ErrorCount} errors logged");
        foreach (var e in engine.Log.Entries) if (e.Kind >= LogKind.Error) Console.Error.WriteLine($"  {e}");
        return 1;
    }

    /// <summary>Opens a game from its menu card (the strip dragged until the card shows) and waits until it takes taps.</summary>
    internal static bool Open(HeadlessHost host, Scenes scene)
    {
        var engine = host.Engine;
        var card = engine.Scenes.FindAll<UIButton>().SingleOrDefault(b => b.scenes == scene);
        if (card is null) { Console.Error.WriteLine($"The menu has no card for {scene}."); return false; }
        // A drag the win cut short ends first; the strip may still be gliding back to the card last played.
        if (engine.Input.PointerHeld) engine.Input.QueuePointerUp(engine.Input.PointerPosition);
        host.StepSeconds(1);
        var p = MenuCards.BringIntoView(host, card);
        WaitFor(host, TakesTaps);
        host.Tap(p.X, p.Y);
        if (WaitFor(host, () => host.ActiveSceneName == scene.ToString() && TakesTaps())) return true;
        Console.Error.WriteLine($"{scene} never opened (the menu took {host.ActiveSceneName}; tapped at {p}, a transition to {SceneLoaderBase.GetTransitionHandler()?.target_scene ?? "nothing"}).");
        return false;
    }

    /// <summary>What happened in a frame that allocated; the first kind that applies names it.</summary>
    private enum Kind
    {
        /// <summary>Nothing the game started: the frame should allocate nothing.</summary>
        Steady,
        /// <summary>A sound began, or a sound file went to a worker to be decoded (the next music track).</summary>
        Sound,
        /// <summary>Objects were made (a particle burst, a round's things) or a particle effect began.</summary>
        Spawn,
        /// <summary>The win window shows.</summary>
        Win,
        /// <summary>The finger went down or up (a tap, a drop).</summary>
        Tap,
        /// <summary>A tween, a delayed call or a timer of the game ran out (its next step begins).</summary>
        Timer,
        /// <summary>
        /// Nothing of the above, but a collection ran (the workers' decodes and loads start most of
        /// them). Now and then the thread's counter then moves by a few kilobytes inside code that
        /// allocates nothing (markers between the engine's phases placed it there), so these frames say nothing.
        /// </summary>
        Gc,
        /// <summary>A scene loads (these frames do not count towards the phase's frames).</summary>
        Switch,
    }

    private sealed record Result(string Scene, string Phase, int Frames, long[] Bytes, int[] Allocating, long SteadyWorst, List<(int Frame, Kind Kind, long Bytes)> List)
    {
        public long SteadyBytes => Bytes[(int)Kind.Steady];
    }

    /// <summary>
    /// One line per phase: "&lt;scene&gt; &lt;phase&gt; &lt;frames&gt; frames  steady &lt;B/frame&gt; B/frame, &lt;n&gt; frames allocate,
    /// worst &lt;B&gt; B  one-off: sound &lt;n&gt; frames &lt;B&gt; B, spawn …, win …, tap …, timer …, gc …, switch …  goal 0 B/frame: met|missed".
    /// </summary>
    private static Result Print(string scene, string phase, Result r, bool listFrames)
    {
        r = r with { Scene = scene, Phase = phase };
        var oneOffs = string.Join(", ", Enum.GetValues<Kind>().Skip(1).Select(k =>
            string.Create(CultureInfo.InvariantCulture, $"{k.ToString().ToLowerInvariant()} {r.Allocating[(int)k]} frames {r.Bytes[(int)k]} B")));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{scene,-12} {phase,-8} {r.Frames} frames  steady {(double)r.SteadyBytes / r.Frames:0.0} B/frame, {r.Allocating[0]} frames allocate, worst {r.SteadyWorst} B  one-off: {oneOffs}  goal 0 B/frame: {(r.SteadyBytes == 0 ? "met" : "missed")}"));
        if (listFrames)
            foreach (var (frame, kind, bytes) in r.List.Take(40)) Console.WriteLine($"    frame {frame} {kind.ToString().ToLowerInvariant()} {bytes} B");
        return r;
    }

    /// <summary>Steps frames, input queued before each, and sorts each frame's main-thread bytes by what happened in it.</summary>
    private sealed class Meter
    {
        private readonly Engine _engine;
        private readonly string? _scene;
        private int _soundStarts;

        public Meter(Engine engine, string? scene)
        {
            _engine = engine;
            _scene = scene;
            engine.Audio.EventRecorded += e => { if (e.Kind == Motorix.Audio.AudioEventKind.Started) _soundStarts++; };
        }

        public Result Run(int frames, Action? input)
        {
            var bytes = new long[Enum.GetValues<Kind>().Length];
            var allocating = new int[bytes.Length];
            long worst = 0;
            var list = new List<(int, Kind, long)>(64);
            // Frames of a scene switch (after a win) do not count towards the phase's frames: the scene
            // loads on workers, which take real time however fast headless frames go.
            for (int i = 0, counted = 0; counted < frames && i < frames * 50; i++)
            {
                input?.Invoke();
                int starts = SoundsBegun(), made = ObjectsMade(), effects = EffectsPlaying();
                long ended = Ended();
                int gcs = GC.CollectionCount(0);
                var paused = GC.GetTotalPauseDuration();
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                _engine.Step(Step);
                _engine.Rendering.Build();
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                bool switching = Switching();
                if (switching) Thread.Sleep(1);
                else counted++;
                if (b == 0) continue;
                var kind = switching ? Kind.Switch
                    : SoundsBegun() != starts ? Kind.Sound
                    : ObjectsMade() != made || EffectsPlaying() > effects ? Kind.Spawn
                    : WinShows() ? Kind.Win
                    : _engine.Input.PointerDown || _engine.Input.PointerUp ? Kind.Tap
                    : Ended() != ended ? Kind.Timer
                    : GC.CollectionCount(0) != gcs || GC.GetTotalPauseDuration() != paused ? Kind.Gc
                    : Kind.Steady;
                if (list.Count < list.Capacity && kind != Kind.Switch) list.Add((i, kind, b));
                bytes[(int)kind] += b;
                allocating[(int)kind]++;
                if (kind == Kind.Steady) worst = Math.Max(worst, b);
            }
            return new Result("", "", frames, bytes, allocating, worst, list);
        }

        private int SoundsBegun() => _soundStarts + (Motorix.AudioPackage.SoundLibrary.Instance?.BackgroundDecodes ?? 0);

        // Tweens, delayed calls and timers that ran out so far.
        private long Ended() => _engine.Tweens.CompletedCount + _engine.TimeProvider.FiredCount + _engine.RealTimeProvider.FiredCount;

        // A scene loads, or the game has been left (for the menu, after the win).
        private bool Switching() => SceneLoaderBase.IsLoadingLevel() || (_scene is not null && _engine.Scenes.ActiveScene.Name != _scene);

        // Objects made so far (a particle burst, a round's things): the engine numbers every object it makes.
        // Read by reflection, outside the measured part of a frame (the read itself allocates).
        private static readonly System.Reflection.FieldInfo s_nextId =
            typeof(EngineObject).GetField("s_nextId", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;

        private static int ObjectsMade() => (int)s_nextId.GetValue(null)!;

        private int EffectsPlaying()
        {
            int n = 0;
            foreach (var e in _engine.Scenes.FindAll<ParticleEmitter>()) if (e.IsPlaying) n++;
            return n;
        }

        private static bool WinShows() => GameObject.FindFirstObjectOfType<WinWindowController>() is { GameObject.ActiveInHierarchy: true };
    }
}
