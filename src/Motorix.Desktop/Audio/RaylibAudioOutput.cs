using Raylib_cs;

namespace Motorix.Desktop;

/// <summary>
/// Sound through raylib. Each voice is its own raylib Sound made from the clip's samples (from the
/// start position on, since raylib cannot seek a Sound). When the device cannot be opened, or opens
/// without a backend that plays, everything stays silent and nothing fails.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    private readonly Dictionary<int, PcmClip> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private readonly Action<string> _info;
    private int _nextId;
    private bool _opened;

    /// <param name="info">Where the device's state is reported (the engine log).</param>
    public RaylibAudioOutput(Action<string> info)
    {
        _info = info;
    }

    public bool IsReady { get; private set; }

    /// <summary>Opens the sound device (call after the window exists; harmless without sound hardware).</summary>
    public void Open()
    {
        if (_opened) return;
        _opened = true;
        try
        {
            AlsaQuiet.Install();
            // raylib's own warning about a missing device would repeat the line logged below.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            IsReady = Raylib.IsAudioDeviceReady();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            IsReady = false;
            _info($"Sound device unavailable ({e.Message}); running silent.");
            return;
        }
        _info(IsReady ? "Sound device ready." : "No sound device; running silent.");
    }

    public int Load(PcmClip clip)
    {
        int id = ++_nextId;
        _clips[id] = clip;
        return id;
    }

    public void Unload(int clip)
    {
        if (!_clips.Remove(clip)) return;
        foreach (var (id, v) in _voices)
            if (v.Clip == clip) _finished.Add(id);
        ReleaseFinished();
    }

    public int Play(int clip, float volume = 1f, float pitch = 1f, float pan = 0f, double startSeconds = 0, bool loop = false)
    {
        int id = ++_nextId;
        if (!IsReady || !_clips.TryGetValue(clip, out var pcm)) return id;
        var voice = new Voice(clip, loop) { Volume = volume, Pitch = pitch, Pan = pan };
        if (!Start(voice, pcm, startSeconds)) return id;
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.ContainsKey(voice)) return;
        _finished.Add(voice);
        ReleaseFinished();
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        Raylib.PauseSound(v.Sound);
        v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        Raylib.ResumeSound(v.Sound);
        v.Paused = false;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Pitch = pitch;
        Raylib.SetSoundPitch(v.Sound, Math.Max(0.01f, pitch));
    }

    public void SetPan(int voice, float pan)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Pan = pan;
        Raylib.SetSoundPan(v.Sound, RaylibPan(pan));
    }

    public void SetPosition(int voice, double seconds)
    {
        if (!_voices.TryGetValue(voice, out var v) || !_clips.TryGetValue(v.Clip, out var pcm)) return;
        bool paused = v.Paused;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSound(v.Sound);
        if (!Start(v, pcm, seconds))
        {
            _voices.Remove(voice);
            return;
        }
        if (paused) { Raylib.PauseSound(v.Sound); v.Paused = true; }
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused && Raylib.IsSoundPlaying(v.Sound);

    public void Update()
    {
        if (!IsReady) return;
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop && _clips.TryGetValue(v.Clip, out var pcm))
            {
                // A loop restarts from the clip's start, not from where a seek began it.
                if (v.Offset > 0)
                {
                    Raylib.UnloadSound(v.Sound);
                    if (!Start(v, pcm, 0)) _finished.Add(id);
                }
                else Raylib.PlaySound(v.Sound);
            }
            else _finished.Add(id);
        }
        ReleaseFinished();
    }

    private void ReleaseFinished()
    {
        foreach (var id in _finished)
        {
            if (!_voices.Remove(id, out var v)) continue;
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSound(v.Sound);
        }
        _finished.Clear();
    }

    private static unsafe bool Start(Voice v, PcmClip pcm, double startSeconds)
    {
        long first = (long)Math.Floor(Math.Max(0, startSeconds) * pcm.SampleRate);
        if (first >= pcm.FrameCount) return false;
        int frames = pcm.FrameCount - (int)first;
        fixed (float* data = pcm.Samples)
        {
            // raylib copies (and converts) the samples into the sound's own buffer.
            var wave = new Wave
            {
                SampleCount = (uint)frames,
                SampleRate = (uint)pcm.SampleRate,
                SampleSize = 32,
                Channels = (uint)pcm.Channels,
                Data = data + first * pcm.Channels,
            };
            v.Sound = Raylib.LoadSoundFromWave(wave);
        }
        v.Offset = first;
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(v.Volume, 0f, 1f));
        Raylib.SetSoundPitch(v.Sound, Math.Max(0.01f, v.Pitch));
        Raylib.SetSoundPan(v.Sound, RaylibPan(v.Pan));
        Raylib.PlaySound(v.Sound);
        return true;
    }

    // raylib pans 0 (right) .. 0.5 (centre) .. 1 (left).
    private static float RaylibPan(float pan) => 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f;

    /// <summary>
    /// Decodes a WAV, OGG, MP3 or FLAC file with raylib's decoders (no device needed); null with a
    /// warning when the file is missing or unreadable.
    /// </summary>
    public static unsafe PcmClip? Decode(string file, Action<string> warn)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"Sound '{file}' could not be read: {e.Message}");
            return null;
        }
        var wave = Raylib.LoadWaveFromMemory(Path.GetExtension(file).ToLowerInvariant(), bytes);
        try
        {
            if (wave.Data == null || wave.SampleCount == 0 || wave.Channels is < 1 or > 2)
            {
                warn($"Sound '{file}' could not be decoded.");
                return null;
            }
            float* samples = Raylib.LoadWaveSamples(wave);
            try
            {
                var copy = new float[checked((int)(wave.SampleCount * wave.Channels))];
                new ReadOnlySpan<float>(samples, copy.Length).CopyTo(copy);
                return new PcmClip(Path.GetFileNameWithoutExtension(file), copy, (int)wave.Channels, (int)wave.SampleRate);
            }
            finally { Raylib.UnloadWaveSamples(samples); }
        }
        finally { Raylib.UnloadWave(wave); }
    }

    public void Dispose()
    {
        foreach (var id in _voices.Keys) _finished.Add(id);
        ReleaseFinished();
        _clips.Clear();
        if (IsReady) Raylib.CloseAudioDevice(); // closing a device that never opened only prints a warning
        _opened = false;
        IsReady = false;
    }

    private sealed class Voice(int clip, bool loop)
    {
        public int Clip { get; } = clip;
        public bool Loop { get; } = loop;
        public Sound Sound { get; set; }
        public long Offset { get; set; }
        public bool Paused { get; set; }
        public float Volume { get; set; } = 1f;
        public float Pitch { get; set; } = 1f;
        public float Pan { get; set; }
    }
}
