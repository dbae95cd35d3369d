/*
 * Checks the draw commands that the UI system emits for overlay canvases: their order, screen
 * position, colour, clipping, fill and text data, plus raycasts against the same layout. Most
 * tests build a small tree with UiFactory, call Emit without stepping the host, and read the
 * commands back. The screen is fixed at 800×600, the same as the reference size, so UI units equal
 * pixels and a centred element sits around (400, 300). The last two tests instead warm a fuller
 * scene up and require that repeated work allocates nothing.
 */
using System.Numerics;
using Motorix.UI;

namespace Motorix.Tests.UI;

public sealed class CanvasDrawTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { ScreenWidth = 800, ScreenHeight = 600 });
    private readonly DrawList _list = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns a copy, so a test can keep one result while the next call clears and refills the
    /// shared list.
    /// </summary>
    private List<DrawCommand> Emit()
    {
        _list.Clear();
        UiSystem.For(_host.Engine).EmitOverlays(_list);
        return _list.Items.ToArray().ToList();
    }

    /// <summary>
    /// Maps two opposite corners and sorts them again, because ToScreen can flip an axis: UI Y
    /// grows upwards and screen Y downwards. Two corners are enough only while the element is not
    /// rotated.
    /// </summary>
    private static Rect ScreenRect(in DrawCommand c)
    {
        var a = Vector2.Transform(c.Local.Min, c.ToScreen);
        var b = Vector2.Transform(c.Local.Max, c.ToScreen);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    [Fact]
    public void Children_paint_in_hierarchy_order_first_child_at_the_bottom_and_canvases_by_sorting_order()
    {
        var top = UiFactory.CreateCanvas("Top", sortingOrder: 5);
        UiFactory.CreateImage("T", top.Transform, new Vector2(10, 10));
        var game = UiFactory.CreateCanvas("Game");
        var a = UiFactory.CreateImage("A", game.Transform, new Vector2(10, 10));
        UiFactory.CreateImage("A1", a.Transform, new Vector2(5, 5));
        UiFactory.CreateImage("B", game.Transform, new Vector2(10, 10));

        // Top was created first but paints last, since its order 5 beats creation order. A1
        // follows A directly and moves along with it when A becomes the last sibling.
        Assert.Equal(new[] { "A", "A1", "B", "T" }, Emit().Select(c => c.Source!.Name));
        a.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "B", "A", "A1", "T" }, Emit().Select(c => c.Source!.Name));
        top.SortingOrder = -1;
        Assert.Equal("T", Emit()[0].Source!.Name);
    }

    [Fact]
    public void An_overlay_ignores_a_moved_parent_and_a_nested_canvas_paints_once_inside_its_root()
    {
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(500, -300, 0);
        holder.Transform.LocalScale = new Vector3(2, 2, 1);
        var canvas = UiFactory.CreateCanvas();
        canvas.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var panel = UiFactory.CreateImage("Panel", canvas.Transform, new Vector2(100, 100));
        var nested = panel.GameObject.AddComponent<Canvas>();
        UiFactory.CreateImage("Inner", panel.Transform, new Vector2(10, 10));

        var cmds = Emit();
        Assert.Equal(new[] { "Panel", "Inner" }, cmds.Select(c => c.Source!.Name));
        // The holder's offset and doubled scale leave no trace: a centred 100×100 panel spans 350
        // to 450 across and 250 to 350 down. The ray at (360, 300) is inside the panel but left of
        // Inner, which spans 395 to 405.
        Assert.Equal(new Rect(350, 250, 100, 100), ScreenRect(cmds[0]));
        Assert.False(nested.IsRootCanvas);
        Assert.Same(panel, UiSystem.For(_host.Engine).Raycast(new Vector2(360, 300)));
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_a_disabled_group_applies_none()
    {
        var canvas = UiFactory.CreateCanvas();
        var outer = UiFactory.CreateImage("Outer", canvas.Transform, new Vector2(50, 50), new Color(1, 0, 0, 0.8f));
        var inner = UiFactory.CreateImage("Inner", outer.Transform, new Vector2(10, 10));
        var g1 = outer.GameObject.AddComponent<CanvasGroup>();
        g1.Alpha = 0.5f;
        var g2 = inner.GameObject.AddComponent<CanvasGroup>();
        g2.Alpha = 0.5f;

        // Outer gets 0.8 * 0.5 = 0.4. Inner gets both groups, 1 * 0.5 * 0.5 = 0.25, but not
        // Outer's own 0.8, because an image's colour alpha does not pass to its children.
        var cmds = Emit();
        Assert.Equal(0.4f, cmds[0].Color.A, 4);
        Assert.Equal(0.25f, cmds[1].Color.A, 4);

        g1.Enabled = false;
        cmds = Emit();
        Assert.Equal(0.8f, cmds[0].Color.A, 4);
        Assert.Equal(0.5f, cmds[1].Color.A, 4);

        g2.IgnoreParentGroups = true;
        g1.Enabled = true;
        Assert.Equal(0.5f, Emit()[1].Color.A, 4);
    }

    [Fact]
    public void A_mask_clips_its_subtree_to_its_screen_rect_until_it_is_disabled()
    {
        var canvas = UiFactory.CreateCanvas();
        var view = UiFactory.CreateRect("View", canvas.Transform, new Vector2(200, 100));
        view.AnchoredPosition = new Vector2(0, 100); // reference 800×600 on an 800×600 screen: 1:1
        var mask = view.GameObject.AddComponent<RectMask>();
        UiFactory.CreateImage("Row", view, new Vector2(400, 20));
        UiFactory.CreateImage("After", canvas.Transform, new Vector2(10, 10));

        // View has no image and so adds no command of its own, only the clip pair around Row.
        // After is a sibling and must come behind PopClip. The clip is centred on (400, 300 -
        // 100), which gives 300 to 500 across and 150 to 250 down.
        var cmds = Emit();
        Assert.Equal(new[] { DrawKind.PushClip, DrawKind.Solid, DrawKind.PopClip, DrawKind.Solid }, cmds.Select(c => c.Kind));
        Assert.Equal(new Rect(300, 150, 200, 100), cmds[0].Clip); // top-left pixels: the view is 100 above centre

        mask.Enabled = false;
        Assert.DoesNotContain(Emit(), c => c.Kind == DrawKind.PushClip);
    }

    [Fact]
    public void Image_commands_carry_sprite_fill_and_the_combined_tint()
    {
        var canvas = UiFactory.CreateCanvas();
        var sprite = new Sprite("sprites/shared/star.svg", new Vector2(64, 64));
        var img = UiFactory.CreateImage("Star", canvas.Transform, new Vector2(64, 64), new Color(1, 1, 1, 0.5f), sprite);
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.25f;
        img.FillOrigin = 2;
        img.FillClockwise = false;
        img.StateTint = new Color(0.5f, 0.5f, 0.5f);

        var c = Assert.Single(Emit());
        Assert.Equal(DrawKind.Texture, c.Kind);
        Assert.Same(sprite, c.Sprite);
        Assert.Equal((FillMethod.Radial360, 0.25f, (byte)2, false), (c.Fill, c.FillAmount, c.FillOrigin, c.FillClockwise));
        // The image colour and StateTint multiply per channel: white times 0.5 gives the RGB, and
        // the image's alpha 0.5 times the tint's 1 gives the alpha. At a fill of zero no command
        // is emitted at all, rather than an empty one.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), c.Color);
        Assert.Equal(new Rect(368, 268, 64, 64), ScreenRect(c));

        img.FillAmount = 0f;
        Assert.Empty(Emit());
    }

    [Fact]
    public void A_mirrored_image_keeps_its_fill_and_lets_the_matrix_flip_it()
    {
        var canvas = UiFactory.CreateCanvas();
        var img = UiFactory.CreateImage("Bar", canvas.Transform, new Vector2(100, 10));
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0.3f;
        img.Transform.LocalScale = new Vector3(-1, 1, 1);
        // The command keeps the unflipped local rect and the fill as set; only ToScreen holds the
        // mirroring. Flipping the fill side as well would cancel the effect.
        var c = Assert.Single(Emit());
        // Local left edge now maps to the right on screen: the backend's fill from "left" grows leftwards.
        var left = Vector2.Transform(new Vector2(c.Local.XMin, 0), c.ToScreen);
        var right = Vector2.Transform(new Vector2(c.Local.XMax, 0), c.ToScreen);
        Assert.True(left.X > right.X);
        Assert.Equal(0.3f, c.FillAmount);
    }

    [Fact]
    public void Text_commands_carry_font_alignment_rich_text_and_outline()
    {
        var canvas = UiFactory.CreateCanvas();
        var text = UiFactory.CreateText("Title", canvas.Transform, "Hi <b>there</b>", new Vector2(200, 40), 18);
        text.FontName = "Arial.ttf";
        text.Alignment = TextAnchor.LowerRight;
        text.OutlineColor = Color.Black;
        text.OutlineWidth = 2;
        var c = Assert.Single(Emit());
        Assert.Equal((DrawKind.Text, "Hi <b>there</b>", "Arial.ttf", 18f, true, TextAnchor.LowerRight, 2f),
            (c.Kind, c.Text, c.FontName, c.FontSize, c.RichText, c.Alignment, c.OutlineWidth));
        Assert.Equal(Color.Black, c.OutlineColor);

        // An Outline component takes precedence over the text's own outline settings, which stay
        // set here.
        var outline = text.GameObject.AddComponent<Outline>();
        outline.EffectColor = Color.Red;
        outline.Width = 3;
        c = Emit()[0];
        Assert.Equal((Color.Red, 3f), (c.OutlineColor, c.OutlineWidth));
    }

    [Theory]
    [InlineData("Go", 200, 40, 30, 30)]                       // short text fits at the max size
    [InlineData("A much longer sentence that wraps", 200, 40, 40, 16)] // two lines
    [InlineData("Tiny box", 3, 1, 40, 2)]                     // never below the minimum, even when nothing fits
    public void Best_fit_picks_the_largest_size_that_fits_the_rect(string content, float w, float h, float max, float expected)
    {
        var canvas = UiFactory.CreateCanvas();
        var text = UiFactory.CreateText("T", canvas.Transform, content, new Vector2(w, h));
        text.BestFit = true;
        text.BestFitMaxSize = max;
        Assert.Equal(expected, text.EffectiveFontSize);
        var size = EstimatingTextMeasurer.Instance.Measure(content, null, expected, w);
        // Proves the size is the largest one from both sides: the chosen size fits within half a
        // unit, and one size up does not. The first check is skipped at the minimum, where the
        // text may overflow, and the second at the maximum, where nothing larger is allowed.
        if (expected > text.BestFitMinSize) Assert.True(size.Y <= h + 0.5f && size.X <= w + 0.5f);
        var larger = EstimatingTextMeasurer.Instance.Measure(content, null, expected + 1, w);
        if (expected < max) Assert.False(larger.Y <= h + 0.5f && larger.X <= w + 0.5f);
    }

    [Fact]
    public void A_steady_ui_emits_its_commands_without_allocating()
    {
        UiTestScene.Build();
        _host.Step(3);
        for (int i = 0; i < 3; i++) Emit();
        var system = UiSystem.For(_host.Engine);

        // Refills the list directly because Emit's copies would allocate. The steps and emits
        // before this let buffers reach their working size, and the count check below makes sure
        // that the measured scene really draws something.
        long allocated = Allocations.Quietest(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                _list.Clear();
                system.EmitOverlays(_list);
                system.Raycast(new Vector2(400, 300));
            }
        });
        Assert.Equal(0, allocated);
        Assert.True(_list.Count > 40);

        // Whole frames too: canvas layout, scroll clamping and control tints run every late update.
        Assert.Equal(0, Allocations.Quietest(() => _host.Step(30)));
    }

    [Fact]
    public void Steady_frames_with_a_held_pointer_do_not_allocate_in_ui_routing()
    {
        var ui = UiTestScene.Build();
        _host.Step(2);
        var p = UiPoints.TopLeft(ui.Rows[3]);
        _host.PointerDown(p.X, p.Y).Step();
        _host.PointerMove(p.X, p.Y - 30).Step(2);
        var layer = UiSystem.For(_host.Engine).PointerLayer;
        var input = _host.Engine.Input;

        // The pointer is still down after its drag, and the layer is called directly, so the
        // measurement covers the routing of a held pointer without the rest of the frame.
        Assert.Equal(0, Allocations.Quietest(() =>
        {
            for (int i = 0; i < 50; i++) layer.HandlePointer(input, blocked: false);
        }));
    }
}
