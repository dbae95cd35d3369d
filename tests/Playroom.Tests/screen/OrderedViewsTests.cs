/*
 * Checks a static registry that keeps views sorted by order, highest first, and tells them to show
 * or hide, and then the maths that pins objects to a camera's view. The registry tests add and
 * remove recording views or real game objects, then compare the shared log of what the views were
 * told with the orders left in the list. The alignment test computes a position from offsets and
 * turns it back into the same offsets.
 */
using Motorix;
using Qex;

namespace Playroom.Tests.screen;

public sealed class OrderedViewsTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene"));
    public void Dispose() => _host.Dispose();

    /// <summary>Records what it was told.</summary>
    private sealed class View(string name, List<string> log, bool fails = false) : IOrderedView
    {
        /// <summary>
        /// Stays null until the view has been told something, and both Assert.True and Assert.False
        /// fail on null, so a view that was never notified cannot pass as shown or hidden.
        /// </summary>
        public bool? Visible;

        public void OnVisibilityChanged(bool visible)
        {
            // Logged before the throw, so a failing view still leaves its entry while Visible
            // keeps its old value.
            log.Add(name + (visible ? "+" : "-"));
            if (fails) throw new InvalidOperationException("broken view");
            Visible = visible;
        }
    }

    private readonly List<string> _log = new();

    private View V(string name, bool fails = false) => new(name, _log, fails);

    /// <summary>
    /// Lists the orders from the top node down, so [2, 1] means that the view with order 2 is the
    /// highest.
    /// </summary>
    private static int[] Orders() => OrderedViewsManager.Nodes().Select(n => n.order).ToArray();

    [Fact]
    public void Only_the_top_view_shows_and_the_one_below_comes_back_when_it_leaves()
    {
        var a = V("A");
        var b = V("B");
        // Order 0 asks for an automatic place one above the current top: A gets 1 in the empty
        // list and B gets 2. The log shows that B is told to show before A is told to hide.
        OrderedViewsManager.AddView(a, 0);
        OrderedViewsManager.AddView(b, 0);
        Assert.Equal([2, 1], Orders());
        OrderedViewsManager.RemoveView(b);
        Assert.Equal(["A+", "B+", "A-", "A+"], _log);
        Assert.True(a.Visible);
    }

    [Fact]
    public void Views_of_the_same_order_show_together_and_a_lower_one_is_told_to_hide()
    {
        var a = V("A");
        var b = V("B");
        var c = V("C");
        OrderedViewsManager.AddView(a, 5);
        OrderedViewsManager.AddView(b, 5);
        // C joins below the top order of 5, so it is told to hide at once instead of hearing
        // nothing.
        OrderedViewsManager.AddView(c, 3);
        Assert.True(a.Visible);
        Assert.True(b.Visible);
        Assert.False(c.Visible);
        Assert.Equal([5, 5, 3], Orders());
        Assert.Same(b, OrderedViewsManager.topNode!.value); // the newest of equal orders is highest
        Assert.Same(c, OrderedViewsManager.lowestNode!.value);
    }

    [Fact]
    public void The_banner_shows_only_while_no_other_view_exists()
    {
        var banner = V("banner");
        var panel = V("panel");
        OrderedViewsManager.AddView(banner, int.MinValue);
        Assert.True(banner.Visible);
        // The automatic order counts up from the current top, not from zero: over a banner at
        // int.MinValue the panel gets int.MinValue + 1. The banner therefore stays lowest whatever
        // joins automatically.
        OrderedViewsManager.AddView(panel, 0);
        Assert.False(banner.Visible);
        Assert.Equal(int.MinValue + 1, OrderedViewsManager.topNode!.order);
        OrderedViewsManager.RemoveView(panel);
        Assert.True(banner.Visible);
        Assert.Same(banner, OrderedViewsManager.lowestNode!.value);
    }

    /// <summary>
    /// A view that already has the top order stays where it is when added again automatically, also
    /// when a peer of the same order was added after it (so it is not the top node itself).
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, new[] { 1 }, "A+")]
    [InlineData(new[] { 5, 5 }, new[] { 5, 5 }, "A+ B+")]
    public void Registering_a_view_of_the_top_order_again_automatically_changes_nothing(int[] orders, int[] expected, string told)
    {
        var a = V("A");
        OrderedViewsManager.AddView(a, orders[0]);
        if (orders.Length > 1) OrderedViewsManager.AddView(V("B"), orders[1]);
        // In the second row A shares the top order 5 but lies beneath B. It is neither moved to 6
        // nor told to show again, so the log stays "A+ B+".
        OrderedViewsManager.AddView(a, 0);
        Assert.Equal(expected, Orders());
        Assert.Equal(told.Split(' '), _log);
    }

    [Fact]
    public void A_listed_view_added_with_a_new_order_moves()
    {
        var a = V("A");
        var b = V("B");
        OrderedViewsManager.AddView(a, 10);
        OrderedViewsManager.AddView(b, 5);
        // Adding a listed view again moves its one node: B goes from 5 to 20 and the list is [20,
        // 10], not three entries.
        OrderedViewsManager.AddView(b, 20);
        Assert.Equal([20, 10], Orders());
        Assert.True(b.Visible);
        Assert.False(a.Visible);
    }

    [Fact]
    public void A_full_screen_advertisement_hides_every_view_until_it_closes()
    {
        _host.Host.Boot();
        var a = V("A");
        OrderedViewsManager.AddView(a, 0);
        // The advertisement hides the view without taking it out of the list, which is why closing
        // it brings A back with no new AddView call.
        AdsManager.RaiseFullScreenAdVisibility(true);
        Assert.False(a.Visible);
        Assert.False(OrderedViewsManager.IsVisibilityAny());
        AdsManager.RaiseFullScreenAdVisibility(false);
        Assert.True(a.Visible);
    }

    [Fact]
    public void A_failing_view_is_reported_and_dropped_and_the_next_one_shows()
    {
        var a = V("A");
        OrderedViewsManager.AddView(a, 1);
        // The bad view joins above A and throws when told to show. The registry logs the
        // exception's type and message, removes the node and gives the top back to A.
        OrderedViewsManager.AddView(V("bad", fails: true), 2);
        Assert.True(_host.Logged(LogKind.Exception, "Ordered View InvalidOperationException - broken view"));
        Assert.Equal([1], Orders());
        Assert.True(a.Visible);
    }

    [Fact]
    public void A_view_destroyed_without_leaving_is_dropped_with_a_warning()
    {
        _host.Host.Boot();
        var a = V("A");
        OrderedViewsManager.AddView(a, 1);
        var go = new GameObject("Gone");
        var view = go.AddComponent<OrderedGameObject>(); // joins on enable with the next order
        Assert.Equal([2, 1], Orders());
        // Only the component is destroyed and its node is still listed, so the Refresh below is
        // what finds the dead view, drops it and shows A again.
        EngineObject.DestroyImmediate(view);
        OrderedViewsManager.Refresh(false);
        Assert.Equal([1], Orders());
        Assert.True(a.Visible);
    }

    [Fact]
    public void Missing_views_are_refused()
    {
        OrderedViewsManager.AddView(null, 0);
        OrderedViewsManager.RemoveView(null);
        Assert.True(_host.Logged(LogKind.Error, "Ordered Views: You trying add is NULL"));
        Assert.True(_host.Logged(LogKind.Error, "Ordered Views: You trying remove is NULL view"));
        Assert.Empty(OrderedViewsManager.Nodes());
    }

    [Fact]
    public void An_ordered_object_is_switched_by_the_registry_without_leaving_it()
    {
        _host.Host.Boot();
        var under = new GameObject("Under").AddComponent<OrderedGameObject>();
        var over = new GameObject("Over").AddComponent<OrderedGameObject>();
        // Over joined above Under, so the registry switched Under's object off. That must not
        // count as leaving, or Under could not be brought back; hence two nodes remain.
        Assert.False(under.GameObject.ActiveSelf);
        Assert.Equal(2, OrderedViewsManager.Nodes().Count());
        // Switching the object off from outside does count as leaving: its node goes and Under is
        // activated again.
        over.GameObject.SetActive(false);
        Assert.True(under.GameObject.ActiveSelf);
        Assert.Single(OrderedViewsManager.Nodes());
    }
}

public sealed class AlignmentTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene"));
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(Alignment.hAlignment.left, Alignment.vAlignment.top, 0.5f, -0.5f, -5.5f, 7.5f)]
    [InlineData(Alignment.hAlignment.right, Alignment.vAlignment.bottom, -1f, 1f, 9f, -1f)]
    [InlineData(Alignment.hAlignment.center, Alignment.vAlignment.center, 2f, 1f, 4f, 4f)]
    [InlineData(Alignment.hAlignment.centerRelative, Alignment.vAlignment.centerRelative, 0.5f, -1f, 6f, -2f)]
    public void Objects_pin_to_the_camera_view_and_the_offsets_give_the_place_back(Alignment.hAlignment h, Alignment.vAlignment v, float x, float y, float expectedX, float expectedY)
    {
        _host.Engine.Screen.SetSize(1600, 1000); // aspect 1.6: a 5-unit camera at (2, 3) sees x −6..10, y −2..8
        _host.Host.Boot();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.Transform.Position = new System.Numerics.Vector3(2, 3, -10);
        // Left and top: −6 + 0.5 = −5.5 and 8 − 0.5 = 7.5. Right and bottom: 10 − 1 = 9 and −2 + 1
        // = −1. Centre adds the offsets to (2, 3), giving (4, 4). The relative centre scales them
        // by half the view, 8 by 5: 2 + 0.5 × 8 = 6 and 3 − 1 × 5 = −2. The depth of 4 comes from
        // the position passed in.
        var placed = Alignment.CalculatePosition(new System.Numerics.Vector3(0, 0, 4), cam, h, v, x, y);
        Assert.Equal(new System.Numerics.Vector3(expectedX, expectedY, 4), placed);
        var offsets = Alignment.CalculateOffsetForPosition(placed, cam, h, v);
        Assert.Equal(x, offsets.X, 4);
        Assert.Equal(y, offsets.Y, 4);
    }
}
