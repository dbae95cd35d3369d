using Motorix;

namespace Qex;

/// <summary>
/// Local reminder notifications. The platform service is chosen once per run: the desktop bridge
/// installs the desktop's notification service where it has one; everywhere else every call does
/// nothing and the text results are null.
/// </summary>
public static partial class NativeNotifications
{
    /// <summary>The id of the hidden menu's test notification.</summary>
    public const int TestPushId = 10020;

    private sealed class State
    {
        public INativeNotification? Platform;
    }

    private static readonly EngineLocal<State> s_state = new(_ => new State());

    private static INativeNotification instance => s_state.Value.Platform ??= new NotSupportedNotification();

    /// <summary>The platform service in use (made on first use).</summary>
    public static INativeNotification Platform => instance;

    /// <summary>Installs the platform service for this engine's run (the desktop bridge does, before the first use).</summary>
    public static void UsePlatform(INativeNotification platform) => s_state.Value.Platform = platform;

    /// <summary>A notification due <paramref name="delay"/> ms from now, with a random id. <paramref name="vibrate"/> is accepted and unused.</summary>
    public static void Notify(string title, string message, long delay, long repeatRate = 0, string intentInfo = "", bool sound = true, bool vibrate = true,
        string url = "", string backgroundName = "qex_style_1")
    {
        _ = vibrate;
        new Builder(title, message).DelayMillis(delay).RepeatMillis(repeatRate).OpenIntent(intentInfo).Sound(sound).OpenUrl(url).Background(backgroundName).Build();
    }

    /// <summary>Removes one scheduled notification.</summary>
    public static void CancelById(int id) => instance.CancelById(id);

    /// <summary>Removes every scheduled notification.</summary>
    public static void CancelAllNotifications() => instance.CancelAllNotifications();

    /// <summary>The payload of the notification that opened the game.</summary>
    public static string? GetLaunchIntent() => instance.GetLaunchIntent();

    /// <summary>A readable list of the scheduled notifications.</summary>
    public static string? GetAllNotifications() => instance.GetAllNotifications();

    /// <summary>Removes notifications left by older versions.</summary>
    public static void CancelObsoleteNotifications() => instance.CancelObsoleteNotifications();

    /// <summary>Schedules the stored notifications again (start-up).</summary>
    internal static void RestorePausedNotifications() => instance.RestorePausedNotifications();

    /// <summary>
    /// The hidden menu's "Test Push": a custom-layout notification due in ten seconds, then the game
    /// quits so it can be seen. On the desktop, it is shown by the reminder timer when a grown-up
    /// allowed reminders after closing, otherwise at the next start.
    /// </summary>
    public static void TestPush()
    {
        new Builder(TestPushId, "Test Title", "Test message", true).DelayMillis(10_000).Build();
        Engine.Current.App.Quit();
    }
}
