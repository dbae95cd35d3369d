using NVorbis;

namespace Motorix.Audio;

/// <summary>Decodes an Ogg Vorbis stream completely into memory, as 16-bit samples.</summary>
public static class OggDecoder
{
    private const int ChunkFrames = 4096;

    /// <summary>Decodes; throws <see cref="InvalidDataException"/> when the stream is not readable Vorbis.</summary>
    public static AudioClip Decode(Stream stream, string name)
    {
        try
        {
            using var reader = new VorbisReader(stream, false);
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels < 1 || rate < 1) throw new InvalidDataException("no Vorbis audio stream");
            // The stream says how long it is: one array of that size, filled in place (a growing list
            // and its copy would hold the track twice over while it decodes).
            long total = reader.TotalSamples;
            long wanted = total > 0 ? total * channels : ChunkFrames * channels;
            var samples = new short[(int)Math.Min(wanted, Array.MaxLength)];
            var buffer = new float[ChunkFrames * channels];
            int filled = 0, read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                if (filled + read > samples.Length)
                {
                    // A stream that under-reported its length grows by doubling.
                    long grown = Math.Max((long)samples.Length * 2, filled + read);
                    if (grown > Array.MaxLength) throw new InvalidDataException("the stream is too long to hold in memory");
                    Array.Resize(ref samples, (int)grown);
                }
                for (int i = 0; i < read; i++) samples[filled + i] = AudioClip.ToPcm16(buffer[i]);
                filled += read;
            }
            if (filled != samples.Length) Array.Resize(ref samples, filled);
            return new AudioClip(name, samples, channels, rate);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or EndOfStreamException or NotSupportedException)
        {
            throw new InvalidDataException("not a readable Ogg Vorbis stream: " + e.Message, e);
        }
    }
}
