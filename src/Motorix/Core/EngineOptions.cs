namespace Motorix;

/// <summary>What an engine is made of; the host fills it, tests override what they need.</summary>
public sealed class EngineOptions
{
    /// <summary>Scene data and the build list.</summary>
    public ISceneContent SceneContent { get; set; } = new EmptySceneContent();

    /// <summary>Plain stored preferences.</summary>
    public IPreferenceStore Prefs { get; set; } = new MemoryPreferenceStore();

    /// <summary>Tamper-resistant preferences (the game's own records); in memory unless the host gives a file store.</summary>
    public ISecurePreferenceStore SecurePrefs { get; set; } = new MemorySecurePreferenceStore();

    /// <summary>The wall clock.</summary>
    public IWallClock Clock { get; set; } = new SystemWallClock();

    /// <summary>Seed of <see cref="Engine.Random"/>.</summary>
    public int RandomSeed { get; set; } = 20261222;

    /// <summary>Parse scenes on a worker thread (the desktop); headless runs prepare inline, deterministically.</summary>
    public bool BackgroundSceneLoading { get; set; }

    /// <summary>The content folder (scene files, sprites, sounds, texts).</summary>
    public string ContentRoot { get; set; } = FindContentRoot();

    /// <summary>
    /// Decoded and parsed content shared with other engines of this process (null: this engine reads
    /// everything itself, as the game's one engine does).
    /// </summary>
    public SharedContent? SharedContent { get; set; }

    /// <summary>Application facts.</summary>
    public AppInfo App { get; set; } = new();

    /// <summary>Initial screen size in pixels.</summary>
    public int ScreenWidth { get; set; } = 1280;

    /// <summary>Initial screen size in pixels.</summary>
    public int ScreenHeight { get; set; } = 720;

    /// <summary>
    /// What is wrong with the content folder <see cref="FindContentRoot"/> finds, naming where it
    /// looked, or null when it holds a game: a <c>MOTORIX_CONTENT</c> that names no folder, or no
    /// build list where the folder should be.
    /// </summary>
    public static string? ContentRootProblem()
    {
        var env = Environment.GetEnvironmentVariable("MOTORIX_CONTENT");
        if (!string.IsNullOrEmpty(env) && !Directory.Exists(env))
            return $"MOTORIX_CONTENT names the content folder '{env}', which does not exist.";
        var root = FindContentRoot();
        if (!File.Exists(Path.Combine(root, "build.yaml")))
            return $"The game's content folder was not found: '{root}' holds no build.yaml. Copy the content folder next to the program or point MOTORIX_CONTENT at it.";
        return null;
    }

    /// <summary>
    /// The content folder: next to the executable when published, else the repository's content/
    /// found by walking up from the working folder (tests and dotnet run).
    /// </summary>
    public static string FindContentRoot()
    {
        var env = Environment.GetEnvironmentVariable("MOTORIX_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "README.md")) || File.Exists(Path.Combine(candidate, "build.yaml")))
                    return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
