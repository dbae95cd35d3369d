using Motorix;

namespace Qex;

/// <summary>
/// What a Linux desktop offers the game over its message buses: the notification service, the
/// screensaver and the network manager. Installed by the desktop executable before the engine boots;
/// started after the first scene, when every bus question goes out on workers. Whatever answers is
/// installed into <see cref="PlatformServices"/>; whatever does not is logged once and left out, and
/// the game plays on. One bridge per engine, closed with it.
/// </summary>
public sealed class DesktopBridge : IDisposable
{
    private sealed class Slot : IDisposable
    {
        public DesktopBridge? Bridge;
        public void Dispose() => Bridge?.Dispose();
    }

    private static readonly EngineLocal<Slot> s_slot = new(_ => new Slot());

    private Routine? _ticker;

    private DesktopBridge(Engine engine, Func<string?> sessionAddress, Func<string?> systemAddress, Func<string?> executable)
    {
        var app = engine.App;
        Session = new BusConnection("session bus", sessionAddress);
        SystemBus = new BusConnection("system bus", systemAddress);
        Notifications = new DesktopNotifications(Session, app.ProductName);
        ScreenSaver = new DesktopScreenSaver(Session, app.ProductName);
        Network = new NetworkManagerReachability(SystemBus);
        Timers = new UserTimers(Session, string.IsNullOrEmpty(app.Identifier) ? app.ProductName : app.Identifier, app.ProductName, executable, UserTimers.GameEnvironment());
        LocalNotifications = new LinuxNotification(Notifications,
            new NotificationSchedule(Path.Combine(app.PersistentDataPath, NotificationSchedule.FileName)), app.Version, Timers);
    }

    /// <summary>The running engine's bridge, or null where none was installed (headless runs, tests).</summary>
    public static DesktopBridge? Current => s_slot.Value.Bridge;

    /// <summary>The session bus, shared by every service of the bridge.</summary>
    public BusConnection Session { get; }

    /// <summary>The system bus (the network manager lives there).</summary>
    public BusConnection SystemBus { get; }

    /// <summary>The desktop's notification service.</summary>
    public DesktopNotifications Notifications { get; }

    /// <summary>The desktop's screensaver.</summary>
    public DesktopScreenSaver ScreenSaver { get; }

    /// <summary>The network manager's view of the network.</summary>
    public NetworkManagerReachability Network { get; }

    /// <summary>The user's timers, for reminders after the game closes.</summary>
    public UserTimers Timers { get; }

    /// <summary>The game's notifications on this desktop.</summary>
    public LinuxNotification LocalNotifications { get; }

    /// <summary>
    /// Installs the bridge into <paramref name="engine"/> (before it boots). Nothing is asked of any
    /// bus until the first scene has loaded.
    /// </summary>
    public static DesktopBridge Install(Engine engine, string? sessionAddress, string? systemAddress) =>
        Install(engine, () => sessionAddress, () => systemAddress);

    /// <summary>Installs the bridge with buses whose addresses are found when they are first needed, on a worker.</summary>
    public static DesktopBridge Install(Engine engine, Func<string?> sessionAddress, Func<string?> systemAddress) =>
        Install(engine, sessionAddress, systemAddress, static () => Environment.ProcessPath);

    /// <summary>Installs the bridge; reminder timers run <paramref name="executable"/> (the game's own, in its reminder mode).</summary>
    public static DesktopBridge Install(Engine engine, Func<string?> sessionAddress, Func<string?> systemAddress, Func<string?> executable)
    {
        var slot = s_slot.For(engine);
        slot.Bridge?.Dispose();
        var bridge = new DesktopBridge(engine, sessionAddress, systemAddress, executable);
        slot.Bridge = bridge;
        NativeNotifications.UsePlatform(bridge.LocalNotifications);
        engine.AfterFirstSceneHooks.Add(("DesktopBridge.Start", bridge.Start));
        return bridge;
    }

    /// <summary>Sends the first questions and starts the once-a-second look at the schedule.</summary>
    public void Start()
    {
        ScreenSaver.Probe(() => PlatformServices.Current.ScreenSaver = ScreenSaver);
        Network.Answered += () => PlatformServices.Current.Reachability = Network;
        Network.Start();
        NativeNotifications.RestorePausedNotifications();
        _ticker = DelayedCallHandler.InvokeRepeating(null, LocalNotifications.ShowDue, 1f, realtime: true, undestroyable: true);
    }

    /// <summary>Installs the bridge over this login session's buses (the session bus from the session's address; the system bus at its standard place).</summary>
    public static DesktopBridge InstallForThisSession(Engine engine) =>
        Install(engine, SessionAddress, SystemAddress);

    // Kept apart so the bus library loads on the worker that connects, never before the first frame.
    private static string? SessionAddress() => Tmds.DBus.Protocol.DBusAddress.Session;

    private static string? SystemAddress() => Tmds.DBus.Protocol.DBusAddress.System;

    /// <summary>The once-a-second look at the schedule, while it runs.</summary>
    public Routine? Ticker => _ticker;

    /// <inheritdoc />
    public void Dispose()
    {
        // The ticker goes with the engine; only the bus connections are the bridge's own. What is still
        // scheduled goes to the user's timers first, if a grown-up chose so.
        LocalNotifications.ArmForClose();
        Session.Dispose();
        SystemBus.Dispose();
    }
}
