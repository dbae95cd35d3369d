namespace Motorix.UI;

/// <summary>
/// Listeners bound when a scene loads (authored in content, resolved against the scene's objects).
/// The scene-loading module supplies the implementation; a <see cref="UiEvent"/> only calls it.
/// </summary>
public interface IPersistentCalls
{
    /// <summary>Number of bound calls (inspection and dumps).</summary>
    int Count { get; }

    /// <summary>Runs every bound call.</summary>
    void Invoke();
}

/// <summary>Scene-bound listeners for an event that carries a value.</summary>
public interface IPersistentCalls<in T>
{
    int Count { get; }

    /// <summary>Runs every bound call with the event's value (calls authored without an argument ignore it).</summary>
    void Invoke(T value);
}

/// <summary>
/// A control's event (a button's click). Scene-bound calls in <see cref="PersistentCalls"/> run first,
/// then the listeners added at run time, in the order added. A listener that throws is logged and the
/// rest still run; listeners may add or remove listeners while the event runs (that takes effect next time).
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[]? _snapshot;

    /// <summary>Calls bound by the scene (null when none); <see cref="RemoveAllListeners"/> leaves them alone.</summary>
    public IPersistentCalls? PersistentCalls { get; set; }

    /// <summary>Number of run-time listeners.</summary>
    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _snapshot = null;
    }

    /// <summary>Removes the run-time listeners (scene-bound calls stay).</summary>
    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public void Invoke()
    {
        if (PersistentCalls is { } calls)
        {
            try { calls.Invoke(); }
            catch (Exception e) { UiUtil.LogListenerFailure(e, "UI event scene-bound call"); }
        }
        if (_listeners.Count == 0) return;
        var snapshot = _snapshot ??= _listeners.ToArray();
        foreach (var listener in snapshot)
        {
            try { listener(); }
            catch (Exception e) { UiUtil.LogListenerFailure(e, "UI event listener"); }
        }
    }
}

/// <summary>A control's event that carries a value (a toggle's state, a slider's value).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[]? _snapshot;

    /// <summary>Calls bound by the scene (null when none); <see cref="RemoveAllListeners"/> leaves them alone.</summary>
    public IPersistentCalls<T>? PersistentCalls { get; set; }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public void Invoke(T value)
    {
        if (PersistentCalls is { } calls)
        {
            try { calls.Invoke(value); }
            catch (Exception e) { UiUtil.LogListenerFailure(e, "UI event scene-bound call"); }
        }
        if (_listeners.Count == 0) return;
        var snapshot = _snapshot ??= _listeners.ToArray();
        foreach (var listener in snapshot)
        {
            try { listener(value); }
            catch (Exception e) { UiUtil.LogListenerFailure(e, "UI event listener"); }
        }
    }
}
