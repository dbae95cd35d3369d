using Motorix;
using Motorix.Desktop;

namespace Playroom.App;

/// <summary>
/// The desktop entry point. Exit codes: 0 fine, 1 when the run logged an error (automation relies
/// on it), 2 for bad arguments or when no window can be opened.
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

        List<ScriptAction> actions;
        try { actions = LoadActions(options); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Script {options.ScriptFile}: {e.Message}");
            return ExitUsage;
        }

        if (!options.Headless)
        {
            var display = DisplayProbe.Check();
            if (!display.Ok)
            {
                Console.Error.WriteLine(display.Message);
                return ExitUsage;
            }
        }

        var engineOptions = new EngineOptions
        {
            ContentRoot = FindContentRoot(),
            ScreenWidth = options.WindowWidth,
            ScreenHeight = options.WindowHeight,
            BackgroundSceneLoading = !options.Headless,
        };
        return options.Headless ? RunHeadless(options, engineOptions, actions) : RunWindowed(options, engineOptions, actions);
    }

    private static List<ScriptAction> LoadActions(AppOptions options)
    {
        var actions = new List<ScriptAction>();
        if (options.ScriptFile is not null) actions.AddRange(AutomationScript.Load(options.ScriptFile));
        if (options.MonkeySeconds is { } monkey) actions.AddRange(Monkey.Generate(monkey, options.Seed));
        return actions;
    }

    private static int RunWindowed(AppOptions options, EngineOptions engineOptions, List<ScriptAction> actions)
    {
        using var engine = new Engine(engineOptions);
        engine.Log.EchoToStandardError = true;
        var sample = new SampleScreen(engine);
        using (var host = new DesktopHost(engine))
        {
            host.DrawListSource = sample.Build;
            if (actions.Count > 0) host.Script = new ScriptPlayer(actions);
            try { host.Open(options.WindowWidth, options.WindowHeight, options.Fullscreen); }
            catch (WindowUnavailableException e)
            {
                Console.Error.WriteLine(e.Message);
                return ExitUsage;
            }
            try
            {
                engine.Boot();
                if (options.Scene is not null) engine.Scenes.LoadScene(options.Scene);
                if (options.TargetFps is { } fps) engine.Time.TargetFrameRate = fps;
                var beep = LoadBeep(engine, host.Audio);
                sample.SunTapped = () => host.Audio.Play(beep, volume: 0.6f);
                host.Audio.Play(beep, volume: 0.6f);
                host.Run(Limits(options, actions, headless: false), options.ScreenshotFile);
                engine.Log.Info($"{host.Frames} frames in {host.WallSeconds:0.00} s ({host.SteadyFramesPerSecond:0.0} per second after the first, target {engine.Time.TargetFrameRate}, {host.SteadyBytesPerFrame:0} bytes allocated per frame).");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Close the window and write preferences even when the loop itself broke.
                engine.Log.Exception(e, "Main loop");
            }
            Dump(engine, options.DumpFile);
        }
        return engine.Log.ErrorCount > 0 ? ExitErrorsLogged : ExitOk;
    }

    private static int RunHeadless(AppOptions options, EngineOptions engineOptions, List<ScriptAction> actions)
    {
        using var host = new HeadlessHost(engineOptions);
        var engine = host.Engine;
        engine.Log.EchoToStandardError = true;
        host.Boot();
        if (options.Scene is not null) engine.Scenes.LoadScene(options.Scene);
        var script = actions.Count > 0 ? new ScriptPlayer(actions) : null;
        var limits = Limits(options, actions, headless: true);
        while (!limits.Reached(engine.Time.FrameCount, engine.Time.RealTimeAsDouble) && !engine.App.QuitRequested)
        {
            script?.Update(engine, engine.Time.RealTimeAsDouble);
            host.Step(1, HeadlessHost.DefaultStep);
        }
        if (options.ScreenshotFile is not null) SaveOffscreen(engine, new SampleScreen(engine).Build(), options.ScreenshotFile);
        Dump(engine, options.DumpFile, host.DumpTree());
        return engine.Log.ErrorCount > 0 ? ExitErrorsLogged : ExitOk;
    }

    /// <summary>Paints the last frame without a window (Skia) and saves it.</summary>
    private static void SaveOffscreen(Engine engine, DrawList list, string file)
    {
        using var svg = new SvgRasterizer(engine.Log.Warning);
        using var fonts = new FontCatalog(Path.Combine(engine.Resources.ContentRoot, "Fonts"));
        using var text = new TextRasterizer(fonts);
        using var painter = new SkiaPainter(svg, text, path => engine.Resources.FindFile(path), engine.Log.Warning);
        var image = painter.Paint(list, engine.Screen.Width, engine.Screen.Height);
        if (SkiaPainter.SavePng(image, file, out var error)) engine.Log.Info($"Screenshot saved to {file}.");
        else engine.Log.Error($"Screenshot '{file}' could not be written: {error}");
    }

    private static RunLimits Limits(AppOptions options, List<ScriptAction> actions, bool headless)
    {
        var limits = new RunLimits(options.Frames, options.Seconds);
        if (limits.Any) return limits;
        // Scripted runs end a second after their last action; a bare headless run cannot run forever.
        if (actions.Count > 0) return new RunLimits(null, new ScriptPlayer(actions).EndTime + 1.0);
        return headless ? new RunLimits(null, DefaultHeadlessSeconds) : RunLimits.None;
    }

    private static int LoadBeep(Engine engine, RaylibAudioOutput audio)
    {
        var file = Path.Combine(engine.Resources.ContentRoot, SampleContent.BeepSound);
        try { SampleContent.EnsureBeep(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"Sample sound could not be written: {e.Message}");
        }
        var clip = RaylibAudioOutput.Decode(file, engine.Log.Warning);
        if (clip is null) return 0;
        engine.Log.Info($"Sample sound {clip.Name}: {clip.Duration:0.00} s, {clip.Channels} channel(s), {clip.SampleRate} Hz, device {(audio.IsReady ? "ready" : "silent")}.");
        return audio.Load(clip);
    }

    private static void Dump(Engine engine, string? file, string? tree = null)
    {
        if (file is null) return;
        try
        {
            var text = tree ?? TreeDump.Write(engine);
            File.WriteAllText(file, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"Dump '{file}' could not be written: {e.Message}");
        }
    }

    /// <summary>The content folder: the engine's search first, else a "content" folder above the working or program folder.</summary>
    private static string FindContentRoot()
    {
        var found = EngineOptions.FindContentRoot();
        if (Directory.Exists(found)) return found;
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "sprites"))) return candidate;
            }
        return found;
    }
}
