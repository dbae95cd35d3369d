using Motorix.Audio;
using EngineAudioOutput = Motorix.Audio.IAudioOutput;

namespace Motorix.Desktop;

/// <summary>
/// Mirrors the engine's voices on the sound device each frame: a new source starts a device voice at
/// the source's position, a source no longer listed stops it, volume, pitch, listener pause and seeks
/// follow. The device shares the engine's samples, and forgets a clip no voice has used for a couple
/// of seconds, so a track the playlist has left can go. Without a device the calls are harmless: the
/// engine's own mixer keeps every position.
/// </summary>
public sealed class EngineAudioBridge : EngineAudioOutput
{
    /// <summary>Frames a clip stays loaded on the device after its last voice.</summary>
    public const int ForgetClipAfterFrames = 120;

    private readonly IAudioOutput _device;
    private readonly Dictionary<AudioClip, ClipUse> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioClip> _unused = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _gone = new();
    private int _frame;

    public EngineAudioBridge(IAudioOutput device) => _device = device;

    /// <inheritdoc />
    public void OnEvent(in AudioEvent e) { }

    /// <inheritdoc />
    public void Present(ReadOnlySpan<AudioVoice> voices)
    {
        _frame++;
        foreach (ref readonly var v in voices)
        {
            if (!_voices.TryGetValue(v.SourceId, out var voice))
            {
                int id = _device.Play(ClipId(v.Clip), v.Volume, v.Pitch, 0f, v.PositionSeconds, v.Loop);
                voice = new Voice(id, v.Clip) { Volume = v.Volume, Pitch = v.Pitch };
                _voices[v.SourceId] = voice;
                if (v.Paused) { _device.Pause(id); voice.Paused = true; }
            }
            else if (!ReferenceEquals(voice.Clip, v.Clip))
            {
                _device.Stop(voice.Id);
                voice.Id = _device.Play(ClipId(v.Clip), v.Volume, v.Pitch, 0f, v.PositionSeconds, v.Loop);
                voice.Clip = v.Clip;
            }
            else
            {
                if (v.Seeked) _device.SetPosition(voice.Id, v.PositionSeconds);
                if (v.Paused != voice.Paused)
                {
                    if (v.Paused) _device.Pause(voice.Id); else _device.Resume(voice.Id);
                    voice.Paused = v.Paused;
                }
                if (v.Volume != voice.Volume) { _device.SetVolume(voice.Id, v.Volume); voice.Volume = v.Volume; }
                if (v.Pitch != voice.Pitch) { _device.SetPitch(voice.Id, v.Pitch); voice.Pitch = v.Pitch; }
            }
            voice.Frame = _frame;
        }
        foreach (var (source, voice) in _voices)
            if (voice.Frame != _frame) _gone.Add(source);
        foreach (var source in _gone)
        {
            _device.Stop(_voices[source].Id);
            _voices.Remove(source);
        }
        _gone.Clear();
        if (_frame % 30 == 0) ForgetUnusedClips();
    }

    /// <summary>Clips loaded on the device now.</summary>
    public int LoadedClipCount => _clips.Count;

    private void ForgetUnusedClips()
    {
        foreach (var v in _voices.Values) _clips[v.Clip].LastFrame = _frame;
        foreach (var (clip, use) in _clips)
            if (_frame - use.LastFrame > ForgetClipAfterFrames) _unused.Add(clip);
        foreach (var clip in _unused)
        {
            _device.Unload(_clips[clip].Id);
            _clips.Remove(clip);
        }
        _unused.Clear();
    }

    private int ClipId(AudioClip clip)
    {
        if (!_clips.TryGetValue(clip, out var use))
        {
            // Only mono and stereo reach the device; a clip with more channels plays as silence rather than failing the frame.
            int id = clip.Channels is 1 or 2 ? _device.Load(new PcmClip(clip)) : -1;
            _clips[clip] = use = new ClipUse(id);
        }
        use.LastFrame = _frame;
        return use.Id;
    }

    private sealed class ClipUse(int id)
    {
        public int Id { get; } = id;
        public int LastFrame;
    }

    private sealed class Voice(int id, AudioClip clip)
    {
        public int Id = id;
        public AudioClip Clip = clip;
        public float Volume;
        public float Pitch;
        public bool Paused;
        public int Frame;
    }
}
