using System.Runtime.InteropServices;

namespace Motorix.Desktop;

/// <summary>The outcome of checking for a usable display.</summary>
/// <param name="Ok">True when a window can be opened.</param>
/// <param name="Message">What is missing and how to get it; empty when <paramref name="Ok"/>.</param>
public readonly record struct DisplayCheck(bool Ok, string Message);

/// <summary>
/// Checks, before raylib is touched, that a window can be opened. On Linux raylib's window start-up
/// kills the process when there is no X display or the X server has no OpenGL (GLX), and nothing in
/// managed code can catch that; so we open the display and ask for GLX ourselves and explain what
/// is missing instead. Other systems are not checked.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Debian packages a desktop run needs.</summary>
    public const string RuntimePackages = "libx11-6 libgl1 libglx-mesa0 libgl1-mesa-dri libfontconfig1 libxcursor1 libxrandr2 libxi6 libxinerama1";

    private const string InstallHint = "Install the runtime libraries with: apt-get install " + RuntimePackages +
        " (on a machine without a screen also: apt-get install xvfb, then run under 'Xvfb :99 &' with DISPLAY=:99), or run with --headless.";

    private const int OpenRetries = 4;

    /// <summary>Checks the display named by the DISPLAY variable.</summary>
    public static DisplayCheck Check() => Check(Environment.GetEnvironmentVariable("DISPLAY"), OperatingSystem.IsLinux());

    // With the libraries in place, installing them again helps nobody: only the display is missing.
    private const string DisplayHint = "The window and OpenGL libraries are installed. Start the game inside a desktop session, " +
        "or on a machine without a screen install xvfb and run under 'Xvfb :99 &' with DISPLAY=:99, or run with --headless.";

    /// <summary>Checks a display (tests pass the name and the platform).</summary>
    public static DisplayCheck Check(string? display, bool isLinux)
    {
        if (!isLinux) return new DisplayCheck(true, "");
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return new DisplayCheck(false, "The X11 client library (libX11.so.6) is missing. " + InstallHint);
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return new DisplayCheck(false, "The OpenGL library (libGL.so.1) is missing. " + InstallHint);
        if (string.IsNullOrWhiteSpace(display))
            return new DisplayCheck(false, "No display: the DISPLAY variable is not set, so no window can be opened. " + DisplayHint);
        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(NativeLibrary.GetExport(x11, "XCloseDisplay"));
            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryPtr))
                return new DisplayCheck(false, "libGL.so.1 has no GLX entry points (glXQueryExtension). " + InstallHint);
            var query = Marshal.GetDelegateForFunctionPointer<GlxQueryExtension>(queryPtr);
            // A busy server (many copies starting at once) may refuse a connection now and then:
            // a few short retries tell that from a display that is really not there.
            var dpy = open(display);
            for (int attempt = 1; dpy == IntPtr.Zero && attempt <= OpenRetries; attempt++)
            {
                Thread.Sleep(50 * attempt);
                dpy = open(display);
            }
            if (dpy == IntPtr.Zero)
                return new DisplayCheck(false, $"Cannot open the X display '{display}' (is the X server running, and may this user use it?). " + DisplayHint);
            try
            {
                if (query(dpy, out _, out _) == 0)
                    return new DisplayCheck(false, $"The X display '{display}' has no OpenGL support (GLX extension missing). " +
                        "Install Mesa's GLX driver (libglx-mesa0 libgl1-mesa-dri) or use an X server with GLX. " + InstallHint);
            }
            finally { close(dpy); }
            return new DisplayCheck(true, "");
        }
        catch (EntryPointNotFoundException e)
        {
            return new DisplayCheck(false, $"The X11/OpenGL libraries lack an entry point ({e.Message}). " + InstallHint);
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string? name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplay(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GlxQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
