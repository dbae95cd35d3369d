using Motorix.Audio;
using EngineAudioOutput = Motorix.Audio.IAudioOutput;

namespace Motorix.Desktop;

/// <summary>
/// Mirrors the engine's voices on the sound device each frame: a new source starts a device voice at
/// the source's position, a source no longer listed stops it, volume, pitch, listener pause and seeks
/// follow. Clips are converted once and kept while the engine holds them. Without a device the calls
/// are harmless: the engine's own mixer keeps every position.
/// </summary>
public sealed class EngineAudioBridge : EngineAudioOutput
{
    private readonly IAudioOutput _device;
    private readonly Dictionary<AudioClip, int> _clips = new(ReferenceEqualityComparer.Instance);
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

    }

    private int ClipId(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var id)) return id;
        id = _device.Load(new PcmClip(clip.Name, clip.Samples, Math.Clamp(clip.Channels, 1, 2), clip.Frequency));
        _clips[clip] = id;
        return id;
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
