using System.Diagnostics.CodeAnalysis;
namespace Motorix;

/// <summary>
/// Base of everything that lives in the engine's object model (objects and components).
/// A destroyed object tests false and every further call on it is harmless, so game code
/// can guard stale references with a plain <c>if (obj)</c>.
/// </summary>
// Content binds fields and calls hooks and listener methods by name on whatever type an object is:
// a trimmed build keeps those members on every derived type.
[DynamicallyAccessedMembers(ComponentTypes.KeptMembers)]
public abstract partial class EngineObject
{
    private static int s_nextId;

    /// <summary>Process-unique id, stable for the object's life.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>Display name; for components it is their object's name.</summary>
    public abstract string Name { get; set; }

    /// <summary>True until the object has been destroyed (at the end of the frame of its destroy).</summary>
    public bool IsAlive => !IsDestroyed;

    internal bool IsDestroyed { get; set; }

    /// <summary>Liveness test: false for null and for destroyed objects.</summary>
    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys an object or component at the end of this frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!obj) return;
        Engine.Current.Lifecycle.Destroy(obj!, delay);
    }

    /// <summary>Destroys at once, hooks included. Meant for tools and tests; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj) return;
        Engine.Current.Lifecycle.DestroyNow(obj!);
    }

    /// <summary>Moves a root object to the persistent scene that never unloads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        if (!go) return;
        Engine.Current.Scenes.MakePersistent(go);
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
