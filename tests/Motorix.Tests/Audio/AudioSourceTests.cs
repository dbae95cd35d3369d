/*
 * Checks how audio sources play, pause, seek and end, using a headless host and no sound device.
 * Each test makes sources with silent clips, advances the host in frames of 0.05 s, and reads the
 * source itself or what the audio system reports: a list of events and one voice per playing
 * source. Pause and volume on the listener are static and act on top of each source's own
 * settings.
 */
using Motorix.Audio;

namespace Motorix.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private AudioSystem Audio => _host.Engine.Audio;

    /// <summary>A source with a 1 s clip at 1000 Hz, so positions read as milliseconds in samples.</summary>
    private AudioSource MakeSource(string name = "src", bool loop = false)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.Clip = AudioClip.Silence("beep", 1.0, frequency: 1000);
        s.Loop = loop;
        return s;
    }

    /// <summary>
    /// The durations used here are multiples of 0.05 s, so each is a whole number of frames: 1.25 s
    /// is 25.
    /// </summary>
    private void Seconds(double s) => _host.StepSeconds(s, 0.05);

    [Fact]
    public void Nothing_plays_until_asked_and_position_follows_real_time()
    {
        var s = MakeSource();
        // Time passes before the first play call to show that having a clip is not enough to start
        // it.
        Seconds(0.5);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.TimeSamples);
        s.Play();
        _host.Engine.Time.TimeScale = 0f; // game pause does not bend sound
        Seconds(0.4);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.4f, s.Time, 3);
        Assert.Equal(400, s.TimeSamples);
    }

    [Fact]
    public void Natural_end_stops_and_rewinds_while_a_loop_wraps()
    {
        var once = MakeSource("once");
        var looped = MakeSource("looped", loop: true);
        once.Play();
        looped.Play();
        // A quarter second past the end of the 1 s clip: one source must be back at 0, the other
        // at 0.25 s in its second round.
        Seconds(1.25);
        Assert.False(once.IsPlaying);
        Assert.Equal(0, once.TimeSamples);
        Assert.True(looped.IsPlaying);
        Assert.Equal(0.25f, looped.Time, 3);
        Assert.Contains(Audio.Events, e => e is { Kind: AudioEventKind.Ended, SourceName: "once", ClipName: "beep" });
        Assert.DoesNotContain(Audio.Events, e => e is { Kind: AudioEventKind.Ended, SourceName: "looped" });
    }

    [Fact]
    public void Pause_keeps_the_position_stop_rewinds_and_play_restarts()
    {
        var s = MakeSource();
        s.Play();
        Seconds(0.3);
        s.Pause();
        Seconds(0.3);
        // A source paused by itself reports that it is not playing, while its position stays put.
        Assert.False(s.IsPlaying);
        Assert.Equal(0.3f, s.Time, 3);
        s.UnPause();
        Seconds(0.2);
        Assert.Equal(0.5f, s.Time, 3);
        s.Play(); // while playing: from the start
        Assert.Equal(0f, s.Time);
        Seconds(0.1);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);

        s.Time = 0.75f; // a stopped source plays on from where it was put
        s.Play();
        Seconds(0.1);
        Assert.Equal(0.85f, s.Time, 3);
        // Restarting a playing source raises a second start with no stop before it, and moving the
        // position of a stopped source raises nothing.
        Assert.Equal(
            new[] { AudioEventKind.Started, AudioEventKind.Paused, AudioEventKind.Resumed, AudioEventKind.Started, AudioEventKind.Stopped, AudioEventKind.Started },
            Audio.Events.Select(e => e.Kind));
    }

    [Fact]
    public void Listener_pause_holds_every_source_but_those_that_ignore_it()
    {
        var game = MakeSource("game");
        var menu = MakeSource("menu");
        menu.IgnoreListenerPause = true;
        game.Play();
        menu.Play();
        AudioListener.Pause = true;
        Seconds(0.5);
        // Unlike a source's own pause, the listener's leaves it playing: its voice stays in the
        // list, marked as paused, and goes on from the same position afterwards.
        Assert.True(game.IsPlaying);
        Assert.Equal(0f, game.Time);
        Assert.Equal(0.5f, menu.Time, 3);
        var voices = Audio.Voices.ToArray();
        Assert.True(voices.Single(v => v.SourceId == game.InstanceId).Paused);
        Assert.False(voices.Single(v => v.SourceId == menu.InstanceId).Paused);
        AudioListener.Pause = false;
        Seconds(0.2);
        Assert.Equal(0.2f, game.Time, 3);
    }

    [Fact]
    public void Pitch_scales_the_advance_and_volumes_reach_events_and_voices()
    {
        var s = MakeSource();
        s.Pitch = 2f;
        s.Volume = 0.5f;
        AudioListener.Volume = 0.5f;
        s.Play();
        Seconds(0.2);
        // 0.2 s at double pitch covers 0.4 s of the clip.
        Assert.Equal(0.4f, s.Time, 3);
        var v = Assert.Single(Audio.Voices.ToArray());
        // The voice carries the product of source and listener volume, 0.5 × 0.5, so an output
        // needs no volume of its own to apply.
        Assert.Equal((0.25f, 2f, "beep"), (v.Volume, v.Pitch, v.Clip.Name));
        Assert.Equal(0.25f, Audio.Events[^1].Volume);
        s.Mute = true;
        Seconds(0.05);
        Assert.Equal(0f, Audio.Voices[0].Volume);
        // Muting silences the voice but doesn't hold the clip: 0.05 s at double pitch adds another
        // 0.1 s.
        Assert.Equal(0.5f, s.Time, 3);
    }

    [Fact]
    public void Seeks_clamp_to_the_clip_and_are_flagged_once_for_the_device()
    {
        var s = MakeSource();
        s.Play();
        Seconds(0.1);
        Assert.False(Audio.Voices[0].Seeked);
        s.TimeSamples = 5000;
        // The clip has 1000 samples, and the clamp allows the end position itself.
        Assert.Equal(1000, s.TimeSamples);
        s.Time = -1f;
        Assert.Equal(0, s.TimeSamples);
        // Two seeks fell between frames, yet the voice is marked for one frame only. The mark
        // tells an output to jump; left on, it would ask for a jump every frame.
        _host.Step(1, 0.05);
        Assert.True(Audio.Voices[0].Seeked);
        _host.Step(1, 0.05);
        Assert.False(Audio.Voices[0].Seeked);
    }

    [Fact]
    public void Several_sources_per_object_and_disabling_or_destroying_one_stops_it()
    {
        var go = new GameObject("two");
        var a = go.AddComponent<AudioSource>();
        var b = go.AddComponent<AudioSource>();
        // The clip lasts 2 s, so neither source can reach its natural end within the 0.5 s, and
        // any stop comes from disabling or destroying.
        a.Clip = b.Clip = AudioClip.Silence("c", 2, 1000);
        a.Play();
        b.Play();
        Seconds(0.5);
        a.Enabled = false;
        Assert.False(a.IsPlaying);
        Assert.Equal(0f, a.Time);
        a.Play(); // a disabled source refuses
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
        EngineObject.Destroy(go);
        // A frame runs before the checks, so they don't ask for the removal to happen inside the
        // destroy call itself.
        _host.Step();
        Assert.Empty(Audio.Sources);
        Assert.Equal(AudioEventKind.Stopped, Audio.Events[^1].Kind);
    }

    [Fact]
    public void Playing_without_a_clip_warns_and_stays_silent()
    {
        var s = new GameObject("empty").AddComponent<AudioSource>();
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Contains(_host.LogEntries, e => e.Kind == LogKind.Warning && e.Message.Contains("without a clip", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both callbacks write to one list, so the test sees their order relative to each other. The
    /// voices arrive as a span, which can't be kept in a field, so only their number is noted.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> Log = new();
        public void OnEvent(in AudioEvent e) => Log.Add($"{e.Kind}:{e.ClipName}");
        public void Present(ReadOnlySpan<AudioVoice> voices) => Log.Add($"voices:{voices.Length}");
    }

    [Fact]
    public void Output_hook_hears_events_and_every_frame_of_voices()
    {
        var output = new RecordingOutput();
        // The output is attached before playing, or it would miss the start event.
        Audio.Output = output;
        var s = MakeSource();
        s.Play();
        _host.Step(2);
        s.Stop();
        _host.Step();
        // Events arrive as they happen, ahead of the next frame's voices. The last entry shows
        // that a frame with nothing playing is still presented, which lets an output fall silent.
        Assert.Equal(new[] { "Started:beep", "voices:1", "voices:1", "Stopped:beep", "voices:0" }, output.Log);
    }
}
