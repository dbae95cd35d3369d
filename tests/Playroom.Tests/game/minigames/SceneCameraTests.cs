/*
 * Checks on the real scenes that the camera shows neither empty edges nor a cut play area, and
 * that the play objects stay inside the part each tested screen shape shows. The first test opens
 * a scene at one window size, then resizes the window and compares the camera's view with the
 * background through AssertFits after each change. The second test measures the colliders against
 * a fixed rectangle in world units, the same one that AssertFits wants in view. Both reach the
 * scene through the menu on a host with the real content.
 */
using Motorix;
using Playroom.Tests.game;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>The real game scenes show their whole play area on every screen shape, also after a resize.</summary>
public sealed class SceneCameraTests : IDisposable
{
    private readonly QexTestHost _host = new(useContent: true);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Holds the view between two limits: it may not reach past the background, and it may not be
    /// smaller than the play area. The tolerance eps applies to the background only.
    /// </summary>
    private void AssertFits(string scene)
    {
        const float eps = 1e-3f;
        var view = Camera.Main!.WorldView;
        var bg = _host.Host.Find("Background")!.GetComponent<SpriteRenderer>()!.Bounds.ToRect();
        Assert.Equal(24f, bg.Width, 3);
        Assert.Equal(12f, bg.Height, 3);
        Assert.True(view.XMin >= bg.XMin - eps && view.XMax <= bg.XMax + eps && view.YMin >= bg.YMin - eps && view.YMax <= bg.YMax + eps,
            $"{scene}: empty edges at {_host.Engine.Screen.Width}x{_host.Engine.Screen.Height}: view {view}, background {bg}");
        // Inside a 24 x 12 background a 4:3 view is at most 16 x 12, which reaches 8 to each side,
        // and a 2560 x 1080 view at most 24 x 10.125, which reaches about 5.06 up and down. Both
        // just clear 7.5 and 5, so a larger play area would soon fail.
        Assert.True(view.XMin <= -7.5f && view.XMax >= 7.5f && view.YMin <= -5f && view.YMax >= 5f, $"{scene}: play area cut: view {view}");
    }

    [Theory]
    [InlineData(Scenes.Balloons, 1280, 720)]
    [InlineData(Scenes.Balloons, 1024, 768)]
    [InlineData(Scenes.Balloons, 2560, 1080)]
    [InlineData(Scenes.Search, 1280, 720)]
    [InlineData(Scenes.Search, 1024, 768)]
    [InlineData(Scenes.Search, 2560, 1080)]
    [InlineData(Scenes.Bedroom, 1280, 720)]
    [InlineData(Scenes.Bedroom, 1024, 768)]
    [InlineData(Scenes.Bedroom, 2560, 1080)]
    [InlineData(Scenes.CarsBoats, 1280, 720)]
    [InlineData(Scenes.CarsBoats, 1024, 768)]
    [InlineData(Scenes.CarsBoats, 2560, 1080)]
    [InlineData(Scenes.Cleaning, 1280, 720)]
    [InlineData(Scenes.Cleaning, 1024, 768)]
    [InlineData(Scenes.Cleaning, 2560, 1080)]
    [InlineData(Scenes.Clothes, 1280, 720)]
    [InlineData(Scenes.Clothes, 1024, 768)]
    [InlineData(Scenes.Clothes, 2560, 1080)]
    [InlineData(Scenes.Cooking, 1280, 720)]
    [InlineData(Scenes.Cooking, 1024, 768)]
    [InlineData(Scenes.Cooking, 2560, 1080)]
    [InlineData(Scenes.RideCar, 1280, 720)]
    [InlineData(Scenes.RideCar, 1024, 768)]
    [InlineData(Scenes.RideCar, 2560, 1080)]
    [InlineData(Scenes.RideTrain, 1280, 720)]
    [InlineData(Scenes.RideTrain, 1024, 768)]
    [InlineData(Scenes.RideTrain, 2560, 1080)]
    [InlineData(Scenes.Cake, 1280, 720)]
    [InlineData(Scenes.Cake, 1024, 768)]
    [InlineData(Scenes.Cake, 2560, 1080)]
    [InlineData(Scenes.Sizes, 1280, 720)]
    [InlineData(Scenes.Sizes, 1024, 768)]
    [InlineData(Scenes.Sizes, 2560, 1080)]
    public void The_scene_fills_the_screen_and_refits_when_the_window_changes(Scenes scene, int width, int height)
    {
        // The size is set before the scene opens, so the first check covers the fit at loading and
        // the loop covers the refits.
        _host.Engine.Screen.SetSize(width, height);
        PlayKit.OpenFromMenu(_host.Host, scene);
        AssertFits(scene.ToString());
        foreach (var (w, h) in new[] { (2560, 1080), (1024, 768), (1280, 720), (width, height) })
        {
            // No frame is stepped between the resize and the check, so the view must already be
            // right when it is read.
            _host.Engine.Screen.SetSize(w, h);
            AssertFits(scene.ToString());
        }
    }
    [Theory]
    [InlineData(Scenes.Balloons)]
    [InlineData(Scenes.Search)]
    [InlineData(Scenes.Bedroom)]
    [InlineData(Scenes.CarsBoats)]
    [InlineData(Scenes.Clothes)]
    [InlineData(Scenes.Cleaning)]
    [InlineData(Scenes.Cooking)]
    [InlineData(Scenes.Memory)]
    [InlineData(Scenes.Puzzle)]
    [InlineData(Scenes.RideCar)]
    [InlineData(Scenes.RideTrain)]
    [InlineData(Scenes.Cake)]
    [InlineData(Scenes.Sizes)]
    public void Every_play_object_lies_inside_the_area_every_screen_shows(Scenes scene)
    {
        PlayKit.OpenFromMenu(_host.Host, scene);
        // The area a 4:3 and a 21:9 window both show whole, with the camera fitted to the background.
        var safe = Rect.MinMax(-7.5f, -5f, 7.5f, 5f);
        var window = PlayKit.Find<WinWindowController>().GameObject;
        // The win window and the peeking kittens (who hide below the screen and peek in at its edge) are no play objects.
        var play = _host.Engine.Scenes.FindAll<Collider2D>(includeInactive: true)
            .Where(c => !c.Transform.IsChildOf(window.Transform) && c.GetComponent<RandomChar>() is null).ToList();
        // Assert.All passes on an empty list, so without this line a scene with no colliders found
        // would count as good.
        Assert.NotEmpty(play);
        Assert.All(play, c =>
        {
            // The collider is measured, not the picture: artwork may reach outside the area, but
            // the part that takes taps may not.
            var b = c.Bounds;
            Assert.True(b.XMin >= safe.XMin && b.XMax <= safe.XMax && b.YMin >= safe.YMin && b.YMax <= safe.YMax,
                $"{scene}: '{c.Transform.GetPath()}' reaches out to {b}");
        });
    }
}
