using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace SoundForge;

/// <summary>
/// Rebuilds every sound of the game into content/Sounds and rewrites its README.
/// Usage: dotnet run --project tools/SoundForge -c Release [-- --only Name,Name2] [--out DIR]
/// </summary>
public static class Program
{
    /// <summary>Vorbis quality for every file: transparent for these soft sounds, and all of them stay well under 10 MB.</summary>
    const double Quality = 4;

    public static int Main(string[] args)
    {
        string? only = null;
        string? outDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--only" when i + 1 < args.Length:
                    only = args[++i];
                    break;
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                default:
                    Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: [--only Name,Name2] [--out DIR]");
                    return 2;
            }
        }

        foreach (string tool in new[] { "sox", "espeak-ng" })
        {
            if (!OnPath(tool))
            {
                Console.Error.WriteLine($"{tool} is missing: apt-get install -y espeak-ng sox libsox-fmt-all");
                return 1;
            }
        }

        string root;
        try
        {
            root = outDir ?? Path.Combine(FindRepoRoot(), "content", "Sounds");
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
        var filter = only?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();
        bool Wanted(string name) => filter is null || filter.Contains(name) || filter.Contains(BaseName(name));

        string work = Path.Combine(Path.GetTempPath(), $"soundforge-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        var jobs = new List<(string path, Func<double[]> render, Loudness level, bool loop, double quality)>();
        foreach (var e in Effects.All.Where(e => Wanted(e.File)))
        {
            jobs.Add((Path.Combine(root, "NonLanguage", e.File + ".ogg"), () =>
            {
                var c = new Canvas(e.Seconds, Dsp.StableSeed(e.File), e.Loop);
                e.Build(c);
                return c.Data;
            }, Loudness.Effect, e.Loop, Quality));
        }
        foreach (var v in Voices.All.Where(v => Wanted(v.File)))
        {
            foreach (var (lang, folder) in new[] { ("en", "English"), ("ru", "Russian") })
            {
                jobs.Add((Path.Combine(root, "MultiLanguage", folder, v.File + ".ogg"), () => Voices.Render(v, lang, work),
                    Loudness.Voice, false, Quality));
            }
        }
        foreach (var s in Music.All.Where(s => Wanted(s.File)))
        {
            jobs.Add((Path.Combine(root, "Music", s.File + ".ogg"), () => Music.Render(s), Loudness.Music, true, Quality));
        }

        if (filter is null)
        {
            RemoveStale(root, jobs.Select(j => Path.GetFullPath(j.path)).ToHashSet());
        }

        var sw = Stopwatch.StartNew();
        var errors = new ConcurrentBag<string>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
        {
            try
            {
                double[] x = job.render();
                // Voices arrive already finished (they are levelled after their extra sounds are mixed in).
                if (!job.path.Contains(Path.DirectorySeparatorChar + "MultiLanguage" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                {
                    x = Master.Finish(x, job.level, job.loop);
                }
                Tools.EncodeOgg(x, job.path, work, job.quality);
                Console.WriteLine($"  {Path.GetRelativePath(root, job.path)}");
            }
            catch (Exception ex) when (ex is InvalidOperationException or InvalidDataException or IOException or FormatException)
            {
                errors.Add($"{Path.GetRelativePath(root, job.path)}: {ex.Message}");
            }
        });
        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }

        if (!errors.IsEmpty)
        {
            foreach (string e in errors.Order(StringComparer.Ordinal))
            {
                Console.Error.WriteLine("FAILED " + e);
            }
            return 1;
        }

        if (filter is null)
        {
            File.WriteAllText(Path.Combine(root, "README.md"), Readme.Build(), new UTF8Encoding(false));
        }
        long bytes = Directory.EnumerateFiles(root, "*.ogg", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Rendered {jobs.Count} files in {sw.Elapsed.TotalSeconds:F1} s; all OGG files under {root}: {bytes / 1024.0 / 1024.0:F2} MiB."));
        return 0;
    }

    static string BaseName(string file)
    {
        int u = file.LastIndexOf('_');
        return u > 0 && int.TryParse(file[(u + 1)..], CultureInfo.InvariantCulture, out _) ? file[..u] : file;
    }

    /// <summary>Deletes generated files whose recipe is gone, so the folder always mirrors the tables.</summary>
    static void RemoveStale(string root, HashSet<string> keep)
    {
        foreach (string sub in new[] { "NonLanguage", "MultiLanguage", "Music" })
        {
            string dir = Path.Combine(root, sub);
            if (!Directory.Exists(dir))
            {
                continue;
            }
            foreach (string f in Directory.EnumerateFiles(dir, "*.ogg", SearchOption.AllDirectories))
            {
                if (!keep.Contains(Path.GetFullPath(f)))
                {
                    File.Delete(f);
                    Console.WriteLine($"  removed stale {Path.GetRelativePath(root, f)}");
                }
            }
        }
    }

    static bool OnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(d => File.Exists(Path.Combine(d, exe)));

    static string FindRepoRoot()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "tools", "SoundForge", "SoundForge.csproj")))
                {
                    return dir.FullName;
                }
            }
        }
        throw new InvalidOperationException("Run from inside the repository (tools/SoundForge/SoundForge.csproj not found).");
    }
}
