using System.Diagnostics.CodeAnalysis;
namespace Motorix;

/// <summary>
/// Base of the engine's events: persistent listeners authored with the content (kept on copies,
/// untouched by <c>RemoveAllListeners</c>) and run-time listeners added by code. Invoking calls the
/// persistent ones first, then the run-time ones, each in the order added; a listener that throws is
/// logged and the others still run.
/// </summary>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
public abstract class SceneEventBase
{
    private readonly List<PersistentListener> _persistent = new();

    /// <summary>The listeners stored with the content, in order.</summary>
    public IReadOnlyList<PersistentListener> PersistentListeners => _persistent;

    /// <summary>Type of the value the event carries, or null for an event without one.</summary>
    protected abstract Type? ValueType { get; }

    /// <summary>
    /// Adds a persistent listener that calls a public method of <paramref name="target"/> with no
    /// argument (or, on a one-value event, with the event's value).
    /// </summary>
    public void AddPersistentListener(EngineObject target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        _persistent.Add(PersistentListener.TryBind(target, methodName, hasConstant: false, null, ValueType)
            ?? throw new ArgumentException($"{target.GetType().Name} has no public method {methodName}() that fits this event.", nameof(methodName)));
    }

    /// <summary>Adds a persistent listener that calls a public one-parameter method with a constant argument.</summary>
    public void AddPersistentListener(EngineObject target, string methodName, object? argument)
    {
        ArgumentNullException.ThrowIfNull(target);
        _persistent.Add(PersistentListener.TryBind(target, methodName, hasConstant: true, argument, ValueType)
            ?? throw new ArgumentException($"{target.GetType().Name} has no public method {methodName}(x) taking {argument?.GetType().Name ?? "null"}.", nameof(methodName)));
    }

    /// <summary>Removes the persistent listeners (content tools; game code removes only its own).</summary>
    public void RemovePersistentListeners() => _persistent.Clear();

    internal void AddPersistent(PersistentListener listener) => _persistent.Add(listener);

    /// <summary>Calls every persistent listener; <paramref name="value"/> goes to those that take the event's value.</summary>
    protected void InvokePersistent(object? value)
    {
        // Index loop: a listener may add persistent listeners while the event runs; they run next time.
        int count = _persistent.Count;
        for (int i = 0; i < count && i < _persistent.Count; i++) _persistent[i].Invoke(value);
    }

    /// <summary>A new event of the same type with the persistent listeners, targets and object arguments remapped.</summary>
    internal SceneEventBase CloneRemapped(Func<EngineObject, EngineObject> remap)
    {
        var copy = (SceneEventBase)Activator.CreateInstance(GetType())!;
        foreach (var l in _persistent)
        {
            var moved = l.WithTarget(remap(l.Target));
            if (l.Argument is EngineObject argObj) moved = moved.WithArgument(remap(argObj));
            copy._persistent.Add(moved);
        }
        return copy;
    }

    internal static void Report(Exception e) => Log.Exception(e, "Event listener");
}

/// <summary>An event without a value (a button's click).</summary>
public class SceneEvent : SceneEventBase
{
    private Action[] _listeners = Array.Empty<Action>();

    /// <inheritdoc />
    protected override Type? ValueType => null;

    /// <summary>Number of run-time listeners.</summary>
    public int ListenerCount => _listeners.Length;

    /// <summary>Adds a run-time listener.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the last added occurrence of a run-time listener.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    /// <summary>Removes every run-time listener; persistent ones stay.</summary>
    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    /// <summary>Calls the persistent listeners, then the run-time ones.</summary>
    public void Invoke()
    {
        InvokePersistent(null);
        var snapshot = _listeners; // adds and removes during the call take effect next time
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { Report(e); }
        }
    }
}

/// <summary>An event carrying one value; persistent listeners without a constant receive it.</summary>
public class SceneEvent<T> : SceneEventBase
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    /// <inheritdoc />
    protected override Type? ValueType => typeof(T);

    /// <summary>Number of run-time listeners.</summary>
    public int ListenerCount => _listeners.Length;

    /// <inheritdoc cref="SceneEvent.AddListener"/>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <inheritdoc cref="SceneEvent.RemoveListener"/>
    public void RemoveListener(Action<T> listener)
    {
        int i = Array.LastIndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    /// <inheritdoc cref="SceneEvent.RemoveAllListeners"/>
    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    /// <summary>Calls the persistent listeners, then the run-time ones, with <paramref name="value"/>.</summary>
    public void Invoke(T value)
    {
        if (PersistentListeners.Count > 0) InvokePersistent(value);
        var snapshot = _listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception e) { Report(e); }
        }
    }
}
