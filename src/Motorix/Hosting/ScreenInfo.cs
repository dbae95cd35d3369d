namespace Motorix;

/// <summary>Screen orientation as the games distinguish it.</summary>
public enum ScreenOrientation { Portrait, LandscapeLeft, LandscapeRight, PortraitUpsideDown }

/// <summary>
/// The drawing surface: size in pixels, safe area (bottom-left origin), orientation. The host sets
/// the size on every window resize; <see cref="Changed"/> lets cameras and canvases refit.
/// </summary>
public sealed class ScreenInfo
{
    /// <summary>A sleep time-out value meaning "never dim the screen".</summary>
    public const int NeverSleep = -1;

    private Rect? _safeArea;

    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>Safe area in pixels; the whole screen unless the host says otherwise.</summary>
    public Rect SafeArea { get => _safeArea ?? new Rect(0, 0, Width, Height); set => _safeArea = value; }

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public bool AutoRotateToPortrait { get; set; }
    public bool AutoRotateToLandscape { get; set; } = true;

    /// <summary>Screen sleep time-out in seconds, or <see cref="NeverSleep"/>.</summary>
    public int SleepTimeout { get; set; } = NeverSleep;

    /// <summary>Pixels per inch reported by the host.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>Fullscreen (host-controlled).</summary>
    public bool FullScreen { get; set; }

    /// <summary>Asks the host to enter (true) or leave (false) fullscreen at its next frame; it clears the request when done.</summary>
    public bool? RequestedFullScreen { get; set; }

    /// <summary>Raised after the size changed.</summary>
    public event Action<int, int>? Changed;

    /// <summary>Width ÷ height.</summary>
    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    /// <summary>Sets the size (host or tests).</summary>
    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Changed?.Invoke(width, height);
    }
}

/// <summary>Static access to the current engine's screen.</summary>
public static class Screen
{
    private static ScreenInfo S => Engine.Current.Screen;
    public static int width => S.Width;
    public static int height => S.Height;
    public static Rect safeArea => S.SafeArea;
    public static ScreenOrientation orientation { get => S.Orientation; set => S.Orientation = value; }
    public static int sleepTimeout { get => S.SleepTimeout; set => S.SleepTimeout = value; }
}
