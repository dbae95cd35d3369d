using System.Diagnostics;
using System.Text;

namespace Motorix;

/// <summary>Kinds of log entries.</summary>
public enum LogKind { Info, Warning, Error, Exception }

/// <summary>One line of the log.</summary>
public readonly record struct LogEntry(LogKind Kind, string Message, string StackTrace, DateTime Utc);

/// <summary>
/// The engine log: entries go to the writers (stderr, a file) and to <see cref="Received"/>
/// listeners, and the last entries are kept for tests and the diagnostics screen. Listener
/// failures are swallowed: a broken listener must not make logging itself fail.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly object _gate = new();
    private readonly List<TextWriter> _writers = new();
    private readonly LinkedList<LogEntry> _recent = new();
    [ThreadStatic] private static bool t_inReceived;

    /// <summary>How many entries <see cref="Entries"/> keeps.</summary>
    public int Capacity { get; set; } = 2000;

    /// <summary>Raised for every entry (message, stack trace, kind), on the logging thread.</summary>
    public event Action<LogEntry>? Received;

    /// <summary>Count of errors and exceptions since start (drives the automation exit code).</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Count of warnings since start.</summary>
    public int WarningCount { get; private set; }

    /// <summary>Writes every entry to stderr too (off in tests to keep output readable).</summary>
    public bool EchoToStandardError { get; set; }

    /// <summary>A snapshot of the recent entries.</summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (_gate) return _recent.ToArray(); } }

    /// <summary>Adds a writer (e.g. a log file).</summary>
    public void AddWriter(TextWriter writer) { lock (_gate) _writers.Add(writer); }

    /// <summary>How many earlier runs' log files <see cref="AddRotatingFile"/> keeps by default.</summary>
    public const int DefaultKeptRuns = 5;

    /// <summary>
    /// Starts a fresh log file for this run: the previous runs' files move down one place
    /// (<c>log.txt</c> → <c>log.1.txt</c> …) and the oldest beyond <paramref name="keptRuns"/> goes,
    /// so the log never grows without end and the last few runs can still be read.
    /// </summary>
    public void AddRotatingFile(string path, int keptRuns = DefaultKeptRuns)
    {
        LogFileRotation.Rotate(path, keptRuns);
        AddFile(path);
    }

    /// <summary>Opens (appending) a log file; failures are reported on stderr and ignored.</summary>
    public void AddFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var w = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
            AddWriter(w);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[Motorix] cannot open log file {path}: {e.Message}");
        }
    }

    public void Info(string message) => Write(LogKind.Info, message, string.Empty);
    public void Warning(string message) => Write(LogKind.Warning, message, string.Empty);
    public void Error(string message) => Write(LogKind.Error, message, new StackTrace(1, false).ToString());

    /// <summary>Logs an exception with what the exception itself reports as message and stack trace.</summary>
    public void Exception(Exception e, string? context = null)
    {
        var message = context is null ? $"{e.GetType().Name}: {e.Message}" : $"{context}: {e.GetType().Name}: {e.Message}";
        Write(LogKind.Exception, message, e.StackTrace ?? string.Empty);
    }

    /// <summary>Writes a raw entry.</summary>
    public void Write(LogKind kind, string message, string stackTrace)
    {
        var entry = new LogEntry(kind, message, stackTrace, DateTime.UtcNow);
        lock (_gate)
        {
            if (kind is LogKind.Error or LogKind.Exception) ErrorCount++;
            else if (kind == LogKind.Warning) WarningCount++;
            _recent.AddLast(entry);
            while (_recent.Count > Capacity) _recent.RemoveFirst();
            var line = Format(entry);
            foreach (var w in _writers)
            {
                try { w.WriteLine(line); } catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
            }
            if (EchoToStandardError) Console.Error.WriteLine(line);
        }
        if (t_inReceived) return; // a listener that logs must not recurse (other threads still get heard)
        t_inReceived = true;
        try { Received?.Invoke(entry); }
        catch (Exception) { /* listeners are diagnostics; never let them break the caller */ }
        finally { t_inReceived = false; }
    }

    private static string Format(LogEntry e)
    {
        var kind = e.Kind switch { LogKind.Info => "info", LogKind.Warning => "warn", LogKind.Error => "error", _ => "exception" };
        // Dated: a file holds whole runs, and a run may cross midnight.
        var text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{e.Utc:yyyy-MM-dd HH:mm:ss.fff}Z [{kind}] {e.Message}");
        return e.Kind == LogKind.Exception && e.StackTrace.Length > 0 ? text + Environment.NewLine + e.StackTrace : text;
    }

    /// <summary>True when any entry of the kind contains <paramref name="text"/>.</summary>
    public bool Contains(LogKind kind, string text)
    {
        lock (_gate)
            foreach (var e in _recent)
                if (e.Kind == kind && e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var w in _writers) w.Dispose();
            _writers.Clear();
        }
    }
}

/// <summary>Static logging for game code, from any thread; without a running engine it writes to stderr.</summary>
public static class Log
{
    private static EngineLog? Current => Engine.LogForThisThread();
    public static void Info(string message) { if (Current is { } l) l.Info(message); else Console.Error.WriteLine(message); }
    public static void Warning(string message) { if (Current is { } l) l.Warning(message); else Console.Error.WriteLine("warning: " + message); }
    public static void Error(string message) { if (Current is { } l) l.Error(message); else Console.Error.WriteLine("error: " + message); }
    public static void Exception(Exception e, string? context = null) { if (Current is { } l) l.Exception(e, context); else Console.Error.WriteLine(e); }
}
