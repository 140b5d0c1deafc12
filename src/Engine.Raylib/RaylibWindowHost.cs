using System.Diagnostics;
using Raylib_cs;

namespace Korvane.Engine.Raylib;

/// <summary>When a windowed run ends by itself: after some frames, some seconds of game time, or never.</summary>
public sealed class RunLimits
{
    /// <summary>Frames to run; null for no limit.</summary>
    public long? Frames { get; init; }
    /// <summary>Seconds of game time to run (real time counts while the game is paused); null for no limit.</summary>
    public double? Seconds { get; init; }
    /// <summary>PNG written of the last frame before the run ends.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Frame time handed to the game every frame instead of the real one, s; null for real time. A
    /// benchmark uses it so the game does the same work in every run whatever the frame rate.</summary>
    public float? FixedFrameTime { get; init; }
}

/// <summary>Opens the window, runs the runtime's loop with the real frame time until it should stop, and closes it.</summary>
public sealed class RaylibWindowHost
{
    /// <summary>True when a desktop display is reachable; the window library crashes the process without one.</summary>
    public static bool DisplayAvailable() => DisplayProbe.WhyNot() == null;

    /// <summary>Called once, right after the first frame has been shown (start-up timing).</summary>
    public Action? FirstFrameShown { get; init; }

    /// <summary>Longest frame the loop hands the runtime, s, so a stall does not become a leap.</summary>
    public const float MaxFrameTime = 0.25f;

    /// <summary>Runs until the window is closed, the game quits or a limit is reached. Returns the screenshot outcome.</summary>
    public bool Run(Runtime runtime, int width, int height, bool fullScreen, RunLimits limits, bool useMonitorSize = false)
    {
        if (DisplayProbe.WhyNot() is { } noDisplay) throw new InvalidOperationException($"No display to open a window on: {noDisplay}");
        var app = runtime.Application;
        // Asked before the window opens where the screen can be, so an oversized window never costs its framebuffer.
        if (!fullScreen && DisplayProbe.X11ScreenSize() is var (sw, sh)) (width, height) = FitScreen(width, height, sw, sh, runtime.Log);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // A busy X server or GL driver can refuse a context now and then; a couple of retries ride that out.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            Raylib_cs.Raylib.InitWindow(Math.Max(64, width), Math.Max(64, height), app.Title);
            if (Raylib_cs.Raylib.IsWindowReady()) break;
            runtime.Log.Warning($"window: could not open a window (attempt {attempt + 1} of 3)");
            Thread.Sleep(250);
        }
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened");
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        if (fullScreen)
        {
            // Full screen without a size asked for takes the monitor's own mode.
            int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
            int mw = Raylib_cs.Raylib.GetMonitorWidth(monitor), mh = Raylib_cs.Raylib.GetMonitorHeight(monitor);
            if (useMonitorSize && mw > 0 && mh > 0) { width = mw; height = mh; }
            WindowState.Apply(width, height, true, runtime.Log);
        }
        else
        {
            // A window larger than its monitor would hang off the edges.
            int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
            var (fw, fh) = FitScreen(width, height, Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor), runtime.Log);
            if ((fw, fh) != (width, height)) WindowState.Apply(fw, fh, false, runtime.Log);
        }
        app.FullScreen = fullScreen;
        bool shot = limits.ScreenshotPath == null;
        try
        {
            using var backend = new RaylibBackend(runtime);
            runtime.Backend = backend;
            string title = app.Title;
            var clock = Stopwatch.StartNew();
            double last = clock.Elapsed.TotalSeconds;
            double elapsed = 0;
            long frames = 0;
            bool first = true;
            while (!Raylib_cs.Raylib.WindowShouldClose() && !app.QuitRequested)
            {
                double now = clock.Elapsed.TotalSeconds;
                float dt = limits.FixedFrameTime is float fixedDt and > 0f ? fixedDt
                    : first ? 1f / 60f : (float)Math.Min(MaxFrameTime, now - last);
                first = false;
                last = now;
                bool lastFrame = limits.Frames is { } f && frames + 1 >= f;
                float advance = runtime.Time.TimeScale > 0f ? dt * runtime.Time.TimeScale : dt;
                if (limits.Seconds is { } s && elapsed + advance >= s - 1e-6) lastFrame = true;
                if (lastFrame && limits.ScreenshotPath != null) backend.RequestScreenshot(limits.ScreenshotPath);
                runtime.Step(dt);
                if (frames == 0) FirstFrameShown?.Invoke();
                elapsed += advance;
                frames++;
                if (app.Title != title) { title = app.Title; Raylib_cs.Raylib.SetWindowTitle(title); }
                if (lastFrame) break;
            }
            if (limits.ScreenshotPath != null) shot = backend.LastScreenshot != null;
        }
        finally
        {
            runtime.Backend = null;
            UiPainter.ReleaseGpuResources();
            Raylib_cs.Raylib.CloseWindow();
        }
        return shot;
    }

    static (int Width, int Height) FitScreen(int width, int height, int screenWidth, int screenHeight, Log log)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight)) return (width, height);
        int w = Math.Min(width, screenWidth), h = Math.Min(height, screenHeight);
        log.Warning($"window: {width}x{height} does not fit the {screenWidth}x{screenHeight} screen; using {w}x{h}");
        return (w, h);
    }
}
