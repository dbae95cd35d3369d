/*
 * Synthesizes single notes as arrays of samples, one recipe per Instrument value. Render picks the
 * recipe: bars and bells are sums of decaying sines from Partials, some passed on to WithMallet or
 * Tremolo, while the string, pad, bass, kick and shaker fill their own buffers. The helpers that
 * decorate a note change the array in place and return it, so calls can be nested. Nothing is kept
 * between notes except the caller's Rng, which the noisy voices advance, so the order of calls
 * affects the sound.
 */
namespace SoundForge;

/// <summary>The soft instruments shared by the effects and the music.</summary>
public enum Instrument
{
    Marimba,
    /// <summary>Music-box / celesta bell.</summary>
    Celesta,
    /// <summary>Vibraphone-like bar with a slow shimmer.</summary>
    Vibes,
    /// <summary>Bright glockenspiel bar (used sparingly and quietly).</summary>
    Glock,
    /// <summary>Plucked string (Karplus-Strong).</summary>
    Pluck,
    /// <summary>Kalimba-like thumb piano.</summary>
    Kalimba,
    /// <summary>Warm held chord voice.</summary>
    Pad,
    /// <summary>Round bass.</summary>
    Bass,
    /// <summary>
    /// Its pitch sweep is built in, so the frequency and duration given to Render have no effect.
    /// </summary>
    Kick,
    /// <summary>
    /// Filtered noise without a pitch; frequency and duration have no effect.
    /// </summary>
    Shaker,
    /// <summary>Wooden block.</summary>
    Block,
}

public static class Instruments
{
    /// <summary>Nothing above this is rendered: partials past it would only sound shrill on small speakers.</summary>
    const double PartialCeiling = 7500;

    /// <summary>Renders one note; the array includes the natural ring-out after <paramref name="dur"/>.</summary>
    public static double[] Render(Instrument inst, double freq, double dur, double vel, Rng rng)
    {
        // Higher notes ring shorter, as real bars and strings do.
        double k = Math.Clamp(Math.Sqrt(262 / freq), 0.45, 1.6);
        // Each tuple is frequency ratio, level and decay time in seconds. At 1048 Hz k is 0.5, so
        // the marimba's fundamental decays in 0.65 s instead of 1.3. Only Pad and Bass use dur;
        // the others ring for a time of their own. A frequency of 0, as given for Kick and Shaker,
        // makes the quotient infinite, which clamps to 1.6 and is not used by them.
        return inst switch
        {
            Instrument.Marimba => WithMallet(Partials(freq, vel, 0.002,
                [(1, 1, 1.3 * k), (3.93, 0.2, 0.28 * k), (9.7, 0.04, 0.07)]), vel * 0.05, 1800, rng),
            Instrument.Celesta => Partials(freq, vel, 0.0015,
                [(1, 1, 1.8 * k), (2, 0.22, 0.7 * k), (3, 0.08, 0.35 * k), (4, 0.04, 0.2)]),
            Instrument.Vibes => Tremolo(Partials(freq, vel, 0.003,
                [(1, 1, 2.6 * k), (4, 0.1, 0.5 * k), (10, 0.02, 0.08)]), 5.2, 0.18),
            Instrument.Glock => Partials(freq, vel, 0.001,
                [(1, 1, 1.4 * k), (2.76, 0.18, 0.5 * k), (5.4, 0.05, 0.18)]),
            Instrument.Kalimba => WithMallet(Partials(freq, vel, 0.002,
                [(1, 1, 1.1 * k), (5.9, 0.12, 0.12), (2, 0.06, 0.3)]), vel * 0.03, 2500, rng),
            Instrument.Pluck => Pluck(freq, vel, 1.4 * k, rng),
            Instrument.Pad => Pad(freq, dur, vel),
            Instrument.Bass => Bass(freq, dur, vel),
            Instrument.Kick => Kick(vel),
            Instrument.Shaker => Shaker(vel, rng),
            Instrument.Block => Partials(freq, vel, 0.0008, [(1, 1, 0.09), (2.7, 0.25, 0.04)]),
            _ => throw new ArgumentOutOfRangeException(nameof(inst)),
        };
    }

    static double[] Partials(double freq, double vel, double attack, (double ratio, double amp, double t60)[] partials)
    {
        // The slowest partial sets the buffer length, even when the ceiling below leaves it out.
        double length = partials.Max(p => p.t60) + attack;
        var y = new double[Dsp.Samples(length)];
        // Very short sounds get a release in proportion: Block lasts 0.0908 s, so it releases over
        // about 0.027 s.
        double release = Math.Min(0.03, length * 0.3);
        foreach (var (ratio, amp, t60) in partials)
        {
            double f = freq * ratio;
            // At 2000 Hz the glockenspiel keeps its 2.76 partial (5520 Hz) and drops the 5.4 one
            // (10800 Hz).
            if (f > PartialCeiling)
            {
                continue;
            }
            var env = new Env(attack, t60, 0, release);
            double w = 2 * Math.PI * f / Dsp.Rate;
            for (int i = 0; i < y.Length; i++)
            {
                double t = (double)i / Dsp.Rate;
                y[i] += vel * amp * env.At(t, length) * Math.Sin(w * i);
            }
        }
        return y;
    }

    /// <summary>A whisper of soft felt noise at the strike, so bars sound hit rather than switched on.</summary>
    static double[] WithMallet(double[] y, double gain, double cutoff, Rng rng)
    {
        var noise = new NoiseSource(rng, NoiseColor.White);
        var f = new Svf();
        // The noise falls with a 2 ms time constant, so after 12 ms it is down to about 0.25% and
        // can stop with only a tiny step.
        int n = Math.Min(y.Length, Dsp.Samples(0.012));
        for (int i = 0; i < n; i++)
        {
            double e = Math.Exp(-i / (Dsp.Rate * 0.002));
            y[i] += gain * e * f.Process(noise.Next(), FilterKind.LowPass, cutoff, 0.7);
        }
        return y;
    }

    static double[] Tremolo(double[] y, double rate, double depth)
    {
        for (int i = 0; i < y.Length; i++)
        {
            // The gain starts at 1, so the strike keeps its level, and dips to 1 - depth half a
            // cycle later: 0.82 for a depth of 0.18.
            y[i] *= 1 - depth * 0.5 * (1 - Math.Cos(2 * Math.PI * rate * i / Dsp.Rate));
        }
        return y;
    }

    /// <summary>
    /// Fills a little over one period with noise, then derives each later sample from those one
    /// period back, so the noise settles into a decaying tone.
    /// </summary>
    static double[] Pluck(double freq, double vel, double t60, Rng rng)
    {
        double length = t60 + 0.05;
        var y = new double[Dsp.Samples(length)];
        // The averaging loop filter adds half a sample of delay; fractional reads keep high notes in tune.
        double period = Dsp.Rate / freq - 0.5;
        // The extra sample keeps the first feedback step inside the buffer: with a period of 99.5
        // the burst is 101, pos starts at 1.5 and the reads cover samples 0 to 2.
        int burst = (int)Math.Ceiling(period) + 1;
        var soft = new Svf();
        for (int i = 0; i < burst && i < y.Length; i++)
        {
            y[i] = soft.Process(rng.Bipolar(), FilterKind.LowPass, Math.Min(3000, freq * 6), 0.6);
        }
        // Applied once per period, so after t60 * freq periods the level is 10^-3, or -60 dB: for
        // 1.4 s at 262 Hz, about 367 passes at 0.981 each.
        double loss = Math.Pow(10, -3.0 / (t60 * freq));
        for (int i = burst; i < y.Length; i++)
        {
            double pos = i - period;
            int p = (int)Math.Floor(pos);
            double fr = pos - p;
            double a = Read(y, p) * (1 - fr) + Read(y, p + 1) * fr;
            double b = Read(y, p - 1) * (1 - fr) + Read(y, p) * fr;
            y[i] = loss * 0.5 * (a + b);
        }
        // Infinite decay at full sustain leaves the dying away to the string loop. Shaping needs
        // its own pass, because the loop reads back its output and would otherwise feed the
        // envelope and filter into the string.
        var env = new Env(0.002, double.PositiveInfinity, 1, 0.04);
        var lp = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            y[i] = vel * 1.6 * env.At((double)i / Dsp.Rate, length) * lp.Process(y[i], FilterKind.LowPass, 4000, 0.7);
        }
        return y;
    }

    static double Read(double[] y, int i) => i >= 0 && i < y.Length ? y[i] : 0;

    static double[] Pad(double freq, double dur, double vel)
    {
        const double attack = 0.35, release = 0.7;
        double length = dur + release;
        var y = new double[Dsp.Samples(length)];
        double[] detune = [-0.07, 0, 0.07];
        var lp = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / Dsp.Rate;
            double v = 0;
            foreach (double d in detune)
            {
                // Detune is in semitones, so 0.07 is 7 cents; adding d to the phase also staggers
                // where the three waves start.
                v += WaveTable.At(Wave.Triangle, freq * Math.Pow(2, d / 12) * t + d);
            }
            v += 0.5 * Math.Sin(2 * Math.PI * freq * 0.5 * t);
            double rise = t < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / attack) : 1;
            // Rise and fall are multiplied, so a note shorter than the attack fades from the level
            // it has reached, without a jump. Math.Min stops the cosine from climbing again past
            // the release.
            double fall = t < dur ? 1 : 0.5 + 0.5 * Math.Cos(Math.PI * Math.Min(1, (t - dur) / release));
            double a = rise * fall;
            y[i] = vel * 0.3 * a * lp.Process(v, FilterKind.LowPass, 1400, 0.6);
        }
        return y;
    }

    static double[] Bass(double freq, double dur, double vel)
    {
        const double release = 0.08;
        double length = dur + release;
        var y = new double[Dsp.Samples(length)];
        var env = new Env(0.008, 2.5, 0.45, release + 0.02);
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / Dsp.Rate;
            double ph = 2 * Math.PI * freq * t;
            double v = Math.Sin(ph) + 0.35 * Math.Sin(2 * ph) + 0.1 * Math.Sin(3 * ph);
            y[i] = vel * 0.75 * env.At(t, length) * v;
        }
        return y;
    }

    static double[] Kick(double vel)
    {
        const double length = 0.4;
        var y = new double[Dsp.Samples(length)];
        var env = new Env(0.002, 0.35, 0, 0.05);
        double phase = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / Dsp.Rate;
            double f = 50 + 70 * Math.Exp(-t / 0.03);
            // The phase is accumulated because the frequency moves, from 120 Hz at the start
            // towards 50 Hz; multiplying the current f by t would bend the pitch wrongly.
            phase += 2 * Math.PI * f / Dsp.Rate;
            y[i] = vel * env.At(t, length) * Math.Sin(phase);
        }
        return y;
    }

    static double[] Shaker(double vel, Rng rng)
    {
        const double length = 0.14;
        var y = new double[Dsp.Samples(length)];
        var noise = new NoiseSource(rng, NoiseColor.White);
        // Each filter carries state from sample to sample, so the two stages need separate
        // instances.
        var bp = new Svf();
        var lp = new Svf();
        var env = new Env(0.01, 0.1, 0, 0.03);
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / Dsp.Rate;
            double v = bp.Process(noise.Next(), FilterKind.BandPass, 3600, 0.9);
            y[i] = vel * 0.6 * env.At(t, length) * lp.Process(v, FilterKind.LowPass, 5500, 0.7);
        }
        return y;
    }
}
