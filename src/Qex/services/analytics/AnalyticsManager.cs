using System.Globalization;
using Motorix;

namespace Qex;

/// <summary>A screen-view listener: may rewrite the screen's name (empty drops the event).</summary>
public delegate void ScreenViewLogHandler(ref string screenName, Scene scene);

/// <summary>
/// The analytics facade. Components call it; it checks the event's name, turns a compact message
/// ("a:1;b:2.5;hello") into named fields and hands the event to the subscribed listeners (the desktop
/// sink, <see cref="DesktopAnalytics"/>). It also turns every change of the active scene into a
/// "LogScreen" event. State is per engine.
/// </summary>
public static class AnalyticsManager
{
    /// <summary>Separates fields in a message.</summary>
    public const char field_separator = ';';
    /// <summary>Separates a field's name from its value.</summary>
    public const char value_separator = ':';
    /// <summary>The longest event name accepted.</summary>
    public const int event_name_limit = 40;
    /// <summary>The field name of a message part without a separator.</summary>
    public const string default_field_name = "message";
    /// <summary>The editor setting that turns on analytics debug lines (kept for the name; the desktop uses the Analytics log category).</summary>
    public const string debug_mode_editor_prefs = "analyticsdebugmodeeditro";

    private sealed class State
    {
        public readonly object Gate = new();
        public Action<string, AnalyticsFields?>[] LogListeners = [];
        public ScreenViewLogHandler[] ScreenListeners = [];
        public int GameMode;
        public SceneManager? Subscribed;
    }

    private static readonly EngineLocal<State> s_state = new(_ => new State());

    /// <summary>The current mini-game in screen names (0 = none; scene buttons reset it).</summary>
    public static int game_mode
    {
        get => s_state.Value.GameMode;
        set => s_state.Value.GameMode = value;
    }

    /// <summary>Listeners of every accepted event (name, fields or null).</summary>
    public static event Action<string, AnalyticsFields?> OnLogEvent
    {
        add { var s = s_state.Value; lock (s.Gate) s.LogListeners = [.. s.LogListeners, value]; }
        remove { var s = s_state.Value; lock (s.Gate) s.LogListeners = Without(s.LogListeners, value); }
    }

    /// <summary>Listeners of screen views, which may rewrite the screen's name.</summary>
    public static event ScreenViewLogHandler OnScreenViewLog
    {
        add { var s = s_state.Value; lock (s.Gate) s.ScreenListeners = [.. s.ScreenListeners, value]; }
        remove { var s = s_state.Value; lock (s.Gate) s.ScreenListeners = Without(s.ScreenListeners, value); }
    }

    private static T[] Without<T>(T[] list, T item) where T : Delegate
    {
        int i = Array.IndexOf(list, item);
        if (i < 0) return list;
        var copy = new List<T>(list);
        copy.RemoveAt(i);
        return copy.ToArray();
    }

    /// <summary>Follows the engine's active scene from now on (once per engine): each real scene change is a screen view.</summary>
    public static void SubscribeToScenes()
    {
        var state = s_state.Value;
        var scenes = Engine.Current.Scenes;
        if (ReferenceEquals(state.Subscribed, scenes)) return;
        state.Subscribed = scenes;
        scenes.ActiveSceneChanged += OnActiveSceneChanged;
    }

    private static void OnActiveSceneChanged(Scene? from, Scene scene)
    {
        _ = from;
        if (scene.Name == SceneLoaderBase.none_scene) return;
        var state = s_state.Value;
        var name = state.GameMode > 0 ? scene.Name + "_" + state.GameMode.ToString(CultureInfo.InvariantCulture) : scene.Name;
        foreach (var listener in state.ScreenListeners)
        {
            try { listener(ref name, scene); }
            catch (Exception e) { Utils.LogException(e, "OnScreenViewLog"); }
        }
        if (!string.IsNullOrEmpty(name)) Log(nameof(AnalyticsEvents.LogScreen), new AnalyticsFields { [default_field_name] = name });
    }

    /// <summary>The core operation: checks the name and hands the event to the listeners.</summary>
    public static void Log(string event_name, AnalyticsFields? fields)
    {
        if (string.IsNullOrEmpty(event_name) || event_name.Length > event_name_limit)
        {
            Motorix.Log.Error(QexDebug.Analytics.Tag() + "Invalid parameter name: Param names can be 1.." + event_name_limit.ToString(CultureInfo.InvariantCulture) + " characters long!");
            return;
        }
        foreach (var listener in s_state.Value.LogListeners)
        {
            try { listener(event_name, fields); }
            catch (Exception e) { Utils.LogException(e, "Log Event"); }
        }
    }

    /// <summary>An event with one "message" field, or none when <paramref name="value"/> is empty.</summary>
    public static void Log(Enum event_name, string value) => Log(event_name.ToString(), value);

    /// <inheritdoc cref="Log(Enum, string)"/>
    public static void Log(string event_name, string value) =>
        Log(event_name, string.IsNullOrEmpty(value) ? null : new AnalyticsFields { [default_field_name] = value });

    /// <summary>An event with one named field.</summary>
    public static void Log(Enum event_name, string field_name, object value) => Log(event_name.ToString(), field_name, value);

    /// <inheritdoc cref="Log(Enum, string, object)"/>
    public static void Log(string event_name, string field_name, object value) => Log(event_name, new AnalyticsFields { [field_name] = value });

    /// <summary>An event whose fields are parsed from a compact message.</summary>
    [Obsolete("Recomended use Log() instead.")]
    public static void LogEvent(Enum _event, string _message) => LogEvent(_event.ToString(), _message);

    /// <inheritdoc cref="LogEvent(Enum, string)"/>
    [Obsolete("Recomended use Log() instead.")]
    public static void LogEvent(string _event, string _message) =>
        Log(_event, string.IsNullOrEmpty(_message) ? null : ConvertStringToFieldss(_message));

    /// <summary>Each field as name:value, joined by ';' in order; empty for none.</summary>
    public static string ConvertFieldsToString(AnalyticsFields? fields)
    {
        if (fields is null || fields.Count == 0) return string.Empty;
        var text = new System.Text.StringBuilder();
        foreach (var (name, value) in fields)
        {
            if (text.Length > 0) text.Append(field_separator);
            text.Append(name).Append(value_separator).Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>
    /// Parses "name:value" parts separated by ';' (a part without ':' is a "message" field). A value of
    /// digits with at most one '.' becomes a float (with a '.') or a 32-bit integer; anything else,
    /// signs included, stays text. A name given twice keeps its last value.
    /// </summary>
    public static AnalyticsFields ConvertStringToFieldss(string message)
    {
        var fields = new AnalyticsFields();
        foreach (var part in message.Split(field_separator, StringSplitOptions.RemoveEmptyEntries))
        {
            var pieces = part.Split(value_separator, StringSplitOptions.RemoveEmptyEntries);
            if (pieces.Length == 0) continue;
            if (pieces.Length == 1)
            {
                fields[default_field_name] = pieces[0];
                continue;
            }
            fields[pieces[0]] = ParseValue(pieces[1].Trim());
        }
        return fields;
    }

    private static object ParseValue(string text)
    {
        if (text.Length == 0) return text;
        int dots = 0;
        foreach (var c in text)
        {
            if (c == '.') dots++;
            else if (!char.IsAsciiDigit(c)) return text;
        }
        if (dots > 1) return text;
        if (dots == 1) return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : text;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? i : text;
    }
}

/// <summary>An event's fields in the order they were given.</summary>
public sealed class AnalyticsFields : OrderedDictionary<string, object>
{
    /// <summary>No fields yet.</summary>
    public AnalyticsFields() : base(StringComparer.Ordinal) { }
}
