using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Playroom.Tests.services;

/// <summary>
/// A collector written for the tests: an HTTP listener on 127.0.0.1 that takes OTLP/HTTP posts,
/// keeps each body and answers with the status it is told to. Nothing outside this machine is reached.
/// </summary>
public sealed class OtlpReceiver : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Task _loop;

    public OtlpReceiver()
    {
        // The listener cannot take port 0, so a free port is found first; between the probe and the
        // listener's start another test's socket may take it, and then the next free port is tried.
        for (int attempt = 1; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                _listener = listener;
                BaseAddress = $"http://127.0.0.1:{port}/";
                break;
            }
            catch (HttpListenerException) when (attempt < 20)
            {
                listener.Close();
            }
        }
        _loop = Task.Run(Serve);
    }

    public string BaseAddress { get; }

    /// <summary>The answer to each post.</summary>
    public int Status { get; set; } = 200;

    public ConcurrentQueue<(string Path, string ContentType, byte[] Body)> Posts { get; } = new();

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            Posts.Enqueue((context.Request.Url!.AbsolutePath, context.Request.ContentType ?? "", body.ToArray()));
            context.Response.StatusCode = Status;
            context.Response.ContentType = "application/x-protobuf";
            context.Response.Close();
        }
    }

    /// <summary>True when the UTF-8 text occurs in the body (protobuf keeps strings as plain UTF-8).</summary>
    public static bool Contains(byte[] body, string text) => body.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(text)) >= 0;

    public void Dispose()
    {
        // Close alone: after a Stop the listener's Close looks its port up again, binds it anew to
        // let go of it, and fails when another test's socket took the freed port in between.
        _listener.Close();
        try { _loop.Wait(2000); }
        catch (AggregateException) { }
    }
}
