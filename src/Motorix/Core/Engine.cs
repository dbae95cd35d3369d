using Motorix.Audio;
using Motorix.Reactive;
using Motorix.Tweening;

namespace Motorix;

/// <summary>
/// One running game: the object model, scenes, time, input and every subsystem, stepped one frame
/// at a time by a host (the desktop window or the headless test driver).
/// <para>Frame order (<see cref="Step"/>), all on the main thread:</para>
/// <list type="number">
/// <item>Input: queued pointer, key and application events are applied.</item>
/// <item>Fixed steps: zero or more, from a game-time accumulator (none at time scale 0); each runs
/// <c>OnFixedUpdate</c>, trigger overlaps and routines waiting for the next fixed step.</item>
/// <item>Pointer events: the UI first, then 2D colliders (down, drag, up).</item>
/// <item>Start of every component enabled but not started; then <c>OnUpdate</c>.</item>
/// <item>Routines: scene operations are polled, then next-frame, delay, operation and custom waits resume.</item>
/// <item>Normal tweens, <c>OnLateUpdate</c>, late tweens.</item>
/// <item>Reactive frame watchers and timers.</item>
/// <item>Audio positions advance; the presenter draws; end-of-frame waits resume.</item>
/// <item>Deferred and timed destroys.</item>
/// </list>
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? t_current;
    private static volatile Engine? s_latest;
    // Flows with the execution context into threads and tasks started from the engine's code, so a
    // worker can find the engine that started it even when several engines live in one process.
    private static readonly AsyncLocal<Engine?> s_flowing = new();

    private readonly int _mainThreadId;
    private double _fixedAccumulator;
    private IPointerLayer[] _layerSnapshot = new IPointerLayer[4];
    private bool _booted;
    private object?[] _locals = new object?[32];

    /// <summary>Creates an engine and makes it current on the calling thread, which becomes its main thread.</summary>
    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        _mainThreadId = Environment.CurrentManagedThreadId;
        t_current = this;
        s_latest = this;
        s_flowing.Value = this;
        Log = new EngineLog();
        Time = new TimeInfo();
        Quality = new QualitySettings(Time);
        Random = new RandomSource(Options.RandomSeed);
        Input = new InputState();
        Screen = new ScreenInfo();
        Screen.SetSize(Options.ScreenWidth, Options.ScreenHeight);
        App = Options.App;
        Prefs = Options.Prefs;
        SecurePrefs = Options.SecurePrefs;
        Clock = Options.Clock;
        // Before the subsystems: they register their resource loaders as they are made.
        Resources = new ResourceStore(this, Options.ContentRoot);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this, Options.SceneContent);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenEngine(this);
        Reactive = new ReactiveDriver(this);
        Physics = new Physics2DWorld(this);
        Audio = new AudioSystem(this);
        Rendering = new DrawListBuilder(this);
        Resources.RegisterLoader(new AnimatorControllerLoader(Log));
        Resources.RegisterLoader(new SkeletonLoader(Log));
        ContentLoaders.Register(this);
        PointerLayers.Add(Physics);
    }

    /// <summary>The engine of the calling thread.</summary>
    public static Engine Current => TryGetCurrent() ?? throw new InvalidOperationException(
        "No engine is running on this thread. Objects and components can only be used on the engine's main thread.");

    /// <summary>The engine of the calling thread, or null (an engine disposed from another thread is no longer current anywhere).</summary>
    public static Engine? TryGetCurrent() => t_current is { IsDisposed: false } e ? e : null;

    /// <summary>
    /// The log a report belongs in: the calling thread's engine, else (a worker thread, which has
    /// none) the engine made last in this process, so failures off the main thread still reach the
    /// log file and the exit code; null when no engine is alive.
    /// </summary>
    public static EngineLog? LogForThisThread() => ForThisThread()?.Log;

    /// <summary>
    /// The engine work on the calling thread belongs to: the thread's own engine, else the engine
    /// whose code started this thread or task, else the engine made last in this process; null
    /// when none is alive. Off the main thread only thread-safe parts of it may be used.
    /// </summary>
    public static Engine? ForThisThread() =>
        TryGetCurrent() ?? (s_flowing.Value is { IsDisposed: false } flowing ? flowing : null) ?? s_latest;

    /// <summary>True once <see cref="Dispose"/> has run.</summary>
    public bool IsDisposed { get; private set; }

    internal static Engine CurrentOnMainThread()
    {
        var e = Current;
        e.AssertMainThread();
        return e;
    }

    /// <summary>Throws when called off the main thread (creating objects there would corrupt the frame lists).</summary>
    public void AssertMainThread()
    {
        if (Environment.CurrentManagedThreadId != _mainThreadId)
            throw new InvalidOperationException("Objects and components can only be created on the main thread.");
    }

    /// <summary>True on the engine's main thread.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Makes this engine current on the calling thread (tests that juggle two engines).</summary>
    public void MakeCurrent()
    {
        t_current = this;
        s_flowing.Value = this;
    }

    public EngineOptions Options { get; }
    public EngineLog Log { get; }
    public TimeInfo Time { get; }

    /// <summary>The graphics quality level (frame-rate ceiling and picture sharpness).</summary>
    public QualitySettings Quality { get; }
    public RandomSource Random { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public AppInfo App { get; }
    public IPreferenceStore Prefs { get; }
    public ISecurePreferenceStore SecurePrefs { get; }
    public IWallClock Clock { get; }
    public SceneManager Scenes { get; }
    public TweenEngine Tweens { get; }
    public Physics2DWorld Physics { get; }
    public AudioSystem Audio { get; }
    public ResourceStore Resources { get; }
    /// <summary>Builds the frame's draw list (cameras, then overlays); the presenter paints it.</summary>
    public DrawListBuilder Rendering { get; }
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal ReactiveDriver Reactive { get; }

    /// <summary>Enabled cameras, in enable order.</summary>
    public List<Camera> Cameras { get; } = new();

    /// <summary>Pointer routing layers, first served first (the UI inserts itself before the world).</summary>
    public List<IPointerLayer> PointerLayers { get; } = new();

    /// <summary>Draws the frame (the desktop backend); null when headless.</summary>
    public Action<Engine>? Presenter { get; set; }

    /// <summary>Static hooks run before the first scene loads, in table order.</summary>
    public List<(string Name, Action Hook)> BeforeFirstSceneHooks { get; } = new();

    /// <summary>Static hooks run once the first scene's objects are created and enabled, before their first update.</summary>
    public List<(string Name, Action Hook)> AfterFirstSceneHooks { get; } = new();

    /// <summary>Number of components receiving updates (diagnostics and benchmarks).</summary>
    public int UpdatingComponentCount => Lifecycle.UpdateCount;

    /// <summary>
    /// Runs the before-first-scene hooks, loads build index 0 and runs the after-load hooks.
    /// A hook that throws is logged and the next one runs.
    /// </summary>
    public void Boot()
    {
        if (_booted) return;
        _booted = true;
        // Scenes made in code may be none on purpose; a content folder without scenes is broken.
        if (Scenes.Content is FileSceneContent files)
        {
            files.ReportPending(Log);
            if (files.BuildList.Count == 0)
                Log.Error(files.BuildListProblem is not null
                    ? $"No scene can start: {FileSceneContent.BuildFileName} is unusable (the error above says why)."
                    : $"No scene can start: {FileSceneContent.BuildFileName} lists no scene.");
        }
        RunHooks(BeforeFirstSceneHooks);
        if (Scenes.BuildList.Count > 0) Scenes.LoadScene(Scenes.BuildList[0]);
        RunHooks(AfterFirstSceneHooks);
    }

    private void RunHooks(List<(string Name, Action Hook)> hooks)
    {
        foreach (var (name, hook) in hooks)
        {
            try { hook(); }
            catch (Exception e) { Log.Exception(e, $"Start-up hook {name}"); }
        }
    }

    /// <summary>Runs one frame of <paramref name="realStep"/> real seconds.</summary>
    public void Step(double realStep)
    {
        t_current = this;
        AssertMainThread();
        Input.BeginFrame();
        Time.Advance(realStep);
        Routines.BeginFrame();

        _fixedAccumulator += Time.DeltaTime;
        var fixedStep = Time.FixedDeltaTime;
        int guard = 0;
        while (_fixedAccumulator + 1e-9 >= fixedStep && guard++ < 8)
        {
            _fixedAccumulator -= fixedStep;
            Lifecycle.RunFixedUpdate();
            Physics.Step();
            Routines.ResumeFixedStep();
        }
        if (guard >= 8) _fixedAccumulator = 0; // a long hitch must not snowball into ever more steps

        // A handler may add or remove a layer (the first event system); this frame keeps the layers it began with.
        if (_layerSnapshot.Length < PointerLayers.Count) _layerSnapshot = new IPointerLayer[PointerLayers.Count * 2];
        int layerCount = PointerLayers.Count;
        PointerLayers.CopyTo(_layerSnapshot);
        bool blocked = false;
        for (int i = 0; i < layerCount; i++)
        {
            try { blocked |= _layerSnapshot[i].HandlePointer(Input, blocked); }
            catch (Exception e) { Log.Exception(e, "Pointer routing"); }
        }
        Array.Clear(_layerSnapshot, 0, layerCount);

        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();

        Scenes.PollOperations();
        Routines.ResumeFrame();

        Tweens.Update(late: false);
        Lifecycle.RunLateUpdate();
        Tweens.Update(late: true);

        Reactive.Tick();

        Audio.Update(realStep);
        if (Presenter is { } present)
        {
            try { present(this); }
            catch (Exception e) { Log.Exception(e, "Presenter"); }
        }
        Routines.ResumeEndOfFrame();

        Lifecycle.RunDeferredDestroys();
        Time.EndFrame();
    }

    /// <summary>The application went to (true) or came back from (false) the background.</summary>
    public void NotifyPause(bool paused) => Lifecycle.Broadcast(c => c.RunOnApplicationPause(paused), "OnApplicationPause");

    /// <summary>The window gained or lost focus.</summary>
    public void NotifyFocus(bool focused) => Lifecycle.Broadcast(c => c.RunOnApplicationFocus(focused), "OnApplicationFocus");

    /// <summary>The application quits: components hear it, then preferences are written.</summary>
    public void NotifyQuit()
    {
        Lifecycle.Broadcast(static c => c.RunOnApplicationQuit(), "OnApplicationQuit");
        try { Prefs.Save(); }
        catch (Exception e) { Log.Exception(e, "Saving preferences on quit"); }
        try { SecurePrefs.Save(); }
        catch (Exception e) { Log.Exception(e, "Saving secure preferences on quit"); }
    }

    /// <summary>The per-engine values of <see cref="EngineLocal{T}"/>, by slot.</summary>
    internal object? LocalSlot(int slot) => slot < _locals.Length ? _locals[slot] : null;

    internal void SetLocalSlot(int slot, object? value)
    {
        if (slot >= _locals.Length) Array.Resize(ref _locals, Math.Max(slot + 1, _locals.Length * 2));
        _locals[slot] = value;
    }

    /// <summary>
    /// Ends the engine: its log is closed, per-engine values that own resources
    /// (<see cref="IDisposable"/>) are disposed, and it stops being current.
    /// </summary>
    public void Dispose()
    {
        foreach (var local in _locals)
        {
            if (local is not IDisposable disposable) continue;
            try { disposable.Dispose(); }
            catch (Exception e) { Log.Exception(e, "Disposing engine-scoped state"); }
        }
        Array.Clear(_locals);
        Log.Dispose();
        IsDisposed = true;
        if (ReferenceEquals(t_current, this)) t_current = null;
        if (ReferenceEquals(s_latest, this)) s_latest = null;
    }
}
