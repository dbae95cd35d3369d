using System.Globalization;
using Tmds.DBus.Protocol;

namespace Qex;

/// <summary>
/// Reminders that fire after the game has closed: one transient timer per notification, asked of the
/// user's service manager on the session bus. What a timer runs is fixed: this game's own executable
/// with <see cref="ShowReminderFlag"/> and the notification's id in decimal; the title and body stay in
/// the game's schedule file and never reach a command line. Nothing is run through a shell.
/// </summary>
public sealed class UserTimers : BusBridge
{
    /// <summary>The manager's bus name, object path and interface.</summary>
    public const string ServiceName = "org.freedesktop.systemd1";
    private const string ObjectPath = "/org/freedesktop/systemd1";
    private const string Manager = "org.freedesktop.systemd1.Manager";

    /// <summary>The executable's flag that shows one scheduled reminder and ends.</summary>
    public const string ShowReminderFlag = "--show-reminder";

    private readonly string _unitPrefix;
    private readonly string _description;
    private readonly Func<string?> _executable;
    private readonly string[] _environment;

    /// <summary>
    /// Timers named after <paramref name="unitName"/> (an identifier of the product), running
    /// <paramref name="executable"/> (found when a timer is armed; null: none can be) with
    /// <paramref name="environment"/> ("NAME=value" entries the reminder needs to find the game's data).
    /// </summary>
    public UserTimers(BusConnection bus, string unitName, string productName, Func<string?> executable, IEnumerable<string>? environment = null)
        : base(bus, ServiceName)
    {
        _unitPrefix = UnitPrefix(unitName);
        _description = productName;
        _executable = executable;
        _environment = environment?.ToArray() ?? [];
    }

    /// <summary>
    /// What a reminder started by the service manager must share with the game that armed it: a data
    /// folder moved by the login shell's settings is not known to the manager.
    /// </summary>
    public static IEnumerable<string> GameEnvironment()
    {
        if (Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } data && Path.IsPathFullyQualified(data))
            yield return "XDG_DATA_HOME=" + data;
    }

    /// <inheritdoc />
    protected override string NotFoundMessage =>
        "NativeNotifications: no user service manager (" + ServiceName + ") on the " + Bus.Name + "; reminders wait for the game's next start.";

    // A timer already gone (fired, or never armed) and one already armed are both where the game wants them.
    /// <inheritdoc />
    protected override bool IsHarmless(string errorName) =>
        errorName is "org.freedesktop.systemd1.NoSuchUnit" or "org.freedesktop.systemd1.UnitExists";

    /// <summary>The timer unit of notification <paramref name="id"/>.</summary>
    public string TimerUnit(int id) => _unitPrefix + id.ToString(CultureInfo.InvariantCulture) + ".timer";

    /// <summary>The service unit the timer of <paramref name="id"/> starts.</summary>
    public string ServiceUnit(int id) => _unitPrefix + id.ToString(CultureInfo.InvariantCulture) + ".service";

    /// <summary>
    /// Arms the timer of <paramref name="notification"/>: first at its due time, then every repeat
    /// interval. Returns false (nothing sent) when the bridge is off or the executable is unknown.
    /// </summary>
    public bool Arm(NativeNotifications.Builder notification)
    {
        if (!Enabled || _executable() is not { Length: > 0 } executable || !Path.IsPathFullyQualified(executable)) return false;
        int id = notification.id;
        string calendar = DateTimeOffset.FromUnixTimeMilliseconds(notification.targetTime).UtcDateTime
            .ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";
        long repeatMicros = notification.repeatRate > 0 ? notification.repeatRate * 1000 : 0;
        Call("StartTransientUnit", 4, c =>
        {
            using var w = c.GetMessageWriter();
            w.WriteMethodCallHeader(ServiceName, ObjectPath, Manager, "StartTransientUnit", "ssa(sv)a(sa(sv))");
            w.WriteString(TimerUnit(id));
            w.WriteString("fail");
            var timer = w.WriteArrayStart(DBusType.Struct);
            w.WriteStructureStart();
            w.WriteString("Description");
            w.WriteSignature("s");
            w.WriteString(_description + " reminder");
            w.WriteStructureStart();
            w.WriteString("RemainAfterElapse");
            w.WriteSignature("b");
            w.WriteBool(false);
            w.WriteStructureStart();
            w.WriteString("Persistent");
            w.WriteSignature("b");
            w.WriteBool(false);
            w.WriteStructureStart();
            w.WriteString("Unit");
            w.WriteSignature("s");
            w.WriteString(ServiceUnit(id));
            w.WriteStructureStart();
            w.WriteString("TimersCalendar");
            w.WriteSignature("a(ss)");
            var calendars = w.WriteArrayStart(DBusType.Struct);
            w.WriteStructureStart();
            w.WriteString("OnCalendar");
            w.WriteString(calendar);
            w.WriteArrayEnd(calendars);
            if (repeatMicros > 0)
            {
                w.WriteStructureStart();
                w.WriteString("TimersMonotonic");
                w.WriteSignature("a(st)");
                var monotonic = w.WriteArrayStart(DBusType.Struct);
                w.WriteStructureStart();
                w.WriteString("OnUnitActiveUSec");
                w.WriteUInt64((ulong)repeatMicros);
                w.WriteArrayEnd(monotonic);
            }
            w.WriteArrayEnd(timer);
            var aux = w.WriteArrayStart(DBusType.Struct);
            w.WriteStructureStart();
            w.WriteString(ServiceUnit(id));
            var service = w.WriteArrayStart(DBusType.Struct);
            w.WriteStructureStart();
            w.WriteString("Description");
            w.WriteSignature("s");
            w.WriteString(_description + " reminder");
            w.WriteStructureStart();
            w.WriteString("Type");
            w.WriteSignature("s");
            w.WriteString("oneshot");
            if (_environment.Length > 0)
            {
                w.WriteStructureStart();
                w.WriteString("Environment");
                w.WriteSignature("as");
                w.WriteArray(_environment);
            }
            w.WriteStructureStart();
            w.WriteString("ExecStart");
            w.WriteSignature("a(sasb)");
            var exec = w.WriteArrayStart(DBusType.Struct);
            w.WriteStructureStart();
            w.WriteString(executable);
            w.WriteArray(new[] { executable, ShowReminderFlag, id.ToString(CultureInfo.InvariantCulture) });
            w.WriteBool(false);
            w.WriteArrayEnd(exec);
            w.WriteArrayEnd(service);
            w.WriteArrayEnd(aux);
            return w.CreateMessage();
        });
        return true;
    }

    /// <summary>Asks whether a manager answers; where none does, that is logged once and the bridge goes off.</summary>
    public void Probe() => NameHasOwner(owned => { if (!owned) SwitchOff(NotFoundMessage, null); });

    /// <summary>Removes the timer of notification <paramref name="id"/> (one that is not armed is left as it is).</summary>
    public void Disarm(int id)
    {
        Call("StopUnit", 2, c =>
        {
            using var w = c.GetMessageWriter();
            w.WriteMethodCallHeader(ServiceName, ObjectPath, Manager, "StopUnit", "ss");
            w.WriteString(TimerUnit(id));
            w.WriteString("replace");
            return w.CreateMessage();
        });
    }

    /// <summary>A unit-name prefix made only of the characters unit names allow, from <paramref name="name"/>.</summary>
    public static string UnitPrefix(string name)
    {
        var token = new string(name.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.').ToArray()).Trim('.', '-');
        return (token.Length > 0 ? token : "qex") + "-reminder-";
    }
}
