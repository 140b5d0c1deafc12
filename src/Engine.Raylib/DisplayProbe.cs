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
            if (x11 == _answered) return null;
            // A busy server can turn a connection away now and then: ask again before giving up on it.
            for (int attempt = 0; ; attempt++)
            {
                var answers = X11Answers(x11);
                if (answers == true) { _answered = x11; return null; }
                if (answers == null) return "libX11 is not installed";
                if (attempt == 2) return $"the X display {x11} does not answer";
                Thread.Sleep(100);
            }
        }
    }

    static readonly object Gate = new();
    // The display that last answered: asked again for every window, it need not be dialled every time.
    static string? _answered;
    static (int Width, int Height)? _screen;

    /// <summary>
    /// The X screen's size in pixels as the last display check found it, known before a window is opened; null off
    /// X11 or before a check. Asked in the same connection: loading the X library once more is not free of risk.
    /// </summary>
    public static (int Width, int Height)? X11ScreenSize()
    {
        lock (Gate) return _answered != null && _answered == Environment.GetEnvironmentVariable("DISPLAY") ? _screen : null;
    }

    static bool WaylandSocketExists(string name)
    {
        if (Path.IsPathRooted(name)) return File.Exists(name);
        string? dir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(dir) && File.Exists(Path.Combine(dir, name));
    }

    /// <summary>Opens and closes a connection; null when the X library itself is missing.</summary>
    static bool? X11Answers(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return null;
            NativeLibrary.TryGetExport(lib, "XDefaultScreen", out var screen);
            NativeLibrary.TryGetExport(lib, "XDisplayWidth", out var width);
            NativeLibrary.TryGetExport(lib, "XDisplayHeight", out var height);
            return TryOpen(open, close, screen, width, height, display);
        }
        finally { NativeLibrary.Free(lib); }
    }

    static unsafe bool TryOpen(IntPtr open, IntPtr close, IntPtr screen, IntPtr width, IntPtr height, string display)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            var dpy = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
            if (dpy == IntPtr.Zero) return false;
            _screen = null;
            if (screen != IntPtr.Zero && width != IntPtr.Zero && height != IntPtr.Zero)
            {
                int n = ((delegate* unmanaged<IntPtr, int>)screen)(dpy);
                int w = ((delegate* unmanaged<IntPtr, int, int>)width)(dpy, n), h = ((delegate* unmanaged<IntPtr, int, int>)height)(dpy, n);
                if (w > 0 && h > 0) _screen = (w, h);
            }
            ((delegate* unmanaged<IntPtr, int>)close)(dpy);
            return true;
        }
        finally { Marshal.FreeCoTaskMem(name); }
    }
}
