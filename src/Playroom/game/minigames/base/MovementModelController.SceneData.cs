using Motorix;

namespace Qex;

// The rules that keep a placing game winnable. The game plays on with bad data as far as it can;
// these warnings, written once when the scene starts, say why it then gets stuck.
public abstract partial class MovementModelController<T, T1>
{
    /// <summary>Groups a placing scene needs: a new round comes on every multiple of three.</summary>
    public const int GroupCount = 3;

    /// <summary>Writes a warning for every rule of the scene data that is broken; never throws.</summary>
    protected virtual void ReportSceneDataProblems()
    {
        string me = $"{GetType().Name} on '{Name}'";
        if (WinScore <= 0)
            QexDebug.Game.Warning($"{me}: win score {WinScore} can never be reached; it must be at least 1.");
        if (!WinWindow)
            QexDebug.Game.Warning($"{me}: no win window; the game cannot finish.");
        if (Parents.Length != GroupCount)
            QexDebug.Game.Warning($"{me}: {Parents.Length} groups; a placing game needs exactly {GroupCount}.");
        if (Parents.Length < _startPositions.Length)
            QexDebug.Game.Warning($"{me}: {Parents.Length} groups for {_startPositions.Length} start markers; there must be at least as many groups.");

        int needed = (Math.Max(WinScore, 0) + GroupCount - 1) / GroupCount;
        int firstLength = -1;
        for (int g = 0; g < parents.Length; g++)
        {
            var group = parents[g];
            if (!group)
            {
                QexDebug.Game.Warning($"{me}: group {g} ('{(Parents[g] ? Parents[g]!.Name : "none")}') has no group component.");
                continue;
            }
            int count = group!.Models.Count;
            if (firstLength < 0) firstLength = count;
            else if (count != firstLength)
                QexDebug.Game.Warning($"{me}: group '{group.Name}' holds {count} models and the first group {firstLength}; all groups must hold as many.");
            if (count < needed)
                QexDebug.Game.Warning($"{me}: group '{group.Name}' holds {count} models; win score {WinScore} needs at least {needed} in every group.");
            foreach (var model in group.Models)
            {
                if (!model)
                {
                    QexDebug.Game.Warning($"{me}: group '{group.Name}' lists a missing model.");
                    continue;
                }
                if (ModelProblem(model) is { } problem)
                    QexDebug.Game.Warning($"{me}: model '{model.Transform.GetPath()}' {problem}.");
            }
        }
    }

    /// <summary>What is wrong with one model's data, or null. Games with their own targets add their rules.</summary>
    protected virtual string? ModelProblem(T1 model)
    {
        if (!ReferenceEquals(model.controller, this)) return "does not report to this controller";
        if (!model.Collider) return "has no collider to pick it up by";
        int pn = model.ParentNumber;
        if (!IsMarker(_startPositions, pn)) return $"has ParentNumber {pn}, which is no start marker (there are {_startPositions.Length})";
        if (UsesTargetMarkers && !IsMarker(_targetPositions, pn)) return $"has ParentNumber {pn}, which is no target marker (there are {_targetPositions.Length})";
        if (!UsesTargetMarkers && _targetPositions.Length > 0 && !IsMarker(_targetPositions, pn))
            return $"has ParentNumber {pn}, which is no target marker to place it under (there are {_targetPositions.Length})";
        return null;
    }

    /// <summary>True when the drop test aims at the target markers (false when each model has its own place).</summary>
    protected virtual bool UsesTargetMarkers => true;

    /// <summary>
    /// True when a drop of the model can be judged at all. A model with broken data stays where it was
    /// let go (and can be picked up again) instead of failing the frame.
    /// </summary>
    protected virtual bool CanJudge(T1 model)
    {
        if (ModelProblem(model) is not { } problem) return true;
        QexDebug.Game.Warning($"{GetType().Name} on '{Name}': cannot judge the drop of '{model.Name}': it {problem}.");
        return false;
    }

    /// <summary>True when <paramref name="index"/> names a marker that exists.</summary>
    protected static bool IsMarker(Transform?[] markers, int index) => index >= 0 && index < markers.Length && markers[index];
}
