using NVorbis;

namespace Motorix.Audio;

/// <summary>Decodes an Ogg Vorbis stream completely into memory.</summary>
public static class OggDecoder
{
    /// <summary>Decodes; throws <see cref="InvalidDataException"/> when the stream is not readable Vorbis.</summary>
    public static AudioClip Decode(Stream stream, string name)
    {
        try
        {
            using var reader = new VorbisReader(stream, false);
            int channels = reader.Channels, rate = reader.SampleRate;
            if (channels < 1 || rate < 1) throw new InvalidDataException("no Vorbis audio stream");
            long total = reader.TotalSamples;
            var samples = new List<float>(total > 0 && total < int.MaxValue / channels ? (int)total * channels : 1 << 16);
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                for (int i = 0; i < read; i++) samples.Add(buffer[i]);
            return new AudioClip(name, samples.ToArray(), channels, rate);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or EndOfStreamException or NotSupportedException)
        {
            throw new InvalidDataException("not a readable Ogg Vorbis stream: " + e.Message, e);
        }
    }
}
