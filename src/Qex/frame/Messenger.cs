using System.Collections.Frozen;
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

    /// <summary>The message named after <paramref name="message"/> (a game names its messages with an enumeration).</summary>
    public static void AddListener<TMessage>(TMessage message, Action callback) where TMessage : struct, Enum => AddListener(MessageNames<TMessage>.Of(message), callback);

    /// <inheritdoc cref="RemoveListener(string, Action)"/>
    public static void RemoveListener<TMessage>(TMessage message, Action callback) where TMessage : struct, Enum => RemoveListener(MessageNames<TMessage>.Of(message), callback);

    /// <inheritdoc cref="Broadcast(string)"/>
    public static void Broadcast<TMessage>(TMessage message) where TMessage : struct, Enum => Broadcast(MessageNames<TMessage>.Of(message));

    /// <summary>How many listeners a message has (tests and the hidden menu read it).</summary>
    public static int ListenerCount<TMessage>(TMessage message) where TMessage : struct, Enum => ListenerCount(MessageNames<TMessage>.Of(message));

    /// <summary>How many listeners the message <paramref name="name"/> has.</summary>
    public static int ListenerCount(string name) => s_listeners.TryGetValue(name, out var list) ? list.Count : 0;

    /// <summary>Forgets every listener of the current engine (a new engine starts with an empty bus).</summary>
    public static void Clear() => s_listeners.Clear();

    // Names are made once per enumeration: a message is sent on taps, and enum-to-text allocates every time.
    private static class MessageNames<TMessage> where TMessage : struct, Enum
    {
        private static readonly FrozenDictionary<TMessage, string> Names = Enum.GetValues<TMessage>().Distinct().ToFrozenDictionary(v => v, v => v.ToString());

        public static string Of(TMessage message) => Names.TryGetValue(message, out var name) ? name : message.ToString();
    }
}
