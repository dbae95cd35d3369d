/*
 * Drives a code-entry window by tapping points on the screen instead of calling its handlers. The
 * constructor boots a host with three scenes and waits for MainMenu, so each test builds its
 * window over a running menu. The tests build the window, step one frame, type into its field and
 * let Press tap a button; what follows is read from the callback list, the window's root object
 * and the active scene.
 */
using Motorix;
using Motorix.UI;
using Playroom.Tests.game;
using Qex;

namespace Playroom.Tests.screen;

/// <summary>The code-built access window: typed codes through its field, its two buttons tapped on screen.</summary>
public sealed class AccessGateWindowTests : IDisposable
{
    private readonly QexTestHost _host;
    private HeadlessHost H => _host.Host;

    public AccessGateWindowTests()
    {
        _host = new QexTestHost(QexTestHost.Scenes("InitScene", "MainMenu", "Balloons"));
        H.Boot();
        Assert.True(PlayKit.WaitForScene(H, "MainMenu"));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Finds the button by name under the window's root and taps the screen point of its Graphic; a
    /// wrong name ends in a null reference. The two frames afterwards let the tap take effect
    /// before the caller checks anything.
    /// </summary>
    private void Press(AccessGateWindow window, string button)
    {
        var target = window.baseTran.Find(button)!.GameObject.GetComponent<Graphic>()!;
        var p = PlayKit.UiScreenPoint(target);
        H.Tap(p.X, p.Y);
        H.Step(2);
    }

    [Theory]
    [InlineData("4711", true, true)]
    [InlineData("4711", false, true)]
    [InlineData("4712", true, false)]
    [InlineData("", true, false)]
    public void Only_the_right_code_calls_back_with_the_scene_name(string typed, bool destroyOnSuccess, bool accepted)
    {
        var heard = new List<string>();
        var window = new AccessGateWindow("4711", heard.Add, "Balloons", destroyOnSuccess);
        H.Step();
        window.passwordInput.Text = typed;
        Press(window, "Enter");

        Assert.Equal(accepted ? ["Balloons"] : [], heard);
        // Only the first row expects the window to be gone: "4711" with destroyOnSuccess false
        // calls back as well but leaves the window alive.
        Assert.Equal(accepted && destroyOnSuccess, !window.baseObject.IsAlive);
        Assert.Equal(typed, accepted && destroyOnSuccess ? typed : window.passwordInput.Text); // a wrong code stays typed
    }

    [Fact]
    public void A_window_nobody_listens_to_never_accepts_and_listeners_can_come_later()
    {
        var window = new AccessGateWindow("12", null, "", destroyWindowOnSuccses: false);
        H.Step();
        window.passwordInput.Text = "12";
        Press(window, "Enter");
        Assert.True(window.baseObject.IsAlive);

        var heard = new List<string>();
        window.OnSuccess += heard.Add;
        // The code typed before is still in the field, so this press differs from the first only
        // in having a listener.
        Press(window, "Enter");
        Assert.Equal([""], heard);
    }

    [Fact]
    public void Cancel_closes_the_window_or_loads_its_scene_straight_away()
    {
        var closing = new AccessGateWindow("1", _ => { }, "", false);
        H.Step();
        Assert.Equal(AccessGateWindow.BaseName, closing.baseObject.Name);
        Assert.Equal(InputContentType.Pin, closing.passwordInput.ContentType);
        Press(closing, "Cancel");
        Assert.False(closing.baseObject.IsAlive);
        Assert.Equal("MainMenu", H.ActiveSceneName);

        var leaving = new AccessGateWindow("1", _ => { }, "Balloons", false);
        H.Step();
        Press(leaving, "Cancel");
        // Press steps just two frames after its tap, too few for a half-second fade, so the scene
        // must have been loaded without a covered transition.
        Assert.Equal("Balloons", H.ActiveSceneName);
    }
}
