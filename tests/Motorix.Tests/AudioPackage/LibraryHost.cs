using Motorix.Audio;
using Motorix.AudioPackage;

namespace Motorix.Tests.AudioPackage;

/// <summary>
/// A headless engine with a sound library made in code. Clips are silent and sampled at 1000 Hz,
/// so a clip's length and positions read plainly; their names say which one played.
/// </summary>
internal sealed class LibraryHost : IDisposable
{
    public const double Frame = 0.05;

    public LibraryHost(EngineOptions? options = null, Action<SoundLibrary>? configure = null)
    {
        Host = new HeadlessHost(options);
        var go = new GameObject("Sounds");
        go.SetActive(false); // fields first, then creation reads them, as a scene load does
        Library = go.AddComponent<SoundLibrary>();
        configure?.Invoke(Library);
        go.SetActive(true);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public SoundLibrary Library { get; }
    public AudioSystem Audio => Engine.Audio;

    public static AudioClip Clip(string name, double seconds = 0.5) => AudioClip.Silence(name, seconds, frequency: 1000);

    public static AudioClip[] Clips(params string[] names) => Array.ConvertAll(names, n => Clip(n));

    public LibraryHost Seconds(double s)
    {
        Host.StepSeconds(s, Frame);
        return this;
    }

    /// <summary>The clip names of every start so far, oldest first.</summary>
    public List<string> Started(object? output = null)
    {
        var list = new List<string>();
        foreach (var e in Audio.Events)
            if (e.Kind == AudioEventKind.Started && (output is null || OutputOf(e.SourceId) == output as string)) list.Add(e.ClipName);
        return list;
    }

    /// <summary>This frame's voices of one output group (effects or music).</summary>
    public List<AudioVoice> Voices(string output)
    {
        var list = new List<AudioVoice>();
        foreach (var v in Audio.Voices)
            if (v.OutputGroup as string == output) list.Add(v);
        return list;
    }

    private string? OutputOf(int sourceId)
    {
        foreach (var s in Audio.Sources)
            if (s.InstanceId == sourceId) return s.OutputGroup as string;
        return null;
    }

    public int SourceCount => Library.GameObject.GetComponents<AudioSource>().Count;

    public void Dispose() => Host.Dispose();
}
