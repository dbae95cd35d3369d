using System.Collections.Immutable;
using Motorix;

namespace Qex;

/// <summary>
/// The global message bus: argument-free messages keyed by name. A broadcast calls every listener
/// registered under the name in the order of registration and does nothing when there is none.
/// Components register when enabled and unregister when disabled. A listener that fails is reported
/// and the others still hear the message; a listener added or removed during a broadcast takes effect
/// from the next one.
/// </summary>
public static class Messenger
{
    private static readonly EngineLocal<Dictionary<string, List<Action>>> s_bus = new(_ => new(StringComparer.Ordinal));
    private static readonly ImmutableArray<string?> s_names = BuildNames();

    private static Dictionary<string, List<Action>> s_listeners => s_bus.Value;

    /// <summary>Registers <paramref name="callback"/> under <paramref name="name"/>.</summary>
    public static void AddListener(string name, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!s_listeners.TryGetValue(name, out var list)) s_listeners[name] = list = new List<Action>();
        list.Add(callback);
    }

    /// <summary>Removes one registration of <paramref name="callback"/> under <paramref name="name"/>, if any.</summary>
    public static void RemoveListener(string name, Action callback)
    {
        if (s_listeners.TryGetValue(name, out var list)) list.Remove(callback);
    }

    /// <summary>Calls every listener of <paramref name="name"/>.</summary>
    public static void Broadcast(string name)
    {
        if (!s_listeners.TryGetValue(name, out var list) || list.Count == 0) return;
        // A copy, so a listener that adds or removes listeners cannot upset this round.
        foreach (var callback in list.ToArray())
        {
            try { callback(); }
            catch (Exception e) { Utils.LogException(e, "Messenger.Broadcast(" + name + ")"); }
        }
    }

    /// <summary>The message named after <paramref name="message"/>.</summary>
    public static void AddListener(EventsName message, Action callback) => AddListener(NameOf(message), callback);

    /// <inheritdoc cref="RemoveListener(string, Action)"/>
    public static void RemoveListener(EventsName message, Action callback) => RemoveListener(NameOf(message), callback);

    /// <inheritdoc cref="Broadcast(string)"/>
    public static void Broadcast(EventsName message) => Broadcast(NameOf(message));

    /// <summary>How many listeners a message has (tests and the hidden menu read it).</summary>
    public static int ListenerCount(EventsName message) =>
        s_listeners.TryGetValue(NameOf(message), out var list) ? list.Count : 0;

    /// <summary>Forgets every listener of the current engine (a new engine starts with an empty bus).</summary>
    public static void Clear() => s_listeners.Clear();

    // Names are made once: a message is sent on taps, and enum-to-text allocates every time.
    private static string NameOf(EventsName message)
    {
        int i = (int)message;
        return (uint)i < (uint)s_names.Length && s_names[i] is { } n ? n : message.ToString();
    }

    private static ImmutableArray<string?> BuildNames()
    {
        var values = Enum.GetValues<EventsName>();
        var names = new string?[values.Max(v => (int)v) + 1];
        foreach (var v in values) names[(int)v] = v.ToString();
        return [.. names];
    }
}
