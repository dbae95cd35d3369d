using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Motorix.Desktop;

/// <summary>
/// Brings the game what the window library misses on an X desktop, once a frame: clicks shorter than
/// a frame, the fingers of a touch screen (how many, and a hand resting on the edge that must not
/// hold the pointer), and, in fullscreen, the keyboard held so the desktop's own keys (the system
/// key, window switching, workspace keys) stay in the game. Off X every part stays quiet.
/// </summary>
internal sealed class X11InputSupplement : IDisposable
{
    /// <summary>Seconds between two tries to hold a keyboard the desktop refused.</summary>
    private const double GrabRetrySeconds = 1.0;

    private readonly Engine _engine;
    private readonly X11RawInput? _raw;
    private readonly TouchFingers _fingers = new();
    private readonly ClickRecovery _clickRecovery = new();
    private readonly List<GrabbedKey> _keys = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly bool _lockPossible;
    private int _presses;
    private int _queuedCount;
    private bool _ctrl;
    private double _nextGrabTry;
    private bool _refusalLogged;

    public X11InputSupplement(Engine engine)
    {
        _engine = engine;
        _raw = X11RawInput.TryOpen(out var why);
        if (_raw is null) engine.Log.Info($"Clicks shorter than a frame may be missed: {why}.");
        else if (!_raw.ReadsTouches) engine.Log.Info("The X server has no XInput 2.2: a touch screen works as a mouse (one finger).");
        // Under Wayland the X server is a guest: holding its keyboard keeps nothing from the compositor.
        _lockPossible = _raw is not null && !IsWaylandSession();
        engine.App.KeyboardLock = _lockPossible ? KeyboardLock.NotFullscreen : KeyboardLock.NotPossible;
    }

    /// <summary>True while the display's own pointer belongs to a hand on the screen's edge and must not reach the game.</summary>
    public bool HoldsPointer => _fingers.HoldsDisplayPointer;

    /// <summary>True while the keyboard is held: its keys come from here, not from the window.</summary>
    public bool HoldsKeyboard => _raw?.HoldsKeyboard == true;

    /// <summary>Reads everything the server sent since the last frame. Call before the window's pointer is applied.</summary>
    public void Read()
    {
        if (_raw is null) return;
        double now = _clock.Elapsed.TotalSeconds;
        _presses = _raw.Drain(_fingers, now, HoldsKeyboard ? _keys : null);
        _fingers.Advance(now);
    }

    /// <summary>
    /// Taps a click the window missed (<paramref name="over"/>: the pointer is over this focused
    /// window), then the pointer steps and the finger count of a touch screen.
    /// </summary>
    public void Apply(InputState input, Vector2 pointer, bool windowPressed, bool windowHeld, bool over)
    {
        if (_raw is null) return;
        // A touch's presses are the fingers' business; counted as clicks they would tap under a resting hand.
        int presses = over && !_fingers.Any && !HoldsPointer ? _presses : 0;
        if (_clickRecovery.Update(presses, windowPressed && !HoldsPointer, windowHeld && !HoldsPointer))
        {
            input.QueuePointerDown(pointer);
            input.QueuePointerUp(pointer);
        }
        foreach (var step in _fingers.TakeSteps())
        {
            var p = ToWindow(step.At);
            switch (step.Kind)
            {
                case PointerStepKind.Down: input.QueuePointerDown(p); break;
                case PointerStepKind.Move: input.QueuePointerMove(p); break;
                case PointerStepKind.Up: input.QueuePointerUp(p); break;
            }
        }
        if (_raw.ReadsTouches && _fingers.Counted != _queuedCount)
        {
            _queuedCount = _fingers.Counted;
            input.QueueTouchCount(_queuedCount);
        }
    }

    /// <summary>
    /// The keys of a held keyboard, as the window would have given them; F11 and Ctrl+Q keep their
    /// meaning (fullscreen, quit request).
    /// </summary>
    public void ApplyKeys(InputState input, Action toggleFullscreen)
    {
        foreach (var key in _keys)
        {
            if (key.KeySym is KeyMap.SymControlLeft or KeyMap.SymControlRight) _ctrl = key.Down;
            if (!key.Down)
            {
                if (KeyMap.FromKeySym(key.KeySym) is { } up) input.QueueKeyHold(up, false);
                continue;
            }
            if (key.KeySym == KeyMap.SymF11) toggleFullscreen();
            else if (key.KeySym == KeyMap.SymQ && _ctrl) _engine.App.RequestClose();
            if (KeyMap.FromKeySym(key.KeySym) is { } down) input.QueueKeyHold(down, true);
        }
        _keys.Clear();
    }

    /// <summary>
    /// Holds the keyboard in fullscreen while the window is focused and no grown-up's screen asks
    /// for the desktop's keys; lets it go otherwise; tells the game which it is.
    /// </summary>
    public void UpdateKeyboardLock(bool fullscreen, bool focused)
    {
        if (!_lockPossible || _raw is null)
        {
            _engine.App.KeyboardLock = KeyboardLock.NotPossible;
            return;
        }
        bool want = fullscreen && focused && !_engine.App.SystemKeysAllowed;
        if (!want)
        {
            if (HoldsKeyboard)
            {
                ReleaseKeys();
                _engine.Log.Info(_engine.App.SystemKeysAllowed
                    ? "A grown-up's screen is open: the keyboard is let go, the desktop's keys work."
                    : "The keyboard is let go.");
            }
            _engine.App.KeyboardLock = fullscreen ? KeyboardLock.Released : KeyboardLock.NotFullscreen;
            return;
        }
        if (!HoldsKeyboard && _clock.Elapsed.TotalSeconds >= _nextGrabTry)
        {
            if (_raw.HoldKeyboard(true)) _engine.Log.Info("Fullscreen: the keyboard is held, the desktop's keys stay in the game.");
            else
            {
                _nextGrabTry = _clock.Elapsed.TotalSeconds + GrabRetrySeconds;
                if (!_refusalLogged) _engine.Log.Warning($"The desktop did not let the game hold the keyboard (answer {_raw.LastGrabResult}, window 0x{_raw.OwnWindow():x}): the system key can still reach the desktop.");
                _refusalLogged = true;
            }
        }
        _engine.App.KeyboardLock = HoldsKeyboard ? KeyboardLock.Held : KeyboardLock.Refused;
    }

    // Keys still down when the keyboard goes back to the window would stay down in the game for good.
    private void ReleaseKeys()
    {
        _raw!.HoldKeyboard(false);
        foreach (var (_, key) in KeyMap.Keys) _engine.Input.QueueKeyHold(key, false);
        _keys.Clear();
        _ctrl = false;
    }

    // A touch screen covers the monitor; a finger's share of it becomes a place in the window.
    private Vector2 ToWindow(Vector2 share)
    {
        int monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetWindowPosition();
        float x = share.X * Raylib.GetMonitorWidth(monitor) - origin.X;
        float y = share.Y * Raylib.GetMonitorHeight(monitor) - origin.Y;
        return new Vector2(x, _engine.Screen.Height - y);
    }

    private static bool IsWaylandSession() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ||
        string.Equals(Environment.GetEnvironmentVariable("XDG_SESSION_TYPE"), "wayland", StringComparison.OrdinalIgnoreCase);

    public void Dispose() => _raw?.Dispose();
}
