namespace Motorix;

/// <summary>
/// A value that code outside the engine (the framework, the game) keeps once per engine, the way
/// the engine keeps its own subsystems: a fresh engine starts with a fresh value, two engines on two
/// threads never see each other's. Declare it as a <c>static readonly</c> field; the field is only
/// the key, the value lives in the engine and goes with it.
/// </summary>
/// <remarks>
/// Each declaration takes a slot number once, so a read is an array index on the engine, with no
/// dictionary and no allocation after the first. The value is made on first use from the factory.
/// </remarks>
public sealed class EngineLocal<T> where T : class
{
    private readonly Func<Engine, T> _create;
    private readonly int _slot;

    /// <summary>A per-engine value made by <paramref name="create"/> the first time an engine asks for it.</summary>
    public EngineLocal(Func<Engine, T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        _create = create;
        _slot = EngineLocalSlots.Take();
    }

    /// <summary>The value of the calling thread's engine (made if missing).</summary>
    public T Value => For(Engine.Current);

    /// <summary>The value of <paramref name="engine"/> (made if missing).</summary>
    public T For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.LocalSlot(_slot) is T value) return value;
        value = _create(engine);
        engine.SetLocalSlot(_slot, value);
        return value;
    }

    /// <summary>The value of the calling thread's engine when there is one and it has made the value; else null.</summary>
    public T? Peek() => Engine.TryGetCurrent()?.LocalSlot(_slot) as T;

    /// <summary>The value of <paramref name="engine"/> when it has made one; else null (never makes one).</summary>
    public T? Peek(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.LocalSlot(_slot) as T;
    }

    /// <summary>Drops the engine's value, so the next use makes a new one.</summary>
    public void Reset(Engine engine) => engine.SetLocalSlot(_slot, null);
}

internal static class EngineLocalSlots
{
    private static int s_next = -1;

    internal static int Take() => Interlocked.Increment(ref s_next);
}
