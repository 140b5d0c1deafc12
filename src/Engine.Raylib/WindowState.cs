/*
 * Resizes the open window, leaving full screen before the resize and entering it after, with both
 * sides raised to at least 64.
 */
using Raylib_cs;

namespace Korvane.Engine.Raylib;

/// <summary>Size and full-screen changes of the open window.</summary>
internal static class WindowState
{
    public static void Apply(int width, int height, bool fullScreen, Log log)
    {
        width = Math.Max(64, width);
        height = Math.Max(64, height);
        // ToggleFullscreen only flips the state, so each call first checks which one holds.
        bool isFull = Raylib_cs.Raylib.IsWindowFullscreen();
        if (isFull && !fullScreen) Raylib_cs.Raylib.ToggleFullscreen();
        Raylib_cs.Raylib.SetWindowSize(width, height);
        if (fullScreen && !Raylib_cs.Raylib.IsWindowFullscreen()) Raylib_cs.Raylib.ToggleFullscreen();
        log.Info($"Window {width}x{height}{(fullScreen ? " full screen" : "")}");
    }
}
