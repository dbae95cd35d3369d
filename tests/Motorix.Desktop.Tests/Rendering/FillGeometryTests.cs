using System.Numerics;
using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Rendering;

public class FillGeometryTests
{
    private static readonly Rect Square = new(-1, -1, 2, 2);

    private static Vector2[] Build(FillMethod method, float amount, byte origin = 0, bool clockwise = false, Rect? rect = null)
    {
        var points = new Vector2[FillGeometry.MaxPoints];
        int n = FillGeometry.Build(rect ?? Square, method, amount, origin, clockwise, points);
        return points[..n];
    }

    private static float Area(Vector2[] p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return MathF.Abs(a) / 2f;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, -1f, 0f, -1f, 1f)]   // from the left
    [InlineData(FillMethod.Horizontal, 1, 0f, 1f, -1f, 1f)]    // from the right
    [InlineData(FillMethod.Vertical, 0, -1f, 1f, -1f, 0f)]     // from the bottom
    [InlineData(FillMethod.Vertical, 1, -1f, 1f, 0f, 1f)]      // from the top
    public void Linear_fills_cut_the_rectangle_from_their_origin(FillMethod method, byte origin, float x0, float x1, float y0, float y1)
    {
        var p = Build(method, 0.5f, origin);
        Assert.Equal(4, p.Length);
        Assert.Equal(x0, p.Min(v => v.X), 4);
        Assert.Equal(x1, p.Max(v => v.X), 4);
        Assert.Equal(y0, p.Min(v => v.Y), 4);
        Assert.Equal(y1, p.Max(v => v.Y), 4);
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.625f)]
    [InlineData(0.875f)]
    public void A_radial_slice_of_a_square_covers_its_share_of_the_area(float amount)
    {
        var p = Build(FillMethod.Radial360, amount, origin: 2, clockwise: true);
        Assert.Equal(amount * 4f, Area(p), 3);
    }

    [Theory]
    [InlineData(2, true, 1, 1)]    // from the top, clockwise: the upper right quarter
    [InlineData(2, false, -1, 1)]  // from the top, counter-clockwise: the upper left
    [InlineData(0, true, -1, -1)]  // from the bottom, clockwise: the lower left
    [InlineData(1, false, 1, 1)]   // from the right, counter-clockwise: the upper right
    [InlineData(3, true, -1, 1)]   // from the left, clockwise: the upper left
    public void A_quarter_turn_fills_the_quadrant_its_origin_and_direction_lead_to(byte origin, bool clockwise, int qx, int qy)
    {
        var p = Build(FillMethod.Radial360, 0.25f, origin, clockwise);
        Assert.All(p, v =>
        {
            Assert.True(v.X * qx >= -1e-4f, $"{v} is outside quadrant ({qx},{qy})");
            Assert.True(v.Y * qy >= -1e-4f, $"{v} is outside quadrant ({qx},{qy})");
        });
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0f, 0)]
    [InlineData(FillMethod.Radial360, 0f, 0)]
    [InlineData(FillMethod.Radial360, -2f, 0)]
    [InlineData(FillMethod.Radial360, float.NaN, 0)]
    [InlineData(FillMethod.Radial360, 1f, 4)]
    [InlineData(FillMethod.None, 0f, 4)]   // no fill method: the amount does not matter
    public void Empty_and_full_amounts(FillMethod method, float amount, int count)
    {
        Assert.Equal(count, Build(method, amount).Length);
    }

    [Fact]
    public void Radial_fills_work_on_wide_rectangles_too()
    {
        var wide = new Rect(0, 0, 4, 1);
        var p = Build(FillMethod.Radial360, 0.5f, origin: 2, clockwise: true, rect: wide);
        Assert.Equal(2f, Area(p), 3); // half a turn from the top is the right half
        Assert.All(p, v => Assert.True(v.X >= 2f - 1e-4f));
    }
}
