using System.Globalization;
using System.Numerics;
using Motorix;
using Motorix.Tweening;
using Qex;

/// <summary>
/// The party, room and window, measured as the placing games are: card to first interactive frame
/// (the first thing has arrived at its spot and a press there would take it), then the bytes per
/// frame while it is carried about.
/// </summary>
internal static class OneAtATimeBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var f) ? f : 1200;
        int failures = 0;
        foreach (var game in new[] { "Party", "Room", "Window" }) failures += PlacingBench.Measure(game, frames, Arrived);
        return failures > 0 ? 1 : 0;
    }

    /// <summary>The collider of a thing that has come to rest at its spot on screen, once the scene is up and the fade gone.</summary>
    private static Collider2D? Arrived(Engine engine, string game)
    {
        if (engine.Scenes.ActiveScene.Name != game || SceneLoaderBase.IsLoadingLevel()) return null;
        if (ServiceFade.Instance is { GameObject.ActiveSelf: true }) return null;
        var spot = engine.Scenes.FindAll<Transform>().FirstOrDefault(t => t.GetPath() == "Spots/Arrival");
        if (spot is null) return null;
        foreach (var c in engine.Physics.Colliders)
        {
            var p = c.Transform.Position;
            if (c.Transform.LossyScale.X > 0.01f && !Tween.IsTweening(c.Transform)
                && Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(spot.Position.X, spot.Position.Y)) < 0.01f
                && engine.Physics.HitTest(new Vector2(p.X, p.Y)) == c) return c;
        }
        return null;
    }
}
