using System.Numerics;

namespace Motorix.Desktop;

/// <summary>
/// Feeds timed script actions into an engine as its clock reaches them: pointer and key input, and
/// dumps of the object tree. Call <see cref="Update"/> before each engine step; drags move once per
/// frame until they end. Actions are taken from the feed one at a time, so a long generated run is
/// never held whole.
/// </summary>
public sealed class ScriptPlayer
{
    /// <summary>Seconds a scripted run goes on after its last action ended, so the result can show.</summary>
    public const double TailSeconds = 1.0;

    private readonly ScriptFeed _feed;
    private readonly List<ScriptAction> _activeDrags = new();

    /// <summary>Plays actions given in time order (same-time actions in the order given).</summary>
    public ScriptPlayer(IEnumerable<ScriptAction> actions) : this(ScriptFeed.FromSequence(actions)) { }

    /// <summary>Plays the actions of a feed.</summary>
    public ScriptPlayer(ScriptFeed feed)
    {
        _feed = feed;
    }

    /// <summary>True when the feed ended and every drag released.</summary>
    public bool Finished => _activeDrags.Count == 0 && _feed.Ended;

    /// <summary>The latest end (start plus duration) of the actions started so far.</summary>
    public double LastEnd { get; private set; }

    /// <summary>True once the run is over: the script finished and <see cref="TailSeconds"/> passed since its last action.</summary>
    public bool Done(double now) => Finished && now + 1e-9 >= LastEnd + TailSeconds;

    /// <summary>
    /// For a headless run of a live feed: blocks until the next action is known or the feed ended,
    /// so simulated time never runs past an action that has not arrived yet. A drag under way plays
    /// out first. Returns at once for other feeds, and as soon as <paramref name="cancel"/> fires.
    /// </summary>
    public void WaitForNextAction(CancellationToken cancel = default)
    {
        if (_feed.IsLive && _activeDrags.Count == 0) _feed.TryPeek(out _, wait: true, cancel);
    }

    /// <summary>Runs every action due at <paramref name="now"/> seconds on the engine's screen.</summary>
    public void Update(Engine engine, double now)
    {
        while (_feed.TakeProblem() is { } problem) engine.Log.Error("Script " + problem);
        var input = engine.Input;
        int w = engine.Screen.Width, h = engine.Screen.Height;
        for (int i = _activeDrags.Count - 1; i >= 0; i--)
        {
            var d = _activeDrags[i];
            double t = Math.Clamp((now - d.Time) / d.Duration, 0, 1);
            var p = ToEngine(d.X1 + (d.X2 - d.X1) * (float)t, d.Y1 + (d.Y2 - d.Y1) * (float)t, w, h);
            input.QueuePointerMove(p);
            if (t >= 1)
            {
                input.QueuePointerUp(p);
                _activeDrags.RemoveAt(i);
            }
        }
        while (_feed.TryPeek(out var a) && a.Time <= now + 1e-9)
        {
            _feed.Take();
            // A live feed's action that arrived late runs now; its drag is timed from now.
            if (a.Time < now - 1e-9 && _feed.IsLive) a = a with { Time = now };
            LastEnd = Math.Max(LastEnd, a.Time + a.Duration);
            Run(engine, a, w, h);
        }
    }

    private void Run(Engine engine, in ScriptAction a, int w, int h)
    {
        var input = engine.Input;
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
                // The window's own quit keys ask to close, as pressed in the window; the game sees no modifiers.
                if ((a.Modifiers == KeyModifiers.Ctrl && a.Key == KeyCode.Q) || (a.Modifiers == KeyModifiers.Alt && a.Key == KeyCode.F4)) engine.App.RequestClose();
                else input.QueueKey(a.Key);
                break;
            case ScriptActionKind.Type:
                input.QueueText(a.Text!);
                break;
            case ScriptActionKind.Dump:
                SceneDumpFile.Write(engine, a.File!);
                break;
            case ScriptActionKind.Wait:
                break;
            case ScriptActionKind.Close:
                engine.App.RequestClose();
                break;
        }
    }

    /// <summary>A reference-screen point (top-left, 1280×720) in engine pixels (bottom-left, real size).</summary>
    public static Vector2 ToEngine(float x, float y, int width, int height) =>
        new(x * width / AutomationScript.ReferenceWidth, height - y * height / AutomationScript.ReferenceHeight);
}
