using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace TestPeers;

/// <summary>
/// A real HTTP server (Kestrel) on 127.0.0.1 and a free port, serving what a test puts into it and
/// misbehaving on purpose when told (<see cref="HttpFault"/>): per path, a queue of faults for the
/// next requests, then a standing fault, then the resource as it is. Resources with an ETag answer a
/// matching If-None-Match with 304. Every request is recorded. Disposing stops the server and
/// releases every stalled answer.
/// </summary>
public sealed class LocalHttpServer : IDisposable, IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConcurrentDictionary<string, Resource> _resources = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, ConcurrentQueue<HttpFault>> _next = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, HttpFault> _always = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<RecordedRequest> _requests = new();

    private LocalHttpServer(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>http://127.0.0.1:port/ of this server.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The pause of <see cref="HttpFault.Slow"/> (per piece) and <see cref="HttpFault.SlowHeaders"/>.</summary>
    public TimeSpan SlowPause { get; set; } = TimeSpan.FromMilliseconds(200);

    /// <summary>Piece size of <see cref="HttpFault.Slow"/>.</summary>
    public int SlowPieceBytes { get; set; } = 1024;

    /// <summary>Every request so far, in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> Requests => _requests.ToArray();

    /// <summary>Starts a server; it listens before this returns.</summary>
    public static LocalHttpServer Start()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(options =>
        {
            options.Listen(IPAddress.Loopback, 0);
            options.Limits.MinResponseDataRate = null;
        });
        var app = builder.Build();
        LocalHttpServer? server = null;
        app.Run(context => server!.Handle(context));
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(address).Port;
        server = new LocalHttpServer(app, new Uri($"http://127.0.0.1:{port}/"));
        return server;
    }

    /// <summary>The absolute address of <paramref name="path"/> on this server.</summary>
    public string Url(string path) => new Uri(BaseAddress, path.TrimStart('/')).ToString();

    /// <summary>Serves <paramref name="body"/> at <paramref name="path"/>; with an ETag, a matching If-None-Match gets 304.</summary>
    public LocalHttpServer Put(string path, byte[] body, string? etag = null, string contentType = "application/octet-stream")
    {
        _resources[Normal(path)] = new Resource(body, etag is null ? null : Quote(etag), contentType);
        return this;
    }

    /// <summary>Serves a text (UTF-8).</summary>
    public LocalHttpServer Put(string path, string text, string? etag = null, string contentType = "application/json") =>
        Put(path, System.Text.Encoding.UTF8.GetBytes(text), etag, contentType);

    /// <summary>Answers <paramref name="path"/> with a redirect to <paramref name="location"/> (absolute or relative).</summary>
    public LocalHttpServer PutRedirect(string path, string location, int status = 302)
    {
        _resources[Normal(path)] = new Resource([], null, string.Empty, location, status);
        return this;
    }

    /// <summary>Stops serving <paramref name="path"/> (it answers 404).</summary>
    public LocalHttpServer Remove(string path)
    {
        _resources.TryRemove(Normal(path), out _);
        return this;
    }

    /// <summary>The next requests to <paramref name="path"/> get these faults, one each, in order.</summary>
    public LocalHttpServer FailNext(string path, params HttpFault[] faults)
    {
        var queue = _next.GetOrAdd(Normal(path), _ => new ConcurrentQueue<HttpFault>());
        foreach (var f in faults) queue.Enqueue(f);
        return this;
    }

    /// <summary>Every request to <paramref name="path"/> after the queued faults gets <paramref name="fault"/> (None: heal).</summary>
    public LocalHttpServer FailAlways(string path, HttpFault fault)
    {
        if (fault == HttpFault.None) _always.TryRemove(Normal(path), out _);
        else _always[Normal(path)] = fault;
        return this;
    }

    /// <summary>How many requests asked for <paramref name="path"/>.</summary>
    public int CountRequests(string path)
    {
        var p = Normal(path);
        return _requests.Count(r => r.Path == p);
    }

    private async Task Handle(HttpContext context)
    {
        var path = Normal(context.Request.Path.Value ?? "/");
        context.Request.Headers.TryGetValue("If-None-Match", out var ifNoneMatch);
        _requests.Enqueue(new RecordedRequest(context.Request.Method, path, ifNoneMatch.ToString(), DateTime.UtcNow));
        var fault = _next.TryGetValue(path, out var queue) && queue.TryDequeue(out var queued) ? queued
            : _always.TryGetValue(path, out var standing) ? standing : HttpFault.None;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token);
        var token = linked.Token;
        try
        {
            await Answer(context, path, fault, ifNoneMatch.ToString(), token);
        }
        catch (OperationCanceledException) { context.Abort(); }
        catch (IOException) { context.Abort(); }
    }

    private async Task Answer(HttpContext context, string path, HttpFault fault, string ifNoneMatch, CancellationToken token)
    {
        var response = context.Response;
        switch (fault)
        {
            case HttpFault.NotFound:
                response.StatusCode = 404;
                return;
            case HttpFault.ServerError:
                response.StatusCode = 500;
                await response.WriteAsync("server error", token);
                return;
            case HttpFault.StallBeforeHeaders:
                await Task.Delay(Timeout.Infinite, token);
                return;
            case HttpFault.SlowHeaders:
                await Task.Delay(SlowPause, token);
                break;
        }
        if (!_resources.TryGetValue(path, out var resource))
        {
            response.StatusCode = 404;
            return;
        }
        if (resource.RedirectTo is not null)
        {
            response.StatusCode = resource.RedirectStatus;
            response.Headers.Location = resource.RedirectTo;
            return;
        }
        if (resource.ETag is not null)
        {
            response.Headers.ETag = resource.ETag;
            if (ifNoneMatch.Length > 0 && ifNoneMatch.Split(',').Any(t => t.Trim() == resource.ETag || t.Trim() == "*"))
            {
                response.StatusCode = 304;
                return;
            }
        }
        var body = resource.Body;
        response.StatusCode = 200;
        response.ContentType = resource.ContentType;
        int half = body.Length / 2;
        switch (fault)
        {
            case HttpFault.StallMidBody:
                response.ContentLength = body.Length;
                await response.Body.WriteAsync(body.AsMemory(0, half), token);
                await response.Body.FlushAsync(token);
                await Task.Delay(Timeout.Infinite, token);
                return;
            // The cuts end the answer short of its Content-Length: the server then closes the
            // connection once everything written has gone out. Aborting instead would throw away
            // whatever the server had not yet handed to the socket, so the bytes "before the cut"
            // would depend on how busy the machine is.
            case HttpFault.DropMidBody:
                response.ContentLength = body.Length;
                await response.Body.WriteAsync(body.AsMemory(0, half), token);
                return; // short of its length: the connection is closed after what was written
            case HttpFault.WrongContentLength:
                response.ContentLength = body.Length + 4096;
                await response.Body.WriteAsync(body, token);
                return; // short of its length: the connection is closed after what was written
            case HttpFault.Damaged:
                var spoiled = (byte[])body.Clone();
                for (int i = half; i < Math.Min(spoiled.Length, half + 64); i++) spoiled[i] ^= 0x5A;
                response.ContentLength = spoiled.Length;
                await response.Body.WriteAsync(spoiled, token);
                return;
            case HttpFault.Slow:
                response.ContentLength = body.Length;
                for (int at = 0; at < body.Length; at += SlowPieceBytes)
                {
                    await Task.Delay(SlowPause, token);
                    await response.Body.WriteAsync(body.AsMemory(at, Math.Min(SlowPieceBytes, body.Length - at)), token);
                    await response.Body.FlushAsync(token);
                }
                return;
            default:
                response.ContentLength = body.Length;
                await response.Body.WriteAsync(body, token);
                return;
        }
    }

    private static string Normal(string path) => "/" + path.TrimStart('/');

    private static string Quote(string etag) => etag.StartsWith('"') || etag.StartsWith("W/", StringComparison.Ordinal) ? etag : "\"" + etag + "\"";

    /// <inheritdoc />
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    /// <inheritdoc />
    public async ValueTask DisposeAsync()
    {
        if (_stopping.IsCancellationRequested) return;
        await _stopping.CancelAsync();
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        try { await _app.StopAsync(grace.Token); }
        catch (OperationCanceledException) { }
        await _app.DisposeAsync();
        _stopping.Dispose();
    }

    private sealed record Resource(byte[] Body, string? ETag, string ContentType, string? RedirectTo = null, int RedirectStatus = 0);
}

/// <summary>One request the server received.</summary>
public sealed record RecordedRequest(string Method, string Path, string IfNoneMatch, DateTime ReceivedUtc);
