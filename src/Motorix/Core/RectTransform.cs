using System.Numerics;

namespace Motorix;

/// <summary>An axis-aligned rectangle: position of its lower-left corner and its size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public Vector2 Size => new(Width, Height);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
    public bool Overlaps(Rect o) => o.XMax >= X && o.X <= XMax && o.YMax >= Y && o.Y <= YMax;
}

/// <summary>
/// A UI transform placed by anchors inside its parent's rectangle. The local position is derived
/// from the anchored position, so tweening <see cref="Transform.LocalPosition"/> works like on any
/// transform while a parent resize still keeps anchored children in place.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _z;

    /// <summary>Lower-left anchor, as a fraction of the parent rect.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; MarkDirty(); } }

    /// <summary>Upper-right anchor, as a fraction of the parent rect.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; MarkDirty(); } }

    /// <summary>The point the rect rotates and scales about, as a fraction of its own size.</summary>
    public Vector2 Pivot { get => _pivot; set { _pivot = value; MarkDirty(); } }

    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; MarkDirty(); } }

    /// <summary>Size beyond what the anchors span (equals the size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; MarkDirty(); } }

    /// <summary>
    /// Set by the canvas for its root: the rect size in reference pixels. Null for ordinary rects,
    /// whose size follows the parent.
    /// </summary>
    internal Vector2? RootSize
    {
        get => _rootSize;
        set
        {
            if (_rootSize == value) return;
            _rootSize = value;
            // Children place themselves from this size: their cached matrices are stale now.
            MarkDirty();
        }
    }

    private Vector2? _rootSize;

    /// <summary>The rect in local space (origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputedSize;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The current width and height.</summary>
    public Vector2 ComputedSize
    {
        get
        {
            if (RootSize is { } root) return root;
            var parentRect = ParentRect;
            if (parentRect is null) return _sizeDelta;
            var ps = parentRect.Value.Size;
            return ps * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    private Rect? ParentRect => Parent is RectTransform prt ? prt.Rect : null;

    private Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            if (pr is null) return Vector2.Zero;
            var r = pr.Value;
            var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
            return r.Min + r.Size * a;
        }
    }

    /// <inheritdoc />
    public override Vector3 LocalPosition
    {
        get
        {
            if (RootSize is not null) return RawLocalPosition;
            var p = AnchorReference + _anchoredPosition;
            return new Vector3(p.X, p.Y, _z);
        }
        set
        {
            if (RootSize is not null) { RawLocalPosition = value; return; }
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            _z = value.Z;
            MarkDirty();
        }
    }

    /// <summary>Sets the size along one axis, keeping anchors (<c>SetSizeWithCurrentAnchors</c>).</summary>
    public void SetSize(Vector2 size)
    {
        var pr = ParentRect;
        var ps = pr?.Size ?? Vector2.Zero;
        SizeDelta = size - ps * (_anchorMax - _anchorMin);
    }

    /// <summary>Anchors stretch over the whole parent with zero offsets.</summary>
    public RectTransform StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        MarkDirty();
        return this;
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }
}
