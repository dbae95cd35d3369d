/*
 * Drives the whole UI scene with simulated pointer and wheel input and checks which element reacts
 * and what reaches the world behind it. The constructor builds UiTestScene, appends FakeWorldLayer
 * to the engine's pointer layers and steps one frame. Input then passes the UI layer first, and
 * the fake layer counts each press as blocked or unblocked. UiPoints converts a spot on an element
 * into the screen pixels that the host expects, so tests stay independent of the canvas scale.
 * Queued input takes effect only when the host steps.
 */
using System.Numerics;
using Motorix.UI;

namespace Motorix.Tests.UI;

public sealed class UiInputTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UiTestScene _ui;
    private readonly FakeWorldLayer _world = new();

    public UiInputTests()
    {
        _ui = UiTestScene.Build();
        // Appended after the scene is built, so it sits behind the UI layer, which the event
        // system keeps at index 0.
        _host.Engine.PointerLayers.Add(_world);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Tapping_the_button_label_clicks_the_button_once_and_keeps_the_press_from_the_world()
    {
        // The tap lands on the label, a child without a click handler of its own, and the click
        // has to find its way up to the button.
        _host.Tap(_ui.Button.GetComponentInChildren<Text>()!);
        Assert.Equal(1, _ui.Clicks);
        Assert.Equal(0, _world.Presses);
        // The world layer is still called for a press the UI has taken, but with its blocked flag
        // set.
        Assert.Equal(1, _world.BlockedPresses);
    }

    [Fact]
    public void A_press_and_a_release_that_arrive_in_one_frame_are_still_a_tap()
    {
        // A 10 ms click, or a click a host recovered late, queues both before the next frame.
        var p = UiPoints.TopLeft(_ui.Button, 0.2f);
        // Both events are queued before any step. The second frame gives the release time to be
        // handled after the press.
        _host.PointerDown(p.X, p.Y).PointerUp(p.X, p.Y).Step(2);
        Assert.Equal(1, _ui.Clicks);
        _host.PointerDown(5, 5).PointerUp(5, 5).Step(2);
        // The layers below heard of each press once (the button kept the first to itself).
        Assert.Equal(2, _world.Presses + _world.BlockedPresses);
        // The release must not be lost behind the press, or the pointer would count as held from
        // then on.
        Assert.False(_host.Engine.Input.PointerHeld);
    }

    [Theory]
    [InlineData(6f, 1)]   // a wobbly finger is still a tap
    [InlineData(30f, 0)]  // past the drag threshold it is a drag, not a click
    public void A_press_is_a_click_only_while_it_stays_within_the_drag_threshold(float travel, int expectedClicks)
    {
        var p = UiPoints.TopLeft(_ui.Button, 0.2f);
        // Starts at a fifth of the button's width to leave room for the travel to the right.
        _host.Drag(p.X, p.Y, p.X + travel, p.Y);
        Assert.Equal(expectedClicks, _ui.Clicks);
    }

    [Fact]
    public void Releasing_outside_the_button_is_no_click()
    {
        var on = UiPoints.TopLeft(_ui.Button);
        var off = UiPoints.TopLeft(_ui.Toggle);
        // The step between the two puts the press in a frame of its own, so the button is pressed
        // before the pointer comes up over the toggle.
        _host.PointerDown(on.X, on.Y).Step().PointerUp(off.X, off.Y).Step();
        Assert.Equal(0, _ui.Clicks);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    public void A_non_interactable_button_ignores_taps_but_still_holds_the_pointer(string how)
    {
        // The button can be disabled by its own flag or by a CanvasGroup on the panel above it.
        // Both must give the same tint, swallow the click and still hide the press from the world.
        if (how == "button") _ui.Button.Interactable = false;
        else _ui.Panel.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        _host.Step();
        Assert.Equal(_ui.Button.DisabledColor, _ui.Button.TargetGraphic!.StateTint);

        _host.Tap(_ui.Button);
        Assert.Equal(0, _ui.Clicks);
        Assert.Equal(0, _world.Presses);
    }

    [Fact]
    public void Pressed_tint_shows_during_the_press_only()
    {
        var p = UiPoints.TopLeft(_ui.Button);
        _host.PointerDown(p.X, p.Y).Step();
        Assert.Equal(_ui.Button.PressedColor, _ui.Button.TargetGraphic!.StateTint);
        _host.PointerUp(p.X, p.Y).Step();
        Assert.Equal(_ui.Button.NormalColor, _ui.Button.TargetGraphic.StateTint);
    }

    [Fact]
    public void Tapping_the_toggle_flips_it_shows_the_check_and_raises_the_new_state()
    {
        var seen = new List<bool>();
        _ui.Toggle.ValueChanged.AddListener(seen.Add);
        _host.Tap(_ui.Toggle);
        Assert.True(_ui.Toggle.IsOn);
        Assert.True(_ui.Toggle.Graphic!.Enabled);
        _host.Tap(_ui.Toggle);
        Assert.False(_ui.Toggle.IsOn);
        Assert.False(_ui.Toggle.Graphic.Enabled);
        Assert.Equal(new[] { true, false }, seen);

        // The silent setter must still refresh the check graphic, while the list stays at the two
        // entries from the taps.
        _ui.Toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(2, seen.Count);
        Assert.True(_ui.Toggle.Graphic.Enabled);
    }

    [Fact]
    public void A_toggle_group_keeps_one_toggle_on_and_clicking_the_one_on_leaves_it_on()
    {
        var groupRoot = UiFactory.CreateRect("Choices", _ui.Panel.Transform, new Vector2(200, 90));
        groupRoot.AnchoredPosition = new Vector2(-250, -240);
        var group = groupRoot.GameObject.AddComponent<ToggleGroup>();
        var a = UiFactory.CreateToggle("A", groupRoot, "A");
        var b = UiFactory.CreateToggle("B", groupRoot, "B");
        ((RectTransform)a.Transform).AnchoredPosition = new Vector2(0, 25);
        ((RectTransform)b.Transform).AnchoredPosition = new Vector2(0, -25);
        // The toggles were never handed the group. After this frame they have found it on their
        // parent, and the group has switched its first toggle on.
        _host.Step();
        Assert.Same(group, a.Group);
        Assert.True(a.IsOn); // a group that may not be empty starts with its first toggle on

        _host.Tap(b);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        _host.Tap(b);
        Assert.True(b.IsOn);

        // Only with this set may a tap on the active toggle turn it off and leave the group
        // without an active one.
        group.AllowSwitchOff = true;
        _host.Tap(b);
        Assert.False(b.IsOn);
        Assert.Null(group.ActiveToggle);
    }

    [Fact]
    public void Dragging_along_the_slider_sets_whole_values_and_moves_the_handle()
    {
        var values = new List<float>();
        _ui.Slider.ValueChanged.AddListener(values.Add);
        var track = (RectTransform)_ui.Slider.HandleRect!.Parent!;
        var start = UiPoints.TopLeft(track, 0f);
        var mid = UiPoints.TopLeft(track, 0.5f);
        // A fraction of 1.5 lies half a track beyond the right end, so the second drag has to
        // clamp at the maximum of 10.
        var past = UiPoints.TopLeft(track, 1.5f);

        _host.Drag(start.X, start.Y, mid.X, mid.Y);
        Assert.Equal(5f, _ui.Slider.Value);
        Assert.Equal(0.5f, _ui.Slider.HandleRect.AnchorMin.X, 3);
        // Covers the samples along the way as well: each reported value must already be rounded,
        // not just the final one.
        Assert.All(values, v => Assert.Equal(MathF.Round(v), v));

        _host.Drag(mid.X, mid.Y, past.X, past.Y);
        Assert.Equal(10f, _ui.Slider.Value);
        Assert.Equal(1f, _ui.Slider.FillRect!.AnchorMax.X, 3);
        Assert.Equal(0, _world.Presses);
    }

    [Fact]
    public void Pressing_on_the_handle_keeps_the_value_instead_of_jumping_to_the_finger()
    {
        _ui.Slider.Value = 5f;
        _host.Step();
        // Presses near the handle's right edge, away from its centre. Grabbing the handle is not a
        // press on the track, so the value stays at 5.
        var handle = UiPoints.TopLeft(_ui.Slider.HandleRect!, 0.9f);
        _host.PointerDown(handle.X, handle.Y).Step();
        Assert.Equal(5f, _ui.Slider.Value);
        _host.PointerUp(handle.X, handle.Y).Step();
    }

    [Fact]
    public void Dragging_the_list_scrolls_it_clamped_at_both_ends_and_the_scrollbar_follows()
    {
        var scroll = _ui.ScrollView;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        // The scroll range is 20 × 40 − 300 = 500 canvas units. Drags are given in screen pixels,
        // hence the scale factor below.
        float room = UiTestScene.RowCount * UiTestScene.RowHeight - 300f;
        float scale = _ui.Canvas.ScaleFactor;

        // Up by 120 reference pixels: content rises, the list shows further rows.
        float drag = 120 * scale;
        _host.DragBy(_ui.Rows[2], 0, -drag);
        // Movement before the drag threshold scrolls nothing. That loss is in pixels, so it comes
        // off before the division by the scale.
        float moved = (drag - UiPoints.ThresholdLoss(drag)) / scale;
        Assert.Equal(1f - moved / room, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(scroll.VerticalNormalizedPosition, scroll.VerticalScrollbar!.Value, 3);
        Assert.Equal(300f / 800f, scroll.VerticalScrollbar.Size, 3);
        Assert.Equal(0, _ui.Clicks);

        // Each drag must start on a row that is visible at that moment: row 5 is still in view
        // after the first scroll, and row 19 is once the list has reached its end.
        _host.DragBy(_ui.Rows[5], 0, -2000 * scale);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        _host.DragBy(_ui.Rows[19], 0, 4000 * scale);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(0, _world.Presses);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer()
    {
        var scroll = _ui.ScrollView;
        var p = UiPoints.TopLeft(scroll);
        // The wheel acts on whatever lies under the pointer, so the pointer has to be over the
        // list before the scroll is queued.
        _host.PointerMove(p.X, p.Y);
        _host.Engine.Input.QueueScroll(-3f);
        _host.Step();
        float room = UiTestScene.RowCount * UiTestScene.RowHeight - 300f;
        Assert.Equal(1f - 3f * scroll.ScrollSensitivity / room, scroll.VerticalNormalizedPosition, 3);

        // A hundred notches up would overshoot by far, and the position has to stop at 1.
        _host.Engine.Input.QueueScroll(100f);
        _host.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_are_neither_hit_nor_clicked()
    {
        int rowClicks = 0;
        foreach (var row in _ui.Rows) row.OnClick.AddListener(() => rowClicks++);
        var hidden = _ui.Rows[15];
        // Row 15 lies below the viewport: its centre is outside the mask, over whatever is beneath.
        var p = UiPoints.TopLeft(hidden);
        // Screen y grows downwards and fraction 0 is the view's bottom edge, so a larger y proves
        // that the row's centre is below the view.
        Assert.True(p.Y > UiPoints.TopLeft(_ui.ScrollView, 0.5f, 0f).Y);
        _host.Tap(p.X, p.Y);
        Assert.Equal(0, rowClicks);

        // The counterpart to the miss above: a visible row does count, so the listeners are really
        // attached.
        _host.Tap(_ui.Rows[1]);
        Assert.Equal(1, rowClicks);
    }

    [Fact]
    public void A_press_whose_release_never_came_ends_its_drag_when_the_next_press_arrives()
    {
        var row = UiPoints.TopLeft(_ui.Rows[2]);
        _host.PointerDown(row.X, row.Y).Step();
        // Forty pixels is past the drag threshold, so the list is dragging, and no release
        // follows.
        _host.PointerMove(row.X, row.Y - 40).Step();
        Assert.True(_ui.ScrollView.IsDragging);

        var button = UiPoints.TopLeft(_ui.Button);
        // The new press has to close the stale drag and still count as a full press of its own,
        // since its release gives the button a click.
        _host.PointerDown(button.X, button.Y).Step();
        Assert.False(_ui.ScrollView.IsDragging);
        _host.PointerUp(button.X, button.Y).Step();
        Assert.Equal(1, _ui.Clicks);
    }

    [Fact]
    public void Setting_the_normalized_position_moves_content_and_reports_it()
    {
        var scroll = _ui.ScrollView;
        var reported = new List<Vector2>();
        scroll.ValueChanged.AddListener(reported.Add);
        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 3);
        // Position 1 is the top, so 0.25 means the content has moved up by 0.75 of the 500-unit
        // range, which is 375. The setter applies this at once, without a frame.
        Assert.Equal(0.75f * 500f, scroll.Content!.AnchoredPosition.Y, 1);
        Assert.Single(reported);
        scroll.VerticalNormalizedPosition = 7f;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_scrollbar_hides_when_the_content_fits_and_comes_back_when_it_does_not()
    {
        // Five rows remain, 200 units high, which fits in the 300-unit view and leaves nothing to
        // scroll.
        for (int i = 5; i < UiTestScene.RowCount; i++) _ui.Rows[i].GameObject.SetActive(false);
        _host.Step();
        Assert.False(_ui.ScrollView.VerticalScrollbar!.GameObject.ActiveSelf);
        for (int i = 10; i < 13; i++) _ui.Rows[i].GameObject.SetActive(true); // 8 rows: 320 > 300
        _host.Step();
        Assert.True(_ui.ScrollView.VerticalScrollbar.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_the_press_through_to_the_world()
    {
        var group = _ui.Panel.GameObject.AddComponent<CanvasGroup>();
        // The group's setting covers everything below the panel, so the button inside it stops
        // catching the pointer too.
        group.BlocksRaycasts = false;
        _host.Tap(_ui.Button);
        Assert.Equal(0, _ui.Clicks);
        Assert.Equal(1, _world.Presses);

        group.BlocksRaycasts = true;
        _host.Tap(_ui.Button);
        Assert.Equal(1, _ui.Clicks);
        // Still 1 from the first tap: the second was held back by the UI.
        Assert.Equal(1, _world.Presses);
    }

    [Fact]
    public void A_full_screen_blocker_on_a_higher_canvas_keeps_the_pointer_from_everything_under_it()
    {
        var service = UiFactory.CreateCanvas("Service", Canvas.ServiceSortingOrder);
        // An alpha of 0 makes the panel invisible but does not stop it catching the pointer; only
        // RaycastTarget decides that, as the last step shows.
        var blocker = UiFactory.CreatePanel("Blocker", service.Transform, Color.Black.WithAlpha(0f));
        _host.Tap(_ui.Button);
        Assert.Equal(0, _ui.Clicks);
        Assert.Equal(0, _world.Presses);
        // Raycast takes engine screen coordinates, while the host's points count from the top
        // left, so the point is converted first.
        Assert.Same(blocker, UiSystem.For(_host.Engine).Raycast(_host.ToEngineScreen(10, 10)));

        blocker.RaycastTarget = false;
        _host.Tap(_ui.Button);
        Assert.Equal(1, _ui.Clicks);
    }

    [Fact]
    public void Empty_screen_goes_to_the_world_unblocked()
    {
        // The panel also lies under the corner at (5, 5) and would otherwise hold the press back.
        _ui.Panel.RaycastTarget = false;
        _host.Tap(5, 5);
        Assert.Equal(1, _world.Presses);
    }

    [Fact]
    public void The_event_system_puts_the_ui_layer_first_only_while_it_is_enabled()
    {
        var layers = _host.Engine.PointerLayers;
        var uiLayer = UiSystem.For(_host.Engine).PointerLayer;
        Assert.Same(uiLayer, layers[0]);
        Assert.True(EventSystem.Exists);
        Assert.Same(_ui.EventSystem, EventSystem.Current);

        // Disabling removes the UI layer from the list altogether, so a tap on the button reaches
        // the world as an unblocked press.
        _ui.EventSystem.Enabled = false;
        Assert.DoesNotContain(uiLayer, layers);
        Assert.False(EventSystem.Exists);
        _host.Tap(_ui.Button);
        Assert.Equal(0, _ui.Clicks);
        Assert.Equal(1, _world.Presses);

        _ui.EventSystem.Enabled = true;
        // On return the layer must go in front of the world layer, not to the end of the list, and
        // must be there only once.
        Assert.Same(uiLayer, layers[0]);
        Assert.Single(layers, l => ReferenceEquals(l, uiLayer));
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_next_listener_still_runs()
    {
        // The throwing listener sits between the scene's own click counter and the one added next,
        // and both must still count the tap.
        _ui.Button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        int after = 0;
        _ui.Button.OnClick.AddListener(() => after++);
        _host.Tap(_ui.Button);
        Assert.Equal(1, _ui.Clicks);
        Assert.Equal(1, after);
        Assert.Contains(_host.LogEntries, e => e.Kind == LogKind.Exception && e.Message.Contains("boom"));
    }
}
