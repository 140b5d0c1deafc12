using Korvane.Engine.Raylib.Rendering;
using Raylib_cs;

namespace Korvane.Engine.Raylib;

/// <summary>
/// The window side of a frame: reads devices, applies the window state the game asked for, draws the scene and
/// the UI, and feeds the sound device. Create it after the window is open (<see cref="RaylibWindowHost"/> does).
/// </summary>
public sealed class RaylibBackend : IBackend, IDisposable
{
    readonly SceneRenderer _renderer = new();
    readonly RaylibAudioOutput _audio = new();
    readonly RaylibInput _input;
    string? _screenshotPath;
    int _appliedFrameRate = int.MinValue;
    (int Width, int Height)? _windowedSize;

    public RaylibBackend(Runtime runtime)
    {
        _input = new RaylibInput(runtime.Log);
        _audio.Open(runtime.Audio);
        ReportSize(runtime);
    }

    internal SceneRenderer Renderer => _renderer;

    /// <summary>What the renderer has drawn so far.</summary>
    public RenderStats Stats => _renderer.Stats;

    /// <summary>Whether a sound device takes the mixer's output (not once one that does not keep time was let go).</summary>
    public bool AudioOpen => _audio.Playing;

    /// <summary>The last screenshot's outcome: the path written, or null while none was taken or it failed.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Writes the next drawn frame (3D view and UI) to a PNG file at the end of its drawing.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void PollInput(Runtime runtime)
    {
        // F11 is the player's own switch between a window and the full screen, in every scene.
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11)) runtime.Application.FullScreen = !runtime.Application.FullScreen;
        ApplyWindowState(runtime);
        _input.Poll(runtime);
    }

    public void Render(Runtime runtime)
    {
        Raylib_cs.Raylib.BeginDrawing();
        _renderer.Render(runtime, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        // The mixer's work overlaps the rasteriser finishing the scene, which the post-processing waits for.
        _audio.Pump();
        _renderer.Resolve();
        _renderer.DrawInsets(runtime.Rendering, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        UiPainter.Draw(runtime);
        if (_screenshotPath != null)
        {
            Rlgl.DrawRenderBatchActive();
            var path = _screenshotPath;
            _screenshotPath = null;
            LastScreenshot = Screenshot.Save(path, runtime.Log) ? path : null;
        }
        Raylib_cs.Raylib.EndDrawing();
    }

    void ApplyWindowState(Runtime runtime)
    {
        var app = runtime.Application;
        if (app.TargetFrameRate != _appliedFrameRate)
        {
            _appliedFrameRate = app.TargetFrameRate;
            Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, app.TargetFrameRate));
        }
        if (app.PendingResolution is { } res)
        {
            app.PendingResolution = null;
            WindowState.Apply(res.Width, res.Height, res.FullScreen, runtime.Log);
        }
        else if (app.FullScreen != Raylib_cs.Raylib.IsWindowFullscreen())
        {
            // Full screen takes the monitor's size; back in a window, the window gets the size it had before.
            int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
            if (app.FullScreen)
            {
                _windowedSize = (w, h);
                int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
                int mw = Raylib_cs.Raylib.GetMonitorWidth(monitor), mh = Raylib_cs.Raylib.GetMonitorHeight(monitor);
                if (mw > 0 && mh > 0) (w, h) = (mw, mh);
            }
            else if (_windowedSize is { } before) (w, h) = before;
            WindowState.Apply(w, h, app.FullScreen, runtime.Log);
        }
        ReportSize(runtime);
    }

    static void ReportSize(Runtime runtime)
    {
        var app = runtime.Application;
        app.ScreenWidth = Raylib_cs.Raylib.GetRenderWidth();
        app.ScreenHeight = Raylib_cs.Raylib.GetRenderHeight();
        app.FullScreen = Raylib_cs.Raylib.IsWindowFullscreen();
    }

    public void Dispose()
    {
        _audio.Dispose();
        _renderer.Dispose();
        _input.Dispose();
    }
}
