using Tmds.DBus.Protocol;

namespace Qex;

/// <summary>
/// The desktop's notification service on the session bus: shows a notification bubble and closes
/// one. Replies (the service's id of a shown bubble) reach the game next frame.
/// </summary>
public sealed class DesktopNotifications : BusBridge
{
    /// <summary>The service's bus name, object path and interface.</summary>
    public const string ServiceName = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";

    private readonly string _appName;

    /// <summary>A bridge that shows notifications under <paramref name="appName"/>.</summary>
    public DesktopNotifications(BusConnection bus, string appName) : base(bus, ServiceName) => _appName = appName;

    /// <inheritdoc />
    protected override string NotFoundMessage => "NativeNotifications: " + ServiceName + " not found on the " + Bus.Name;

    /// <inheritdoc />
    protected override string FailedCallMessage(string method, int args) => "NativeNotifications: Exeption in method " + method + " with " + args + " args\n";

    /// <summary>Shows a bubble; <paramref name="shown"/> receives the service's id for it next frame.</summary>
    public void Show(string title, string body, bool sound, Action<uint>? shown)
    {
        Call("Notify", 8, c => NotifyMessage(c, _appName, title, body, sound), static (m, _) => m.GetBodyReader().ReadUInt32(), shown);
    }

    /// <summary>The service's Notify call for one bubble (the body markup-escaped, low urgency).</summary>
    public static MessageBuffer NotifyMessage(DBusConnection c, string appName, string title, string body, bool sound)
    {
        using var w = c.GetMessageWriter();
        w.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "Notify", "susssasa{sv}i");
        w.WriteString(appName);
        w.WriteUInt32(0);
        w.WriteString(string.Empty);
        w.WriteString(title);
        w.WriteString(EscapeMarkup(body));
        w.WriteArray(Array.Empty<string>());
        var hints = w.WriteDictionaryStart();
        w.WriteDictionaryEntryStart();
        w.WriteString("urgency");
        w.WriteVariantByte(0); // low: a reminder, never an alarm
        if (!sound)
        {
            w.WriteDictionaryEntryStart();
            w.WriteString("suppress-sound");
            w.WriteVariantBool(true);
        }
        w.WriteDictionaryEnd(hints);
        w.WriteInt32(-1);
        return w.CreateMessage();
    }

    /// <summary>Takes a shown bubble away.</summary>
    public void Close(uint serviceId)
    {
        Call("CloseNotification", 1, c =>
        {
            using var w = c.GetMessageWriter();
            w.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "CloseNotification", "u");
            w.WriteUInt32(serviceId);
            return w.CreateMessage();
        });
    }

    /// <summary>Services that read markup in the body would take a stored text's '&lt;' for a tag: the body is always plain text.</summary>
    public static string EscapeMarkup(string text) =>
        text.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);
}
