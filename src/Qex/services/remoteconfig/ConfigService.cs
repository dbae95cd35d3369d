/*
 * Serves typed configuration lookups from an in-memory dictionary that starts as the cached
 * document and may be swapped once for a fetched one. The constructor reads the cache, starts
 * Fetch on a pool thread with the cached ETag, and starts Finish, which polls that task. Fetch
 * touches no instance state and only returns a Fetched record; Finish alone applies it, so the
 * dictionary needs no lock as long as lookups stay on Finish's thread. The getters work before the
 * fetch ends, but then answer from the cache.
 */
using System.Collections;
using System.Globalization;
using System.Net;
using System.Text.Json;
using Motorix;

namespace Qex;

#pragma warning disable CA1010 // the service's loader routine is a plain iterator of wait values

public static partial class RemoteConfig
{
    /// <summary>
    /// The live service: the values of the last good answer are read from the file cache at once,
    /// then the server is asked (with the cache's ETag, so an unchanged document costs a 304). A new
    /// document that is a JSON object replaces the cache; anything else (a damaged document, an error,
    /// no network) keeps it. Either way the service is done, and its handlers run once on the main
    /// thread on a later frame.
    /// </summary>
    public sealed class ConfigService : IService
    {
        /// <summary>The file cache in the data folder.</summary>
        public const string CacheFileName = "remote_config.json";

        /// <summary>Seconds the server has to answer.</summary>
        public const int TimeoutSeconds = 15;

        private readonly string _cacheFile;
        private readonly Task<Fetched> _fetch;
        /// <summary>
        /// Replaced whole by Finish, never edited in place. Its elements are clones, so they stay
        /// readable after the document they were parsed from is disposed.
        /// </summary>
        private Dictionary<string, JsonElement> _values;
        private Action? _onUpdated;

        internal ConfigService(string url, string cacheFile)
        {
            _cacheFile = cacheFile;
            // Must come before the fetch starts, because the request carries the ETag found here.
            var cached = ReadCache(cacheFile);
            _values = cached.Values;
            if (Engine.Current.App.Reachability == NetworkReachability.NotReachable)
                _fetch = Task.FromResult(new Fetched(null, null));
            else
            {
                // Created here rather than inside the task, so the client takes the policy of the
                // engine that is current at construction. Fetch owns the client from then on and
                // disposes it.
                var client = QexHttp.CreateClient(TimeSpan.FromSeconds(TimeoutSeconds));
                _fetch = Task.Run(() => Fetch(client, url, cached.ETag));
            }
            CoroutineHandler.Start(Finish(), bindOnScene: false);
        }

        public string identifier => "Remote Config update";

        /// <summary>Fresh values are active (or the fetch has given up, keeping the cached ones).</summary>
        public bool isDone { get; private set; }

        public float progress => isDone ? 1f : 0f;

        /// <summary>
        /// Subscribe before isDone turns true: Finish takes the handler list once, and a handler
        /// added after that is stored but not called.
        /// </summary>
        public event Action OnUpdated
        {
            add => _onUpdated += value;
            remove => _onUpdated -= value;
        }

        public string? GetProgressBytesString() => string.Empty;

        /// <summary>
        /// Lets a coroutine wait on the service: it yields null until Finish sets isDone, and ends
        /// at once if that has already happened.
        /// </summary>
        public IEnumerator GetEnumerator()
        {
            while (!isDone) yield return null;
        }

        public void Dispose() { }

        /// <summary>
        /// Numbers, arrays and objects come back as their raw JSON text, so 1.50 stays "1.50"; a
        /// JSON string comes back unescaped and without its quotes.
        /// </summary>
        public string GetString(string key)
        {
            var v = Value(key);
            return v.ValueKind switch
            {
                JsonValueKind.String => v.GetString()!,
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => v.GetRawText(),
            };
        }

        /// <summary>The value read as a 64-bit integer, then narrowed to 32 bits (a value outside fails).</summary>
        public int GetInt(string key)
        {
            var v = Value(key);
            long wide = v.ValueKind == JsonValueKind.Number ? v.GetInt64()
                : long.Parse(v.GetString() ?? string.Empty, NumberStyles.Integer, CultureInfo.InvariantCulture);
            // Throws OverflowException instead of wrapping: 3000000000 fits the long, but an
            // unchecked cast would turn it into -1294967296.
            return checked((int)wide);
        }

        /// <summary>
        /// Accepts JSON booleans and the strings "true" and "false" in any letter case. A number
        /// such as 1, or the string "1", throws FormatException.
        /// </summary>
        public bool GetBool(string key)
        {
            var v = Value(key);
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                JsonValueKind.String => bool.Parse(v.GetString()!),
                _ => throw new FormatException("The value of '" + key + "' is no boolean."),
            };
        }

        /// <summary>The text of the value read as a JSON object.</summary>
        public Dictionary<string, object?> GetDictionary(string key)
        {
            // Going through GetString lets the value be either a nested object or a string that
            // itself contains JSON text. Plain copies everything out before the document is
            // disposed.
            using var doc = JsonDocument.Parse(GetString(key));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("The value of '" + key + "' is no JSON object.");
            return (Dictionary<string, object?>)Plain(doc.RootElement)!;
        }

        /// <summary>
        /// A key whose value is JSON null counts as missing, so the getters throw
        /// KeyNotFoundException for both. Keys are matched by exact case.
        /// </summary>
        private JsonElement Value(string key) =>
            _values.TryGetValue(key, out var v) && v.ValueKind != JsonValueKind.Null ? v : throw new KeyNotFoundException("The remote configuration has no key '" + key + "'.");

        /// <summary>
        /// Converts recursively to plain .NET values. A whole number that fits 64 bits becomes a
        /// long and any other a double, so 5 gives a long but 5.0 a double.
        /// </summary>
        private static object? Plain(JsonElement e) => e.ValueKind switch
        {
            JsonValueKind.Object => e.EnumerateObject().ToDictionary(p => p.Name, p => Plain(p.Value), StringComparer.Ordinal),
            JsonValueKind.Array => e.EnumerateArray().Select(Plain).ToList(),
            JsonValueKind.String => e.GetString(),
            JsonValueKind.Number => e.TryGetInt64(out var l) ? (object)l : e.GetDouble(),
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => null,
        };

        // On the main thread: once the fetch has ended, the new values become active and the handlers run, once.
        private IEnumerator Finish()
        {
            while (!_fetch.IsCompleted) yield return null;
            // A faulted task counts as no answer too. For example, a document with a repeated
            // top-level key makes ToDictionary throw ArgumentException, which Fetch does not
            // catch; the cached values then stay active.
            var fetched = _fetch.IsCompletedSuccessfully ? _fetch.Result : new Fetched(null, null);
            if (fetched.Values is { } fresh)
            {
                _values = fresh;
                WriteCache(fetched.ETag, fetched.Document!);
            }
            // Set after the values are swapped and before the handlers run, so a handler sees a
            // finished service and reads the final values.
            isDone = true;
            var handlers = _onUpdated;
            _onUpdated = null;
            if (handlers is null) yield break;
            // Handlers are called one by one so that an exception in one is logged and the rest
            // still run.
            foreach (var handler in handlers.GetInvocationList().Cast<Action>())
            {
                try { handler(); }
                catch (Exception e) when (e is not OutOfMemoryException) { Utils.LogException(e, "RemoteConfig OnUpdated"); }
            }
        }

        private static async Task<Fetched> Fetch(HttpClient client, string url, string? etag)
        {
            using (client)
            {
                try
                {
                    using var request = new HttpRequestMessage(HttpMethod.Get, url);
                    if (!string.IsNullOrEmpty(etag)) request.Headers.TryAddWithoutValidation("If-None-Match", etag);
                    // Buffers the whole body before returning, so the client's timeout covers the
                    // download as well as the headers.
                    using var response = await client.SendAsync(request).ConfigureAwait(false);
                    if (response.StatusCode == HttpStatusCode.NotModified || !response.IsSuccessStatusCode) return new Fetched(null, null);
                    var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                    var values = Parse(text);
                    if (values is null) return new Fetched(null, null);
                    // The ETag is kept in its header form, quotes and any weak prefix included, so
                    // it can be sent back unchanged in If-None-Match.
                    return new Fetched(values, response.Headers.ETag?.ToString()) { Document = text };
                }
                catch (HttpRequestException) { return new Fetched(null, null); }
                catch (TaskCanceledException) { return new Fetched(null, null); }
                catch (IOException) { return new Fetched(null, null); }
            }
        }

        // The values of a document that is a JSON object; null for anything else.
        private static Dictionary<string, JsonElement>? Parse(string text)
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
                // Clone detaches each value from the pooled document, which is disposed on return.
                return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone(), StringComparer.Ordinal);
            }
            catch (JsonException) { return null; }
        }

        private static (Dictionary<string, JsonElement> Values, string? ETag) ReadCache(string file)
        {
            try
            {
                if (!File.Exists(file)) return (new(StringComparer.Ordinal), null);
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                var root = doc.RootElement;
                string? etag = root.TryGetProperty("etag", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;
                // The ETag is returned only together with usable values. Sent without them, it
                // could bring a 304 and leave the service with nothing to serve.
                if (root.TryGetProperty("document", out var d) && d.ValueKind == JsonValueKind.String && Parse(d.GetString()!) is { } values)
                    return (values, etag);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Warning("RemoteConfig: the cached values could not be read (" + e.Message + "); starting without them.");
            }
            return (new(StringComparer.Ordinal), null);
        }

        /// <summary>
        /// A failure is only logged: the new values are already active for this run, and the old
        /// cache file stays for the next start.
        /// </summary>
        private void WriteCache(string? etag, string document)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_cacheFile)!);
                var temp = _cacheFile + ".tmp";
                // The inner block closes the writer and then the stream, so the file is complete
                // before it is moved over the old one.
                using (var stream = File.Create(temp))
                using (var json = new Utf8JsonWriter(stream))
                {
                    json.WriteStartObject();
                    if (etag is not null) json.WriteString("etag", etag);
                    json.WriteString("document", document);
                    json.WriteEndObject();
                }
                File.Move(temp, _cacheFile, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("RemoteConfig: the values could not be cached (" + e.Message + ").");
            }
        }

        /// <summary>
        /// Null Values means "keep what is active". Whenever Values is set, Document holds the text
        /// it was parsed from, which Finish relies on when it writes the cache.
        /// </summary>
        private sealed record Fetched(Dictionary<string, JsonElement>? Values, string? ETag)
        {
            public string? Document { get; init; }
        }
    }
}
