using Motorix;
using Tmds.DBus.Protocol;

namespace Qex;

/// <summary>
/// The network's state as the desktop's network manager sees it (a local question, never a probe of
/// a server): full connectivity is reachable, through the carrier when the connection is metered.
/// Changes are followed through the manager's property signal and reach the game next frame.
/// </summary>
public sealed class NetworkManagerReachability : BusBridge, IReachabilitySource
{
    /// <summary>The manager's bus name and interface.</summary>
    public const string ServiceName = "org.freedesktop.NetworkManager";
    private const string ObjectPath = "/org/freedesktop/NetworkManager";

    private NetworkReachability? _current;
    private bool _watching;

    /// <summary>A source that asks the manager on <paramref name="bus"/> (normally the system bus).</summary>
    public NetworkManagerReachability(BusConnection bus) : base(bus, ServiceName) { }

    /// <inheritdoc />
    public NetworkReachability? Current => Enabled ? _current : null;

    /// <summary>Raised on the main thread the first time the manager answered (the bridge installs the source then).</summary>
    public event Action? Answered;

    /// <summary>The reachability of a connectivity state (0 unknown … 4 full) and a metered state (1 yes, 3 guessed yes); null when unknown.</summary>
    public static NetworkReachability? FromManager(uint connectivity, uint metered) => connectivity switch
    {
        0 => null,
        4 => metered is 1 or 3 ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.ReachableViaLocalAreaNetwork,
        _ => NetworkReachability.NotReachable,
    };

    /// <summary>Reads the state now and follows its changes.</summary>
    public void Start() => Call("Get", 2, c => PropertiesGet(c, "Connectivity"), ReadUInt32Variant, connectivity =>
        Call("Get", 2, c => PropertiesGet(c, "Metered"), ReadUInt32Variant, metered =>
        {
            bool first = _current is null;
            _current = FromManager(connectivity, metered);
            if (!_watching) Watch();
            if (first) Answered?.Invoke();
        }));

    private void Watch()
    {
        _watching = true;
        var rule = new MatchRule
        {
            Type = MessageType.Signal,
            Sender = ServiceName,
            Path = ObjectPath,
            Interface = "org.freedesktop.DBus.Properties",
            Member = "PropertiesChanged",
        };
        _ = Task.Run(async () =>
        {
            try
            {
                var connection = await Bus.GetAsync().ConfigureAwait(false);
                if (connection is null) return;
                await connection.AddMatchAsync(rule, static (_, _) => true,
                    n => { if (n.HasValue) Post(Start); }, false, ObserverFlags.None, null).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Without the signal the first answer stands; the source stays usable.
                Post(() => Log.Warning("NetworkManagerReachability: changes of the network cannot be followed: " + e.Message));
            }
        });
    }

    private static MessageBuffer PropertiesGet(DBusConnection c, string property)
    {
        using var w = c.GetMessageWriter();
        w.WriteMethodCallHeader(ServiceName, ObjectPath, "org.freedesktop.DBus.Properties", "Get", "ss");
        w.WriteString(ServiceName);
        w.WriteString(property);
        return w.CreateMessage();
    }

    private static uint ReadUInt32Variant(Message m, object? state) => m.GetBodyReader().ReadVariantValue().GetUInt32();
}
