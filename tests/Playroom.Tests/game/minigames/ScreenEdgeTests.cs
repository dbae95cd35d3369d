/*
 * Opens real scenes at several screen sizes and compares rectangles to see what the screen shape
 * covers or cuts off. One test projects the two buttons and the colliders to top-left screen
 * pixels through the ScreenRect overloads and lets no pair overlap; the other compares the banner
 * with the camera's view in world units. Both set the screen size before opening the scene from
 * the menu, and share one host, which Dispose releases.
 */
using System.Numerics;
using Motorix;
using Motorix.UI;
using Playroom.Tests.game;
using Qex;

namespace Playroom.Tests.game.minigames;

/// <summary>
/// What the screen's edges and the home and pause buttons leave of a game, at 16:9, 4:3 and 21:9:
/// nothing a child plays with lies under a button, and the celebration's banner shows whole.
/// </summary>
public sealed class ScreenEdgeTests : IDisposable
{
    private readonly QexTestHost _host = new(useContent: true);

    public void Dispose() => _host.Dispose();

    public static TheoryData<Scenes, int, int> EveryGameAtEveryShape()
    {
        var data = new TheoryData<Scenes, int, int>();
        // A game's scene number is its mode number plus 3, so mode 2 gives scene 5; the menu mode
        // is left out.
        foreach (var scene in Enum.GetValues<GameMode>().Where(m => m != GameMode.menu).Select(m => (Scenes)((int)m + 3)))
            foreach (var (w, h) in new[] { (1280, 720), (1024, 768), (2560, 1080) })
                data.Add(scene, w, h);
        return data;
    }

    /// <summary>A UI element's rectangle in top-left screen pixels.</summary>
    private static Rect ScreenRect(Component c)
    {
        var rt = (RectTransform)c.Transform;
        var canvas = Canvas.RootOf(rt)!;
        // Layout is brought up to date before the rectangle is read, so the result fits the
        // current screen size.
        canvas.UpdateLayout();
        var r = rt.Rect;
        var m = canvas.LocalToDraw(rt);
        var a = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        // World and UI heights may run opposite to screen rows, so the lower corner can land at
        // the larger Y; taking minimum and maximum keeps the rectangle's sides in order.
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>A world rectangle in top-left screen pixels.</summary>
    private Rect ScreenRect(Rect world)
    {
        var a = PlayKit.ScreenOf(_host.Host, new Vector3(world.XMin, world.YMin, 0));
        var b = PlayKit.ScreenOf(_host.Host, new Vector3(world.XMax, world.YMax, 0));
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Strict comparisons let rectangles touch: one ending at X 100 and one starting at 100 do not
    /// overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    [Theory]
    [MemberData(nameof(EveryGameAtEveryShape))]
    public void Nothing_to_play_with_lies_under_the_home_or_the_pause_button(Scenes scene, int width, int height)
    {
        _host.Engine.Screen.SetSize(width, height);
        PlayKit.OpenFromMenu(_host.Host, scene);
        var buttons = new[] { _host.Host.Find("BackCanvas/BackButton")!, _host.Host.Find("PauseCanvas/PauseButton")! }
            .Select(b => (b.Name, Rect: ScreenRect(b.GetComponent<Image>()!))).ToList();
        var window = PlayKit.Find<WinWindowController>().GameObject;
        // Only enabled, non-trigger colliders count, as they stand right after opening; those in
        // the win window or beside a RandomChar are skipped.
        var play = _host.Engine.Scenes.FindAll<Collider2D>()
            .Where(c => c.Enabled && !c.IsTrigger && !c.Transform.IsChildOf(window.Transform) && c.GetComponent<RandomChar>() is null).ToList();
        foreach (var c in play)
            foreach (var (name, rect) in buttons)
                Assert.False(Overlap(ScreenRect(c.Bounds), rect), $"{scene} at {width}×{height}: '{c.Transform.GetPath()}' ({ScreenRect(c.Bounds)}) lies under the {name} ({rect})");
    }

    [Theory]
    [InlineData(Scenes.Memory)]
    [InlineData(Scenes.Food1)]
    [InlineData(Scenes.Puzzle)]
    [InlineData(Scenes.Cake)]
    public void The_celebration_banner_shows_whole_on_a_very_wide_screen(Scenes scene)
    {
        _host.Engine.Screen.SetSize(2560, 1080);
        PlayKit.OpenFromMenu(_host.Host, scene);
        var window = PlayKit.Find<WinWindowController>().GameObject;
        window.SetActive(true);
        var banner = window.Transform.Find("Banner")!.GetComponent<SpriteRenderer>()!;
        var view = Camera.Main!.WorldView;
        // Keeps the highest top edge over 150 steps, so a banner that overshoots and settles back
        // still fails.
        float highest = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            _host.Host.Step();
            highest = MathF.Max(highest, banner.Bounds.ToRect().YMax);
        }
        Assert.True(highest <= view.YMax, $"{scene}: the banner reaches {highest}, the screen shows up to {view.YMax}");
    }
}
