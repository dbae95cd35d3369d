namespace Motorix;

/// <summary>How a loaded scene joins the others.</summary>
public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene except the persistent one, and becomes active.</summary>
    Single,
    /// <summary>Joins the loaded scenes; the active scene does not change.</summary>
    Additive,
}

/// <summary>
/// A background scene load. Progress runs up to 0.9 while the scene data is prepared and stops
/// there while <see cref="AllowSceneActivation"/> is false; activation builds the objects on the
/// main thread, then progress is 1 and the operation is done. With a
/// <see cref="SceneManager.Preloader"/>, a background load first has the scene's sprites made ready
/// (progress 0.45 to 0.9), waiting at most <see cref="SceneManager.PreloadBudgetSeconds"/>.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The cancel source is disposed when the preload ends; one abandoned with its load holds no timer.")]
public sealed class SceneLoadOperation : AsyncOperation
{
    private const float PreparedProgress = 0.45f;
    private const float ReadyProgress = 0.9f;

    private readonly SceneManager _manager;
    private Task<(object Prepared, ScenePreloadRequest? Sprites)>? _prepare;
    private object? _prepared;
    private ScenePreloadRequest? _sprites;
    private Task? _preload;
    private PreloadProgress? _preloadProgress;
    private CancellationTokenSource? _preloadCancel;
    private double _preloadStart;
    private bool _preloaded;

    internal SceneLoadOperation(SceneManager manager, string sceneName, LoadSceneMode mode, bool background)
    {
        _manager = manager;
        SceneName = sceneName;
        Mode = mode;
        Background = background;
    }

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>Replace or add.</summary>
    public LoadSceneMode Mode { get; }

    /// <summary>When false the load holds at 0.9 until set to true.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The loaded scene once done (null when the load failed).</summary>
    public Scene? Scene { get; private set; }

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; private set; }

    internal bool Background { get; }

    /// <summary>A prefetch no load has taken over yet: it works ahead but reports a failure only once it is wanted.</summary>
    internal bool Prefetching { get; set; }

    private string? _heldError;

    internal override void Poll()
    {
        if (IsDone) return;
        if (_heldError is not null)
        {
            if (!Prefetching) Fail(_heldError);
            return;
        }
        if (_prepared is null)
        {
            if (!TryPrepare()) return;
        }
        if (!_preloaded && !PollPreload()) return;
        Progress = ReadyProgress;
        if (!AllowSceneActivation) return;
        Scene = _manager.Activate(this, _prepared!, out var buildError);
        if (Scene is null) Error = buildError;
        Complete();
    }

    private bool TryPrepare()
    {
        try
        {
            if (!Background)
            {
                _prepared = _manager.Content.Prepare(SceneName);
                _preloaded = true;
                return true;
            }
            _prepare ??= StartPrepare();
            if (!_prepare.IsCompleted) { Progress = PreparedProgress; return false; }
            (_prepared, _sprites) = _prepare.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e)
        {
            var error = e is ContentException ? e.Message : $"{e.GetType().Name}: {e.Message}";
            if (Prefetching) _heldError = error;
            else Fail(error);
            return false;
        }
    }

    private Task<(object, ScenePreloadRequest?)> StartPrepare()
    {
        var content = _manager.Content;
        var source = _manager.Preloader is null ? null : content as ISceneSpriteSource;
        var resources = _manager.Engine.Resources;
        var log = _manager.Engine.Log;
        var name = SceneName;
        return Task.Run(() =>
        {
            var prepared = content.Prepare(name);
            ScenePreloadRequest? sprites = null;
            // Knowing the sprites only saves a hitch: a failure here must not cost the scene.
            try { sprites = source?.DescribeSprites(name, prepared, resources); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Warning($"Scene '{name}': its sprites could not be listed ({e.GetType().Name}: {e.Message}); they are drawn when first seen.");
            }
            // The first visit of a scene otherwise compiles its components' code inside the activation frame.
            if (sprites is not null) CodeWarmup.Prepare(sprites.ComponentTypes);
            return (prepared, sprites);
        });
    }

    /// <summary>True once the sprites are ready, the budget ran out, or there is nothing to wait for.</summary>
    private bool PollPreload()
    {
        var engine = _manager.Engine;
        if (_preload is null)
        {
            if (_sprites is not { Sprites.Count: > 0 } request || _manager.Preloader is not { } preloader) return _preloaded = true;
            _preloadProgress = new PreloadProgress();
            _preloadCancel = new CancellationTokenSource();
            _preloadStart = engine.Time.RealTimeAsDouble;
            try { _preload = preloader.Preload(request, _preloadProgress, _preloadCancel.Token); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                engine.Log.Warning($"Scene '{SceneName}': preparing its sprites failed ({e.GetType().Name}: {e.Message}); they are drawn when first seen.");
                return FinishPreload(cancel: false);
            }
        }
        if (_preload.IsCompleted)
        {
            if (_preload.IsFaulted)
            {
                var e = _preload.Exception!.GetBaseException();
                engine.Log.Warning($"Scene '{SceneName}': preparing its sprites failed ({e.GetType().Name}: {e.Message}); they are drawn when first seen.");
            }
            return FinishPreload(cancel: false);
        }
        double waited = engine.Time.RealTimeAsDouble - _preloadStart;
        if (waited >= _manager.PreloadBudgetSeconds)
        {
            engine.Log.Warning($"Scene '{SceneName}': its sprites were not ready after {waited:0.#} s; showing the scene without waiting for the rest.");
            return FinishPreload(cancel: true);
        }
        // Below 0.9 while waiting: 0.9 means "ready to activate" to every caller.
        Progress = MathF.Min(PreparedProgress + (ReadyProgress - PreparedProgress) * _preloadProgress!.Fraction, ReadyProgress - 0.01f);
        return false;
    }

    /// <summary>
    /// Activates the scene now when it is prepared, its pictures are ready and activation is allowed,
    /// instead of at the next frame's poll: a switch whose scene was fetched ahead shows it in the
    /// very frame its cover is up. Main thread; false (nothing done) when the load is not that far.
    /// </summary>
    public bool TryActivateNow()
    {
        if (IsDone || !AllowSceneActivation || Prefetching) return false;
        if (_prepared is null || !_preloaded) return false;
        Poll();
        return IsDone;
    }

    /// <summary>Ends a load that is no longer wanted without activating anything (its prepared data is dropped).</summary>
    internal void Abandon()
    {
        if (IsDone) return;
        if (_preload is not null) FinishPreload(cancel: true);
        _prepared = null;
        Complete();
    }

    private bool FinishPreload(bool cancel)
    {
        if (cancel) _preloadCancel?.Cancel();
        _preloadCancel?.Dispose();
        _preloadCancel = null;
        _preload = null;
        _sprites = null;
        return _preloaded = true;
    }

    private void Fail(string error)
    {
        Error = error;
        _manager.Engine.Log.Error($"Scene '{SceneName}' failed to load: {error}");
        Complete();
    }
}

/// <summary>A background unload; done after the scene's objects were disabled and destroyed.</summary>
public sealed class SceneUnloadOperation : AsyncOperation
{
    private readonly SceneManager _manager;

    internal SceneUnloadOperation(SceneManager manager, Scene scene)
    {
        _manager = manager;
        Scene = scene;
    }

    /// <summary>The scene being unloaded.</summary>
    public Scene Scene { get; }

    internal override void Poll()
    {
        if (IsDone) return;
        _manager.UnloadNow(Scene);
        Complete();
    }
}
