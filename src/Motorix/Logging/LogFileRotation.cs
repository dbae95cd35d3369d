namespace Motorix;

/// <summary>Moves earlier runs' log files down one place before a run starts its own.</summary>
internal static class LogFileRotation
{
    /// <summary>The file of the run <paramref name="age"/> runs back: <c>log.txt</c>, <c>log.1.txt</c>, <c>log.2.txt</c> …</summary>
    public static string Older(string path, int age) =>
        age == 0 ? path : Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}.{age}{Path.GetExtension(path)}");

    /// <summary>Keeps <paramref name="keptRuns"/> earlier files; problems are reported on stderr and the run goes on.</summary>
    public static void Rotate(string path, int keptRuns)
    {
        try
        {
            if (!File.Exists(path)) return;
            var oldest = Older(path, Math.Max(keptRuns, 0));
            if (File.Exists(oldest)) File.Delete(oldest);
            for (int age = Math.Max(keptRuns, 0) - 1; age >= 0; age--)
            {
                var from = Older(path, age);
                if (File.Exists(from)) File.Move(from, Older(path, age + 1), overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[Motorix] cannot rotate log file {path}: {e.Message}");
        }
    }
}
