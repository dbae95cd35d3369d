/*
 * Checks the geometry helpers that carry a local rectangle to pixel sizes, texture coordinates and
 * clip areas, with plain numbers and no painter.
 */
using System.Numerics;
using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Rendering;

public class ScreenMappingTests
{
    [Fact]
    public void Scale_ignores_rotation_and_mirroring()
    {
        var m = Matrix3x2.CreateScale(-3f, -2f) * Matrix3x2.CreateRotation(0.7f) * Matrix3x2.CreateTranslation(50, 60);
        var s = ScreenMapping.Scale(m);
        // Both factors come back positive: -3 and -2 with a turn of 0.7 give 3 and 2, so a 10×10
        // rectangle measures 30×20 pixels.
        Assert.Equal(3f, s.X, 4);
        Assert.Equal(2f, s.Y, 4);
        Assert.Equal(new Vector2(30, 20), ScreenMapping.PixelSize(new Rect(0, 0, 10, 10), m));
    }

    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]  // local top-left (y up) is the texture's first row
    [InlineData(1f, -1f, 1f, 1f)]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    public void Texture_coordinates_start_at_the_top_left_of_the_local_rectangle(float x, float y, float u, float v)
    {
        Assert.Equal(new Vector2(u, v), ScreenMapping.TexCoord(new Rect(-1, -1, 2, 2), new Vector2(x, y)));
    }

    [Fact]
    public void Nested_clips_intersect_and_disjoint_ones_are_empty()
    {
        Assert.Equal(new Rect(50, 50, 50, 50), ScreenMapping.Intersect(new Rect(0, 0, 100, 100), new Rect(50, 50, 100, 100)));
        var none = ScreenMapping.Intersect(new Rect(0, 0, 10, 10), new Rect(20, 20, 5, 5));
        // Only the area has to vanish, so either side may be zero and the position is free.
        Assert.Equal(0f, none.Width * none.Height);
    }
}
