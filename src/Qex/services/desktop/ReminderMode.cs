using System.Globalization;
using Motorix;
using Tmds.DBus.Protocol;

namespace Qex;

/// <summary>
/// What a reminder timer starts after the game has closed: this executable with the flag and one
/// notification id. It reads the title and body from the game's own schedule, shows the bubble
/// through the desktop's notification service, marks it shown (so the next start does not show it
/// again) and ends. No window, no engine; a running copy of the game shows its notifications itself.
/// </summary>
public static class ReminderMode
{
    /// <summary>Exit code: shown, or nothing to do.</summary>
    public const int ExitOk = 0;

    /// <summary>Exit code: a malformed id, or the desktop's service did not take the bubble.</summary>
    public const int ExitFailed = 1;

    /// <summary>
    /// Shows notification <paramref name="idText"/> (decimal digits only) from the schedule in
    /// <paramref name="dataFolder"/> as <paramref name="appName"/>, over the session bus at
    /// <paramref name="sessionAddress"/>. <paramref name="now"/> is the UTC time in milliseconds.
    /// </summary>
    public static int Run(string idText, string dataFolder, string appName, string? sessionAddress, long now)
    {
        if (idText.Length is 0 or > 9 || !idText.All(char.IsAsciiDigit)
            || !int.TryParse(idText, NumberStyles.None, CultureInfo.InvariantCulture, out int id))
        {
            Console.Error.WriteLine($"{UserTimers.ShowReminderFlag}: '{idText}' is not a notification id.");
            return ExitFailed;
        }
        using var running = InstanceLock.TryAcquire(dataFolder, out bool anotherCopyRuns);
        if (anotherCopyRuns) return ExitOk;
        var schedule = new NotificationSchedule(Path.Combine(dataFolder, NotificationSchedule.FileName));
        schedule.Load();
        int index = schedule.Entries.FindIndex(e => e.Notification.id == id);
        // Cancelled after the timer was armed, or already shown at a start: nothing to say.
        if (index < 0) return ExitOk;
        var n = schedule.Entries[index].Notification;
        if (!BusConnection.IsLocalAddress(sessionAddress))
        {
            Console.Error.WriteLine("No session bus to show the reminder on; it waits for the game's next start.");
            return ExitFailed;
        }
        try
        {
            using var connection = new DBusConnection(sessionAddress!);
            connection.ConnectAsync().AsTask().WaitAsync(BusConnection.CallTimeout).GetAwaiter().GetResult();
            connection.CallMethodAsync(DesktopNotifications.NotifyMessage(connection, appName, n.title, n.message, n.sound != 0),
                static (m, _) => m.GetBodyReader().ReadUInt32()).WaitAsync(BusConnection.CallTimeout).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"The reminder could not be shown ({e.GetType().Name} - {e.Message}); it waits for the game's next start.");
            return ExitFailed;
        }
        schedule.MarkShown(index, now);
        schedule.Save();
        return ExitOk;
    }
}
