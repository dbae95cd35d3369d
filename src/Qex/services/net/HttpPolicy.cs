using System.Net;

namespace Qex;

/// <summary>
/// Which addresses the game may fetch from. The game speaks https only; a test build may also reach
/// a plain-http server on this machine's loopback address. A shipped build never turns that on:
/// nothing in the settings asset or on the command line reaches it, only code that installs a policy
/// into a running engine (<see cref="QexHttp.Policy"/>).
/// </summary>
public sealed class HttpPolicy
{
    /// <summary>https only: what every build ships with.</summary>
    public static HttpPolicy Shipped { get; } = new(allowLoopbackHttp: false);

    /// <summary>https, and plain http to 127.0.0.1 or [::1]: for tests against a server they start themselves.</summary>
    public static HttpPolicy LoopbackForTests { get; } = new(allowLoopbackHttp: true);

    private HttpPolicy(bool allowLoopbackHttp) => AllowLoopbackHttp = allowLoopbackHttp;

    /// <summary>Plain http is allowed to a loopback address written as a number (never a name to resolve).</summary>
    public bool AllowLoopbackHttp { get; }

    /// <summary>True when a request to <paramref name="uri"/> may be sent.</summary>
    public bool IsAllowed(Uri? uri)
    {
        if (uri is null || !uri.IsAbsoluteUri || uri.Host.Length == 0 || uri.UserInfo.Length > 0) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return AllowLoopbackHttp && uri.Scheme == Uri.UriSchemeHttp
            && IPAddress.TryParse(uri.IdnHost, out var address) && IPAddress.IsLoopback(address);
    }

    /// <summary>True when <paramref name="url"/> is an absolute address this policy allows.</summary>
    public bool IsAllowed(string? url) => Uri.TryCreate(url, UriKind.Absolute, out var uri) && IsAllowed(uri);

    /// <inheritdoc />
    public override string ToString() => AllowLoopbackHttp ? "https + loopback http" : "https only";
}
