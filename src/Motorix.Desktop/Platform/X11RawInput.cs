using System.Numerics;
using System.Runtime.InteropServices;

namespace Motorix.Desktop;

/// <summary>A key the X server gave the game while it held the keyboard: its symbol, and down or up.</summary>
internal readonly record struct GrabbedKey(uint KeySym, bool Down);

/// <summary>
/// What the window library does not tell, read from the X server on a connection of our own
/// (XInput 2 raw events): presses of the left button (a click pressed and released between two
/// frames still counts; the window's own input keeps only the button's state at each frame), the
/// fingers of a touch screen (XInput 2.2; the window library sees only the pointer the server makes
/// of the first finger), and, while the game holds the keyboard in fullscreen, its keys.
/// Linux with an X display only; elsewhere <see cref="TryOpen"/> gives null and nothing changes.
/// </summary>
internal sealed unsafe class X11RawInput : IDisposable
{
    private const int KeyPress = 2, KeyRelease = 3;
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15, XIRawButtonRelease = 16;
    private const int XIRawTouchBegin = 22, XIRawTouchUpdate = 23, XIRawTouchEnd = 24;
    private const int XIValuatorClass = 2;
    private const int LeftButton = 1;
    private const int GrabModeAsync = 1, GrabSuccess = 0;

    // Offsets on 64-bit Linux (Xlib and XI2 headers): XGenericEventCookie, XIRawEvent, XKeyEvent,
    // XIDeviceInfo and XIValuatorClassInfo.
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48;
    private const int RawSourceId = 52, RawDetail = 56, RawMaskLength = 64, RawMask = 72, RawValues = 80;
    private const int KeyEventKeycode = 84;
    private const int DeviceInfoClassCount = 28, DeviceInfoClasses = 32;
    private const int ValuatorNumber = 8, ValuatorMin = 24, ValuatorMax = 32;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(192); // an XEvent union, reused for every read
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _pending;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> _nextEvent;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> _getEventData;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void> _freeEventData;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _closeDisplay;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, nuint, int, int, int, nuint, int> _grabKeyboard;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, nuint, int> _ungrabKeyboard;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte, int, int, nuint> _keycodeToKeysym;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int> _flush;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, int, int*, byte*> _queryDevice;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, void> _freeDeviceInfo;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, nuint, nuint*, nuint*, nuint**, uint*, int> _queryTree;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, nuint, nuint, long, long, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int> _getProperty;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, int, nuint> _internAtom;
    private readonly delegate* unmanaged[Cdecl]<void*, int> _free;
    private readonly nuint _root;
    private nuint _ownWindow;
    private readonly Dictionary<int, (double MinX, double MaxX, double MinY, double MaxY)> _axes = new();
    private readonly Dictionary<int, Vector2> _lastTouch = new();
    private bool _disposed;

    private X11RawInput(IntPtr display, nuint root, int opcode, bool touches, IntPtr x11, IntPtr xi)
    {
        _display = display;
        _root = root;
        _opcode = opcode;
        ReadsTouches = touches;
        _pending = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _closeDisplay = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        _grabKeyboard = (delegate* unmanaged[Cdecl]<IntPtr, nuint, int, int, int, nuint, int>)NativeLibrary.GetExport(x11, "XGrabKeyboard");
        _ungrabKeyboard = (delegate* unmanaged[Cdecl]<IntPtr, nuint, int>)NativeLibrary.GetExport(x11, "XUngrabKeyboard");
        _keycodeToKeysym = (delegate* unmanaged[Cdecl]<IntPtr, byte, int, int, nuint>)NativeLibrary.GetExport(x11, "XkbKeycodeToKeysym");
        _flush = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
        _queryDevice = (delegate* unmanaged[Cdecl]<IntPtr, int, int*, byte*>)NativeLibrary.GetExport(xi, "XIQueryDevice");
        _freeDeviceInfo = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(xi, "XIFreeDeviceInfo");
        _queryTree = (delegate* unmanaged[Cdecl]<IntPtr, nuint, nuint*, nuint*, nuint**, uint*, int>)NativeLibrary.GetExport(x11, "XQueryTree");
        _getProperty = (delegate* unmanaged[Cdecl]<IntPtr, nuint, nuint, long, long, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)NativeLibrary.GetExport(x11, "XGetWindowProperty");
        _internAtom = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int, nuint>)NativeLibrary.GetExport(x11, "XInternAtom");
        _free = (delegate* unmanaged[Cdecl]<void*, int>)NativeLibrary.GetExport(x11, "XFree");
    }

    /// <summary>True when the server speaks XInput 2.2, so touch screens report every finger.</summary>
    public bool ReadsTouches { get; }

    /// <summary>What the server answered the last try to hold the keyboard (0: held; 1: another program holds it; 3: the window is not on screen; −1: no window).</summary>
    public int LastGrabResult { get; private set; }

    /// <summary>True while this connection holds the keyboard.</summary>
    public bool HoldsKeyboard { get; private set; }

    /// <summary>A reader on the display of <c>DISPLAY</c>, or null (not Linux, no X, no XInput 2; <paramref name="why"/> says which).</summary>
    public static X11RawInput? TryOpen(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "not an X desktop"; return null; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { why = "no X display"; return null; }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi)) { why = "libX11 or libXi is missing"; return null; }
        try
        {
            var open = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var queryExtension = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var root = (delegate* unmanaged[Cdecl]<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
            var close = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var queryVersion = (delegate* unmanaged[Cdecl]<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var selectEvents = (delegate* unmanaged[Cdecl]<IntPtr, nuint, EventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero) { why = "the X display could not be opened"; return null; }
            int opcode, firstEvent, firstError;
            var name = "XInputExtension\0"u8;
            int major = 2, minor = 2; // what we speak; the server answers with what it speaks
            fixed (byte* n = name)
            {
                if (queryExtension(display, n, &opcode, &firstEvent, &firstError) == 0 || queryVersion(display, &major, &minor) != 0)
                {
                    close(display);
                    why = "the X server has no XInput 2";
                    return null;
                }
            }
            bool touches = major > 2 || (major == 2 && minor >= 2);
            byte* bits = stackalloc byte[4];
            for (int i = 0; i < 4; i++) bits[i] = 0;
            Set(bits, XIRawButtonPress);
            Set(bits, XIRawButtonRelease);
            if (touches)
            {
                Set(bits, XIRawTouchBegin);
                Set(bits, XIRawTouchUpdate);
                Set(bits, XIRawTouchEnd);
            }
            var mask = new EventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            selectEvents(display, root(display), &mask, 1);
            flush(display);
            return new X11RawInput(display, root(display), opcode, touches, x11, xi);
        }
        catch (EntryPointNotFoundException e)
        {
            why = e.Message;
            return null;
        }

        static void Set(byte* bits, int evtype) => bits[evtype >> 3] |= (byte)(1 << (evtype & 7));
    }

    /// <summary>
    /// Reads every event that arrived since the last call: the left button's presses in that time;
    /// finger reports go to <paramref name="fingers"/> (timed <paramref name="now"/>), keys of a held
    /// keyboard to <paramref name="keys"/>.
    /// </summary>
    public int Drain(TouchFingers? fingers, double now, List<GrabbedKey>? keys)
    {
        if (_disposed) return 0;
        int presses = 0;
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, _event);
            byte* e = (byte*)_event;
            int type = *(int*)e;
            if (type is KeyPress or KeyRelease)
            {
                if (HoldsKeyboard && keys is not null)
                {
                    var keycode = *(uint*)(e + KeyEventKeycode);
                    keys.Add(new GrabbedKey((uint)_keycodeToKeysym(_display, (byte)keycode, 0, 0), type == KeyPress));
                }
                continue;
            }
            if (type != GenericEvent || *(int*)(e + CookieExtension) != _opcode) continue;
            if (_getEventData(_display, _event) == 0) continue;
            int evtype = *(int*)(e + CookieEvType);
            var data = *(byte**)(e + CookieData);
            if (data is not null)
            {
                if (evtype == XIRawButtonPress && *(int*)(data + RawDetail) == LeftButton) presses++;
                else if (evtype is XIRawTouchBegin or XIRawTouchUpdate or XIRawTouchEnd && fingers is not null)
                    fingers.Apply(ReadTouch(evtype, data, now));
            }
            _freeEventData(_display, _event);
        }
        return presses;
    }

    /// <summary>
    /// Holds the keyboard for this process's window (fullscreen: the desktop's own keys then reach
    /// only the game), or lets it go; true when the keyboard is held after the call.
    /// </summary>
    public bool HoldKeyboard(bool hold)
    {
        if (_disposed || hold == HoldsKeyboard) return HoldsKeyboard;
        if (hold)
        {
            var window = OwnWindow();
            LastGrabResult = window == 0 ? -1 : _grabKeyboard(_display, window, 0, GrabModeAsync, GrabModeAsync, 0);
            HoldsKeyboard = LastGrabResult == GrabSuccess;
        }
        else
        {
            _ungrabKeyboard(_display, 0);
            HoldsKeyboard = false;
        }
        _flush(_display);
        return HoldsKeyboard;
    }

    /// <summary>The id of the window this process shows, 0 while there is none.</summary>
    public nuint OwnWindow()
    {
        if (_ownWindow != 0) return _ownWindow;
        // The window library does not hand out its X window; the window says whose it is (_NET_WM_PID).
        var name = "_NET_WM_PID\0"u8;
        nuint pidAtom;
        fixed (byte* n = name) pidAtom = _internAtom(_display, n, 1);
        if (pidAtom != 0) _ownWindow = FindWindowOf((uint)Environment.ProcessId, _root, pidAtom, depth: 0);
        return _ownWindow;
    }

    // Top-level windows sit at most a frame or two below the root under a window manager.
    private nuint FindWindowOf(uint pid, nuint window, nuint pidAtom, int depth)
    {
        if (depth > 0 && PidOf(window, pidAtom) == pid) return window;
        if (depth >= 3) return 0;
        nuint rootReturn, parent;
        nuint* children;
        uint count;
        if (_queryTree(_display, window, &rootReturn, &parent, &children, &count) == 0 || children is null) return 0;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                var found = FindWindowOf(pid, children[i], pidAtom, depth + 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally { _free(children); }
    }

    private uint PidOf(nuint window, nuint pidAtom)
    {
        const nuint Cardinal = 6;
        nuint type, items, after;
        int format;
        byte* prop = null;
        if (_getProperty(_display, window, pidAtom, 0, 1, 0, Cardinal, &type, &format, &items, &after, &prop) != 0 || prop is null) return 0;
        try { return items == 1 && format == 32 ? (uint)*(nuint*)prop : 0; } // 32-bit items come as longs
        finally { _free(prop); }
    }

    private TouchSample ReadTouch(int evtype, byte* data, double now)
    {
        int id = *(int*)(data + RawDetail);
        int source = *(int*)(data + RawSourceId);
        var axes = AxesOf(source);
        _lastTouch.TryGetValue(id, out var at);
        int maskLength = *(int*)(data + RawMaskLength);
        byte* mask = *(byte**)(data + RawMask);
        double* values = *(double**)(data + RawValues);
        // The values are packed: one for each bit set in the mask, in axis order.
        int packed = 0;
        for (int axis = 0; axis < maskLength * 8 && mask is not null && values is not null; axis++)
        {
            if ((mask[axis >> 3] & (1 << (axis & 7))) == 0) continue;
            double v = values[packed++];
            if (axis == 0) at.X = Fraction(v, axes.MinX, axes.MaxX);
            else if (axis == 1) at.Y = Fraction(v, axes.MinY, axes.MaxY);
            if (axis >= 1) break;
        }
        var phase = evtype switch { XIRawTouchBegin => TouchPhase.Begin, XIRawTouchUpdate => TouchPhase.Update, _ => TouchPhase.End };
        if (phase == TouchPhase.End) _lastTouch.Remove(id);
        else _lastTouch[id] = at;
        return new TouchSample(phase, id, at, now);
    }

    private static float Fraction(double v, double min, double max) =>
        max > min ? (float)Math.Clamp((v - min) / (max - min), 0, 1) : 0.5f;

    // A touch screen's first two axes are its position; their range turns device units into a share of the screen.
    private (double MinX, double MaxX, double MinY, double MaxY) AxesOf(int device)
    {
        if (_axes.TryGetValue(device, out var known)) return known;
        var axes = (MinX: 0.0, MaxX: 0.0, MinY: 0.0, MaxY: 0.0);
        int count;
        byte* info = _queryDevice(_display, device, &count);
        if (info is not null)
        {
            if (count > 0)
            {
                int classes = *(int*)(info + DeviceInfoClassCount);
                byte** list = *(byte***)(info + DeviceInfoClasses);
                for (int i = 0; i < classes && list is not null; i++)
                {
                    byte* c = list[i];
                    if (c is null || *(int*)c != XIValuatorClass) continue;
                    int number = *(int*)(c + ValuatorNumber);
                    double min = *(double*)(c + ValuatorMin), max = *(double*)(c + ValuatorMax);
                    if (number == 0) (axes.MinX, axes.MaxX) = (min, max);
                    else if (number == 1) (axes.MinY, axes.MaxY) = (min, max);
                }
            }
            _freeDeviceInfo((IntPtr)info);
        }
        _axes[device] = axes;
        return axes;
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (HoldsKeyboard) HoldKeyboard(false);
        _disposed = true;
        _closeDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
