using Motorix;
using Qex;

namespace Playroom.Tests.services;

/// <summary>A booted game with the desktop bridge on given buses, a data folder of its own and a clock set by hand.</summary>
public sealed class BridgeTestHost : IDisposable
{
    public static readonly DateTime Start = new(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>The executable reminder timers are given to run.</summary>
    public const string Executable = "/opt/qex/playroom";

    public BridgeTestHost(string? session, string? system = null, string? dataFolder = null, bool boot = true, Action<Engine>? beforeBoot = null)
    {
        // A folder handed in outlives this game (the next start reads it); only one made here is removed.
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Directory.CreateTempSubdirectory("qex-data-").FullName;
        Clock = new ManualWallClock(Start);
        Game = new QexTestHost(QexTestHost.Scenes("InitScene", "MainMenu"), configure: o =>
        {
            o.App.PersistentDataPath = DataFolder;
            o.App.ProductName = "Qex Playroom";
            o.App.Version = "1.0.0";
            o.App.Identifier = "org.example.playroom";
            o.Clock = Clock;
        });
        Bridge = DesktopBridge.Install(Game.Engine, () => session, () => system, () => Executable);
        beforeBoot?.Invoke(Game.Engine);
        if (boot) Game.Host.Boot();
    }

    private readonly bool _ownsFolder;

    public QexTestHost Game { get; }
    public DesktopBridge Bridge { get; }
    public ManualWallClock Clock { get; }
    public string DataFolder { get; }
    public Engine Engine => Game.Engine;

    /// <summary>Steps frames while the bus answers in real time, until <paramref name="done"/> or five seconds.</summary>
    public bool StepUntil(Func<bool> done, int timeoutMs = 5000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (!done())
        {
            if (Environment.TickCount64 > until) return false;
            Game.Step();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Steps until every call of <paramref name="bridge"/> has come back and its reply has run.</summary>
    public void Settle(BusBridge bridge)
    {
        StepUntil(() => bridge.PendingCalls == 0);
        Game.Step(2);
    }

    public int Count(LogKind kind, string text) => Engine.Log.Entries.Count(e => e.Kind == kind && e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Game.Dispose();
        if (!_ownsFolder) return;
        try { Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
    }
}
