using System.Globalization;

namespace SoundForge;

/// <summary>
/// How a character sounds in each language. English lines are spoken by flite: a voice, the pitch its intonation
/// centres on (Hz) and a duration stretch. Russian lines are spoken by espeak-ng, whose stress is right on the game's
/// words: a voice variant, pitch (0-99) and rate (words per minute). A high voice comes from the synthesiser's own
/// pitch, never from speeding the recording up: a faster tape shifts the formants with the pitch, and that is what
/// made the words hard to understand.
/// </summary>
public sealed record Character(string Name, string FliteVoice, int F0, double Stretch, string Variant, int Pitch, int Rate,
    double LowPass, string Sound);

/// <summary>
/// One voice line in both languages. <paramref name="Sox"/> adds effects for this line only (stretching a
/// long vowel, bending its pitch); <paramref name="Extra"/> draws synthesised sounds around the voice,
/// given the canvas and the second at which the voice ends.
/// </summary>
public sealed record VoiceLine(string File, Character Who, string English, string Russian, string Description,
    string[]? Sox = null, Action<Canvas, double>? Extra = null, double ExtraSeconds = 0);

public static class Voices
{
    // Each character has a colour of its own: a synthesiser voice, a speaking pitch at least 3 semitones from the
    // characters next to it (measured: the father at 80 Hz up to the smallest kitten at 375 Hz) and a pace. The Russian voice
    // is tuned to the English one's measured pitch (espeak-ng's highest kitten voice tops out near 345 Hz).
    public static readonly Character QPapa = new("QPapa", "awb", 84, 1.1, "m1", 33, 140, 5500, "the father: the lowest voice, calm and warm");
    public static readonly Character Hollis = new("Hollis", "kal16", 96, 1.3, "m4", 47, 115, 5500, "the owl: low, slow and kindly");
    public static readonly Character Dusto = new("Dusto", "kal16", 99, 0.85, "m2", 60, 185, 6500, "the puppy: bouncy and fast");
    public static readonly Character QMama = new("QMama", "slt", 145, 1.1, "f5", 0, 145, 6000, "the mother: warm, gentle, unhurried");
    public static readonly Character Narrator = new("Narrator", "slt", 181, 1.0, "f1", 40, 150, 7000, "friendly helper voice for praise and hints");
    public static readonly Character Pernel = new("Pernel", "kal16", 207, 0.85, "f3", 33, 185, 7000, "a chirpy, quick little voice");
    public static readonly Character Fennick = new("Fennick", "slt", 263, 0.95, "f5", 65, 170, 7000, "kitten boy: bright and quick");
    public static readonly Character Lumella = new("Lumella", "slt", 315, 1.05, "f4", 99, 155, 7000, "kitten girl: high, bright, lively");
    public static readonly Character Zorvan = new("Zorvan", "slt", 375, 1.25, "f2", 99, 125, 7000, "the smallest kitten: the highest and slowest");

    public static IReadOnlyList<Character> Cast { get; } = [QPapa, Hollis, Dusto, QMama, Narrator, Pernel, Fennick, Lumella, Zorvan];

    // Declared before the table that uses it: static fields start in the order they are written.
    /// <summary>A one-syllable "Hi!" is over before a listener has caught it: drawn out a little, pitch kept.</summary>
    static readonly string[] SlowHi = ["tempo", "-s", "0.8"];

    public static IReadOnlyList<VoiceLine> All { get; } = BuildAll();


    /// <summary>Every line's loudness: the median the lines had when they were levelled by RMS, now the same for all.</summary>
    public const double LineLufs = -19;

    static List<VoiceLine> BuildAll()
    {
        var list = new List<VoiceLine>
        {
            new("Lumella", Lumella, "Lumella!", "Лумелла!", "Lumella says her name"),
            new("LumellaJoy", Lumella, "hee hee hee!", "хи-хи-хи!", "Lumella giggles happily"),
            new("LumellaOi", Lumella, "Oh!", "Ой!", "Lumella, surprised: Oh!"),
            new("LumellaPrivet", Lumella, "Hi!", "Привет!", "Lumella says hi", Sox: SlowHi),
            new("LumellaZdorovo", Lumella, "Great!", "Здорово!", "Lumella: Great!"),

            new("Fennick", Fennick, "Fennick!", "Фенник!", "Fennick says his name"),
            new("FennickJoy", Fennick, "ha ha ha!", "ха-ха-ха!", "Fennick laughs happily"),
            new("FennickPrivet", Fennick, "Hi!", "Привет!", "Fennick says hi", Sox: SlowHi),
            new("FennickWhat", Fennick, "What?", "Что?", "Fennick, surprised: What?"),
            new("FennickZdorovo", Fennick, "Great!", "Здорово!", "Fennick: Great!"),

            new("Zorvan", Zorvan, "Zorvan!", "Зорван!", "Zorvan says his name"),
            new("ZorvanPrivet", Zorvan, "Hi!", "Привет!", "Zorvan says hi", Sox: SlowHi),
            new("ZorvanWe", Zorvan, "Wow!", "Ух ты!", "Zorvan, amazed: Wow!"),
            new("ZorvanZdorovo", Zorvan, "Great!", "Здорово!", "Zorvan: Great!"),
            new("ZorvanJoy", Zorvan, "hee hee, ha ha!", "хи-хи, ха-ха!", "Zorvan giggles and laughs"),

            new("Hollis", Hollis, "Hollis!", "Холлис!", "Hollis the owl says his name, with a soft hoo-hoo", Extra: Hoot, ExtraSeconds: 0.75),
            new("Gorchica", Narrator, "Mustard!", "Горчица!", "Mustard!"),
            new("Pernel", Pernel, "Pepper!", "Перец!", "Pepper!"),
            new("Piramid", Narrator, "Pyramid!", "Пирамида!", "Pyramid!"),
            new("VykVykMix", Pernel, "vick vick! vick vick vick!", "вык-вык! вык-вык-вык!", "A playful vick-vick with little bird chirps",
                Extra: (c, end) => Chirps(c, end, 3), ExtraSeconds: 0.55),
            new("ZdorovoVykMixShort", Hollis, "Great! vick vick!", "Здорово! вык-вык!", "Hollis: a short Great! and a chirp",
                Extra: (c, end) => Chirps(c, end, 2), ExtraSeconds: 0.4),

            new("QMama", QMama, "Mama!", "Мама!", "The mother says her name: Mama!"),
            new("QMamaMolodci", QMama, "Well done, kids!", "Молодцы, дети!", "The mother: Well done, kids!"),
            new("QPapa", QPapa, "Papa!", "Папа!", "The father says his name: Papa!"),
            new("QPapaKtoTam", QPapa, "Who's there?", "Кто там?", "The father, curious: Who's there?"),
            new("DustoHaHaHa", Dusto, "ha ha ha ha!", "ха-ха-ха-ха!", "Dusto the puppy laughs"),
            new("DustoUuuuuuuu", Dusto, "Woooh!", "Уууух!", "Dusto: a long happy Ooooo that rises and falls",
                Sox: ["tempo", "-s", "0.4", "bend", "0.05,300,0.5", "0.2,-200,0.6"]),
        };

        // Praise and gentle hints: the helper voice first, then two kittens for variety.
        (string file, string en, string ru, string what)[] feedback =
        [
            ("good1", "Well done!", "Молодец!", "Praise: Well done!"),
            ("good2", "Great!", "Здорово!", "Praise: Great!"),
            ("good3", "Super!", "Супер!", "Praise: Super!"),
            ("no1", "Oops!", "Ой!", "Gentle hint: Oops!"),
            ("no2", "Try again!", "Попробуй ещё!", "Gentle hint: Try again!"),
            ("no3", "Not there!", "Не там!", "Gentle hint: Not there!"),
        ];
        foreach (var (file, en, ru, what) in feedback)
        {
            list.Add(new(file, Narrator, en, ru, what + " (helper voice)"));
            list.Add(new(file + "_2", Lumella, en, ru, what + " (Lumella)"));
            list.Add(new(file + "_3", Fennick, en, ru, what + " (Fennick)"));
        }
        return list;
    }

    /// <summary>
    /// Russian words espeak-ng stresses wrongly, with the pronunciation to send instead. The tables keep the
    /// proper spelling; only what is spoken changes.
    /// </summary>
    static readonly (string word, string say)[] Pronounce =
    [
        ("Фенник", "[[f;'enn;ik]]"),
        ("Молодцы", "[[mVlVdts'y]]"),
    ];

    /// <summary>Renders one line in one language ("en" or "ru") to a finished, levelled buffer.</summary>
    public static double[] Render(VoiceLine line, string lang, string workDir)
    {
        var who = line.Who;
        string tag = $"{line.File}.{lang}.{Guid.NewGuid():N}";
        string raw = Path.Combine(workDir, tag + ".raw.wav");
        string soft = Path.Combine(workDir, tag + ".soft.wav");
        if (lang == "ru")
        {
            string text = line.Russian;
            foreach (var (word, say) in Pronounce)
            {
                text = text.Replace(word, say, StringComparison.Ordinal);
            }
            Tools.Run("espeak-ng", ["-v", $"ru+{who.Variant}", "-p", Str(who.Pitch), "-s", Str(who.Rate), "-a", "120", "-w", raw, text]);
        }
        else
        {
            Tools.Run("flite", ["-voice", who.FliteVoice, "--setf", $"int_f0_target_mean={Str(who.F0)}",
                "--setf", $"duration_stretch={Str(who.Stretch)}", "-t", line.English, "-o", raw]);
        }

        string trimmed = Path.Combine(workDir, tag + ".trim.wav");
        var (spoken, spokenRate) = Wav.Read(raw);
        Wav.WriteFloat(trimmed, Trim(spoken, spokenRate), spokenRate);

        var sox = new List<string> { "-R", "-V1", trimmed, "-e", "floating-point", "-b", "32", soft };
        if (line.Sox is not null)
        {
            sox.AddRange(line.Sox);
        }
        sox.AddRange(["rate", "-v", Str(Dsp.Rate)]);
        // Softening: no rumble, no fizz, a dip where the synthetic buzz is most tiring, a small warm room.
        sox.AddRange(["highpass", "110", "lowpass", Str(who.LowPass), "lowpass", Str(who.LowPass + 800),
            "equalizer", "3200", "1.2q", "-3", "equalizer", "6000", "1q", "-4", "pad", "0.03", "0.35", "reverb", "16", "60", "22", "norm", "-3"]);
        Tools.Run("sox", sox);

        var (voice, rate) = Wav.Read(soft);
        if (rate != Dsp.Rate)
        {
            throw new InvalidDataException($"Expected {Dsp.Rate} Hz from sox, got {rate}.");
        }
        File.Delete(raw);
        File.Delete(trimmed);
        File.Delete(soft);

        double voiceSeconds = (double)voice.Length / Dsp.Rate;
        var c = new Canvas(voiceSeconds + line.ExtraSeconds, Dsp.StableSeed(line.File + lang));
        c.Mix(0, voice);
        line.Extra?.Invoke(c, Math.Max(0, voiceSeconds - 0.3));
        var finished = Master.Finish(c.Data, Loudness.Voice, loop: false, fadeIn: 0.01, fadeOut: 0.08);
        return Master.ToLoudness(finished, LineLufs, Loudness.Voice.PeakDb);
    }

    /// <summary>
    /// Cuts the synthesiser's silence off both ends. The cut points sit a little outside the speech and are faded,
    /// because a hard cut where the voice is still ringing clicks.
    /// </summary>
    static double[] Trim(double[] x, int rate)
    {
        double peak = Master.Peak(x);
        if (peak <= 0)
        {
            throw new InvalidDataException("The synthesiser produced silence.");
        }
        double threshold = peak * 0.01;
        int first = Array.FindIndex(x, v => Math.Abs(v) > threshold);
        int last = Array.FindLastIndex(x, v => Math.Abs(v) > threshold);
        int lead = rate / 100, tail = rate / 16;
        int start = Math.Max(0, first - lead);
        int end = Math.Min(x.Length, last + tail);
        var y = x[start..end];
        int fin = Math.Min(lead, y.Length / 2), fout = Math.Min(tail, y.Length / 2);
        for (int i = 0; i < fin; i++)
        {
            y[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fin);
        }
        for (int i = 0; i < fout; i++)
        {
            y[y.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fout);
        }
        return y;
    }

    static string Str(double v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Little bird chirps: quick upward sweeps.</summary>
    static void Chirps(Canvas c, double at, int count)
    {
        for (int i = 0; i < count; i++)
        {
            double t = at + i * 0.14;
            double f = 1500 + 180 * i;
            c.Tone(t, 0.08, Sweep.Path(0, f, 0.7, f * 1.7, 1, f * 1.5), new Env(0.006, Inf, 1, 0.03), 0.18, Wave.Sine, new Vibrato(40, 0.3));
        }
    }

    /// <summary>A soft owl "hoo-hoo" after the name.</summary>
    static void Hoot(Canvas c, double at)
    {
        foreach (var (dt, f, d) in new[] { (0.05, 392.0, 0.22), (0.33, 370.0, 0.34) })
        {
            c.Tone(at + dt, d, Sweep.Path(0, f * 0.94, 0.3, f, 1, f * 0.92), new Env(0.05, Inf, 1, 0.12), 0.2, Wave.Soft, new Vibrato(5, 0.15));
            c.Noise(at + dt, d, new Env(0.05, Inf, 1, 0.12), 0.03, Filter.BandPass(f * 2, 2));
        }
    }

    const double Inf = double.PositiveInfinity;
}
