using Motorix;
using Motorix.Desktop;
using Motorix.Reactive;
using Qex;

namespace Playroom.App;

/// <summary>
/// The desktop entry point: the game in a window, or headless for automation. Exit codes: 0 fine,
/// 1 when the run logged an error (automation relies on it), 2 for bad arguments or when no window
/// can be opened. Automation flags never change the game's configuration, which comes from the
/// settings asset; headless runs keep preferences in memory so QA never touches a player's progress.
/// </summary>
internal static class Program
{
    private const int ExitOk = 0;
    private const int ExitErrorsLogged = 1;
    private const int ExitUsage = 2;

    /// <summary>Headless runs without any limit stop after this long.</summary>
    private const double DefaultHeadlessSeconds = 10;

    private static int Main(string[] args)
    {
        // A reminder timer's run: one bubble from the schedule, no window, then the end.
        if (args is [UserTimers.ShowReminderFlag, var reminder])
            return ReminderMode.Run(reminder, ProductIdentity.OfThisApp.DataPath, ProductIdentity.OfThisApp.Name,
                Tmds.DBus.Protocol.DBusAddress.Session, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        NativeHeap.Tune();
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.Write(CommandLine.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.Write(CommandLine.Usage);
            return ExitOk;
        }

        ScriptPlayer? script;
        try { script = LoadScript(options); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Script {options.ScriptFile}: {e.Message}");
            return ExitUsage;
        }

        if (!options.Headless)
        {
            // The first picture pays for the vector library's start-up, the first content file for the
            // parser's: workers pay both while the main thread probes the display and opens the window.
            Task.Run(SvgRasterizer.WarmUp);
            Task.Run(WarmUpContentParser);
            var display = DisplayProbe.Check();
            if (!display.Ok)
            {
                Console.Error.WriteLine(display.Message);
                return ExitUsage;
            }
        }

        if (EngineOptions.ContentRootProblem() is { } missing)
        {
            Console.Error.WriteLine(missing);
            return ExitUsage;
        }
        var root = EngineOptions.FindContentRoot();
        var content = new FileSceneContent(root);
        if (options.Scene is { } scene && SceneProblem(scene, content.BuildList) is { } badScene)
        {
            Console.Error.WriteLine(badScene);
            return ExitUsage;
        }
        var engineOptions = new EngineOptions
        {
            ContentRoot = root,
            SceneContent = content,
            ScreenWidth = options.WindowWidth,
            ScreenHeight = options.WindowHeight,
            BackgroundSceneLoading = !options.Headless,
            RandomSeed = options.Seed,
        };
        var identity = ProductIdentity.OfThisApp;
        identity.ApplyTo(engineOptions.App);
        bool anotherCopyRuns = false;
        string channelProblem = "";
        // One copy per data folder writes the stores. A player's second launch asks the running copy to
        // come to the front and ends. A tester's run (a limit, a script, a screenshot…) must do what it
        // was asked, so it plays with the stores in memory, as does a launch the running copy cannot hear.
        using var instance = options.Headless ? null : InstanceLock.TryAcquire(identity.DataPath, out anotherCopyRuns);
        if (anotherCopyRuns && !options.IsAutomated)
        {
            if (InstanceChannel.TryAsk(identity.DataPath, InstanceChannel.Activate, out var unheard))
            {
                Console.Error.WriteLine($"{identity.Name} is already running: its window was brought to the front.");
                return ExitOk;
            }
            Console.Error.WriteLine($"{identity.Name} is already running but did not answer ({unheard}); this copy plays without saving.");
        }
        if (!options.Headless && !anotherCopyRuns)
        {
            engineOptions.Prefs = new FilePreferenceStore(Path.Combine(identity.DataPath, FilePreferenceStore.DefaultFileName));
            engineOptions.SecurePrefs = new SecurePreferenceStore(Path.Combine(identity.DataPath, SecurePreferenceStore.DefaultFileName));
        }
        if (options.Headless) return RunHeadless(options, engineOptions, script);
        var movedNotes = instance is not null ? identity.MoveFromEarlierPlaces() : [];
        using var channel = instance is not null ? InstanceChannel.Listen(identity.DataPath, out channelProblem) : null;
        var window = new WindowedRun(anotherCopyRuns, movedNotes, channel, channelProblem, Path.Combine(root, identity.IconFile));
        return RunWindowed(options, engineOptions, script, window);
    }

    /// <summary>What the windowed run learnt before its engine existed: the other copy, moved files, the channel for later launches, the icon.</summary>
    private sealed record WindowedRun(bool AnotherCopyRuns, List<string> MovedNotes, InstanceChannel? Channel, string ChannelProblem, string IconFile);

    /// <summary>Why <c>--scene</c> cannot open <paramref name="scene"/>, or null when it can.</summary>
    private static string? SceneProblem(string scene, IReadOnlyList<string> buildList)
    {
        if (!buildList.Contains(scene))
            return $"--scene: '{scene}' is not in the build list ({string.Join(", ", buildList.Skip(1))}).";
        return null;
    }

    private const string WarmUpScene = "objects:\n  - name: Warm\n    tag: Untagged\n    transform: { position: [0, 1.5, -2], scale: 0.5 }\n    children:\n      - name: Child\n        active: false\n";

    private static void WarmUpContentParser()
    {
        try { FileSceneContent.PrepareText(WarmUpScene, "start-up warm-up"); }
        catch (Exception e) when (e is not OutOfMemoryException) { } // only a head start: real files report their own problems
    }

    /// <summary>The script file, standard input ("-") or the monkey, played lazily; null for none.</summary>
    private static ScriptPlayer? LoadScript(AppOptions options)
    {
        if (options.ScriptFile == CommandLine.StandardInput)
            return new ScriptPlayer(new ScriptStream(new StreamReader(Console.OpenStandardInput(), new System.Text.UTF8Encoding(false))));
        IEnumerable<ScriptAction>? actions = options.ScriptFile is not null ? AutomationScript.Load(options.ScriptFile) : null;
        if (options.MonkeySeconds is { } monkey)
        {
            var random = Monkey.Generate(monkey, options.Seed, mash: options.MonkeyMashes);
            actions = actions is null ? random : ScriptFeed.Merge(actions, random);
        }
        return actions is null ? null : new ScriptPlayer(actions);
    }

    private static void ReportHeldCloses(Engine engine)
    {
        if (engine.App.CloseRequestsHeld > 0)
            engine.Log.Info($"{engine.App.CloseRequestsHeld} requests to close the window were held for the parental gate in {engine.Time.RealTimeAsDouble:0} s{(engine.App.QuitRequested ? "; a passed gate quit" : "")}.");
    }

    /// <summary>The framework and the game installed into a fresh engine, ready to boot.</summary>
    private static void InstallGame(Engine engine, AppOptions options)
    {
        engine.Log.EchoToStandardError = true;
        engine.Log.Info($"Random seed {options.Seed}" + (options.SeedGiven ? " (given)." : $" (replay with --seed {options.Seed})."));
        PlayroomRuntime.Install(engine);
        if (options.MonkeySeconds is not null) SceneVisits.Track(engine);
        // The real network state from here on (the desktop's network manager, else the interfaces).
        engine.AfterFirstSceneHooks.Add(("ConnectivityMonitor.Start", static () => ConnectivityMonitor.Start()));
        engine.InstallReactiveDefaults();
        // The start-up scene runs first by itself and moves on: asked for, it is simply a normal start.
        if (options.Scene is not null && engine.Scenes.BuildList is [var first, ..] && options.Scene == first)
            engine.Log.Info($"--scene {options.Scene}: the start-up scene runs first anyway and moves on to the menu by itself.");
        else if (options.Scene is not null) SceneRequest.Install(engine, options.Scene);
    }

    private static int RunWindowed(AppOptions options, EngineOptions engineOptions, ScriptPlayer? script, WindowedRun run)
    {
        using var engine = new Engine(engineOptions);
        var logFile = Path.Combine(engine.App.StatePath, "log.txt");
        // The running copy owns log.txt and its rotation: a second copy writing there from its own
        // position garbled both, so it logs to standard error only.
        if (!run.AnotherCopyRuns) engine.Log.AddRotatingFile(logFile);
        engine.Log.EchoToStandardError = true;
        using var signals = QuitSignals.Install(engine.App, engine.Log);
        InstallGame(engine, options);
        foreach (var note in run.MovedNotes) engine.Log.Info(note);
        if (run.Channel is null && run.ChannelProblem.Length > 0)
            engine.Log.Info($"A second launch cannot bring this window to the front: {run.ChannelProblem}.");
        // The desktop's notification service, screensaver and network manager, asked on workers after the first scene.
        DesktopBridge.InstallForThisSession(engine);
        if (run.AnotherCopyRuns)
        {
            engine.Log.Warning("Another copy of the game is already running with this data folder: this copy keeps its progress in memory and saves nothing.");
            // For the grown-up who opened it twice; the child plays on either way.
            engine.AfterFirstSceneHooks.Add(("second-copy notice", () =>
                ServiceMessage.Show($"{engine.App.ProductName} is already open in another window: this window does not save progress.", 8f)));
        }
        StartupReport.Install(engine);
        using (var host = new DesktopHost(engine))
        {
            host.DrawListSource = engine.Rendering.Build;
            host.Script = script;
            host.IconFile = run.IconFile;
            host.WarmNext = [QexSettings.settings.first_scene_name];
            host.Instance = run.Channel;
            try { host.Open(options.WindowWidth, options.WindowHeight, options.Fullscreen); }
            catch (WindowUnavailableException e)
            {
                Console.Error.WriteLine(e.Message);
                return ExitUsage;
            }
            engine.Audio.Output = new EngineAudioBridge(host.Audio);
            try
            {
                engine.Boot();
                engine.Time.FrameRateOverride = options.TargetFps;
                host.Run(Limits(options, script, headless: false), options.ScreenshotFile);
                engine.Log.Info($"{host.Frames} frames in {host.WallSeconds:0.00} s ({host.SteadyFramesPerSecond:0.0} per second after the first, target {engine.Time.PacedFrameRate}, {host.SteadyBytesPerFrame:0} bytes allocated per frame).");
                if (host.LongestFrameAfterSwitch > 0)
                    engine.Log.Info($"Longest frame after the first scene switch: {host.LongestFrameAfterSwitch * 1000:0.0} ms ({host.LongestWorkAfterSwitch * 1000:0.0} ms of work).");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Close the window and write preferences even when the loop itself broke.
                engine.Log.Exception(e, "Main loop");
            }
            Dump(engine, options.DumpFile);
        }
        ReportHeldCloses(engine);
        SceneVisits.Report(engine);
        return engine.Log.ErrorCount > 0 ? ExitErrorsLogged : ExitOk;
    }

    private static int RunHeadless(AppOptions options, EngineOptions engineOptions, ScriptPlayer? script)
    {
        using var host = new HeadlessHost(engineOptions);
        var engine = host.Engine;
        engine.Log.EchoToStandardError = true;
        using var signals = QuitSignals.Install(engine.App, engine.Log);
        InstallGame(engine, options);
        host.Boot();
        HeadlessRun.Run(host, script, Limits(options, script, headless: true));
        if (options.ScreenshotFile is not null) SaveOffscreen(engine, engine.Rendering.Build(), options.ScreenshotFile);
        Dump(engine, options.DumpFile);
        ReportHeldCloses(engine);
        SceneVisits.Report(engine);
        return engine.Log.ErrorCount > 0 ? ExitErrorsLogged : ExitOk;
    }

    /// <summary>Paints the last frame without a window (Skia) and saves it.</summary>
    private static void SaveOffscreen(Engine engine, DrawList list, string file)
    {
        using var svg = new SvgRasterizer(engine.Log.Warning, engine.Resources.ContentRoot);
        using var fonts = new FontCatalog(Path.Combine(engine.Resources.ContentRoot, "Fonts"));
        using var text = new TextRasterizer(fonts);
        using var painter = new SkiaPainter(svg, text, path => engine.Resources.FindFile(path), engine.Log.Warning);
        var image = painter.Paint(list, engine.Screen.Width, engine.Screen.Height);
        if (SkiaPainter.SavePng(image, file, out var error)) engine.Log.Info($"Screenshot saved to {file}.");
        else engine.Log.Error($"Screenshot '{file}' could not be written: {error}");
    }

    private static RunLimits Limits(AppOptions options, ScriptPlayer? script, bool headless)
    {
        var limits = new RunLimits(options.Frames, options.Seconds);
        if (limits.Any) return limits;
        // Scripted runs end a second after their last action; a bare headless run cannot run forever.
        if (script is not null) return new RunLimits(null, null, script);
        return headless ? new RunLimits(null, DefaultHeadlessSeconds) : RunLimits.None;
    }

    private static void Dump(Engine engine, string? file)
    {
        if (file is not null) SceneDumpFile.Write(engine, file);
    }
}
