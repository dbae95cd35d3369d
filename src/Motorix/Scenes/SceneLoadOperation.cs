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
/// main thread, then progress is 1 and the operation is done.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    private readonly SceneManager _manager;
    private Task<object>? _prepare;
    private object? _prepared;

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

    internal override void Poll()
    {
        if (IsDone) return;
        if (_prepared is null)
        {
            if (!TryPrepare()) return;
        }
        Progress = 0.9f;
        if (!AllowSceneActivation) return;
        Scene = _manager.Activate(this, _prepared!);
        Complete();
    }

    private bool TryPrepare()
    {
        try
        {
            if (!Background)
            {
                _prepared = _manager.Content.Prepare(SceneName);
                return true;
            }
            _prepare ??= Task.Run(() => _manager.Content.Prepare(SceneName));
            if (!_prepare.IsCompleted) { Progress = 0.45f; return false; }
            _prepared = _prepare.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e)
        {
            Fail(e is ContentException ? e.Message : $"{e.GetType().Name}: {e.Message}");
            return false;
        }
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
