/*
 * Answers for the notification, screensaver, network manager and service manager objects on a
 * private bus, so that tests need no real desktop. StartAsync connects, registers a Handler for
 * each of the four object paths and then claims the names the test asked for. Each request goes
 * through HandleMethodAsync, which reads the arguments in their wire order, records the members it
 * knows in Calls and replies from the state a test has set, such as NotifyError, Metered or Units.
 * The test meanwhile polls Calls through WaitFor, which is why the shared collections are
 * concurrent.
 */
using System.Collections.Concurrent;
using Tmds.DBus.Protocol;

namespace Playroom.Tests.services;

/// <summary>
/// Stand-ins for the desktop's services, written for the tests: a second connection to a private bus
/// that owns the services' names and answers their methods the way the real ones do, recording
/// every call it receives.
/// </summary>
public sealed class FakeDesktopServices : IDisposable
{
    private readonly DBusConnection _connection;
    /// <summary>
    /// Incremented before use, so the first notification is given id 2 and no id is ever 0 in a
    /// test's lifetime.
    /// </summary>
    private uint _nextId = 1;

    private FakeDesktopServices(DBusConnection connection) => _connection = connection;

    /// <summary>Every call received: member and the text/number arguments, in order.</summary>
    public ConcurrentQueue<(string Member, object[] Args)> Calls { get; } = new();

    /// <summary>When set, Notify answers with this D-Bus error name.</summary>
    public string? NotifyError { get; set; }

    /// <summary>The service manager's transient units that are loaded now.</summary>
    public ConcurrentDictionary<string, bool> Units { get; } = new();

    /// <summary>The network manager's connectivity and metered states.</summary>
    public uint Connectivity { get; set; } = 4;
    /// <summary>
    /// With the default connectivity of 4, the default of 2 maps to the local area network; a test
    /// changes either value before the bridge asks for it.
    /// </summary>
    public uint Metered { get; set; } = 2;

    /// <summary>
    /// All four paths get a handler whatever names are passed; the names decide which services a
    /// client can find. With no names the connection is up but owns nothing.
    /// </summary>
    public static async Task<FakeDesktopServices> StartAsync(string address, params string[] names)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var fake = new FakeDesktopServices(connection);
        connection.AddMethodHandler(new Handler(fake, "/org/freedesktop/Notifications"));
        connection.AddMethodHandler(new Handler(fake, "/org/freedesktop/ScreenSaver"));
        connection.AddMethodHandler(new Handler(fake, "/org/freedesktop/NetworkManager"));
        connection.AddMethodHandler(new Handler(fake, "/org/freedesktop/systemd1"));
        // Claimed last, so that a client that sees a name finds its methods already answered.
        foreach (var name in names) await connection.RequestNameAsync(name, RequestNameOptions.Default);
        return fake;
    }

    /// <summary>Waits until a call of <paramref name="member"/> was received.</summary>
    public (string Member, object[] Args)? WaitFor(string member, Action step, int timeoutMs = 5000)
    {
        // Measured in real time, not on the game's clock. The queue is searched from its start and
        // nothing is removed, so a call received before the wait counts, and a second wait for the
        // same member returns the first call again. Null means the time ran out.
        var until = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < until)
        {
            foreach (var call in Calls)
                if (call.Member == member) return call;
            // Runs on the caller's thread, usually to step a game frame, since the awaited call
            // may depend on frames going by.
            step();
            Thread.Sleep(5);
        }
        return null;
    }

    /// <summary>Tells listeners that the network manager's properties changed.</summary>
    public void SignalNetworkChanged()
    {
        using var w = _connection.GetMessageWriter();
        // A null destination makes it a broadcast. The writes below must follow the signature: the
        // interface name, the dictionary of changed values, then the list of invalidated names,
        // which is empty here.
        w.WriteSignalHeader(null, "/org/freedesktop/NetworkManager", "org.freedesktop.DBus.Properties", "PropertiesChanged", "sa{sv}as");
        w.WriteString("org.freedesktop.NetworkManager");
        var d = w.WriteDictionaryStart();
        w.WriteDictionaryEntryStart();
        // Connectivity is the one property carried, so a changed Metered reaches a client only
        // when it asks with Get.
        w.WriteString("Connectivity");
        w.WriteVariantUInt32(Connectivity);
        w.WriteDictionaryEnd(d);
        w.WriteArray(Array.Empty<string>());
        _connection.TrySendMessage(w.CreateMessage());
    }

    public void Dispose() => _connection.Dispose();

    /// <summary>An a(sv) property list as "Name=value" lines' text, values in the bus library's own rendering.</summary>
    private static string ReadProperties(ref Reader reader)
    {
        // The reader is passed by reference because it holds the position in the message; the
        // caller goes on reading where this stops. A property Description of type s with the value
        // x becomes "Description:s=x", and entries are joined with "; ".
        var items = new List<string>();
        var end = reader.ReadArrayStart(DBusType.Struct);
        while (reader.HasNext(end))
        {
            reader.AlignStruct();
            var name = reader.ReadString();
            // A variant carries its own signature ahead of the value, so it has to be read first
            // to know how to read the rest.
            var signature = reader.ReadSignatureAsString();
            items.Add(name + ":" + signature + "=" + ReadValue(ref reader, signature));
        }
        return string.Join("; ", items);
    }

    /// <summary>The values a service manager is given for units, written out plainly.</summary>
    private static string ReadValue(ref Reader reader, string signature)
    {
        switch (signature)
        {
            case "s": return reader.ReadString();
            case "b": return reader.ReadBool() ? "true" : "false";
            case "t": return reader.ReadUInt64().ToString(System.Globalization.CultureInfo.InvariantCulture);
            case "as": return "[" + string.Join(", ", reader.ReadArrayOfString()) + "]";
            // Matches an array of structs and keeps the field types between the brackets:
            // "a(sasb)" leaves "sasb". Each struct is rendered as "(…)" by calling this method
            // again for every field.
            case ['a', '(', .. var fields, ')']:
            {
                var items = new List<string>();
                var end = reader.ReadArrayStart(DBusType.Struct);
                while (reader.HasNext(end))
                {
                    reader.AlignStruct();
                    var parts = new List<string>();
                    for (int i = 0; i < fields.Length; i++)
                    {
                        // An array field takes two characters, and the extra i++ skips the second.
                        // In "sasb" the fields are s at 0, as at 1 and b at 3. A field that is
                        // itself an array of structs is not split by this.
                        var field = fields[i] == 'a' ? fields.Substring(i++, 2) : fields[i].ToString();
                        parts.Add(ReadValue(ref reader, field));
                    }
                    items.Add("(" + string.Join(", ", parts) + ")");
                }
                return "[" + string.Join(", ", items) + "]";
            }
            // An unknown type cannot be skipped without knowing its length, so reading stops here
            // instead of going on from a wrong position.
            default: throw new NotSupportedException("a property of type " + signature);
        }
    }

    /// <summary>
    /// The member name alone selects the answer; neither path nor interface is checked, so each of
    /// the four objects answers every member below.
    /// </summary>
    private sealed class Handler(FakeDesktopServices owner, string path) : IPathMethodHandler
    {
        public string Path => path;
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            var member = request.MemberAsString ?? "";
            var reader = request.GetBodyReader();
            switch (member)
            {
                case "Notify":
                {
                    var args = new object[] { reader.ReadString(), reader.ReadUInt32(), reader.ReadString(), reader.ReadString(), reader.ReadString() };
                    // Recorded before the reply, so refused calls are counted as well.
                    owner.Calls.Enqueue((member, args));
                    if (owner.NotifyError is { } error) { context.ReplyError(error, "refused by the test"); break; }
                    using var w = context.CreateReplyWriter("u");
                    w.WriteUInt32(Interlocked.Increment(ref owner._nextId));
                    context.Reply(w.CreateMessage());
                    break;
                }
                case "CloseNotification":
                case "UnInhibit":
                    // Both members take a single number, the notification id or the cookie, and
                    // get an empty reply.
                    owner.Calls.Enqueue((member, new object[] { reader.ReadUInt32() }));
                    context.Reply(context.CreateReplyWriter(null).CreateMessage());
                    break;
                case "Inhibit":
                {
                    owner.Calls.Enqueue((member, new object[] { reader.ReadString(), reader.ReadString() }));
                    using var w = context.CreateReplyWriter("u");
                    w.WriteUInt32(77);
                    context.Reply(w.CreateMessage());
                    break;
                }
                case "Get":
                {
                    // The interface name comes first and has to be read to reach the property
                    // name, but it is not recorded.
                    reader.ReadString();
                    var property = reader.ReadString();
                    owner.Calls.Enqueue((member, new object[] { property }));
                    using var w = context.CreateReplyWriter("v");
                    // Any property other than Metered is answered with the connectivity.
                    w.WriteVariantUInt32(property == "Metered" ? owner.Metered : owner.Connectivity);
                    context.Reply(w.CreateMessage());
                    break;
                }
                case "StartTransientUnit":
                {
                    var name = reader.ReadString();
                    var mode = reader.ReadString();
                    var properties = ReadProperties(ref reader);
                    var aux = new List<string>();
                    var auxEnd = reader.ReadArrayStart(DBusType.Struct);
                    while (reader.HasNext(auxEnd))
                    {
                        reader.AlignStruct();
                        // The operands are evaluated from left to right, so the unit name is read
                        // before its properties, as they lie in the message.
                        aux.Add(reader.ReadString() + " " + ReadProperties(ref reader));
                    }
                    owner.Calls.Enqueue((member, new object[] { name, mode, properties, string.Join("\n", aux) }));
                    // TryAdd both checks and loads the unit, so a second start under the same name
                    // is refused until StopUnit has removed it. The refused attempt is still in
                    // Calls.
                    if (!owner.Units.TryAdd(name, true)) { context.ReplyError("org.freedesktop.systemd1.UnitExists", "Unit " + name + " was already loaded"); break; }
                    using var w = context.CreateReplyWriter("o");
                    w.WriteObjectPath("/org/freedesktop/systemd1/job/1");
                    context.Reply(w.CreateMessage());
                    break;
                }
                case "StopUnit":
                {
                    var name = reader.ReadString();
                    owner.Calls.Enqueue((member, new object[] { name, reader.ReadString() }));
                    // Stopping a unit that was never started, or stopping it twice, gives the
                    // error reply.
                    if (!owner.Units.TryRemove(name, out _)) { context.ReplyError("org.freedesktop.systemd1.NoSuchUnit", "Unit " + name + " not loaded."); break; }
                    using var w = context.CreateReplyWriter("o");
                    w.WriteObjectPath("/org/freedesktop/systemd1/job/2");
                    context.Reply(w.CreateMessage());
                    break;
                }
                default:
                    // Members not listed above get an error reply and leave no entry in Calls.
                    context.ReplyUnknownMethodError();
                    break;
            }
            return default;
        }
    }
}
