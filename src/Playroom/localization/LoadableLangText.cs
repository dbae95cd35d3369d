/*
 * Resolves where a language's texts live while the object is constructed, then loads and parses
 * them when the loader routine runs. GetInstruction picks the route by the resolved identifier:
 * Remote tries the cache file before downloading, while Builtin reads a text asset in a single
 * step. Both routes parse with LocalizationText.TryParse, store the outcome in result and pass it
 * to onDone. Failures are logged and reported to onDone as a null text with false.
 */
using System.Collections;
using Motorix;

namespace Qex;

#pragma warning disable CA1010 // loader routines are plain iterators of wait values

/// <summary>
/// Loads the texts of one language: from the content folder, or from an https address with a file
/// cache named after the application version (so an update never reads an older file). Reports its
/// outcome once through the result callback.
/// </summary>
public sealed class LoadableLangText : LoadableObject
{
    public const string cacheFolder = "/CachedText/";

    /// <summary>Where the game's own texts live when the settings point elsewhere than the content folder.</summary>
    public static PathInfo DefaultPath => new("texts/", string.Empty);

    // One client per engine, disposed with it (its connections go with the game that made them).
    private static readonly EngineLocal<HttpClient> s_client = new(_ => new HttpClient { Timeout = TimeSpan.FromSeconds(30) });

    /// <summary>
    /// This and targetLang keep their default values when the constructor refuses the format.
    /// </summary>
    public readonly TextFormat format;
    public readonly Languages.Language targetLang;
    /// <summary>
    /// Null means nobody wants the outcome, and GetInstruction then ends without loading anything.
    /// </summary>
    private readonly Action<LocalizationText?, bool, Languages.Language>? onDone;
    /// <summary>
    /// Set before onDone is called on success, so the callback can already read it here; stays null
    /// after a failure.
    /// </summary>
    public LocalizationText? result;

    public LoadableLangText(Languages.Language lang, TextFormat format, Action<LocalizationText?, bool, Languages.Language>? onDone)
        : base(ResolveIdentifier(lang))
    {
        // The base constructor has already resolved the identifier by now. Returning here leaves
        // onDone null, so a refused format loads nothing and makes no callback.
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
        if (IsValidURL())
        {
            // Remote is stepped by hand and its waits are passed on, which spreads the download
            // over several frames.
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
        // An https address is returned as it is; the folder checks below concern local paths only.
        var id = QexSettings.settings.localized_text_path.PathResource(lang, true, false);
        if (id.StartsWith("https://", StringComparison.Ordinal)) return id;
        var engine = Engine.TryGetCurrent();
        // Refuses parent steps, rooted paths and any colon, which covers drive letters and other
        // schemes. "../x" fails on the first test. Without a running engine the folder lookup is
        // skipped and only the text of the path is judged.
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
            // A file that parses without yielding texts counts as damaged too, hence the "no
            // texts" wording when error is empty.
            if (LocalizationText.TryParse(asset.Text, format, out var parsed, targetLang.ToString(), out var error) && parsed is not null)
            {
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

    private IEnumerator Remote()
    {
        var cache = CacheFile();
        // On a hit TryReadCache has already called onDone, so the network is not touched. A null
        // cache path only turns caching off; the download still goes ahead.
        if (cache is not null && TryReadCache(cache)) yield break;
        var request = s_client.Value.GetStringAsync(new Uri(identifier + LocalizationManager.FileExtension(format)));
        while (!request.IsCompleted) yield return null;
        LocalizationText? parsed = null;
        // The success test must come first: reading Result of a failed or cancelled request would
        // throw.
        bool ok = request.IsCompletedSuccessfully && !string.IsNullOrEmpty(request.Result)
            && LocalizationText.TryParse(request.Result, format, out parsed, targetLang.ToString()) && parsed is not null;
        // A timeout cancels the request and leaves Exception null, hence the null-conditional
        // access. A body that arrives but does not parse is reported through onDone without this
        // warning.
        if (!request.IsCompletedSuccessfully)
            QexDebug.Localization.Warning("Text download failed: " + identifier + " - " + request.Exception?.GetBaseException().Message);
        result = ok ? parsed : null;
        onDone!(result, ok, targetLang);
        // Only text that parsed is stored. The callback has already run, so a failed write is
        // logged and does not change the reported outcome.
        if (!ok || cache is null) yield break;
        try { File.WriteAllText(cache, request.Result); }
        catch (Exception e) { CatchedException.Log("LoadableLangText: Write cache error:", e); }
    }

    private string? CacheFile()
    {
        try
        {
            var folder = Engine.Current.App.TemporaryCachePath + cacheFolder;
            Directory.CreateDirectory(folder);
            // Takes what follows the last slash: "a/b/abc" gives "abc". With no slash LastIndexOf
            // returns -1, so the slice starts at 0 and keeps the whole identifier.
            var last = identifier[(identifier.LastIndexOf('/') + 1)..];
            return folder + last + Engine.Current.App.Version + ".t";
        }
        catch (Exception e)
        {
            CatchedException.Log("LoadableLangText", e);
            return null;
        }
    }

    /// <summary>
    /// Returns true only after the cached text was parsed and handed to onDone; on false the caller
    /// must download. The file's age is not checked, so a good copy serves until the application
    /// version changes its name.
    /// </summary>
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
        // Empty or unparsable content is deleted, so it is not read again next time even if the
        // coming download fails.
        try { File.Delete(cache); }
        catch (Exception e) { CatchedException.Log("LoadableLangText: Delete cache error:", e); }
        return false;
    }
}
