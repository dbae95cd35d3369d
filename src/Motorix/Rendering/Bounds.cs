using System.Numerics;

namespace Motorix;

/// <summary>An axis-aligned box in world space: centre and half-extents.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    /// <summary>Full size (twice the extents).</summary>
    public Vector3 Size => Extents * 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    /// <summary>The box from two opposite corners.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2f, (max - min) / 2f);

    /// <summary>True when the point lies inside or on the box (x and y only; 2D content is flat).</summary>
    public bool Contains2D(Vector2 point) =>
        MathF.Abs(point.X - Center.X) <= Extents.X && MathF.Abs(point.Y - Center.Y) <= Extents.Y;

    /// <summary>True when the xy footprints overlap (touching counts).</summary>
    public bool Overlaps2D(Rect rect) =>
        Center.X + Extents.X >= rect.XMin && Center.X - Extents.X <= rect.XMax &&
        Center.Y + Extents.Y >= rect.YMin && Center.Y - Extents.Y <= rect.YMax;

    /// <summary>The xy footprint as a rectangle.</summary>
    public Rect ToRect() => new(Center.X - Extents.X, Center.Y - Extents.Y, Extents.X * 2f, Extents.Y * 2f);
}
