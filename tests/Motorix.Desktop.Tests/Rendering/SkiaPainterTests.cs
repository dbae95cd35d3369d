/*
 * Fills a DrawList with commands, lets a SkiaPainter paint them off-screen on 200×200 pixels and
 * reads single pixels back. xUnit builds a new instance of the class for each test, so the list,
 * painter, warnings and temporary folder are fresh, while the text rasteriser comes from the
 * shared TextFixture. A test adds commands, sets their fields through the returned ref and then
 * calls Paint once. Sample points sit well away from edges, where smoothing would blend colours.
 */
using System.Numerics;
using Motorix.Desktop;
using Motorix.Desktop.Tests.Text;

namespace Motorix.Desktop.Tests.Rendering;

/// <summary>What the painters make of draw commands, checked on pixels of the off-screen painter.</summary>
public sealed class SkiaPainterTests : IClassFixture<TextFixture>, IDisposable
{
    // Left half red, right half blue: shows mirroring and turning at a glance.
    private const string Halves = """
        <svg xmlns="http://www.w3.org/2000/svg" width="100" height="100">
          <rect x="0" y="0" width="50" height="100" fill="#ff0000"/>
          <rect x="50" y="0" width="50" height="100" fill="#0000ff"/>
        </svg>
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("paintertests").FullName;
    private readonly List<string> _warnings = new();
    private readonly SvgRasterizer _svg;
    private readonly SkiaPainter _painter;
    private readonly DrawList _list = new();
    private readonly Sprite _halves = new("halves.svg", new Vector2(100, 100));

    /// <summary>
    /// The SVG rasteriser and the painter report to one warning list. The lookup turns a picture
    /// name into a file in the temporary folder, or null if there is none, which is what the
    /// missing-picture test relies on.
    /// </summary>
    public SkiaPainterTests(TextFixture text)
    {
        File.WriteAllText(Path.Combine(_dir, "halves.svg"), Halves);
        _svg = new SvgRasterizer(_warnings.Add);
        _painter = new SkiaPainter(_svg, text.Text, p =>
        {
            var f = Path.Combine(_dir, p);
            return File.Exists(f) ? f : null;
        }, _warnings.Add);
    }

    // A 100×100 px sprite (1 unit = 100 px, y up) centred at (cx, cy) on a 200×200 screen.
    private static Matrix3x2 At(float cx, float cy, float sx = 1, float radians = 0) =>
        Matrix3x2.CreateScale(100 * sx, -100) * Matrix3x2.CreateRotation(radians) * Matrix3x2.CreateTranslation(cx, cy);

    /// <summary>
    /// Returns a ref to the command so that a test can go on to set its tint or fill; each ref is
    /// written before the next command is added. Local is the sprite's own bounds, so the matrix
    /// alone decides size and place.
    /// </summary>
    private ref DrawCommand Sprite(Matrix3x2 m, Sprite? sprite = null)
    {
        ref var c = ref _list.Add(DrawKind.Texture);
        c.Sprite = sprite ?? _halves;
        c.Local = c.Sprite.LocalBounds;
        c.ToScreen = m;
        return ref c;
    }

    private RgbaImage Paint() => _painter.Paint(_list, 200, 200);

    private static (int R, int G, int B) Rgb(RgbaImage img, int x, int y)
    {
        var p = img.GetPixel(x, y);
        return (p.R, p.G, p.B);
    }

    [Fact]
    public void A_sprite_lands_where_its_matrix_puts_it()
    {
        Sprite(At(100, 100));
        var img = Paint();
        // The sprite covers x 50 to 150. Pixel 70 is local x (70 - 100) / 100 = -0.3, in the red
        // half; pixel 130 is +0.3, in the blue one.
        Assert.Equal((255, 0, 0), Rgb(img, 70, 100));
        Assert.Equal((0, 0, 255), Rgb(img, 130, 100));
        Assert.Equal((0, 0, 0), Rgb(img, 20, 100)); // outside: the black the canvas starts with
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_negative_x_scale_mirrors_the_picture()
    {
        Sprite(At(100, 100, sx: -1));
        var img = Paint();
        // With x scaled by -100, pixel 70 maps back to local x +0.3, so blue is now on the left.
        Assert.Equal((0, 0, 255), Rgb(img, 70, 100));
        Assert.Equal((255, 0, 0), Rgb(img, 130, 100));
    }

    [Fact]
    public void A_quarter_turn_puts_the_left_half_on_top()
    {
        // Positive angles turn clockwise on the y-down screen: the left edge goes up.
        Sprite(At(100, 100, radians: MathF.PI / 2));
        var img = Paint();
        // The red point at local (-0.3, 0) scales to (-30, 0) and turns to (0, -30), which is
        // pixel (100, 70).
        Assert.Equal((255, 0, 0), Rgb(img, 100, 70));
        Assert.Equal((0, 0, 255), Rgb(img, 100, 130));
    }

    [Fact]
    public void Tint_multiplies_colour_and_alpha()
    {
        ref var c = ref Sprite(At(100, 100));
        c.Color = new Color(1f, 1f, 1f, 0.5f);
        var img = Paint();
        var (r, g, b) = Rgb(img, 70, 100);
        // 255 × 0.5 is 127.5; the range leaves room for rounding.
        Assert.InRange(r, 120, 135); // half red over black
        Assert.Equal(0, g);
        Assert.Equal(0, b);
    }

    [Fact]
    public void A_radial_fill_shows_only_the_swept_part()
    {
        ref var c = ref Sprite(At(100, 100));
        c.Fill = FillMethod.Radial360;
        c.FillAmount = 0.25f;
        c.FillOrigin = 2;       // top
        c.FillClockwise = true; // → the upper right quarter
        var img = Paint();
        // The swept quarter is x 100 to 150, y 50 to 100, where the picture is blue. The two black
        // points lie in the quarters next to it.
        Assert.Equal((0, 0, 255), Rgb(img, 130, 70));
        Assert.Equal((0, 0, 0), Rgb(img, 130, 130));
        Assert.Equal((0, 0, 0), Rgb(img, 70, 70));
    }

    [Fact]
    public void Clips_cut_what_is_drawn_inside_them_and_end_at_their_pop()
    {
        ref var clip = ref _list.Add(DrawKind.PushClip);
        clip.Clip = new Rect(0, 0, 100, 200); // left half of the screen
        Sprite(At(100, 100));
        _list.Add(DrawKind.PopClip);
        Sprite(At(100, 180, sx: -1)); // after the pop: drawn whole
        var img = Paint();

        // Both points at y 100 lie above the second sprite, which starts at y 130, so only the
        // clipped one could colour them.
        Assert.Equal((255, 0, 0), Rgb(img, 70, 100));
        Assert.Equal((0, 0, 0), Rgb(img, 130, 100));   // clipped away
        Assert.Equal((255, 0, 0), Rgb(img, 130, 190)); // mirrored, unclipped
    }

    [Fact]
    public void Solids_and_full_screen_clears_paint_plain_colour()
    {
        // The clear has to come before the solid, or it would paint over it. The solid's identity
        // matrix makes its local units pixels.
        ref var clear = ref _list.Add(DrawKind.Clear);
        clear.Color = new Color(0, 1, 0);
        ref var solid = ref _list.Add(DrawKind.Solid);
        solid.Local = new Rect(0, 0, 50, 50);
        solid.ToScreen = Matrix3x2.Identity;
        solid.Color = new Color(1, 1, 0);
        var img = Paint();

        Assert.Equal((255, 255, 0), Rgb(img, 25, 25));
        Assert.Equal((0, 255, 0), Rgb(img, 150, 150));
    }

    [Fact]
    public void A_missing_picture_is_the_placeholder_with_one_warning()
    {
        var missing = new Sprite("nowhere.svg", new Vector2(100, 100));
        Sprite(At(100, 100), missing);
        Sprite(At(100, 100), missing);
        var img = Paint();

        // Full red and blue mark the placeholder. Two commands share the missing sprite, yet one
        // warning is expected.
        var (r, g, b) = Rgb(img, 100, 100);
        Assert.Equal(255, r);
        Assert.Equal(255, b);
        Assert.Contains("nowhere.svg", Assert.Single(_warnings));
    }

    [Fact]
    public void Text_is_drawn_inside_its_box()
    {
        ref var t = ref _list.Add(DrawKind.Text);
        t.Text = "Привет";
        t.FontName = "Arial.ttf";
        t.FontSize = 30;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Local = new Rect(-80, -25, 160, 50);
        // Flips y and moves the box's centre to (100, 50), so it covers x 20 to 180 and y 25 to
        // 75, the limits used in the count below.
        t.ToScreen = Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(100, 50);
        var img = Paint();

        int inside = 0, outside = 0;
        for (int y = 0; y < 200; y++)
            for (int x = 0; x < 200; x++)
            {
                if (img.GetPixel(x, y).R < 128) continue;
                if (x >= 20 && x < 180 && y >= 25 && y < 75) inside++;
                else outside++;
            }
        Assert.True(inside > 200, $"only {inside} lit pixels in the box");
        Assert.Equal(0, outside);
    }

    public void Dispose()
    {
        // The painter goes before the SVG rasteriser it was given. The text rasteriser is left
        // alone, as the fixture owns it.
        _painter.Dispose();
        _svg.Dispose();
        Directory.Delete(_dir, true);
    }
}
