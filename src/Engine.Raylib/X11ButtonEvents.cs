using System.Runtime.InteropServices;
using MouseButton = Korvane.Engine.Input.MouseButton;

namespace Korvane.Engine.Raylib;

/// <summary>Mouse button presses and releases in the order they happened, gathered beside the window library.</summary>
internal interface IButtonEventSource : IDisposable
{
    /// <summary>Appends every left, right and middle press (true) and release (false) since the last call.</summary>
    void Drain(List<(MouseButton Button, bool Down)> into);
}

/// <summary>
/// Reads the X server's raw button events on a connection of its own. The window library keeps only the latest
/// button state per poll, so a click pressed and let go between two polls leaves no trace in it; the server's raw
/// events, which every client selecting them on the root window receives, keep each press. Drained on the caller's
/// thread and never waited for.
/// </summary>
internal sealed unsafe class X11ButtonEvents : IButtonEventSource
{
    const int GenericEvent = 35, MappingNotify = 34, MappingPointer = 2;
    const int RawButtonPress = 15, RawButtonRelease = 16;
    const int AllMasterDevices = 1;
    const int EventSize = 192; // sizeof(XEvent): 24 longs

    readonly IntPtr _dpy;
    readonly int _opcode;
    readonly delegate* unmanaged<IntPtr, int> _pending;
    readonly delegate* unmanaged<IntPtr, byte*, int> _nextEvent;
    readonly delegate* unmanaged<IntPtr, byte*, int> _getEventData;
    readonly delegate* unmanaged<IntPtr, byte*, void> _freeEventData;
    readonly delegate* unmanaged<IntPtr, byte*, int, int> _getPointerMapping;
    readonly delegate* unmanaged<IntPtr, int> _close;
    // Physical button to logical one, as the server's pointer map has it (left-handed set-ups swap 1 and 3).
    readonly byte[] _map = new byte[256];
    int _mapped;
    bool _disposed;

    X11ButtonEvents(IntPtr x11, IntPtr dpy, int opcode)
    {
        _dpy = dpy; _opcode = opcode;
        _pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _getPointerMapping = (delegate* unmanaged<IntPtr, byte*, int, int>)NativeLibrary.GetExport(x11, "XGetPointerMapping");
        _close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        ReadPointerMap();
    }

    /// <summary>
    /// Listens on the display in DISPLAY; null where that cannot be done (no X display, no XInput2 2.1 or later, a
    /// missing library), with the reason in <paramref name="whyNot"/>.
    /// </summary>
    public static X11ButtonEvents? TryOpen(out string? whyNot)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) { whyNot = "not an X11 system"; return null; }
        // The event layouts read below are those of 64-bit builds of the X libraries.
        if (IntPtr.Size != 8) { whyNot = "the X event layout of 32-bit builds is not read"; return null; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { whyNot = "DISPLAY is not set"; return null; }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) { whyNot = "libX11 is not installed"; return null; }
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) { whyNot = "libXi is not installed"; NativeLibrary.Free(x11); return null; }
        IntPtr dpy = IntPtr.Zero;
        try
        {
            if (!HasExports(x11, "XOpenDisplay", "XCloseDisplay", "XQueryExtension", "XDefaultRootWindow", "XPending",
                    "XNextEvent", "XGetEventData", "XFreeEventData", "XGetPointerMapping", "XSync", "XSetErrorHandler") ||
                !HasExports(xi, "XIQueryVersion", "XISelectEvents"))
            {
                whyNot = "the X libraries lack XInput2 calls";
                return Fail(x11, xi, dpy);
            }
            dpy = ((delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay"))(IntPtr.Zero);
            if (dpy == IntPtr.Zero) { whyNot = "the X display does not answer"; return Fail(x11, xi, dpy); }

            int opcode, firstEvent, firstError;
            var name = Marshal.StringToCoTaskMemUTF8("XInputExtension");
            int has;
            try
            {
                has = ((delegate* unmanaged<IntPtr, IntPtr, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension"))(
                    dpy, name, &opcode, &firstEvent, &firstError);
            }
            finally { Marshal.FreeCoTaskMem(name); }
            if (has == 0) { whyNot = "the X server has no XInput extension"; return Fail(x11, xi, dpy); }

            // 2.1 and later deliver raw events during grabs too, such as the one a press on the window starts.
            int major = 2, minor = 2;
            int status = ((delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion"))(dpy, &major, &minor);
            if (status != 0 || major < 2 || (major == 2 && minor < 1))
            {
                whyNot = status != 0 ? "the X server has no XInput2" : $"the X server's XInput is {major}.{minor}, older than 2.1";
                return Fail(x11, xi, dpy);
            }

            ulong root = ((delegate* unmanaged<IntPtr, ulong>)NativeLibrary.GetExport(x11, "XDefaultRootWindow"))(dpy);
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            // An X error would otherwise go to the default handler, which ends the process.
            var setHandler = (delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
            _selectFailed = false;
            var previous = setHandler(&OnError);
            int selected;
            try
            {
                selected = ((delegate* unmanaged<IntPtr, ulong, EventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents"))(dpy, root, &mask, 1);
                ((delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync"))(dpy, 0);
            }
            finally { setHandler((delegate* unmanaged<IntPtr, IntPtr, int>)previous); }
            if (selected != 0 || _selectFailed) { whyNot = "the X server refused raw button events"; return Fail(x11, xi, dpy); }
            return new X11ButtonEvents(x11, dpy, opcode);
        }
        catch (EntryPointNotFoundException)
        {
            whyNot = "the X libraries lack XInput2 calls";
            return Fail(x11, xi, dpy);
        }
    }

    public void Drain(List<(MouseButton Button, bool Down)> into)
    {
        if (_disposed) return;
        byte* ev = stackalloc byte[EventSize];
        // Only what has already arrived: the count is known before each read, so the read never waits.
        while (_pending(_dpy) > 0)
        {
            _nextEvent(_dpy, ev);
            int type = *(int*)ev;
            if (type == MappingNotify)
            {
                if (*(int*)(ev + 40) == MappingPointer) ReadPointerMap();
                continue;
            }
            if (type != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            int evtype = *(int*)(ev + 36);
            if (evtype != RawButtonPress && evtype != RawButtonRelease) continue;
            if (_getEventData(_dpy, ev) == 0) continue;
            try
            {
                // XIRawEvent: the button sits after type, serial, send_event, display, extension, evtype, time and the two device ids.
                byte* data = *(byte**)(ev + 48);
                int detail = *(int*)(data + 56);
                if (ToButton(detail) is { } button) into.Add((button, evtype == RawButtonPress));
            }
            finally { _freeEventData(_dpy, ev); }
        }
    }

    /// <summary>The game's button for an X button as the pointer map sends it on; null for the wheel and the rest.</summary>
    MouseButton? ToButton(int physical)
    {
        int logical = physical >= 1 && physical <= _mapped ? _map[physical - 1] : physical;
        return logical switch { 1 => MouseButton.Left, 2 => MouseButton.Middle, 3 => MouseButton.Right, _ => null };
    }

    void ReadPointerMap()
    {
        fixed (byte* map = _map) _mapped = Math.Clamp(_getPointerMapping(_dpy, map, _map.Length), 0, _map.Length);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _close(_dpy);
        // The libraries stay loaded: the window library uses the same X library for as long as the process runs.
    }

    static X11ButtonEvents? Fail(IntPtr x11, IntPtr xi, IntPtr dpy)
    {
        if (dpy != IntPtr.Zero && NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            ((delegate* unmanaged<IntPtr, int>)close)(dpy);
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
        return null;
    }

    static bool HasExports(IntPtr lib, params string[] names)
    {
        foreach (var n in names) if (!NativeLibrary.TryGetExport(lib, n, out _)) return false;
        return true;
    }

    [ThreadStatic] static bool _selectFailed;

    [UnmanagedCallersOnly]
    static int OnError(IntPtr display, IntPtr error)
    {
        _selectFailed = true;
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
