using System.Text.Json;
using Motorix;

namespace Qex;

/// <summary>
/// The game's record in the store: its name, icon, version and ids. Field names are those of the
/// store look-up's JSON, so a look-up result reads straight into it. The record in use is kept in a
/// cache file; a shipped text resource stands in until a refresh.
/// </summary>
public sealed class ApplicationInfo
{
    /// <summary>The cache file's name (".json" in the temporary cache folder).</summary>
    public const string fileName = "AppStoreInfo";
    /// <summary>What a developer id on the Android store page starts with.</summary>
    public const string androidAccountIdPrefix = "store/apps/dev";
    /// <summary>The stamp of the last refresh (a time-stamp key).</summary>
    public const string updateTimeStampPref = "AppStoreInfoUpdateTime";

#pragma warning disable CA1819 // the look-up's field, read as it comes
    /// <summary>Icon address.</summary>
    public string artworkUrl100 = string.Empty;
    /// <summary>Screenshot addresses.</summary>
    public string[] ipadScreenshotUrls = [];
#pragma warning restore CA1819
    /// <summary>The game's name in the store.</summary>
    public string trackName = string.Empty;
    /// <summary>The store's description.</summary>
    public string description = string.Empty;
    /// <summary>The store's id of the game.</summary>
    public string trackId = string.Empty;
    /// <summary>The developer's id.</summary>
    public string artistId = string.Empty;
    /// <summary>The version in the store.</summary>
    public string version = string.Empty;
    /// <summary>The application identifier.</summary>
    public string bundleId = string.Empty;
    /// <summary>Updates are switched off for this record.</summary>
    public bool updateDisabled;

    /// <summary>The icon's address.</summary>
    public string iconURL { get => artworkUrl100; set => artworkUrl100 = value; }

    /// <summary>The first screenshot, or empty; setting it keeps only that one.</summary>
    public string imageURL
    {
        get => ipadScreenshotUrls.Length > 0 ? ipadScreenshotUrls[0] : string.Empty;
        set => ipadScreenshotUrls = [value];
    }

    /// <summary>The game's name.</summary>
    public string name { get => trackName; set => trackName = value; }

    /// <summary>The developer's id.</summary>
    public string accountId { get => artistId; set => artistId = value; }

    private sealed class State
    {
        public ApplicationInfo? Current;
        public ApplicationInfoLoader? Loader;
    }

    private static readonly EngineLocal<State> s_state = new(_ => new State());

    /// <summary>The record in use (none until read).</summary>
    public static ApplicationInfo? current { get => s_state.Value.Current; set => s_state.Value.Current = value; }

    /// <summary>The refresh in progress, or none.</summary>
    public static ApplicationInfoLoader? loader { get => s_state.Value.Loader; set => s_state.Value.Loader = value; }

    private static string CachePath => Path.Combine(Engine.Current.App.TemporaryCachePath, fileName + ".json");

    /// <summary>The record in use: the current one, else the cache file, else the shipped resource.</summary>
    public static ApplicationInfo? GetCurrent()
    {
        if (current is not null) return current;
        try
        {
            if (File.Exists(CachePath)) current = FromJson(File.ReadAllText(CachePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Utils.LogException(e, "Read AppStore Info from Cache");
        }
        return current ?? GetCurrentFromResources(Utils.GetTargetPlatform());
    }

    /// <summary>The shipped record of the platform ("AndroidAppStoreInfo", "iOSAppStoreInfo"); none elsewhere or when it is empty.</summary>
    public static ApplicationInfo? GetCurrentFromResources(RuntimePlatform platform)
    {
        var resource = platform switch
        {
            RuntimePlatform.Android => "AndroidAppStoreInfo",
            RuntimePlatform.IPhonePlayer => "iOSAppStoreInfo",
            _ => null,
        };
        if (resource is null) return null;
        try
        {
            var text = Resources.Load<TextAsset>(resource)?.Text;
            if (string.IsNullOrWhiteSpace(text)) return null;
            current = FromJson(text);
        }
        catch (JsonException e)
        {
            Utils.LogException(e, "Read AppStore Info from Resources");
        }
        return current;
    }

    /// <summary>
    /// Calls <paramref name="result"/> with a fresh record: at once with the record in use when the
    /// last refresh is under two days old (unless <paramref name="force"/>), else after a refresh.
    /// Two calls during one refresh share it. Without a store address in the settings nothing is
    /// asked of any server and the record in use is the answer.
    /// </summary>
    public static ApplicationInfoLoader? UpdateCurrent(Action<ApplicationInfo?> result, bool force)
    {
        if (!force && loader is null && !Utils.HasTimePassed(updateTimeStampPref, 2, true))
        {
            result(GetCurrent());
            return null;
        }
        if (loader is { } running)
        {
            running.onLoaded.Add(result);
            return running;
        }
        var store = QexSettings.settings.store_info_address;
        if (string.IsNullOrWhiteSpace(store))
        {
            result(GetCurrent());
            return null;
        }
        var platform = Utils.GetTargetPlatform();
        var appId = Engine.Current.App.Identifier;
        var refresh = new ApplicationInfoLoader(platform, new ApplicationInfo { bundleId = appId }, store);
        refresh.onLoaded.Add(result);
        refresh.onLoaded.Add(OnCurrentInfoUpdated);
        loader = refresh;
        refresh.LoadAppInfo(platform == RuntimePlatform.Android
            ? refresh.GetAndroidAppInfoURL(appId, Languages.Language.English)
            : refresh.GetiOSAppInfoURL(appId, Languages.Language.English));
        return refresh;
    }

    private static void OnCurrentInfoUpdated(ApplicationInfo? record)
    {
        if (record is not null)
        {
            current = record;
            try
            {
                Utils.SetCurrentTimeToPref(updateTimeStampPref);
                Directory.CreateDirectory(Path.GetDirectoryName(CachePath)!);
                File.WriteAllText(CachePath, record.ToJson());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Utils.LogException(e, "Save Curren Application info to cache");
            }
        }
        loader = null;
    }

    /// <summary>Reads a record from its JSON; missing members keep their defaults, numbers read as text.</summary>
    public static ApplicationInfo FromJson(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return Read(doc.RootElement);
    }

    /// <summary>Reads a record from a JSON object.</summary>
    public static ApplicationInfo Read(JsonElement e)
    {
        var r = new ApplicationInfo();
        if (e.ValueKind != JsonValueKind.Object) return r;
        r.artworkUrl100 = Text(e, "artworkUrl100");
        if (e.TryGetProperty("ipadScreenshotUrls", out var shots) && shots.ValueKind == JsonValueKind.Array)
            r.ipadScreenshotUrls = shots.EnumerateArray().Where(s => s.ValueKind == JsonValueKind.String).Select(s => s.GetString()!).ToArray();
        r.trackName = Text(e, "trackName");
        r.description = Text(e, "description");
        r.trackId = Text(e, "trackId");
        r.artistId = Text(e, "artistId");
        r.version = Text(e, "version");
        r.bundleId = Text(e, "bundleId");
        r.updateDisabled = e.TryGetProperty("updateDisabled", out var u) && u.ValueKind == JsonValueKind.True;
        return r;
    }

    private static string Text(JsonElement e, string name) => !e.TryGetProperty(name, out var v) ? string.Empty : v.ValueKind switch
    {
        JsonValueKind.String => v.GetString() ?? string.Empty,
        JsonValueKind.Number => v.GetRawText(),
        _ => string.Empty,
    };

    /// <summary>The record as JSON, under the look-up's names.</summary>
    public string ToJson() => JsonText.Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("artworkUrl100", artworkUrl100);
        w.WriteStartArray("ipadScreenshotUrls");
        foreach (var shot in ipadScreenshotUrls) w.WriteStringValue(shot);
        w.WriteEndArray();
        w.WriteString("trackName", trackName);
        w.WriteString("description", description);
        w.WriteString("trackId", trackId);
        w.WriteString("artistId", artistId);
        w.WriteString("version", version);
        w.WriteString("bundleId", bundleId);
        w.WriteBoolean("updateDisabled", updateDisabled);
        w.WriteEndObject();
    });
}
