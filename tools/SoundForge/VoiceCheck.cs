using System.Globalization;
using System.Text;

namespace SoundForge;

/// <summary>
/// Scores the English voice files with an offline speech recogniser by forced choice: the recogniser may only
/// answer with one of the game's own phrases, so the score says whether a line is heard as the right one among
/// the others a toddler hears in the game. Each file is heard under four seeded noise floors, alone and with the
/// game's music dipped under it, and the worst run is the score: a line that only passes on a lucky floor is
/// fragile. Everything else that makes recognisers flip is pinned: a fresh decoder per file, no dither, a fixed
/// decoder seed.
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

            var music = Enumerable.Range(1, 4).Select(i => Analysis.Load(Path.Combine(soundsRoot, "Music", $"Gameplay_{i}.ogg"), work)).ToArray();
            var runs = Measure.Seeds.SelectMany(seed => new[] { (seed, withMusic: false), (seed, withMusic: true) }).ToList();
            var jobs = lines.Where(v => File.Exists(Path.Combine(englishDir, v.File + ".ogg")))
                .SelectMany(v => runs.Select(r => (line: v, r.seed, r.withMusic))).ToList();
            var results = jobs
                .AsParallel().AsOrdered().WithDegreeOfParallelism(Environment.ProcessorCount)
                .Select(j => (j.line, j.seed, j.withMusic,
                    heard: Recognise(Path.Combine(englishDir, j.line.File + ".ogg"), grammar, dict, work, j.seed, j.withMusic ? music[j.seed - 1] : null)))
                .ToList();

            foreach (var file in results.GroupBy(r => r.line.File))
            {
                string want = Words(file.First().line.English);
                var wrong = file.Where(r => r.heard != want).ToList();
                bool missedAlone = wrong.Any(r => !r.withMusic);
                string detail = wrong.Count == 0 ? "" : "  heard " + string.Join("; ", wrong.Select(r => $"\"{r.heard}\" (seed {r.seed}{(r.withMusic ? ", music" : "")})"));
                Console.WriteLine($"  {(missedAlone ? "MISS" : "ok  ")} {file.Key,-20} \"{want}\" {runs.Count - wrong.Count}/{runs.Count}{detail}");
            }
            // A phrase counts only when every file that speaks it is heard right (the praise lines have three voices).
            // The score is the worst floor heard alone. The runs with music are printed beside it: this recogniser
            // turns on changes far under hearing there (a bed 59 dB down flips "hi" to "what"), so they say less.
            foreach (bool withMusic in new[] { false, true })
            {
                int worstPhrases = int.MaxValue, worstFiles = int.MaxValue, fileCount = 0, phraseCount = 0, worstSeed = 0;
                foreach (int seed in Measure.Seeds)
                {
                    var run = results.Where(r => r.seed == seed && r.withMusic == withMusic).ToList();
                    var byPhrase = run.GroupBy(r => Words(r.line.English)).ToList();
                    int phrasesRight = byPhrase.Count(g => g.All(r => r.heard == g.Key));
                    int filesRight = run.Count(r => r.heard == Words(r.line.English));
                    (fileCount, phraseCount) = (run.Count, byPhrase.Count);
                    if (filesRight < worstFiles || (filesRight == worstFiles && phrasesRight < worstPhrases))
                    {
                        (worstFiles, worstPhrases, worstSeed) = (filesRight, phrasesRight, seed);
                    }
                }
                string how = withMusic ? "with the dipped music under them" : "alone";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{(withMusic ? "Beside it, " : "")}{how}, worst of noise seeds {string.Join(",", Measure.Seeds)} (seed {worstSeed}): distinct phrases heard right in every voice: {worstPhrases} of {phraseCount}; files: {worstFiles} of {fileCount} ({100.0 * worstFiles / Math.Max(1, fileCount):F0} %)."));
            }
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
    static string Recognise(string ogg, string grammar, string dict, string work, int seed, double[]? music)
    {
        string tag = Path.Combine(work, $"{Path.GetFileNameWithoutExtension(ogg)}.{seed}.{(music is null ? "alone" : "music")}");
        string plain = tag + ".16k.wav";
        string floored = tag + ".floor.wav";
        Tools.Run("sox", ["-R", "-V1", ogg, "-r", Str(RecogniserRate), "-c", "1", "-e", "floating-point", "-b", "32", plain, "pad", "0.4", "0.4"]);
        var (x, _) = Wav.Read(plain);
        if (music is not null)
        {
            // The music as the game plays it under a line: dipped, from a seeded point of the track.
            var bed = Analysis.MusicUnder(music, x.Length * Analysis.Rate / RecogniserRate + 1, Analysis.MusicDuckDb, seed);
            for (int i = 0; i < x.Length; i++)
            {
                x[i] += bed[(int)((long)i * Analysis.Rate / RecogniserRate)];
            }
        }
        Analysis.AddNoise(x, NoiseFloorDb, Dsp.StableSeed("floor") + seed);
        Wav.WritePcm16(floored, x, RecogniserRate);
        string output = Tools.Capture("pocketsphinx_continuous", ["-infile", floored, "-hmm", Path.Combine(ModelDir, "en-us"),
            "-dict", dict, "-jsgf", grammar, "-dither", "no", "-seed", "1", "-logfn", "/dev/null"]);
        File.Delete(plain);
        File.Delete(floored);
        return Words(string.Join(' ', output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)));
    }

    static string Str(double v) => v.ToString(CultureInfo.InvariantCulture);
}
