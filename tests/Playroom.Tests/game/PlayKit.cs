using System.Numerics;
using Motorix;
using Motorix.UI;
using Qex;

namespace Playroom.Tests.game;

/// <summary>Helpers for play-through tests: real taps on world objects and waits for scenes.</summary>
internal static class PlayKit
{
    /// <summary>The top-left screen pixel that shows a world point through the main camera.</summary>
    public static Vector2 ScreenOf(HeadlessHost host, Vector3 world)
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("No main camera.");
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, host.Engine.Screen.Height - s.Y);
    }

    /// <summary>Taps the centre of a collider's shape as the player would see it.</summary>
    public static void Tap(HeadlessHost host, Collider2D collider)
    {
        var b = collider.Bounds;
        var p = ScreenOf(host, new Vector3(b.X + b.Width / 2f, b.Y + b.Height / 2f, 0f));
        host.Tap(p.X, p.Y);
    }

    /// <summary>Taps an object by its collider (on it or a child).</summary>
    public static void Tap(HeadlessHost host, GameObject go) =>
        Tap(host, go.GetComponentInChildren<Collider2D>(includeInactive: true) ?? throw new InvalidOperationException($"'{go.Name}' has no collider."));

    /// <summary>Steps until the named scene is active, no transition runs and the fade cover is gone (it takes taps).</summary>
    public static bool WaitForScene(HeadlessHost host, string name, double maxSeconds = 10) =>
        host.StepUntil(() => host.ActiveSceneName == name && !SceneLoaderBase.IsLoadingLevel()
            && ServiceFade.Instance is not { GameObject.ActiveSelf: true }, maxSeconds);

    /// <summary>True while a transition to the menu runs.</summary>
    public static bool MenuRequested => SceneLoaderBase.GetTransitionHandler()?.target_scene == "MainMenu";

    /// <summary>True when a sound group (its file name without the variation suffix) started playing.</summary>
    public static bool Played(HeadlessHost host, string group) => PlayedCount(host, group) > 0;

    /// <summary>How many times a sound group started playing.</summary>
    public static int PlayedCount(HeadlessHost host, string group)
    {
        int n = 0;
        foreach (var e in host.Engine.Audio.Events)
            if (e.Kind == Motorix.Audio.AudioEventKind.Started && IsGroup(e.ClipName, group)) n++;
        return n;
    }

    private static bool IsGroup(string clip, string group) =>
        clip == group || (clip.StartsWith(group + "_", StringComparison.Ordinal) && int.TryParse(clip.AsSpan(group.Length + 1), out _));

    /// <summary>Boots to the menu and opens a game by tapping its card, dragging the card strip until the card is in view.</summary>
    public static void OpenFromMenu(HeadlessHost host, Scenes scene)
    {
        host.Boot();
        Assert.True(WaitForScene(host, "MainMenu"), "the menu did not come");
        var card = host.Engine.Scenes.FindAll<UIButton>().Single(b => b.scenes == scene);
        float width = host.Engine.Screen.Width;
        var p = UiScreenPoint(card);
        for (int drag = 0; drag < 8 && (p.X < 0.1f * width || p.X > 0.9f * width); drag++)
        {
            float dx = Math.Clamp(width / 2 - p.X, -0.7f * width, 0.7f * width);
            host.Drag(width / 2, p.Y, width / 2 + dx, p.Y, 0.3);
            var before = p;
            p = UiScreenPoint(card);
            if (Math.Abs(p.X - before.X) < 1) break; // the strip's end: the card is as far in as it goes
        }
        Assert.InRange(p.X, 0.05f * width, 0.95f * width);
        host.Tap(p.X, p.Y);
        Assert.Equal(scene.ToString(), SceneLoaderBase.GetTransitionHandler()?.target_scene);
        Assert.True(WaitForScene(host, scene.ToString()), $"{scene} did not open");
    }

    /// <summary>The centre of a UI element in top-left screen pixels.</summary>
    public static Vector2 UiScreenPoint(Component c)
    {
        var rt = (RectTransform)c.Transform;
        var canvas = Canvas.RootOf(rt)!;
        canvas.UpdateLayout();
        var r = rt.Rect;
        return Vector2.Transform(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), canvas.LocalToDraw(rt));
    }

    /// <summary>Taps the back button in the upper-left corner of the screen.</summary>
    public static void TapBackButton(HeadlessHost host)
    {
        var button = host.Find("BackCanvas/BackButton") ?? throw new InvalidOperationException("No back button.");
        var p = UiScreenPoint(button.Transform);
        Assert.True(p.X < 200 && p.Y < 200, $"the back button is not in the upper-left corner: {p}");
        host.Tap(p.X, p.Y);
    }

    /// <summary>Pops balloons of the win window by tapping them where they are on screen.</summary>
    public static void PopBalloons(HeadlessHost host, WinWindowController window, int count)
    {
        for (int popped = 0; popped < count; popped++)
        {
            Balloon? target = null;
            Assert.True(host.StepUntil(() => (target = VisibleBalloon(window)) is not null, 3), "no balloon came into view");
            Tap(host, target!.GameObject);
            Assert.Equal(popped + 1, window.PopCount);
        }
    }

    private static Balloon? VisibleBalloon(WinWindowController window)
    {
        var view = Camera.Main!.WorldView;
        foreach (var b in window.GetComponentsInChildren<Balloon>())
        {
            var r = b.GetComponent<Collider2D>()!.Bounds;
            // Well inside the view, so the tap lands on the balloon and not on the screen's edge.
            if (view.Contains(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2 + 0.5f)) && view.Contains(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2 - 0.5f))) return b;
        }
        return null;
    }

    /// <summary>The first component of a type in the active scene, inactive objects included.</summary>
    public static T Find<T>() where T : class =>
        GameObject.FindFirstObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException(
            $"No {typeof(T).Name} in the scene. Log:\n" + string.Join("\n", Engine.Current.Log.Entries.Select(e => e.ToString())));
}
