using Motorix;

namespace Qex;

/// <summary>
/// One reference per engine, null until set: the panel on show, the scene's routine runner, the
/// live instance of a service. Declare it <c>static readonly</c>; the value lives in the engine.
/// </summary>
public sealed class EngineRef<T> where T : class
{
    private readonly EngineLocal<Box> _box = new(_ => new Box());

    /// <summary>The current engine's reference; null when unset or when no engine runs on this thread.</summary>
    public T? Value
    {
        get => _box.Peek()?.Item;
        set
        {
            if (value is not null) _box.Value.Item = value;
            else if (_box.Peek() is { } box) box.Item = null;
        }
    }

    /// <summary>Clears the reference when it is <paramref name="item"/> (an object going away forgets only itself).</summary>
    public void ClearIf(T item)
    {
        if (_box.Peek() is { } box && ReferenceEquals(box.Item, item)) box.Item = null;
    }

    private sealed class Box
    {
        public T? Item;
    }
}
