namespace Motorix.Reactive;

/// <summary>
/// Added on demand by <see cref="LifetimeExtensions.AddTo{T}(T, Component)"/>: disposes what was bound
/// to its object when the object is destroyed. It has no per-frame hooks, so it costs nothing while alive.
/// </summary>
public sealed class LifetimeAnchor : Component
{
    private readonly List<IDisposable> _bound = new();

    /// <summary>Number of bindings still held.</summary>
    public int Count => _bound.Count;

    internal bool HookWillRun => (Flags & LifecycleFlags.Created) != 0;

    internal void Add(IDisposable d)
    {
        _bound.Add(d);
        if (!HookWillRun) Engine.Reactive.WatchDormant(this);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => DisposeAll();

    internal void DisposeAll()
    {
        // Copy: disposing one binding may bind or dispose others.
        var items = _bound.ToArray();
        _bound.Clear();
        foreach (var d in items)
        {
            try { d.Dispose(); }
            catch (Exception e) { Engine.TryGetCurrent()?.Log.Exception(e, "Disposing a binding of a destroyed object"); }
        }
    }
}
