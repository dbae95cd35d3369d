/*
 * Loads four gameplay tracks and the voice files found under the given sounds folder, then prints
 * a report to the console without setting any pass mark. Run measures the files in parallel,
 * giving one pitch per noise seed with and without music, plus one loudness figure per file. The
 * tables that follow are all drawn from that one result list by filtering on character, language
 * or file name. VoicePart trims what the pitch tracker hears, and Median condenses files and seeds
 * into single figures.
 */
using System.Globalization;

namespace SoundForge;

/// <summary>
/// Prints what a listener gets from the finished voice files: each character's speaking pitch in both
/// languages, alone and with the game's music under it (dipped as the game dips it), over several noise
/// seeds; the distance in semitones to the next character; and how far the voice lines stand above the
/// music in LU.
/// </summary>
public static class Measure
{
    /// <summary>
    /// A seed also picks the music track, as music[seed - 1], here and in VoiceCheck, so the values
    /// must stay within 1 to 4 while four tracks are loaded.
    /// </summary>
    public static readonly int[] Seeds = [1, 2, 3, 4];

    const double FloorDb = -50;

    public static int Run(string soundsRoot)
    {
        // The process id keeps two runs at the same time out of each other's scratch files.
        string work = Path.Combine(Path.GetTempPath(), $"soundmeasure-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        try
        {
            var music = Enumerable.Range(1, 4).Select(i => Analysis.Load(Path.Combine(soundsRoot, "Music", $"Gameplay_{i}.ogg"), work)).ToArray();
            double[] musicLufs = music.Select(m => Analysis.Lufs(m)).ToArray();
            // The "en" and "ru" tags are the keys that the tables below filter on. A voice file
            // that does not exist is dropped here, so a partly built folder can still be measured.
            var files = Voices.All.SelectMany(v => new[] { (line: v, lang: "en", dir: "English"), (line: v, lang: "ru", dir: "Russian") })
                .Select(f => (f.line, f.lang, path: Path.Combine(soundsRoot, "MultiLanguage", f.dir, f.line.File + ".ogg")))
                .Where(f => File.Exists(f.path)).ToList();
            // AsOrdered keeps the results in the order of the file list, so English stands before
            // Russian for the same line in the printout.
            var measured = files.AsParallel().AsOrdered().WithDegreeOfParallelism(Environment.ProcessorCount).Select(f =>
            {
                var whole = Analysis.Load(f.path, work);
                var x = VoicePart(whole, f.line);
                var alone = new List<double>();
                var under = new List<double>();
                foreach (int seed in Seeds)
                {
                    // Noise is added in place, so each run works on its own copy. Without the
                    // clone, noise would pile up from seed to seed, and it would also reach the
                    // loudness figure, because VoicePart may return the very array held in whole.
                    var a = (double[])x.Clone();
                    Analysis.AddNoise(a, FloorDb, seed);
                    alone.Add(Analysis.MedianPitch(a));
                    var m = (double[])x.Clone();
                    // Seed 1 takes Gameplay_1, seed 2 Gameplay_2 and so on, so the spread over
                    // seeds covers different music as well as different noise.
                    var bed = Analysis.MusicUnder(music[seed - 1], m.Length, Analysis.MusicDuckDb, seed);
                    for (int i = 0; i < m.Length; i++)
                    {
                        m[i] += bed[i];
                    }
                    Analysis.AddNoise(m, FloorDb, seed);
                    // The clean voice is passed along with the mixture, which is why x must still
                    // be untouched here.
                    under.Add(Analysis.MedianPitch(m, x));
                }
                // Loudness is taken from the whole file, added sounds included, while the pitches
                // come from the voice part.
                return (f.line, f.lang, lufs: Analysis.Lufs(whole), alone, under);
            }).ToList();

            Console.WriteLine("Speaking pitch, median of each character's files (Hz): alone / with the dipped music under it, lowest..highest over noise seeds " + string.Join(",", Seeds));
            Console.WriteLine($"  {"Character",-10} {"English alone",-16} {"English + music",-16} {"Russian alone",-16} {"Russian + music",-16} RU/EN");
            var english = new List<(string who, double hz)>();
            foreach (var c in Voices.Cast)
            {
                // Takes the median over the character's files for one seed at a time, leaving out
                // pitches of 0, then shows the lowest and highest of those medians. Seed medians
                // of 210, 212, 214 and 220 print as 210..220 and give a mid of 213. The index k
                // fits both lists because they were filled in the order of Seeds.
                string Cell(string lang, bool withMusic, out double mid)
                {
                    var per = Seeds.Select((_, k) => Median(measured.Where(r => r.line.Who == c && r.lang == lang)
                        .Select(r => (withMusic ? r.under : r.alone)[k]).Where(v => v > 0))).ToList();
                    mid = Median(per);
                    return $"{per.Min():F0}..{per.Max():F0}";
                }
                string ea = Cell("en", false, out double en), em = Cell("en", true, out _);
                string ra = Cell("ru", false, out double ru), rm = Cell("ru", true, out _);
                english.Add((c.Name, en));
                // The last column is the Russian pitch against the English one, both alone: 210 Hz
                // against 200 Hz prints +5 %.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {c.Name,-10} {ea,-16} {em,-16} {ra,-16} {rm,-16} {100 * (ru / en - 1):+0;-0;0} %"));
            }
            Console.WriteLine("English, low to high, semitones to the next character:");
            var sorted = english.OrderBy(e => e.hz).ToList();
            for (int i = 0; i < sorted.Count; i++)
            {
                // The highest character has no next one, so its gap stays blank.
                string gap = i + 1 < sorted.Count ? Analysis.Semitones(sorted[i].hz, sorted[i + 1].hz).ToString("F1", CultureInfo.InvariantCulture) : "";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {sorted[i].who,-10} {sorted[i].hz,5:F0} Hz  {gap}"));
            }

            foreach (string file in new[] { "no1", "no1_2", "no1_3", "QMama", "no3" })
            {
                var hits = measured.Where(r => r.line.File == file).Select(r => $"{r.lang} {r.lufs.ToString("F1", CultureInfo.InvariantCulture)}");
                Console.WriteLine($"  {file}: {string.Join(", ", hits)} LUFS");
            }
            // A plain mean of the four LUFS figures, used below as the one music level that voices
            // are compared with.
            double bed = musicLufs.Average();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Gameplay music: {string.Join(", ", musicLufs.Select(v => v.ToString("F1", CultureInfo.InvariantCulture)))} LUFS; dipped {Analysis.MusicDuckDb} dB under a voice line."));
            foreach (var lang in new[] { "en", "ru" })
            {
                var l = measured.Where(r => r.lang == lang).OrderBy(r => r.lufs).ToList();
                // The margin is voice minus music minus dip, so adding MusicDuckDb back when
                // printing cancels the dip and leaves the margin over undipped music.
                var over = l.Select(r => r.lufs - (bed + Analysis.MusicDuckDb)).OrderBy(v => v).ToList();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {lang}: voices {l[0].lufs:F1} ({string.Join(", ", l.Take(3).Select(r => $"{r.line.File} {r.lufs:F1}"))}) .. {l[^1].lufs:F1} LUFS, median {Median(l.Select(r => r.lufs)):F1}; above the dipped music {over[0]:F1} .. {over[^1]:F1} LU (undipped {over[0] + Analysis.MusicDuckDb:F1} .. {over[^1] + Analysis.MusicDuckDb:F1})"));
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

    /// <summary>
    /// The spoken part of a line: sounds drawn around a voice (an owl's hoot, bird chirps) start 0.3 s before the
    /// voice ends and are pure tones a pitch tracker would follow instead of the voice.
    /// </summary>
    static double[] VoicePart(double[] x, VoiceLine line)
    {
        if (line.Extra is null)
        {
            return x;
        }
        // Cuts from the end. With ExtraSeconds at 0.5 the cut is 0.812 s, so a 2 s line keeps its
        // first 1.188 s. If a tenth of a second or less would remain, the line is used whole.
        int keep = x.Length - (int)((line.ExtraSeconds + 0.3 + 0.012) * Analysis.Rate);
        return keep > Analysis.Rate / 10 ? x[..keep] : x;
    }

    static double Median(IEnumerable<double> values)
    {
        // An empty list gives 0, and an even count gives the mean of the middle two: 1, 2, 3, 10
        // gives 2.5.
        var v = values.OrderBy(x => x).ToList();
        return v.Count == 0 ? 0 : v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }
}
