using System.Net.NetworkInformation;
using System.Net.Sockets;
using Motorix;

namespace Qex;

/// <summary>
/// The network as this machine's own interfaces tell it: an interface that is up, is not the loopback
/// or a tunnel, and carries a default route. A mobile-broadband interface alone counts as the
/// carrier's data network. Only local queries, nothing is sent anywhere: on Linux the kernel's own
/// files are read (the interface list of the runtime would open a socket for its questions), elsewhere
/// the runtime's interface list is asked.
/// </summary>
public sealed class LocalNetworkReachability : IReachabilitySource
{
    private readonly string _proc;
    private readonly string _sys;

    /// <summary>Reads the running kernel's files.</summary>
    public LocalNetworkReachability() : this("/proc", "/sys") { }

    /// <summary>Reads the kernel files under other roots (tests).</summary>
    public LocalNetworkReachability(string proc, string sys)
    {
        _proc = proc;
        _sys = sys;
    }

    /// <inheritdoc />
    public NetworkReachability? Current
    {
        get
        {
            try
            {
                if (OperatingSystem.IsLinux() || _proc != "/proc") return Classify(FromKernelFiles());
                return Classify(NetworkInterface.GetAllNetworkInterfaces().Select(Describe));
            }
            catch (NetworkInformationException) { return null; }
            catch (PlatformNotSupportedException) { return null; }
            catch (IOException) { return null; }
            catch (UnauthorizedAccessException) { return null; }
        }
    }

    // The interfaces with a default route (IPv4 or IPv6), with their kind and state from /sys.
    private IEnumerable<Interface> FromKernelFiles()
    {
        var routed = new HashSet<string>(StringComparer.Ordinal);
        var v4 = Path.Combine(_proc, "net", "route");
        if (File.Exists(v4))
        {
            foreach (var line in File.ReadLines(v4).Skip(1))
            {
                var f = line.Split('\t', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                if (f.Length > 7 && f[1] == "00000000" && f[7] == "00000000") routed.Add(f[0]);
            }
        }
        var v6 = Path.Combine(_proc, "net", "ipv6_route");
        if (File.Exists(v6))
        {
            foreach (var line in File.ReadLines(v6))
            {
                var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (f.Length >= 10 && f[1] == "00" && f[0] == new string('0', 32) && f[4] != new string('0', 32)) routed.Add(f[9]);
            }
        }
        var net = Path.Combine(_sys, "class", "net");
        if (!Directory.Exists(net)) yield break;
        foreach (var dir in Directory.GetDirectories(net))
        {
            var name = Path.GetFileName(dir);
            var state = ReadTrim(Path.Combine(dir, "operstate"));
            bool up = state is "up" or "unknown";
            yield return new Interface(KindOf(dir, name), up, routed.Contains(name));
        }
    }

    private static NetworkInterfaceType KindOf(string dir, string name)
    {
        if (Directory.Exists(Path.Combine(dir, "wireless"))) return NetworkInterfaceType.Wireless80211;
        if (name.StartsWith("wwan", StringComparison.Ordinal)) return NetworkInterfaceType.Wwanpp;
        return ReadTrim(Path.Combine(dir, "type")) switch
        {
            "772" => NetworkInterfaceType.Loopback,
            "512" => NetworkInterfaceType.Wwanpp, // point-to-point: a mobile modem
            "65534" or "768" or "769" or "776" => NetworkInterfaceType.Tunnel,
            _ => NetworkInterfaceType.Ethernet,
        };
    }

    private static string ReadTrim(string file)
    {
        try { return File.Exists(file) ? File.ReadAllText(file).Trim() : string.Empty; }
        catch (IOException) { return string.Empty; }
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
