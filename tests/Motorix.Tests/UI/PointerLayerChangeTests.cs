/*
 * Checks that a world object may create the first event system from inside its own pointer
 * handler, although enabling one inserts the UI layer into the pointer layers while that press is
 * still being handled.
 */
using System.Numerics;
using Motorix.UI;
namespace Motorix.Tests.UI;

public sealed class PointerLayerChangeTests : IDisposable
{
    private readonly HeadlessHost _host = new(new EngineOptions { ScreenWidth = 800, ScreenHeight = 600 });
    public void Dispose() => _host.Dispose();

    public sealed class OpensUi : Behaviour, Motorix.IPointerDownHandler
    {
        public int Downs;
        public void OnPointerDown(PointerEvent e) { Downs++; UiFactory.CreateEventSystem(); }
    }

    [Fact]
    public void A_world_tap_that_makes_the_first_event_system_does_not_break_the_frame()
    {
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        var box = new GameObject("box");
        box.AddComponent<BoxCollider2D>().Size = new Vector2(20, 20);
        var h = box.AddComponent<OpensUi>();
        _host.Step();
        var ex = Record.Exception(() => _host.Tap(400, 300));
        Assert.Null(ex);
        // Shows the tap at the screen centre really reached the box; without it, a missed tap
        // would also pass.
        Assert.Equal(1, h.Downs);
    }
}
