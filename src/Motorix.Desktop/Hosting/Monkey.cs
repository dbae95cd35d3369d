namespace Motorix.Desktop;

/// <summary>Random taps and drags over the whole screen, reproducible from a seed (stress runs).</summary>
public static class Monkey
{
    /// <summary>
    /// Actions for <paramref name="seconds"/>, one every 0.15–0.6 s, about one drag in four, made as
    /// they are read: a run of any length holds one action at a time.
    /// </summary>
    public static IEnumerable<ScriptAction> Generate(double seconds, int seed, double start = 0.5)
    {
        var rng = new Random(seed);
        double t = start;
        while (t < start + seconds)
        {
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
