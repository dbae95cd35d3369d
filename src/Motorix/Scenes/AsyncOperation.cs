namespace Motorix;

/// <summary>
/// A background operation the main loop polls (scene load or unload, asset load). Routines can
/// yield it to wait until it is done. Completion callbacks run on the main thread.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;
    private static int s_nextId;
    private readonly int _id = Interlocked.Increment(ref s_nextId);

    /// <summary>0..1.</summary>
    public float Progress { get; protected internal set; }

    /// <summary>Finished (activation included).</summary>
    public bool IsDone { get; private set; }

    /// <summary>Raised once when done; a late subscriber to a finished operation is called at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add { if (IsDone) value(this); else _completed += value; }
        remove => _completed -= value;
    }

    /// <summary>Stable identity for the operation's whole life.</summary>
    public override int GetHashCode() => _id;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    /// <summary>Polled by the engine each frame on the main thread.</summary>
    internal virtual void Poll() { }

    protected internal void Complete()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var c = _completed;
        _completed = null;
        c?.Invoke(this);
    }
}

/// <summary>An operation that is finished from the start (used for failures that must still be awaitable).</summary>
public sealed class CompletedOperation : AsyncOperation
{
    public CompletedOperation() => Complete();
}
