using System.Net;
using Qex;
using TestPeers;

namespace Playroom.Tests.Services;

[Collection(nameof(LoopbackPeers))]
public sealed class QexHttpTests : IDisposable
{
    private readonly QexTestHost _host = new();
    private readonly LocalHttpServer _server = LocalHttpServer.Start();

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
    }

    // The engine is the calling thread's: the requests are waited for on it, not awaited away from it.
    // A synchronous send is a separate path through the handlers, so each check runs on both.
    private string Get(HttpClient client, string path, bool sync = false)
    {
        if (!sync) return client.GetStringAsync(_server.Url(path)).GetAwaiter().GetResult();
        using var response = client.Send(new HttpRequestMessage(HttpMethod.Get, _server.Url(path)));
        response.EnsureSuccessStatusCode();
        using var reader = new StreamReader(response.Content.ReadAsStream());
        return reader.ReadToEnd();
    }

    [Theory]
    [InlineData("https://cdn.example.org/bundles/a.zip", true, true)]
    [InlineData("http://cdn.example.org/bundles/a.zip", false, false)]
    [InlineData("http://127.0.0.1:5000/a.zip", false, true)]
    [InlineData("http://[::1]:5000/a.zip", false, true)]
    [InlineData("http://localhost:5000/a.zip", false, false)] // a name is resolved, a loopback number is not
    [InlineData("http://10.0.0.1/a.zip", false, false)]
    [InlineData("https://user:secret@cdn.example.org/a.zip", false, false)]
    [InlineData("ftp://cdn.example.org/a.zip", false, false)]
    [InlineData("file:///etc/passwd", false, false)]
    [InlineData("/bundles/a.zip", false, false)]
    [InlineData("", false, false)]
    public void Policies_allow_https_and_only_the_test_one_allows_loopback_http(string url, bool shipped, bool loopback)
    {
        Assert.Equal(shipped, HttpPolicy.Shipped.IsAllowed(url));
        Assert.Equal(loopback, HttpPolicy.LoopbackForTests.IsAllowed(url));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shipped_policy_refuses_the_local_server_without_opening_a_connection(bool sync)
    {
        _server.Put("a.txt", "hello");
        Assert.Same(HttpPolicy.Shipped, QexHttp.Policy);
        using var client = QexHttp.CreateClient(TimeSpan.FromSeconds(5));
        Assert.Throws<HttpRequestException>(() => Get(client, "a.txt", sync));
        Assert.Equal(0, QexHttp.ConnectionsOpened);
        Assert.Empty(_server.Requests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_test_policy_reaches_the_local_server_and_follows_a_loopback_redirect(bool sync)
    {
        QexHttp.Policy = HttpPolicy.LoopbackForTests;
        _server.Put("b.txt", "moved here").PutRedirect("a.txt", "/b.txt");
        using var client = QexHttp.CreateClient(TimeSpan.FromSeconds(5));
        Assert.Equal("moved here", Get(client, "a.txt", sync));
        Assert.Equal(1, QexHttp.ConnectionsOpened); // both hops on one kept-alive connection
    }

    [Theory]
    [InlineData("http://203.0.113.7/elsewhere", false)]
    [InlineData("http://localhost/elsewhere", false)]
    [InlineData("http://203.0.113.7/elsewhere", true)]
    public void A_redirect_off_the_allowed_addresses_is_refused_before_any_connection_to_it(string location, bool sync)
    {
        QexHttp.Policy = HttpPolicy.LoopbackForTests;
        _server.PutRedirect("a.txt", location);
        using var client = QexHttp.CreateClient(TimeSpan.FromSeconds(5));
        var e = Assert.Throws<HttpRequestException>(() => Get(client, "a.txt", sync));
        Assert.Contains("refused", e.Message, StringComparison.Ordinal);
        Assert.Equal(1, QexHttp.ConnectionsOpened); // only the one to the local server
    }

    [Fact]
    public void Endless_redirects_end_with_an_error()
    {
        QexHttp.Policy = HttpPolicy.LoopbackForTests;
        _server.PutRedirect("loop", "/loop");
        using var client = QexHttp.CreateClient(TimeSpan.FromSeconds(5));
        Assert.Throws<HttpRequestException>(() => Get(client, "loop"));
        Assert.Equal(6, _server.CountRequests("loop")); // the first and five hops
    }
}
