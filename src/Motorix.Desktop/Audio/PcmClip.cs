using Motorix.Audio;

namespace Motorix.Desktop;

/// <summary>Decoded sound for the device: interleaved samples in −1..1, float or 16-bit (the engine's clip, shared, not copied).</summary>
public sealed class PcmClip
{
    public PcmClip(string name, float[] samples, int channels, int sampleRate)
        : this(Check(channels, sampleRate, () => new AudioClip(name, samples, channels, sampleRate)))
    {
    }

    /// <summary>Plays an engine clip's own samples (mono or stereo).</summary>
    public PcmClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(clip), "Only mono and stereo are played.");
        Clip = clip;
    }

    private static AudioClip Check(int channels, int sampleRate, Func<AudioClip> make)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "Only mono and stereo are played.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        return make();
    }

    /// <summary>The samples.</summary>
    public AudioClip Clip { get; }

    public string Name => Clip.Name;

    /// <summary>Float samples (a 16-bit clip converts them; players use <see cref="AudioClip.CopySamples"/>).</summary>
    public float[] Samples => Clip.Samples;

    public int Channels => Clip.Channels;
    public int SampleRate => Clip.Frequency;

    /// <summary>Samples per channel.</summary>
    public int FrameCount => Clip.SampleCount;

    /// <summary>Length in seconds.</summary>
    public double Duration => Clip.LengthAsDouble;
}
