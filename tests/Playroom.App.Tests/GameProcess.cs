using System.Diagnostics;
using System.Runtime.CompilerServices;

[assembly: TestFramework("Playroom.Tests.CasesSideBySide", "Playroom.App.Tests")]

namespace Playroom.App.Tests;

/// <summary>
/// The built game run as a process of its own, the way a player or a script starts it: its exit
/// code and both output streams. Every run gets a private data folder, so no test touches a
/// player's progress or another run's log.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly System.Text.StringBuilder _out = new(), _err = new();

    public static string RepositoryRoot { get; } = FindRoot();

    public static string ContentRoot => Path.Combine(RepositoryRoot, "content");

    /// <summary>The game's build for the configuration these tests were built in.</summary>
    public static string AppDll { get; } = FindApp();

    private GameProcess(ProcessStartInfo start)
    {
        _process = new Process { StartInfo = start, EnableRaisingEvents = true };
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_out) _out.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_err) _err.AppendLine(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>
    /// Starts the game with <paramref name="args"/>; <paramref name="wrapper"/> is a shell prefix
    /// ending in the command that runs the game (<c>exec nohup</c>, <c>trap '' INT; exec</c>) that sets up what it inherits.
    /// </summary>
    public static GameProcess Start(IEnumerable<string> args, string dataFolder, IDictionary<string, string?>? env = null,
        string? wrapper = null, string? workingDirectory = null, string? app = null)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? dataFolder,
        };
        var command = new List<string> { "dotnet", app ?? AppDll };
        command.AddRange(args);
        // Every run starts from the default signal actions, whatever the test runner inherited (a
        // runner started under nohup ignores SIGHUP, and the game keeps an ignored signal ignored);
        // a wrapper then sets up what the test asks for.
        start.FileName = "env";
        start.ArgumentList.Add("--default-signal");
        if (wrapper is null)
        {
            foreach (var a in command) start.ArgumentList.Add(a);
        }
        else
        {
            start.ArgumentList.Add("/bin/sh");
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add($"{wrapper} " + string.Join(' ', command.Select(Quote)));
        }
        start.Environment["XDG_DATA_HOME"] = dataFolder;
        start.Environment["XDG_STATE_HOME"] = Path.Combine(dataFolder, "state");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(dataFolder, "cache");
        start.Environment["HOME"] = dataFolder;
        start.Environment["MOTORIX_CONTENT"] = ContentRoot;
        start.Environment.Remove("DISPLAY");
        if (env is not null)
            foreach (var (k, v) in env)
            {
                if (v is null) start.Environment.Remove(k);
                else start.Environment[k] = v;
            }
        return new GameProcess(start);
    }

    /// <summary>Runs to the end (killed after <paramref name="timeout"/>, which fails the test).</summary>
    public static (int Code, string Out, string Err) Run(IEnumerable<string> args, string dataFolder, IDictionary<string, string?>? env = null,
        TimeSpan? timeout = null, string? workingDirectory = null, string? app = null)
    {
        using var p = Start(args, dataFolder, env, workingDirectory: workingDirectory, app: app);
        p.Input.Close();
        return p.WaitForExit(timeout ?? TimeSpan.FromSeconds(60));
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public StreamWriter Input => _process.StandardInput;

    public string Err { get { lock (_err) return _err.ToString(); } }

    /// <summary>Waits until standard error holds <paramref name="text"/>.</summary>
    public bool WaitForErr(string text, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (Err.Contains(text, StringComparison.Ordinal)) return true;
            if (_process.HasExited) return Err.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(20);
        }
        return false;
    }

    public (int Code, string Out, string Err) WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            Assert.Fail($"the game still ran after {timeout.TotalSeconds:0} s; its log:\n{Err}");
        }
        _process.WaitForExit(); // the output streams' last lines
        string o;
        lock (_out) o = _out.ToString();
        return (_process.ExitCode, o, Err);
    }

    public void Signal(int number)
    {
        using var kill = Process.Start("kill", $"-{number} {_process.Id}");
        kill.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            _process.WaitForExit();
        }
        _process.Dispose();
    }

    private static string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";

    private static string FindRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));

    private static string FindApp()
    {
        // tests/Playroom.App.Tests/bin/<Configuration>/net10.0/
        var configuration = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent!.Name;
        var folder = Path.Combine(RepositoryRoot, "src", "Playroom.App", "bin", configuration);
        var dll = Directory.GetFiles(folder, "Playroom.App.dll", SearchOption.AllDirectories).FirstOrDefault();
        Assert.True(dll is not null, $"no build of the game in {folder}");
        return dll!;
    }
}
