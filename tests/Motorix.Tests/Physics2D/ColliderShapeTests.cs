using System.Numerics;

namespace Motorix.Tests.Physics2D;

public sealed class ColliderShapeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Collider2D Make(string shape, Vector3 pos = default, float angle = 0, Vector3? scale = null)
    {
        var go = new GameObject(shape);
        go.Transform.Position = pos;
        go.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        go.Transform.LocalScale = scale ?? Vector3.One;
        switch (shape)
        {
            case "box":
                return go.AddComponent<BoxCollider2D>(); // 1 × 1
            case "wide box":
                var b = go.AddComponent<BoxCollider2D>();
                b.Size = new Vector2(4, 1);
                return b;
            case "circle":
                return go.AddComponent<CircleCollider2D>(); // r 0.5
            case "offset circle":
                var c = go.AddComponent<CircleCollider2D>();
                c.Offset = new Vector2(2, 0);
                return c;
            case "L":
                // An L: the notch is the square (1..2, 1..2).
                var p = go.AddComponent<PolygonCollider2D>();
                p.Points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
                return p;
            default: throw new ArgumentException(shape);
        }
    }

    [Theory]
    [InlineData("wide box", 0f, 1f, 1f, 1.8f, 0f, true)]
    // Rotated a quarter turn the wide box stands up: x = 1.8 is outside, y = 1.8 inside.
    [InlineData("wide box", 90f, 1f, 1f, 1.8f, 0f, false)]
    [InlineData("wide box", 90f, 1f, 1f, 0f, 1.8f, true)]
    // 45°: the corner direction of a unit box reaches 0.707, the edge direction only 0.5.
    [InlineData("box", 45f, 1f, 1f, 0f, 0.65f, true)]
    [InlineData("box", 45f, 1f, 1f, 0.45f, 0.45f, false)]
    [InlineData("box", 0f, 3f, 0.5f, 1.4f, 0.2f, true)]
    [InlineData("box", 0f, 3f, 0.5f, 0.2f, 0.3f, false)]
    // A mirrored scale still holds its inside.
    [InlineData("box", 0f, -2f, 1f, 0.9f, 0f, true)]
    [InlineData("box", 0f, -2f, -2f, -0.9f, -0.9f, true)]
    // Squashed to no width: nothing is hit, not even on the remaining line.
    [InlineData("box", 0f, 0f, 1f, 0f, 0f, false)]
    [InlineData("circle", 0f, 0f, 0f, 0f, 0f, false)]
    // A circle stays round and takes the larger axis.
    [InlineData("circle", 0f, 2f, 1f, 0f, 0.9f, true)]
    [InlineData("offset circle", 0f, 1f, 1f, 2.3f, 0f, true)]
    [InlineData("offset circle", 180f, 1f, 1f, -2.3f, 0f, true)]
    [InlineData("offset circle", 0f, -1f, 1f, -2.3f, 0f, true)]
    [InlineData("L", 0f, 1f, 1f, 0.5f, 1.5f, true)]
    [InlineData("L", 0f, 1f, 1f, 1.5f, 1.5f, false)]
    [InlineData("L", 0f, -1f, 1f, -1.5f, 0.5f, true)]
    [InlineData("L", 90f, 2f, 2f, -1f, 3f, true)]
    [InlineData("L", 90f, 2f, 2f, -3f, 3f, false)]
    public void Point_hits_follow_position_rotation_and_scale(string shape, float angle, float sx, float sy, float px, float py, bool hit)
    {
        var c = Make(shape, new Vector3(0, 0, 0), angle, new Vector3(sx, sy, 0));
        Assert.Equal(hit, c.OverlapPoint(new Vector2(px, py)));
    }

    [Fact]
    public void Parent_transform_carries_into_the_childs_shape()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var c = Make("box");
        c.Transform.SetParent(parent.Transform, worldPositionStays: false);
        c.Transform.LocalPosition = new Vector3(1, 0, 0); // world centre 12, half size 1
        Assert.True(c.OverlapPoint(new Vector2(12.9f, 0.9f)));
        Assert.False(c.OverlapPoint(new Vector2(11.5f, 1.1f)));
        Assert.Equal(new Rect(11, -1, 2, 2), c.Bounds);
    }

    [Theory]
    [InlineData("circle", 0.9f, 0f, "circle", 0f, true)]
    [InlineData("circle", 1.1f, 0f, "circle", 0f, false)]
    // Bounds overlap at the box corner but the circle misses it.
    [InlineData("circle", 0.9f, 0.9f, "box", 0f, false)]
    [InlineData("circle", 0.9f, 0.9f, "box", 45f, false)]
    [InlineData("circle", 0.9f, 0f, "box", 45f, true)]
    // A box sitting in the notch of the L touches neither arm.
    [InlineData("box", 1.55f, 1.55f, "L", 0f, false)]
    [InlineData("box", 1.2f, 1.55f, "L", 0f, true)]
    // Wholly inside: no edges cross, containment decides.
    [InlineData("box", 0.5f, 0.5f, "wide box", 0f, true)]
    public void Shapes_overlap_exactly_past_their_bounds(string a, float ax, float ay, string b, float bAngle, bool overlap)
    {
        var first = Make(a, new Vector3(ax, ay, 0));
        first.Transform.LocalScale = a == "box" && b == "L" ? new Vector3(0.8f, 0.8f, 1) : Vector3.One;
        var second = Make(b, default, bAngle);
        Assert.Equal(overlap, first.Overlaps(second));
        Assert.Equal(overlap, second.Overlaps(first));
    }
}
