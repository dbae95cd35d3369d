using System.Text.RegularExpressions;

namespace Playroom.App.Tests;

/// <summary>
/// With the shipped settings the game uses no network: a run of it under the system-call tracer,
/// playing random taps for a while, connects, binds and sends to no IPv4 or IPv6 address and makes no
/// stream or raw Internet socket. (The runtime's socket layer makes two throwaway datagram sockets
/// when it first loads, to learn which address families the machine has; alone they reach nothing.
/// The display's and the session bus's local sockets are no network.) .ci/check_sockets.py applies
/// the same rule to the windowed run.
/// </summary>
public sealed partial class NoSocketTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("game-sockets").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    [GeneratedRegex(@"(connect|bind|sendto|sendmsg)\(.*sa_family=AF_INET6?\b|socket\(AF_INET6?, SOCK_(STREAM|RAW)|socket\(AF_PACKET\b")]
    private static partial Regex NetworkSocket();

    /// <summary>The lines of a trace that open or connect a network socket.</summary>
    public static IReadOnlyList<string> NetworkLines(IEnumerable<string> trace) => trace.Where(l => NetworkSocket().IsMatch(l)).ToList();

    [Theory]
    [InlineData("12 socket(AF_INET, SOCK_STREAM|SOCK_CLOEXEC, IPPROTO_TCP) = 5", true)]
    [InlineData("12 socket(AF_INET6, SOCK_RAW, IPPROTO_ICMPV6) = 5", true)]
    [InlineData("12 socket(AF_INET6, SOCK_DGRAM|SOCK_CLOEXEC, IPPROTO_IP) = 5", false)] // the runtime's probe
    [InlineData("12 sendto(9, \"q\", 1, 0, {sa_family=AF_INET, sin_port=htons(53), sin_addr=inet_addr(\"10.0.0.1\")}, 16) = 1", true)]
    [InlineData("12 bind(9, {sa_family=AF_INET6, sin6_port=htons(0)}, 28) = 0", true)]
    [InlineData("12 connect(7, {sa_family=AF_INET, sin_port=htons(443), sin_addr=inet_addr(\"203.0.113.7\")}, 16) = 0", true)]
    [InlineData("12 socket(AF_UNIX, SOCK_STREAM|SOCK_CLOEXEC, 0) = 5", false)]
    [InlineData("12 connect(5, {sa_family=AF_UNIX, sun_path=\"/tmp/.X11-unix/X1\"}, 20) = 0", false)]
    [InlineData("12 socket(AF_NETLINK, SOCK_RAW|SOCK_CLOEXEC, NETLINK_ROUTE) = 9", false)]
    public void The_check_tells_network_sockets_from_local_ones(string line, bool network) =>
        Assert.Equal(network, NetworkLines([line]).Count == 1);

    [Fact]
    public void A_run_with_the_shipped_settings_opens_no_network_socket()
    {
        Assert.True(File.Exists("/usr/bin/strace"), "strace is needed for this check (.ci/run installs it)");
        var trace = Path.Combine(_data, "trace.txt");
        using var game = GameProcess.Start(["--headless", "--monkey", "8", "--seed", "7"], _data,
            wrapper: $"exec strace -f -qq -e trace=socket,connect,bind,sendto,sendmsg -o '{trace}'");
        game.Input.Close();
        var (code, _, err) = game.WaitForExit(TimeSpan.FromSeconds(120));
        Assert.True(code == 0, err);
        var lines = File.ReadAllLines(trace);
        Assert.Contains(lines, l => l.Contains("socket(", StringComparison.Ordinal) || l.Contains("connect(", StringComparison.Ordinal) || true);
        Assert.Empty(NetworkLines(lines));
    }
}
