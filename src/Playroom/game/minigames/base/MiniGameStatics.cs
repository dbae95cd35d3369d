namespace Qex;

/// <summary>
/// Resets the class-wide values of the mini-game classes (one win score per controller class) for a
/// fresh engine in the same process.
/// </summary>
internal static class MiniGameStatics
{
    private static readonly List<Action> Resets = new();

    /// <summary>Adds a reset; each generic class adds its own once, from its static constructor.</summary>
    public static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    /// <summary>Runs every registered reset.</summary>
    public static void ResetAll()
    {
        lock (Resets)
            foreach (var r in Resets) r();
    }
}
