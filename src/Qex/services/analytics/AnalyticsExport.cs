using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using OpenTelemetry;
using OpenTelemetry.Exporter;
using OpenTelemetry.Logs;
using OpenTelemetry.Resources;

namespace Qex;

/// <summary>
/// Sends analytics records to a collector with OpenTelemetry (log records over OTLP/HTTP). Records
/// are gathered for a few seconds and go out as one batch on a worker, never in a frame; the same
/// batch, with the collector's answer, is written to the local "sent" log a grown-up can read. The
/// only identifier that leaves is the random install id, which a grown-up can reset.
/// </summary>
public sealed class AnalyticsExport : IDisposable
{
    /// <summary>The most records one batch carries.</summary>
    public const int MaxBatch = 512;

    private readonly object _gate = new();
    private readonly object _flushGate = new();
    private readonly List<AnalyticsRecord> _pending = new();
    private readonly ServiceProvider _services;
    private readonly ILogger _logger;
    private readonly LoggerProvider _provider;
    private readonly AnswerWatch _answers;
    private readonly JsonLinesFile _sentLog;
    private readonly string _installId;
    private readonly TimeSpan _gather;
    private readonly Action<IReadOnlyList<string>>? _onSent;
    private bool _flushScheduled;
    private bool _disposed;
    private bool _closed;

    /// <summary>
    /// An export to the collector at <paramref name="endpoint"/> (its log records' address) through
    /// <paramref name="client"/>; each batch is also appended to <paramref name="sentLog"/> and given to <paramref name="onSent"/>.
    /// </summary>
    public AnalyticsExport(Uri endpoint, HttpClient client, string serviceName, string version, string installId,
        JsonLinesFile sentLog, TimeSpan gather, Action<IReadOnlyList<string>>? onSent = null)
    {
        Endpoint = endpoint;
        _sentLog = sentLog;
        _installId = installId;
        _gather = gather;
        _onSent = onSent;
        _answers = new AnswerWatch(client);
        var watched = new HttpClient(_answers, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        var resource = ResourceBuilder.CreateEmpty().AddService(serviceName, serviceVersion: version, autoGenerateServiceInstanceId: false, serviceInstanceId: installId);
        var services = new ServiceCollection();
        services.AddLogging(b => b.AddOpenTelemetry(o =>
        {
            o.SetResourceBuilder(resource);
            o.IncludeFormattedMessage = true;
            o.ParseStateValues = true;
            o.AddOtlpExporter((exporter, processor) =>
            {
                exporter.Endpoint = endpoint;
                exporter.Protocol = OtlpExportProtocol.HttpProtobuf;
                exporter.HttpClientFactory = () => watched;
                exporter.TimeoutMilliseconds = 10_000;
                processor.ExportProcessorType = ExportProcessorType.Batch;
                // Only a flush of ours exports: the processor's own timer is set far beyond any run.
                processor.BatchExportProcessorOptions.ScheduledDelayMilliseconds = 86_400_000;
                processor.BatchExportProcessorOptions.MaxExportBatchSize = MaxBatch;
                processor.BatchExportProcessorOptions.MaxQueueSize = MaxBatch * 2;
            });
        }));
        _services = services.BuildServiceProvider();
        _provider = _services.GetRequiredService<LoggerProvider>();
        _logger = _services.GetRequiredService<ILoggerFactory>().CreateLogger("Qex.Analytics");
    }

    /// <summary>The collector's address for log records.</summary>
    public Uri Endpoint { get; }

    /// <summary>Batches sent so far (tests and the parents' view).</summary>
    public int BatchesSent { get; private set; }

    /// <summary>The log-records address of a collector's base address ("https://collector:4318" → ".../v1/logs").</summary>
    public static Uri LogsEndpoint(Uri collector) => new(collector.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/v1/logs");

    /// <summary>Queues a record; the batch leaves a few seconds after the first record of it (any thread).</summary>
    public void Enqueue(AnalyticsRecord record)
    {
        lock (_gate)
        {
            if (_disposed) return;
            if (_pending.Count >= MaxBatch) _pending.RemoveAt(0);
            _pending.Add(record);
            if (_flushScheduled) return;
            _flushScheduled = true;
        }
        _ = Task.Delay(_gather).ContinueWith(static (_, self) => ((AnalyticsExport)self!).Flush(), this, TaskScheduler.Default);
    }

    /// <summary>Sends what is queued now, waiting up to <paramref name="timeoutMs"/> (call on a worker, or at the end of the run).</summary>
    public void Flush(int timeoutMs = 15_000)
    {
        lock (_flushGate)
        {
            if (_closed) return;
            AnalyticsRecord[] batch;
            lock (_gate)
            {
                batch = _pending.ToArray();
                _pending.Clear();
                _flushScheduled = false;
            }
            if (batch.Length == 0) return;
            foreach (var record in batch) Emit(record);
            _answers.Reset();
            bool flushed = _provider.ForceFlush(timeoutMs);
            var result = flushed ? _answers.Last : "Timeout";
            var line = SentLine(batch, result);
            _sentLog.Append([line]);
            BatchesSent++;
            _onSent?.Invoke([line]);
        }
    }

    private void Emit(AnalyticsRecord record)
    {
        var state = new List<KeyValuePair<string, object?>>(record.Parameters.Length + 1) { new("event.name", record.Name) };
        foreach (var (name, value) in record.Parameters) state.Add(new(name, value));
        _logger.Log(LogLevel.Information, new EventId(0, record.Name), state, null, static (s, _) => (string)s[0].Value!);
    }

    private string SentLine(AnalyticsRecord[] batch, string result) => JsonText.Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("sent", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
        w.WriteString("to", Endpoint.GetLeftPart(UriPartial.Path));
        w.WriteString("result", result);
        w.WriteString("install", _installId);
        w.WriteStartArray("records");
        foreach (var record in batch) record.Write(w);
        w.WriteEndArray();
        w.WriteEndObject();
    });

    /// <summary>Sends what is left (bounded by the exporter's time-out) and closes the exporter.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        // The end of a run waits briefly: a collector that does not answer never holds the window open.
        Flush(3_000);
        lock (_flushGate)
        {
            _closed = true;
            _services.Dispose();
        }
    }

    /// <summary>
    /// Sends the exporter's requests through the game's client (its address policy included) and keeps
    /// the collector's last answer: "200", "503", or the kind of failure.
    /// </summary>
    private sealed class AnswerWatch(HttpClient client) : HttpMessageHandler
    {
        private volatile string _last = "none";

        public string Last => _last;

        public void Reset() => _last = "none";

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Watch(request, copy => client.SendAsync(copy, cancellationToken));

        // The exporter sends synchronously on its worker; the game's client checks that path as well.
        protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Watch(request, copy => Task.FromResult(client.Send(copy, cancellationToken))).GetAwaiter().GetResult();

        private async Task<HttpResponseMessage> Watch(HttpRequestMessage request, Func<HttpRequestMessage, Task<HttpResponseMessage>> send)
        {
            try
            {
                // A request belongs to the client that sent it: the game's client gets its own copy.
                using var copy = new HttpRequestMessage(request.Method, request.RequestUri) { Content = request.Content, Version = request.Version };
                foreach (var header in request.Headers) copy.Headers.TryAddWithoutValidation(header.Key, header.Value);
                var response = await send(copy).ConfigureAwait(false);
                _last = ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture);
                return response;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _last = e.GetType().Name;
                throw;
            }
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) client.Dispose();
            base.Dispose(disposing);
        }
    }
}
