namespace Motorix.Desktop;

/// <summary>Random taps and drags over the whole screen, reproducible from a seed (stress runs).</summary>
public static class Monkey
{
    // What a toddler's hand finds on a keyboard: letters, the big keys, Escape held down or hit again.
    private static readonly KeyCode[] MashedKeys =
    [
        KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K, KeyCode.L, KeyCode.Q, KeyCode.W, KeyCode.Z,
        KeyCode.Space, KeyCode.Enter, KeyCode.Backspace, KeyCode.Escape, KeyCode.Escape,
    ];

    /// <summary>
    /// Actions for <paramref name="seconds"/>, one every 0.15–0.6 s, about one drag in four, made as
    /// they are read: a run of any length holds one action at a time. With <paramref name="mash"/>,
    /// about one action in ten is a key and one in a hundred a click on the window's close button.
    /// </summary>
    public static IEnumerable<ScriptAction> Generate(double seconds, int seed, double start = 0.5, bool mash = false)
    {
        var rng = new Random(seed);
        double t = start;
        while (t < start + seconds)
        {
            if (mash)
            {
                double roll = rng.NextDouble();
                if (roll < 0.01)
                {
                    yield return new ScriptAction(t, ScriptActionKind.Close, 0, 0);
                    t += 0.15 + rng.NextDouble() * 0.45;
                    continue;
                }
                if (roll < 0.1)
                {
                    yield return new ScriptAction(t, ScriptActionKind.Key, 0, 0, Key: MashedKeys[rng.Next(MashedKeys.Length)]);
                    t += 0.05 + rng.NextDouble() * 0.2;
                    continue;
                }
            }
            float x = (float)(rng.NextDouble() * AutomationScript.ReferenceWidth);
            float y = (float)(rng.NextDouble() * AutomationScript.ReferenceHeight);
            if (rng.NextDouble() < 0.25)
            {
                float x2 = (float)(rng.NextDouble() * AutomationScript.ReferenceWidth);
                float y2 = (float)(rng.NextDouble() * AutomationScript.ReferenceHeight);
                double d = 0.2 + rng.NextDouble() * 0.5;
                yield return new ScriptAction(t, ScriptActionKind.Drag, x, y, x2, y2, d);
                t += d;
            }
            else yield return new ScriptAction(t, ScriptActionKind.Tap, x, y);
            t += 0.15 + rng.NextDouble() * 0.45;
        }
    }
}
