using System.Numerics;

namespace Motorix;

/// <summary>
/// Position, rotation and scale of an object, local to its parent. World values are derived lazily
/// and cached; a change marks the whole subtree dirty. Scale may be zero on any axis (the 2D games
/// scale to (x, y, 0)): inverse transforms divide safely instead of inverting a singular matrix.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new();
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private int _version;

    /// <summary>Increments whenever this transform or an ancestor changed; cheap change detection for caches.</summary>
    public int Version => _version;

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent => _parent;

    /// <summary>Position relative to the parent.</summary>
    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (z is the 2D angle).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    /// <summary>Scale relative to the parent; any axis may be zero.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>World-space position.</summary>
    public Vector3 Position
    {
        get { var m = LocalToWorld; return new Vector3(m.M41, m.M42, m.M43); }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World-space rotation.</summary>
    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.Rotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    /// <summary>World rotation as Euler degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>Approximate world scale (product of the chain's scales; exact without skew).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>World matrix (row-vector convention: <c>world = local * parent</c>).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                            * Matrix4x4.CreateTranslation(LocalPosition);
                _world = _parent is null ? local : local * _parent.LocalToWorld;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>The local x axis in world space.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The local y axis in world space.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Number of direct children.</summary>
    public int ChildCount => ChildList.Count;

    /// <summary>Direct child by index, in sibling order.</summary>
    public Transform GetChild(int index) => ChildList[index];

    /// <summary>Direct children in sibling order (live list).</summary>
    public IReadOnlyList<Transform> Children => ChildList;

    /// <summary>The topmost ancestor (itself for a root).</summary>
    public Transform Root { get { var t = this; while (t._parent is not null) t = t._parent; return t; } }

    /// <summary>Maps a local point to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>Maps a local direction (rotation and scale, no translation) to world space.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>Maps a world point into this transform's local space; zero scale axes map to 0.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p -= LocalPosition;
        p = Vector3.Transform(p, Quaternion.Inverse(_localRotation));
        return new Vector3(SafeDiv(p.X, _localScale.X), SafeDiv(p.Y, _localScale.Y), SafeDiv(p.Z, _localScale.Z));
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Moves by <paramref name="delta"/> in world space.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates about the world z axis by <paramref name="degrees"/>.</summary>
    public void RotateZ(float degrees) => Rotation = Quaternion.Concatenate(Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathUtil.Deg2Rad * degrees));

    /// <summary>Sets the parent keeping the world placement (the default) or the local values.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent) || IsDestroyed) return;
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        Matrix4x4 worldMatrix = default;
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; worldMatrix = LocalToWorld; }

        var go = GameObject;
        if (_parent is null) go.Scene?.RemoveRoot(go);
        else _parent.ChildList.Remove(this);

        _parent = parent;
        if (parent is null)
        {
            var scene = go.Scene ?? go.Engine.Scenes.SceneForNewObjects;
            go.Scene = scene;
            scene.AddRoot(go);
        }
        else
        {
            parent.ChildList.Add(this);
            if (!ReferenceEquals(go.Scene, parent.GameObject.Scene)) SetSceneRecursive(parent.GameObject.Scene);
            go.IsAsset = parent.GameObject.IsAsset;
        }

        MarkDirty();
        if (worldPositionStays && TryKeepWorldMatrix(worldMatrix, worldScale, parent))
        {
            Position = worldPos;
        }
        else if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
            if (parentScale.X == 0 || parentScale.Y == 0) _localScale = worldScale;
            Rotation = worldRot;
            Position = worldPos;
        }
        OnParentChanged();
        if (!go.IsAsset) go.Engine.Lifecycle.RefreshActive(go);
    }

    /// <summary>
    /// Keeps the exact 2D placement across a reparent, mirrors included: the new local matrix is the old
    /// world matrix over the new parent's, split back into a z rotation and a signed scale. False when
    /// the new parent collapses an axis (no inverse) or the result needs more than a z rotation.
    /// </summary>
    private bool TryKeepWorldMatrix(in Matrix4x4 world, Vector3 worldScale, Transform? parent)
    {
        var local = world;
        Vector3 parentScale = Vector3.One;
        if (parent is not null)
        {
            if (!Matrix4x4.Invert(parent.LocalToWorld, out var inverse)) return false;
            local = world * inverse;
            parentScale = parent.LossyScale;
        }
        if (MathF.Abs(local.M13) > 1e-4f || MathF.Abs(local.M23) > 1e-4f || MathF.Abs(local.M31) > 1e-4f || MathF.Abs(local.M32) > 1e-4f)
            return false;
        float sx = MathF.Sqrt(local.M11 * local.M11 + local.M12 * local.M12);
        float sy = MathF.Sqrt(local.M21 * local.M21 + local.M22 * local.M22);
        if (sx < 1e-8f || sy < 1e-8f) return false;
        float det = local.M11 * local.M22 - local.M12 * local.M21;
        // A mirror shows as a negative determinant; carry it in the x scale so the angle stays a plain turn.
        if (det < 0) sx = -sx;
        float angle = MathF.Atan2(local.M12 / sx, local.M11 / sx);
        _localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        _localScale = new Vector3(sx, sy, SafeDiv(worldScale.Z, parentScale.Z));
        if (parentScale.Z == 0) _localScale.Z = worldScale.Z;
        MarkDirty();
        return true;
    }

    /// <summary>Called after the parent changed (rect transforms refresh their layout).</summary>
    internal virtual void OnParentChanged() { }

    private void SetSceneRecursive(Scene? scene)
    {
        GameObject.Scene = scene;
        foreach (var child in ChildList) child.SetSceneRecursive(scene);
    }

    /// <summary>Index among the parent's children (or among the scene roots).</summary>
    public int GetSiblingIndex() => _parent is null ? GameObject.Scene?.RootList.IndexOf(GameObject) ?? 0 : _parent.ChildList.IndexOf(this);

    /// <summary>Moves to the given sibling position; the first child draws at the bottom.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            var roots = GameObject.Scene?.RootList;
            if (roots is null) return;
            roots.Remove(GameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), GameObject);
            return;
        }
        var list = _parent.ChildList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent.BumpVersion();
    }

    /// <summary>Makes this the first child (drawn first, under its siblings).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Makes this the last child (drawn last, over its siblings).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.ChildList)
                if (child.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Path from the root, names joined by '/'.</summary>
    public string GetPath() => _parent is null ? Name : _parent.GetPath() + "/" + Name;

    /// <summary>True when this is <paramref name="other"/> or one of its descendants.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Marks the world matrix of this subtree stale.</summary>
    protected internal void MarkDirty()
    {
        _version++;
        if (_worldDirty && ChildList.Count == 0) return;
        _worldDirty = true;
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MarkDirty();
    }

    private void BumpVersion() => _version++;

    internal void CopyPlacementFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _parent = other._parent;
        if (_parent is not null)
        {
            var i = _parent.ChildList.IndexOf(other);
            if (i >= 0) _parent.ChildList[i] = this;
        }
        ChildList.AddRange(other.ChildList);
        foreach (var c in ChildList) c._parent = this;
        other.ChildList.Clear();
        MarkDirty();
    }

    internal void SetLocalRaw(Vector3 pos, Quaternion rot, Vector3 scale)
    {
        _localPosition = pos;
        _localRotation = rot;
        _localScale = scale;
        MarkDirty();
    }

    internal Vector3 RawLocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
}
