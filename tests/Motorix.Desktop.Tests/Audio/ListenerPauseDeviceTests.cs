/*
 * Drives a real engine whose audio output is an EngineAudioBridge over a recording device, and
 * checks which voices are paused and resumed. Sources are played through the engine, Step carries
 * the state forward, and the device's lists show the calls that arrived. The engine is booted
 * before its output is replaced, and both happen before a test creates a source. Each test gets
 * its own engine and device, so the lists start empty.
 */
using Motorix.Audio;
using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Audio;

/// <summary>The listener pause (the game's pause) reaching the sound device through the bridge.</summary>
public sealed class ListenerPauseDeviceTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly RecordingDevice _device = new();

    public ListenerPauseDeviceTests()
    {
        _engine.Boot();
        _engine.Audio.Output = new EngineAudioBridge(_device);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The clip carries the source's name because VoiceOf looks voices up by clip name.
    /// </summary>
    private AudioSource Source(string name, bool ignorePause)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.Clip = AudioClip.Silence(name, 5, 8000);
        source.IgnoreListenerPause = ignorePause;
        source.Play();
        return source;
    }

    [Fact]
    public void Pausing_holds_every_device_voice_but_those_that_ignore_the_pause_and_resuming_lets_them_go_on()
    {
        Source("music", ignorePause: false);
        Source("jingle", ignorePause: true);
        _engine.Step(1.0 / 60);
        // VoiceOf throws KeyNotFoundException until the device has been asked to play the clip, so
        // the lookup follows a step.
        int music = _device.VoiceOf("music"), jingle = _device.VoiceOf("jingle");

        _engine.Audio.Paused = true;
        _engine.Step(1.0 / 60);
        _engine.Step(1.0 / 60);
        // Two paused steps but one entry: the pause is sent once, not again each frame.
        Assert.Equal([music], _device.Paused);
        Assert.Empty(_device.Resumed);
        Assert.Empty(_device.Stopped); // held, not stopped: it goes on where it was

        _engine.Audio.Paused = false;
        _engine.Step(1.0 / 60);
        Assert.Equal([music], _device.Resumed);
        Assert.DoesNotContain(jingle, _device.Paused);
    }

    [Fact]
    public void A_sound_started_during_the_pause_reaches_the_device_held()
    {
        _engine.Audio.Paused = true;
        Source("click", ignorePause: false);
        _engine.Step(1.0 / 60);
        Assert.Equal([_device.VoiceOf("click")], _device.Paused);
    }

    private sealed class RecordingDevice : IAudioOutput
    {
        private readonly Dictionary<int, string> _clips = new();
        private readonly Dictionary<string, int> _voices = new();
        /// <summary>
        /// Clips and voices share this counter, so their handles never coincide: the first Load
        /// returns 1 and a Play after it returns 2.
        /// </summary>
        private int _next;

        public List<int> Paused { get; } = new();
        public List<int> Resumed { get; } = new();
        public List<int> Stopped { get; } = new();

        public int VoiceOf(string clip) => _voices[clip];

        public bool IsReady => true;
        public int Load(PcmClip clip) { _clips[++_next] = clip.Name; return _next; }
        public void Unload(int clip) { }

        public int Play(int clip, float volume = 1f, float pitch = 1f, float pan = 0f, double startSeconds = 0, bool loop = false)
        {
            // Playing a clip name again replaces its entry, so VoiceOf gives the latest voice.
            _voices[_clips[clip]] = ++_next;
            return _next;
        }

        public void Stop(int voice) => Stopped.Add(voice);
        public void Pause(int voice) => Paused.Add(voice);
        public void Resume(int voice) => Resumed.Add(voice);
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) { }
        public void SetPan(int voice, float pan) { }
        public void SetPosition(int voice, double seconds) { }
        public bool IsPlaying(int voice) => true;
        public void Update() { }
        public void Dispose() { }
    }
}
