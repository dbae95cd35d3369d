using System.Numerics;
using Motorix;
using Qex;

namespace Playroom.WindowBench;

/// <summary>
/// Plays the game on screen as a child would, one frame at a time, with real pointer input: taps on
/// the game's own targets (the colliders a press reaches now) and drags of one target onto another or
/// across the screen, with short pauses between. A scene without such targets gets taps in the middle
/// of the screen. Reproducible from a seed.
/// </summary>
internal sealed class GamePlayer(int seed)
{
    private const int DragFrames = 20;
    private const double DragShare = 0.6;

    private readonly Random _rng = new(seed);
    private readonly List<Collider2D> _targets = new();
    private Vector2 _from, _to;
    private int _step, _frames, _wait;
    private bool _down;

    /// <summary>True once the win window came up during this visit.</summary>
    public bool Won { get; private set; }

    /// <summary>Taps and drags this visit made.</summary>
    public int Gestures { get; private set; }

    public void Start()
    {
        Won = false;
        Gestures = 0;
        _down = false;
        _wait = 0;
        _frames = 0;
    }

    /// <summary>Plays one frame; false once the game is won (the win window shows).</summary>
    public bool Step(Engine engine)
    {
        if (WinShown(engine)) { Won = true; Stop(engine); return false; }
        var input = engine.Input;
        if (_down)
        {
            _step++;
            var at = Vector2.Lerp(_from, _to, Math.Min(1f, _step / (float)_frames));
            if (_step < _frames) input.QueuePointerMove(at);
            else { input.QueuePointerUp(at); _down = false; _wait = _rng.Next(3, 15); }
            return true;
        }
        if (_wait-- > 0) return true;
        var (from, to) = NextGesture(engine);
        _from = from;
        _to = to;
        _step = 0;
        _frames = from == to ? 1 : DragFrames;
        _down = true;
        Gestures++;
        input.QueuePointerDown(from);
        return true;
    }

    /// <summary>Lifts a held pointer (the visit is over).</summary>
    public void Stop(Engine engine)
    {
        if (!_down) return;
        engine.Input.QueuePointerUp(_from);
        _down = false;
    }

    // Screen points in the input's bottom-left pixels.
    private (Vector2 From, Vector2 To) NextGesture(Engine engine)
    {
        float w = engine.Screen.Width, h = engine.Screen.Height;
        Targets(engine);
        if (_targets.Count == 0)
        {
            var p = new Vector2(w * (0.2f + 0.6f * _rng.NextSingle()), h * (0.2f + 0.6f * _rng.NextSingle()));
            return (p, p);
        }
        var from = ScreenOf(_targets[_rng.Next(_targets.Count)]);
        if (_rng.NextDouble() >= DragShare) return (from, from);
        // Onto another target (often where a thing belongs), else somewhere on the screen.
        var to = _targets.Count > 1 && _rng.NextDouble() < 0.7
            ? ScreenOf(_targets[_rng.Next(_targets.Count)])
            : new Vector2(w * (0.1f + 0.8f * _rng.NextSingle()), h * (0.1f + 0.8f * _rng.NextSingle()));
        return (from, to);
    }

    private void Targets(Engine engine)
    {
        _targets.Clear();
        if (Camera.Main is not { } cam) return;
        float w = engine.Screen.Width, h = engine.Screen.Height;
        foreach (var c in engine.Physics.Colliders)
        {
            if (!c.IsActiveAndEnabled || c.Transform.LossyScale.X <= 0.01f) continue;
            var b = c.Bounds;
            var centre = new Vector2(b.X + b.Width / 2f, b.Y + b.Height / 2f);
            if (engine.Physics.HitTest(centre) != c) continue;
            var s = cam.WorldToScreenPoint(new Vector3(centre, 0f));
            // Clear of the screen's edges and of the back button in the upper-left corner.
            if (s.X < 0.03f * w || s.X > 0.97f * w || s.Y < 0.03f * h || s.Y > 0.97f * h) continue;
            if (s.X < 0.12f * w && s.Y > 0.8f * h) continue;
            _targets.Add(c);
        }
    }

    private static Vector2 ScreenOf(Collider2D c)
    {
        var b = c.Bounds;
        var s = Camera.Main!.WorldToScreenPoint(new Vector3(b.X + b.Width / 2f, b.Y + b.Height / 2f, 0f));
        return new Vector2(s.X, s.Y);
    }

    private static bool WinShown(Engine engine)
    {
        foreach (var win in engine.Scenes.FindAll<WinWindowController>(includeInactive: true))
            if (win.GameObject.ActiveInHierarchy) return true;
        return false;
    }
}
