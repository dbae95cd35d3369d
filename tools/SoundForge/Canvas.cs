namespace SoundForge;

/// <summary>
/// A mono buffer that recipes draw sounds onto. In loop mode every write wraps around the end, and
/// whole-buffer filters are warmed up on the buffer itself, so the last sample flows into the first.
/// </summary>
public sealed class Canvas
{
    public Canvas(double seconds, int seed, bool loop = false)
    {
        int n = Dsp.Samples(seconds);
        // A loop spans a whole number of output samples, so the encoder can cut it exactly.
        Data = new double[loop ? n - n % (Dsp.Rate / Dsp.OutputRate) : n];
        Rng = new Rng(seed);
        Loop = loop;
    }

    public double[] Data { get; }

    public Rng Rng { get; }

    public bool Loop { get; }

    public double Seconds => (double)Data.Length / Dsp.Rate;

    /// <summary>Adds samples at a time; in loop mode the overflow wraps to the start, otherwise it is cut.</summary>
    public Canvas Mix(double at, double[] src, double gain = 1)
    {
        int start = Dsp.Samples(at);
        int n = Data.Length;
        for (int i = 0; i < src.Length; i++)
        {
            int j = start + i;
            if (Loop)
            {
                j = ((j % n) + n) % n;
            }
            else if (j < 0 || j >= n)
            {
                continue;
            }
            Data[j] += gain * src[i];
        }
        return this;
    }

    /// <summary>An oscillator with a pitch contour, optional vibrato and an envelope.</summary>
    public Canvas Tone(double at, double dur, Sweep freq, Env env, double gain = 1, Wave wave = Wave.Sine,
        Vibrato vibrato = default, Tremolo tremolo = default)
    {
        var y = new double[Dsp.Samples(dur)];
        double phase = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / Dsp.Rate;
            double f = freq.At(t / dur);
            if (vibrato.Semitones != 0)
            {
                f *= Math.Pow(2, vibrato.Semitones / 12 * Math.Sin(2 * Math.PI * vibrato.Rate * t));
            }
            phase += f / Dsp.Rate;
            double trem = tremolo.Depth == 0 ? 1 : 1 - tremolo.Depth * 0.5 * (1 - Math.Cos(2 * Math.PI * tremolo.Rate * t));
            y[i] = env.At(t, dur) * trem * WaveTable.At(wave, phase);
        }
        return Mix(at, y, gain);
    }

    /// <summary>Filtered noise with an envelope; the filter may sweep.</summary>
    public Canvas Noise(double at, double dur, Env env, double gain, Filter filter, NoiseColor color = NoiseColor.Pink,
        Tremolo tremolo = default, Filter? second = null)
    {
        var y = new double[Dsp.Samples(dur)];
        var src = new NoiseSource(Rng, color);
        var f1 = new Svf();
        var f2 = new Svf();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / Dsp.Rate;
            double u = t / dur;
            double v = f1.Process(src.Next(), filter.Kind, filter.Cutoff.At(u), filter.Q);
            if (second is not null)
            {
                v = f2.Process(v, second.Kind, second.Cutoff.At(u), second.Q);
            }
            double trem = tremolo.Depth == 0 ? 1 : 1 - tremolo.Depth * 0.5 * (1 - Math.Cos(2 * Math.PI * tremolo.Rate * t));
            y[i] = env.At(t, dur) * trem * v;
        }
        return Mix(at, y, gain);
    }

    /// <summary>A single water bubble: a sine whose pitch rises as it rings away, the way real bubbles sound.</summary>
    public Canvas Bubble(double at, double freq, double dur, double gain, double rise = 0.8)
        => Tone(at, dur, Sweep.Path(0, freq, 1, freq * (1 + rise)), new Env(0.002, dur * 0.9, 0, Math.Min(0.02, dur * 0.3)), gain);

    /// <summary>One instrument note.</summary>
    public Canvas Hit(double at, Instrument inst, double freq, double gain, double dur = 0.5)
        => Mix(at, Instruments.Render(inst, freq, dur, 1, Rng), gain);

    /// <summary>A short line of notes in <see cref="Notes"/> syntax, one step = <paramref name="step"/> seconds.</summary>
    public Canvas Melody(double at, Instrument inst, string notes, double step, double gain)
    {
        foreach (var n in Notes.Parse(notes))
        {
            foreach (double midi in n.Midi)
            {
                Hit(at + n.Start * step, inst, Dsp.MidiToHz(midi), gain, n.Length * step);
            }
        }
        return this;
    }

    public Canvas LowPass(double cutoff, double q = 0.707) => Apply(FilterKind.LowPass, cutoff, q);

    public Canvas HighPass(double cutoff, double q = 0.707) => Apply(FilterKind.HighPass, cutoff, q);

    Canvas Apply(FilterKind kind, double cutoff, double q)
    {
        var f = new Svf();
        if (Loop)
        {
            foreach (double x in Data)
            {
                f.Process(x, kind, cutoff, q);
            }
        }
        for (int i = 0; i < Data.Length; i++)
        {
            Data[i] = f.Process(Data[i], kind, cutoff, q);
        }
        return this;
    }

    /// <summary>Mixes in a soft room. Outside loop mode the tail must fit in the canvas, so leave room for it.</summary>
    public Canvas Reverb(double wet, double room = 0.5, double damp = 0.6)
    {
        var r = new Reverb(room, damp);
        if (Loop)
        {
            // One silent lap lets the room fill with the end of the loop before the real pass.
            foreach (double x in Data)
            {
                r.Process(x);
            }
        }
        for (int i = 0; i < Data.Length; i++)
        {
            Data[i] += wet * 3 * r.Process(Data[i]);
        }
        return this;
    }
}

/// <summary>
/// Note lines: tokens separated by spaces, bars by '|'. A token is a note (C5, F#4, Bb3), a chord
/// (C5+E5+G5) or a rest (r), optionally followed by ':steps' (default one step).
/// </summary>
public static class Notes
{
    public sealed record Event(double Start, double Length, double[] Midi);

    static readonly Dictionary<char, int> Letters = new()
    {
        ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11,
    };

    public static List<Event> Parse(string line, int stepsPerBar = 0)
    {
        var list = new List<Event>();
        double pos = 0;
        int bar = 0;
        foreach (string barText in line.Split('|'))
        {
            double barStart = pos;
            foreach (string token in barText.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string[] parts = token.Split(':');
                double len = parts.Length > 1 ? double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
                if (parts[0] != "r")
                {
                    list.Add(new Event(pos, len, parts[0].Split('+').Select(n => (double)Midi(n)).ToArray()));
                }
                pos += len;
            }
            if (stepsPerBar > 0 && Math.Abs(pos - barStart - stepsPerBar) > 1e-9)
            {
                throw new FormatException($"Bar {bar + 1} of \"{line}\" lasts {pos - barStart} steps, not {stepsPerBar}.");
            }
            bar++;
        }
        return list;
    }

    public static double TotalSteps(string line) =>
        line.Split(new[] { '|', ' ' }, StringSplitOptions.RemoveEmptyEntries)
            .Sum(t => t.Contains(':') ? double.Parse(t.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture) : 1);

    public static int Midi(string name)
    {
        if (name.Length < 2 || !Letters.TryGetValue(name[0], out int pc))
        {
            throw new FormatException($"Not a note: \"{name}\".");
        }
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            pc += name[i] == '#' ? 1 : -1;
            i++;
        }
        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pc;
    }
}
