using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using MColor = Motorix.Color;

namespace Motorix.Desktop;

/// <summary>
/// Runs an engine in a raylib window: feeds it mouse, wheel, keys, resizes and focus changes,
/// steps it with the measured frame time, paces frames to <see cref="TimeInfo.PacedFrameRate"/>,
/// paints the draw list it is given and owns the sound device. Check <see cref="DisplayProbe"/>
/// before creating one: raylib ends the process when no window can be opened.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const double MaxStep = 0.25;

    private readonly Engine _engine;
    private readonly SvgRasterizer _svg;
    private readonly FontCatalog _fonts;
    private readonly TextRasterizer _text;
    private bool _windowOpen;
    private bool _focused = true;
    private readonly WindowPauseTracker _background = new();
    private Vector2 _lastMouse = new(float.NaN);
    private X11InputSupplement? _x11;
    private int _appliedFps = int.MinValue;
    private string _mirroredClipboard = "";

    public DesktopHost(Engine engine)
    {
        _engine = engine;
        var log = engine.Log;
        _svg = new SvgRasterizer(log.Warning, engine.Resources.ContentRoot);
        _fonts = new FontCatalog(Path.Combine(engine.Resources.ContentRoot, "Fonts"));
        _text = new TextRasterizer(_fonts);
        Motorix.UI.UiSystem.For(engine).TextMeasurer = new RasterizerTextMeasurer(_text);
        Painter = new RaylibPainter(
            new SpriteTextureCache(_svg, path => engine.Resources.FindFile(path), log.Warning),
            new TextTextureCache(_text));
        engine.Scenes.Preloader = new SpritePreloader(Painter.Sprites, engine.Screen);
        engine.Scenes.Pictures = new ScreenPictures(this);
        engine.Scenes.ActiveSceneChanged += OnActiveSceneChanged;
        // The quality's sharpness: pictures are drawn anew at the new size as they are next used.
        Painter.Sprites.Detail = engine.Quality.TextureDetail;
        engine.Quality.Changed += () => Painter.Sprites.Detail = engine.Quality.TextureDetail;
        Audio = new RaylibAudioOutput(log.Info);
    }

    /// <summary>The vector rasteriser the painter draws sprites with (its parsed pictures are diagnostics).</summary>
    public SvgRasterizer Svg => _svg;

    /// <summary>The painter (its caches live as long as the host).</summary>
    public RaylibPainter Painter { get; }

    /// <summary>The sound device; silent until the window opened it, and on machines without sound.</summary>
    public RaylibAudioOutput Audio { get; }

    /// <summary>Gives the frame's draw list; called from the engine's presenter step.</summary>
    public Func<DrawList>? DrawListSource { get; set; }

    /// <summary>The window's icon (an SVG file), or null for none.</summary>
    public string? IconFile { get; set; }

    /// <summary>Requests of later launches of the game (come to the front), served between frames; null when there are none to hear.</summary>
    public InstanceChannel? Instance { get; set; }

    /// <summary>Timed input to play (scripts, monkey runs).</summary>
    public ScriptPlayer? Script { get; set; }

    /// <summary>Colour behind everything when the draw list does not clear.</summary>
    public MColor Background { get; set; } = MColor.Black;

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Wall-clock seconds spent in <see cref="Run"/>.</summary>
    public double WallSeconds { get; private set; }

    /// <summary>Seconds from the process start to the end of the first presented frame (0 before it).</summary>
    public double FirstFrameSinceProcessStart { get; private set; }

    /// <summary>Seconds since the process started (the operating system's start time; about 10 ms coarse).</summary>
    public static double SecondsSinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    /// <summary>Frames per second after the first frame (which pays for start-up rasterising).</summary>
    public double SteadyFramesPerSecond { get; private set; }

    /// <summary>Managed bytes allocated per frame on the main thread after the first second of the last run (0 in a steady scene).</summary>
    public double SteadyBytesPerFrame { get; private set; }

    /// <summary>
    /// Longest frame (seconds, pacing included) from the first scene switch of <see cref="Run"/> through
    /// the next <see cref="SwitchWatchFrames"/> frames: the hitch a player sees when a scene appears. 0 when no scene switched.
    /// </summary>
    public double LongestFrameAfterSwitch { get; private set; }

    /// <summary>Longest main-thread work (seconds, frame pacing excluded) over the same frames as <see cref="LongestFrameAfterSwitch"/>.</summary>
    public double LongestWorkAfterSwitch { get; private set; }

    /// <summary>Frames watched after the first scene switch.</summary>
    public const int SwitchWatchFrames = 30;

    /// <summary>Opens the window at the given size; the sound device follows once the first frame is on screen.</summary>
    /// <exception cref="WindowUnavailableException">raylib could not create the window.</exception>
    public void Open(int width, int height, bool fullscreen)
    {
        if (_windowOpen) return;
        WarmFirstScene(width, height);
        WarmText();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Keep the loop going while minimised: otherwise it stops inside the library before the game
        // hears of it, and sounds already handed to the device play on over a frozen game.
        // Hidden until it has its title and icon (see WindowIdentity).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow);
        // The size query's connection stays open until the window has its own (see DisplaySize).
        var (fitWidth, fitHeight) = DisplaySize.Fit(width, height, DisplaySize.Query(out var sizeConnection));
        if ((fitWidth, fitHeight) != (width, height))
        {
            _engine.Log.Warning($"A {width}x{height} window is larger than the display; opening {fitWidth}x{fitHeight}.");
            (width, height) = (fitWidth, fitHeight);
        }
        try { Raylib.InitWindow(width, height, WindowIdentity.ClassFor(_engine.App)); }
        finally { sizeConnection?.Dispose(); }
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("The window could not be opened: the display gave no OpenGL 3.3 context. " +
                "Install Mesa's drivers (libgl1-mesa-dri libglx-mesa0) or run with --headless.");
        _windowOpen = true;
        WindowIdentity.Present(_engine.App, _svg, IconFile, _engine.Log.Warning);
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (back / parental gate)
        if (fullscreen) ToggleFullscreen();
        _engine.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ReadDpi();
        if (GlInfo.Describe() is { } renderer) _engine.App.GraphicsRenderer = renderer;
        _engine.App.UrlOpener = url => UrlLauncher.Open(url, _engine.Log.Warning);
        _engine.App.Haptics = new GamepadHaptics();
        _mirroredClipboard = _engine.App.Clipboard;
        _engine.Presenter = Present;
        _x11 = new X11InputSupplement(_engine);
    }

    /// <summary>
    /// Most of the first frame used to be the splash pictures drawn on first use of the vector
    /// library (its code compiled, its native side started, the files parsed). A worker does all that
    /// while the window is being created, so the first frame only uploads and draws.
    /// </summary>
    private void WarmFirstScene(int width, int height)
    {
        var scenes = _engine.Scenes;
        if (scenes.BuildList.Count == 0) return;
        var first = scenes.BuildList[0];
        var sprites = Painter.Sprites;
        var next = WarmNext.Where(n => n != first).ToArray();
        var presented = _firstFramePresented.Task;
        Task.Run(async () =>
        {
            Offer(scenes.DescribeSprites(first));
            if (next.Length == 0) return;
            // The scene the start-up one moves on to: listed now, drawn from the moment the first
            // frame is on screen, so its pictures are ready by the time it loads and the first frame
            // had the processor to itself.
            var requests = next.Select(scenes.DescribeSprites).ToList();
            await presented.ConfigureAwait(false);
            foreach (var request in requests) Offer(request);
        });

        void Offer(ScenePreloadRequest? request)
        {
            if (request is null) return;
            foreach (var use in request.Sprites)
            {
                float pixels = SpritePreloader.DrawnPixels(use, request, width, height);
                if (pixels > 0f) sprites.Offer(use.Sprite, pixels);
            }
        }
    }

    private readonly TaskCompletionSource _firstFramePresented = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// Scenes whose pictures are rasterised on workers from the first frame on, after the start-up
    /// scene's (those while the window opens): the scene the start-up one switches to, so that
    /// switch waits for as few pictures as it can without slowing the first frame.
    /// </summary>
    public IReadOnlyList<string> WarmNext { get; set; } = [];

    /// <summary>
    /// The first text block drawn (a grown-ups' panel, a consent card) used to pay inside its frame
    /// for finding the font, starting the shaper and readying their code: tens of milliseconds. A
    /// worker draws two small blocks, plain and bold, while the window opens.
    /// </summary>
    private void WarmText()
    {
        var text = _text;
        Task.Run(() =>
        {
            try
            {
                text.Rasterize(new TextStyle("Aa 1", null, 24f, false, false, TextAnchor.MiddleCenter, MColor.White, MColor.Black, 2f, 96, 32)).Image.Dispose();
                text.Rasterize(new TextStyle("Aa 1", null, 24f, true, false, TextAnchor.MiddleCenter, MColor.White, MColor.Black, 2f, 96, 32)).Image.Dispose();
            }
            catch (Exception e) when (e is not OutOfMemoryException) { /* the first real text reports what is wrong */ }
        });
    }

    /// <summary>
    /// Runs frames until the window closes, the game quits or a limit is reached. With
    /// <paramref name="screenshotFile"/> the last frame is saved as PNG. Returns the frames run.
    /// </summary>
    public int Run(RunLimits limits, string? screenshotFile = null)
    {
        if (!_windowOpen) Open(_engine.Screen.Width, _engine.Screen.Height, false);
        _engine.Boot();
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        double step = 1.0 / 60.0;
        double firstFrameEnd = 0;
        long allocStart = 0;
        int allocFrame = 0;
        int runStart = Frames; // a host may run several times (benchmarks): each run measures its own frames
        int switchFrame = -1;
        Action<Scene?, Scene> onSwitch = (_, _) => { if (switchFrame < 0) switchFrame = Frames + 1; };
        _engine.Scenes.ActiveSceneChanged += onSwitch;
        while (true)
        {
            double frameStart = clock.Elapsed.TotalSeconds;
            int collections = GC.CollectionCount(0);
            _paintSeconds = 0;
            ApplyFrameRate();
            PollWindow();
            ServeLaterLaunches();
            PollInput();
            Script?.Update(_engine, _engine.Time.RealTimeAsDouble);

            bool lastFrame = limits.Reached(Frames + 1, _engine.Time.RealTimeAsDouble + step);
            if (lastFrame && screenshotFile is not null) Painter.Sprites.Background = false; // the saved frame is sharp
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RaylibPainter.ToRl(Background));
            _engine.Step(step);
            Audio.Update();
            MirrorClipboard();
            Frames++;
            // The close button and Alt+F4 are a request the game may hold (a parent answers it first).
            if (Raylib.WindowShouldClose()) _engine.App.RequestClose();
            lastFrame |= _engine.App.QuitRequested;
            if (lastFrame && screenshotFile is not null) SaveScreenshot(screenshotFile);
            double work = clock.Elapsed.TotalSeconds - frameStart;
            Raylib.EndDrawing(); // presents and waits for the frame rate

            double settleStart = clock.Elapsed.TotalSeconds;
            SettleMemoryAfterSwitch();
            double now = clock.Elapsed.TotalSeconds;
            work += now - settleStart;
            LastFrame = new FrameCost(Frames, work, _paintSeconds, Painter.Sprites.AwaitedCount,
                Painter.Sprites.UploadSecondsThisFrame, Painter.Texts.SecondsThisFrame, GC.CollectionCount(0) - collections);
            if (switchFrame > 0 && Frames >= switchFrame && Frames <= switchFrame + SwitchWatchFrames)
            {
                LongestFrameAfterSwitch = Math.Max(LongestFrameAfterSwitch, now - frameStart);
                LongestWorkAfterSwitch = Math.Max(LongestWorkAfterSwitch, work);
            }
            step = Math.Clamp(now - last, 0, MaxStep);
            last = now;
            if (Frames == 1)
            {
                // Nothing sounds before the first picture, and opening the device takes a while: it waits until now.
                Audio.Open();
                firstFrameEnd = now;
                FirstFrameSinceProcessStart = SecondsSinceProcessStart();
                _firstFramePresented.TrySetResult();
                _engine.Log.Info($"First frame on screen {FirstFrameSinceProcessStart * 1000:0} ms after the process started.");
            }
            if (Frames == runStart + 60)
            {
                allocStart = GC.GetAllocatedBytesForCurrentThread();
                allocFrame = Frames;
            }
            if (lastFrame) break;
        }
        // Read before the unsubscription below, which makes a new listener list.
        if (allocFrame > 0 && Frames > allocFrame)
            SteadyBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocStart) / (double)(Frames - allocFrame);
        _engine.Scenes.ActiveSceneChanged -= onSwitch;
        WallSeconds = clock.Elapsed.TotalSeconds;
        SteadyFramesPerSecond = Frames > 1 ? (Frames - 1) / Math.Max(WallSeconds - firstFrameEnd, 1e-6) : 0;
        return Frames;
    }

    private void Present(Engine engine)
    {
        long started = Stopwatch.GetTimestamp();
        Painter.Background = Background;
        if (DrawListSource?.Invoke() is { } list) Painter.Paint(list, engine.Screen.Width, engine.Screen.Height);
        _paintSeconds += Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    private double _paintSeconds;

    /// <summary>What the last finished frame cost the main thread (read during the next one).</summary>
    public FrameCost LastFrame { get; private set; }

    // What the window shows: the draw list the next frame will paint, looked at before it is painted.
    private sealed class ScreenPictures(DesktopHost host) : IPictureReadiness
    {
        public int Survey() =>
            host._windowOpen && host.DrawListSource?.Invoke() is { } list
                ? host.Painter.Survey(list, host._engine.Screen.Width, host._engine.Screen.Height)
                : 0;
    }

    private void OnActiveSceneChanged(Scene? from, Scene to)
    {
        Painter.Sprites.SceneLeft();
        _settleAtFrame = Frames + SettleAfterSwitchFrames;
        _settleAgainAt = Stopwatch.GetTimestamp() + (long)(SettleAgainAfterSeconds * Stopwatch.Frequency);
    }

    // The left scene's music is let go only once its fade has ended and the sound device has
    // forgotten it, seconds after the switch: megabytes of decoded samples that no collection would
    // come for in a steady scene. A second settle clears them while the child plays.
    private const double SettleAgainAfterSeconds = 8;
    private long _settleAgainAt = long.MaxValue;

    // A few frames after a switch the old scene's objects and textures are gone and the new scene's
    // start-up garbage is made, while the cover is still nearly opaque.
    private const int SettleAfterSwitchFrames = 5;
    private int _settleAtFrame = -1;

    /// <summary>Main-thread milliseconds the last collection after a scene switch took (diagnostics).</summary>
    public double LastSettleMilliseconds { get; private set; }

    /// <summary>
    /// Hands the memory a switch left behind back to the system. A steady scene allocates nothing, so
    /// without this no collection would come for as long as the child plays it, and the garbage and the
    /// emptied heap space would stay resident. One compacting collection that also decommits the freed
    /// space costs a few milliseconds under the cover, and one more a few seconds later; the C heap is
    /// trimmed on a worker after each.
    /// </summary>
    private void SettleMemoryAfterSwitch()
    {
        if (Frames == _settleAtFrame) _settleAtFrame = -1;
        else if (Stopwatch.GetTimestamp() >= _settleAgainAt) _settleAgainAt = long.MaxValue;
        else return;
        long start = Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        LastSettleMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Task.Run(NativeHeap.Trim);
    }

    private void ReadDpi()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mm = Raylib.GetMonitorPhysicalWidth(monitor);
        int px = Raylib.GetMonitorWidth(monitor);
        // Virtual screens report no physical size; keep the default then.
        if (mm > 50 && px > 0) _engine.Screen.Dpi = px / (mm / 25.4f);
    }

    private void MirrorClipboard()
    {
        var text = _engine.App.Clipboard;
        if (ReferenceEquals(text, _mirroredClipboard) || text == _mirroredClipboard) return;
        _mirroredClipboard = text;
        Raylib.SetClipboardText(text);
    }

    private void ApplyFrameRate()
    {
        int fps = _engine.Time.PacedFrameRate;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib.SetTargetFPS(fps <= 0 ? 0 : fps);
    }

    // Ctrl+Q, the desktop's usual quit key; it asks like the close button does.
    private static bool QuitKeyPressed() =>
        Raylib.IsKeyPressed(KeyboardKey.Q) && (Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl));

    private void PollWindow()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
        if (_engine.Screen.RequestedFullScreen is { } wanted)
        {
            _engine.Screen.RequestedFullScreen = null;
            if (wanted != _engine.Screen.FullScreen) ToggleFullscreen();
        }
        if (QuitKeyPressed()) _engine.App.RequestClose();
        if (Raylib.IsWindowResized()) _engine.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _engine.NotifyFocus(focused);
        }
        if (_background.Update(focused, Raylib.IsWindowMinimized())) _engine.NotifyPause(_background.InBackground);
        _x11?.UpdateKeyboardLock(_engine.Screen.FullScreen, focused);
    }

    private void ServeLaterLaunches()
    {
        if (Instance is null) return;
        while (Instance.TryTake(out var request))
        {
            if (request != InstanceChannel.Activate) continue;
            _engine.Log.Info("The game was launched again: its window comes to the front.");
            WindowIdentity.BringToFront();
        }
    }

    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        _engine.Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        _engine.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void PollInput()
    {
        var input = _engine.Input;
        int h = _engine.Screen.Height;
        _x11?.Read();
        var mouse = Raylib.GetMousePosition();
        var p = new Vector2(mouse.X, h - mouse.Y);
        // A hand resting on a touch screen's edge holds the display's pointer; it must not reach the game.
        bool pointerOurs = _x11?.HoldsPointer != true;
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            if (pointerOurs) input.QueuePointerMove(p);
        }
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (pointerOurs)
        {
            if (pressed) input.QueuePointerDown(p);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.QueuePointerUp(p);
        }
        // The system counts every press on the display; only those over this focused window are ours.
        bool over = _focused && mouse.X >= 0 && mouse.Y >= 0 && mouse.X < Raylib.GetScreenWidth() && mouse.Y < Raylib.GetScreenHeight();
        _x11?.Apply(input, p, pressed, Raylib.IsMouseButtonDown(MouseButton.Left), over);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.QueueScroll(wheel);
        if (_x11?.HoldsKeyboard == true)
        {
            _x11.ApplyKeys(input, ToggleFullscreen);
            return;
        }
        foreach (var (rl, key) in KeyMap.Keys)
        {
            if (Raylib.IsKeyPressed(rl)) input.QueueKeyHold(key, true);
            if (Raylib.IsKeyReleased(rl)) input.QueueKeyHold(key, false);
        }
    }

    private void SaveScreenshot(string file)
    {
        Rlgl.DrawRenderBatchActive(); // flush before reading back, the frame is not presented yet
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, file)) _engine.Log.Error($"Screenshot '{file}' could not be written.");
            else _engine.Log.Info($"Screenshot saved to {file}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Error($"Screenshot '{file}' could not be written: {e.Message}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Tells the game it quits, then closes the sound device and the window.</summary>
    public void Dispose()
    {
        if (_windowOpen)
        {
            _engine.NotifyQuit();
            _engine.Presenter = null;
            _engine.Scenes.Preloader = null;
            _engine.Scenes.Pictures = null;
            _engine.Scenes.ActiveSceneChanged -= OnActiveSceneChanged;
            Audio.Dispose();
            Painter.Dispose(); // textures go while the GL context still exists
            _x11?.Dispose();
            _x11 = null;
            Raylib.CloseWindow();
            _windowOpen = false;
        }
        _text.Dispose();
        _fonts.Dispose();
        _svg.Dispose();
    }
}
