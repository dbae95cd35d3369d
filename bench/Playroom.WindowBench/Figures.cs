using System.Globalization;

namespace Playroom.WindowBench;

/// <summary>Medians, memory readings and the goal lines every mode prints.</summary>
internal static class Figures
{
    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return double.NaN;
        // Sorts a copy, so the caller's list keeps its order; with four values mid is 2 and the
        // result averages sorted[1] and sorted[2].
        var sorted = values.OrderBy(v => v).ToArray();
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    /// <summary>"name  median (min–max, n)  goal ≤ X: met/MISSED".</summary>
    public static string Line(string name, IReadOnlyList<double> values, string unit, double goal)
    {
        // Needs at least one value, since Min and Max below throw on an empty list.
        double median = Median(values);
        // An infinite goal means report only, without a verdict; a NaN median compares false and
        // prints MISSED.
        string verdict = double.IsPositiveInfinity(goal) ? "" : median <= goal ? $"   goal <= {goal.ToString(F(unit), CultureInfo.InvariantCulture)} {unit}: met" : $"   goal <= {goal.ToString(F(unit), CultureInfo.InvariantCulture)} {unit}: MISSED";
        string f = F(unit);
        return string.Create(CultureInfo.InvariantCulture,
            $"{name,-34} median {median.ToString(f, CultureInfo.InvariantCulture),8} {unit}  (min {values.Min().ToString(f, CultureInfo.InvariantCulture)}, max {values.Max().ToString(f, CultureInfo.InvariantCulture)}, n {values.Count}){verdict}");
    }

    /// <summary>
    /// Ratios need the extra digits: 1.104 against a goal of 1.1 would otherwise read as 1.1 and
    /// MISSED.
    /// </summary>
    private static string F(string unit) => unit == "x" ? "0.000" : "0.0";

    /// <summary>The prefix of the lines a mode leaves for the report: "figure KEY VALUE".</summary>
    public const string FigurePrefix = "figure ";

    /// <summary>Leaves one figure for the report (which runs the modes as child processes and reads these lines).</summary>
    public static void Emit(string key, double value) =>
        Console.WriteLine(FigurePrefix + key + " " + value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>A kB field of /proc/PID/status (VmRSS, VmHWM) in megabytes; NaN when unreadable.</summary>
    public static double StatusMegabytes(int pid, string field)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith(field + ":", StringComparison.Ordinal)) continue;
                // "VmRSS:   51200 kB" leaves "51200", returned as 50 MB.
                var kb = line[(field.Length + 1)..].Trim().Split(' ')[0];
                return double.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        catch (IOException) { }
        // Also reached when the field is absent; Monkey stops sampling on NaN.
        return double.NaN;
    }

    public static double SelfMegabytes(string field) => StatusMegabytes(Environment.ProcessId, field);

    /// <summary>
    /// Where the resident memory of a process is, from /proc/PID/smaps: anonymous memory (managed heap,
    /// textures of a software GPU, native heaps), the code mapped twice for the JIT, and files
    /// (libraries) — the largest few named. Empty when unreadable.
    /// </summary>
    public static string MemoryMap(int pid, int namedFiles = 5)
    {
        var byName = new Dictionary<string, long>(StringComparer.Ordinal);
        string current = "anonymous";
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                if (IsMappingLine(line))
                {
                    var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    string name = parts.Length > 5 ? parts[5].Trim() : "";
                    current = name.Length == 0 || name.StartsWith("[anon", StringComparison.Ordinal) ? "anonymous"
                        : name.StartsWith("/memfd:doublemapper", StringComparison.Ordinal) ? "JIT code (mapped twice)"
                        : name.StartsWith('[') ? name : Path.GetFileName(name);
                }
                else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    long kb = long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                    byName[current] = byName.GetValueOrDefault(current) + kb;
                }
            }
        }
        catch (IOException) { return ""; }
        static string Mb(long kb) => (kb / 1024.0).ToString("0.0", CultureInfo.InvariantCulture);
        string[] kinds = ["anonymous", "[heap]", "JIT code (mapped twice)"];
        var fileRows = byName.Where(kv => !kinds.Contains(kv.Key) && !kv.Key.StartsWith('[')).ToList();
        long files = fileRows.Sum(kv => kv.Value);
        var top = fileRows.OrderByDescending(kv => kv.Value).Take(namedFiles);
        return $"anonymous {Mb(byName.GetValueOrDefault("anonymous"))} MB, native heap {Mb(byName.GetValueOrDefault("[heap]"))} MB, " +
            $"JIT code {Mb(byName.GetValueOrDefault("JIT code (mapped twice)"))} MB, files {Mb(files)} MB (" +
            string.Join(", ", top.Select(kv => $"{kv.Key} {Mb(kv.Value)}")) + ")";
    }

    private static readonly System.Buffers.SearchValues<char> HexDigits = System.Buffers.SearchValues.Create("0123456789abcdef");

    // "start-end perms offset dev inode [name]": the header of each mapping in smaps.
    private static bool IsMappingLine(string line)
    {
        int dash = line.IndexOf('-', StringComparison.Ordinal);
        int space = line.IndexOf(' ', StringComparison.Ordinal);
        return dash > 0 && space > dash && line.AsSpan(0, dash).IndexOfAnyExcept(HexDigits) < 0;
    }

    /// <summary>The repository folder (holding content/), found by walking up from the benchmark or the working folder.</summary>
    public static string RepoRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "content", "build.yaml"))) return dir.FullName;
        throw new DirectoryNotFoundException("content/build.yaml not found above " + AppContext.BaseDirectory + " or the working folder");
    }

    /// <summary>The game's executable as `dotnet build -c Release` leaves it.</summary>
    public static string DefaultApp()
    {
        var root = RepoRoot();
        var bin = Path.Combine(root, "src", "Playroom.App", "bin", "Release", "net10.0");
        // The pattern has no extension, so Playroom.App.dll does not match; checking the folder
        // first lets a missing build reach the hint below.
        var exe = Directory.Exists(bin) ? Directory.GetFiles(bin, "Playroom.App", SearchOption.AllDirectories).FirstOrDefault() : null;
        return exe ?? throw new FileNotFoundException("Build the game first: dotnet build src/Playroom.App -c Release");
    }
}
