/*
 * Checks that WAV and Ogg Vorbis files become audio clips with the right shape and samples. Most
 * tests put a file in a temporary content folder and load it through the engine's resources, where
 * a corrupt file gives null and a logged warning. Others call the WAV decoder directly, where a
 * refused encoding throws instead. WAV input mostly comes from a writer in this class that shares
 * no code with the decoder, so the same mistake can't hide on both sides.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Motorix.Audio;

namespace Motorix.Tests.Audio;

public sealed class AudioDecodeTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "motorix-audio-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public AudioDecodeTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Sounds"));
        _host = new HeadlessHost(new EngineOptions { ContentRoot = _content });
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>A WAV file of a given encoding, written by hand so the decoder is checked against the format, not itself.</summary>
    private static byte[] MakeWav(ushort format, int bits, int channels, int rate, float[] samples, bool extensible = false, bool junkChunk = false)
    {
        // Samples are interleaved and must lie within -1 to 1; beyond that the integer casts below
        // would wrap.
        int bytes = bits / 8;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The size after RIFF is written as 0 because the total isn't known yet; it is filled in
        // at the end.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // RIFF chunks start on even offsets, so the size says 3 while four bytes follow. A reader
        // that skips only 3 would look for the next chunk one byte too early.
        if (junkChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); } // odd size, padded
        // The extended header is the 16 basic bytes, 2 for the size of the extension and 22 for
        // the extension itself, 40 in all.
        w.Write("fmt "u8); w.Write(extensible ? 40 : 16);
        w.Write(extensible ? (ushort)0xFFFE : format); w.Write((ushort)channels); w.Write(rate);
        w.Write(rate * channels * bytes); w.Write((ushort)(channels * bytes)); w.Write((ushort)bits);
        if (extensible)
        {
            w.Write((ushort)22); w.Write((ushort)bits); w.Write(0);
            // In the extended form the real format tag is the first two bytes of a 16-byte
            // identifier. The other 14 are left zero, so these files load only if the decoder
            // doesn't depend on them.
            w.Write(format); w.Write(new byte[14]);
        }
        w.Write("data"u8); w.Write(samples.Length * bytes);
        foreach (var s in samples)
        {
            switch (format, bits)
            {
                case (3, 32): w.Write(s); break;
                case (3, 64): w.Write((double)s); break;
                // 8-bit WAV samples are unsigned with silence at 128, unlike the wider signed
                // ones.
                case (1, 8): w.Write((byte)Math.Round(s * 127 + 128)); break;
                case (1, 16): w.Write((short)Math.Round(s * 32767)); break;
                case (1, 24):
                {
                    int v = (int)Math.Round(s * 8388607);
                    // Writes the low three bytes, lowest first: 0.5 becomes 4194304, or 0x400000,
                    // stored as 00 00 40.
                    w.Write((byte)v); w.Write((byte)(v >> 8)); w.Write((byte)(v >> 16));
                    break;
                }
                // The constant is a double because as a float it would round up to 2^31, and a
                // sample of 1 would no longer fit an int.
                default: w.Write((int)Math.Round(s * 2147483647.0)); break;
            }
        }
        w.Flush();
        var b = ms.ToArray();
        // The RIFF size leaves out its own eight bytes, the tag and the size field.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        return b;
    }

    [Theory]
    [InlineData(1, 8, 1, false, false)]
    [InlineData(1, 16, 2, false, true)]
    [InlineData(1, 24, 1, true, false)]
    [InlineData(1, 32, 2, false, false)]
    [InlineData(3, 32, 1, false, false)]
    [InlineData(3, 64, 2, true, true)]
    public void Generated_wav_loads_through_resources_with_its_samples(ushort format, int bits, int channels, bool extensible, bool junk)
    {
        const int rate = 8000;
        var samples = new float[rate / 4 * channels]; // a quarter second
        // The index runs across channels, so left and right get different values and a mix-up
        // between them can show.
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * 0.8f;
        File.WriteAllBytes(Path.Combine(_content, "Sounds", "Tone.wav"), MakeWav(format, bits, channels, rate, samples, extensible, junk));

        var clip = _host.Engine.Resources.Load<AudioClip>("Sounds/Tone");

        Assert.NotNull(clip);
        Assert.Equal(("Tone", channels, rate, rate / 4), (clip.Name, clip.Channels, clip.Frequency, clip.SampleCount));
        Assert.Equal(0.25f, clip.Length, 5);
        // One 8-bit step is about 0.008, so it needs the wide tolerance; a 16-bit step is about
        // 0.00003.
        float tolerance = bits == 8 ? 0.01f : 1e-4f;
        // The stride is odd, so in a stereo clip the checks alternate between left and right.
        for (int i = 0; i < samples.Length; i += 97) Assert.InRange(clip.Samples[i], samples[i] - tolerance, samples[i] + tolerance);
    }

    [Fact]
    public void Encoded_16_bit_wav_round_trips()
    {
        var samples = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f };
        // Six values in two channels make three frames, which is what the sample count below
        // counts.
        var clip = WavDecoder.Decode(WavDecoder.Encode16(samples, 2, 44100), "rt");
        Assert.Equal(3, clip.SampleCount);
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i], clip.Samples[i], 3);
    }

    [Fact]
    public void A_16_bit_clip_reads_as_floats_from_any_frame()
    {
        var clip = new AudioClip("s", new short[] { 0, 32767, -32767, 16384, 100, -100 }, channels: 2, frequency: 10);
        var two = new float[5]; // room for two whole frames and a half

        // Reading starts at the second frame, so two frames are left. The result counts frames,
        // and the fifth slot of the buffer must stay untouched.
        Assert.Equal(2, clip.CopySamples(1, two));
        Assert.Equal(new[] { -1f, 0.5f, 100 / 32767f, -100 / 32767f, 0f }, two, new FloatNear(1e-4f));
        // Frame 3 is just past the end: it gives zero frames and no exception.
        Assert.Equal(0, clip.CopySamples(3, two));
        Assert.Equal(1f, clip.Samples[1], 4);
        // Values out of range are clamped, and the scale is the same both ways, so -1 becomes
        // -32767 and not -32768.
        Assert.Equal((short)32767, AudioClip.ToPcm16(1.5f));
        Assert.Equal((short)-32767, AudioClip.ToPcm16(-1f));
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, so the Data folder is found
    /// beside the source and not in the build output. Leave the second argument out when calling.
    /// </summary>
    private static string DataFile(string name, [CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "Data", name);

    [Fact]
    public void Ogg_vorbis_file_decodes_to_its_length_and_channels()
    {
        // A quarter second of a 440 Hz tone, stereo at 22050 Hz, encoded at the lowest quality.
        File.Copy(DataFile("tone.ogg"), Path.Combine(_content, "Sounds", "Tone.ogg"));
        var clip = _host.Engine.Resources.Load<AudioClip>("Sounds/Tone");
        Assert.NotNull(clip);
        // A quarter of 22050 is 5512.5, and the clip holds the 5512 whole frames.
        Assert.Equal((2, 22050, 5512), (clip.Channels, clip.Frequency, clip.SampleCount));
        Assert.True(clip.Samples.Max() > 0.2f, "the tone is audible");
        Assert.Equal(2L * 2 * 5512, clip.SampleBytes); // 16-bit: half of what floats would take
        Assert.Single(_host.Engine.Resources.LoadAll<AudioClip>("Sounds"));
    }

    [Theory]
    [InlineData("Broken.wav", new byte[] { 1, 2, 3 })]
    [InlineData("Broken.wav", new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    [InlineData("Broken.ogg", new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 2, 0, 0, 9, 9 })]
    public void Corrupt_sound_file_loads_as_null_with_a_warning_naming_it(string file, byte[] bytes)
    {
        // The cases are a file too short for a header, a WAV header with no chunks after it, and
        // an Ogg signature followed by junk. The load path has no extension, yet the warning must
        // give the full file name.
        File.WriteAllBytes(Path.Combine(_content, "Sounds", file), bytes);
        Assert.Null(_host.Engine.Resources.Load<AudioClip>("Sounds/Broken"));
        Assert.Contains(_host.LogEntries, e => e.Kind == LogKind.Warning && e.Message.Contains(file, StringComparison.Ordinal));
    }

    [Fact]
    public void Unsupported_wav_encoding_is_refused_clearly()
    {
        var wav = MakeWav(1, 16, 1, 8000, new float[10]);
        // The format tag sits at byte 20: 12 bytes of RIFF header, then 8 of chunk name and size.
        // This holds because no extra chunk was asked for.
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(20), 2); // an ADPCM tag
        var e = Assert.Throws<InvalidDataException>(() => WavDecoder.Decode(wav, "adpcm"));
        Assert.Contains("unsupported encoding", e.Message, StringComparison.Ordinal);
    }
}
