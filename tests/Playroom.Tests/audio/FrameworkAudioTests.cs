/*
 * Runs the audio controller, its stream groups, handlers and sound handles on a headless engine,
 * with silent clips instead of a content folder. The constructor builds the host and points the
 * controller's clip lookup at a dictionary. A test then calls Boot to reach the main menu, after
 * first writing any preferences it wants read at start-up. From there it plays sounds, steps
 * simulated time and checks handles, callbacks, log lines and the engine's list of audio events.
 * Nothing moves between steps, so assertions made right after a call see the state that call left.
 * xunit makes a new instance per case, so host, clips and preferences start fresh.
 */
using Motorix;
using Motorix.Audio;
using Qex;

namespace Playroom.Tests.Audio;

/// <summary>The framework's audio groups, streams, handlers and handles over clips made in code.</summary>
public sealed class FrameworkAudioTests : IDisposable
{
    /// <summary>
    /// Held here as well as given to the host, so a test can seed values before Boot and read back
    /// what the framework stored.
    /// </summary>
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly QexTestHost _host;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public FrameworkAudioTests()
    {
        _host = new QexTestHost(QexTestHost.Scenes("InitScene", "MainMenu", "Balloons"), prefs: _prefs);
        // The lengths carry the timing tests: "a" and "b" are over after 0.2 s, while "long" (5 s)
        // stays busy through the checks that need a playing sound.
        foreach (var (name, seconds) in new[] { ("a", 0.2), ("b", 0.2), ("long", 5.0), ("tune", 3.0) })
            _clips[name] = AudioClip.Silence(name, seconds, 8000);
        // Unknown names such as "nothing" or "x" come back as null, which is how the tests get a
        // missing clip.
        AudioControllerBase.ClipLookup = n => _clips.GetValueOrDefault(n);
    }

    public void Dispose() => _host.Dispose();

    private Engine Engine => _host.Engine;

    /// <summary>
    /// Waits for the scene switch to finish as well as for the menu to be active, because new
    /// sounds are refused while a switch covers the screen.
    /// </summary>
    private void Boot()
    {
        _host.Host.Boot();
        Assert.True(_host.Host.StepUntil(() => _host.Host.ActiveSceneName == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 5));
    }

    /// <summary>
    /// Clip starts in the order the engine recorded them. Sounds that were refused or never reached
    /// a source leave no entry, so the count also proves that nothing restarted.
    /// </summary>
    private List<(string Clip, double Time)> Starts() =>
        Engine.Audio.Events.Where(e => e.Kind == AudioEventKind.Started).Select(e => (e.ClipName, e.Time)).ToList();

    [Theory]
    [InlineData(0.3f, 0.5f, 1f, 0.15f)]
    [InlineData(0.8f, 1f, 0.5f, 0.4f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(1f, 0.25f, 0.5f, 0.125f)]
    public void A_source_plays_at_group_volume_times_multiplier_times_its_own(float multiplier, float groupVolume, float own, float expected)
    {
        Boot();
        var group = new AudioStreamContainer(new AudioGroupSettings(false, false, multiplier), "Test");
        var stream = group.GetEmpty();
        stream.Play(new AudioHandler(_clips["long"]).Volume(own), firstOnly: true);
        // Set after Play, so the new group volume has to reach a stream that is already playing:
        // 0.3 x 0.5 x 1 = 0.15 in the first row.
        group.SetVolume(groupVolume, save_prefs: false);

        Assert.Equal(expected, stream.src!.Volume, 4);
        AudioControllerBase.SetVolume(0.5f, save_prefs: false);
        Assert.Equal(expected * 0.5f, stream.src.EffectiveVolume, 4); // the main volume is the listener's
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 16 streams pass silently, and one more logs
    /// exactly one error but is still created.
    /// </summary>
    [Theory]
    [InlineData(16, false)]
    [InlineData(17, true)]
    public void The_too_many_streams_error_comes_with_the_17th_pooled_stream(int streams, bool logged)
    {
        Boot();
        Engine.App.IsDebugBuild = true;
        var group = new AudioStreamContainer(new AudioGroupSettings(false, false, 1f), "Test");
        // No frame is stepped and the clip is long, so earlier streams stay busy and GetEmpty has
        // to add a new one each time.
        for (int i = 0; i < streams; i++) group.GetEmpty().Play(new AudioHandler(_clips["long"]), firstOnly: true);

        Assert.Equal(streams, group.elements.Count);
        Assert.Equal(logged, _host.Logged(LogKind.Error, "Too many [16] sound streams are created for Test group."));
        Assert.Equal(logged ? 1 : 0, Engine.Log.ErrorCount);
    }

    [Fact]
    public void Group_volume_and_mute_are_read_from_and_stored_to_the_preferences()
    {
        // The keys end in the group's name. They are written before Boot so the groups find them
        // when they load their settings.
        _prefs.SetFloat("qexgroupvolumeFX", 0.5f);
        _prefs.SetInt("qexgroupmutedMUSIC", 1);
        Boot();
        var fx = AudioControllerBase.GetGroup(StreamGroup.FX)!;
        var music = AudioControllerBase.GetGroup(StreamGroup.MUSIC)!;
        Assert.Equal(0.5f, fx.Volume);
        Assert.True(music.IsMuted());
        Assert.False(fx.IsMuted());

        var tune = AudioControllerBase.PlayMusic("tune");
        Assert.True(tune.TryGetSource(out var src));
        Assert.True(src!.Mute); // the group mute reaches a new stream

        fx.SetVolume(0.25f, save_prefs: true);
        music.Mute(false, save_prefs: true);
        Assert.Equal(0.25f, _prefs.GetFloat("qexgroupvolumeFX"));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, _prefs.GetInt("qexgroupmutedMUSIC", -1));
        Assert.False(src.Mute);
    }

    [Fact]
    public void A_stored_main_volume_of_zero_starts_a_silent_listener()
    {
        // Only a volume is stored, no mute flag: a main volume of zero by itself counts as muted.
        _prefs.SetFloat(AudioControllerBase.main_volume_settings_pref, 0f);
        Boot();
        Assert.True(AudioControllerBase.IsMuted());
        Assert.False(AudioControllerBase.IsEnabledSounds());
        Assert.Equal(0f, Engine.Audio.MasterVolume);
    }

    /// <summary>
    /// Names, then the expected clips, then the expected pauses. An entry "||n" is a pause in
    /// seconds, added to the one before the next clip; a pause after the last clip becomes an extra
    /// final entry. So a, ||0.5, b, ||1 gives 0 before a, 0.5 before b and 1 at the end. Text that
    /// is no number counts as 0, and a queue with no pause entry has null intervals.
    /// </summary>
    public static TheoryData<string[], string[], float[]?> Queues => new()
    {
        { ["a", "||0.5", "b", "||1"], ["a", "b"], [0f, 0.5f, 1f] },
        { ["||1", "a"], ["a"], [1f] },
        { ["a", "||0.25", "nothing", "||0.25", "b"], ["a", "b"], [0f, 0.5f] }, // a missing clip's pause carries over
        { ["a", "||not a number", "b"], ["a", "b"], [0f, 0f] },
        { ["a"], ["a"], null },
    };

    [Theory]
    [MemberData(nameof(Queues))]
    public void A_queue_of_names_becomes_clips_with_the_pauses_before_them(string[] names, string[] clips, float[]? pauses)
    {
        Boot();
        var handler = AudioControllerBase.Play(names);
        Assert.Equal(clips, handler.audio_clips.Select(c => c!.Name));
        Assert.Equal(pauses, handler.intervals);
    }

    [Fact]
    public void A_queue_without_any_clip_logs_and_plays_nothing()
    {
        Boot();
        var handler = AudioControllerBase.Play("x", "||1", "y");
        Assert.Empty(handler.audio_clips);
        Assert.True(_host.Logged(LogKind.Error, "No sound was found for a queue! Sound Names: x, ||1, y"));
        Assert.Equal(PlayingSound.Empty, handler.Start());
    }

    [Fact]
    public void A_sequence_waits_before_each_clip_and_plays_its_passes_then_completes()
    {
        Boot();
        bool completed = false;
        double t0 = Engine.Time.RealTimeAsDouble;
        // Loops(2) means two passes in total. One pass lasts 0.5 + 0.2 + 1 + 0.2 = 1.9 s, so
        // completion is due at 3.8 s, between the checks at 3.5 s and 4 s.
        AudioControllerBase.Play(_clips["a"], _clips["b"]).Intervals([0.5f, 1f]).Loops(2).OnComplete(() => completed = true).Start();

        _host.StepSeconds(3.5);
        Assert.False(completed);
        _host.StepSeconds(0.5);
        Assert.True(completed);
        var starts = Starts();
        Assert.Equal(["a", "b", "a", "b"], starts.Select(s => s.Clip));
        // wait 0.5, a (0.2), wait 1, b (0.2), wait 0.5, a, wait 1, b; a clip's end is seen at the next
        // frame, so each mark may be one frame later per clip before it
        double[] expected = [0.5, 1.7, 2.4, 3.6];
        // The upper bound grows with the index: 1.5 frames at 60 a second for the first clip, 4.5
        // frames (0.075 s) for the fourth.
        for (int i = 0; i < 4; i++) Assert.InRange(starts[i].Time - t0, expected[i] - 0.001, expected[i] + (i + 1.5) / 60);
    }

    [Fact]
    public void A_final_pause_entry_is_waited_before_the_sequence_completes()
    {
        Boot();
        bool completed = false;
        AudioControllerBase.Play("a", "b", "||2").OnComplete(() => completed = true).Start();
        _host.StepSeconds(2.2);
        Assert.False(completed); // a and b are over after 0.4 s, the pause holds until 2.4 s
        _host.StepSeconds(0.3);
        Assert.True(completed);
    }

    [Fact]
    public void An_endless_sequence_never_completes_and_its_stop_is_heard()
    {
        Boot();
        bool completed = false, stopped = false;
        var handle = AudioControllerBase.Play(_clips["a"], _clips["b"]).Loop(true).OnComplete(() => completed = true).OnStop(() => stopped = true).Start();
        _host.StepSeconds(3);
        Assert.False(completed);
        Assert.True(handle.IsPlaying() && handle.Loop());
        // A pass takes 0.4 s, so 3 s holds about 15 starts; asking for 10 leaves room for the
        // frame lost at each clip's end.
        Assert.True(Starts().Count >= 10);

        handle.Stop();
        Assert.True(stopped);
        Assert.False(completed);
        Assert.False(handle.IsPlaying());
    }

    [Fact]
    public void Solo_mode_stops_the_groups_other_sounds_except_those_someone_waits_for()
    {
        Boot();
        // Even an empty OnComplete callback counts as a listener, and that is what spares this
        // sound from solo mode.
        var waited = AudioControllerBase.Play("long").Group((int)StreamGroup.MUSIC).OnComplete(() => { }).Start();
        var first = AudioControllerBase.PlayMusic("tune");
        Assert.True(first.IsPlaying());
        var second = AudioControllerBase.PlayMusic("a");

        Assert.False(first.IsPlaying());
        Assert.True(second.IsPlaying());
        Assert.True(waited.IsPlaying());
        Assert.True(_host.Logged(LogKind.Error, "[MUSIC] Sound long cannot be stopped due to SOLO playback, as it has listeners for OnComplete."));
    }

    [Fact]
    public void A_handle_outlives_its_sound_and_answers_neutrally()
    {
        Boot();
        QexDebug.Audio.SetEnabled(true);
        bool completed = false;
        var handle = AudioControllerBase.Play("a").Volume(0.5f).OnComplete(() => completed = true).Start();
        Assert.Equal(0.5f, handle.Volume());
        _host.StepSeconds(0.5);

        Assert.True(completed);
        Assert.Null(handle.Stream);
        Assert.Equal(PlayingSound.Empty, handle);
        Assert.False(handle.IsPlaying());
        Assert.Equal(1f, handle.Volume());
        // The clip lasted 0.2 s, so 0.1 is the neutral answer of a finished handle, not a
        // remembered length.
        Assert.Equal(0.1f, handle.Length());
        Assert.Equal(0.1f, handle.TimeLeft());
        handle.Volume(0.2f).Pitch(2f).Stop(); // harmless
        Assert.True(_host.Logged(LogKind.Info, "Can not access the stream because it is already completed!"));
        Assert.Equal(0, Engine.Log.ErrorCount);

        // The pooled stream went back to its group and serves the next sound.
        var next = AudioControllerBase.Play("b").Start();
        Assert.True(next.IsPlaying());
        // A sound given no group plays in FX. One element after two sounds shows that the stream
        // was reused.
        Assert.Single(AudioControllerBase.GetGroup(StreamGroup.FX)!.elements);
    }

    [Fact]
    public void A_duplicate_refused_returns_the_playing_sound_without_restarting_it()
    {
        Boot();
        var first = AudioControllerBase.PlayVoice("long");
        _host.StepSeconds(1);
        float at = first.Time();
        // The refused duplicate still has an effect: its volume of 0.3 is applied to the sound
        // already playing.
        var again = AudioControllerBase.PlayVoice("long", 0.3f);

        Assert.Equal(first, again);
        Assert.Equal(0.3f, first.Volume());
        Assert.True(first.Time() >= at);
        Assert.Single(Starts());
    }

    [Fact]
    public void Settings_that_belong_before_the_start_are_refused_after_it()
    {
        Boot();
        var handler = AudioControllerBase.Play("long");
        handler.Start();
        // Both calls log an error and leave the handler's values as they were, unlike Volume
        // below, which still works after the start.
        handler.Group((int)StreamGroup.VOICE).IgnorePause(true);

        Assert.Equal((int)StreamGroup.FX, handler.stream_group_id);
        Assert.False(handler.ignore_pause);
        Assert.True(_host.Logged(LogKind.Error, "Can't be changed Group after start"));
        Assert.True(_host.Logged(LogKind.Error, "Can't be changed Ignore Pause after start"));
        handler.Volume(0.4f); // forwarded instead
        Assert.Equal(0.4f, handler.playingSound!.Volume());
    }

    [Fact]
    public void A_handler_without_clips_calls_its_callbacks_at_the_next_frame()
    {
        Boot();
        int complete = 0, stop = 0;
        var handle = AudioControllerBase.Play("nothing").OnComplete(() => complete++).OnStop(() => stop++).Start();
        Assert.Equal(PlayingSound.Empty, handle);
        // Start itself must not run the callbacks, so the caller has its handle before either is
        // heard. Both then come, once each.
        Assert.Equal((0, 0), (complete, stop));
        _host.Step(2);
        Assert.Equal((1, 1), (complete, stop));
    }

    [Fact]
    public void While_a_switch_covers_the_screen_effects_stop_new_sounds_are_refused_and_music_plays_on()
    {
        Boot();
        var music = AudioControllerBase.PlayMusic("tune");
        var effect = AudioControllerBase.Play("long").Start();
        PlayingSound? refused = null;
        bool stopCalled = false;
        double obscuredAt = 0;
        SceneLoaderBase.OnScreenObscured += () =>
        {
            obscuredAt = Engine.Time.RealTimeAsDouble;
            // Started from inside the event, while the screen is covered, so the controller must
            // refuse it.
            refused = AudioControllerBase.Play("a").Group((int)StreamGroup.VOICE).OnStop(() => stopCalled = true).Start();
        };

        SceneLoader.SwitchToScene(Scenes.Balloons, 0.2f);
        Assert.True(_host.Host.StepUntil(() => refused is not null, 5));
        Assert.Equal(PlayingSound.Empty, refused);
        Assert.False(effect.IsPlaying());
        Assert.True(music.IsPlaying());
        Assert.True(_host.Host.StepUntil(() => stopCalled, 3));
        // The refused sound's OnStop comes about one second after the refusal, with up to three
        // frames of slack.
        Assert.InRange(Engine.Time.RealTimeAsDouble - obscuredAt, 0.99, 1.05);

        Assert.True(_host.Host.StepUntil(() => !SceneLoaderBase.IsLoadingLevel(), 5));
        Assert.True(music.IsPlaying());
        Assert.True(AudioControllerBase.Play("a").Start().IsPlaying());
    }

    [Fact]
    public void Stopping_with_a_fade_longer_than_the_sound_fades_over_what_is_left()
    {
        Boot();
        bool stopped = false;
        var handle = AudioControllerBase.Play("long").OnStop(() => stopped = true).Start();
        _host.StepSeconds(4.5);
        // At 4.5 s only 0.5 s of the clip is left, so the 3 s fade is cut to that: still fading at
        // 4.8 s, stopped by 5.1 s.
        handle.Stop(3f);
        _host.StepSeconds(0.3);
        Assert.False(stopped);
        _host.StepSeconds(0.3);
        Assert.True(stopped);
    }

    [Fact]
    public void Stopping_a_sound_by_name_counts_every_stream_that_played_it()
    {
        Boot();
        AudioControllerBase.Play("long").Start();
        AudioControllerBase.Play("long").Start();
        // This stream is still on "a" when the stop comes, yet it counts because "long" is in its
        // queue. With the two FX streams that makes 3.
        AudioControllerBase.Play("a", "long").Group((int)StreamGroup.VOICE).Start();
        AudioControllerBase.Play("tune").Start();

        // Name matching ignores letter case, both here and in StopSound.
        Assert.True(AudioControllerBase.IsSoundPlaying("LONG"));
        Assert.Equal(3, AudioControllerBase.StopSound("Long"));
        Assert.False(AudioControllerBase.IsSoundPlaying("long"));
        Assert.True(AudioControllerBase.IsSoundPlaying("tune"));
    }
}
