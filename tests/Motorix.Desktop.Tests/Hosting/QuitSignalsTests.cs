/*
 * Sends real POSIX signals to the test process with the kill command and checks what QuitSignals
 * makes of them. IsIgnored, asked before Install, picks the path: an inherited ignore must leave
 * the app running, otherwise the handler must set QuitRequested while the process lives on. On
 * systems other than Linux the test returns without checking.
 */
using System.Runtime.InteropServices;

namespace Motorix.Desktop.Tests.Hosting;

public sealed class QuitSignalsTests
{
    /// <summary>
    /// The exit code tells that the signal was sent, not that a handler has run, so the test waits
    /// afterwards.
    /// </summary>
    private static int Kill(int pid, int signal)
    {
        using var kill = System.Diagnostics.Process.Start("kill", $"-{signal} {pid}");
        kill.WaitForExit();
        return kill.ExitCode;
    }

    [Theory]
    [InlineData(PosixSignal.SIGTERM, 15)]
    [InlineData(PosixSignal.SIGINT, 2)]
    [InlineData(PosixSignal.SIGHUP, 1)]
    public void A_termination_signal_asks_the_game_to_quit_instead_of_ending_the_process(PosixSignal signal, int number)
    {
        if (!OperatingSystem.IsLinux()) return;
        var app = new AppInfo();
        using var log = new EngineLog();
        if (QuitSignals.IsIgnored(signal))
        {
            // Started under nohup or as a background job: the inherited "ignore" is kept.
            using var kept = QuitSignals.Install(app, log);
            Assert.Equal(0, Kill(Environment.ProcessId, number));
            // Nothing can be polled for when no change is expected, so a fixed pause gives a wrong
            // quit time to show.
            Thread.Sleep(200);
            Assert.False(app.QuitRequested);
            Assert.True(log.Contains(LogKind.Info, $"{signal} was ignored when the game started (nohup or a background job): it stays ignored."));
            return;
        }
        using (var signals = QuitSignals.Install(app, log))
        {
            Assert.Equal(0, Kill(Environment.ProcessId, number));
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!app.QuitRequested && waited.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(5); // the signal thread may wait for a CPU

            // Still here: the signal's default action (ending the process) was cancelled.
            Assert.True(app.QuitRequested);
            Assert.Equal(1, signals.Received);
            Assert.True(log.Contains(LogKind.Info, $"{signal} received: quitting after this frame."));
        }
    }
}
