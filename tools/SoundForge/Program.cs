/*
 * Reads the command line and then does one job: print pitches, check voices, measure, or render
 * the sound catalogue. Rendering runs the selected catalogue entries in parallel through a shared
 * scratch folder and encodes them under the output root. A run without a name filter also deletes
 * stale files beforehand and rewrites the README afterwards, provided nothing failed. The exit
 * code is 2 for bad arguments or a filter that matches nothing, and 1 for a missing repository,
 * missing tool or failed render.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace SoundForge;

/// <summary>
/// Rebuilds every sound of the game into content/Sounds and rewrites its README.
/// Usage: dotnet run --project tools/SoundForge -c Release [-- --only Name,Name2] [--out DIR] [--check-voices] [--measure]
/// </summary>
public static class Program
{
    /// <summary>Vorbis quality for every file: transparent for these soft sounds, and all of them stay well under 10 MB.</summary>
    const double Quality = 4;

    public static int Main(string[] args)
    {
        string? only = null;
        string? outDir = null;
        bool checkVoices = false, measure = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a value to follow. A trailing --only or --out therefore falls
                // through to the default case and is reported as unknown.
                case "--only" when i + 1 < args.Length:
                    only = args[++i];
                    break;
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                case "--check-voices":
                    checkVoices = true;
                    break;
                case "--measure":
                    measure = true;
                    break;
                // Takes all remaining arguments as file paths and returns straight away, so
                // options placed before it have no effect and options after it would be read as
                // files.
                case "--pitch":
                    // The speaking pitch of sound files given after it, one line each.
                    string scratch = Path.GetTempPath();
                    foreach (string f in args[(i + 1)..])
                    {
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Analysis.MedianPitch(Analysis.Load(f, scratch)):F0} Hz  {f}"));
                    }
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: [--only Name,Name2] [--out DIR] [--check-voices] [--measure]");
                    return 2;
            }
        }

        string root;
        try
        {
            // The repository is searched for only when --out is absent, so a run with --out also
            // works from outside it.
            root = outDir ?? Path.Combine(FindRepoRoot(), "content", "Sounds");
        }
        catch (InvalidOperationException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
        // Both report modes read files already under root and return before anything is rendered
        // or deleted. If both are given, the voice check wins.
        if (checkVoices)
        {
            return VoiceCheck.Run(root);
        }
        if (measure)
        {
            return Measure.Run(root);
        }
        // Checked before RemoveStale, so a missing tool ends the run with the existing sounds
        // untouched.
        foreach (string tool in new[] { "sox", "espeak-ng", "flite" })
        {
            if (!OnPath(tool))
            {
                Console.Error.WriteLine($"{tool} is missing: apt-get install -y espeak-ng flite sox libsox-fmt-all");
                return 1;
            }
        }

        // A name may be a group or a bare file name, compared with case: "no1" selects a no1.ogg
        // in whatever folder it lies. A null filter means everything, whereas "--only ," gives an
        // empty set that matches nothing and ends in the error below.
        var filter = only?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();
        var files = Catalogue.All.Where(f => filter is null || filter.Contains(f.Group)
            || filter.Contains(Path.GetFileNameWithoutExtension(f.RelativePath))).ToList();
        if (files.Count == 0)
        {
            Console.Error.WriteLine($"No sound matches \"{only}\".");
            return 2;
        }

        string work = Path.Combine(Path.GetTempPath(), $"soundforge-{Environment.ProcessId}");
        Directory.CreateDirectory(work);

        // This must stay limited to full runs. With a filter, the keep set would hold just the
        // selected files, and the rest of the library would be deleted as stale.
        if (filter is null)
        {
            // Full paths are used here and in RemoveStale, so that both sides of the comparison
            // have the same form.
            RemoveStale(root, files.Select(f => Path.GetFullPath(Path.Combine(root, f.RelativePath))).ToHashSet());
        }

        var sw = Stopwatch.StartNew();
        // Filled from several threads at once, hence a concurrent collection.
        var errors = new ConcurrentBag<string>();
        Parallel.ForEach(files, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, file =>
        {
            try
            {
                Tools.EncodeOgg(file.Render(work), Path.Combine(root, file.RelativePath), work, Quality, file.Loop, file.Level.PeakDb);
                Console.WriteLine($"  {file.RelativePath}");
            }
            catch (Exception ex)
            {
                // One failed file is noted and the others carry on, so a single run reports all
                // the failures.
                errors.Add($"{file.RelativePath}: {ex.Message}");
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
            // The bag has no useful order, so sorting makes the list the same from run to run.
            foreach (string e in errors.Order(StringComparer.Ordinal))
            {
                Console.Error.WriteLine("FAILED " + e);
            }
            // Returning here leaves the README as it was when some sound could not be built.
            return 1;
        }

        if (filter is null)
        {
            // Written as UTF-8 without a byte order mark.
            File.WriteAllText(Path.Combine(root, "README.md"), Readme.Build(), new UTF8Encoding(false));
        }
        // Adds up the OGG files present under root, not just those rendered now, so after a
        // filtered run the size covers more than the file count beside it.
        long bytes = Directory.EnumerateFiles(root, "*.ogg", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Rendered {files.Count} files in {sw.Elapsed.TotalSeconds:F1} s; all OGG files under {root}: {bytes / 1024.0 / 1024.0:F2} MiB."));
        return 0;
    }

    /// <summary>Deletes generated files whose recipe is gone, so the folder always mirrors the tables.</summary>
    static void RemoveStale(string root, HashSet<string> keep)
    {
        // Files outside these three folders, and files that are not .ogg, are left alone.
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

    /// <summary>
    /// Walks up from the current directory first and from the program's own folder second, so the
    /// checkout you stand in wins over the one the program was built in. The project file marks the
    /// root.
    /// </summary>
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
        // Main catches this exception type, prints the message and exits with 1.
        throw new InvalidOperationException("Run from inside the repository (tools/SoundForge/SoundForge.csproj not found).");
    }
}
