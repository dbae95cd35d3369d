using System.Runtime.InteropServices;

namespace Motorix.Desktop;

/// <summary>
/// The size of the screen a window would open on, asked of the display before the window exists,
/// so a window never asks the graphics driver for more pixels than anyone can see.
/// </summary>
public static class DisplaySize
{
    /// <summary>The X display's size in pixels (all its monitors together); null where it cannot be asked.</summary>
    public static (int Width, int Height)? Query()
    {
        var size = Query(out var connection);
        connection?.Dispose();
        return size;
    }

    /// <summary>
    /// As <see cref="Query()"/>, handing over the connection it opened: close it once the window is open.
    /// Closing it right before the window library opens its own made that open fail now and then on a
    /// busy server, and the window start-up then crashed on a missing GL context.
    /// </summary>
    public static (int Width, int Height)? Query(out IDisposable? connection)
    {
        connection = null;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            var open = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(NativeLibrary.GetExport(x11, "XOpenDisplay"));
            var close = Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(NativeLibrary.GetExport(x11, "XCloseDisplay"));
            var screen = Marshal.GetDelegateForFunctionPointer<XOfDisplay>(NativeLibrary.GetExport(x11, "XDefaultScreen"));
            var width = Marshal.GetDelegateForFunctionPointer<XSizeOfScreen>(NativeLibrary.GetExport(x11, "XDisplayWidth"));
            var height = Marshal.GetDelegateForFunctionPointer<XSizeOfScreen>(NativeLibrary.GetExport(x11, "XDisplayHeight"));
            var dpy = open(null);
            if (dpy == IntPtr.Zero) return null;
            connection = new Connection(dpy, close);
            int s = screen(dpy);
            int w = width(dpy, s), h = height(dpy, s);
            return w > 0 && h > 0 ? (w, h) : null;
        }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// A window size no larger than the display: too big a request shrinks, keeping its shape, until
    /// it fits; one that fits is kept. The result never goes under <paramref name="minimum"/> per side.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, (int Width, int Height)? display, int minimum = 64)
    {
        if (display is not { } d || (width <= d.Width && height <= d.Height)) return (width, height);
        double scale = Math.Min((double)d.Width / width, (double)d.Height / height);
        return (Math.Max(minimum, (int)Math.Floor(width * scale)), Math.Max(minimum, (int)Math.Floor(height * scale)));
    }

    private sealed class Connection(IntPtr display, XCloseDisplay close) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            close(_display);
            _display = IntPtr.Zero;
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string? name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XCloseDisplay(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XOfDisplay(IntPtr display);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int XSizeOfScreen(IntPtr display, int screen);
}
