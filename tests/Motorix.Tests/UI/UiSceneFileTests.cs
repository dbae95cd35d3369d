/*
 * Runs the UI checks against the scene "UiSample" loaded from a content file instead of one built
 * in code. The constructor registers the two counter components, points the host at the data
 * folder, loads the scene and steps a frame. Tests then look objects up by their path in the scene
 * and drive them with screen-point input. Those paths, the listener binding and the starting
 * values live in the scene file, so the two have to change together.
 */
using System.Runtime.CompilerServices;
using Motorix.UI;

namespace Motorix.Tests.UI;

/// <summary>Counts clicks it is told about (bound as a persistent listener in the scene file).</summary>
public sealed class UiClickCounter : Behaviour
{
    public int Clicks;
    /// <summary>
    /// The scene file binds this method as a listener, so nothing in the code calls it, and a
    /// rename has to be matched there.
    /// </summary>
    public void Count() => Clicks++;
}

/// <summary>Counts presses that reach the world.</summary>
public sealed class WorldTapCounter : Behaviour, IPointerDownHandler
{
    public int Presses;
    public void OnPointerDown(PointerEvent e) => Presses++;
}

/// <summary>The UI content scene loaded from a file and driven by screen-point input.</summary>
public sealed class UiSceneFileTests : IDisposable
{
    private readonly HeadlessHost _host;

    public UiSceneFileTests()
    {
        // Both types must be registered before LoadScene so that the scene file can refer to them.
        ComponentTypes.Register<UiClickCounter>();
        ComponentTypes.Register<WorldTapCounter>();
        var root = DataRoot();
        _host = new HeadlessHost(new EngineOptions { ContentRoot = root, SceneContent = new FileSceneContent(root) });
        Assert.NotNull(_host.Engine.Scenes.LoadScene("UiSample"));
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The compiler fills the argument with this source file's path. Going up two levels leads from
    /// the UI folder to the test project, where Content/Data lives, so the source tree must be
    /// present when the tests run.
    /// </summary>
    private static string DataRoot([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(Path.GetDirectoryName(here))!, "Content", "Data");

    /// <summary>
    /// A wrong path throws here, but a missing component comes back as null and fails only where
    /// the caller uses it.
    /// </summary>
    private T Get<T>(string path) where T : class => _host.Find(path)!.GetComponent<T>()!;

    [Fact]
    public void A_tap_clicks_the_button_through_its_authored_listener()
    {
        _host.Tap(Get<Button>("Canvas/Panel/Play"));
        Assert.Equal(1, Get<UiClickCounter>("Canvas/Panel/Play").Clicks);
    }

    [Fact]
    public void A_tap_flips_the_toggle_and_shows_its_check()
    {
        var toggle = Get<Toggle>("Canvas/Panel/Sound");
        Assert.False(toggle.IsOn);
        _host.Tap(toggle);
        Assert.True(toggle.IsOn);
        Assert.True(Get<Image>("Canvas/Panel/Sound/Check").Enabled);
        _host.Tap(toggle);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Dragging_the_slider_handle_to_the_right_end_sets_the_maximum_in_whole_steps()
    {
        var slider = Get<Slider>("Canvas/Panel/Volume");
        _host.DragBy(slider, 400, 0, fx: 0.05f);
        Assert.Equal(10f, slider.Value);
        // Dragging back by 120 pixels should stop somewhere between the ends. A range is checked
        // because the exact step depends on the track's width on screen.
        _host.DragBy(slider, -120, 0, fx: 0.95f);
        Assert.Equal(MathF.Round(slider.Value), slider.Value);
        Assert.InRange(slider.Value, 1f, 9f);
    }

    [Fact]
    public void Dragging_and_the_wheel_scroll_the_twenty_rows()
    {
        var list = Get<ScrollRect>("Canvas/List");
        Assert.Equal(20, _host.Find("Canvas/List/Viewport/Content")!.Transform.ChildCount);
        Assert.Equal(1f, list.NormalizedPosition.Y, 3);
        _host.DragBy(list, 0, -200);
        float afterDrag = list.NormalizedPosition.Y;
        // The upper bound of 0.95 demands a real move away from the top, and the lower one leaves
        // the wheel room to scroll further.
        Assert.InRange(afterDrag, 0f, 0.95f);
        var p = UiPoints.TopLeft(list);
        _host.PointerMove(p.X, p.Y);
        _host.Engine.Input.QueueScroll(-3);
        _host.Step();
        Assert.True(list.NormalizedPosition.Y < afterDrag);
    }

    [Fact]
    public void The_raycast_blocking_panel_keeps_the_world_collider_under_it_from_the_pointer()
    {
        var world = Get<WorldTapCounter>("WorldTarget");
        _host.Tap(Get<Image>("Canvas/Panel/Dial"));
        Assert.Equal(0, world.Presses);
        // A second tap clear of the UI hits the same object, so the zero above came from the panel
        // and not from a missing collider.
        _host.Tap(1200, 40);
        Assert.Equal(1, world.Presses);
    }
}
