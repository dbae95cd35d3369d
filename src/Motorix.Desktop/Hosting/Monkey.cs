namespace Motorix.Desktop;

/// <summary>
/// Random taps and drags over the whole screen, reproducible from a seed (stress runs), and now and
/// then a child's swipes: quick sideways strokes across the middle of the screen, a few the same way
/// in a row, which carry a scrolling strip of cards far enough to reach all of it.
/// </summary>
public static class Monkey
{
    // What a toddler's hand finds on a keyboard: letters, the big keys, Escape held down or hit again.
    private static readonly KeyCode[] MashedKeys =
    [
        KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K, KeyCode.L, KeyCode.Q, KeyCode.W, KeyCode.Z,
        KeyCode.Space, KeyCode.Enter, KeyCode.Backspace, KeyCode.Escape, KeyCode.Escape,
    ];

    /// <summary>Share of actions that start a run of swipes.</summary>
    private const double SwipeShare = 0.12;

    /// <summary>
    /// Actions for <paramref name="seconds"/>, one every 0.15–0.6 s, about one drag in four, made as
    /// they are read: a run of any length holds one action at a time. About one action in eight
    /// starts a run of one to three swipes the same way. With <paramref name="mash"/>, about one action
    /// in ten is a key and one in a hundred a click on the window's close button.
    /// </summary>
    public static IEnumerable<ScriptAction> Generate(double seconds, int seed, double start = 0.5, bool mash = false)
    {
        var rng = new Random(seed);
        double t = start;
        int swipes = 0, way = 1;
        while (t < start + seconds)
        {
            if (swipes > 0 || rng.NextDouble() < SwipeShare)
            {
                if (swipes == 0) { swipes = rng.Next(1, 4); way = rng.Next(2) == 0 ? -1 : 1; }
                swipes--;
                var swipe = Swipe(rng, t, way);
                yield return swipe;
                t += swipe.Duration + 0.1 + rng.NextDouble() * 0.3;
                continue;
            }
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

    // Across the lower middle of the screen, where a strip of cards lies, most of its width, quickly:
    // a swipe the other way starts from the other side.
    private static ScriptAction Swipe(Random rng, double t, int way)
    {
        float w = AutomationScript.ReferenceWidth, h = AutomationScript.ReferenceHeight;
        float y = h * (0.35f + 0.45f * rng.NextSingle());
        float length = w * (0.3f + 0.45f * rng.NextSingle());
        float x1 = way > 0 ? w * (0.05f + 0.1f * rng.NextSingle()) : w * (0.95f - 0.1f * rng.NextSingle());
        float y2 = Math.Clamp(y + h * 0.1f * (rng.NextSingle() - 0.5f), 0, h);
        return new ScriptAction(t, ScriptActionKind.Drag, x1, y, x1 + way * length, y2, 0.15 + rng.NextDouble() * 0.25);
    }
}
