namespace Motorix.Desktop;

/// <summary>
/// Decides when the window counts as sent to the background, the desktop's counterpart of a phone app
/// leaving the screen: minimised, or left for another window. A window that never had focus (an X
/// server without a window manager gives none) is not "left", so it never pauses for that alone.
/// </summary>
internal sealed class WindowPauseTracker
{
    private bool _hadFocus;

    /// <summary>True while the window is in the background.</summary>
    public bool InBackground { get; private set; }

    /// <summary>Takes this frame's window state; true when <see cref="InBackground"/> changed.</summary>
    public bool Update(bool focused, bool minimized)
    {
        _hadFocus |= focused;
        bool background = minimized || (!focused && _hadFocus);
        if (background == InBackground) return false;
        InBackground = background;
        return true;
    }
}
