/*
 * Checks how a scroll view and its scrollbar drive each other, using the twenty-row scene from
 * UiTestScene. The rows total 800 units against a 300-unit view, which leaves 500 to scroll.
 * Position 1 is the top of the list and 0 its end. Tests drag or tap through the host in screen
 * pixels with y down; on this 800×600 screen these match the canvas units, so no scaling is
 * applied.
 */
using System.Numerics;
using Motorix.UI;

namespace Motorix.Tests.UI;

public sealed class ScrollbarTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { ScreenWidth = 800, ScreenHeight = 600 });
    private readonly UiTestScene _ui;

    public ScrollbarTests()
    {
        _ui = UiTestScene.Build();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Dragging_a_bottom_to_top_bar_handle_down_scrolls_the_list_towards_its_end()
    {
        var bar = _ui.ScrollView.VerticalScrollbar!;
        Assert.Equal(SliderDirection.BottomToTop, bar.Direction);
        Assert.Equal(1f, bar.Value, 3); // the list starts at its top: the handle sits at the top
        var area = (RectTransform)bar.HandleRect!.Parent!;
        // The handle fills the Size share of its track and can move only over the rest: with 300
        // of 800 visible, Size is 0.375 and the travel is 62.5% of the track.
        float travel = area.ComputedSize.Y * (1f - bar.Size);

        _host.DragBy(bar.HandleRect, 0, travel / 2f);
        Assert.Equal(0.5f, bar.Value, 2);
        Assert.Equal(0.5f, _ui.ScrollView.VerticalNormalizedPosition, 2);

        // A drag far beyond the track must stop at the end, not run past 0.
        _host.DragBy(bar.HandleRect, 0, 5000);
        Assert.Equal(0f, _ui.ScrollView.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Pressing_the_track_moves_the_handle_centre_to_the_finger()
    {
        var bar = _ui.ScrollView.VerticalScrollbar!;
        var area = (RectTransform)bar.HandleRect!.Parent!;
        // The fraction 0.02 is measured from the bottom. The handle's centre cannot get that low,
        // as half the handle is about 0.19 of the track, so the value clamps to 0.
        _host.Tap(area, 0.5f, 0.02f);
        Assert.Equal(0f, bar.Value, 3);
        Assert.Equal(0f, _ui.ScrollView.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Scrolling_a_row_into_view_moves_only_as_far_as_needed()
    {
        var scroll = _ui.ScrollView;
        (float Bottom, float Top) Span(RectTransform rt)
        {
            Span<Vector3> c = stackalloc Vector3[4];
            rt.GetWorldCorners(c);
            return (c[0].Y, c[2].Y);
        }
        var view = (RectTransform)scroll.Transform;
        var row15 = (RectTransform)_ui.Rows[15].Transform;

        // Row 15 spans 600 to 640 from the top of the list, so the smallest move that shows it
        // scrolls by 340. The view then covers 340 to 640, which already holds row 14 (560 to
        // 600).
        scroll.ScrollIntoView(row15);
        Assert.Equal(Span(view).Bottom, Span(row15).Bottom, 2); // just far enough: the row sits on the bottom edge
        float after = scroll.VerticalNormalizedPosition;

        scroll.ScrollIntoView((RectTransform)_ui.Rows[14].Transform); // already in view: nothing moves
        Assert.Equal(after, scroll.VerticalNormalizedPosition, 4);

        scroll.ScrollIntoView((RectTransform)_ui.Rows[0].Transform);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(Span(view).Top, Span((RectTransform)_ui.Rows[0].Transform).Top, 2);
    }

    [Fact]
    public void A_horizontal_scroll_view_maps_wheel_and_drag_to_x()
    {
        var scroll = _ui.ScrollView;
        scroll.Vertical = false;
        scroll.Horizontal = true;
        var content = scroll.Content!;
        // With the layout group off, the size set by hand on the next line is not worked out again
        // from the rows.
        content.GameObject.GetComponent<VerticalLayoutGroup>()!.Enabled = false;
        content.SetSize(new Vector2(1000, 100));
        _host.Step();
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);

        var p = UiPoints.TopLeft(scroll);
        _host.PointerMove(p.X, p.Y);
        _host.Engine.Input.QueueScroll(-2f);
        _host.Step();
        float room = 1000f - 230f;
        Assert.Equal(2f * scroll.ScrollSensitivity / room, scroll.HorizontalNormalizedPosition, 3);

        _host.DragBy(scroll, -200, 0);
        // The 40 is what the two wheel notches already scrolled. The drag adds its 200 pixels less
        // those spent on passing the drag threshold.
        Assert.Equal((40f + 200f - UiPoints.ThresholdLoss(200)) / room, scroll.HorizontalNormalizedPosition, 3);
    }
}
