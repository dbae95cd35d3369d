using System.Globalization;
using System.Text;

namespace SoundForge;

/// <summary>
/// Scores the English voice files with an offline speech recogniser by forced choice: the recogniser may only
/// answer with one of the game's own phrases, so the score says whether a line is heard as the right one among
/// the others a toddler hears in the game. Everything that makes recognisers flip from run to run is pinned: a
/// fresh decoder per file, no dither, a fixed seed and the same seeded noise floor under every file.
/// Needs: apt-get install -y pocketsphinx pocketsphinx-en-us sox libsox-fmt-all (content-build time only).
/// </summary>
public static class VoiceCheck
{
    const string ModelDir = "/usr/share/pocketsphinx/model/en-us";
    const int RecogniserRate = 16000;

    /// <summary>Recogniser level of the floor: low enough to be inaudible, high enough that silence is never digital zero.</summary>
    const double NoiseFloorDb = -50;

    /// <summary>
    /// Laughs, chirps and calls carry no words to understand, and the characters' own names are sounds a
    /// recogniser's dictionary cannot know; a line with any of them is left out of the score.
    /// </summary>
    static readonly HashSet<string> NotWords = new(StringComparer.Ordinal) { "hee", "ha", "vick", "woooh" };

    /// <summary>True for a line of plain words a child should understand: praise, hints, foods, greetings.</summary>
    public static bool IsWordLine(VoiceLine line)
    {
        var names = Voices.Cast.Select(c => c.Name.ToLowerInvariant()).ToHashSet(StringComparer.Ordinal);
        return Words(line.English).Split(' ').All(w => !NotWords.Contains(w) && !names.Contains(w));
    }

    public static int Run(string soundsRoot)
    {
        if (!File.Exists("/usr/bin/pocketsphinx_continuous") || !Directory.Exists(ModelDir))
        {
            Console.Error.WriteLine("The recogniser is missing: apt-get install -y pocketsphinx pocketsphinx-en-us");
            return 1;
        }
        string englishDir = Path.Combine(soundsRoot, "MultiLanguage", "English");
        string work = Path.Combine(Path.GetTempPath(), $"voicecheck-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        try
        {
            var lines = Voices.All.Where(IsWordLine).ToList();
            var phrases = lines.Select(v => Words(v.English)).Distinct().ToList();
            string grammar = Path.Combine(work, "phrases.gram");
            string dict = Path.Combine(work, "phrases.dict");
            File.WriteAllText(grammar, Grammar(phrases), new UTF8Encoding(false));
            File.WriteAllText(dict, Dictionary(phrases), new UTF8Encoding(false));

            var results = lines
                .Where(v => File.Exists(Path.Combine(englishDir, v.File + ".ogg")))
                .AsParallel().AsOrdered().WithDegreeOfParallelism(Environment.ProcessorCount)
                .Select(v => (line: v, heard: Recognise(Path.Combine(englishDir, v.File + ".ogg"), grammar, dict, work)))
                .ToList();

            int filesRight = 0;
            foreach (var (line, heard) in results)
            {
                bool right = heard == Words(line.English);
                if (right)
                {
                    filesRight++;
                }
                Console.WriteLine($"  {(right ? "ok  " : "MISS")} {line.File,-20} \"{Words(line.English)}\" heard \"{heard}\"");
            }
            // A phrase counts only when every file that speaks it is heard right (the praise lines have three voices).
            var byPhrase = results.GroupBy(r => Words(r.line.English)).ToList();
            int phrasesRight = byPhrase.Count(g => g.All(r => r.heard == g.Key));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Distinct phrases heard right in every voice: {phrasesRight} of {byPhrase.Count}; files: {filesRight} of {results.Count} ({100.0 * filesRight / Math.Max(1, results.Count):F0} %)."));
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(work, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }

    /// <summary>Lower-case words without punctuation: the form the grammar and the dictionary use.</summary>
    public static string Words(string text)
    {
        var sb = new StringBuilder();
        foreach (char ch in text.ToLowerInvariant())
        {
            sb.Append(char.IsLetter(ch) || ch == '\'' ? ch : ' ');
        }
        return string.Join(' ', sb.ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }

    static string Grammar(IEnumerable<string> phrases) =>
        "#JSGF V1.0;\ngrammar phrases;\npublic <phrase> = " + string.Join(" | ", phrases.Select(p => "( " + p + " )")) + " ;\n";

    static string Dictionary(IEnumerable<string> phrases)
    {
        var needed = phrases.SelectMany(p => p.Split(' ')).ToHashSet(StringComparer.Ordinal);
        var sb = new StringBuilder();
        foreach (string line in File.ReadLines(Path.Combine(ModelDir, "cmudict-en-us.dict")))
        {
            int space = line.IndexOf(' ');
            if (space <= 0)
            {
                continue;
            }
            string word = line[..space];
            int paren = word.IndexOf('(');
            if (needed.Contains(paren > 0 ? word[..paren] : word))
            {
                sb.AppendLine(line);
            }
        }
        return sb.ToString();
    }

    /// <summary>What the recogniser hears in one file, as words ("" when it hears nothing).</summary>
    static string Recognise(string ogg, string grammar, string dict, string work)
    {
        string tag = Path.Combine(work, Path.GetFileNameWithoutExtension(ogg));
        string plain = tag + ".16k.wav";
        string floored = tag + ".floor.wav";
        Tools.Run("sox", ["-R", "-V1", ogg, "-r", Str(RecogniserRate), "-c", "1", "-e", "floating-point", "-b", "32", plain, "pad", "0.4", "0.4"]);
        var (x, _) = Wav.Read(plain);
        var rng = new Random(Dsp.StableSeed("floor"));
        double amp = Math.Pow(10, NoiseFloorDb / 20) * Math.Sqrt(3); // uniform noise of that RMS
        for (int i = 0; i < x.Length; i++)
        {
            x[i] += amp * (2 * rng.NextDouble() - 1);
        }
        Wav.WritePcm16(floored, x, RecogniserRate);
        string output = Tools.Capture("pocketsphinx_continuous", ["-infile", floored, "-hmm", Path.Combine(ModelDir, "en-us"),
            "-dict", dict, "-jsgf", grammar, "-dither", "no", "-seed", "1", "-logfn", "/dev/null"]);
        File.Delete(plain);
        File.Delete(floored);
        return Words(string.Join(' ', output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)));
    }

    static string Str(double v) => v.ToString(CultureInfo.InvariantCulture);
}
