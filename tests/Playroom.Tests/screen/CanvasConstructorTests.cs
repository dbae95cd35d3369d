/*
 * Builds a page with one toggle and checks that the initial state is drawn without calling the
 * listener, while a later change both moves the flag and reports the new value.
 */
using System.Numerics;
using Motorix;
using Motorix.UI;
using Qex;

namespace Playroom.Tests.screen;

public sealed class CanvasConstructorTests : IDisposable
{
    private readonly QexTestHost _host = new(QexTestHost.Scenes("InitScene"));
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_built_toggle_shows_its_first_state_silently_then_reports_each_change()
    {
        _host.Host.Boot();
        var page = new CanvasConstructor("Page");
        var heard = new List<bool>();
        var change = CanvasConstructor.AddToggle(page.baseTran, "Sounds", true, (_, on) => heard.Add(on));
        var flag = (RectTransform)change.background!.Transform;
        Assert.Empty(heard);
        // On, the flag ends at the middle of its parent's width. Off, it starts there and reaches
        // the right edge.
        Assert.Equal(new Vector2(0.5f, 1f), flag.AnchorMax);

        change.toggle!.IsOn = false;
        Assert.Equal([false], heard);
        Assert.Equal(new Vector2(0.5f, 0f), flag.AnchorMin);
        Assert.Equal(new Vector2(1f, 1f), flag.AnchorMax);
        Assert.Same(ServiceContainer.canvas, page.baseTran.Parent);
    }
}
