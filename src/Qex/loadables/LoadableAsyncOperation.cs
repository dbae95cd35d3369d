using System.Collections;
using System.Globalization;
using Motorix;

namespace Qex;

#pragma warning disable CA1010 // loader routines are plain iterators of wait values

/// <summary>An engine background operation as a resource a transition can await.</summary>
public sealed class LoadableAsyncOperation : ILoadable, IEnumerator
{
    public readonly AsyncOperation? operation;
    public bool disposed;
    public bool started;
    public readonly string hashCode;

    /// <summary>Wraps <paramref name="operation"/>; none gives a disposed loadable with an empty identifier.</summary>
    public LoadableAsyncOperation(AsyncOperation? operation)
    {
        this.operation = operation;
        disposed = operation is null;
        hashCode = operation is null ? string.Empty : operation.GetHashCode().ToString(CultureInfo.InvariantCulture);
    }

    /// <inheritdoc />
    public string identifier => hashCode;

    /// <inheritdoc />
    public bool isDone => disposed || operation!.IsDone;

    /// <inheritdoc />
    public float progress => operation?.Progress ?? 1f;

    /// <summary>Calls <paramref name="callback"/> when the operation completes (at once when disposed).</summary>
    public LoadableAsyncOperation OnComplete(Action<AsyncOperation?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback, "onComplete");
        if (disposed || operation is null) callback(operation);
        else operation.Completed += op => callback(op);
        return this;
    }

    /// <summary>Registers with the scene loader.</summary>
    public LoadableAsyncOperation LoadForNextScene()
    {
        SceneLoaderBase.AddLoadable(this);
        return this;
    }

    /// <inheritdoc />
    public string? GetProgressBytesString() => null;

    /// <inheritdoc />
    public IEnumerator GetEnumerator() => this;

    object? IEnumerator.Current => null;

    bool IEnumerator.MoveNext() => !disposed && !operation!.IsDone;

    void IEnumerator.Reset() => disposed = false;

    /// <inheritdoc />
    public void Dispose() => disposed = true;
}

/// <summary>Awaiting engine operations in one call.</summary>
public static class LoadableExtensions
{
    /// <summary>A loadable over <paramref name="operation"/> with a completion callback.</summary>
    public static LoadableAsyncOperation OnComplete(this AsyncOperation operation, Action<AsyncOperation?> callback) =>
        new LoadableAsyncOperation(operation).OnComplete(callback);
}
