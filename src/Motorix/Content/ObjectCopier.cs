using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Motorix;

/// <summary>
/// Copies a hierarchy with its authored component values. References to objects and components
/// inside the copied tree point to their copies; references outside stay as they were. Arrays,
/// lists, records and events are copied, not shared; resources (sprites, clips, data assets) are shared.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, CopyKind> s_kinds = new();
    private static readonly ConcurrentDictionary<Type, MethodInfo> s_cloneMethods = new();

    private enum CopyKind { Share, Array, List, Event, Members, Record }

    /// <summary>
    /// Copies <paramref name="original"/>'s tree under <paramref name="parent"/> (or at the root of the
    /// scene for new objects), keeping local placement. Runs inside a lifecycle batch when live, so
    /// creation hooks see every field set and every reference remapped.
    /// </summary>
    public static GameObject Copy(GameObject original, Transform? parent, string name,
        Dictionary<EngineObject, EngineObject>? map = null, Action<GameObject>? place = null, bool asAsset = false, Scene? scene = null)
    {
        if (!original) throw new ObjectDestroyedException(original?.Name ?? "null");
        var engine = original.Engine;
        engine.AssertMainThread();
        map ??= new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        asAsset |= parent is not null && parent.GameObject.IsAsset;
        var pairs = new List<(Component From, Component To)>();
        var lifecycle = engine.Lifecycle;
        lifecycle.BeginBatch();
        try
        {
            var root = CreateTree(original, parent, asAsset, engine, map, pairs, scene);
            root.Name = name;
            place?.Invoke(root);
            foreach (var (from, to) in pairs) CopyFields(from, to, map);
            return root;
        }
        finally { lifecycle.EndBatch(); }
    }

    private static GameObject CreateTree(GameObject src, Transform? parent, bool asAsset, Engine engine,
        Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs, Scene? scene = null)
    {
        // Taken before the clone is attached: copying an object under itself must not copy the copy.
        var children = src.Transform.ChildList.ToArray();
        var clone = new GameObject(src.Name, engine, null, asAsset ? null : parent?.GameObject.Scene ?? scene, asAsset) { Tag = src.Tag };
        if (src.Transform is RectTransform) clone.AddComponent<RectTransform>();
        if (parent is not null) clone.Transform.SetParent(parent, worldPositionStays: false);
        CopyPlacement(src.Transform, clone.Transform);
        map[src] = clone;
        map[src.Transform] = clone.Transform;
        var comps = src.ComponentList;
        for (int i = 1; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var copy = clone.AddComponent(c.GetType());
            map[c] = copy;
            pairs.Add((c, copy));
        }
        if (!src.ActiveSelf) clone.SetActive(false);
        foreach (var child in children)
            if (!child.GameObject.IsDestroyed) CreateTree(child.GameObject, clone.Transform, asAsset, engine, map, pairs);
        return clone;
    }

    private static void CopyPlacement(Transform from, Transform to)
    {
        if (from is RectTransform rf && to is RectTransform rt)
        {
            rt.RootSize = rf.RootSize;
            rt.AnchorMin = rf.AnchorMin;
            rt.AnchorMax = rf.AnchorMax;
            rt.Pivot = rf.Pivot;
            rt.SizeDelta = rf.SizeDelta;
            if (rf.RootSize is null)
            {
                rt.AnchoredPosition = rf.AnchoredPosition;
                rt.LocalPosition = rt.LocalPosition with { Z = rf.LocalPosition.Z };
            }
            else rt.LocalPosition = rf.LocalPosition; // a canvas root is placed directly, not by anchors
        }
        else to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        if (from is Behaviour bf && to is Behaviour bt) bt.Enabled = bf.Enabled;
        foreach (var m in AuthoredMembers.For(from.GetType()).All)
        {
            m.Set(to, CopyValue(m.Get(from), map));
        }
    }

    private static EngineObject Remap(EngineObject o, Dictionary<EngineObject, EngineObject> map) =>
        map.TryGetValue(o, out var mapped) ? mapped : o;

    /// <summary>A copy of one authored value for the clone.</summary>
    public static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        if (value is null) return null;
        if (value is EngineObject eo) return Remap(eo, map);
        var type = value.GetType();
        switch (s_kinds.GetOrAdd(type, Classify))
        {
            case CopyKind.Array:
            {
                var src = (Array)value;
                var copy = (Array)src.Clone();
                if (NeedsDeepCopy(type.GetElementType()!))
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(src.GetValue(i), map), i);
                return copy;
            }
            case CopyKind.List:
            {
                var src = (IList)value;
                var listType = AuthoredTypes.Kept(type) ?? throw new NotSupportedException($"a {type.Name} is not kept for content in this build");
                var copy = (IList)Activator.CreateInstance(listType, src.Count)!;
                foreach (var item in src) copy.Add(CopyValue(item, map));
                return copy;
            }
            case CopyKind.Event:
                return ((SceneEventBase)value).CloneRemapped(o => Remap(o, map));
            case CopyKind.Members:
            {
                // Reading a struct field boxes a fresh copy, so the box can be changed in place.
                var box = value;
                foreach (var m in AuthoredMembers.For(type).All) m.Set(box, CopyValue(m.Get(box), map));
                return box;
            }
            case CopyKind.Record:
            {
                var clone = s_cloneMethods.GetOrAdd(type, static t => AuthoredTypes.Kept(t)!.GetMethod("<Clone>$", BindingFlags.Instance | BindingFlags.Public)!).Invoke(value, null)!;
                foreach (var m in AuthoredMembers.For(type).All) m.Set(clone, CopyValue(m.Get(clone), map));
                return clone;
            }
            default:
                return value;
        }
    }

    private static CopyKind Classify(Type t)
    {
        if (t.IsArray) return CopyKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return CopyKind.List;
        if (typeof(SceneEventBase).IsAssignableFrom(t)) return CopyKind.Event;
        if (t.IsValueType) return NeedsDeepCopy(t) ? CopyKind.Members : CopyKind.Share;
        if (AuthoredTypes.Kept(t)?.GetMethod("<Clone>$", BindingFlags.Instance | BindingFlags.Public) is not null) return CopyKind.Record;
        return CopyKind.Share;
    }

    /// <summary>True when a value of the type may hold something a copy must not share or must remap.</summary>
    private static bool NeedsDeepCopy(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return false;
        if (!t.IsValueType) return true;
        foreach (var m in AuthoredMembers.For(t).All)
            if (m.Type != t && NeedsDeepCopy(m.Type)) return true;
        return false;
    }
}
