using System.Runtime.InteropServices;

namespace Korvane.Engine.Raylib;

/// <summary>
/// Whether a desktop display can really be reached. The window library does not stop when its platform fails to
/// start: it goes on into GL set-up and crashes, so a set but dead DISPLAY has to be caught before it is called.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Null when a display answers; otherwise why not, in a few words.</summary>
    public static string? WhyNot()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(wayland) && string.IsNullOrEmpty(x11)) return "DISPLAY and WAYLAND_DISPLAY are not set";
        if (!string.IsNullOrEmpty(wayland) && WaylandSocketExists(wayland)) return null;
        if (string.IsNullOrEmpty(x11)) return $"no Wayland socket for WAYLAND_DISPLAY={wayland}";
        lock (Gate)
        {
            if (x11 == _held) return null;
            // A busy server, or one resetting after its last client left, turns connections away for a moment.
            for (int attempt = 0; ; attempt++)
            {
                var answers = Connect(x11);
                if (answers == true) { _held = x11; return null; }
                if (answers == null) return "libX11 is not installed";
                if (attempt == 9) return $"the X display {x11} does not answer";
                Thread.Sleep(50 * (attempt + 1));
            }
        }
    }

    static readonly object Gate = new();
    // The display that answered, still connected. An X server whose last client leaves resets itself, and a
    // window opened during the reset cannot connect, which the window library does not survive; a connection
    // held for the life of the process keeps the server from resetting under the next window.
    static string? _held;
    static IntPtr _connection;
    static (int Width, int Height)? _screen;

    /// <summary>
    /// The X screen's size in pixels as the display check found it, known before a window is opened; null off
    /// X11 or before a check. Read on the held connection: loading the X library once more is not free of risk.
    /// </summary>
    public static (int Width, int Height)? X11ScreenSize()
    {
        lock (Gate) return _held != null && _held == Environment.GetEnvironmentVariable("DISPLAY") ? _screen : null;
    }

    static bool WaylandSocketExists(string name)
    {
        if (Path.IsPathRooted(name)) return File.Exists(name);
        string? dir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(dir) && File.Exists(Path.Combine(dir, name));
    }

    /// <summary>Opens a connection and keeps it; null when the X library itself is missing.</summary>
    static bool? Connect(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(lib);
            return null;
        }
        var dpy = Open(open, display);
        if (dpy == IntPtr.Zero)
        {
            NativeLibrary.Free(lib);
            return false;
        }
        // A connection to a display asked for before is no longer needed; the library stays loaded with the new one.
        if (_connection != IntPtr.Zero) Close(close, _connection);
        _connection = dpy;
        _screen = ScreenSize(lib, dpy);
        return true;
    }

    static unsafe IntPtr Open(IntPtr open, string display)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try { return ((delegate* unmanaged<IntPtr, IntPtr>)open)(name); }
        finally { Marshal.FreeCoTaskMem(name); }
    }

    static unsafe (int, int)? ScreenSize(IntPtr lib, IntPtr dpy)
    {
        if (!NativeLibrary.TryGetExport(lib, "XDefaultScreen", out var screen) ||
            !NativeLibrary.TryGetExport(lib, "XDisplayWidth", out var width) ||
            !NativeLibrary.TryGetExport(lib, "XDisplayHeight", out var height)) return null;
        int n = ((delegate* unmanaged<IntPtr, int>)screen)(dpy);
        int w = ((delegate* unmanaged<IntPtr, int, int>)width)(dpy, n), h = ((delegate* unmanaged<IntPtr, int, int>)height)(dpy, n);
        return w > 0 && h > 0 ? (w, h) : null;
    }

    static unsafe void Close(IntPtr close, IntPtr dpy) => ((delegate* unmanaged<IntPtr, int>)close)(dpy);
}
