using System.Numerics;

namespace Motorix;

/// <summary>
/// A 2D shape on an object, in the object's local xy plane, for pointer hits and trigger overlaps.
/// Only enabled colliders on active objects take part. The world shape follows the transform
/// (position, rotation, scale; a mirrored or zero scale is fine, a shape squashed to no area is never hit).
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Centre of the shape relative to the object, in local units.</summary>
    public Vector2 Offset;

    /// <summary>Reports overlaps with other colliders (enter and exit) to trigger handlers on both objects.</summary>
    public bool IsTrigger;

    internal Shape2D World;

    internal Collider2D() { }

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        UpdateWorldShape();
        return World.Contains(worldPoint);
    }

    /// <summary>True when the two shapes overlap now (touching counts).</summary>
    public bool Overlaps(Collider2D other)
    {
        UpdateWorldShape();
        other.UpdateWorldShape();
        return World.Overlaps(in other.World);
    }

    /// <summary>The world-space bounding rectangle of the shape.</summary>
    public Rect Bounds
    {
        get
        {
            UpdateWorldShape();
            return new Rect(World.Min.X, World.Min.Y, World.Max.X - World.Min.X, World.Max.Y - World.Min.Y);
        }
    }

    /// <summary>Recomputes the world shape from the transform and the authored fields.</summary>
    internal void UpdateWorldShape()
    {
        var m = Transform.LocalToWorld;
        BuildWorldShape(new Affine2D(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42));
    }

    internal abstract void BuildWorldShape(in Affine2D toWorld);

    // The shape is built as the collider comes on, so its point buffer is made then and not by the
    // next physics step in the middle of play.
    protected override void OnEnable()
    {
        Engine.Physics.Register(this);
        UpdateWorldShape();
    }

    protected override void OnDisable() => Engine.Physics.Unregister(this);
}

/// <summary>An axis-aligned box in local space (rotates and scales with the object).</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in local units.</summary>
    public Vector2 Size = Vector2.One;

    internal override void BuildWorldShape(in Affine2D toWorld)
    {
        var h = Size * 0.5f;
        var pts = World.PolygonBuffer(4);
        pts[0] = toWorld.Apply(Offset + new Vector2(-h.X, -h.Y));
        pts[1] = toWorld.Apply(Offset + new Vector2(h.X, -h.Y));
        pts[2] = toWorld.Apply(Offset + new Vector2(h.X, h.Y));
        pts[3] = toWorld.Apply(Offset + new Vector2(-h.X, h.Y));
        World.FinishPolygon(4, Size.X > 0 && Size.Y > 0 && !toWorld.IsSingular);
    }
}

/// <summary>
/// A circle. Under a non-uniform scale it stays a circle whose radius follows the larger axis,
/// so a sprite stretched for a squash effect keeps its whole outline hittable.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Radius in local units.</summary>
    public float Radius = 0.5f;

    internal override void BuildWorldShape(in Affine2D toWorld)
        => World.SetCircle(toWorld.Apply(Offset), Radius * toWorld.MaxAxisScale);
}

/// <summary>
/// A closed polygon of local points (any winding; concave is fine, self-crossing outlines use the
/// even-odd rule). Fewer than three points make an empty shape.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    /// <summary>The outline in local units, relative to <see cref="Collider2D.Offset"/>.</summary>
    public Vector2[] Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)];

    internal override void BuildWorldShape(in Affine2D toWorld)
    {
        var src = Points ?? [];
        var pts = World.PolygonBuffer(src.Length);
        for (int i = 0; i < src.Length; i++) pts[i] = toWorld.Apply(Offset + src[i]);
        World.FinishPolygon(src.Length, src.Length >= 3 && !toWorld.IsSingular);
    }
}

/// <summary>The xy part of a world matrix (row-vector convention, as <see cref="Transform.LocalToWorld"/>).</summary>
internal readonly struct Affine2D(float m11, float m12, float m21, float m22, float tx, float ty)
{
    public Vector2 Apply(Vector2 p) => new(p.X * m11 + p.Y * m21 + tx, p.X * m12 + p.Y * m22 + ty);

    /// <summary>A zero scale on x or y folds the plane onto a line: nothing has area there.</summary>
    public bool IsSingular => MathF.Abs(m11 * m22 - m12 * m21) < 1e-12f;

    public float MaxAxisScale => MathF.Max(MathF.Sqrt(m11 * m11 + m12 * m12), MathF.Sqrt(m21 * m21 + m22 * m22));
}
