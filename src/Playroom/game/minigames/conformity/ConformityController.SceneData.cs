/*
 * Checks the scene's win settings, tasks and pictures and logs a warning for each broken rule,
 * changing nothing. ReportSceneDataProblems goes from the controller's own fields to the tasks and
 * their pictures, where ModelProblem returns the first fault as a phrase that completes the
 * warning, or null. The base version of the report is not called, so its checks do not run here.
 */
using Motorix;

namespace Qex;

// The rules that keep the matching game winnable, written once when the scene starts. The game
// plays on as far as the data lets it.
public sealed partial class ConformityController
{
    /// <inheritdoc />
    protected override void ReportSceneDataProblems()
    {
        string me = $"{nameof(ConformityController)} on '{Name}'";
        if (WinScore <= 0)
            QexDebug.Game.Warning($"{me}: win score {WinScore} can never be reached; it must be at least 1.");
        if (!WinWindow)
            QexDebug.Game.Warning($"{me}: no win window; the game cannot finish.");
        // HideObject removes each solved task from the list, so with 4 tasks for win score 5,
        // ShowObj finds the list empty after the fourth.
        if (_parentses.Count < WinScore)
            QexDebug.Game.Warning($"{me}: {_parentses.Count} tasks for win score {WinScore}; there must be at least as many tasks.");
        if (Parents.Length < _startPositions.Length)
            QexDebug.Game.Warning($"{me}: {Parents.Length} groups for {_startPositions.Length} start markers; there must be at least as many groups.");
        for (int t = 0; t < _parentses.Count; t++)
        {
            var task = _parentses[t];
            if (!task)
            {
                QexDebug.Game.Warning($"{me}: task {t} is missing.");
                continue;
            }
            var pictures = task!.Models;
            // ShowObj stops at the last slot: with 5 pictures and 4 slots the fifth never slides
            // in.
            if (pictures.Count > _targetPositions.Length)
                QexDebug.Game.Warning($"{me}: task '{task.Name}' has {pictures.Count} pictures and the row only {_targetPositions.Length} slots.");
            int fitting = 0;
            for (int k = 0; k < pictures.Count; k++)
            {
                var picture = pictures[k];
                if (!picture)
                {
                    QexDebug.Game.Warning($"{me}: task '{task.Name}' lists a missing picture.");
                    continue;
                }
                if (picture.CorrectItem) fitting++;
                // A null problem means the collider exists, so the else branch may dereference it.
                // Index 0 is the animal, which is not dragged, so its collider may be off.
                if (ModelProblem(picture) is { } problem)
                    QexDebug.Game.Warning($"{me}: picture '{picture.Transform.GetPath()}' {problem}.");
                else if (k > 0 && !picture.Collider!.Enabled)
                    QexDebug.Game.Warning($"{me}: picture '{picture.Transform.GetPath()}' starts with its collider off; nothing turns it on, so it can never be picked up.");
            }
            // With none, no drop scores and the task never closes; with two, whichever is eaten
            // first closes it.
            if (fitting != 1)
                QexDebug.Game.Warning($"{me}: task '{task.Name}' has {fitting} fitting pictures; it needs exactly one.");
        }
    }

    /// <inheritdoc />
    protected override string? ModelProblem(ConformityModel model)
    {
        if (!ReferenceEquals(model.controller, this)) return "does not report to this controller";
        if (!model.Collider) return "has no collider to pick it up by";
        if (!model.CustomPlace) return "has no CustomPlace to be dropped on";
        int pn = model.ParentNumber;
        // GetStartPosition indexes _targetPositions with this number, so with 4 slots only 0 to 3
        // work.
        return IsMarker(_targetPositions, pn) ? null : $"has ParentNumber {pn}, which is no row slot (there are {_targetPositions.Length})";
    }
}
