/*
 * Drives PeakLimiter with generated signals and checks the samples it leaves behind. Process
 * overwrites the buffer it is given with the limited sound, delayed by LatencyFrames. Most buffers
 * here are interleaved stereo, so a frame is two floats and a delay in samples is twice the delay
 * in frames. FullScaleClips and Sum build overloaded mixes, InBlocks passes a buffer through one
 * limiter in random pieces, and Peak measures the result. The random generators have fixed seeds,
 * so the signals repeat from run to run.
 */
using Motorix.Audio;

namespace Motorix.Tests.Audio;

/// <summary>The output limiter: nothing over 0 dBFS from summed full-scale clips, nothing touched under −1 dBFS.</summary>
public sealed class PeakLimiterTests
{
    private const int Rate = 48000;
    /// <summary>
    /// The ceiling as a linear sample value, about 0.891.
    /// </summary>
    private static readonly float MinusOneDb = MathF.Pow(10f, -1f / 20f);

    /// <summary>Full-scale clips of the kinds a win moment stacks: a fanfare, a praise line, a pop and the music.</summary>
    private static float[][] FullScaleClips()
    {
        var rng = new Random(7);
        float[] Make(double seconds, Func<int, double> f)
        {
            var x = new float[(int)(seconds * Rate)];
            double peak = 0;
            // The assignment inside Abs stores the sample while the same pass finds the peak that
            // the next loop divides by.
            for (int i = 0; i < x.Length; i++) peak = Math.Max(peak, Math.Abs(x[i] = (float)f(i)));
            for (int i = 0; i < x.Length; i++) x[i] = (float)(x[i] / peak); // exactly 0 dBFS at its peak
            return x;
        }
        return
        [
            Make(1.2, i => Math.Sign(Math.Sin(2 * Math.PI * 523 * i / Rate)) * 0.6 + Math.Sin(2 * Math.PI * 784 * i / Rate) * 0.4),
            Make(0.8, i => Math.Sin(2 * Math.PI * 240 * i / Rate) * (1 + 0.3 * Math.Sin(2 * Math.PI * 5 * i / Rate))),
            Make(0.15, i => (rng.NextDouble() * 2 - 1) * Math.Exp(-i / (0.03 * Rate))),
            Make(3.0, i => Math.Sin(2 * Math.PI * 110 * i / Rate) + 0.5 * Math.Sin(2 * Math.PI * 330 * i / Rate)),
        ];
    }

    /// <summary>The clips summed as stereo frames, each starting at a random point of the first second.</summary>
    private static float[] Sum(float[][] clips, Random rng)
    {
        // The latest start is just under 1 s and the longest clip lasts 3 s, so at least half a
        // second of silence follows. That tail pushes the delayed end of the sound out of the
        // limiter and into the measured buffer.
        var mix = new float[(int)(4.5 * Rate) * 2];
        foreach (var clip in clips)
        {
            int start = rng.Next(Rate);
            // Each side gets its own gain from 0.6 to 1, so left and right peak at different
            // levels.
            float left = 0.6f + 0.4f * (float)rng.NextDouble(), right = 0.6f + 0.4f * (float)rng.NextDouble();
            for (int i = 0; i < clip.Length && start + i < mix.Length / 2; i++)
            {
                mix[2 * (start + i)] += clip[i] * left;
                mix[2 * (start + i) + 1] += clip[i] * right;
            }
        }
        return mix;
    }

    private static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0f;
        foreach (float v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>Feeds the limiter in device-sized blocks of varying length.</summary>
    private static void InBlocks(PeakLimiter limiter, Span<float> x, Random rng)
    {
        for (int at = 0; at < x.Length;)
        {
            // The factor 2 keeps blocks to whole stereo frames, 64 to 1199 of them; the last block
            // takes whatever is left.
            int n = Math.Min(x.Length - at, 2 * rng.Next(64, 1200));
            limiter.Process(x.Slice(at, n));
            at += n;
        }
    }

    [Fact]
    public void Summed_full_scale_clips_never_leave_over_the_ceiling_whatever_their_alignment()
    {
        var clips = FullScaleClips();
        var rng = new Random(31);
        float worstIn = 0f, worstOut = 0f;
        for (int trial = 0; trial < 60; trial++)
        {
            var mix = Sum(clips, rng);
            worstIn = MathF.Max(worstIn, Peak(mix));
            // A new limiter for each mix, so no gain or delayed sound carries over from the
            // previous trial.
            var limiter = new PeakLimiter(Rate, 2);
            InBlocks(limiter, mix, rng);
            worstOut = MathF.Max(worstOut, Peak(mix));
        }
        Assert.True(worstIn > 2f, $"the fixture should clip hard unlimited (peak {worstIn})");
        Assert.True(worstOut <= 1f, $"over 0 dBFS: {worstOut}");
        Assert.True(worstOut <= MinusOneDb * 1.0001f, $"over the −1 dBFS ceiling: {20 * MathF.Log10(worstOut)} dBFS");
        // The lower bound is about 0.26 dB under the ceiling. Without it, a limiter that muted
        // everything would pass.
        Assert.True(worstOut > MinusOneDb * 0.97f, "a limited peak should sit at the ceiling, not far under it");
    }

    [Theory]
    [InlineData(-1.05)]
    [InlineData(-3.0)]
    [InlineData(-20.0)]
    public void Sound_under_minus_1_dBFS_comes_out_bit_for_bit_only_delayed(double peakDb)
    {
        var rng = new Random(3);
        float amp = (float)Math.Pow(10, peakDb / 20);
        var x = new float[Rate * 2];
        for (int i = 0; i < x.Length; i++) x[i] = (float)(Math.Sin(i * 0.013) * 0.7 + (rng.NextDouble() * 2 - 1) * 0.3);
        // Scales the measured peak to the wanted level: −1.05 dBFS is about 0.886, just under the
        // 0.891 ceiling.
        float scale = amp / Peak(x);
        for (int i = 0; i < x.Length; i++) x[i] *= scale;
        var y = (float[])x.Clone();

        var limiter = new PeakLimiter(Rate, 2);
        InBlocks(limiter, y, rng);
        int lag = limiter.LatencyFrames * 2;
        Assert.InRange(limiter.LatencyFrames, 1, Rate / 200); // at most 5 ms late
        Assert.All(y.AsSpan(0, lag).ToArray(), v => Assert.Equal(0f, v));
        // The last samples of the input are still inside the limiter, so only the part that has
        // come out is compared, shifted by the delay.
        Assert.True(x.AsSpan(0, x.Length - lag).SequenceEqual(y.AsSpan(lag)));
        Assert.Equal(0f, limiter.TakeDeepestReductionDb());
    }

    [Fact]
    public void After_a_loud_burst_the_gain_comes_back_to_exactly_one_and_the_block_size_does_not_matter()
    {
        var x = new float[Rate * 2 * 2];
        for (int f = 0; f < Rate * 2; f++)
        {
            float v = f < Rate / 10 ? 3f * MathF.Sin(f * 0.05f) : 0.25f * MathF.Sin(f * 0.05f); // +9.5 dBFS, then −12 dBFS
            x[2 * f] = v;
            x[2 * f + 1] = -v;
        }
        var whole = (float[])x.Clone();
        var one = new PeakLimiter(Rate, 2);
        one.Process(whole);
        var blocks = (float[])x.Clone();
        InBlocks(new PeakLimiter(Rate, 2), blocks, new Random(5));

        Assert.True(whole.AsSpan().SequenceEqual(blocks));
        // The burst peaks near 3, or +9.5 dBFS, and must come down to −1 dBFS: a reduction of
        // about 10.5 dB.
        Assert.InRange(one.TakeDeepestReductionDb(), -11f, -10f);
        Assert.Equal(1f, one.Gain);
        int lag = one.LatencyFrames * 2;
        // Index 3 × Rate is 1.5 s into the stereo buffer. An exact match needs a gain of exactly
        // one, since a gain merely close to it would change the samples.
        var tail = x.AsSpan(Rate * 3 - lag, Rate); // the last half second in: the release is over by then
        Assert.True(tail.SequenceEqual(whole.AsSpan(Rate * 3, Rate)));
    }

    [Fact]
    public void Broken_samples_become_silence_and_odd_settings_are_refused()
    {
        var x = new float[] { float.NaN, float.PositiveInfinity, 0.5f, float.NegativeInfinity, 0.25f, 0.25f };
        var limiter = new PeakLimiter(Rate, 2, lookaheadSeconds: 0f);
        limiter.Process(x);
        // One more silent frame, so that anything the broken samples left in the limiter's state
        // has a chance to show in the gain.
        limiter.Process(new float[2]);
        Assert.All(x, v => Assert.True(float.IsFinite(v)));
        Assert.Equal(1f, limiter.Gain);

        Assert.Throws<ArgumentOutOfRangeException>(() => new PeakLimiter(Rate, 2, ceilingDb: 0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PeakLimiter(Rate, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PeakLimiter(0, 2));
    }
}
