using System.Text;
using Motorix;

namespace Qex;

/// <summary>
/// Finds the developer's main game on the store's developer page. The page parsers are pure
/// functions; the request goes out only to the store host the settings name.
/// </summary>
public sealed class AccountInfo
{
    private const string AndroidMarker = "<a href=\"/store/apps/details?id=";
    private const string IosTarget = "&quot;targetId&quot;:&quot;";
    private const string IosEnd = "&quot;";

    /// <summary>Receives the id, or none.</summary>
    public readonly Action<string?> result;
    /// <summary>The store asked.</summary>
    public readonly RuntimePlatform platform;

    /// <summary>A search for <paramref name="platform"/>'s store that answers <paramref name="result"/>.</summary>
    public AccountInfo(RuntimePlatform platform, Action<string?> result)
    {
        this.platform = platform;
        this.result = result;
    }

    /// <summary>Asks the developer page of <paramref name="accountID"/>; without a store address in the settings the answer is none at once.</summary>
    public void LoadMostImportantApp(string accountID)
    {
        var store = QexSettings.settings.store_info_address.TrimEnd('/');
        if (store.Length == 0)
        {
            result(null);
            return;
        }
        var host = Uri.TryCreate(store, UriKind.Absolute, out var storeUri) ? storeUri.Host : string.Empty;
        var url = platform == RuntimePlatform.Android ? store + "/" + accountID + "&hl=en" : store + "/us/developer/id" + Uri.EscapeDataString(accountID);
        var client = QexHttp.CreateClient(TimeSpan.FromSeconds(15));
        _ = Task.Run(async () =>
        {
            string? id = null;
            string? error = null;
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, url);
                request.Headers.UserAgent.Clear();
                request.Headers.TryAddWithoutValidation("User-Agent", ApplicationInfoLoader.UserAgent);
                using var response = await client.SendAsync(request).ConfigureAwait(false);
                response.EnsureSuccessStatusCode();
                var body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                id = platform == RuntimePlatform.Android ? ParseAndroidAccountPage(body) : ParseiOSAccountPage(body, host);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                error = e.Message;
            }
            finally { client.Dispose(); }
            NextFrameCall.Add(() =>
            {
                if (error is not null) Log.Warning("Load Account page error:" + error);
                result(id);
            });
        });
    }

    /// <summary>The first game id on an Android developer page (read from byte 190 000 to 20 000 before the end); none when missing or the page is shorter.</summary>
    public static string? ParseAndroidAccountPage(byte[] data)
    {
        int length = data.Length - 190_000 - 20_000;
        if (length <= 0) return null;
        var page = Encoding.UTF8.GetString(data, 190_000, length);
        int at = page.IndexOf(AndroidMarker, StringComparison.Ordinal);
        return at < 0 ? null : ApplicationInfoLoader.Until(page, at + AndroidMarker.Length, '"');
    }

    /// <summary>The first game's id on an iOS developer page (read from byte 15 000 to 85 000 before the end), after the first address of a game page on <paramref name="storeHost"/>.</summary>
    public static string? ParseiOSAccountPage(byte[] data, string storeHost)
    {
        int length = data.Length - 15_000 - 85_000;
        if (length <= 0 || storeHost.Length == 0) return null;
        var page = Encoding.UTF8.GetString(data, 15_000, length);
        int p = 0;
        if (ApplicationInfoLoader.Find(page, "https://" + storeHost + "/us/app/", ref p) is null) return null;
        if (ApplicationInfoLoader.Find(page, IosTarget, ref p) is not { } start) return null;
        int end = page.IndexOf(IosEnd, start, StringComparison.Ordinal);
        return end < 0 ? null : page[start..end];
    }
}
