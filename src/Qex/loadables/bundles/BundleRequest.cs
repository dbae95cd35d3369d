using System.Net;
using Motorix;

namespace Qex;

/// <summary>
/// One request for a bundle, the engine's web request of this game: from the cache when the version
/// is there (no network at all), otherwise an HTTP GET on a worker that writes the body beside its
/// cache entry, checks it and renames it into place. The main thread polls it each frame.
/// </summary>
public sealed class BundleRequest : IDisposable
{
    private readonly CancellationTokenSource _abort = new();
    private readonly BundleCache _cache;
    private readonly string _url;
    private readonly Hash128 _hash;
    private readonly HttpClient _client;
    private long _received;
    private long _total;
    private volatile bool _done;
    private volatile bool _headers;
    private string? _contentLength;

    /// <summary>Starts loading <paramref name="url"/> at <paramref name="hash"/>; <paramref name="timeoutSeconds"/> bounds the wait for an answer.</summary>
    public BundleRequest(string url, Hash128 hash, int timeoutSeconds, BundleCache cache)
    {
        _url = url;
        _hash = hash;
        _cache = cache;
        // The client is made here, under the engine's policy; it opens nothing unless the cache fails.
        _client = QexHttp.CreateClient(TimeSpan.FromSeconds(Math.Max(1, timeoutSeconds)));
        Task.Run(Run);
    }

    // The cached entry when it passes its checks (read and checked here, off the main thread), else the network.
    private async Task Run()
    {
        if (_cache.IsCached(_url, _hash))
        {
            var cached = _cache.OpenCached(_url, _hash, out var error);
            if (cached is not null)
            {
                fromCache = true;
                bundle = cached;
                responseCode = 200;
                Interlocked.Exchange(ref _total, 1);
                Interlocked.Exchange(ref _received, 1);
                _client.Dispose();
                _done = true;
                return;
            }
            QexDebug.AssetBundles.Warning("Cache entry of " + _url + " failed its check (" + error + "); downloading it.");
        }
        await Download().ConfigureAwait(false);
    }

    /// <summary>The address asked for.</summary>
    public string url => _url;

    /// <summary>True when the bundle came from the cache without a request.</summary>
    public bool fromCache { get; private set; }

    /// <summary>The request has ended (answered, failed or aborted).</summary>
    public bool isDone => _done;

    /// <summary>True when <see cref="Abort"/> ended it.</summary>
    public bool aborted { get; private set; }

    /// <summary>The answer's status code; 0 without an answer.</summary>
    public int responseCode { get; private set; }

    /// <summary>The failure text, or null.</summary>
    public string? error { get; private set; }

    /// <summary>The bundle obtained, or null.</summary>
    public AssetBundle? bundle { get; private set; }

    /// <summary>Body bytes received.</summary>
    public long downloadedBytes => Interlocked.Read(ref _received);

    /// <summary>Body bytes announced (0 while unknown).</summary>
    public long totalBytes => Interlocked.Read(ref _total);

    /// <summary>0..1 of the body; 1 when a body of unknown length ended.</summary>
    public float progress
    {
        get
        {
            long total = totalBytes, got = downloadedBytes;
            if (total > 0) return Math.Clamp((float)((double)got / total), 0f, 1f);
            return _done && error is null && !aborted ? 1f : 0f;
        }
    }

    /// <summary>A header of the answer once it has come ("Content-Length" only), else null.</summary>
    public string? GetResponseHeader(string name) =>
        _headers && name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase) ? _contentLength : null;

    /// <summary>Gives up the request; it ends as aborted.</summary>
    public void Abort()
    {
        if (_done) return;
        aborted = true;
        _abort.Cancel();
    }

    private async Task Download()
    {
        string? part = null;
        try
        {
            using var response = await _client.GetAsync(_url, HttpCompletionOption.ResponseHeadersRead, _abort.Token).ConfigureAwait(false);
            responseCode = (int)response.StatusCode;
            _contentLength = response.Content.Headers.ContentLength?.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _headers = true;
            if (response.StatusCode != HttpStatusCode.OK)
            {
                error = "HTTP/1.1 " + responseCode + " " + response.ReasonPhrase;
                return;
            }
            if (response.Content.Headers.ContentLength is { } length) Interlocked.Exchange(ref _total, length);
            part = _cache.NewPartPath(_url, _hash);
            bool whole = await Receive(response, part).ConfigureAwait(false);
            // A body shorter than announced is no failure of the request: its progress says it stopped short.
            if (!whole) return;
            var opened = BundleCache.Check(part, _hash, BundleCache.FileNameOf(_url), out var damage);
            if (opened is null)
            {
                QexDebug.AssetBundles.Warning("Downloaded " + _url + " is not a sound bundle (" + damage + ").");
                return;
            }
            _cache.Commit(part, _url, _hash);
            part = null;
            bundle = opened;
        }
        catch (OperationCanceledException) when (_abort.IsCancellationRequested) { aborted = true; }
        catch (TaskCanceledException) { error = "Request timeout"; }
        catch (HttpRequestException e) { error = e.HttpRequestError == HttpRequestError.ConnectionError ? "Cannot connect to destination host" : e.Message; }
        catch (IOException e) { error = e.Message; }
        catch (UnauthorizedAccessException e) { error = e.Message; }
        finally
        {
            if (part is not null) TryDelete(part);
            _client.Dispose();
            _done = true;
        }
    }

    // True when the whole announced body arrived; false when it was cut after some bytes.
    private async Task<bool> Receive(HttpResponseMessage response, string part)
    {
        await using var file = new FileStream(part, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true);
        await using var body = await response.Content.ReadAsStreamAsync(_abort.Token).ConfigureAwait(false);
        var buffer = new byte[81920];
        try
        {
            while (true)
            {
                int n = await body.ReadAsync(buffer, _abort.Token).ConfigureAwait(false);
                if (n == 0) break;
                await file.WriteAsync(buffer.AsMemory(0, n), _abort.Token).ConfigureAwait(false);
                Interlocked.Add(ref _received, n);
            }
        }
        catch (Exception e) when ((e is IOException or HttpRequestException) && downloadedBytes > 0 && totalBytes > 0) { return false; }
        return totalBytes <= 0 || downloadedBytes == totalBytes;
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <inheritdoc />
    public void Dispose() => Abort();
}
