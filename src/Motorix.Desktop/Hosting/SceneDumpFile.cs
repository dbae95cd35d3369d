namespace Motorix.Desktop;

/// <summary>Writes <see cref="SceneDump"/> to a file for QA tools that read it while the game runs.</summary>
public static class SceneDumpFile
{
    /// <summary>
    /// Writes the dump beside the target and renames it into place, so a reader polling the file never
    /// sees half of it. A failure is logged as an error (the run's exit code says so), never thrown.
    /// </summary>
    public static bool Write(Engine engine, string file)
    {
        var temp = file + ".tmp";
        try
        {
            File.WriteAllText(temp, SceneDump.ToJson(engine));
            File.Move(temp, file, overwrite: true);
            engine.Log.Info($"Dump written to {file} at {engine.Time.RealTimeAsDouble:0.###} s.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Log.Error($"Dump '{file}' could not be written: {e.Message}");
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
            return false;
        }
    }
}
