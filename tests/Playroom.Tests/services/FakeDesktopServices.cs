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
    private uint _nextId = 1;

    private FakeDesktopServices(DBusConnection connection) => _connection = connection;

    /// <summary>Every call received: member and the text/number arguments, in order.</summary>
    public ConcurrentQueue<(string Member, object[] Args)> Calls { get; } = new();

    /// <summary>When set, Notify answers with this D-Bus error name.</summary>
    public string? NotifyError { get; set; }

    /// <summary>The network manager's connectivity and metered states.</summary>
    public uint Connectivity { get; set; } = 4;
    public uint Metered { get; set; } = 2;

    public static async Task<FakeDesktopServices> StartAsync(string address, params string[] names)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var fake = new FakeDesktopServices(connection);
        connection.AddMethodHandler(new Handler(fake, "/org/freedesktop/Notifications"));
        connection.AddMethodHandler(new Handler(fake, "/org/freedesktop/ScreenSaver"));
        connection.AddMethodHandler(new Handler(fake, "/org/freedesktop/NetworkManager"));
        foreach (var name in names) await connection.RequestNameAsync(name, RequestNameOptions.Default);
        return fake;
    }

    /// <summary>Waits until a call of <paramref name="member"/> was received.</summary>
    public (string Member, object[] Args)? WaitFor(string member, Action step, int timeoutMs = 5000)
    {
        var until = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < until)
        {
            foreach (var call in Calls)
                if (call.Member == member) return call;
            step();
            Thread.Sleep(5);
        }
        return null;
    }

    /// <summary>Tells listeners that the network manager's properties changed.</summary>
    public void SignalNetworkChanged()
    {
        using var w = _connection.GetMessageWriter();
        w.WriteSignalHeader(null, "/org/freedesktop/NetworkManager", "org.freedesktop.DBus.Properties", "PropertiesChanged", "sa{sv}as");
        w.WriteString("org.freedesktop.NetworkManager");
        var d = w.WriteDictionaryStart();
        w.WriteDictionaryEntryStart();
        w.WriteString("Connectivity");
        w.WriteVariantUInt32(Connectivity);
        w.WriteDictionaryEnd(d);
        w.WriteArray(Array.Empty<string>());
        _connection.TrySendMessage(w.CreateMessage());
    }

    public void Dispose() => _connection.Dispose();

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
                    owner.Calls.Enqueue((member, args));
                    if (owner.NotifyError is { } error) { context.ReplyError(error, "refused by the test"); break; }
                    using var w = context.CreateReplyWriter("u");
                    w.WriteUInt32(Interlocked.Increment(ref owner._nextId));
                    context.Reply(w.CreateMessage());
                    break;
                }
                case "CloseNotification":
                case "UnInhibit":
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
                    reader.ReadString();
                    var property = reader.ReadString();
                    owner.Calls.Enqueue((member, new object[] { property }));
                    using var w = context.CreateReplyWriter("v");
                    w.WriteVariantUInt32(property == "Metered" ? owner.Metered : owner.Connectivity);
                    context.Reply(w.CreateMessage());
                    break;
                }
                default:
                    context.ReplyUnknownMethodError();
                    break;
            }
            return default;
        }
    }
}
