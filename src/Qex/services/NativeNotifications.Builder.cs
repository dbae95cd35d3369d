using System.Globalization;
using System.Text.Json;
using Motorix;

namespace Qex;

public static partial class NativeNotifications
{
    /// <summary>
    /// One notification, and the record handed to the platform as JSON: its members keep these names
    /// and this order. Settings return the builder so calls chain.
    /// </summary>
    public sealed class Builder
    {
        /// <summary>Notification id; −1 until a random one is drawn.</summary>
        public int id = -1;
        /// <summary>Title line.</summary>
        public string title = string.Empty;
        /// <summary>Body text.</summary>
        public string message = string.Empty;
        /// <summary>Due time in milliseconds since 1970-01-01 UTC; 0 = not set.</summary>
        public long targetTime;
        /// <summary>Repeat interval in milliseconds; 0 = once.</summary>
        public long repeatRate;
        /// <summary>Payload returned when the game is opened from the notification.</summary>
        public string intentInfo = string.Empty;
        /// <summary>1 with sound, 0 silent.</summary>
        public int sound = 1;
        /// <summary>1 shows the large icon, 0 hides it.</summary>
        public int visibleIcon = 1;
        /// <summary>Address opened on a tap; empty opens the game.</summary>
        public string url = string.Empty;
        /// <summary>Background resource name.</summary>
        public string backgroundName = "qex_style_1";
        /// <summary>Small status icon resource name.</summary>
        public string smallIconName = "ic_notify_small_gamepad";
        /// <summary>Layout style resource name.</summary>
        public string styleName = "qex_notification_default";
        /// <summary>Use the custom layout.</summary>
        public bool isCustomNotification;

        /// <summary>All defaults, id unassigned.</summary>
        public Builder() { }

        /// <summary>Defaults with a title, a message and a random id.</summary>
        public Builder(string title, string message)
        {
            id = RandomId();
            this.title = title;
            this.message = message;
        }

        /// <summary>Defaults with the given id and layout kind.</summary>
        public Builder(int id, string title, string message, bool custom)
        {
            this.id = id;
            this.title = title;
            this.message = message;
            isCustomNotification = custom;
        }

        /// <summary>Due <paramref name="delay"/> milliseconds from now.</summary>
        public Builder DelayMillis(long delay)
        {
            targetTime = ToMillis(Engine.Current.Clock.UtcNow) + delay;
            return this;
        }

        /// <summary>Due <paramref name="delay"/> seconds from now.</summary>
        public Builder DelaySeconds(long delay) => DelayMillis(delay * 1000);

        /// <summary>Due at <paramref name="time"/> (local or UTC; an unspecified kind counts as local).</summary>
        public Builder TargetTime(DateTime time)
        {
            targetTime = ToMillis(time);
            return this;
        }

        /// <summary>Due on the next <paramref name="day"/> (today counts, even when that time has passed) at hours:minutes local time.</summary>
        public Builder TargetTime(DayOfWeek day, int hours, int minutes)
        {
            var start = Engine.Current.Clock.Now.Date.AddMinutes(1);
            int days = ((int)day - (int)start.DayOfWeek + 7) % 7;
            return TargetTime(start.AddDays(days).AddHours(hours).AddMinutes(minutes));
        }

        /// <summary>Repeats every <paramref name="rate"/> milliseconds.</summary>
        public Builder RepeatMillis(long rate) { repeatRate = rate; return this; }
        /// <summary>Repeats every <paramref name="rate"/> seconds.</summary>
        public Builder RepeatSeconds(long rate) { repeatRate = rate * 1000; return this; }
        /// <summary>Repeats every <paramref name="days"/> days.</summary>
        public Builder RepeatDays(long days) { repeatRate = days * 86_400_000; return this; }
        /// <summary>Sets the payload returned when the game is opened from the notification.</summary>
        public Builder OpenIntent(string text) { intentInfo = text; return this; }
        /// <summary>With or without sound.</summary>
        public Builder Sound(bool on) { sound = on ? 1 : 0; return this; }
        /// <summary>Shows or hides the large icon.</summary>
        public Builder VisibleIcon(bool on) { visibleIcon = on ? 1 : 0; return this; }
        /// <summary>The address opened on a tap.</summary>
        public Builder OpenUrl(string text) { url = text; return this; }
        /// <summary>The layout style resource.</summary>
        public Builder StyleType(string name) { styleName = name; return this; }
        /// <summary>The background resource.</summary>
        public Builder Background(string name) { backgroundName = name; return this; }
        /// <summary>The small icon resource.</summary>
        public Builder SmallIcon(string name) { smallIconName = name; return this; }

        /// <summary>Hands the notification to the platform; without a due time it logs an error and schedules nothing.</summary>
        public void Build()
        {
            if (targetTime == 0)
            {
                Log.Error("NativeNotifications: Unable to build a notification without target time.");
                return;
            }
            if (id == -1) id = RandomId();
            instance.InitNotification(this);
            if (Engine.Current.App.IsDebugBuild)
            {
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Build NativeNotification Id: {id}\nMsg: {title} | {message}\nTime: {targetTime} Repeat: {repeatRate}\nStyle: {styleName}\nBackground: {backgroundName}\nSmall Icon: {smallIconName}\nIcon: {visibleIcon}\nTarget URL: {url}"));
            }
        }

        /// <summary>An independent copy (the schedule keeps its own).</summary>
        public Builder Copy() => (Builder)MemberwiseClone();

        /// <summary>The wire record: every member, in order, numbers as numbers.</summary>
        public string ToJson()
        {
            return JsonText.Write(Write);
        }

        /// <summary>Writes the wire record as one JSON object.</summary>
        public void Write(Utf8JsonWriter writer)
        {
            writer.WriteStartObject();
            writer.WriteNumber("id", id);
            writer.WriteString("title", title);
            writer.WriteString("message", message);
            writer.WriteNumber("targetTime", targetTime);
            writer.WriteNumber("repeatRate", repeatRate);
            writer.WriteString("intentInfo", intentInfo);
            writer.WriteNumber("sound", sound);
            writer.WriteNumber("visibleIcon", visibleIcon);
            writer.WriteString("url", url);
            writer.WriteString("backgroundName", backgroundName);
            writer.WriteString("smallIconName", smallIconName);
            writer.WriteString("styleName", styleName);
            writer.WriteBoolean("isCustomNotification", isCustomNotification);
            writer.WriteEndObject();
        }

        /// <summary>Reads a wire record; members that are missing or of the wrong kind keep their defaults.</summary>
        public static Builder Read(JsonElement e)
        {
            var b = new Builder();
            if (e.ValueKind != JsonValueKind.Object) return b;
            if (e.TryGetProperty("id", out var v) && v.TryGetInt32(out var i)) b.id = i;
            b.title = Text(e, "title", b.title);
            b.message = Text(e, "message", b.message);
            if (e.TryGetProperty("targetTime", out v) && v.TryGetInt64(out var l)) b.targetTime = l;
            if (e.TryGetProperty("repeatRate", out v) && v.TryGetInt64(out l)) b.repeatRate = l;
            b.intentInfo = Text(e, "intentInfo", b.intentInfo);
            if (e.TryGetProperty("sound", out v) && v.TryGetInt32(out i)) b.sound = i;
            if (e.TryGetProperty("visibleIcon", out v) && v.TryGetInt32(out i)) b.visibleIcon = i;
            b.url = Text(e, "url", b.url);
            b.backgroundName = Text(e, "backgroundName", b.backgroundName);
            b.smallIconName = Text(e, "smallIconName", b.smallIconName);
            b.styleName = Text(e, "styleName", b.styleName);
            if (e.TryGetProperty("isCustomNotification", out v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False) b.isCustomNotification = v.GetBoolean();
            return b;
        }

        private static string Text(JsonElement e, string name, string fallback) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;
    }

    /// <summary>A random notification id, 50 to 1499 inclusive.</summary>
    public static int RandomId() => Rng.Range(50, 1500);

    /// <summary>Milliseconds since 1970-01-01 UTC; a time of unspecified kind counts as local.</summary>
    public static long ToMillis(DateTime time)
    {
        var utc = time.Kind == DateTimeKind.Utc ? time : DateTime.SpecifyKind(time, DateTimeKind.Local).ToUniversalTime();
        return (utc.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;
    }
}
