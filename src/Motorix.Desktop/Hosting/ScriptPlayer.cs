using System.Numerics;

namespace Motorix.Desktop;

/// <summary>
/// Feeds timed script actions into an engine's input as its clock reaches them. Call
/// <see cref="Update"/> before each engine step; drags move once per frame until they end.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly List<ScriptAction> _actions;
    private readonly List<ScriptAction> _activeDrags = new();
    private int _next;

    public ScriptPlayer(IEnumerable<ScriptAction> actions)
    {
        _actions = actions.OrderBy(a => a.Time).ToList();
    }

    /// <summary>True when every action started and every drag released.</summary>
    public bool Finished => _next >= _actions.Count && _activeDrags.Count == 0;

    /// <summary>Time of the last action's end.</summary>
    public double EndTime => _actions.Count == 0 ? 0 : _actions.Max(a => a.Time + a.Duration);

    /// <summary>Queues every action due at <paramref name="now"/> seconds on a screen of the given size.</summary>
    public void Update(Engine engine, double now)
    {
        var input = engine.Input;
        int w = engine.Screen.Width, h = engine.Screen.Height;
        for (int i = _activeDrags.Count - 1; i >= 0; i--)
        {
            var d = _activeDrags[i];
            double t = Math.Clamp((now - d.Time) / d.Duration, 0, 1);
            var p = ToEngine(d.X1 + (d.X2 - d.X1) * (float)t, d.Y1 + (d.Y2 - d.Y1) * (float)t, w, h);
            if (t >= 1)
            {
                input.QueuePointerMove(p);
                input.QueuePointerUp(p);
                _activeDrags.RemoveAt(i);
            }
            else input.QueuePointerMove(p);
        }
        while (_next < _actions.Count && _actions[_next].Time <= now + 1e-9)
        {
            var a = _actions[_next++];
            switch (a.Kind)
            {
                case ScriptActionKind.Tap:
                {
                    var p = ToEngine(a.X1, a.Y1, w, h);
                    input.QueuePointerDown(p);
                    input.QueuePointerUp(p); // the engine spreads a same-frame down and up over two frames
                    break;
                }
                case ScriptActionKind.Drag:
                    input.QueuePointerDown(ToEngine(a.X1, a.Y1, w, h));
                    _activeDrags.Add(a);
                    break;
                case ScriptActionKind.Key:
                    input.QueueKey(a.Key);
                    break;
            }
        }
    }

    /// <summary>A reference-screen point (top-left, 1280×720) in engine pixels (bottom-left, real size).</summary>
    public static Vector2 ToEngine(float x, float y, int width, int height) =>
        new(x * width / AutomationScript.ReferenceWidth, height - y * height / AutomationScript.ReferenceHeight);
}
