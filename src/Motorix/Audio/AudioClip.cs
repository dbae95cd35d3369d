namespace Motorix.Audio;

/// <summary>
/// A decoded sound held in memory: interleaved samples in -1..1, either as floats or, for decoded
/// compressed files (music above all), as 16-bit integers, which is all the precision a compressed
/// file carries and half the memory. Players read a span of frames with <see cref="CopySamples"/>.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? _floats;
    private WeakReference<float[]>? _converted;

    /// <summary>Makes a clip of interleaved float samples; a partial last frame is dropped.</summary>
    public AudioClip(string name, float[] samples, int channels, int frequency)
        : this(name, samples?.Length ?? throw new ArgumentNullException(nameof(samples)), channels, frequency)
    {
        _floats = samples;
    }

    /// <summary>Makes a clip of interleaved 16-bit samples (full scale ±32767); a partial last frame is dropped.</summary>
    public AudioClip(string name, short[] pcm16, int channels, int frequency)
        : this(name, pcm16?.Length ?? throw new ArgumentNullException(nameof(pcm16)), channels, frequency)
    {
        Pcm16 = pcm16;
    }

    private AudioClip(string name, int length, int channels, int frequency)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel.");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate.");
        Name = name ?? string.Empty;
        Channels = channels;
        Frequency = frequency;
        SampleCount = length / channels;
    }

    /// <summary>The clip's name (its file name without extension).</summary>
    public string Name { get; }

    /// <summary>
    /// Interleaved float samples, <see cref="Channels"/> per frame. A 16-bit clip converts them on
    /// first use and keeps them only while someone holds the array; prefer <see cref="CopySamples"/>.
    /// </summary>
    public float[] Samples
    {
        get
        {
            if (_floats is not null) return _floats;
            if (_converted is not null && _converted.TryGetTarget(out var kept)) return kept;
            var floats = new float[Pcm16!.Length];
            CopySamples(0, floats);
            _converted = new WeakReference<float[]>(floats);
            return floats;
        }
    }

    /// <summary>The 16-bit samples of a clip that holds them, else null.</summary>
    public short[]? Pcm16 { get; }

    /// <summary>Bytes the samples take in memory.</summary>
    public long SampleBytes => _floats is not null ? _floats.LongLength * sizeof(float) : Pcm16!.LongLength * sizeof(short);

    /// <summary>
    /// Copies interleaved float samples from frame <paramref name="startFrame"/> on into
    /// <paramref name="destination"/> (whole frames, as many as fit and the clip has); returns the frames copied.
    /// </summary>
    public int CopySamples(int startFrame, Span<float> destination)
    {
        if (startFrame < 0 || startFrame >= SampleCount) return 0;
        int frames = Math.Min(SampleCount - startFrame, destination.Length / Channels);
        int first = startFrame * Channels, count = frames * Channels;
        if (_floats is not null) _floats.AsSpan(first, count).CopyTo(destination);
        else
        {
            var source = Pcm16.AsSpan(first, count);
            for (int i = 0; i < source.Length; i++) destination[i] = source[i] * (1f / 32767f);
        }
        return frames;
    }

    /// <summary>Frames in the clip (samples per channel).</summary>
    public int SampleCount { get; }

    /// <summary>Channels per frame (1 mono, 2 stereo).</summary>
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)LengthAsDouble;

    /// <summary>Length in seconds, in double precision.</summary>
    public double LengthAsDouble => SampleCount / (double)Frequency;

    /// <summary>A silent clip (placeholders and tests).</summary>
    public static AudioClip Silence(string name, double seconds, int frequency = 44100, int channels = 1) =>
        new(name, new float[Math.Max(0, (int)Math.Round(seconds * frequency)) * channels], channels, frequency);

    /// <summary>Quantises a float sample to 16 bits (clipped to full scale).</summary>
    public static short ToPcm16(float sample)
    {
        float v = float.IsNaN(sample) ? 0f : Math.Clamp(sample, -1f, 1f) * 32767f;
        return (short)MathF.Round(v);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
