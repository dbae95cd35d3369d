namespace Motorix.Desktop;

/// <summary>
/// Finds the clicks a window's frame-by-frame button state missed (pressed and released between two
/// frames: a 10 ms click, a quick tap on a touch screen) by comparing it with the presses the system
/// counted, and asks for each missing one to be played as a tap. The system's count may arrive a
/// frame before the window's own input sees the same press, so a press is only called missing once
/// the window has had <see cref="FramesToWait"/> frames to report it; a press the window does see in
/// that time settles the count.
/// </summary>
public sealed class ClickRecovery
{
    /// <summary>Frames a counted press may stay unseen before it is taken as missed.</summary>
    public const int FramesToWait = 2;

    private long _counted;
    private long _seen;
    private int _waited;

    /// <summary>
    /// One frame: <paramref name="systemPresses"/> counted by the system since the last frame (over the
    /// window only), and what the window's input says. True when a missed click should be tapped now.
    /// </summary>
    public bool Update(int systemPresses, bool windowPressed, bool windowHeld)
    {
        _counted += systemPresses;
        if (windowPressed)
        {
            // A press the window saw settles everything counted so far: a click it missed just
            // before is stale now, and played after this press it would land where this one ends.
            _seen = _counted = Math.Max(_counted, _seen + 1);
            _waited = 0;
            return false;
        }
        if (_counted == _seen)
        {
            _waited = 0;
            return false;
        }
        if (++_waited < FramesToWait || windowHeld) return false;
        _seen++;
        _waited = 0;
        return true;
    }
}
