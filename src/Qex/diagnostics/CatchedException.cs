using System.Collections;

namespace Qex;

/// <summary>
/// The framework's failure report: "prefix Kind - message", with the wrapped failure's stack trace
/// cleaned of empty location markers and closed by "^^^" so reports stand out in the log.
/// </summary>
public sealed class CatchedException : Exception
{
    private const string EmptyLocation = " (at <00000000000000000000000000000000>:0)";
    private readonly string _stackTrace;

    public CatchedException(string prefix, Exception failure)
        : base(prefix + " " + failure.GetType().Name + " - " + failure.Message, failure)
    {
        _stackTrace = (failure.StackTrace ?? string.Empty).Replace(EmptyLocation, string.Empty, StringComparison.Ordinal) + "\n^^^";
        Source = failure.Source;
    }

    /// <inheritdoc />
    public override string StackTrace => _stackTrace;

    /// <inheritdoc />
    public override IDictionary Data => InnerException?.Data ?? base.Data;

    /// <summary>Writes a report with the prefix to the engine's failure log.</summary>
    public static void Log(string prefix, Exception failure) => Write(new CatchedException(prefix, failure));

    /// <summary>
    /// Writes <paramref name="message"/> to the failure log with <paramref name="cause"/> as its cause
    /// (its kind, message and cleaned stack trace follow the line).
    /// </summary>
    public static void WriteWithCause(string message, Exception cause)
    {
        var detail = cause.GetType().Name + " - " + cause.Message + "\n" +
            (cause.StackTrace ?? string.Empty).Replace(EmptyLocation, string.Empty, StringComparison.Ordinal) + "\n^^^";
        var log = Motorix.Engine.LogForThisThread();
        if (log is null) { Console.Error.WriteLine(message + "\n" + detail); return; }
        log.Write(Motorix.LogKind.Exception, message, detail);
    }

    internal static void Write(CatchedException report)
    {
        var log = Motorix.Engine.LogForThisThread();
        if (log is null) { Console.Error.WriteLine(report.Message + "\n" + report.StackTrace); return; }
        log.Write(Motorix.LogKind.Exception, report.Message, report.StackTrace);
    }
}

/// <summary>Small helpers shared by every module.</summary>
public static partial class Utils
{
    /// <summary>Reports a caught failure with a prefix naming the place.</summary>
    public static void LogException(Exception failure, string prefix) => CatchedException.Log(prefix, failure);
}
