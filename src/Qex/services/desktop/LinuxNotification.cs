using System.Globalization;
using System.Text;
using Motorix;

namespace Qex;

/// <summary>
/// Notifications on a Linux desktop. The game keeps its own schedule in the data folder; while it
/// runs, a notification that falls due is shown through the desktop's notification service. At
/// start the schedule is restored: one that fell due while the game was closed is shown once, and a
/// repeating one then waits for its next turn, so nothing is shown twice for the same turn.
/// </summary>
public sealed class LinuxNotification : INativeNotification
{
    /// <summary>The stored key that marks the one-time clean-up of older versions' notifications.</summary>
    public const string ObsoleteNotificationsKey = "ObsoleteNotifications";

    private readonly DesktopNotifications _bus;
    private readonly NotificationSchedule _schedule;
    private readonly string _version;
    /// <summary>The stored key of the grown-ups' choice to let reminders fire after the game has closed (int, 1 = on; off by default).</summary>
    public const string RemindersAfterCloseKey = "RemindersAfterClose";

    /// <summary>How long closing the game waits for the service manager to take its timers.</summary>
    public static readonly TimeSpan ArmTimeout = TimeSpan.FromSeconds(3);

    private readonly Dictionary<int, uint> _shown = new();
    private readonly UserTimers? _timers;
    private bool _remindersAfterClose;

    /// <summary>
    /// Notifications shown through <paramref name="bus"/>, scheduled in <paramref name="schedule"/> by game
    /// version <paramref name="version"/>; <paramref name="timers"/> (if any) lets them fire after the game closes.
    /// </summary>
    public LinuxNotification(DesktopNotifications bus, NotificationSchedule schedule, string version, UserTimers? timers = null)
    {
        _bus = bus;
        _schedule = schedule;
        _version = version;
        _timers = timers;
    }

    /// <summary>The user timers, where the desktop has them.</summary>
    public UserTimers? Timers => _timers;

    /// <summary>
    /// The grown-ups' choice, off by default: while the game runs it shows its notifications itself;
    /// with this on, what is still scheduled when it closes is handed to the user's timers. Turning it
    /// off takes every timer away again.
    /// </summary>
    public bool RemindersAfterClose
    {
        get => _remindersAfterClose;
        set
        {
            if (value == _remindersAfterClose) return;
            _remindersAfterClose = value;
            Engine.Current.Prefs.SetInt(RemindersAfterCloseKey, value ? 1 : 0);
            NextFrameCall.SavePrefs();
            if (_timers is null) return;
            if (value) _timers.Probe();
            else DisarmAll();
        }
    }

    /// <summary>Hands every scheduled notification to the user's timers (the game is closing) and waits a moment for the manager to take them.</summary>
    public void ArmForClose()
    {
        if (!_remindersAfterClose || _timers is null || _schedule.Entries.Count == 0) return;
        bool sent = false;
        foreach (var e in _schedule.Entries) sent |= _timers.Arm(e.Notification);
        if (!sent) return;
        var until = Environment.TickCount64 + (long)ArmTimeout.TotalMilliseconds;
        while (_timers.PendingCalls > 0 && Environment.TickCount64 < until) Thread.Sleep(5);
    }

    private void DisarmAll()
    {
        foreach (var e in _schedule.Entries) _timers!.Disarm(e.Notification.id);
    }

    /// <summary>False once the desktop's service was found missing or failed: nothing more is shown this run (the schedule is still kept).</summary>
    public bool valid_class => _bus.Enabled;

    /// <summary>The schedule (the hidden menu and tests read it).</summary>
    public NotificationSchedule Schedule => _schedule;

    /// <inheritdoc />
    public void InitNotification(NativeNotifications.Builder builder)
    {
        var prefs = Engine.Current.Prefs;
        if (prefs.GetInt(ObsoleteNotificationsKey, 0) != 1)
        {
            prefs.SetInt(ObsoleteNotificationsKey, 1);
            NextFrameCall.SavePrefs();
            CancelObsoleteNotifications();
        }
        _schedule.Put(builder.Copy(), _version);
        _schedule.Save();
    }

    /// <inheritdoc />
    public void CancelById(int id)
    {
        if (_schedule.Remove(id)) _schedule.Save();
        if (_remindersAfterClose) _timers?.Disarm(id);
        if (_shown.Remove(id, out var serviceId)) _bus.Close(serviceId);
    }

    /// <inheritdoc />
    public void CancelAllNotifications()
    {
        if (_remindersAfterClose && _timers is not null) DisarmAll();
        _schedule.Entries.Clear();
        _schedule.Save();
        foreach (var serviceId in _shown.Values) _bus.Close(serviceId);
        _shown.Clear();
    }

    /// <inheritdoc />
    public void CancelObsoleteNotifications()
    {
        if (_schedule.Entries.RemoveAll(e => e.Version != _version) > 0) _schedule.Save();
    }

    /// <inheritdoc />
    public void RestorePausedNotifications()
    {
        _schedule.Load();
        _remindersAfterClose = Engine.Current.Prefs.GetInt(RemindersAfterCloseKey, 0) == 1;
        // Timers armed when the game last closed are the running game's to show now.
        if (_remindersAfterClose && _timers is not null) DisarmAll();
        ShowDue();
    }

    /// <summary>The desktop does not start the game from a notification: always empty.</summary>
    public string GetLaunchIntent() => string.Empty;

    /// <inheritdoc />
    public string GetAllNotifications()
    {
        if (_schedule.Entries.Count == 0) return "No scheduled notifications";
        var text = new StringBuilder();
        foreach (var e in _schedule.Entries)
        {
            var n = e.Notification;
            var due = DateTimeOffset.FromUnixTimeMilliseconds(n.targetTime).LocalDateTime;
            if (text.Length > 0) text.Append("; ");
            text.Append(CultureInfo.InvariantCulture, $"{n.id} \"{n.title}\" at {due:yyyy-MM-dd HH:mm}");
            if (n.repeatRate > 0) text.Append(CultureInfo.InvariantCulture, $" every {TimeSpan.FromMilliseconds(n.repeatRate):g}");
        }
        return text.ToString();
    }

    /// <summary>
    /// Shows every notification whose time has come (once each) and moves repeating ones to their next
    /// turn after now. Called once a second while the game runs; a quiet second allocates nothing.
    /// </summary>
    public void ShowDue()
    {
        if (!_bus.Enabled || _schedule.Entries.Count == 0) return;
        long now = NativeNotifications.ToMillis(Engine.Current.Clock.UtcNow);
        bool changed = false;
        for (int i = _schedule.Entries.Count - 1; i >= 0; i--)
        {
            var n = _schedule.Entries[i].Notification;
            if (n.targetTime > now) continue;
            Show(n);
            changed = true;
            if (RemindersAfterClose) _timers?.Disarm(n.id);
            _schedule.MarkShown(i, now);
        }
        if (changed) _schedule.Save();
    }

    private void Show(NativeNotifications.Builder n)
    {
        int id = n.id;
        _bus.Show(n.title, n.message, n.sound != 0, serviceId => _shown[id] = serviceId);
    }
}
