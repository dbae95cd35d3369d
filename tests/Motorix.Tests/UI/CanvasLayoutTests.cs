/*
 * Checks how a canvas scales to the screen and how anchors, pivots and offsets place rects inside
 * it. Screen sizes differ per case, so each test creates its own host and keeps it open while its
 * objects are in use. Layout is brought up to date either by calling UpdateLayout or by stepping
 * the host, after which DrawPoint turns a spot on a rect into screen pixels to compare.
 */
using System.Numerics;
using Motorix.UI;

namespace Motorix.Tests.UI;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// Takes fx and fy as fractions of the rect, with fy = 1 at its top edge. Screen Y runs
    /// downwards, so (0, 1) gives the top-left and smallest pixel position, (1, 0) the largest.
    /// </summary>
    private static Vector2 DrawPoint(Canvas canvas, RectTransform rt, float fx, float fy)
    {
        var r = rt.Rect;
        return Vector2.Transform(new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy), canvas.LocalToDraw(rt));
    }

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(1280, 720, 1f)]        // the reference
    [InlineData(1024, 768, 1.0667f)]   // 4:3: as tall as on 16:9, narrower
    [InlineData(2560, 1080, 1.5f)]     // 21:9: height decides either way
    [InlineData(720, 1280, 0.75f)]     // portrait: no narrower than 960 reference px
    public void Matching_the_height_keeps_the_layout_its_size_on_narrower_screens(int w, int h, float scale)
    {
        using var host = new HeadlessHost(new EngineOptions());
        var scaler = new GameObject("Canvas").AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchHeight = true;
        scaler.MinWidth = 960;
        // With MatchHeight the result is the smaller of h / 720 and w / 960. For 720×1280 that is
        // min(1.78, 0.75) = 0.75. Without it the whole reference must fit, so MinWidth no longer
        // matters and the same screen gives 720 / 1280 = 0.5625.
        Assert.Equal(scale, scaler.ComputeScale(new Vector2(w, h)), 3);
        scaler.MatchHeight = false;
        Assert.Equal(MathF.Min(w / 1280f, h / 720f), scaler.ComputeScale(new Vector2(w, h)), 4);
    }

    [Theory]
    [InlineData(1920, 1080, 1.8f, 1066.667f, 600f)]   // 16:9: height decides, the canvas widens
    [InlineData(1024, 768, 1.28f, 800f, 600f)]        // 4:3: the reference aspect
    [InlineData(2560, 1080, 1.8f, 1422.222f, 600f)]   // 21:9: even wider
    [InlineData(600, 800, 0.75f, 800f, 1066.667f)]    // portrait: width decides, the canvas grows tall
    public void The_scaler_fits_the_reference_whole_and_the_root_covers_the_screen(int w, int h, float scale, float rootW, float rootH)
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = w, ScreenHeight = h });
        var canvas = UiFactory.CreateCanvas();
        // The scale is the smaller of w / 800 and h / 600, and the canvas size is the screen
        // divided by it: 1920×1080 gives min(2.4, 1.8) = 1.8 and a width of 1920 / 1.8 = 1066.667.
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(rootW, canvas.Size.X, 2);
        Assert.Equal(rootH, canvas.Size.Y, 2);

        // A corner badge anchored top-right sits in the screen's top-right corner at the scaled size.
        var badge = UiFactory.CreateRect("Badge", canvas.Transform, new Vector2(100, 50));
        // The pivot must be in the corner too; with a centred pivot half of the badge would hang
        // off the screen.
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        canvas.UpdateLayout();
        var topRight = DrawPoint(canvas, badge, 1, 1);
        var bottomLeft = DrawPoint(canvas, badge, 0, 0);
        Assert.Equal(w, topRight.X, 2);
        Assert.Equal(0f, topRight.Y, 2);
        Assert.Equal(w - 100 * scale, bottomLeft.X, 2);
        Assert.Equal(50 * scale, bottomLeft.Y, 2);

        // The whole reference area stays on screen, centred.
        var design = UiFactory.CreateRect("Design", canvas.Transform, new Vector2(800, 600));
        var min = DrawPoint(canvas, design, 0, 1);
        var max = DrawPoint(canvas, design, 1, 0);
        Assert.True(min.X >= -0.01f && min.Y >= -0.01f && max.X <= w + 0.01f && max.Y <= h + 0.01f);
    }

    [Fact]
    public void A_screen_resize_refits_the_canvas_and_anchored_children_follow()
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 800, ScreenHeight = 600 });
        var canvas = UiFactory.CreateCanvas();
        var bar = UiFactory.CreateRect("Bar", canvas.Transform, new Vector2(0, 40));
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        host.Step();
        Assert.Equal(800f, bar.ComputedSize.X);

        // Height still limits the scale, min(1600 / 800, 600 / 600) = 1, so the canvas widens
        // instead of growing. The bar has a width delta of 0 between anchors 0 and 1, so it takes
        // the full new width once the next step has laid it out.
        host.Engine.Screen.SetSize(1600, 600);
        host.Step();
        Assert.Equal(1600f, bar.ComputedSize.X, 2);
        Near(new Vector2(0, 0), DrawPoint(canvas, bar, 0, 1));
        Near(new Vector2(1600, 40), DrawPoint(canvas, bar, 1, 0));
    }

    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta in a 400×200 parent → expected rect min in parent space and size
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, -50f, -25f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, -190f, -80f, 100f, 50f)]     // bottom-left corner, offset
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, -190f, -90f, 380f, 180f)] // stretch, 10 inset
    [InlineData(1f, 0f, 1f, 1f, 1f, 0.5f, 0f, 0f, 30f, 0f, 170f, -100f, 30f, 200f)]       // right edge column
    public void Anchors_pivot_and_offsets_place_a_rect_inside_its_parent(
        float aminX, float aminY, float amaxX, float amaxY, float px, float py, float posX, float posY,
        float sdX, float sdY, float expX, float expY, float expW, float expH)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent", typeof(RectTransform));
        var prt = (RectTransform)parent.Transform;
        prt.SizeDelta = new Vector2(400, 200);
        var child = UiFactory.CreateRect("Child", prt);
        child.AnchorMin = new Vector2(aminX, aminY);
        child.AnchorMax = new Vector2(amaxX, amaxY);
        child.Pivot = new Vector2(px, py);
        child.AnchoredPosition = new Vector2(posX, posY);
        child.SizeDelta = new Vector2(sdX, sdY);

        // Corner 0 is the bottom-left and corner 2 the top-right. Size is the anchor span times
        // the parent size plus SizeDelta: the stretch row gives 1 * 400 - 20 = 380. The parent is
        // centred on the origin, from -200 to 200 across, so the right-edge column starts at 200 -
        // 30 = 170.
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        Assert.Equal(expX, corners[0].X, 3);
        Assert.Equal(expY, corners[0].Y, 3);
        Assert.Equal(expW, corners[2].X - corners[0].X, 3);
        Assert.Equal(expH, corners[2].Y - corners[0].Y, 3);

        // Resizing the parent keeps the anchoring (the child's cached matrix must not go stale).
        prt.SizeDelta = new Vector2(800, 400);
        child.GetWorldCorners(corners);
        // Only the anchored span grows with the 400 added units: the stretch row goes from 380 to
        // 780, while rows whose anchors coincide in X keep their width.
        Assert.Equal(expW + (amaxX - aminX) * 400f, corners[2].X - corners[0].X, 3);
    }

    [Fact]
    public void The_safe_area_fitter_keeps_its_rect_out_of_the_unsafe_margins()
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 1000, ScreenHeight = 500 });
        host.Engine.Screen.SafeArea = new Rect(50, 20, 900, 460);
        var canvas = UiFactory.CreateCanvas(referenceResolution: new Vector2(1000, 500));
        var safe = UiFactory.CreateRect("Safe", canvas.Transform);
        safe.GameObject.AddComponent<SafeAreaFitter>();
        canvas.UpdateLayout();
        // The safe area is given in screen pixels from the top left, so its far corner is (50 +
        // 900, 20 + 460). The reference equals the screen, which keeps the scale at 1.
        Near(new Vector2(50, 20), DrawPoint(canvas, safe, 0, 1));
        Near(new Vector2(950, 480), DrawPoint(canvas, safe, 1, 0));
    }

    [Fact]
    public void A_bad_reference_resolution_logs_once_and_falls_back_to_no_scaling()
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 1000, ScreenHeight = 500 });
        var canvas = UiFactory.CreateCanvas(referenceResolution: new Vector2(0, 600));
        host.Step(3);
        // Dividing by a reference width of 0 has no usable result, so the scale stays at 1. Three
        // frames are stepped to show that the warning is not repeated per layout.
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Single(host.LogEntries, e => e.Kind == LogKind.Warning && e.Message.Contains("reference resolution"));
    }
}
