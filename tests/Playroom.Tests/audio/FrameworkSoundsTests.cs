/*
 * Writes a small tree of WAV files into a temporary folder, boots a headless game on it and plays
 * clips by bare name through AudioControllerBase. xUnit makes a new instance for each test case,
 * so each case has its own folder and host. The constructor writes the files before the host
 * starts, and Dispose ends the host before deleting them.
 */
using Motorix;
using Motorix.Audio;
using Qex;

namespace Playroom.Tests.Audio;

/// <summary>The framework's stand-in clip lookup over a small content folder of its own.</summary>
public sealed class FrameworkSoundsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qex-framework-sounds-" + Guid.NewGuid().ToString("N"));
    private readonly QexTestHost _host;

    public FrameworkSoundsTests()
    {
        // Each file has its own length, so the length of the playing handle shows which one the
        // lookup picked: Hello is 0.2 s in English and 0.3 s in Russian.
        Write("Sounds/NonLanguage/Pop.wav", Tone(0.1));
        Write("Sounds/NonLanguage/Broken.wav", "RIFF...this is no sound"u8.ToArray());
        Write("Sounds/MultiLanguage/English/Hello.wav", Tone(0.2));
        Write("Sounds/MultiLanguage/Russian/Hello.wav", Tone(0.3));
        Write("Sounds/MultiLanguage/Russian/OnlyRussian.wav", Tone(0.4));
        _host = new QexTestHost(QexTestHost.Scenes("InitScene", "MainMenu"), contentRoot: _root);
        _host.Engine.App.SystemCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        _host.Host.Boot();
        // Waits until the menu is active and no transition runs, so a test never plays a clip in
        // the middle of a scene change.
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Silent mono at 8000 samples a second: 0.1 s becomes 800 samples.
    /// </summary>
    private static byte[] Tone(double seconds) => WavDecoder.Encode16(new float[(int)(8000 * seconds)], 1, 8000);

    private void Write(string path, byte[] bytes)
    {
        var file = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    [Theory]
    [InlineData("Pop", 0.1f)]
    [InlineData("Hello", 0.2f)]        // the current language's voice first
    [InlineData("OnlyRussian", 0.4f)]  // then the standard voice language
    public void A_clip_is_found_by_name_in_the_language_then_the_standard_voice_set_then_the_plain_sounds(string name, float length)
    {
        var handle = AudioControllerBase.PlayVoice(name);
        Assert.True(handle.IsPlaying());
        Assert.Equal(length, handle.Length(), 2);
    }

    [Theory]
    [InlineData("Broken", "Broken")]
    [InlineData("Nowhere", "Sound [Nowhere] not found!")]
    [InlineData("../../etc/passwd", "not found!")]
    public void A_missing_or_corrupt_clip_logs_one_line_naming_it_and_plays_nothing(string name, string logged)
    {
        // Three plays against a single matching warning below: a bad name is reported once, not on
        // each attempt.
        for (int i = 0; i < 3; i++) Assert.Equal(PlayingSound.Empty, AudioControllerBase.Play(name).Start());
        _host.Step(2);
        Assert.Single(_host.Host.LogEntries, e => e.Kind == LogKind.Warning && e.Message.Contains(logged, StringComparison.Ordinal));
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
        Assert.True(AudioControllerBase.Play("Pop").Start().IsPlaying()); // the game goes on
    }
}
