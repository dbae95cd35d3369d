using System.Numerics;
using Motorix;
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

    /// <summary>The first component of a type in the active scene, inactive objects included.</summary>
    public static T Find<T>() where T : class =>
        GameObject.FindFirstObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException(
            $"No {typeof(T).Name} in the scene. Log:\n" + string.Join("\n", Engine.Current.Log.Entries.Select(e => e.ToString())));
}
