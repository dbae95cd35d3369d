namespace Qex;

// The rules that keep a ride winnable, written once when the scene starts.
public abstract partial class RidingController<T, T1>
{
    /// <summary>Placements of one character: its seat, then its destination.</summary>
    public const int PlacementsPerCharacter = 2;

    /// <summary>Stops a win score of <paramref name="winScore"/> drives through (the scores 1 and 4 to 10 that it reaches).</summary>
    public static int StopsUpTo(int winScore)
    {
        int stops = 0;
        for (int s = 1; s <= winScore; s++) if (IsStopScore(s)) stops++;
        return stops;
    }

    /// <inheritdoc />
    protected override void ReportSceneDataProblems()
    {
        string me = $"{GetType().Name} on '{Name}'";
        var characters = Characters;
        int n = characters.Length;
        if (WinScore <= 0)
            QexDebug.Game.Warning($"{me}: win score {WinScore} can never be reached; it must be at least 1.");
        if (!WinWindow)
            QexDebug.Game.Warning($"{me}: no win window; the game cannot finish.");
        if (!_bg)
            QexDebug.Game.Warning($"{me}: no background animator; the ride shows no drive between stops.");
        if (WinScore > n * PlacementsPerCharacter)
            QexDebug.Game.Warning($"{me}: win score {WinScore} needs more placements than {n} characters offer ({n * PlacementsPerCharacter}).");
        // With n characters the k-th stop lets off the k-th one; past n + 3 right drops a child can be
        // left with every character locked in its seat.
        if (WinScore > n + 3)
            QexDebug.Game.Warning($"{me}: win score {WinScore} with {n} characters can get stuck; it must be at most {n + 3}.");
        for (int i = 0; i < n; i++)
        {
            var c = characters[i];
            if (!c)
            {
                QexDebug.Game.Warning($"{me}: character {i} is missing; the ride needs every seat filled in ParentNumber order.");
                continue;
            }
            string who = $"{me}: character '{c!.Transform.GetPath()}'";
            if (c.ParentNumber != i)
                QexDebug.Game.Warning($"{who} is entry {i} but has ParentNumber {c.ParentNumber}; the entries must be in ParentNumber order.");
            if (ModelProblem(c) is { } problem)
                QexDebug.Game.Warning($"{who} {problem}.");
            if (c.Collider && !c.Collider!.Enabled)
                QexDebug.Game.Warning($"{who} cannot be picked up at the start; every character must be draggable.");
            if (c.Sounds.Length < PlacementsPerCharacter)
                QexDebug.Game.Warning($"{who} has {c.Sounds.Length} voice lines; it needs one per placement ({PlacementsPerCharacter}).");
        }
    }

    /// <inheritdoc />
    protected override string? ModelProblem(T1 model)
    {
        if (!ReferenceEquals(model.controller, this)) return "does not report to this controller";
        if (!model.Collider) return "has no collider to pick it up by";
        if (!model.StartPosition) return "has no StartPosition to wait at";
        if (!model.PlacePosition) return "has no PlacePosition to be dropped on";
        if (!model.FinalPosition) return "has no FinalPosition to get off at";
        if (model.ParentNumber < 0 || model.ParentNumber >= Characters.Length)
            return $"has ParentNumber {model.ParentNumber}, which is no seat (there are {Characters.Length} characters)";
        return null;
    }
}
