namespace Motorix;

/// <summary>
/// The loaded scenes, the active one and the build list. Scene operations are polled once per frame
/// (at the start of the routine phase), so a routine that waits on one resumes in the frame it finishes.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Name of the scene that holds objects surviving scene changes.</summary>
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly List<Scene> _loaded = new();
    private readonly List<AsyncOperation> _operations = new();
    private readonly List<Scene> _withPersistent = new();
    private Scene? _building;
    private SceneLoadOperation? _prefetch;

    internal SceneManager(Engine engine, ISceneContent content)
    {
        Engine = engine;
        Content = content;
        Persistent = new Scene(PersistentSceneName, -1, persistent: true);
        ActiveScene = new Scene("Untitled", -1);
        _loaded.Add(ActiveScene);
    }

    internal Engine Engine { get; }

    internal ISceneContent Content { get; }

    /// <summary>
    /// Makes a background-loaded scene's sprites ready before it appears (the backend installs it);
    /// null: scenes activate as soon as they are prepared.
    /// </summary>
    public IAssetPreloader? Preloader { get; set; }

    /// <summary>Real seconds a load waits for the <see cref="Preloader"/> before it goes on without it.</summary>
    public double PreloadBudgetSeconds { get; set; } = 5.0;

    /// <summary>
    /// Tells a switch whether the screen shows every picture it draws (the backend installs it); null:
    /// a <see cref="WaitForPictures"/> returns at once.
    /// </summary>
    public IPictureReadiness? Pictures { get; set; }

    /// <summary>Real seconds a <see cref="WaitForPictures"/> holds at most.</summary>
    public double PictureWaitSeconds { get; set; } = 1.5;

    /// <summary>The always-loaded scene of objects that survive scene changes.</summary>
    public Scene Persistent { get; }

    /// <summary>The active scene: new objects go here, and its name is "the current scene".</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Raised when the active scene changes (from, to).</summary>
    public event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>Raised after a scene was loaded and activated.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene was unloaded.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Loaded scenes, persistent one excluded.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    internal IReadOnlyList<Scene> LoadedScenesIncludingPersistent
    {
        get
        {
            _withPersistent.Clear();
            _withPersistent.AddRange(_loaded);
            _withPersistent.Add(Persistent);
            return _withPersistent;
        }
    }

    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>The ordered build list.</summary>
    public IReadOnlyList<string> BuildList => Content.BuildList;

    /// <summary>True when a scene of that name can be loaded.</summary>
    public bool IsInBuild(string name) => GetBuildIndex(name) >= 0;

    /// <summary>Index of a scene in the build list, or -1.</summary>
    public int GetBuildIndex(string name)
    {
        var list = Content.BuildList;
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>A loaded scene by name, or null.</summary>
    public Scene? GetLoadedScene(string name)
    {
        foreach (var s in _loaded)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>
    /// Starts the background part of a scene load ahead of time (parsing the file, making its
    /// sprites ready) for a switch that will ask for the scene soon, typically behind a fade that
    /// has just begun: the next <see cref="LoadSceneAsync"/> of that scene then takes over the
    /// prepared work and only activation is left. Nothing of the scene becomes visible or runs before
    /// that call. Without background loading, for a scene outside the build list, or for the scene
    /// already being fetched, it does nothing; a fetch nobody takes over is dropped by the next load.
    /// </summary>
    public void Prefetch(string name)
    {
        if (!Engine.Options.BackgroundSceneLoading || !IsInBuild(name)) return;
        if (_prefetch is { IsDone: false } running && running.SceneName == name) return;
        DropPrefetch();
        _prefetch = new SceneLoadOperation(this, name, LoadSceneMode.Single, background: true) { AllowSceneActivation = false, Prefetching = true };
        _operations.Add(_prefetch);
    }

    /// <summary>
    /// Parses a build-list scene and lists the sprites it will draw, without loading anything into the
    /// engine: for warming pictures before a scene is asked for (the first scene while the window
    /// opens). Any thread; null when the scene is unknown, its content cannot list sprites or its
    /// file is broken (its real load reports that).
    /// </summary>
    public ScenePreloadRequest? DescribeSprites(string name)
    {
        if (!IsInBuild(name) || Content is not ISceneSpriteSource source) return null;
        try { return source.DescribeSprites(name, Content.Prepare(name), Engine.Resources); }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }

    /// <summary>The scene a <see cref="Prefetch"/> is preparing, or null.</summary>
    public string? PrefetchingScene => _prefetch is { IsDone: false } p ? p.SceneName : null;

    // A prefetch for this load is handed over; any other is dropped, as its scene is no longer wanted.
    private SceneLoadOperation? TakePrefetch(string name, LoadSceneMode mode)
    {
        var p = _prefetch;
        _prefetch = null;
        if (p is null) return null;
        if (mode == LoadSceneMode.Single && p.SceneName == name && !p.IsDone)
        {
            p.Prefetching = false;
            p.AllowSceneActivation = true;
            return p;
        }
        p.Abandon();
        return null;
    }

    private void DropPrefetch()
    {
        _prefetch?.Abandon();
        _prefetch = null;
    }

    /// <summary>Starts a background load; null (and an error in the log) when the scene is not in the build.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!IsInBuild(name))
        {
            Engine.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list.");
            return null;
        }
        if (TakePrefetch(name, mode) is { } fetched) return fetched;
        var op = new SceneLoadOperation(this, name, mode, Engine.Options.BackgroundSceneLoading);
        _operations.Add(op);
        return op;
    }

    /// <summary>Loads a scene now, without a transition.</summary>
    public Scene? LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!IsInBuild(name))
        {
            Engine.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list.");
            return null;
        }
        DropPrefetch();
        var op = new SceneLoadOperation(this, name, mode, background: false);
        op.Poll();
        return op.Scene;
    }

    /// <summary>Starts a background unload of a loaded scene.</summary>
    public SceneUnloadOperation? UnloadSceneAsync(string name)
    {
        var scene = GetLoadedScene(name);
        return scene is null ? null : UnloadSceneAsync(scene);
    }

    /// <inheritdoc cref="UnloadSceneAsync(string)"/>
    public SceneUnloadOperation? UnloadSceneAsync(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent) return null;
        var op = new SceneUnloadOperation(this, scene);
        _operations.Add(op);
        return op;
    }

    /// <summary>Creates an empty scene at run time; it becomes active when the active scene is unloading or empty of purpose.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(name, -1);
        _loaded.Add(scene);
        if (IsUnloading(ActiveScene)) SetActiveScene(scene);
        return scene;
    }

    private bool IsUnloading(Scene scene)
    {
        foreach (var op in _operations)
            if (op is SceneUnloadOperation u && ReferenceEquals(u.Scene, scene)) return true;
        return false;
    }

    /// <summary>Makes a loaded scene active; false when it is not loaded.</summary>
    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent) return false;
        if (ReferenceEquals(scene, ActiveScene)) return true;
        var from = ActiveScene;
        ActiveScene = scene;
        Engine.Time.SceneLoadRealTime = Engine.Time.RealTimeAsDouble;
        try { ActiveSceneChanged?.Invoke(from, scene); }
        catch (Exception e) { Engine.Log.Exception(e, "activeSceneChanged listener"); }
        return true;
    }

    internal void MakePersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.IsAsset || ReferenceEquals(root.Scene, Persistent)) return;
        root.Scene?.RemoveRoot(root);
        SetSceneRecursive(root, Persistent);
        Persistent.AddRoot(root);
    }

    private static void SetSceneRecursive(GameObject go, Scene scene)
    {
        go.Scene = scene;
        foreach (var child in go.Transform.ChildList) SetSceneRecursive(child.GameObject, scene);
    }

    /// <summary>Polls every pending operation once (main thread, routine phase).</summary>
    internal void PollOperations()
    {
        if (_operations.Count == 0) return;
        // Operations started by completion callbacks are polled next frame.
        var count = _operations.Count;
        for (int i = 0; i < count && i < _operations.Count; i++) _operations[i].Poll();
        _operations.RemoveAll(static o => o.IsDone);
    }

    /// <summary>
    /// Builds and activates a prepared scene; null when the build failed (the error is returned in
    /// <paramref name="error"/>). A failed build changes nothing: the scenes that were loaded stay,
    /// so the caller can go somewhere sensible instead of showing an empty scene.
    /// </summary>
    internal Scene? Activate(SceneLoadOperation op, object prepared, out string? error)
    {
        error = null;
        var scene = new Scene(op.SceneName, GetBuildIndex(op.SceneName));
        _loaded.Add(scene);
        var lifecycle = Engine.Lifecycle;
        _building = scene;
        lifecycle.BeginBatch();
        try
        {
            try { Content.Build(prepared, scene, Engine); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                error = e is ContentException ? e.Message : $"{e.GetType().Name}: {e.Message}";
                Engine.Log.Error($"Scene '{op.SceneName}' failed to build: {error}");
                // What the build made before it broke goes with the scene.
                for (int guard = 0; scene.RootList.Count > 0 && guard < 16; guard++)
                    foreach (var root in scene.RootList.ToArray()) lifecycle.DestroyNow(root);
                scene.RootList.Clear();
                scene.IsLoaded = false;
                _loaded.Remove(scene);
                _building = null;
                lifecycle.EndBatch();
                return null;
            }
            // Objects the old scenes make while they go (an effect spawned in OnDestroy) join the new one.
            if (op.Mode == LoadSceneMode.Single)
            {
                foreach (var old in _loaded.ToArray())
                    if (!ReferenceEquals(old, scene)) UnloadNow(old, chooseNewActive: false);
            }
        }
        finally { _building = null; }
        if (op.Mode == LoadSceneMode.Single) SetActiveScene(scene);
        lifecycle.EndBatch();
        try { SceneLoaded?.Invoke(scene, op.Mode); }
        catch (Exception e) { Engine.Log.Exception(e, "sceneLoaded listener"); }
        return scene;
    }

    internal void UnloadNow(Scene scene, bool chooseNewActive = true)
    {
        if (!scene.IsLoaded) return;
        Scene? next = null;
        var redirect = _building;
        if (ReferenceEquals(scene, ActiveScene))
        {
            foreach (var s in _loaded)
                if (!ReferenceEquals(s, scene)) { next = s; break; }
            if (next is null) { next = new Scene("Untitled", -1); _loaded.Add(next); }
            _building ??= next;
        }
        try
        {
            // Hooks may create objects while the scene goes; they land elsewhere, and the loop
            // catches any that still arrive here.
            for (int guard = 0; scene.RootList.Count > 0 && guard < 16; guard++)
                foreach (var root in scene.RootList.ToArray()) Engine.Lifecycle.DestroyNow(root);
        }
        finally { _building = redirect; }
        scene.RootList.Clear();
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (chooseNewActive && next is not null) SetActiveScene(next);
        try { SceneUnloaded?.Invoke(scene); }
        catch (Exception e) { Engine.Log.Exception(e, "sceneUnloaded listener"); }
    }

    internal GameObject? FindObject(string name)
    {
        foreach (var scene in LoadedScenesIncludingPersistent)
            foreach (var root in scene.RootList)
            {
                var found = FindRecursive(root, go => go.Name == name);
                if (found is not null) return found;
            }
        return null;
    }

    internal GameObject? FindObjectWithTag(string tag)
    {
        foreach (var scene in LoadedScenesIncludingPersistent)
            foreach (var root in scene.RootList)
            {
                var found = FindRecursive(root, go => go.CompareTag(tag));
                if (found is not null) return found;
            }
        return null;
    }

    private static GameObject? FindRecursive(GameObject go, Func<GameObject, bool> match)
    {
        if (!go.ActiveInHierarchy) return null;
        if (match(go)) return go;
        foreach (var child in go.Transform.ChildList)
        {
            var found = FindRecursive(child.GameObject, match);
            if (found is not null) return found;
        }
        return null;
    }

    internal T? FindFirstComponent<T>(bool includeInactive) where T : class
    {
        foreach (var scene in LoadedScenesIncludingPersistent)
            foreach (var root in scene.RootList)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    /// <summary>Every live component of type T in loaded scenes (active objects unless asked).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var scene in LoadedScenesIncludingPersistent)
            foreach (var root in scene.RootList)
                root.GetComponentsInChildren(includeInactive, results);
        return results;
    }
}
