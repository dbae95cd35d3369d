using Motorix;
using Qex;

namespace Playroom.Tests.Audio;

/// <summary>
/// A headless game with the real sound files and sound system template, and scene files written
/// by the test (kept in a temporary folder beside, so the test's scenes never mix with the game's).
/// </summary>
internal sealed class SoundTestHost : IDisposable
{
    private readonly string _scenes = Path.Combine(Path.GetTempPath(), "qex-sound-scenes-" + Guid.NewGuid().ToString("N"));

    /// <param name="scenes">Scene name → the YAML of its objects; the first one boots.</param>
    public SoundTestHost(params (string Name, string Yaml)[] scenes)
    {
        Directory.CreateDirectory(Path.Combine(_scenes, FileSceneContent.SceneFolder));
        File.WriteAllText(Path.Combine(_scenes, FileSceneContent.BuildFileName),
            "scenes:\n" + string.Concat(scenes.Select(s => $"  - {s.Name}\n")));
        foreach (var (name, yaml) in scenes)
            File.WriteAllText(Path.Combine(_scenes, FileSceneContent.SceneFolder, name + ".yaml"), yaml);

        Host = new HeadlessHost(new EngineOptions
        {
            ContentRoot = ContentRoot,
            SharedContent = QexTestHost.SharedContent,
            SceneContent = new FileSceneContent(_scenes),
        });
        PlayroomRuntime.Install(Host.Engine);
    }

    /// <summary>The repository's content folder (the one holding the game's sounds).</summary>
    public static string ContentRoot { get; } = FindContentRoot();

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;

    public SoundTestHost Boot()
    {
        Host.Boot().Step();
        return this;
    }

    public SoundTestHost Seconds(double s)
    {
        Host.StepSeconds(s, 0.05);
        return this;
    }

    public SoundTestHost Load(string scene)
    {
        Engine.Scenes.LoadScene(scene);
        Host.Step();
        return this;
    }

    /// <summary>Names of the clips started so far, oldest first.</summary>
    public List<string> Started() =>
        Engine.Audio.Events.Where(e => e.Kind == Motorix.Audio.AudioEventKind.Started).Select(e => e.ClipName).ToList();

    /// <summary>This frame's voices of one output group.</summary>
    public List<Motorix.Audio.AudioVoice> Voices(string output)
    {
        var list = new List<Motorix.Audio.AudioVoice>();
        foreach (var v in Engine.Audio.Voices)
            if (v.OutputGroup as string == output) list.Add(v);
        return list;
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(_scenes, recursive: true);
    }

    private static string FindContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "Sounds", "README.md"))) return candidate;
        }
        throw new DirectoryNotFoundException("The content folder with Sounds/ was not found above " + AppContext.BaseDirectory);
    }
}
