using Motorix;
using Motorix.Audio;
using Qex;

namespace Playroom.Tests.Audio;

/// <summary>The framework audio finding its clips by name through localization, over a small content folder of its own.</summary>
public sealed class AudioClipLookupTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test instance a folder of its own, so files left by one test
    /// cannot answer another's lookup.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qex-clip-lookup-" + Guid.NewGuid().ToString("N"));
    private readonly QexTestHost _host;

    public AudioClipLookupTests()
    {
        Write("Sounds/NonLanguage/Pop.wav", Tone(0.1));
        Write("Sounds/NonLanguage/Broken.wav", "RIFF...this is no sound"u8.ToArray());
        Write("Sounds/NonLanguage/Tune.wav", WavDecoder.Encode16(new float[44100 * 4], 1, 44100)); // 350 KB: a long track
        Write("Sounds/NonLanguage/Other.wav", WavDecoder.Encode16(new float[44100 * 4], 1, 44100));
        Write("Sounds/MultiLanguage/English/Hello.wav", Tone(0.2));
        Write("Sounds/MultiLanguage/English/OnlyEnglish.wav", Tone(0.4));
        Write("Sounds/MultiLanguage/Russian/Hello.wav", Tone(0.3));
        _host = new QexTestHost(QexTestHost.Scenes("InitScene", "MainMenu"), contentRoot: _root);
        // Fixed before Boot so that the machine's own culture does not decide the starting
        // language; the lookups below expect English first.
        _host.Engine.App.SystemCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        _host.Host.Boot();
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
    }

    public void Dispose()
    {
        // The engine goes first, so it is no longer working with the folder when the folder is
        // deleted.
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Silence at 8000 samples a second: 0.2 seconds gives 1600 samples, and the decoded clip
    /// reports 0.2 again.
    /// </summary>
    private static byte[] Tone(double seconds) => WavDecoder.Encode16(new float[(int)(8000 * seconds)], 1, 8000);

    private void Write(string path, byte[] bytes)
    {
        var file = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    [Theory]
    [InlineData(Languages.Language.English, "Hello", 0.2f)]
    [InlineData(Languages.Language.Russian, "Hello", 0.3f)]       // the chosen language's voice
    [InlineData(Languages.Language.Russian, "OnlyEnglish", 0.4f)] // a line the language lacks: English
    [InlineData(Languages.Language.Russian, "Pop", 0.1f)]         // sounds of every language
    [InlineData(Languages.Language.Russian, "HELLO", 0.3f)]       // names ignore letter case
    public void A_clip_is_found_by_name_in_the_chosen_language_then_English_then_the_plain_sounds(Languages.Language language, string name, float length)
    {
        // If the English result were kept under the bare name, the Russian "Hello" case would
        // measure 0.2 here instead of 0.3.
        Assert.Equal(0.2f, AudioControllerBase.PlayVoice("Hello").Length(), 2); // found once before the switch
        // PlayVoice returns the sound already playing when asked for the same name, so without
        // this stop the second request could hand back the English clip.
        AudioControllerBase.StopSound("Hello");
        Languages.SetLanguage(language);
        var handle = AudioControllerBase.PlayVoice(name);
        Assert.True(handle.IsPlaying());
        Assert.Equal(length, handle.Length(), 2);
    }

    [Theory]
    [InlineData("Broken", LogKind.Warning, "Broken")]
    [InlineData("Nowhere", LogKind.Error, "Sound [Nowhere] not found!")]
    [InlineData("../../etc/passwd", LogKind.Error, "not found!")]
    public void A_missing_or_corrupt_clip_logs_one_line_naming_it_and_plays_nothing(string name, LogKind kind, string logged)
    {
        // Three calls here and one PlayVoice below make four requests, yet Assert.Single accepts
        // one matching log line, so repeated misses must stay quiet.
        for (int i = 0; i < 3; i++) Assert.Equal(PlayingSound.Empty, AudioControllerBase.Play(name).Start());
        Assert.Equal(PlayingSound.Empty, AudioControllerBase.PlayVoice(name));
        _host.Step(2);
        var line = Assert.Single(_host.Host.LogEntries, e => e.Message.Contains(logged, StringComparison.Ordinal));
        Assert.Equal(kind, line.Kind);
        Assert.True(AudioControllerBase.Play("Pop").Start().IsPlaying()); // the game goes on
    }

    [Fact]
    public void A_clip_asked_for_before_localization_is_installed_is_found_once_it_is()
    {
        LocalizationManager.ResetState(); // as before the start-up hook
        Assert.Equal(PlayingSound.Empty, AudioControllerBase.Play("Pop").Start());
        Assert.Single(_host.Host.LogEntries, e => e.Kind == LogKind.Error && e.Message.Contains("[Pop] early", StringComparison.Ordinal));

        InitLocalization.Init();
        Assert.True(AudioControllerBase.Play("Pop").Start().IsPlaying()); // the early miss was not remembered
    }

    /// <summary>Decodes the fixture's WAV files; the one named holds on its worker until the test lets it go.</summary>
    private sealed class HeldDecoder(string held) : IResourceLoader, IDisposable
    {
        public readonly ManualResetEventSlim Started = new(), Release = new();
        public int Thread { get; private set; }

        public Type ResourceType => typeof(AudioClip);

        public bool Handles(string filePath) => filePath.EndsWith(".wav", StringComparison.OrdinalIgnoreCase);

        public object? Load(ResourceStore store, string path)
        {
            if (path.EndsWith(held, StringComparison.OrdinalIgnoreCase))
            {
                Thread = Environment.CurrentManagedThreadId;
                Started.Set();
                Release.Wait(TimeSpan.FromSeconds(60)); // bounded: a decode on the frame fails below instead of hanging
            }
            return store.FindFile(path, ".wav") is { } file ? WavDecoder.Decode(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file)) : null;
        }

        public void Dispose()
        {
            Release.Set();
            Started.Dispose();
            Release.Dispose();
        }
    }

    [Fact]
    public void A_long_track_decodes_off_the_frame_and_starts_once_it_is_there()
    {
        // Its decoder waits for the test, so "still decoding" is a state the test holds, not a race with the worker.
        using var decoder = new HeldDecoder("Tune");
        _host.Engine.Resources.RegisterLoader(decoder);
        var music = AudioControllerBase.PlayMusic("Tune");
        Assert.True(decoder.Started.Wait(TimeSpan.FromSeconds(60)), "the long track was never decoded");
        Assert.NotEqual(Environment.CurrentManagedThreadId, decoder.Thread);
        Assert.True(music.TryGetSource(out var source));
        Assert.True(music.IsPlaying());     // the music is on its way...
        Assert.Equal(music, AudioControllerBase.PlayMusic("Tune")); // ...so asking again does not start it twice
        Assert.True(AudioControllerBase.IsSoundPlaying("Tune"));
        _host.Step(3);
        Assert.Null(source!.Clip);          // the frames go on while it decodes

        decoder.Release.Set();
        // The worker runs on the wall clock, which the simulated frames outrun; a machine busy with
        // the other tests may keep it waiting for a thread a good while.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!source.IsPlaying && wall.Elapsed.TotalSeconds < 60)
        {
            _host.Step();
            Thread.Sleep(1);
        }
        Assert.True(source.IsPlaying);
        Assert.Equal("Tune", source.Clip!.Name);
        Assert.Equal(4f, music.Length(), 2);
        Assert.Single(_host.Engine.Audio.Events, e => e.Kind == AudioEventKind.Started && e.ClipName == "Tune");
    }

    [Fact]
    public void A_long_track_stopped_before_it_is_decoded_never_starts()
    {
        using var decoder = new HeldDecoder("Other");
        _host.Engine.Resources.RegisterLoader(decoder);
        bool stopped = false;
        var music = AudioControllerBase.Play("Other").Group((int)StreamGroup.MUSIC).OnStop(() => stopped = true).Start();
        music.Stop();
        Assert.True(stopped);
        decoder.Release.Set();
        var decoding = AudioControllerBase.Lookup("Other"); // the same decode the stopped music waited for
        Assert.True(SpinWait.SpinUntil(() => decoding.IsCompleted, TimeSpan.FromSeconds(60)), "the long track was never decoded");
        _host.StepSeconds(1);
        Assert.DoesNotContain(_host.Engine.Audio.Events, e => e.ClipName == "Other");
        Assert.Equal(0, _host.Engine.Log.ErrorCount);
    }
}
