using System.Collections;
using System.Globalization;
using Motorix;

namespace Qex;

#pragma warning disable CA1010 // loader routines are plain iterators of wait values

/// <summary>
/// Downloads one bundle and hands it to its completion callbacks: from the cache when its version is
/// there, else from the storage with a stall watch, a few attempts with pauses, a one-way switch to
/// the alternative storage, and a retry of a body that stopped short. A download that gives up hands
/// over none and the game goes on without it.
/// </summary>
public class LoadAssetBundle : LoadableObject
{
    /// <summary>A body that stops short is fetched again at once this many times before it counts as a failure.</summary>
    public const int free_partial_retries = 3;

    /// <summary>Real seconds a transition waits for the network for one download before going on without it.</summary>
    public const float transition_network_wait = 10f;

    private const float AttemptPause = 3f;
    private const float StallGrace = 5f;

    private static readonly EngineLocal<ServerChoice> s_server = new(_ => new ServerChoice());

    /// <summary>The version the bundle is cached under.</summary>
    public Hash128 bundle_hash;

    /// <summary>Completion callbacks, called once with the bundle or none.</summary>
    public Action<AssetBundle?>? OnLoadDone;

    /// <summary>Wait for a usable connection before downloading.</summary>
    public bool allow_wait_connection = true;

    /// <summary>On a missing bundle (404), ask the player to update the game (phones only).</summary>
    public bool allow_update_app_dialogue = true;

    /// <summary>Attempts after the first failure.</summary>
    public int allowed_attempts = 3;

    /// <summary>Attempts still allowed.</summary>
    public int attempts_left = 3;

    /// <summary>The last failure text.</summary>
    public string last_error = string.Empty;

    /// <summary>The version was cached when the load began.</summary>
    public bool cached_version;

    /// <summary>The bundle obtained.</summary>
    public AssetBundle? loaddedBundle;

    /// <summary>The running request.</summary>
    public BundleRequest? load_operation;

    /// <summary>The notices this download shows.</summary>
    public WarningPanel? network_panel, server_panel;

    /// <summary>A download of <paramref name="url"/> (an address, or a local file path).</summary>
    public LoadAssetBundle(string url) : base(url) { }

    /// <summary>Once set, every later download in this run goes to the alternative storage.</summary>
    public static bool isUsingAlternativeServer
    {
        get => s_server.Value.Alternative;
        set => s_server.Value.Alternative = value;
    }

    public LoadAssetBundle OnComplete(Action<AssetBundle?> callback)
    {
        OnLoadDone += callback;
        return this;
    }

    public LoadAssetBundle SetGlobalVersion() => SetVersion(QexSettings.settings.global_assets_version);

    public LoadAssetBundle SetVersion(uint v)
    {
        bundle_hash = Hash128.Version(v);
        return this;
    }

    public LoadAssetBundle SetHash(Hash128 hash)
    {
        bundle_hash = hash;
        return this;
    }

    public LoadAssetBundle SetWaitNetworkReachable(bool flag)
    {
        allow_wait_connection = flag;
        return this;
    }

    public LoadAssetBundle AllowUpdateApp(bool flag)
    {
        allow_update_app_dialogue = flag;
        return this;
    }

    public LoadAssetBundle AllowRestartAfterError(bool flag) => AllowRestartAfterError(flag ? 3 : 0);

    public LoadAssetBundle AllowRestartAfterError(int attempts)
    {
        allowed_attempts = attempts;
        return this;
    }

    /// <summary>Drops every cached version of this bundle file.</summary>
    public LoadAssetBundle ClearAllCachedVersions()
    {
        BundleCache.Current.ClearAllCachedVersions(identifier);
        return this;
    }

    /// <summary>Points the download at a new address: not done, not started.</summary>
    internal LoadAssetBundle SetURL(string url)
    {
        identifier = url ?? string.Empty;
        return Reset();
    }

    /// <summary>Not done, not started.</summary>
    public LoadAssetBundle Reset()
    {
        isDone = false;
        loadPrepared = false;
        return this;
    }

    /// <inheritdoc />
    public override float progress => isDone ? 1f : load_operation?.progress ?? 0f;

    /// <summary>True when the cache holds this address under <see cref="bundle_hash"/>.</summary>
    public bool IsCached() => BundleCache.Current.IsCached(identifier, bundle_hash);

    /// <summary>The address is fetched over the network (https, or what the running policy allows).</summary>
    public bool IsRemote() => QexHttp.IsAllowed(identifier);

    /// <summary>Loads the local bundle file at once, hands it to the callbacks and ends.</summary>
    public AssetBundle? Load()
    {
        loadPrepared = true;
        var bundle = AssetBundle.Open(identifier, BundleCache.FileNameOf(identifier), out var error);
        if (bundle is null) QexDebug.AssetBundles.Error("Load error: " + error + ". URL: " + identifier);
        var callbacks = OnLoadDone;
        OnLoadDone = null;
        Invoke(callbacks, bundle);
        Dispose();
        return bundle;
    }

    /// <inheritdoc />
    public override void Dispose()
    {
        load_operation?.Abort();
        OnLoadDone = null;
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <inheritdoc />
    protected override IEnumerator GetInstruction()
    {
        if (!bundle_hash.isValid) SetGlobalVersion();
        var address = identifier;
        var log = QexDebug.AssetBundles;
        if (!IsRemote())
        {
            log.Log("Start Local load: " + address);
            var local = Task.Run(() => AssetBundle.Open(address, BundleCache.FileNameOf(address), out _));
            while (!local.IsCompleted) yield return null;
            Handover(local.Result);
            yield break;
        }

        attempts_left = allowed_attempts;
        cached_version = IsCached();
        log.Log("Start Load: " + address + " Cached: " + Flag(cached_version));
        if (!cached_version)
        {
            log.Log("Is Cached: " + address + " Cached: False");
            if (allow_wait_connection) yield return WaitForNetwork();
            if (Engine.Current.App.Reachability == NetworkReachability.NotReachable)
            {
                log.Log("Skip Load: " + address + " Not Reachable network");
                Finish(null);
                yield break;
            }
            BundleAnalytics.Record("Started");
        }

        var root = QexSettings.settings.global_bundle_storage_path;
        var alternativeRoot = BundlesManager.settings.global_bundle_storage_alernativePath;
        string? alternative = !string.IsNullOrEmpty(alternativeRoot) && !string.IsNullOrEmpty(root) && address.StartsWith(root, StringComparison.Ordinal)
            ? alternativeRoot + address[root.Length..]
            : null;
        int partials = 0;

        while (true)
        {
            if (isDone) yield break;
            var requested = isUsingAlternativeServer && alternative is not null ? alternative : address;
            var request = new BundleRequest(requested, bundle_hash, QexSettings.settings.asset_bundle_request_timeout, BundleCache.Current);
            load_operation = request;
            float remembered = 0f;
            double? deadline = null;
            while (!request.isDone)
            {
                if (isDone)
                {
                    request.Abort();
                    yield break;
                }
                var now = Engine.Current.Time.RealTimeAsDouble;
                if (MathUtil.Approximately(request.progress, remembered))
                {
                    deadline ??= now + QexSettings.settings.asset_bundle_request_timeout + StallGrace;
                    if (now > deadline) request.Abort();
                }
                else
                {
                    deadline = null;
                    remembered = request.progress;
                }
                if (!cached_version)
                {
                    if (content_length == 0 && long.TryParse(request.GetResponseHeader("Content-Length"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var length))
                        content_length = length;
                    WatchNetwork();
                }
                yield return null;
            }
            HideNetworkNotice();

            string failure;
            if (request.aborted) failure = "Timeout";
            else if (request.responseCode == 404)
            {
                if (!allow_update_app_dialogue || Engine.Current.App.IsDesktop || Engine.Current.App.IsEditor)
                {
                    Finish(null);
                    yield break;
                }
                ServiceMessage.Instance?.Hide();
                BundleAnalytics.Record("Not found " + requested);
                server_panel = WarningPanel.ShowUpdateApplication();
                while (!isDone) yield return null; // the game cannot go on without it: an update is the way out
                yield break;
            }
            else if (request.error is null)
            {
                log.Log("Complete: " + address + " Cached: " + Flag(cached_version));
                if (request.progress != 1f)
                {
                    BundleAnalytics.Record("Not fully downloaded");
                    log.Warning("Bundle was loaded not fully: " + address + ":" + request.downloadedBytes + "/" + request.totalBytes);
                    ClearAllCachedVersions();
                    // A storage that always cuts the body short must not keep the game here for ever.
                    if (++partials <= free_partial_retries) continue;
                    failure = "Not fully downloaded";
                }
                else if (request.bundle is { } bundle)
                {
                    if (!cached_version)
                    {
                        BundleAnalytics.Record("Done");
                        BundleCache.Current.ClearOtherCachedVersions(address, bundle_hash);
                    }
                    Finish(bundle);
                    yield break;
                }
                else failure = "Bundle is Null|Code:" + request.responseCode;
            }
            else if (alternative is not null && !isUsingAlternativeServer)
            {
                isUsingAlternativeServer = true;
                log.Error("Change server from: " + root + " to: " + alternativeRoot);
                BundleAnalytics.Record("Change server");
                continue;
            }
            else failure = request.error + "|Code:" + request.responseCode;

            if (IsBreakOnError(failure)) yield break;
            if (!allow_wait_connection || Engine.Current.App.IsDesktop || Engine.Current.App.IsEditor)
            {
                if (IsBreakOnError(last_error)) yield break;
            }
            yield return new WaitForSeconds(Engine.Current.App.IsEditor ? 0.5f : AttemptPause);
            if (allow_wait_connection && Engine.Current.App.Reachability == NetworkReachability.NotReachable) yield return WaitForNetwork();
        }
    }

    // The wait for a usable connection: with its message while a transition awaits this download, and
    // for a limited time only then, so an offline start goes on with what the game has built in. A
    // download in the background waits quietly for as long as it takes.
    private WaitAllowInternet WaitForNetwork()
    {
        double? since = null;
        bool Transition() => loadMode == modeLoadForNextScene && SceneLoaderBase.IsLoadingLevel();
        bool StillWaiting()
        {
            if (isDone) return false;
            if (!Transition()) return true;
            var now = Engine.Current.Time.RealTimeAsDouble;
            since ??= now;
            return now - since.Value < transition_network_wait;
        }
        return new WaitAllowInternet(StillWaiting, Transition);
    }

    // One failure: counted against the attempts; true when none is left and the download has finished with none.
    private bool IsBreakOnError(string text)
    {
        if (string.IsNullOrEmpty(text)) text = "Skip on lost connection";
        QexDebug.AssetBundles.Error("Load error: " + text + ". URL: " + identifier);
        if (text != last_error) BundleAnalytics.Record(text);
        if (attempts_left <= 0)
        {
            Finish(null);
            return true;
        }
        attempts_left--;
        QexDebug.AssetBundles.Log("Attempts left:" + attempts_left);
        last_error = text;
        return false;
    }

    private void WatchNetwork()
    {
        bool offline = Engine.Current.App.Reachability == NetworkReachability.NotReachable;
        if (last_error.Length == 0 && SceneLoaderBase.IsLoadingLevel() && offline)
        {
            if (network_panel is null || !network_panel.IsAlive || network_panel.disposed)
                network_panel = WarningPanel.Show(WaitAllowInternet.LangTextWaitNetworcConnection(), true, true).SetEndlessProgress(true);
        }
        else HideNetworkNotice();
    }

    private void HideNetworkNotice()
    {
        if (network_panel is { IsAlive: true, disposed: false }) network_panel.HideMessage();
        network_panel = null;
    }

    private void Finish(AssetBundle? bundle)
    {
        ServiceMessage.Instance?.Hide();
        HideNetworkNotice();
        Handover(bundle);
    }

    private void Handover(AssetBundle? bundle)
    {
        loaddedBundle = bundle;
        var callbacks = OnLoadDone;
        OnLoadDone = null;
        if (callbacks is null)
        {
            QexDebug.AssetBundles.Error("Load '" + (bundle?.name ?? string.Empty) + "' bundle has no receiver for OnComplete callback. Is left in memory permanently. It is strongly recommended to manage the downloaded AssetBundles for free resources.");
            return;
        }
        Invoke(callbacks, bundle);
    }

    private static void Invoke(Action<AssetBundle?>? callbacks, AssetBundle? bundle)
    {
        if (callbacks is null) return;
        foreach (var callback in callbacks.GetInvocationList().Cast<Action<AssetBundle?>>())
        {
            try { callback(bundle); }
            catch (Exception e) when (e is not OutOfMemoryException) { QexDebug.AssetBundles.Exception("OnComplete", e); }
        }
    }

    private static string Flag(bool value) => value ? "True" : "False";

    private sealed class ServerChoice
    {
        public bool Alternative;
    }
}
