using System.Net;
using System.Net.Http.Headers;
using Motorix;

namespace Qex;

/// <summary>
/// Makes the game's <see cref="HttpClient"/>s. Every request, and every redirect it is sent on to, is
/// checked against the engine's <see cref="HttpPolicy"/> before a connection is opened; a refused one
/// fails with <see cref="HttpRequestException"/> and no socket is made. Redirects are followed here
/// (a few at most), not inside the socket handler, so a permitted address can never forward the game
/// to one that is not.
/// </summary>
public static class QexHttp
{
    /// <summary>Redirect hops followed for one request.</summary>
    public const int MaxRedirects = 5;

    private static readonly EngineLocal<State> s_state = new(_ => new State());

    /// <summary>The running engine's policy: <see cref="HttpPolicy.Shipped"/> unless a test installed another.</summary>
    public static HttpPolicy Policy
    {
        get => s_state.Value.Policy;
        set => s_state.Value.Policy = value ?? HttpPolicy.Shipped;
    }

    /// <summary>Connections the running engine's clients have opened so far (diagnostics and tests).</summary>
    public static int ConnectionsOpened => s_state.Value.Connections;

    /// <summary>True when the running engine's policy lets a request to <paramref name="url"/> go out.</summary>
    public static bool IsAllowed(string? url) => Policy.IsAllowed(url);

    /// <summary>
    /// A client under the running engine's policy. <paramref name="timeout"/> bounds each request up to
    /// its response headers; a body read with <see cref="HttpCompletionOption.ResponseHeadersRead"/> is
    /// the caller's to watch. The caller owns (and disposes) the client.
    /// </summary>
    public static HttpClient CreateClient(TimeSpan timeout) => CreateClient(timeout, s_state.Value.Policy, s_state.Value);

    /// <summary>A client under <paramref name="policy"/>, counted nowhere (tools and code outside an engine).</summary>
    public static HttpClient CreateClient(TimeSpan timeout, HttpPolicy policy) => CreateClient(timeout, policy, null);

    private static HttpClient CreateClient(TimeSpan timeout, HttpPolicy policy, State? counter)
    {
        ArgumentNullException.ThrowIfNull(policy);
        var sockets = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = timeout > TimeSpan.Zero && timeout < TimeSpan.FromSeconds(30) ? timeout : TimeSpan.FromSeconds(30),
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(20),
        };
        if (counter is not null)
        {
            sockets.ConnectCallback = async (context, token) =>
            {
                Interlocked.Increment(ref counter.Connections);
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    await socket.ConnectAsync(context.DnsEndPoint, token).ConfigureAwait(false);
                    return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            };
        }
        var client = new HttpClient(new PolicyHandler(policy, sockets), disposeHandler: true)
        {
            Timeout = timeout > TimeSpan.Zero ? timeout : Timeout.InfiniteTimeSpan,
        };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue(UserAgentProduct(), UserAgentVersion()));
        return client;
    }

    private static string UserAgentProduct()
    {
        var name = Engine.TryGetCurrent()?.App.ProductName ?? AppInfo.DefaultProduct;
        var token = new string(name.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_').ToArray());
        return token.Length > 0 ? token : AppInfo.DefaultProduct;
    }

    private static string UserAgentVersion()
    {
        var version = Engine.TryGetCurrent()?.App.Version ?? "0";
        var token = new string(version.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_').ToArray());
        return token.Length > 0 ? token : "0";
    }

    private sealed class State
    {
        public HttpPolicy Policy = HttpPolicy.Shipped;
        public int Connections;
    }

    private sealed class PolicyHandler(HttpPolicy policy, HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            for (int hop = 0; ; hop++)
            {
                Refuse(request.RequestUri);
                var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
                if (NextHop(request, response, hop) is not { } follow) return response;
                request = follow;
            }
        }

        // A synchronous send (some exporters use one on their own worker) takes the same checks and hops.
        protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            for (int hop = 0; ; hop++)
            {
                Refuse(request.RequestUri);
                var response = base.Send(request, cancellationToken);
                if (NextHop(request, response, hop) is not { } follow) return response;
                request = follow;
            }
        }

        /// <summary>The request a redirect sends on to (the response is then disposed), or null when <paramref name="response"/> is the answer.</summary>
        private static HttpRequestMessage? NextHop(HttpRequestMessage request, HttpResponseMessage response, int hop)
        {
            // Only reads are followed; a redirected upload is handed back to its sender as it came.
            bool read = request.Method == HttpMethod.Get || request.Method == HttpMethod.Head;
            if (!read || !IsRedirect(response.StatusCode) || response.Headers.Location is not { } location) return null;
            response.Dispose();
            if (hop >= MaxRedirects) throw new HttpRequestException("Too many redirects from " + request.RequestUri);
            var next = location.IsAbsoluteUri ? location : new Uri(request.RequestUri!, location);
            // A redirected read keeps its headers (cache validators included) but never credentials.
            var follow = new HttpRequestMessage(request.Method, next) { Version = request.Version };
            foreach (var header in request.Headers)
                if (header.Key != "Authorization" && header.Key != "Cookie") follow.Headers.TryAddWithoutValidation(header.Key, header.Value);
            return follow;
        }

        private void Refuse(Uri? uri)
        {
            if (!policy.IsAllowed(uri))
                throw new HttpRequestException("Address refused (" + policy + "): " + (uri?.GetLeftPart(UriPartial.Path) ?? "none"));
        }

        private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
            or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;
    }
}
