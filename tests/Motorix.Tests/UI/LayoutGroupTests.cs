/*
 * Checks the rectangles that horizontal and vertical layout groups give their children. Each test
 * builds a group on a shared canvas with Group, fills it through Child, and calls UpdateLayout
 * itself instead of stepping a frame. Box then turns world corners into a child's place and size
 * inside the group. A layout must be run after every change and before Box, or the numbers
 * describe the previous arrangement.
 */
using System.Numerics;
using Motorix.UI;

namespace Motorix.Tests.UI;

public sealed class LayoutGroupTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { ScreenWidth = 800, ScreenHeight = 600 });
    /// <summary>
    /// Field initialisers run in declaration order, so the host exists before the canvas is made;
    /// CreateCanvas receives no host and must not run first.
    /// </summary>
    private readonly Canvas _canvas = UiFactory.CreateCanvas();

    public void Dispose() => _host.Dispose();

    /// <summary>A child's rect relative to the group's top-left corner, y down: (x, y, w, h).</summary>
    private static (float X, float Y, float W, float H) Box(RectTransform group, RectTransform child)
    {
        // The arithmetic relies on corner 0 being bottom-left, 1 top-left and 2 top-right, with
        // world y pointing up. Subtracting the child's top from the group's top therefore gives a
        // distance that grows downwards.
        Span<Vector3> g = stackalloc Vector3[4];
        Span<Vector3> c = stackalloc Vector3[4];
        group.GetWorldCorners(g);
        child.GetWorldCorners(c);
        return (Round(c[1].X - g[1].X), Round(g[1].Y - c[1].Y), Round(c[2].X - c[1].X), Round(c[1].Y - c[0].Y));
    }

    /// <summary>
    /// Two decimals absorb float noise, which lets the tests compare whole tuples for exact
    /// equality.
    /// </summary>
    private static float Round(float v) => MathF.Round(v, 2);

    private RectTransform Group<T>(Vector2 size, float spacing, Padding padding) where T : LayoutGroup, new()
    {
        var rt = UiFactory.CreateRect("Group", _canvas.Transform, size);
        var g = rt.GameObject.AddComponent<T>();
        g.Spacing = spacing;
        g.Padding = padding;
        return rt;
    }

    /// <summary>
    /// A negative preferred size adds no LayoutElement, leaving the child to take a share of the
    /// spare room. The 30×30 starting size shows through wherever the group does not control an
    /// axis.
    /// </summary>
    private static RectTransform Child(RectTransform group, string name, float preferred = -1, bool vertical = false)
    {
        var rt = UiFactory.CreateRect(name, group, new Vector2(30, 30));
        if (preferred >= 0)
        {
            var le = rt.GameObject.AddComponent<LayoutElement>();
            if (vertical) le.PreferredHeight = preferred; else le.PreferredWidth = preferred;
        }
        return rt;
    }

    [Fact]
    public void Horizontal_children_without_preferred_width_share_what_the_others_leave()
    {
        var g = Group<HorizontalLayoutGroup>(new Vector2(330, 50), 10, new Padding(10, 10, 5, 5));
        var a = Child(g, "a", preferred: 100);
        var b = Child(g, "b");
        var c = Child(g, "c");
        _canvas.UpdateLayout();
        // 330 − 20 padding − 20 spacing − 100 = 190, split in two.
        Assert.Equal((10f, 5f, 100f, 40f), Box(g, a));
        Assert.Equal((120f, 5f, 95f, 40f), Box(g, b));
        Assert.Equal((225f, 5f, 95f, 40f), Box(g, c));

        // An inactive child loses its share and its gap too: 330 − 20 padding − 10 spacing − 100 =
        // 200 for b, still starting at 10 + 100 + 10 = 120.
        c.GameObject.SetActive(false);
        _canvas.UpdateLayout();
        Assert.Equal((120f, 5f, 200f, 40f), Box(g, b));
    }

    /// <summary>
    /// Two 40-wide children make a row 80 wide and 30 high in a 200×100 group, leaving 120 and 70
    /// to spare. Centring takes half of each (60, 35), and the lower right takes it all.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 60f, 35f)]
    [InlineData(TextAnchor.LowerRight, 120f, 70f)]
    public void Child_alignment_places_a_row_that_does_not_fill_the_group(TextAnchor alignment, float x, float y)
    {
        var g = Group<HorizontalLayoutGroup>(new Vector2(200, 100), 0, default);
        var layout = g.GameObject.GetComponent<HorizontalLayoutGroup>()!;
        layout.ChildAlignment = alignment;
        // Left on, this would stretch the children to the group's full height, and vertical
        // alignment would have no spare room to show.
        layout.ControlChildCrossSize = false;
        var a = Child(g, "a", preferred: 40);
        Child(g, "b", preferred: 40);
        _canvas.UpdateLayout();
        Assert.Equal((x, y, 40f, 30f), Box(g, a));
    }

    [Fact]
    public void A_vertical_group_fitting_its_children_grows_to_their_heights()
    {
        var g = Group<VerticalLayoutGroup>(new Vector2(100, 10), 4, new Padding(0, 0, 6, 6));
        g.GameObject.GetComponent<VerticalLayoutGroup>()!.FitToChildren = true;
        var first = Child(g, "r0", 40, vertical: true);
        var second = Child(g, "r1", 40, vertical: true);
        _canvas.UpdateLayout();
        // The starting height of 10 is replaced by 6 + 40 + 4 + 40 + 6 = 96, and the second row
        // begins at 6 + 40 + 4 = 50.
        Assert.Equal(96f, g.ComputedSize.Y, 3);
        Assert.Equal((0f, 6f, 100f, 40f), Box(g, first));
        Assert.Equal((0f, 50f, 100f, 40f), Box(g, second));
    }

    [Fact]
    public void Ignored_children_keep_their_own_placement()
    {
        var g = Group<VerticalLayoutGroup>(new Vector2(100, 100), 0, default);
        var loose = Child(g, "loose");
        loose.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        loose.AnchoredPosition = new Vector2(7, 7);
        var placed = Child(g, "placed");
        _canvas.UpdateLayout();
        Assert.Equal(new Vector2(7, 7), loose.AnchoredPosition);
        // The placed child gets the whole 100×100, so the ignored one takes no share of the space
        // either.
        Assert.Equal((0f, 0f, 100f, 100f), Box(g, placed));
    }
}
