namespace SoundForge;

/// <summary>Shared constants and small helpers for the signal code.</summary>
public static class Dsp
{
    /// <summary>Internal render rate. Files are resampled to <see cref="OutputRate"/> when encoded,
    /// so rendering higher keeps oscillator aliasing far away from anything audible.</summary>
    public const int Rate = 44100;

    /// <summary>Rate of the shipped OGG files.</summary>
    public const int OutputRate = 22050;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double DbToGain(double db) => Math.Pow(10, db / 20);

    public static double GainToDb(double gain) => gain <= 1e-12 ? -240 : 20 * Math.Log10(gain);

    public static double MidiToHz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);

    /// <summary>Stable FNV-1a hash: string.GetHashCode is randomised per process and would break reproducibility.</summary>
    public static int StableSeed(string text)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in text)
            {
                h ^= ch;
                h *= 16777619;
            }
            return (int)(h & 0x7FFFFFFF);
        }
    }
}

/// <summary>Deterministic xorshift generator: each recipe owns one, so output never depends on render order.</summary>
public sealed class Rng
{
    ulong _state;

    public Rng(int seed)
    {
        _state = ((ulong)(uint)seed * 0x9E3779B97F4A7C15UL) ^ 0xD1B54A32D192ED03UL;
        if (_state == 0)
        {
            _state = 0x2545F4914F6CDD1DUL;
        }
        for (int i = 0; i < 8; i++)
        {
            Next();
        }
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        ulong x = _state * 0x2545F4914F6CDD1DUL;
        return (x >> 11) * (1.0 / (1UL << 53));
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public double Bipolar() => Next() * 2 - 1;

    public double Range(double lo, double hi) => lo + (hi - lo) * Next();
}

/// <summary>
/// Amplitude envelope. The attack is raised-cosine, the decay exponential (Decay = time to fall 60 dB
/// towards Sustain) and the last Release seconds fall smoothly to exactly zero, so nothing ever clicks.
/// </summary>
public readonly record struct Env(double Attack, double Decay = double.PositiveInfinity, double Sustain = 0, double Release = 0.02, double Hold = 0)
{
    /// <summary>Struck sound: quick rise, exponential fall.</summary>
    public static Env Perc(double attack, double decay) => new(attack, decay, 0, Math.Min(0.02, decay * 0.5));

    /// <summary>Held sound: rise, hold at full level, fall.</summary>
    public static Env Swell(double attack, double release) => new(attack, double.PositiveInfinity, 1, release);

    public double At(double t, double dur)
    {
        if (t < 0 || t >= dur)
        {
            return 0;
        }
        double a;
        if (t < Attack)
        {
            a = 0.5 - 0.5 * Math.Cos(Math.PI * t / Attack);
        }
        else
        {
            double td = t - Attack - Hold;
            a = td <= 0 ? 1 : Sustain + (1 - Sustain) * Math.Exp(-6.9 * td / Decay);
        }
        double toEnd = dur - t;
        if (Release > 0 && toEnd < Release)
        {
            a *= 0.5 - 0.5 * Math.Cos(Math.PI * toEnd / Release);
        }
        return a;
    }
}

/// <summary>A frequency contour over a sound's life: points (u in 0..1, Hz), interpolated exponentially (in pitch).</summary>
public sealed class Sweep
{
    readonly double[] _u;
    readonly double[] _hz;

    Sweep(double[] u, double[] hz)
    {
        _u = u;
        _hz = hz;
    }

    public static Sweep Const(double hz) => new([0, 1], [hz, hz]);

    public static Sweep Line(double from, double to) => new([0, 1], [from, to]);

    /// <summary>Pairs of (u, Hz); u must rise from 0 to 1.</summary>
    public static Sweep Path(params double[] pairs)
    {
        if (pairs.Length < 4 || pairs.Length % 2 != 0)
        {
            throw new ArgumentException("A path needs at least two (u, Hz) pairs.", nameof(pairs));
        }
        int n = pairs.Length / 2;
        var u = new double[n];
        var hz = new double[n];
        for (int i = 0; i < n; i++)
        {
            u[i] = pairs[2 * i];
            hz[i] = pairs[2 * i + 1];
        }
        return new Sweep(u, hz);
    }

    public static implicit operator Sweep(double hz) => Const(hz);

    public Sweep Scale(double factor) => new(_u, _hz.Select(h => h * factor).ToArray());

    public double At(double u)
    {
        if (u <= _u[0])
        {
            return _hz[0];
        }
        for (int i = 1; i < _u.Length; i++)
        {
            if (u <= _u[i])
            {
                double k = (u - _u[i - 1]) / Math.Max(1e-9, _u[i] - _u[i - 1]);
                return _hz[i - 1] * Math.Pow(_hz[i] / _hz[i - 1], k);
            }
        }
        return _hz[^1];
    }
}

/// <summary>Pitch wobble in semitones.</summary>
public readonly record struct Vibrato(double Rate, double Semitones);

/// <summary>Slow loudness wobble (depth 0..1).</summary>
public readonly record struct Tremolo(double Rate, double Depth);

public enum Wave
{
    Sine,
    /// <summary>Sine with a little 2nd and 3rd harmonic: round and warm.</summary>
    Soft,
    Triangle,
    /// <summary>Band-limited square, only odd harmonics up to the 9th.</summary>
    Square,
    /// <summary>Band-limited saw, harmonics up to the 8th.</summary>
    Saw,
}

/// <summary>Single-cycle tables; harmonics are few on purpose so nothing gets bright or buzzy.</summary>
public static class WaveTable
{
    const int Size = 4096;
    static readonly double[][] Tables = Build();

    static double[][] Build()
    {
        var harmonics = new Dictionary<Wave, (int n, double amp)[]>
        {
            [Wave.Sine] = [(1, 1)],
            [Wave.Soft] = [(1, 1), (2, 0.25), (3, 0.08)],
            [Wave.Triangle] = [(1, 1), (3, -1.0 / 9), (5, 1.0 / 25), (7, -1.0 / 49)],
            [Wave.Square] = [(1, 1), (3, 1.0 / 3), (5, 1.0 / 5), (7, 1.0 / 7), (9, 1.0 / 9)],
            [Wave.Saw] = Enumerable.Range(1, 8).Select(n => (n, 1.0 / n)).ToArray(),
        };
        var tables = new double[Enum.GetValues<Wave>().Length][];
        foreach (var (wave, list) in harmonics)
        {
            var t = new double[Size + 1];
            double peak = 0;
            for (int i = 0; i <= Size; i++)
            {
                double ph = 2 * Math.PI * i / Size;
                double v = 0;
                foreach (var (n, amp) in list)
                {
                    v += amp * Math.Sin(n * ph);
                }
                t[i] = v;
                peak = Math.Max(peak, Math.Abs(v));
            }
            for (int i = 0; i <= Size; i++)
            {
                t[i] /= peak;
            }
            tables[(int)wave] = t;
        }
        return tables;
    }

    /// <summary>Value at a phase measured in cycles (any real number).</summary>
    public static double At(Wave wave, double cycles)
    {
        if (wave == Wave.Sine)
        {
            return Math.Sin(2 * Math.PI * cycles);
        }
        double p = cycles - Math.Floor(cycles);
        double x = p * Size;
        int i = (int)x;
        double f = x - i;
        var t = Tables[(int)wave];
        return t[i] + (t[i + 1] - t[i]) * f;
    }
}

public enum NoiseColor
{
    White,
    Pink,
    Brown,
}

/// <summary>Noise source with the usual spectral tilts.</summary>
public sealed class NoiseSource(Rng rng, NoiseColor color)
{
    double _b0, _b1, _b2, _b3, _b4, _b5, _b6, _brown;

    public double Next()
    {
        double w = rng.Bipolar();
        switch (color)
        {
            case NoiseColor.White:
                return w;
            case NoiseColor.Pink:
                // Paul Kellet's refined pink filter.
                _b0 = 0.99886 * _b0 + w * 0.0555179;
                _b1 = 0.99332 * _b1 + w * 0.0750759;
                _b2 = 0.96900 * _b2 + w * 0.1538520;
                _b3 = 0.86650 * _b3 + w * 0.3104856;
                _b4 = 0.55000 * _b4 + w * 0.5329522;
                _b5 = -0.7616 * _b5 - w * 0.0168980;
                double pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + w * 0.5362;
                _b6 = w * 0.115926;
                return pink * 0.18;
            default:
                _brown = (_brown + 0.02 * w) / 1.02;
                return _brown * 3.5;
        }
    }
}

public enum FilterKind
{
    LowPass,
    BandPass,
    HighPass,
}

/// <summary>A filter whose cutoff may move over the sound's life.</summary>
public sealed record Filter(FilterKind Kind, Sweep Cutoff, double Q = 0.707)
{
    public static Filter LowPass(Sweep cutoff, double q = 0.707) => new(FilterKind.LowPass, cutoff, q);

    public static Filter BandPass(Sweep cutoff, double q = 1) => new(FilterKind.BandPass, cutoff, q);

    public static Filter HighPass(Sweep cutoff, double q = 0.707) => new(FilterKind.HighPass, cutoff, q);
}

/// <summary>Topology-preserving state-variable filter: stays stable and quiet under fast cutoff sweeps.</summary>
public sealed class Svf
{
    double _ic1, _ic2;

    public double Process(double x, FilterKind kind, double cutoff, double q)
    {
        double fc = Math.Clamp(cutoff, 10, Dsp.Rate * 0.45);
        double g = Math.Tan(Math.PI * fc / Dsp.Rate);
        double k = 1 / q;
        double a1 = 1 / (1 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return kind switch
        {
            FilterKind.LowPass => v2,
            FilterKind.BandPass => v1 * k,
            _ => x - k * v1 - v2,
        };
    }
}

/// <summary>Mono Schroeder-Moorer reverb (eight damped combs, four all-passes): a soft room around everything.</summary>
public sealed class Reverb
{
    static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    static readonly int[] AllPassTuning = [556, 441, 341, 225];

    readonly double[][] _comb;
    readonly double[] _combStore;
    readonly int[] _combPos;
    readonly double[][] _allPass;
    readonly int[] _allPassPos;
    readonly double _feedback;
    readonly double _damp;

    public Reverb(double room, double damp)
    {
        _comb = CombTuning.Select(n => new double[n]).ToArray();
        _combStore = new double[CombTuning.Length];
        _combPos = new int[CombTuning.Length];
        _allPass = AllPassTuning.Select(n => new double[n]).ToArray();
        _allPassPos = new int[AllPassTuning.Length];
        _feedback = 0.7 + 0.28 * Math.Clamp(room, 0, 1);
        _damp = 0.4 * Math.Clamp(damp, 0, 1) + 0.2;
    }

    public double Process(double x)
    {
        double input = x * 0.015;
        double sum = 0;
        for (int c = 0; c < _comb.Length; c++)
        {
            var buf = _comb[c];
            int p = _combPos[c];
            double y = buf[p];
            _combStore[c] = y * (1 - _damp) + _combStore[c] * _damp;
            buf[p] = input + _combStore[c] * _feedback;
            _combPos[c] = (p + 1) % buf.Length;
            sum += y;
        }
        for (int a = 0; a < _allPass.Length; a++)
        {
            var buf = _allPass[a];
            int p = _allPassPos[a];
            double b = buf[p];
            buf[p] = sum + b * 0.5;
            sum = b - sum;
            _allPassPos[a] = (p + 1) % buf.Length;
        }
        return sum;
    }
}
