using System.Globalization;

namespace SoundForge;

/// <summary>
/// Measurements of finished files: the speaking pitch (a YIN pitch track, median of the voiced frames)
/// and the loudness in LUFS (K-weighted, gated in 400 ms blocks as broadcast meters do). Both read
/// OGG files through sox at one rate.
/// </summary>
public static class Analysis
{
    public const int Rate = 22050;

    /// <summary>The dip the game puts on the music while a voice line sounds.</summary>
    public const double MusicDuckDb = -8;

    /// <summary>A file as mono samples at <see cref="Rate"/>.</summary>
    public static double[] Load(string file, string work)
    {
        string wav = Path.Combine(work, Path.GetFileNameWithoutExtension(file) + "." + Guid.NewGuid().ToString("N") + ".wav");
        Tools.Run("sox", ["-R", "-V1", file, "-r", Rate.ToString(CultureInfo.InvariantCulture), "-c", "1", "-e", "floating-point", "-b", "32", wav]);
        var (x, _) = Wav.Read(wav);
        File.Delete(wav);
        return x;
    }

    /// <summary>
    /// The median pitch of the voiced 40 ms frames (Hz), or 0 when nothing is voiced. With <paramref name="gate"/>
    /// (the voice alone, as long as <paramref name="x"/>) only the frames where the voice itself speaks count,
    /// so music under it does not bring in frames of its own.
    /// </summary>
    public static double MedianPitch(double[] x, double[]? gate = null, double minHz = 70, double maxHz = 700)
    {
        var level = gate ?? x;
        int win = Rate * 40 / 1000, hop = Rate / 100;
        int minLag = (int)(Rate / maxHz), maxLag = (int)(Rate / minHz);
        double loudest = 0;
        for (int s = 0; s + win + maxLag < x.Length; s += hop)
        {
            loudest = Math.Max(loudest, Energy(level, s, win));
        }
        var f0 = new List<double>();
        var d = new double[maxLag + 1];
        for (int s = 0; s + win + maxLag < x.Length; s += hop)
        {
            if (Energy(level, s, win) < loudest * 0.01)
            {
                continue; // more than 20 dB under the loudest frame: breath, reverb tail
            }
            // YIN: the cumulative-mean-normalised difference; the first dip under 0.15 is the period.
            double running = 0;
            int best = -1;
            for (int lag = 1; lag <= maxLag; lag++)
            {
                double sum = 0;
                for (int i = 0; i < win; i++)
                {
                    double diff = x[s + i] - x[s + i + lag];
                    sum += diff * diff;
                }
                running += sum;
                d[lag] = running > 0 ? sum * lag / running : 1;
            }
            for (int lag = minLag; lag < maxLag; lag++)
            {
                if (d[lag] < 0.15 && d[lag] <= d[lag + 1])
                {
                    best = lag;
                    break;
                }
            }
            if (best > minLag)
            {
                double a = d[best - 1], b = d[best], c = d[best + 1];
                double den = a - 2 * b + c;
                double shift = Math.Abs(den) > 1e-12 ? 0.5 * (a - c) / den : 0;
                f0.Add(Rate / (best + shift));
            }
        }
        if (f0.Count == 0)
        {
            return 0;
        }
        f0.Sort();
        return f0[f0.Count / 2];
    }

    static double Energy(double[] x, int start, int n)
    {
        double e = 0;
        for (int i = start; i < start + n; i++)
        {
            e += x[i] * x[i];
        }
        return e / n;
    }

    /// <summary>Integrated loudness (LUFS): K-weighting, 400 ms blocks with 75 % overlap, absolute gate −70, relative gate −10 LU.</summary>
    public static double Lufs(double[] input, int rate = Rate)
    {
        var x = KWeight(input, rate);
        int block = rate * 400 / 1000, hop = block / 4;
        if (x.Length < block)
        {
            Array.Resize(ref x, block); // a line shorter than a block is measured as one block, silence after it
        }
        var blocks = new List<double>();
        for (int s = 0; s + block <= x.Length; s += hop)
        {
            blocks.Add(Energy(x, s, block));
        }
        static double L(double ms) => -0.691 + 10 * Math.Log10(Math.Max(ms, 1e-20));
        var above = blocks.Where(b => L(b) > -70).ToList();
        if (above.Count == 0)
        {
            return -70;
        }
        double relative = L(above.Average()) - 10;
        var gated = above.Where(b => L(b) > relative).ToList();
        return L(gated.Average());
    }

    /// <summary>The two K-weighting stages (a +4 dB shelf over ~1.7 kHz, a high-pass at ~38 Hz), made for this rate.</summary>
    static double[] KWeight(double[] x, int rate)
    {
        var y = Biquad(x, Shelf(1681.974450955533, 3.999843853973347, 0.7071752369554196, rate));
        return Biquad(y, HighPass(38.13547087602444, 0.5003270373238773, rate));
    }

    static (double b0, double b1, double b2, double a1, double a2) Shelf(double f, double gainDb, double q, int rate)
    {
        double k = Math.Tan(Math.PI * f / rate), vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        return ((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    static (double b0, double b1, double b2, double a1, double a2) HighPass(double f, double q, int rate)
    {
        double k = Math.Tan(Math.PI * f / rate);
        double a0 = 1 + k / q + k * k;
        return (1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    static double[] Biquad(double[] x, (double b0, double b1, double b2, double a1, double a2) c)
    {
        var y = new double[x.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double v = c.b0 * x[i] + c.b1 * x1 + c.b2 * x2 - c.a1 * y1 - c.a2 * y2;
            x2 = x1;
            x1 = x[i];
            y2 = y1;
            y1 = v;
            y[i] = v;
        }
        return y;
    }

    /// <summary>Adds uniform noise of <paramref name="db"/> dBFS RMS from a seed.</summary>
    public static void AddNoise(double[] x, double db, int seed)
    {
        var rng = new Random(seed);
        double amp = Math.Pow(10, db / 20) * Math.Sqrt(3);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] += amp * (2 * rng.NextDouble() - 1);
        }
    }

    /// <summary>A stretch of <paramref name="music"/> (looped) at a gain, from a seeded start, as long as <paramref name="length"/>.</summary>
    public static double[] MusicUnder(double[] music, int length, double gainDb, int seed)
    {
        var rng = new Random(seed);
        int start = rng.Next(music.Length);
        double g = Math.Pow(10, gainDb / 20);
        var y = new double[length];
        for (int i = 0; i < length; i++)
        {
            y[i] = music[(start + i) % music.Length] * g;
        }
        return y;
    }

    public static double Semitones(double a, double b) => 12 * Math.Log2(b / a);
}
