using Motorix.Audio;

namespace Motorix.Desktop;

/// <summary>
/// Where a streamed voice is in its clip, and the filling of one device buffer from there: a loop
/// wraps to the clip's start inside the buffer, a clip that ends pads the rest with silence.
/// </summary>
public sealed class StreamCursor(AudioClip clip, bool loop)
{
    /// <summary>The clip streamed.</summary>
    public AudioClip Clip { get; } = clip;

    /// <summary>True when the clip starts over at its end.</summary>
    public bool Loop { get; } = loop;

    /// <summary>The next frame to hand to the device.</summary>
    public int Frame { get; private set; }

    /// <summary>True once the last frame of a clip that does not loop was handed over.</summary>
    public bool Ended { get; private set; }

    /// <summary>Moves to a frame (clamped into the clip); a voice that ended may start again.</summary>
    public void Seek(int frame)
    {
        Frame = Math.Clamp(frame, 0, Clip.SampleCount);
        Ended = !Loop && Frame >= Clip.SampleCount;
    }

    /// <summary>Fills <paramref name="buffer"/> (whole frames of interleaved samples) and returns the frames of sound in it.</summary>
    public int Fill(Span<float> buffer)
    {
        int channels = Clip.Channels;
        int frames = buffer.Length / channels, written = 0;
        while (written < frames && !Ended)
        {
            int n = Clip.CopySamples(Frame, buffer[(written * channels)..(frames * channels)]);
            Frame += n;
            written += n;
            if (Frame < Clip.SampleCount) continue;
            if (Loop && Clip.SampleCount > 0) Frame = 0;
            else Ended = true;
        }
        buffer[(written * channels)..].Clear();
        return written;
    }
}
