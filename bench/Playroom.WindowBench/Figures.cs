/*
 * Turns timing and memory samples into the printed result lines, and finds the folders and
 * executable the modes need. Line takes its middle value from Median and its number format from F,
 * then judges the median against the goal. SelfMegabytes reads this process through
 * StatusMegabytes, and DefaultApp searches below the folder RepoRoot finds. No state is kept
 * between calls.
 */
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
