using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace SoundForge;

/// <summary>Loudness goal of a file: a peak ceiling and a target level for the audible part.</summary>
public readonly record struct Loudness(double PeakDb, double RmsDb)
{
    /// <summary>Effects and voices share one level so no sound jumps out over another.</summary>
    public static readonly Loudness Effect = new(-3, -17);

    public static readonly Loudness Voice = new(-3, -17);

    /// <summary>Music sits under the effects and voices.</summary>
    public static readonly Loudness Music = new(-6, -22);
}

public static class Master
{
    const double SilencePad = 0.012;

    /// <summary>
    /// Shapes, levels and (for one-shots) fades a rendered sound. The level is the RMS of the loud part
    /// (50 ms windows within 20 dB of the loudest), so a short click and a long stream are judged alike;
    /// a look-ahead limiter then holds the peaks under the ceiling without squashing more than 6 dB.
    /// </summary>
    public static double[] Finish(double[] input, Loudness target, bool loop, double fadeIn = 0.004, double fadeOut = 0.03)
    {
        var x = (double[])input.Clone();
        if (!loop)
        {
            // Loops are already filtered as loops by their recipes; filtering here would break the seam.
            Filter(x, FilterKind.HighPass, 45, 0.707);
            Filter(x, FilterKind.LowPass, 8000, 0.54);
            Filter(x, FilterKind.LowPass, 8000, 1.31);
            Fade(x, fadeIn, fadeOut);
        }
        else
        {
            // A loop cannot be high-passed without breaking its seam, but its mean can go: an offset
            // clicks wherever the loop starts or stops.
            double mean = x.Average();
            for (int i = 0; i < x.Length; i++)
            {
                x[i] -= mean;
            }
        }
        double rms = GatedRms(x);
        double peak = Peak(x);
        if (rms <= 0 || peak <= 0)
        {
            throw new InvalidOperationException("Rendered silence.");
        }
        double ceiling = Dsp.DbToGain(target.PeakDb - 0.3);
        double maxSquash = loop ? 1 : Dsp.DbToGain(6);
        double gain = Math.Min(Dsp.DbToGain(target.RmsDb) / rms, ceiling * maxSquash / peak);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= gain;
        }
        if (!loop)
        {
            Limit(x, ceiling);
        }
        double after = Peak(x);
        if (after > ceiling)
        {
            double g = ceiling / after;
            for (int i = 0; i < x.Length; i++)
            {
                x[i] *= g;
            }
        }
        if (!loop)
        {
            // A few milliseconds of true silence at each end: the encoder's pre-echo then lands on silence
            // instead of the very first sample, so starting the file never ticks.
            int pad = Dsp.Samples(SilencePad);
            var padded = new double[x.Length + 2 * pad];
            Array.Copy(x, 0, padded, pad, x.Length);
            x = padded;
        }
        return x;
    }

    /// <summary>
    /// Brings a finished one-shot to a loudness (LUFS) rather than an RMS: a short, plosive word and a long
    /// one then sound equally loud. Peaks the gain pushes over the ceiling are held by the look-ahead limiter.
    /// </summary>
    public static double[] ToLoudness(double[] finished, double lufs, double peakDb)
    {
        var x = (double[])finished.Clone();
        double gain = Dsp.DbToGain(lufs - Analysis.Lufs(x, Dsp.Rate));
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= gain;
        }
        double ceiling = Dsp.DbToGain(peakDb - 0.3);
        if (Peak(x) > ceiling)
        {
            Limit(x, ceiling);
        }
        double after = Peak(x);
        if (after > ceiling)
        {
            double g = ceiling / after; // what the limiter's ramp could not catch
            for (int i = 0; i < x.Length; i++)
            {
                x[i] *= g;
            }
        }
        return x;
    }

    public static double Peak(double[] x)
    {
        double p = 0;
        foreach (double v in x)
        {
            p = Math.Max(p, Math.Abs(v));
        }
        return p;
    }

    public static double GatedRms(double[] x)
    {
        int win = Dsp.Samples(0.05);
        var energies = new List<double>();
        for (int s = 0; s < x.Length; s += win)
        {
            int e = Math.Min(x.Length, s + win);
            double sum = 0;
            for (int i = s; i < e; i++)
            {
                sum += x[i] * x[i];
            }
            energies.Add(sum / Math.Max(1, e - s));
        }
        double loudest = energies.Max();
        double gate = loudest * Math.Pow(10, -2.0);
        var loud = energies.Where(v => v >= gate).ToList();
        return Math.Sqrt(loud.Average());
    }

    static void Filter(double[] x, FilterKind kind, double cutoff, double q)
    {
        var f = new Svf();
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = f.Process(x[i], kind, cutoff, q);
        }
    }

    static void Fade(double[] x, double inSec, double outSec)
    {
        int a = Math.Min(x.Length / 2, Dsp.Samples(inSec));
        int b = Math.Min(x.Length / 2, Dsp.Samples(outSec));
        for (int i = 0; i < a; i++)
        {
            x[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / a);
        }
        for (int i = 0; i < b; i++)
        {
            x[x.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / b);
        }
    }

    /// <summary>Look-ahead peak limiter: the gain starts dropping before a peak arrives, so nothing is clipped.</summary>
    static void Limit(double[] x, double ceiling)
    {
        int look = Dsp.Samples(0.004);
        double releaseCoef = Math.Exp(-1.0 / (Dsp.Rate * 0.08));
        var need = new double[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            double a = Math.Abs(x[i]);
            need[i] = a > ceiling ? ceiling / a : 1;
        }
        // Minimum over the look-ahead window, then a smooth ramp down to it and a slow release.
        var target = new double[x.Length];
        var window = new LinkedList<int>();
        for (int i = x.Length - 1; i >= 0; i--)
        {
            while (window.Count > 0 && need[window.Last!.Value] >= need[i])
            {
                window.RemoveLast();
            }
            window.AddLast(i);
            while (window.First!.Value > i + look)
            {
                window.RemoveFirst();
            }
            target[i] = need[window.First.Value];
        }
        double g = 1;
        double attackStep = 1.0 / look;
        for (int i = 0; i < x.Length; i++)
        {
            if (target[i] < g)
            {
                g = Math.Max(target[i], g - attackStep);
            }
            else
            {
                g = target[i] + (g - target[i]) * releaseCoef;
            }
            x[i] *= g;
        }
    }
}

/// <summary>Minimal WAV reading and writing (mono; 16-bit PCM or 32-bit float).</summary>
public static class Wav
{
    public static void WriteFloat(string path, double[] x, int rate = Dsp.Rate)
    {
        using var w = Create(path, x.Length, rate, formatTag: 3, bits: 32);
        foreach (double v in x)
        {
            w.Write((float)v);
        }
    }

    /// <summary>16-bit PCM, for tools that read nothing else.</summary>
    public static void WritePcm16(string path, double[] x, int rate)
    {
        using var w = Create(path, x.Length, rate, formatTag: 1, bits: 16);
        foreach (double v in x)
        {
            w.Write((short)Math.Round(Math.Clamp(v, -1, 32767.0 / 32768) * 32768));
        }
    }

    /// <summary>A mono WAV file with its header written, ready for <paramref name="samples"/> samples.</summary>
    static BinaryWriter Create(string path, int samples, int rate, short formatTag, short bits)
    {
        var w = new BinaryWriter(File.Create(path));
        short bytes = (short)(bits / 8);
        int dataBytes = samples * bytes;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36 + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write(formatTag);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * bytes);
        w.Write(bytes);
        w.Write(bits);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        return w;
    }

    /// <summary>Reads the first channel of a WAV file.</summary>
    public static (double[] samples, int rate) Read(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        if (b.Length < 12 || Encoding.ASCII.GetString(b, 0, 4) != "RIFF" || Encoding.ASCII.GetString(b, 8, 4) != "WAVE")
        {
            throw new InvalidDataException($"{path} is not a WAV file.");
        }
        int pos = 12;
        int format = 0, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= b.Length)
        {
            string id = Encoding.ASCII.GetString(b, pos, 4);
            int size = BitConverter.ToInt32(b, pos + 4);
            int body = pos + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(b, body);
                channels = BitConverter.ToInt16(b, body + 2);
                rate = BitConverter.ToInt32(b, body + 4);
                bits = BitConverter.ToInt16(b, body + 14);
                if (format == 0xFFFE)
                {
                    // WAVE_FORMAT_EXTENSIBLE keeps the real format tag at the start of its sub-format GUID.
                    format = BitConverter.ToUInt16(b, body + 24);
                }
            }
            else if (id == "data")
            {
                // Streamed writers may leave the size unset; take what is there.
                int len = size <= 0 || body + size > b.Length ? b.Length - body : size;
                int frame = channels * bits / 8;
                if (frame <= 0)
                {
                    throw new InvalidDataException($"{path} has no usable format chunk.");
                }
                var x = new double[len / frame];
                for (int i = 0; i < x.Length; i++)
                {
                    int o = body + i * frame;
                    x[i] = (format, bits) switch
                    {
                        (1, 16) => BitConverter.ToInt16(b, o) / 32768.0,
                        (3, 32) => BitConverter.ToSingle(b, o),
                        _ => throw new InvalidDataException($"{path}: unsupported WAV encoding {format}/{bits}."),
                    };
                }
                return (x, rate);
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no data chunk.");
    }
}

/// <summary>Runs the command-line tools the generator leans on.</summary>
public static class Tools
{
    public static void Run(string exe, IEnumerable<string> args) => Capture(exe, args);

    /// <summary>Runs a tool to completion and returns what it printed on standard output; a failure throws with its error text.</summary>
    public static string Capture(string exe, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"Could not start {exe}.");
        var stdout = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{exe} {string.Join(' ', psi.ArgumentList)} failed ({p.ExitCode}): {err.Trim()}");
        }
        return stdout.Result;
    }

    /// <summary>
    /// Encodes a rendered buffer to mono Vorbis at the shipped rate. A loop is resampled with a second of its
    /// own end before it and of its start after it, then cut back, so the resampler sees the loop as circular
    /// and the seam stays free of edge ringing.
    /// </summary>
    public static void EncodeOgg(double[] x, string oggPath, string workDir, double quality, bool loop, double peakDb)
    {
        // Lossy coding can push noisy sounds a dB or so over the ceiling; measure the real file and retry quieter.
        double ceiling = Dsp.DbToGain(peakDb);
        for (int attempt = 0; ; attempt++)
        {
            EncodeOnce(x, oggPath, workDir, quality, loop);
            double peak = DecodedPeak(oggPath, workDir);
            if (peak <= ceiling || attempt == 3)
            {
                return;
            }
            double g = ceiling / peak * 0.985;
            x = x.Select(v => v * g).ToArray();
        }
    }

    static double DecodedPeak(string oggPath, string workDir)
    {
        string wav = Path.Combine(workDir, Path.GetFileNameWithoutExtension(oggPath) + "." + Guid.NewGuid().ToString("N") + ".check.wav");
        Run("sox", ["-R", "-D", "-V1", oggPath, "-e", "floating-point", "-b", "32", wav]);
        double peak = Master.Peak(Wav.Read(wav).samples);
        File.Delete(wav);
        return peak;
    }

    static void EncodeOnce(double[] x, string oggPath, string workDir, double quality, bool loop)
    {
        string tag = Path.Combine(workDir, Path.GetFileNameWithoutExtension(oggPath) + "." + Guid.NewGuid().ToString("N"));
        string wav = tag + ".wav";
        Directory.CreateDirectory(Path.GetDirectoryName(oggPath)!);
        string q = quality.ToString(CultureInfo.InvariantCulture);
        string rate = Dsp.OutputRate.ToString(CultureInfo.InvariantCulture);
        int factor = Dsp.Rate / Dsp.OutputRate;
        if (loop && x.Length % factor == 0)
        {
            int pad = Math.Min(Dsp.Rate, x.Length);
            var wrapped = new double[x.Length + 2 * pad];
            Array.Copy(x, x.Length - pad, wrapped, 0, pad);
            Array.Copy(x, 0, wrapped, pad, x.Length);
            Array.Copy(x, 0, wrapped, pad + x.Length, pad);
            Wav.WriteFloat(wav, wrapped);
            string mid = tag + ".mid.wav";
            Run("sox", ["-R", "-D", "-V1", wav, "-e", "floating-point", "-b", "32", mid, "rate", "-v", rate,
                "trim", $"{pad / factor}s", $"{x.Length / factor}s"]);
            // -R: repeatable mode, so re-running gives byte-identical files.
            Run("sox", ["-R", "-D", "-V1", mid, "-C", q, oggPath]);
            File.Delete(mid);
        }
        else
        {
            Wav.WriteFloat(wav, x);
            Run("sox", ["-R", "-D", "-V1", wav, "-C", q, oggPath, "rate", "-v", rate]);
        }
        File.Delete(wav);
    }
}
