/*
 * Checks the polygons computed for partly filled images, written as point lists in a Y-up box.
 * Each case goes through Compute, which runs the geometry on a stack buffer, and Fmt, which rounds
 * the points to text so that the vertex order is compared too. The box is twice as wide as high,
 * so mixed-up axes show.
 */
using System.Numerics;
using Motorix.UI;

namespace Motorix.Tests.UI;

public sealed class FillGeometryTests
{
    private static readonly Rect Box = new(0, 0, 200, 100);

    private static Vector2[] Compute(FillMethod method, float amount, int origin = 0, bool clockwise = true)
    {
        // MaxVertices is room enough for any fill; the returned count says how much of the buffer
        // was used.
        Span<Vector2> buffer = stackalloc Vector2[FillGeometry.MaxVertices];
        int n = FillGeometry.Compute(Box, method, amount, origin, clockwise, buffer);
        return buffer[..n].ToArray();
    }

    private static string Fmt(Vector2[] points) => string.Join(" ", points.Select(p => $"{MathF.Round(p.X, 2)},{MathF.Round(p.Y, 2)}"));

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 0, "0,0 0,100 50,100 50,0")]
    [InlineData(FillMethod.Horizontal, 0.25f, 1, "150,0 150,100 200,100 200,0")]
    [InlineData(FillMethod.Vertical, 0.3f, 0, "0,0 0,30 200,30 200,0")]
    [InlineData(FillMethod.Vertical, 0.3f, 1, "0,70 0,100 200,100 200,70")]
    [InlineData(FillMethod.None, 0.1f, 0, "0,0 0,100 200,100 200,0")]      // no fill method: the whole rect
    [InlineData(FillMethod.Horizontal, 1.7f, 0, "0,0 0,100 200,100 200,0")] // clamped
    public void Linear_fills_cut_a_quad_from_the_origin_side(FillMethod method, float amount, int origin, string expected)
    {
        Assert.Equal(expected, Fmt(Compute(method, amount, origin)));
    }

    [Theory]
    // Fan: centre first, then the outline in sweep order. Angles are taken on the rect as on a square.
    [InlineData(0.125f, 2, true, "100,50 100,100 200,100")]                          // top, clockwise, to the corner
    [InlineData(0.125f, 2, false, "100,50 100,100 0,100")]                           // top, anticlockwise
    [InlineData(0.25f, 0, true, "100,50 100,0 0,0 0,50")]                            // bottom, clockwise to the left middle
    [InlineData(0.5f, 1, true, "100,50 200,50 200,0 0,0 0,50")]                      // right, half way round
    [InlineData(1f, 3, false, "100,50 0,50 0,0 200,0 200,100 0,100 0,50")]           // full circle closes on the start
    public void Radial_fills_sweep_from_the_origin_side_in_the_chosen_direction(float amount, int origin, bool clockwise, string expected)
    {
        // An eighth of a turn ends exactly in a corner because the angle is taken on a square and
        // then stretched; a true 45° ray from (100, 50) would meet the top edge at (150, 100).
        Assert.Equal(expected, Fmt(Compute(FillMethod.Radial360, amount, origin, clockwise)));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0f)]
    [InlineData(FillMethod.Radial360, 0f)]
    [InlineData(FillMethod.Radial360, float.NaN)]
    public void Nothing_shows_at_zero_or_nonsense_amounts(FillMethod method, float amount)
    {
        // NaN fails every comparison and passes through an ordinary clamp, so it needs its own
        // case.
        Assert.Empty(Compute(method, amount));
    }

    [Fact]
    public void A_too_small_buffer_is_refused_before_anything_is_written()
    {
        // A full circle takes seven points, as listed above. This is an array because a lambda
        // cannot capture a span.
        var small = new Vector2[4];
        Assert.Throws<ArgumentException>(() => FillGeometry.Compute(Box, FillMethod.Radial360, 1f, 0, true, small));
    }
}
