using System.Collections;
using Motorix;

namespace Qex;

#pragma warning disable CA1010 // loader routines are plain iterators of wait values

/// <summary>
/// Loads the texts of one language: from the content folder, or from an https address with a file
/// cache named after the application version (so an update never reads an older file). Reports its
/// outcome once through the result callback. Downloads go through the engine's HTTP policy
/// (<see cref="QexHttp"/>), and a body larger than <see cref="MaxDownloadBytes"/> is refused unread.
/// </summary>
public sealed class LoadableLangText : LoadableObject
{
    public const string cacheFolder = "/CachedText/";

    /// <summary>Where the game's own texts live when the settings point elsewhere than the content folder.</summary>
    public static PathInfo DefaultPath => new("texts/", string.Empty);

    /// <summary>The largest text file downloaded: the game's own files are a few kilobytes.</summary>
    public const int MaxDownloadBytes = 2 * 1024 * 1024;

    /// <summary>How long a download may take before it counts as failed.</summary>
    public static readonly TimeSpan DownloadTimeout = TimeSpan.FromSeconds(30);

    private readonly HttpClient? _http;

    public readonly TextFormat format;
    public readonly Languages.Language targetLang;
    private readonly Action<LocalizationText?, bool, Languages.Language>? onDone;
    public LocalizationText? result;

    /// <summary>A loader of a language's texts.</summary>
    /// <param name="lang">The language; its file is found through the settings' text location.</param>
    /// <param name="format">The file format (none and the CSV table are refused).</param>
    /// <param name="onDone">Called once with the texts (or none), the success flag and the language.</param>
    /// <param name="http">
    /// The client a remote file is fetched with (the caller keeps owning it); null: a client of the
    /// engine's policy made for the download and disposed after it.
    /// </param>
    public LoadableLangText(Languages.Language lang, TextFormat format, Action<LocalizationText?, bool, Languages.Language>? onDone, HttpClient? http = null)
        : base(ResolveIdentifier(lang))
    {
        _http = http;
        if (format is TextFormat.none or TextFormat.Obsolete)
        {
            QexDebug.Localization.Error("LoadableLangText are not supported text format " + format);
            return;
        }
        this.format = format;
        targetLang = lang;
        this.onDone = onDone;
    }

    /// <inheritdoc />
    public override float progress => Engine.Current.Time.TimeSinceStart % 1f;

    /// <inheritdoc />
    protected override IEnumerator GetInstruction()
    {
        if (onDone is null) yield break;
        if (IsRemote())
        {
            var remote = Remote();
            while (remote.MoveNext()) yield return remote.Current;
            yield break;
        }
        Builtin();
    }

    /// <summary>
    /// The settings' text location for <paramref name="lang"/>. A location that would leave the content
    /// folder is refused with a warning and the game's own texts folder is used instead.
    /// </summary>
    internal static string ResolveIdentifier(Languages.Language lang)
    {
        var id = QexSettings.settings.localized_text_path.PathResource(lang, true, false);
        if (id.StartsWith("https://", StringComparison.Ordinal) || QexHttp.IsAllowed(id)) return id;
        var engine = Engine.TryGetCurrent();
        bool escapes = id.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(id) || id.Contains(':', StringComparison.Ordinal)
            || (engine is not null && engine.Resources.ResolveFolder(id).Length == 0);
        if (!escapes) return id;
        var fallback = DefaultPath.PathResource(lang, false, false);
        QexDebug.Localization.Warning("Text path " + id + " leaves the content folder; reading " + fallback + " instead.");
        return fallback;
    }

    private void Builtin()
    {
        try
        {
            var asset = Engine.Current.Resources.Load<TextAsset>(identifier);
            if (asset is null)
            {
                onDone!(null, false, targetLang);
                return;
            }
            if (LocalizationText.TryParse(asset.Text, format, out var parsed, targetLang.ToString(), out var error) && parsed is not null)
            {
                if (parsed.RepeatedKeys() is { Count: > 0 } repeated)
                    QexDebug.Localization.Warning("Text file " + identifier + LocalizationManager.FileExtension(format) + " lists the key" + (repeated.Count > 1 ? "s " : " ")
                        + string.Join(", ", repeated.Take(10).Select(k => "'" + k + "'")) + (repeated.Count > 10 ? " and " + (repeated.Count - 10) + " more" : "")
                        + " more than once; the first text of each is used.");
                result = parsed;
                onDone!(parsed, true, targetLang);
                return;
            }
            QexDebug.Localization.Warning("Text file " + identifier + LocalizationManager.FileExtension(format) + " is damaged: " + (error.Length > 0 ? error : "no texts"));
            onDone!(null, false, targetLang);
        }
        catch (Exception e)
        {
            CatchedException.Log("LoadableLangText: could not read resources " + identifier + "\n", e);
            onDone!(null, false, targetLang);
        }
    }

    // An https address (or, under a test's policy, the test's own loopback server).
    private bool IsRemote() => IsValidURL() || (Uri.TryCreate(identifier, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttp && QexHttp.IsAllowed(identifier));

    private IEnumerator Remote()
    {
        var cache = CacheFile();
        if (cache is not null && TryReadCache(cache)) yield break;
        var owned = _http is null ? QexHttp.CreateClient(DownloadTimeout) : null;
        var download = Download(_http ?? owned!, identifier + LocalizationManager.FileExtension(format));
        while (!download.IsCompleted) yield return null;
        owned?.Dispose();
        string? body = download.IsCompletedSuccessfully ? download.Result : null;
        if (!download.IsCompletedSuccessfully)
            QexDebug.Localization.Warning("Text download failed: " + identifier + " - " + download.Exception?.GetBaseException().Message);
        LocalizationText? parsed = null;
        bool ok = !string.IsNullOrEmpty(body) && LocalizationText.TryParse(body, format, out parsed, targetLang.ToString()) && parsed is not null;
        if (!ok && !string.IsNullOrEmpty(body)) QexDebug.Localization.Warning("Downloaded text file " + identifier + " is damaged; it is not kept.");
        result = ok ? parsed : null;
        onDone!(result, ok, targetLang);
        if (!ok || cache is null) yield break;
        try { File.WriteAllText(cache, body); }
        catch (Exception e) { CatchedException.Log("LoadableLangText: Write cache error:", e); }
    }

    private static async Task<string> Download(HttpClient http, string url)
    {
        using var response = await http.GetAsync(new Uri(url), HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        if (response.Content.Headers.ContentLength > MaxDownloadBytes)
            throw new InvalidDataException("the file is " + response.Content.Headers.ContentLength + " bytes, more than " + MaxDownloadBytes);
        await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
        using var bytes = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            if (bytes.Length + read > MaxDownloadBytes) throw new InvalidDataException("the file is more than " + MaxDownloadBytes + " bytes");
            bytes.Write(buffer, 0, read);
        }
        return new System.Text.UTF8Encoding(false, throwOnInvalidBytes: false).GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
    }

    private string? CacheFile()
    {
        try
        {
            var folder = Engine.Current.App.TemporaryCachePath + cacheFolder;
            Directory.CreateDirectory(folder);
            var last = identifier[(identifier.LastIndexOf('/') + 1)..];
            return folder + last + Engine.Current.App.Version + ".t";
        }
        catch (Exception e)
        {
            CatchedException.Log("LoadableLangText", e);
            return null;
        }
    }

    private bool TryReadCache(string cache)
    {
        if (!File.Exists(cache)) return false;
        string content;
        try { content = File.ReadAllText(cache); }
        catch (Exception e)
        {
            CatchedException.Log("LoadableLangText: Read cache error:", e);
            return false;
        }
        if (content.Length > 0 && LocalizationText.TryParse(content, format, out var parsed, targetLang.ToString()) && parsed is not null)
        {
            result = parsed;
            onDone!(parsed, true, targetLang);
            return true;
        }
        try { File.Delete(cache); }
        catch (Exception e) { CatchedException.Log("LoadableLangText: Delete cache error:", e); }
        return false;
    }
}
