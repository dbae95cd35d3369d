/*
 * Feeds loud stereo sound through the limiters and checks that no sample rises above -1 dBFS. One
 * test drives OutputLimiter by raw pointer with a synthetic sine. The other mixes real game sounds
 * at random offsets and runs PeakLimiter over each mix. Load, with ContentRoot to find the folder,
 * turns a sound file into mono samples, and Peak measures buffers before and after limiting.
 */
using Motorix.Audio;
using Xunit.Abstractions;

namespace Motorix.Desktop.Tests.Audio;

/// <summary>The limiter on the device's mix, fed the way raylib feeds it, and the game's own loudest moment.</summary>
public sealed class OutputLimiterTests(ITestOutputHelper output)
{
    private const int Rate = 48000;
    /// <summary>
    /// The ceiling as a linear amplitude: 10^(-1/20) is about 0.891.
    /// </summary>
    private static readonly float MinusOneDb = MathF.Pow(10f, -1f / 20f);

    /// <summary>
    /// Takes the largest absolute sample over both interleaved channels; an empty span gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0f;
        foreach (float v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    [Fact]
    public unsafe void A_mixed_buffer_handed_over_by_pointer_is_limited_in_place()
    {
        var limiter = new OutputLimiter();
        var mix = new float[2 * 4096];
        for (int f = 0; f < 4096; f++) mix[2 * f] = mix[2 * f + 1] = 2.5f * MathF.Sin(f * 0.07f); // +8 dBFS
        fixed (float* p = mix)
        {
            // The count is in frames but the pointer moves in floats, so the second call starts 2
            // * 2048 floats in and the two calls cover all 4096 frames.
            limiter.Process(p, 2048);
            limiter.Process(p + 2 * 2048, 2048);
            limiter.Process(null, 100); // nothing to do, nothing thrown
        }
        Assert.False(limiter.Attached);
        Assert.True(Peak(mix) <= MinusOneDb * 1.0001f, $"peak {Peak(mix)}");
        // Rules out passing by silence: once the delayed start is skipped (two floats per frame),
        // the peak must still reach about 0.865.
        Assert.True(Peak(mix.AsSpan(2 * limiter.Limiter.LatencyFrames)) > MinusOneDb * 0.97f);
    }

    /// <summary>A content file as 48 kHz mono (linear interpolation is plenty for a peak measurement).</summary>
    private static float[] Load(string relative)
    {
        var file = Path.Combine(ContentRoot(), "Sounds", relative);
        var clip = RaylibAudioOutput.Decode(file, w => throw new InvalidDataException(w))!;
        var src = clip.Samples;
        int ch = clip.Channels, count = clip.FrameCount;
        // The product is taken as long because count * 48000 overflows an int above 44,739 frames,
        // less than a second of sound.
        var y = new float[(int)((long)count * Rate / clip.SampleRate)];
        double step = (double)clip.SampleRate / Rate;
        for (int i = 0; i < y.Length; i++)
        {
            // At 44.1 kHz the step is 0.91875, so output 2 reads position 1.8375: 0.1625 of frame
            // 1 plus 0.8375 of frame 2. Both indexes stop at the last frame, and only the first
            // channel is read.
            double t = i * step;
            int a = Math.Min((int)t, count - 1), b = Math.Min(a + 1, count - 1);
            float frac = (float)(t - a);
            y[i] = src[a * ch] * (1 - frac) + src[b * ch] * frac;
        }
        return y;
    }

    private static string ContentRoot()
    {
        // Climbs from the test binaries until a parent folder holds content/Sounds.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "Sounds"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/Sounds");
    }

    [Fact]
    public void The_win_fanfare_a_praise_line_an_effect_and_the_music_together_never_pass_0_dBFS()
    {
        // What plays at once at a win: every one at full volume, the music undipped (its worst case).
        var parts = new[] { Load("NonLanguage/Win.ogg"), Load("MultiLanguage/English/good2.ogg"), Load("NonLanguage/BubbleHit.ogg"), Load("Music/Gameplay_3.ogg") };
        var rng = new Random(2027);
        int frames = Rate * 3, overs = 0;
        float worstIn = 0f, worstOut = 0f;
        const int Trials = 200;
        for (int trial = 0; trial < Trials; trial++)
        {
            var mix = new float[frames * 2];
            // The music must last at least three seconds, or the bound goes negative and Next
            // throws.
            int musicAt = rng.Next(parts[3].Length - frames);
            for (int f = 0; f < frames; f++) mix[2 * f] = mix[2 * f + 1] = parts[3][musicAt + f];
            for (int k = 0; k < 3; k++)
            {
                // Each sound starts within the first half second so that they overlap; tails
                // beyond three seconds are cut.
                int start = rng.Next(Rate / 2);
                for (int i = 0; i < parts[k].Length && start + i < frames; i++)
                {
                    mix[2 * (start + i)] += parts[k][i];
                    mix[2 * (start + i) + 1] += parts[k][i];
                }
            }
            float peakIn = Peak(mix);
            worstIn = MathF.Max(worstIn, peakIn);
            if (peakIn > 1f) overs++;
            // A fresh limiter per trial keeps gain from one mix out of the next.
            var limiter = new PeakLimiter(Rate, 2);
            for (int at = 0; at < mix.Length; at += 2 * 1024) limiter.Process(mix.AsSpan(at, Math.Min(2 * 1024, mix.Length - at)));
            worstOut = MathF.Max(worstOut, Peak(mix));
        }
        output.WriteLine($"unlimited: worst {20 * MathF.Log10(worstIn):F2} dBFS, over 0 dBFS in {overs} of {Trials}; limited: worst {20 * MathF.Log10(worstOut):F2} dBFS");
        Assert.True(worstOut <= 1f);
        Assert.True(worstOut <= MinusOneDb * 1.0001f, $"{20 * MathF.Log10(worstOut):F2} dBFS");
    }
}
