using System.Numerics;

namespace Motorix;

/// <summary>Keys the engine knows by name (enough for the game and the automation scripts).</summary>
public enum KeyCode
{
    None, Escape, Enter, Space, Backspace, Tab, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Left, Right, Up, Down, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
}

/// <summary>
/// Input as the frame sees it. The host queues raw events between frames; the engine applies
/// them at the start of the frame, so every phase of one frame sees the same pointer state.
/// Screen coordinates are pixels with the origin at the bottom-left (y up), like world space.
/// </summary>
public sealed class InputState
{
    private readonly Queue<RawInput> _queue = new();
    private readonly HashSet<KeyCode> _downThisFrame = new();
    private readonly HashSet<KeyCode> _held = new();
    private readonly object _gate = new();
    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>Pointer position in screen pixels (bottom-left origin).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer's movement since the last frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>The primary pointer (mouse button or first finger) is held.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Fingers on the screen (1 while the mouse button is held).</summary>
    public int TouchCount { get; private set; }

    /// <summary>Scroll wheel movement this frame (positive = away from the user).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame (text input, already composed by the host), or empty.</summary>
    public string TypedText { get; private set; } = string.Empty;

    /// <summary>When false, pointer and keys are ignored (a diagnostics overlay may switch it off).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>True when the key went down this frame.</summary>
    public bool GetKeyDown(KeyCode key) => _downThisFrame.Contains(key);

    /// <summary>True while the key is held.</summary>
    public bool GetKey(KeyCode key) => _held.Contains(key);

    /// <summary>Queues a pointer press at a screen point (thread-safe; applied next frame).</summary>
    public void QueuePointerDown(Vector2 screen) => Enqueue(new RawInput(RawKind.Down, screen, KeyCode.None, 0));

    /// <summary>Queues a pointer move.</summary>
    public void QueuePointerMove(Vector2 screen) => Enqueue(new RawInput(RawKind.Move, screen, KeyCode.None, 0));

    /// <summary>Queues a pointer release.</summary>
    public void QueuePointerUp(Vector2 screen) => Enqueue(new RawInput(RawKind.Up, screen, KeyCode.None, 0));

    /// <summary>Queues a key press (down this frame, released next frame unless held by <see cref="QueueKeyHold"/>).</summary>
    public void QueueKey(KeyCode key) => Enqueue(new RawInput(RawKind.Key, default, key, 0));

    /// <summary>Queues a key going down (held) or up.</summary>
    public void QueueKeyHold(KeyCode key, bool down) => Enqueue(new RawInput(down ? RawKind.KeyDown : RawKind.KeyUp, default, key, 0));

    /// <summary>Queues wheel movement.</summary>
    public void QueueScroll(float delta) => Enqueue(new RawInput(RawKind.Scroll, default, KeyCode.None, delta));

    /// <summary>Sets the number of touching fingers (multi-touch tests).</summary>
    public void QueueTouchCount(int count) => Enqueue(new RawInput(RawKind.Touches, default, KeyCode.None, count));

    /// <summary>Queues typed characters (the host's text input, after keyboard layout and composition).</summary>
    public void QueueText(string text)
    {
        if (!string.IsNullOrEmpty(text)) Enqueue(new RawInput(RawKind.Text, default, KeyCode.None, 0, text));
    }

    private void Enqueue(RawInput e) { lock (_gate) _queue.Enqueue(e); }

    /// <summary>
    /// Applies queued input for this frame. A down and an up queued for the same frame are split
    /// over two frames, so a tap is never lost: the rest of the queue waits for the next frame.
    /// </summary>
    internal void BeginFrame()
    {
        PointerDown = PointerUp = false;
        ScrollDelta = 0;
        _downThisFrame.Clear();
        _typed.Clear();
        var before = PointerPosition;
        lock (_gate)
        {
            while (_queue.Count > 0)
            {
                var e = _queue.Peek();
                if ((e.Kind == RawKind.Up && PointerDown) || (e.Kind == RawKind.Down && PointerUp)) break;
                _queue.Dequeue();
                if (!Enabled && e.Kind is not RawKind.Up) continue;
                switch (e.Kind)
                {
                    case RawKind.Down:
                        PointerPosition = e.Position; PointerHeld = true; PointerDown = true;
                        TouchCount = Math.Max(TouchCount, 1);
                        break;
                    case RawKind.Move: PointerPosition = e.Position; break;
                    case RawKind.Up:
                        if (!PointerHeld) break;
                        PointerPosition = e.Position; PointerHeld = false; PointerUp = true;
                        TouchCount = 0;
                        break;
                    case RawKind.Key: _downThisFrame.Add(e.Key); break;
                    case RawKind.KeyDown: if (_held.Add(e.Key)) _downThisFrame.Add(e.Key); break;
                    case RawKind.KeyUp: _held.Remove(e.Key); break;
                    case RawKind.Scroll: ScrollDelta += e.Value; break;
                    case RawKind.Touches: TouchCount = (int)e.Value; break;
                    case RawKind.Text: _typed.Append(e.Text); break;
                }
            }
        }
        PointerDelta = PointerPosition - before;
        TypedText = _typed.Length == 0 ? string.Empty : _typed.ToString();
    }

    private enum RawKind { Down, Move, Up, Key, KeyDown, KeyUp, Scroll, Touches, Text }

    private readonly record struct RawInput(RawKind Kind, Vector2 Position, KeyCode Key, float Value, string? Text = null);
}

/// <summary>Static access to the current engine's input.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;
    public static Vector2 mousePosition => S.PointerPosition;
    public static int touchCount => S.TouchCount;
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerUp;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
}
