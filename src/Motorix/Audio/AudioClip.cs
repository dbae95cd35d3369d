namespace Motorix.Audio;

/// <summary>
/// A decoded sound held in memory: interleaved float samples in -1..1. Clips are short (effects,
/// voice lines, music loops of a toddler game), so decoding once at load keeps playback trivial.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Makes a clip of interleaved samples; a partial last frame is dropped.</summary>
    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel.");
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency), "A clip needs a positive sample rate.");
        Name = name ?? string.Empty;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        SampleCount = samples.Length / channels;
    }

    /// <summary>The clip's name (its file name without extension).</summary>
    public string Name { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public float[] Samples { get; }

    /// <summary>Channels per frame (1 mono, 2 stereo).</summary>
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Frames in the clip (samples per channel).</summary>
    public int SampleCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)LengthAsDouble;

    /// <summary>Length in seconds, in double precision.</summary>
    public double LengthAsDouble => SampleCount / (double)Frequency;

    /// <summary>A silent clip (placeholders and tests).</summary>
    public static AudioClip Silence(string name, double seconds, int frequency = 44100, int channels = 1) =>
        new(name, new float[Math.Max(0, (int)Math.Round(seconds * frequency)) * channels], channels, frequency);

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
