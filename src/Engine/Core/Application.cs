using System.Diagnostics;

namespace Korvane.Engine;

/// <summary>Window and process state the game asks for; the backend applies it.</summary>
public sealed class Application
{
    readonly Log _log;
    internal Application(Log log) => _log = log;

    /// <summary>Frame-rate cap in frames per second; 0 or less means uncapped.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Current drawable size in pixels, as the backend reports it.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    public bool FullScreen { get; set; }

    float _renderScale = 1f;

    /// <summary>
    /// Share of the window's size at which the 3D view is drawn, 0.25..1; the backend scales it up to the window.
    /// The interface is always drawn at the window's own size.
    /// </summary>
    public float RenderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsNaN(value) ? 1f : Math.Clamp(value, MinRenderScale, 1f);
    }

    public const float MinRenderScale = 0.25f;

    /// <summary>A resolution change the backend has not applied yet.</summary>
    public (int Width, int Height, bool FullScreen)? PendingResolution { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Window title; the app sets it (<see cref="RuntimeOptions.Title"/>).</summary>
    public string Title { get; set; } = "";

    /// <summary>Debug keys and tools are on for this run (the app's --debug).</summary>
    public bool DebugTools { get; set; }

    /// <summary>How links are opened; tests replace it. Receives the program and its argument list.</summary>
    public Action<string, IReadOnlyList<string>> Launcher { get; set; } = DefaultLauncher;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) { _log.Warning($"Ignored resolution {width}x{height}"); return; }
        PendingResolution = (width, height, fullScreen);
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Opens an http or https link in the desktop's browser. Anything else is refused and logged.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            _log.Warning($"Refused to open link that is not http or https: {url}");
            return false;
        }
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try { Launcher(opener, new[] { uri.AbsoluteUri }); return true; }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"Could not open link {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    static void DefaultLauncher(string program, IReadOnlyList<string> args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
    }
}
