using Motorix;
using Qex;

namespace Playroom.Tests;

/// <summary>
/// A headless engine with the framework installed. With <c>useContent</c> the real content folder
/// and build list are used; otherwise the scenes come from code.
/// </summary>
public sealed class QexTestHost : IDisposable
{
    public QexTestHost(ISceneContent? scenes = null, QexSettingsData? settings = null, bool useContent = false, IPreferenceStore? prefs = null, string? contentRoot = null, Action<EngineOptions>? configure = null)
    {
        var options = new EngineOptions
        {
            SceneContent = useContent ? new FileSceneContent(sharedContent: SharedContent) : scenes ?? new CodeSceneContent(),
            Prefs = prefs ?? new MemoryPreferenceStore(),
        };
        if (contentRoot is not null) options.ContentRoot = contentRoot;
        // The shipped content never changes under a test run: its sounds and files are read once for
        // every test. A test's own folder is read afresh, it may rewrite a file between two reads.
        else options.SharedContent = SharedContent;
        // A test player has accepted the privacy terms, or the consent card would take every menu tap;
        // the consent tests clear it.
        if (!options.Prefs.HasKey(PrefsKeys.IsPrivacyAgree)) options.Prefs.SetInt(PrefsKeys.IsPrivacyAgree, 1);
        configure?.Invoke(options);
        Host = new HeadlessHost(options);
        PlayroomRuntime.Install(Host.Engine);
        if (settings is not null) QexSettings.Use(settings);
    }

    /// <summary>What every test host on the shipped content shares (decoded sounds, parsed files).</summary>
    public static SharedContent SharedContent { get; } = new();

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;

    public QexTestHost Step(int frames = 1) { Host.Step(frames); return this; }
    public QexTestHost StepSeconds(double seconds) { Host.StepSeconds(seconds); return this; }

    public bool Logged(LogKind kind, string text) => Engine.Log.Contains(kind, text);

    public void Dispose() => Host.Dispose();

    /// <summary>Two empty code scenes, "InitScene" first, then the named ones.</summary>
    public static CodeSceneContent Scenes(params string[] names)
    {
        var content = new CodeSceneContent();
        foreach (var n in names) content.Add(n, _ => new GameObject(n + "Root"));
        return content;
    }
}
