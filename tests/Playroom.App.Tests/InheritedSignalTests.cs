namespace Playroom.App.Tests;

/// <summary>
/// A game started with a signal ignored (under <c>nohup</c>, or as a script's background job)
/// keeps ignoring it, as Unix programs do; one that inherits the default quits on it cleanly.
/// The run reads its actions from standard input, so it lasts as long as the test keeps it open.
/// </summary>
public sealed class InheritedSignalTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("game-signals").FullName;

    [Theory]
    [InlineData("exec nohup", 1, "SIGHUP", true)]
    [InlineData("trap '' INT; exec", 2, "SIGINT", true)]
    [InlineData("trap '' HUP INT; exec", 1, "SIGHUP", true)]
    [InlineData(null, 1, "SIGHUP", false)]
    [InlineData(null, 15, "SIGTERM", false)]
    public void An_inherited_ignore_is_kept_and_a_default_signal_quits(string? wrapper, int signal, string name, bool ignored)
    {
        using var game = GameProcess.Start(["--headless", "--script", "-"], _data, wrapper: wrapper);
        Assert.True(game.WaitForErr("Random seed", TimeSpan.FromSeconds(60)), game.Err);
        game.Signal(signal);
        // A quitting game gets time to finish its frame even on a busy machine; an ignoring one gets half a second to quit wrongly.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(ignored ? 0.5 : 60);
        while (!game.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(20);

        Assert.Equal(ignored, !game.HasExited);
        game.Input.Close(); // the run ends a second after its input
        var (code, _, err) = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.Equal(0, code);
        Assert.Equal(!ignored, err.Contains($"{name} received: quitting after this frame.", StringComparison.Ordinal));
        if (ignored) Assert.Contains($"{name} was ignored when the game started", err);
    }

    public void Dispose() => Directory.Delete(_data, true);
}
