using System.Runtime.InteropServices;

namespace Motorix.Desktop;

/// <summary>
/// Turns SIGTERM (logout, shutdown), SIGINT (Ctrl+C) and SIGHUP (the terminal closed) into a normal
/// quit: the game hears its quit event and writes its preferences before the process ends, where the
/// default action would end it on the spot and lose every change since the last save. A second
/// signal while the first quit is still under way takes the default action, so a game stuck in a
/// frame can still be stopped.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly AppInfo _app;
    private readonly EngineLog _log;
    private int _received;

    private QuitSignals(AppInfo app, EngineLog log)
    {
        _app = app;
        _log = log;
    }

    /// <summary>The signals that quit the game.</summary>
    public static IReadOnlyList<PosixSignal> Signals { get; } = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    /// <summary>Starts listening; dispose to give the signals their default action back.</summary>
    public static QuitSignals Install(AppInfo app, EngineLog log)
    {
        var signals = new QuitSignals(app, log);
        foreach (var signal in Signals)
        {
            // Started with the signal ignored (under nohup, or in the background of a script), the
            // starter asked for the game to outlive it: the Unix convention is to keep ignoring it.
            if (IsIgnored(signal))
            {
                log.Info($"{signal} was ignored when the game started (nohup or a background job): it stays ignored.");
                continue;
            }
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Handle)); }
            catch (PlatformNotSupportedException) { /* a system without this signal cannot send it either */ }
        }
        return signals;
    }

    /// <summary>True when the process inherited <paramref name="signal"/> as ignored.</summary>
    public static bool IsIgnored(PosixSignal signal)
    {
        if (!OperatingSystem.IsLinux()) return false;
        int number = signal switch { PosixSignal.SIGHUP => 1, PosixSignal.SIGINT => 2, PosixSignal.SIGTERM => 15, _ => 0 };
        if (number == 0) return false;
        // struct sigaction starts with the handler on every Linux architecture; the buffer is larger than the struct.
        var action = new byte[256];
        return sigaction(number, IntPtr.Zero, action) == 0 && BitConverter.ToInt64(action, 0) == SigIgn;
    }

    private const long SigIgn = 1;

    [DllImport("libc", SetLastError = true)]
    private static extern int sigaction(int signum, IntPtr act, byte[] oldact);

    /// <summary>Signals received so far.</summary>
    public int Received => Volatile.Read(ref _received);

    // Runs on the runtime's signal thread: only flags are touched here; the main loop does the quitting.
    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return; // default action: end now
        context.Cancel = true;
        _log.Info($"{context.Signal} received: quitting after this frame.");
        _app.Quit();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
