using System.Net.NetworkInformation;
using System.Net.Sockets;
using Motorix;

namespace Qex;

/// <summary>
/// The network as this machine's own interfaces tell it: an interface that is up, is not the loopback
/// or a tunnel, has a routable address and a gateway. A mobile-broadband interface alone counts as the
/// carrier's data network. Only local queries; nothing is sent anywhere.
/// </summary>
public sealed class LocalNetworkReachability : IReachabilitySource
{
    /// <inheritdoc />
    public NetworkReachability? Current
    {
        get
        {
            try { return Classify(NetworkInterface.GetAllNetworkInterfaces().Select(Describe)); }
            catch (NetworkInformationException) { return null; }
            catch (PlatformNotSupportedException) { return null; }
        }
    }

    /// <summary>What one interface contributes: its kind, whether it is up, and whether it can route.</summary>
    public readonly record struct Interface(NetworkInterfaceType Type, bool Up, bool Routable);

    /// <summary>The reachability a set of interfaces gives.</summary>
    public static NetworkReachability Classify(IEnumerable<Interface> interfaces)
    {
        bool carrier = false;
        foreach (var nic in interfaces)
        {
            if (!nic.Up || !nic.Routable) continue;
            if (nic.Type is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
            if (nic.Type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2) carrier = true;
            else return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
    }

    private static Interface Describe(NetworkInterface nic)
    {
        bool up = nic.OperationalStatus == OperationalStatus.Up;
        bool routable = false;
        if (up)
        {
            var props = nic.GetIPProperties();
            bool address = props.UnicastAddresses.Any(a => a.Address.AddressFamily switch
            {
                AddressFamily.InterNetwork => !System.Net.IPAddress.IsLoopback(a.Address) && !a.Address.ToString().StartsWith("169.254.", StringComparison.Ordinal),
                AddressFamily.InterNetworkV6 => !a.Address.IsIPv6LinkLocal && !System.Net.IPAddress.IsLoopback(a.Address),
                _ => false,
            });
            routable = address && props.GatewayAddresses.Any(g => !g.Address.Equals(System.Net.IPAddress.Any) && !g.Address.Equals(System.Net.IPAddress.IPv6Any));
        }
        return new Interface(nic.NetworkInterfaceType, up, routable);
    }
}
