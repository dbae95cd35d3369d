using YamlDotNet.RepresentationModel;

namespace Motorix;

/// <summary>
/// Scenes from the content folder: the build list in <c>build.yaml</c>, one file per scene in
/// <c>scenes/&lt;Name&gt;.yaml</c>. <see cref="Prepare"/> reads and checks a file on any thread into
/// an immutable document; <see cref="Build"/> makes its objects on the main thread.
/// A missing or broken build list leaves the list empty and says why in <see cref="BuildListProblem"/>.
/// Problems found while no engine runs yet (the game reads its build list before making one) are
/// kept and written to the engine's log when it boots, so they reach the log file and the exit code.
/// </summary>
public sealed class FileSceneContent : ISceneContent, ISceneSpriteSource
{
    /// <summary>The build list file, relative to the content root.</summary>
    public const string BuildFileName = "build.yaml";

    /// <summary>The folder of scene files, relative to the content root.</summary>
    public const string SceneFolder = "scenes";

    private readonly List<string> _buildList = new();
    private readonly List<(LogKind Kind, string Message)> _unreported = new();

    /// <summary>
    /// Reads the build list of <paramref name="contentRoot"/> (default: <see cref="EngineOptions.FindContentRoot"/>);
    /// with <paramref name="sharedContent"/>, files read once are kept for the process's other engines.
    /// </summary>
    public FileSceneContent(string? contentRoot = null, SharedContent? sharedContent = null)
    {
        ContentRoot = Path.GetFullPath(contentRoot ?? EngineOptions.FindContentRoot());
        SharedContent = sharedContent;
        try { ReadBuildList(); }
        catch (ContentException e)
        {
            _buildList.Clear();
            BuildListProblem = e.Message;
            Report(LogKind.Error, e.Message);
        }
    }

    private void Report(LogKind kind, string message)
    {
        var log = Engine.TryGetCurrent()?.Log; // this thread's engine only, never another one's
        if (log is null) { lock (_unreported) _unreported.Add((kind, message)); return; }
        if (kind == LogKind.Error) log.Error(message);
        else log.Warning(message);
    }

    /// <summary>Writes the problems found before any engine ran to <paramref name="log"/>, once.</summary>
    internal void ReportPending(EngineLog log)
    {
        lock (_unreported)
        {
            foreach (var (kind, message) in _unreported)
            {
                if (kind == LogKind.Error) log.Error(message);
                else log.Warning(message);
            }
            _unreported.Clear();
        }
    }

    /// <summary>The content folder.</summary>
    public string ContentRoot { get; }

    /// <summary>Where scene files read once are kept for the process's other engines (null: read every time).</summary>
    public SharedContent? SharedContent { get; }

    /// <inheritdoc />
    public IReadOnlyList<string> BuildList => _buildList;

    /// <summary>Why the build list is empty, or null.</summary>
    public string? BuildListProblem { get; }

    private void ReadBuildList()
    {
        var file = Path.Combine(ContentRoot, BuildFileName);
        if (!File.Exists(file)) throw new ContentException(BuildFileName, null, null, $"not found in {ContentRoot}");
        var root = SharedContent is { } shared ? shared.GetOrRead(file, f => YamlText.ParseFile(f, BuildFileName))! : YamlText.ParseFile(file, BuildFileName);
        var site = new Site(BuildFileName, null, "scenes", 0);
        YamlNode list = root;
        if (root is YamlMappingNode)
        {
            list = new YamlSequenceNode();
            foreach (var (key, keyNode, value) in YamlText.Entries(root, site, "the build list"))
            {
                if (key != "scenes") throw site.At(keyNode).Error($"the build list has no key '{key}' (it holds 'scenes:')");
                list = value;
            }
        }
        if (YamlText.IsNull(list)) return;
        if (list is not YamlSequenceNode seq) throw site.At(list).Error("the build list is a list of scene names");
        var listed = new HashSet<string>(StringComparer.Ordinal);
        var items = seq.Children;
        if (items.Count > MaxScenes)
        {
            Report(LogKind.Warning, site.At(items[MaxScenes]).Error($"the build list names {items.Count} scenes; only the first {MaxScenes} are read").Message);
            items = items.Take(MaxScenes).ToList();
        }
        int missing = 0;
        foreach (var item in items)
        {
            var name = YamlText.RequireText(item, site.At(item), "a scene name").Trim();
            if (!IsSafeName(name)) throw site.At(item).Error($"'{name}' is not a scene name");
            if (!listed.Add(name)) throw site.At(item).Error($"scene '{name}' is listed twice");
            if (!File.Exists(Path.Combine(ContentRoot, SceneFolder, name + ".yaml")) && ++missing <= MissingNamed)
                Report(LogKind.Warning, site.At(item).Error($"scene '{name}' has no file {SceneFile(name)}").Message);
            _buildList.Add(name);
        }
        // One list of a thousand typing slips is one problem, not a thousand lines of log.
        if (missing > MissingNamed)
            Report(LogKind.Warning, $"{BuildFileName}: … and {missing - MissingNamed} more scenes without a file in {SceneFolder}/");
    }

    /// <summary>The most scenes a build list may name (the game has a few dozen).</summary>
    public const int MaxScenes = 1000;

    // Scenes without a file named one by one before the rest are counted.
    private const int MissingNamed = 10;

    private static bool IsSafeName(string name) =>
        name.Length > 0 && !name.Contains("..", StringComparison.Ordinal) && !Path.IsPathRooted(name) && name.IndexOfAny(Path.GetInvalidPathChars()) < 0;

    /// <summary>The content-relative file of a scene.</summary>
    public static string SceneFile(string sceneName) => $"{SceneFolder}/{sceneName}.yaml";

    /// <inheritdoc />
    public object Prepare(string sceneName)
    {
        var display = SceneFile(sceneName);
        if (!IsSafeName(sceneName)) throw new ContentException(display, null, null, $"'{sceneName}' is not a scene name");
        var full = Path.Combine(ContentRoot, SceneFolder, sceneName + ".yaml");
        if (!File.Exists(full)) throw new ContentException(display, null, null, "the scene file does not exist");
        static ContentDocument Read(string file, string display) => NotEmpty(DocumentParser.ParseScene(YamlText.ParseFile(file, display), display), display);
        return SharedContent is { } shared ? shared.GetOrRead(full, f => Read(f, display), display)! : Read(full, display);
    }

    // A scene without objects has no camera and nothing to tap, so nothing leads out of it: it is
    // as broken as one that does not parse (an empty file is the usual way to get one).
    private static ContentDocument NotEmpty(ContentDocument scene, string display) =>
        scene.Roots.Count > 0 ? scene : throw new ContentException(display, null, null, "the scene file is empty: it has no objects");

    /// <summary>Parses scene text directly (tools and tests); the name is only used in errors.</summary>
    public static object PrepareText(string text, string displayName) =>
        NotEmpty(DocumentParser.ParseScene(YamlText.Parse(text, displayName), displayName), displayName);

    /// <inheritdoc />
    public ScenePreloadRequest DescribeSprites(string sceneName, object prepared, ResourceStore resources) =>
        prepared is ContentDocument doc
            ? SceneSprites.Collect(sceneName, doc, resources)
            : new ScenePreloadRequest(sceneName, Array.Empty<SpriteUse>(), null, null);

    /// <inheritdoc />
    public void Build(object prepared, Scene target, Engine engine)
    {
        if (prepared is not ContentDocument doc) throw new ContentException("A scene prepared by another content source cannot be built here.");
        ContentBuilder.BuildScene(doc, target, engine);
    }
}
