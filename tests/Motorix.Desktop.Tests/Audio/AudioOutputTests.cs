/*
 * Checks how RaylibAudioOutput decodes files and behaves with no sound device open, and which clip
 * shapes PcmClip accepts. The decoding tests write small files into a temporary folder and pass a
 * callback that either fails the test or collects the warnings. The folder is made with the test
 * object and removed with its contents in Dispose.
 */
using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Audio;

public sealed class AudioOutputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("audiotests").FullName;

    /// <summary>
    /// Builds a 16-bit PCM file in memory from interleaved samples. The RIFF size leaves out its
    /// own first 8 bytes: six samples are 12 data bytes, so it reads 36 + 12 = 48 in a 56-byte
    /// file.
    /// </summary>
    private static byte[] Wav(short[] samples, int channels, int rate)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVEfmt "u8); w.Write(16);
        w.Write((short)1); w.Write((short)channels); w.Write(rate); w.Write(rate * channels * 2);
        w.Write((short)(channels * 2)); w.Write((short)16); w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public void Decodes_a_wav_into_float_samples_without_a_sound_device()
    {
        var file = Path.Combine(_dir, "tone.wav");
        File.WriteAllBytes(file, Wav(new short[] { 0, 16384, -16384, 32767, 0, 0 }, channels: 2, rate: 8000));

        // A warning here fails the test at once, so decoding must succeed silently.
        var clip = RaylibAudioOutput.Decode(file, w => Assert.Fail(w));

        Assert.NotNull(clip);
        Assert.Equal((2, 8000, 3), (clip.Channels, clip.SampleRate, clip.FrameCount));
        // Samples are interleaved, so index 1 is the right channel of the first frame: 16384 of
        // 32768 is 0.5.
        Assert.Equal(0.5f, clip.Samples[1], 2);
        Assert.Equal(-0.5f, clip.Samples[2], 2);
        Assert.Equal(3.0 / 8000, clip.Duration, 6);
    }

    [Theory]
    [InlineData("garbage.wav", new byte[] { 1, 2, 3, 4, 5 })]
    [InlineData("missing.ogg", null)]
    public void A_bad_sound_file_is_a_warning_and_no_clip(string name, byte[]? content)
    {
        var file = Path.Combine(_dir, name);
        if (content is not null) File.WriteAllBytes(file, content);
        var warnings = new List<string>();

        Assert.Null(RaylibAudioOutput.Decode(file, warnings.Add));
        Assert.Contains(name, Assert.Single(warnings));
    }

    [Fact]
    public void Without_a_device_every_call_is_a_harmless_no_op()
    {
        using var output = new RaylibAudioOutput(_ => { }); // never opened: no device
        var clip = output.Load(new PcmClip("beep", new float[800], 1, 8000));
        var voice = output.Play(clip, 0.5f, 1.2f, -0.3f, startSeconds: 0.05, loop: true);
        output.SetVolume(voice, 0.1f);
        output.SetPitch(voice, 2f);
        output.SetPan(voice, 1f);
        output.SetPosition(voice, 0.02);
        output.Pause(voice);
        output.Resume(voice);
        output.Update();
        output.Stop(voice);
        output.Unload(clip);

        Assert.False(output.IsReady);
        Assert.False(output.IsPlaying(voice));
        // Even with no device, Load and Play must hand out different numbers.
        Assert.NotEqual(clip, voice);
    }

    [Theory]
    [InlineData(0, 8000)]
    [InlineData(3, 8000)]
    [InlineData(1, 0)]
    public void Clips_must_be_mono_or_stereo_with_a_rate(int channels, int rate)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new PcmClip("x", new float[4], channels, rate));
    }

    public void Dispose() => Directory.Delete(_dir, true);
}
