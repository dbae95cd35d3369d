/*
 * Holds the world-space geometry behind pointer hits and trigger overlaps. A collider refreshes it
 * either with SetCircle, or by taking PolygonBuffer, writing the corners and then calling
 * FinishPolygon, which derives the bounds from them. Contains and Overlaps only read that state,
 * rejecting by HasArea, then by bounds, before the exact test. Moving a collider therefore changes
 * nothing here until the shape is rebuilt.
 */
using System.Numerics;

namespace Motorix;

/// <summary>
/// A collider's shape in world space: a circle or a polygon, with its bounds. The point buffer is
/// reused, so refreshing shapes every fixed step allocates nothing. Overlap tests are exact for any
/// simple polygon, convex or concave: two outlines overlap when an edge of one crosses an edge of the
/// other or one holds a corner of the other (no convex-only separating-axis shortcut).
/// </summary>
internal struct Shape2D
{
    /// <summary>
    /// Selects the fields that count: Center and Radius for a circle, Points and Count for a
    /// polygon. The other pair may be stale.
    /// </summary>
    public bool IsCircle;
    public bool HasArea;
    public Vector2 Center;
    public float Radius;
    public Vector2[]? Points;
    /// <summary>
    /// Corners in use. Points can be longer and keep old corners past this, so loops must stop
    /// here, not at Points.Length.
    /// </summary>
    public int Count;
    public Vector2 Min;
    public Vector2 Max;

    public Vector2[] PolygonBuffer(int count)
    {
        // Grows but never shrinks or clears, so the caller must overwrite the first count entries.
        if (Points is null || Points.Length < count) Points = new Vector2[Math.Max(count, 4)];
        return Points;
    }

    public void FinishPolygon(int count, bool hasArea)
    {
        IsCircle = false;
        Count = count;
        HasArea = hasArea;
        if (count == 0) { Min = Max = default; return; }
        var pts = Points!;
        Min = Max = pts[0];
        for (int i = 1; i < count; i++)
        {
            Min = Vector2.Min(Min, pts[i]);
            Max = Vector2.Max(Max, pts[i]);
        }
    }

    public void SetCircle(Vector2 center, float radius)
    {
        IsCircle = true;
        Center = center;
        Radius = radius;
        HasArea = radius > 0 && float.IsFinite(radius);
        // Clamped so that a negative radius gives Min = Max = center instead of inverted bounds.
        var r = new Vector2(Math.Max(radius, 0));
        Min = center - r;
        Max = center + r;
    }

    public readonly bool Contains(Vector2 p)
    {
        if (!HasArea) return false;
        if (p.X < Min.X || p.X > Max.X || p.Y < Min.Y || p.Y > Max.Y) return false;
        return IsCircle ? Vector2.DistanceSquared(p, Center) <= Radius * Radius : InPolygon(Points!, Count, p);
    }

    public readonly bool Overlaps(in Shape2D o)
    {
        if (!HasArea || !o.HasArea) return false;
        // Strict comparisons let shapes that merely touch reach the exact tests.
        if (Max.X < o.Min.X || o.Max.X < Min.X || Max.Y < o.Min.Y || o.Max.Y < Min.Y) return false;
        if (IsCircle && o.IsCircle)
        {
            float r = Radius + o.Radius;
            return Vector2.DistanceSquared(Center, o.Center) <= r * r;
        }
        if (IsCircle) return CircleTouchesPolygon(Center, Radius, o.Points!, o.Count);
        if (o.IsCircle) return CircleTouchesPolygon(o.Center, o.Radius, Points!, Count);
        return PolygonsOverlap(Points!, Count, o.Points!, o.Count);
    }

    /// <summary>Even-odd crossing test (winding-independent, so mirrored shapes work unchanged).</summary>
    private static bool InPolygon(Vector2[] pts, int n, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            // The first condition skips horizontal edges, so the division never sees zero. In a
            // square from (0,0) to (1,1), (0,0.5) crosses only the right edge and is inside;
            // (1,0.5) crosses none and is outside.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
                inside = !inside;
        }
        return inside;
    }

    private static bool CircleTouchesPolygon(Vector2 c, float r, Vector2[] pts, int n)
    {
        // Catches a circle deep inside the polygon, out of reach of every edge.
        if (InPolygon(pts, n, c)) return true;
        float r2 = r * r;
        for (int i = 0, j = n - 1; i < n; j = i++)
            if (DistanceSquaredToSegment(c, pts[j], pts[i]) <= r2) return true;
        return false;
    }

    private static bool PolygonsOverlap(Vector2[] a, int na, Vector2[] b, int nb)
    {
        for (int i = 0, j = na - 1; i < na; j = i++)
            for (int k = 0, l = nb - 1; k < nb; l = k++)
                if (SegmentsIntersect(a[j], a[i], b[l], b[k])) return true;
        // With no edges meeting, one outline holds the other entirely or not at all, so one corner
        // each way decides.
        return InPolygon(b, nb, a[0]) || InPolygon(a, na, b[0]);
    }

    private static float DistanceSquaredToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point on the segment: for p (3,0) and a segment from (0,0) to
        // (2,0), 6/4 becomes 1, leaving distance 1. A zero-length edge acts as a point.
        float t = len2 == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.DistanceSquared(p, a + ab * t);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static bool SegmentsIntersect(Vector2 p1, Vector2 p2, Vector2 q1, Vector2 q2)
    {
        float d1 = Cross(q1, q2, p1), d2 = Cross(q1, q2, p2), d3 = Cross(p1, p2, q1), d4 = Cross(p1, p2, q2);
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        // A zero cross product means collinear, which covers touching ends and overlapping
        // parallel edges.
        return (d1 == 0 && OnSegment(q1, q2, p1)) || (d2 == 0 && OnSegment(q1, q2, p2))
            || (d3 == 0 && OnSegment(p1, p2, q1)) || (d4 == 0 && OnSegment(p1, p2, q2));
    }

    /// <summary>
    /// Only a box check, so it is valid only for a point already known to be collinear.
    /// </summary>
    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);
}
