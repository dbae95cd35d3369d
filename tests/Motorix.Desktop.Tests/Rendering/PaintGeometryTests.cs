/*
 * Checks PaintGeometry, which turns a local rectangle and a transform into textured screen
 * vertices, screen bounds and a class of distance from the screen. Fan runs the builder on one
 * fixed sprite and ScreenOfTexel finds where a texture corner landed, so the orientation tests do
 * not depend on vertex order. The text margin, reach and bounds tests call their methods directly.
 * Local y points up and screen y down, hence the negative y scale in the orientation tests.
 */
using System.Numerics;
using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Rendering;

public class PaintGeometryTests
{
    // A 2×2-unit sprite around its pivot, as world sprites arrive: local y up.
    private static readonly Rect Sprite = new(-1, -1, 2, 2);

    private static PaintVertex[] Fan(Matrix3x2 m, FillMethod fill = FillMethod.None, float amount = 1f)
    {
        var scratch = new Vector2[Motorix.UI.FillGeometry.MaxVertices];
        var v = new PaintVertex[Motorix.UI.FillGeometry.MaxVertices];
        // The slice drops the unfilled tail of the buffer, whose default Uv of (0, 0) would
        // otherwise pass for a texture corner.
        int n = PaintGeometry.Fan(Sprite, m, fill, amount, 0, false, scratch, v);
        return v[..n];
    }

    /// <summary>
    /// Single is a check too: it throws when no vertex, or more than one, carries this Uv.
    /// </summary>
    private static Vector2 ScreenOfTexel(PaintVertex[] v, Vector2 uv) =>
        v.Single(x => Vector2.Distance(x.Uv, uv) < 1e-5f).Screen;

    [Fact]
    public void The_pictures_top_row_lands_on_top_of_the_screen_rectangle()
    {
        // 100 px per unit, y flipped, centred at (300, 200).
        var m = Matrix3x2.CreateScale(100, -100) * Matrix3x2.CreateTranslation(300, 200);
        // The sprite's upper left corner (-1, 1) scales to (-100, -100) and shifts to (200, 100),
        // where Uv (0, 0) is expected.
        var v = Fan(m);

        Assert.Equal(new Vector2(200, 100), ScreenOfTexel(v, new Vector2(0, 0)));
        Assert.Equal(new Vector2(400, 300), ScreenOfTexel(v, new Vector2(1, 1)));
    }

    [Fact]
    public void A_mirrored_sprite_shows_its_left_edge_on_the_right()
    {
        // The negative x scale takes the corner (-1, 1) to (100, -100), so it lands at x 400
        // instead of 200.
        var m = Matrix3x2.CreateScale(-100, -100) * Matrix3x2.CreateTranslation(300, 200);
        var v = Fan(m);

        Assert.Equal(new Vector2(400, 100), ScreenOfTexel(v, new Vector2(0, 0)));
        Assert.Equal(new Vector2(200, 300), ScreenOfTexel(v, new Vector2(1, 1)));
    }

    [Fact]
    public void A_quarter_turn_carries_the_picture_round_with_it()
    {
        // Scaling comes first, so the turn happens with y already down: (-100, -100) becomes (100,
        // -100), and the upper left corner ends at the upper right, (400, 100).
        var m = Matrix3x2.CreateScale(100, -100) * Matrix3x2.CreateRotation(MathF.PI / 2) * Matrix3x2.CreateTranslation(300, 200);
        var topLeft = ScreenOfTexel(Fan(m), new Vector2(0, 0));
        Assert.Equal(400f, topLeft.X, 3);
        Assert.Equal(100f, topLeft.Y, 3);
    }

    [Fact]
    public void A_half_horizontal_fill_shows_the_left_half_of_the_texture()
    {
        var m = Matrix3x2.CreateScale(100, -100) * Matrix3x2.CreateTranslation(300, 200);
        var v = Fan(m, FillMethod.Horizontal, 0.5f);
        // Uv and screen must be cut together; if Uv still reached 1, the whole picture would be
        // squeezed into the left half.
        Assert.Equal(0.5f, v.Max(x => x.Uv.X), 5);
        Assert.Equal(300f, v.Max(x => x.Screen.X), 3);
    }

    [Theory]
    [InlineData(4, 100, 50, -4f, -4f, 108f, 58f)]   // local units equal pixels: the margin is added as is
    [InlineData(4, 200, 100, -2f, -2f, 104f, 54f)]  // drawn twice as large: half the margin in local units
    [InlineData(0, 100, 50, 0f, 0f, 100f, 50f)]
    public void Text_quads_grow_by_the_margin_in_local_units(int margin, int boxW, int boxH, float x, float y, float w, float h)
    {
        // With 100 units drawn over 200 px, a 4 px margin is 2 units, so x is -2 and the width 100
        // + 2 × 2 = 104.
        var local = new Rect(0, 0, 100, 50);
        Assert.Equal(new Rect(x, y, w, h), PaintGeometry.GrowByMargin(local, margin, boxW, boxH));
    }

    /// <summary>
    /// As shares of the 800 by 600 screen, a gap of 100/800 or 140/600 is Next, 267/800 or 200/600
    /// is Near, and 500/800 is Far. Touching the edge leaves a gap of 0 but no overlap, so it is
    /// Next.
    /// </summary>
    public static TheoryData<string, Rect, Reach> Places => new()
    {
        { "on the screen", new Rect(100, 100, 50, 50), Reach.OnScreen },
        { "straddling the right edge", new Rect(780, 100, 50, 50), Reach.OnScreen },
        { "a card just right of the screen", new Rect(900, 100, 200, 200), Reach.Next },
        { "a card a third of a screen to the right", new Rect(1067, 100, 200, 200), Reach.Near },
        { "a card above the screen", new Rect(100, -400, 200, 200), Reach.Near },
        { "a card just above the screen", new Rect(100, -340, 200, 200), Reach.Next },
        { "a screen to the right", new Rect(1300, 100, 200, 200), Reach.Far },
        { "far below", new Rect(100, 5000, 10, 10), Reach.Far },
        { "touching the edge only", new Rect(800, 100, 50, 50), Reach.Next },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Pictures_are_drawn_kept_ready_or_let_go_by_how_far_off_the_screen_they_are(string _, Rect bounds, Reach reach)
    {
        Assert.Equal(reach, PaintGeometry.ReachOf(bounds, 800, 600));
    }

    [Fact]
    public void Screen_bounds_hold_a_rotated_picture_whole()
    {
        // A 2×2 square turned 45° about its centre, 100 px per unit, centred at (300, 200).
        var m = Matrix3x2.CreateRotation(MathF.PI / 4) * Matrix3x2.CreateScale(100) * Matrix3x2.CreateTranslation(300, 200);
        var b = PaintGeometry.ScreenBounds(Sprite, m);

        // The corners lie √2 units from the centre and the turn puts them on the axes, so the
        // bounds reach about 141 px each way.
        float half = 100 * MathF.Sqrt(2);
        Assert.Equal(300 - half, b.X, 2);
        Assert.Equal(200 - half, b.Y, 2);
        Assert.Equal(2 * half, b.Width, 2);
        Assert.Equal(2 * half, b.Height, 2);
    }
}
