/*
 * Checks the local HTTP server that other tests use as a peer, so that a fault there is known to
 * do what its name says. Each test puts content on the server, queues a fault or sets an etag, and
 * then looks at what a real HttpClient receives. Fetch reads an answer as far as it goes and
 * reports a broken body as a result, not as an exception.
 */
using System.Net;
using TestPeers;

namespace Playroom.Tests.Services;

/// <summary>The local server misbehaves the way each fault says; other tests rely on it.</summary>
[Collection(nameof(LoopbackPeers))]
public sealed class LocalHttpServerTests : IDisposable
{
    /// <summary>
    /// The values wrap at 256 and differ from one byte to the next, so a damaged or shifted body
    /// does not compare equal.
    /// </summary>
    private static readonly byte[] Body = Enumerable.Range(0, 64 * 1024).Select(i => (byte)(i * 7)).ToArray();
    private readonly LocalHttpServer _server = LocalHttpServer.Start();
    /// <summary>
    /// With ResponseHeadersRead this timeout ends once the headers are in, so it does not cut short
    /// a stalled body.
    /// </summary>
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(10) };

    public void Dispose()
    {
        _client.Dispose();
        _server.Dispose();
    }

    private async Task<(HttpStatusCode code, int received, bool cut, long? length, byte[] bytes)> Fetch(string path, string? ifNoneMatch = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _server.Url(path));
        if (ifNoneMatch is not null) request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        // Returning at the headers keeps the status and length available when the body breaks off;
        // buffering the whole answer would throw here instead.
        using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        var bytes = new MemoryStream();
        bool cut = false;
        // The bytes copied before the break stay in the stream, which is how a cut answer still
        // has a received count.
        try { await (await response.Content.ReadAsStreamAsync()).CopyToAsync(bytes); }
        catch (IOException) { cut = true; }
        catch (HttpRequestException) { cut = true; }
        return (response.StatusCode, (int)bytes.Length, cut, response.Content.Headers.ContentLength, bytes.ToArray());
    }

    /// <summary>
    /// DropMidBody delivers 32768 of 65536 bytes, exactly half. WrongContentLength sends the full
    /// body but announces 69632, which is 4096 more, so the client sees it as cut. A null length is
    /// not compared.
    /// </summary>
    [Theory]
    [InlineData(HttpFault.None, 200, 65536, false, 65536L)]
    [InlineData(HttpFault.NotFound, 404, 0, false, null)]
    [InlineData(HttpFault.DropMidBody, 200, 32768, true, 65536L)]
    [InlineData(HttpFault.WrongContentLength, 200, 65536, true, 69632L)]
    [InlineData(HttpFault.Damaged, 200, 65536, false, 65536L)]
    public async Task Each_fault_spoils_the_answer_as_named(HttpFault fault, int code, int received, bool cut, long? length)
    {
        _server.Put("b.zip", Body).FailNext("b.zip", fault);
        var answer = await Fetch("b.zip");
        Assert.Equal((HttpStatusCode)code, answer.code);
        Assert.Equal(received, answer.received);
        Assert.Equal(cut, answer.cut);
        if (length is not null) Assert.Equal(length, answer.length);
        // Only Damaged may give a body of full length with different content; every other case has
        // to be short or identical.
        Assert.Equal(fault == HttpFault.Damaged, answer.received == Body.Length && !answer.bytes.SequenceEqual(Body));
        Assert.Equal(65536, (await Fetch("b.zip")).received); // the queued fault was for one request only
    }

    [Fact]
    public async Task A_stall_mid_body_holds_the_rest_back_until_the_client_gives_up()
    {
        _server.Put("b.zip", Body).FailAlways("b.zip", HttpFault.StallMidBody);
        using var response = await _client.GetAsync(_server.Url("b.zip"), HttpCompletionOption.ResponseHeadersRead);
        var stream = await response.Content.ReadAsStreamAsync();
        var buffer = new byte[Body.Length];
        int got = 0;
        // The first half comes however busy the machine is; the give-up clock starts once it is in.
        using (var first_half = new CancellationTokenSource(TimeSpan.FromSeconds(30)))
            while (got < Body.Length / 2) got += await stream.ReadAsync(buffer.AsMemory(got), first_half.Token);
        using var give_up = new CancellationTokenSource(TimeSpan.FromMilliseconds(700));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(async () =>
        {
            while (true)
            {
                // Half of the body is already in, so this read should wait until the 700
                // milliseconds are over and the token cancels it.
                int read = await stream.ReadAsync(buffer.AsMemory(got), give_up.Token);
                if (read == 0) return; // the end, where a stall was due: fails as no cancellation
                got += read;
            }
        });
        Assert.Equal(Body.Length / 2, got);
    }

    [Fact]
    public async Task An_etag_answers_a_matching_question_with_304()
    {
        // The etag is given without quotes but travels inside them, hence the quoted forms in the
        // questions below.
        _server.Put("config.json", "{}", etag: "v1");
        var first = await Fetch("config.json");
        Assert.Equal(HttpStatusCode.OK, first.code);
        Assert.Equal(HttpStatusCode.NotModified, (await Fetch("config.json", "\"v1\"")).code);
        Assert.Equal(HttpStatusCode.OK, (await Fetch("config.json", "\"v0\"")).code);
        // Index 1 is the second request; the first one, at 0, asked without an etag.
        Assert.Equal("\"v1\"", _server.Requests[1].IfNoneMatch);
    }
}
