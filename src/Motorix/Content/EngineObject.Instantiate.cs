using System.Numerics;

namespace Motorix;

public abstract partial class EngineObject
{
    /// <summary>Suffix of a copy's name: "Balloon" copies as "Balloon(Clone)".</summary>
    public const string CloneSuffix = "(Clone)";

    /// <summary>
    /// Copies an object (or the object of a component) with its whole hierarchy and authored field
    /// values, taking the original's current state. The copy is a root of the active scene at the
    /// original's world position and rotation with its local scale. References inside the copied tree
    /// point to the copies; outside ones are kept. Creation hooks run after every field is set. A copy of
    /// an inactive object stays inactive; a copy of a template asset is a live object.
    /// Returns the copy of <paramref name="original"/> itself (the component's copy for a component).
    /// </summary>
    public static T Instantiate<T>(T original) where T : EngineObject
    {
        var source = SourceObject(original);
        var t = source.Transform;
        return CopyOf(original, source, null, clone =>
        {
            clone.Transform.Position = t.Position;
            clone.Transform.Rotation = t.Rotation;
        });
    }

    /// <summary>
    /// Copies under <paramref name="parent"/>: with <paramref name="worldPositionStays"/> the copy keeps
    /// the original's world placement, otherwise its local values apply under the new parent.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        var source = SourceObject(original);
        var t = source.Transform;
        if (!worldPositionStays || parent is null) return parent is null ? Instantiate(original) : CopyOf(original, source, parent, null);
        return CopyOf(original, source, parent, clone =>
        {
            var world = t.LossyScale;
            var ps = parent.LossyScale;
            clone.Transform.LocalScale = new Vector3(Div(world.X, ps.X), Div(world.Y, ps.Y), Div(world.Z, ps.Z));
            clone.Transform.Rotation = t.Rotation;
            clone.Transform.Position = t.Position;
        });
    }

    /// <summary>Copies under <paramref name="parent"/> with the original's local placement.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject => Instantiate(original, parent, false);

    /// <summary>Copies to a world position and rotation at the root of the active scene (pass <see cref="Quaternion.Identity"/> for none).</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        Instantiate(original, position, rotation, null);

    /// <summary>Copies under <paramref name="parent"/> (or at the root) to a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject
    {
        var source = SourceObject(original);
        return CopyOf(original, source, parent, clone =>
        {
            clone.Transform.Rotation = rotation;
            clone.Transform.Position = position;
        });
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    private static GameObject SourceObject(EngineObject? original)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ObjectDestroyedException(original.Name);
        return original switch
        {
            GameObject go => go,
            Component c => c.GameObject,
            _ => throw new ArgumentException($"Cannot copy a {original.GetType().Name}.", nameof(original)),
        };
    }

    private static T CopyOf<T>(T original, GameObject source, Transform? parent, Action<GameObject>? place) where T : EngineObject
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        ObjectCopier.Copy(source, parent, source.Name + CloneSuffix, map, place);
        return (T)map[original];
    }
}
