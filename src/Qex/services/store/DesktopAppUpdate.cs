using System.Text.Json;
using Motorix;

namespace Qex;

/// <summary>
/// The desktop's update check: the game never waits for it and never installs anything. With a
/// release feed named by the build's settings (https, empty by default) the feed is read on a
/// worker and a newer version than this one is written to the log and kept for a grown-up's view.
/// </summary>
public sealed class DesktopAppUpdate : InAppUpdate.IPlatform
{
    /// <summary>The longest feed read: a feed is a few lines.</summary>
    public const int MaxFeedBytes = 64 * 1024;

    private sealed class State
    {
        public volatile string? Newer;
    }

    private static readonly EngineLocal<State> s_state = new(_ => new State());

    /// <summary>A newer version the feed named in this run, or null.</summary>
    public static string? NewerVersion => s_state.Value.Newer;

    /// <inheritdoc />
    public void CheckForUpdates(InAppUpdateLoadable loadable)
    {
        loadable.onSkippedAppUpdate();
        var feed = QexSettings.settings.release_feed_address;
        if (string.IsNullOrWhiteSpace(feed)) return;
        if (!QexHttp.IsAllowed(feed))
        {
            QexDebug.SceneLoader.Warning("Release feed '" + feed + "' is refused (only https addresses are read).");
            return;
        }
        var engine = Engine.Current;
        var state = s_state.Value;
        var current = engine.App.Version;
        var client = QexHttp.CreateClient(TimeSpan.FromSeconds(10));
        _ = Task.Run(async () =>
        {
            string? line;
            try
            {
                using var response = await client.GetAsync(feed, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                response.EnsureSuccessStatusCode();
                await using var body = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
                var bytes = new byte[MaxFeedBytes];
                int read = 0, n;
                while (read < bytes.Length && (n = await body.ReadAsync(bytes.AsMemory(read)).ConfigureAwait(false)) > 0) read += n;
                var newer = NewerThan(bytes.AsSpan(0, read), current);
                state.Newer = newer;
                line = newer is null ? null : $"A newer version of the game is out: {newer} (this is {current}).";
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or JsonException)
            {
                line = "Release feed could not be read: " + e.Message;
            }
            finally { client.Dispose(); }
            if (line is not null) NextFrameCall.Add(() => QexDebug.Game.Warning(line));
        });
    }

    /// <summary>The feed's version when it is newer than <paramref name="current"/>; null otherwise. A feed that is not {"version": "x.y.z"} fails with <see cref="JsonException"/>.</summary>
    public static string? NewerThan(ReadOnlySpan<byte> feed, string current)
    {
        var reader = new Utf8JsonReader(feed);
        using var doc = JsonDocument.ParseValue(ref reader);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("version", out var v) || v.ValueKind != JsonValueKind.String)
            throw new JsonException("the feed has no \"version\" text");
        var text = v.GetString()!;
        if (!Version.TryParse(text, out var offered)) throw new JsonException("the feed's version '" + text + "' is not a version");
        return Version.TryParse(current, out var mine) && offered > mine ? offered.ToString() : null;
    }
}
