using Motorix;

namespace Qex;

/// <summary>
/// The desktop's analytics sink, listening to <see cref="AnalyticsManager"/>. By default an event
/// becomes one line of the engine log's analytics category and nothing leaves the machine. A build's
/// settings or a grown-up can add a rotated JSON-lines file in the data folder and an OpenTelemetry
/// export to a collector; every batch sent is also written to a local "sent" log. Screen views are
/// sampled by the remote factor, for every sink. The last records kept and sent are held for the
/// parents' view.
/// </summary>
public sealed class DesktopAnalytics : IDisposable
{
    /// <summary>A grown-up's choice of the local file (1 on, 0 off; absent: the build's setting).</summary>
    public const string LocalFileKey = "AnalyticsLocalFile";
    /// <summary>A grown-up's collector address (absent: the build's setting; empty: none).</summary>
    public const string ExportAddressKey = "AnalyticsExportAddress";
    /// <summary>The random install id sent with exported batches; made only when export is on.</summary>
    public const string InstallIdKey = "AnalyticsInstallId";
    /// <summary>Records kept for the parents' view.</summary>
    public const int RecentCount = 12;

    private static readonly EngineLocal<DesktopAnalytics> s_current = new(_ => new DesktopAnalytics());

    private readonly Queue<string> _recent = new();
    private readonly Queue<string> _recentSent = new();
    private readonly Action<string, AnalyticsFields?> _listener;
    private JsonLinesFile? _file;
    private AnalyticsExport? _export;
    private string? _refusedAddress;

    private DesktopAnalytics() => _listener = Log;

    /// <summary>The running engine's sink.</summary>
    public static DesktopAnalytics Current => s_current.Value;

    /// <summary>The sampling factor asked of the remote configuration when it has none.</summary>
    public int screenViewReduceFactor = 1;

    /// <summary>This device sends screen views (drawn anew at each refresh).</summary>
    public bool collectScreenView = true;

    /// <summary>How long an export batch gathers records before it leaves.</summary>
    public TimeSpan ExportGather { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The local JSON-lines file, when on.</summary>
    public JsonLinesFile? LocalFile => _file;

    /// <summary>The export, when on.</summary>
    public AnalyticsExport? Export => _export;

    /// <summary>The last records as kept (the JSON of each), oldest first.</summary>
    public IReadOnlyList<string> RecentRecords { get { lock (_recent) return _recent.ToArray(); } }

    /// <summary>The last batches as sent (the "sent" log's lines), oldest first.</summary>
    public IReadOnlyList<string> RecentSent { get { lock (_recentSent) return _recentSent.ToArray(); } }

    /// <summary>
    /// Starts the sink (once the first scene has loaded): listens to the facade (never twice), draws
    /// the sampling, opens the sinks the settings ask for and follows the active scene.
    /// </summary>
    public static void Subscribe()
    {
        var sink = Current;
        QexDebug.Analytics.Log("Desktop analytics: events go to the analytics log category" + (sink.Configure() is { Length: > 0 } more ? ", " + more : "") + ".");
        AnalyticsManager.OnLogEvent -= sink._listener;
        AnalyticsManager.OnLogEvent += sink._listener;
        sink.RefreshSampling();
        RemoteConfig.Update(sink.RefreshSampling);
        AnalyticsManager.SubscribeToScenes();
    }

    /// <summary>Draws the sampling anew with the remote factor (this sink's own factor when the remote configuration has none).</summary>
    public void RefreshSampling() =>
        RefreshSampling(RemoteConfig.GetInt(RemoteConfig.key_cutting_screen_view_event, screenViewReduceFactor, false));

    /// <summary>Draws whether this device sends screen views: always for a factor of 1 or less, else with chance 1 in <paramref name="factor"/>.</summary>
    public void RefreshSampling(int factor) => collectScreenView = factor <= 1 || Rng.Range(1, factor + 1) == 1;

    /// <summary>Opens or closes the file and the export as the settings now say; returns what is on, for the log.</summary>
    public string Configure()
    {
        var prefs = Engine.Current.Prefs;
        var settings = QexSettings.settings;
        bool file = prefs.HasKey(LocalFileKey) ? prefs.GetInt(LocalFileKey, 0) == 1 : settings.analytics_local_file;
        var address = prefs.HasKey(ExportAddressKey) ? prefs.GetString(ExportAddressKey, string.Empty) : settings.analytics_export_address;
        var folder = Path.Combine(Engine.Current.App.PersistentDataPath, "analytics");

        _file = file ? _file ?? new JsonLinesFile(Path.Combine(folder, "events.jsonl")) : null;
        if (_export is not null && (string.IsNullOrWhiteSpace(address) || _export.Endpoint != EndpointOf(address)))
        {
            _export.Dispose();
            _export = null;
        }
        if (_export is null && !string.IsNullOrWhiteSpace(address)) _export = OpenExport(address.Trim(), folder);

        var on = new List<string>();
        if (_file is not null) on.Add("the file " + _file.Path);
        if (_export is not null) on.Add("the collector " + _export.Endpoint.GetLeftPart(UriPartial.Authority));
        return string.Join(", ", on);
    }

    /// <summary>A grown-up's choice: keep events in the local file.</summary>
    public void SetLocalFile(bool on)
    {
        Engine.Current.Prefs.SetInt(LocalFileKey, on ? 1 : 0);
        NextFrameCall.SavePrefs();
        Configure();
    }

    /// <summary>A grown-up's choice: the collector address (empty stops the export).</summary>
    public void SetExportAddress(string address)
    {
        Engine.Current.Prefs.SetString(ExportAddressKey, address ?? string.Empty);
        NextFrameCall.SavePrefs();
        Configure();
    }

    /// <summary>The install id sent with batches, or empty while none was ever made.</summary>
    public static string InstallId => Engine.Current.Prefs.GetString(InstallIdKey, string.Empty);

    /// <summary>Forgets the install id; a new random one is made when export next needs one.</summary>
    public void ResetInstallId()
    {
        Engine.Current.Prefs.DeleteKey(InstallIdKey);
        NextFrameCall.SavePrefs();
        if (_export is null) return;
        _export.Dispose();
        _export = null;
        Configure();
    }

    private static Uri? EndpointOf(string address) =>
        Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) ? AnalyticsExport.LogsEndpoint(uri) : null;

    private AnalyticsExport? OpenExport(string address, string folder)
    {
        var endpoint = EndpointOf(address);
        if (endpoint is null || !QexHttp.IsAllowed(endpoint.ToString()))
        {
            if (_refusedAddress != address) Motorix.Log.Warning($"Analytics: the collector address '{address}' is refused (only https addresses are used); nothing is sent.");
            _refusedAddress = address;
            return null;
        }
        var prefs = Engine.Current.Prefs;
        var id = prefs.GetString(InstallIdKey, string.Empty);
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            prefs.SetString(InstallIdKey, id);
            NextFrameCall.SavePrefs();
        }
        var app = Engine.Current.App;
        var client = QexHttp.CreateClient(TimeSpan.FromSeconds(10));
        return new AnalyticsExport(endpoint, client, app.Identifier, app.Version, id,
            new JsonLinesFile(Path.Combine(folder, "sent.jsonl")), ExportGather, lines => Remember(_recentSent, lines));
    }

    /// <summary>The listener: one event into every sink that is on.</summary>
    public void Log(string eventName, AnalyticsFields? fields)
    {
        try
        {
            var name = eventName.Length > AnalyticsManager.event_name_limit ? eventName[..AnalyticsManager.event_name_limit] : eventName;
            KeyValuePair<string, object>[] parameters;
            if (fields is null || fields.Count == 0) parameters = [];
            else if (name == nameof(AnalyticsEvents.LogScreen))
            {
                if (!collectScreenView) return;
                var list = new List<KeyValuePair<string, object>>(fields.Count + 1)
                {
                    new("screen_class", "game.scene"),
                    new("screen_name", AnalyticsRecord.Convert(fields[AnalyticsManager.default_field_name])),
                };
                foreach (var (key, value) in fields)
                    if (key != AnalyticsManager.default_field_name) list.Add(new(key, AnalyticsRecord.Convert(value)));
                parameters = list.ToArray();
            }
            else
            {
                parameters = new KeyValuePair<string, object>[fields.Count];
                int i = 0;
                foreach (var (key, value) in fields) parameters[i++] = new(key, AnalyticsRecord.Convert(value));
            }
            var record = new AnalyticsRecord(Engine.Current.Clock.UtcNow, name, parameters);
            QexDebug.Analytics.Log(name + " " + AnalyticsManager.ConvertFieldsToString(fields));
            var line = record.ToJson();
            Remember(_recent, [line]);
            _file?.Append([line]);
            _export?.Enqueue(record);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Utils.LogException(e, "DesktopAnalytics");
        }
    }

    private static void Remember(Queue<string> queue, IReadOnlyList<string> lines)
    {
        lock (queue)
        {
            foreach (var line in lines)
            {
                queue.Enqueue(line);
                if (queue.Count > RecentCount) queue.Dequeue();
            }
        }
    }

    /// <summary>Sends what is still queued (briefly) and closes the export.</summary>
    public void Dispose()
    {
        _export?.Dispose();
        _export = null;
    }
}
