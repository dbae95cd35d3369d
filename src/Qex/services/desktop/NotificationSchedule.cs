using System.Text.Json;
using Motorix;

namespace Qex;

/// <summary>
/// The scheduled notifications, kept in one file of the data folder so they outlive the run. Each
/// entry records the game version that scheduled it. A damaged file is set aside (".bad") with a
/// warning and the schedule starts empty; nothing else is lost.
/// </summary>
public sealed class NotificationSchedule
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "notifications.json";

    /// <summary>More entries than a game ever schedules; a file with more is cut to these.</summary>
    public const int MaxEntries = 64;

    /// <summary>Longest title or message kept from the file.</summary>
    public const int MaxTextLength = 500;

    private readonly string _path;

    /// <summary>A schedule stored at <paramref name="path"/>.</summary>
    public NotificationSchedule(string path) => _path = path;

    /// <summary>One scheduled notification and the version that scheduled it.</summary>
    public sealed record Entry(NativeNotifications.Builder Notification, string Version);

    /// <summary>The entries, soonest first is not guaranteed.</summary>
    public List<Entry> Entries { get; } = new();

    /// <summary>Replaces the entry with the same id, or adds one.</summary>
    public void Put(NativeNotifications.Builder notification, string version)
    {
        Remove(notification.id);
        if (Entries.Count >= MaxEntries) Entries.RemoveAt(0);
        Entries.Add(new Entry(notification, version));
    }

    /// <summary>Removes the entry with <paramref name="id"/>; true when there was one.</summary>
    public bool Remove(int id) => Entries.RemoveAll(e => e.Notification.id == id) > 0;

    /// <summary>
    /// Marks entry <paramref name="index"/> as shown at <paramref name="now"/> (UTC milliseconds): a
    /// single one leaves the schedule, a repeating one moves to its first turn after now.
    /// </summary>
    public void MarkShown(int index, long now)
    {
        var n = Entries[index].Notification;
        if (n.repeatRate > 0) n.targetTime += ((now - n.targetTime) / n.repeatRate + 1) * n.repeatRate;
        else Entries.RemoveAt(index);
    }

    /// <summary>Reads the file; a missing file is an empty schedule.</summary>
    public void Load()
    {
        Entries.Clear();
        if (!File.Exists(_path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("notifications", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new JsonException("no \"notifications\" list");
            foreach (var item in list.EnumerateArray())
            {
                if (Entries.Count == MaxEntries) break;
                var n = NativeNotifications.Builder.Read(item);
                if (n.targetTime <= 0 || n.repeatRate < 0 || n.id == -1) continue;
                n.title = Cut(n.title);
                n.message = Cut(n.message);
                var version = item.TryGetProperty("version", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
                Put(n, version);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"NativeNotifications: the schedule {_path} could not be read ({e.Message}); it was set aside as {FileName}.bad and the schedule starts empty.");
            Entries.Clear();
            try { File.Move(_path, _path + ".bad", overwrite: true); }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Writes the file whole (a new file moved over the old, so a crash leaves one or the other).</summary>
    public void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var temp = _path + ".new";
            using (var stream = File.Create(temp))
            using (var w = new Utf8JsonWriter(stream, JsonText.Options))
            {
                w.WriteStartObject();
                w.WriteStartArray("notifications");
                foreach (var e in Entries)
                {
                    // The wire record's members, then the version that scheduled it.
                    using var one = JsonDocument.Parse(e.Notification.ToJson());
                    w.WriteStartObject();
                    foreach (var member in one.RootElement.EnumerateObject()) member.WriteTo(w);
                    w.WriteString("version", e.Version);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"NativeNotifications: the schedule could not be saved to {_path}: {e.Message}");
        }
    }

    private static string Cut(string text) => text.Length <= MaxTextLength ? text : text[..MaxTextLength];
}
