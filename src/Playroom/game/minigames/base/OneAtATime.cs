using System.Numerics;
using Motorix;
using Motorix.Tweening;

namespace Qex;

/// <summary>
/// What the placing games that bring their things one at a time (a decoration, a piece of
/// furniture, a thing for the window) share: the flight home that keeps the waiting size, and the
/// scene rules that keep such a game winnable.
/// </summary>
public static class OneAtATime
{
    /// <summary>
    /// After the sad pause the model shrinks back to its waiting size and flies home. The flight
    /// writes the start marker's world position as the model's local one, which is why such a
    /// model's default parent must be a plain root at the world origin.
    /// </summary>
    public static void FlyHome<T, T1>(T controller, T1 model)
        where T : MovementModelController<T, T1>
        where T1 : MovementModel<T, T1>
    {
        Tween.DelayedCall(MovementModelController<T, T1>.SadPause, () =>
        {
            if (!model || !controller) return;
            var s = model.CustomScale.LengthSquared() < 1e-10f ? Vector3.One : new Vector3(model.CustomScale, 0f);
            var home = controller._startPositions[model.ParentNumber]!.Position;
            model.Transform.TweenScale(s, MovementModelController<T, T1>.ReturnFlight);
            model.Transform.TweenLocalMove(home, MovementModelController<T, T1>.ReturnFlight)
                .OnComplete(() => { if (model) model.SetColliderEnabled(true); });
        }).SetTarget(model);
    }

    /// <summary>
    /// Why <paramref name="root"/> cannot be a model's default parent, or null when it can: it must
    /// exist, sit at the world origin unturned and unscaled, and not be one of the groups (which the
    /// shuffle moves about).
    /// </summary>
    public static string? DefaultParentProblem(Transform? root, IEnumerable<GameObject?> groups)
    {
        if (!root) return "has no DefaultParent to fly home under";
        var r = root!;
        if (r.Position.LengthSquared() > 1e-6f || !IsIdentity(r.Rotation) || Vector3.DistanceSquared(r.LossyScale, Vector3.One) > 1e-6f)
            return $"has DefaultParent '{r.GetPath()}', which is not a plain root at the world origin (the flight home would miss its spot)";
        foreach (var g in groups)
            if (g && (r == g!.Transform || r.IsChildOf(g.Transform)))
                return $"has DefaultParent '{r.GetPath()}' inside the group '{g.Name}', which the shuffle moves";
        return null;
    }

    /// <summary>A warning when a list of things to bring cannot last to the win score.</summary>
    public static void ReportShortList(string me, int count, int winScore, string what)
    {
        if (count < winScore)
            QexDebug.Game.Warning($"{me}: {what} holds {count} things; win score {winScore} needs at least {winScore}.");
    }

    /// <summary>The warnings every such game shares: a reachable win score and a win window.</summary>
    public static void ReportCommonProblems(string me, int winScore, GameObject? winWindow)
    {
        if (winScore <= 0)
            QexDebug.Game.Warning($"{me}: win score {winScore} can never be reached; it must be at least 1.");
        if (!winWindow)
            QexDebug.Game.Warning($"{me}: no win window; the game cannot finish.");
    }

    private static bool IsIdentity(Quaternion q) => MathF.Abs(Quaternion.Dot(q, Quaternion.Identity)) > 0.999999f;
}
