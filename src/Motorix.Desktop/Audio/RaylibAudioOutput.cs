using Raylib_cs;

namespace Motorix.Desktop;

/// <summary>
/// Sound through raylib, its final mix held under −1 dBFS by an <see cref="OutputLimiter"/>. A short clip plays as its own raylib Sound made from the clip's samples
/// (from the start position on, since raylib cannot seek a Sound). A long one (music) is streamed:
/// raylib would otherwise hold a whole converted copy per voice, several times the clip itself. When
/// the device cannot be opened, or opens without a backend that plays, everything stays silent and
/// nothing fails.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Clips longer than this many seconds are streamed rather than copied into the device.</summary>
    public const double StreamLongerThanSeconds = 8;

    /// <summary>Frames of one of a stream's two device buffers: a third of a second at 48 kHz rides out a long frame.</summary>
    public const int StreamBufferFrames = 16384;

    private readonly Dictionary<int, PcmClip> _clips = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private float[] _streamScratch = [];
    private readonly Action<string> _info;
    private OutputLimiter? _limiter;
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
        if (IsReady)
        {
            _streamScratch = new float[StreamBufferFrames * 2]; // stereo at most; made now, not in a frame
            _limiter = new OutputLimiter();
            _limiter.Attach();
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
        if (v.Stream is not null) Raylib.PauseAudioStream(v.Stream.Value); else Raylib.PauseSound(v.Sound);
        v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        if (v.Stream is not null) Raylib.ResumeAudioStream(v.Stream.Value); else Raylib.ResumeSound(v.Sound);
        v.Paused = false;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        ApplyVolume(v);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Pitch = pitch;
        ApplyPitch(v);
    }

    public void SetPan(int voice, float pan)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Pan = pan;
        ApplyPan(v);
    }

    public void SetPosition(int voice, double seconds)
    {
        if (!_voices.TryGetValue(voice, out var v) || !_clips.TryGetValue(v.Clip, out var pcm)) return;
        bool paused = v.Paused;
        Release(v);
        if (!Start(v, pcm, seconds))
        {
            _voices.Remove(voice);
            return;
        }
        if (paused)
        {
            v.Paused = false;
            Pause(voice);
        }
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused && Sounding(v);

    private static bool Sounding(Voice v) => v.Stream is { } stream ? v.DrainedBuffers < 2 && Raylib.IsAudioStreamPlaying(stream) : Raylib.IsSoundPlaying(v.Sound);

    public void Update()
    {
        if (!IsReady) return;
        foreach (var (id, v) in _voices)
        {
            if (v.Stream is not null)
            {
                Feed(v);
                if (!v.Paused && !Sounding(v)) _finished.Add(id);
                continue;
            }
            if (v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop && _clips.TryGetValue(v.Clip, out var pcm))
            {
                // A loop restarts from the clip's start, not from where a seek began it.
                if (v.Offset > 0)
                {
                    Release(v);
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
            Release(v);
        }
        _finished.Clear();
    }

    private static void Release(Voice v)
    {
        if (v.Stream is { } stream)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            v.Stream = null;
            v.Cursor = null;
            return;
        }
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSound(v.Sound);
    }

    private bool Start(Voice v, PcmClip pcm, double startSeconds)
    {
        long first = (long)Math.Floor(Math.Max(0, startSeconds) * pcm.SampleRate);
        if (first >= pcm.FrameCount) return false;
        if (pcm.Duration > StreamLongerThanSeconds) StartStream(v, pcm, (int)first);
        else StartSound(v, pcm, first);
        v.Offset = first;
        ApplyVolume(v);
        ApplyPitch(v);
        ApplyPan(v);
        if (v.Stream is { } stream) Raylib.PlayAudioStream(stream); else Raylib.PlaySound(v.Sound);
        return true;
    }

    private static unsafe void StartSound(Voice v, PcmClip pcm, long first)
    {
        int frames = pcm.FrameCount - (int)first;
        var clip = pcm.Clip;
        // raylib copies (and converts) the samples into the sound's own buffer.
        if (clip.Pcm16 is { } pcm16)
        {
            fixed (short* data = pcm16)
                v.Sound = Raylib.LoadSoundFromWave(Wave(frames, pcm, 16, data + first * pcm.Channels));
        }
        else
        {
            fixed (float* data = clip.Samples)
                v.Sound = Raylib.LoadSoundFromWave(Wave(frames, pcm, 32, data + first * pcm.Channels));
        }
    }

    private static unsafe Wave Wave(int frames, PcmClip pcm, uint bits, void* data) => new()
    {
        SampleCount = (uint)frames,
        SampleRate = (uint)pcm.SampleRate,
        SampleSize = bits,
        Channels = (uint)pcm.Channels,
        Data = data,
    };

    private void StartStream(Voice v, PcmClip pcm, int first)
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        v.Stream = Raylib.LoadAudioStream((uint)pcm.SampleRate, 32, (uint)pcm.Channels);
        v.Cursor = new StreamCursor(pcm.Clip, v.Loop);
        v.Cursor.Seek(first);
        v.DrainedBuffers = 0;
        Feed(v); // both buffers full before it starts
    }

    // Hands the device every buffer it has finished with. Once a clip that does not loop has been
    // handed over completely, the second buffer the device finishes after that held its last frames.
    private unsafe void Feed(Voice v)
    {
        if (v.Stream is not { } stream || v.Cursor is not { } cursor) return;
        int samples = StreamBufferFrames * cursor.Clip.Channels;
        if (_streamScratch.Length < samples) _streamScratch = new float[samples];
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(stream); guard++)
        {
            if (cursor.Ended) v.DrainedBuffers++;
            if (v.DrainedBuffers >= 2) return;
            cursor.Fill(_streamScratch.AsSpan(0, samples));
            fixed (float* data = _streamScratch)
                Raylib.UpdateAudioStream(stream, data, StreamBufferFrames);
        }
    }

    private static void ApplyVolume(Voice v)
    {
        float volume = Math.Clamp(v.Volume, 0f, 1f);
        if (v.Stream is { } s) Raylib.SetAudioStreamVolume(s, volume); else Raylib.SetSoundVolume(v.Sound, volume);
    }

    private static void ApplyPitch(Voice v)
    {
        float pitch = Math.Max(0.01f, v.Pitch);
        if (v.Stream is { } s) Raylib.SetAudioStreamPitch(s, pitch); else Raylib.SetSoundPitch(v.Sound, pitch);
    }

    private static void ApplyPan(Voice v)
    {
        if (v.Stream is { } s) Raylib.SetAudioStreamPan(s, RaylibPan(v.Pan)); else Raylib.SetSoundPan(v.Sound, RaylibPan(v.Pan));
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
            // The device's own decoders give floats; this path is for tools and tests.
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
        _limiter?.Detach();
        _limiter = null;
        if (IsReady) Raylib.CloseAudioDevice(); // closing a device that never opened only prints a warning
        _opened = false;
        IsReady = false;
    }

    private sealed class Voice(int clip, bool loop)
    {
        public int Clip { get; } = clip;
        public bool Loop { get; } = loop;
        public Sound Sound { get; set; }

        /// <summary>Set for a streamed voice (then <see cref="Sound"/> is unused).</summary>
        public AudioStream? Stream { get; set; }
        public StreamCursor? Cursor { get; set; }

        /// <summary>Device buffers finished since the whole clip was handed over.</summary>
        public int DrainedBuffers { get; set; }
        public long Offset { get; set; }
        public bool Paused { get; set; }
        public float Volume { get; set; } = 1f;
        public float Pitch { get; set; } = 1f;
        public float Pan { get; set; }
    }
}
