namespace Motorix;

/// <summary>
/// Where scene data comes from. <see cref="Prepare"/> may run on a worker thread (parsing, asset
/// decoding); <see cref="Build"/> runs on the main thread and creates the objects inside a lifecycle
/// batch, so creation hooks see a complete scene.
/// </summary>
public interface ISceneContent
{
    /// <summary>The ordered build list; index 0 is the first scene.</summary>
    IReadOnlyList<string> BuildList { get; }

    /// <summary>Parses a scene off the main thread; throws <see cref="ContentException"/> on bad data.</summary>
    object Prepare(string sceneName);

    /// <summary>Creates the prepared scene's objects into <paramref name="target"/>.</summary>
    void Build(object prepared, Scene target, Engine engine);
}

/// <summary>A scene content source with nothing in it (an engine with only run-time scenes).</summary>
public sealed class EmptySceneContent : ISceneContent
{
    public IReadOnlyList<string> BuildList { get; } = Array.Empty<string>();
    public object Prepare(string sceneName) => throw new ContentException($"No scene '{sceneName}'.");
    public void Build(object prepared, Scene target, Engine engine) { }
}

/// <summary>Scenes defined in code: each name maps to a builder run on the main thread. Handy for tests.</summary>
public sealed class CodeSceneContent : ISceneContent
{
    private readonly List<string> _order = new();
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public IReadOnlyList<string> BuildList => _order;

    /// <summary>Adds a scene to the build list.</summary>
    public CodeSceneContent Add(string name, Action<Scene> build)
    {
        _order.Add(name);
        _builders[name] = build;
        return this;
    }

    public object Prepare(string sceneName) =>
        _builders.TryGetValue(sceneName, out var b) ? b : throw new ContentException($"No scene '{sceneName}'.");

    public void Build(object prepared, Scene target, Engine engine) => ((Action<Scene>)prepared)(target);
}

/// <summary>Malformed content: names the file, the object path and the field where known.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
    public ContentException(string message, Exception inner) : base(message, inner) { }

    public ContentException(string file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Describe(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
    }

    public string? File { get; }
    public string? ObjectPath { get; }
    public string? Field { get; }

    private static string Describe(string file, string? path, string? field, string problem)
    {
        var where = file;
        if (!string.IsNullOrEmpty(path)) where += $", object '{path}'";
        if (!string.IsNullOrEmpty(field)) where += $", field '{field}'";
        return $"{where}: {problem}";
    }
}
