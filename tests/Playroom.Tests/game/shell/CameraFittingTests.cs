/*
 * Checks how CameraManager fits an orthographic camera to a background picture, and how
 * CameraAspectResizer picks a camera size from the screen's proportions. Each class has a Build
 * helper that creates the camera with the component under test; most tests set the screen size
 * before calling it, so the first fit already uses that shape. Later SetSize calls refit the
 * camera at once, which is why no step follows them. Results are read from the camera itself: its
 * size, position and world view.
 */
using System.Numerics;
using Motorix;
using Qex;

namespace Playroom.Tests.game.shell;

/// <summary>Fitting cameras to the playfield picture, on every screen shape and after resizes.</summary>
public sealed class CameraFittingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    private (Camera Camera, SpriteRenderer Bounds, CameraManager Manager) Build(
        Vector2 boundsSize, float startSize, CameraManager.Aligning align = CameraManager.Aligning.Center, Vector2 boundsAt = default)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Starts off-centre so that centring shows. The depth of -30 is expected to survive every
        // fit.
        cam.Transform.Position = new Vector3(3, -2, -30);
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = startSize;

        // The game's backgrounds are 24 × 12 units; other sizes are that picture scaled.
        var bg = new GameObject("Background");
        var sr = bg.AddComponent<SpriteRenderer>();
        sr.Sprite = _host.Engine.Resources.Load<Sprite>("sprites/win/backdrop")!;
        bg.Transform.Position = new Vector3(boundsAt.X, boundsAt.Y, 10);
        // Bounds of 20 × 10, for example, give a scale of about 0.833 on both axes.
        bg.Transform.LocalScale = new Vector3(boundsSize.X / 24f, boundsSize.Y / 12f, 1);

        var go = new GameObject("CameraManager");
        // The manager stays inactive until its bounds, cameras and alignment are set, because it
        // fits the cameras when it is activated.
        go.SetActive(false);
        var manager = go.AddComponent<CameraManager>();
        manager.CameraBounds = sr;
        manager.Cameras = [camera];
        manager.Alligning = align;
        go.SetActive(true);
        return (camera, sr, manager);
    }

    private static void AssertShowsPlayAreaWithoutEmptyEdges(Camera camera, SpriteRenderer background)
    {
        const float eps = 1e-3f;
        var view = camera.WorldView;
        var bg = background.Bounds.ToRect();
        // The view must lie inside the picture on all four sides, give or take a thousandth of a
        // unit.
        Assert.True(view.XMin >= bg.XMin - eps && view.XMax <= bg.XMax + eps && view.YMin >= bg.YMin - eps && view.YMax <= bg.YMax + eps,
            $"the camera shows past the background: view {view}, background {bg}");
        // The gameplay safe area of every scene: x in [-7.5, 7.5], y in [-5, 5].
        Assert.True(view.XMin <= -7.5f && view.XMax >= 7.5f && view.YMin <= -5f && view.YMax >= 5f, $"the play area is cut: view {view}");
        // One axis always fills the picture exactly.
        Assert.True(MathF.Abs(view.Width - bg.Width) < eps || MathF.Abs(view.Height - bg.Height) < eps, $"view {view}, background {bg}");
    }

    /// <summary>
    /// The size is half the view's height. At 16:9 a size of 6 shows 12 units of height and 21.3 of
    /// width, within the picture's 24. At 2560 × 1080 it would need 28.4, so the width limits the
    /// size to 12 / 2.370 = 5.0625; the view is then 10.125 high and still holds the play area's
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 6f)]
    [InlineData(1024, 768, 6f)]
    [InlineData(2560, 1080, 12f / (2560f / 1080f))]
    public void The_game_background_fills_every_screen_shape_and_shows_the_whole_play_area(int width, int height, float size)
    {
        _host.Engine.Screen.SetSize(width, height);
        var (camera, bg, _) = Build(new Vector2(24, 12), 6);
        Assert.Equal(size, camera.OrthographicSize, 4);
        Assert.Equal(new Vector3(0, 0, -30), camera.Transform.Position);
        AssertShowsPlayAreaWithoutEmptyEdges(camera, bg);
    }

    [Fact]
    public void A_resized_window_is_fitted_again_every_time()
    {
        var (camera, bg, _) = Build(new Vector2(24, 12), 6);
        // Wide and narrow shapes alternate, so a size reduced to 5.0625 for the first must grow
        // back to 6 for the next. A fit that started from the last size could only shrink.
        foreach (var (w, h) in new[] { (2560, 1080), (1024, 768), (1920, 1080), (1280, 1024), (1280, 720) })
        {
            _host.Engine.Screen.SetSize(w, h);
            AssertShowsPlayAreaWithoutEmptyEdges(camera, bg);
        }
        Assert.Equal(6f, camera.OrthographicSize, 4);
    }

    [Fact]
    public void A_window_resized_while_the_manager_was_off_is_fitted_when_it_comes_back()
    {
        var (camera, bg, manager) = Build(new Vector2(24, 12), 6);
        manager.GameObject.SetActive(false);
        _host.Engine.Screen.SetSize(2560, 1080);
        // The resize came while the manager was inactive, so the fit has to happen on this
        // activation.
        manager.GameObject.SetActive(true);
        AssertShowsPlayAreaWithoutEmptyEdges(camera, bg);
    }

    [Fact]
    public void A_destroyed_manager_no_longer_moves_the_camera()
    {
        var (camera, _, manager) = Build(new Vector2(24, 12), 6);
        EngineObject.Destroy(manager.GameObject);
        _host.Step();
        // A value no fit would give: a manager still listening would set about 5.06 on the resize
        // below.
        camera.OrthographicSize = 3;
        _host.Engine.Screen.SetSize(2560, 1080);
        Assert.Equal(3f, camera.OrthographicSize);
    }

    /// <summary>
    /// In each row the size is the smaller of the start size and half the picture's width divided
    /// by the aspect ratio. At 1.778 that second value is 10 / 1.778 = 5.62, so a start of 5 stays
    /// and a start of 6 comes down to 5.62, where the view is wider than high and exactly 20
    /// across.
    /// </summary>
    [Theory]
    [InlineData(1778, 1000, 5f, 5f)]          // 16:9, start size 5: the full height
    [InlineData(2330, 1000, 5f, 10f / 2.33f)] // 21:9: limited by the width
    [InlineData(1778, 1000, 6f, 10f / 1.778f)] // a camera that started taller than the picture
    public void Bounds_of_20_by_10_fit_the_picture_inside_the_view(int width, int height, float start, float size)
    {
        _host.Engine.Screen.SetSize(width, height);
        // The bounds lie away from the origin to show that the camera centres on them.
        var (camera, _, _) = Build(new Vector2(20, 10), start, boundsAt: new Vector2(1, 2));
        Assert.Equal(size, camera.OrthographicSize, 3);
        Assert.Equal(new Vector3(1, 2, -30), camera.Transform.Position);
    }

    /// <summary>
    /// The start size is 5 and the fitted one 10 / 2.33 = 4.292, so the gap is 0.708: up for Upper,
    /// down for Bottom.
    /// </summary>
    [Theory]
    [InlineData(CameraManager.Aligning.Upper, 0.7082f)]
    [InlineData(CameraManager.Aligning.Bottom, -0.7082f)]
    [InlineData(CameraManager.Aligning.Center, 0f)]
    [InlineData(CameraManager.Aligning.None, 0f)]
    public void Alignment_moves_the_camera_by_the_gap_between_its_height_and_the_picture_s(CameraManager.Aligning align, float dy)
    {
        _host.Engine.Screen.SetSize(2330, 1000);
        var (camera, _, _) = Build(new Vector2(20, 10), 5, align);
        Assert.Equal(dy, camera.Transform.Position.Y, 3);
        // One more pixel of width forces a second fit, and the offset must not add up to 1.416.
        // The gap itself changes to 0.710, hence the comparison to two decimals.
        _host.Engine.Screen.SetSize(2331, 1000);
        Assert.Equal(dy, camera.Transform.Position.Y, 2);
    }

    [Fact]
    public void An_unknown_alignment_is_reported_and_leaves_the_camera_centred()
    {
        // The cast produces a value outside the named alignments.
        var (camera, _, _) = Build(new Vector2(24, 12), 6, (CameraManager.Aligning)7);
        Assert.True(_host.Engine.Log.Contains(LogKind.Error, "[CameraManager.ApplyAlign] Unexpected aligning were set!"));
        Assert.Equal(new Vector3(0, 0, -30), camera.Transform.Position);
    }

    [Fact]
    public void A_missing_background_picture_leaves_the_camera_alone_with_a_warning()
    {
        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 6;
        var go = new GameObject("CameraManager");
        go.SetActive(false);
        var manager = go.AddComponent<CameraManager>();
        // The renderer gets no sprite, so there is nothing to fit to and the size of 6 must stay.
        manager.CameraBounds = new GameObject("Background").AddComponent<SpriteRenderer>();
        manager.Cameras = [camera];
        go.SetActive(true);
        Assert.Equal(6f, camera.OrthographicSize);
        Assert.True(_host.Engine.Log.Contains(LogKind.Warning, "no camera bounds picture"));
    }
}

/// <summary>Choosing a camera size by the screen's shape.</summary>
public sealed class CameraAspectResizerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The start size of 5 differs from the sizes the tests pass in, so an untouched camera can be
    /// told from a resized one. The sizes must be configured before the step, which lets the
    /// component make its choice.
    /// </summary>
    private Camera Build(float for21, float for16, float for4)
    {
        var go = new GameObject("Main Camera");
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 5;
        go.AddComponent<CameraAspectResizer>().Configure(for21, for16, for4);
        _host.Step();
        return camera;
    }

    /// <summary>
    /// The ratios are 2.4, 1.778, 1.7, 1.333 and 1.25. The third falls in the 4:3 class because the
    /// limit itself is excluded, and the last is below every class.
    /// </summary>
    [Theory]
    [InlineData(2400, 1000, 4f, "[x] Camera aspect ratio: [21x9]")]
    [InlineData(1920, 1080, 6f, "[x] Camera aspect ratio: [16x9]")]
    [InlineData(1700, 1000, 7f, "[x] Camera aspect ratio: [4x3]")] // exactly 1.7 is not wide
    [InlineData(1024, 768, 7f, "[x] Camera aspect ratio: [4x3]")]
    [InlineData(1250, 1000, 5f, null)]                              // squarer than 4:3: untouched, silent
    public void The_screen_class_picks_the_size(int width, int height, float size, string? line)
    {
        _host.Engine.Screen.SetSize(width, height);
        var camera = Build(4, 6, 7);
        Assert.Equal(size, camera.OrthographicSize);
        if (line is null) Assert.DoesNotContain(_host.LogEntries, e => e.Message.Contains("Camera aspect ratio"));
        else Assert.True(_host.Engine.Log.Contains(LogKind.Info, line));
    }

    [Fact]
    public void An_unset_size_keeps_the_start_size_and_a_resize_chooses_again()
    {
        _host.Engine.Screen.SetSize(1920, 1080);
        var camera = Build(4, 0, 7);
        Assert.Equal(5f, camera.OrthographicSize);
        _host.Engine.Screen.SetSize(1024, 768);
        Assert.Equal(7f, camera.OrthographicSize);
        // Back at 16:9, whose size is 0, the camera returns to its start size of 5 and does not
        // keep the 7 from the shape before.
        _host.Engine.Screen.SetSize(1920, 1080);
        Assert.Equal(5f, camera.OrthographicSize);
    }

    [Fact]
    public void Without_a_camera_it_reports_and_does_nothing()
    {
        new GameObject("NoCamera").AddComponent<CameraAspectResizer>();
        _host.Step();
        Assert.True(_host.Engine.Log.Contains(LogKind.Error, "[ERROR] CameraAspectResizer need Camera component !"));
    }
}
