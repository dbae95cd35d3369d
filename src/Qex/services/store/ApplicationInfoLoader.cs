using System.Text;
using System.Text.Json;
using Motorix;

namespace Qex;

/// <summary>
/// One refresh of the store record: the address of the store's page or look-up, the request, and the
/// parsers (pure functions of the answer's bytes). Requests go out only to the store host the
/// settings name, under the game's address policy; the answer reaches the callbacks next frame.
/// </summary>
public sealed class ApplicationInfoLoader
{
    /// <summary>The browser the store pages are asked as (their markup differs per browser).</summary>
    public const string UserAgent = "Mozilla/5.0 (Windows; U; WindowsNT 5.1; en-US; rv1.8.1.6) Gecko/20070725 Firefox/2.0.0.6";
    /// <summary>The largest answer read.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;
    /// <summary>Where a page that does not parse is kept for a look.</summary>
    public const string DebugPageFile = "LastPageAdContent.data";

    private readonly string _store;

    /// <summary>A refresh for <paramref name="platform"/> filling <paramref name="info"/>, asking the store at <paramref name="store"/>.</summary>
    public ApplicationInfoLoader(RuntimePlatform platform, ApplicationInfo info, string store)
    {
        this.platform = platform;
        this.info = info;
        _store = store.TrimEnd('/');
    }

    /// <summary>Callbacks of the record (or none).</summary>
    public readonly List<Action<ApplicationInfo?>> onLoaded = new();
    /// <summary>The request in flight.</summary>
    public Task? operation;
    /// <summary>The platform whose store is asked.</summary>
    public readonly RuntimePlatform platform;
    /// <summary>The record being filled.</summary>
    public ApplicationInfo? info;

    /// <summary>The Android store's page of <paramref name="appId"/> in <paramref name="lang"/>.</summary>
    public string GetAndroidAppInfoURL(string appId, Languages.Language lang) =>
        _store + "/store/apps/details?id=" + Uri.EscapeDataString(appId) + "&hl=" + AndroidCode(lang);

    /// <summary>The iOS store's look-up of <paramref name="appId"/> in <paramref name="lang"/>.</summary>
    public string GetiOSAppInfoURL(string appId, Languages.Language lang) =>
        _store + "/" + IosCode(lang) + "/lookup?bundleId=" + Uri.EscapeDataString(appId);

    /// <summary>The iOS store's look-up by its numeric id.</summary>
    public string GetiOSAppInfoURLByiTunesId(string iTunesId, Languages.Language lang)
    {
        _ = lang;
        return _store + "/lookup?id=" + Uri.EscapeDataString(iTunesId);
    }

    /// <summary>The Android store's language code.</summary>
    public static string AndroidCode(Languages.Language lang) => lang switch
    {
        Languages.Language.Arabic => "ar",
        Languages.Language.Chinese => "zh",
        Languages.Language.Czech => "cs",
        Languages.Language.Danish => "da",
        Languages.Language.Greek => "el",
        Languages.Language.Japanese => "ja",
        Languages.Language.Korean => "ko",
        Languages.Language.Swedish => "sv",
        _ => SharedCode(lang) ?? "en",
    };

    /// <summary>The iOS store's language (country) code.</summary>
    public static string IosCode(Languages.Language lang) => lang switch
    {
        Languages.Language.Arabic => "bh",
        Languages.Language.Chinese => "hk",
        Languages.Language.Czech => "cz",
        Languages.Language.Danish => "dk",
        Languages.Language.Greek => "gr",
        Languages.Language.Japanese => "jp",
        Languages.Language.Korean => "kr",
        Languages.Language.Swedish => "se",
        _ => SharedCode(lang) ?? "us",
    };

    private static string? SharedCode(Languages.Language lang) => lang switch
    {
        Languages.Language.Dutch => "nl",
        Languages.Language.Finnish => "fi",
        Languages.Language.French => "fr",
        Languages.Language.German => "de",
        Languages.Language.Italian => "it",
        Languages.Language.Norwegian => "no",
        Languages.Language.Polish => "pl",
        Languages.Language.Portuguese => "pt",
        Languages.Language.Romanian => "ro",
        Languages.Language.Russian => "ru",
        Languages.Language.Spanish => "es",
        Languages.Language.Thai => "th",
        Languages.Language.Turkish => "tr",
        _ => null,
    };

    /// <summary>Asks for <paramref name="url"/> on a worker; the parsed record (or none) reaches the callbacks next frame.</summary>
    public void LoadAppInfo(string url)
    {
        var client = QexHttp.CreateClient(TimeSpan.FromSeconds(15));
        var debugFile = Path.Combine(Engine.Current.App.TemporaryCachePath, DebugPageFile);
        operation = Task.Run(async () =>
        {
            byte[]? body = null;
            string? error = null;
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, url);
                request.Headers.UserAgent.Clear();
                request.Headers.TryAddWithoutValidation("User-Agent", UserAgent);
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                response.EnsureSuccessStatusCode();
                body = await ReadCapped(response).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                error = e.Message;
            }
            finally { client.Dispose(); }
            NextFrameCall.Add(() => Complete(body, error, debugFile));
        });
    }

    private static async Task<byte[]> ReadCapped(HttpResponseMessage response)
    {
        await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxBytes) throw new IOException("the answer is larger than " + MaxBytes + " bytes");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private void Complete(byte[]? body, string? error, string debugFile)
    {
        ApplicationInfo? record = null;
        if (error is not null) Log.Warning("Load Application Page error:" + error);
        else if (body is null || body.Length == 0) Log.Error("Application info loaded empty data");
        else
        {
            record = platform == RuntimePlatform.Android ? ParseAndroidPage(body, info, debugFile) : ParseiOSPage(body);
            info = record;
        }
        var callbacks = onLoaded.ToArray();
        onLoaded.Clear();
        operation = null;
        foreach (var callback in callbacks)
        {
            try { callback(record); }
            catch (Exception e) when (e is not OutOfMemoryException) { Utils.LogException(e, "ApplicationInfoLoader"); }
        }
    }

    /// <summary>
    /// Reads the Android store's page into <paramref name="into"/> (or a new record). Without an icon
    /// of the "=w240" size the page is not the game's: a warning, the page kept in <paramref name="debugFile"/>, no record.
    /// </summary>
    public static ApplicationInfo? ParseAndroidPage(byte[] data, ApplicationInfo? into = null, string? debugFile = null)
    {
        var page = data.Length > 400_000 ? Encoding.UTF8.GetString(data, 350_000, data.Length - 350_000) : Encoding.UTF8.GetString(data);
        var r = into ?? new ApplicationInfo();
        int p = 0;

        const string img = "<img src=\"";
        string? icon = null;
        for (int at = page.IndexOf(img, p, StringComparison.Ordinal); at >= 0; at = page.IndexOf(img, at + img.Length, StringComparison.Ordinal))
        {
            var address = Until(page, at + img.Length, '"');
            if (address is not null && address.Contains("=w240", StringComparison.Ordinal))
            {
                icon = address;
                p = at + img.Length;
                break;
            }
        }
        if (icon is null)
        {
            Log.Warning("Parse wrong Applciation page");
            if (debugFile is not null)
            {
                try { File.WriteAllText(debugFile, page); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            return null;
        }
        r.artworkUrl100 = icon;

        if (Find(page, "itemprop=\"name\">", ref p) is { } nameAt)
        {
            int gt = page.IndexOf('>', nameAt);
            if (gt >= 0 && Until(page, gt + 1, '<') is { } name) r.trackName = Utils.UnencodeHtml(name);
        }
        if (Find(page, "href=\"/store/apps/dev", ref p) is { } devAt && Until(page, devAt, '"') is { } dev)
            r.artistId = ApplicationInfo.androidAccountIdPrefix + dev;
        if (Find(page, "data-screenshot-item-index=", ref p) is not null && Find(page, "srcset=\"", ref p) is { } shotAt)
        {
            int end = page.IndexOfAny([' ', '"'], shotAt);
            if (end >= 0) r.imageURL = page[shotAt..end];
        }
        if (Find(page, "<meta itemprop=\"description\" ", ref p) is not null && Find(page, "content=\"", ref p) is { } textAt)
        {
            int end = page.IndexOf("\">", textAt, StringComparison.Ordinal);
            if (end >= 0)
            {
                var text = page[textAt..end];
                r.description = text.Length > 100 ? text[..95] + "..." : text;
            }
        }
        if (Find(page, ">Current Version<", ref p) is { } versionAt)
        {
            int dot = page.IndexOf('.', versionAt);
            if (dot >= 1 && Until(page, dot - 1, '<') is { } version) r.version = version;
        }
        return r;
    }

    /// <summary>The first result of the iOS store's look-up; none (with an error) when it has none.</summary>
    public static ApplicationInfo? ParseiOSPage(byte[] data)
    {
        try
        {
            using var doc = JsonDocument.Parse(data);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("results", out var results)
                && results.ValueKind == JsonValueKind.Array && results.GetArrayLength() > 0)
                return ApplicationInfo.Read(results[0]);
        }
        catch (JsonException e)
        {
            Utils.LogException(e, "AppiOSLookup");
            return null;
        }
        Log.Error("AppiOSLookup is empty");
        return null;
    }

    /// <summary>Where the text after <paramref name="marker"/> starts, searching from <paramref name="p"/> and moving it past; null (p unchanged) when missing.</summary>
    internal static int? Find(string page, string marker, ref int p)
    {
        int at = page.IndexOf(marker, p, StringComparison.Ordinal);
        if (at < 0) return null;
        p = at + marker.Length;
        return p;
    }

    /// <summary>The text from <paramref name="start"/> up to the next <paramref name="end"/>; null when there is none.</summary>
    internal static string? Until(string page, int start, char end)
    {
        int at = page.IndexOf(end, start);
        return at < 0 ? null : page[start..at];
    }
}
