using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.Engine.Raylib;

namespace Korvane.App;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole program; exit status 0 on success, 1 when a run failed, 2 for a bad command line or no display.</summary>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (!CommandLine.TryParse(args, out var o, out var error))
        {
            stderr.WriteLine($"korvane: {error}");
            return 2;
        }
        if (o.Help) { stdout.WriteLine(CommandLine.Usage); return 0; }

        using var runtime = new Runtime(new RuntimeOptions { DataDirectory = o.DataDirectory });
        runtime.Log.Echo = stderr;
        SceneCatalog.RegisterAll(runtime.Scenes);
        if (o.ListScenes)
        {
            foreach (var name in runtime.Scenes.Names) stdout.WriteLine(name);
            return 0;
        }
        string scene = o.Scene ?? SceneCatalog.FirstScene;
        if (!runtime.Scenes.Has(scene))
        {
            stderr.WriteLine($"korvane: --scene: no scene named '{scene}' (try --list-scenes)");
            return 2;
        }
        if (!o.Headless && DisplayProbe.WhyNot() is { } noDisplay)
        {
            stderr.WriteLine($"korvane: no display found ({noDisplay}); run on a desktop, under xvfb-run, or with --headless");
            return 2;
        }

        runtime.Scenes.LoadNow(scene);
        AutopilotReport? report = null;
        if (o.Autopilot)
        {
            var autopilot = runtime.Scenes.Persistent.Create("Autopilot");
            autopilot.AddComponent<Race_Autopilot>();
            report = autopilot.AddComponent<AutopilotReport>();
            report.Output = stdout;
        }
        int status = o.Headless ? RunHeadless(runtime, o) : RunWindow(runtime, o, stdout, stderr);
        // A race that was watched to its end but where not every car made it home is a failed run.
        if (status == 0 && report is { Done: true, Succeeded: false }) status = 1;
        return status;
    }

    static int RunHeadless(Runtime runtime, AppOptions o)
    {
        const float frame = 1f / 60f;
        // Nothing hears a headless run: the sources only move their playheads on.
        runtime.Audio.MixWithoutOutput = false;
        long frames = 0;
        double elapsed = 0;
        while (!runtime.Application.QuitRequested)
        {
            if (o.Frames is { } f && frames >= f) break;
            if (o.Seconds is { } s && elapsed >= s - 1e-6) break;
            float scale = runtime.Time.TimeScale;
            runtime.Step(frame);
            elapsed += scale > 0f ? frame * scale : frame;
            frames++;
        }
        return 0;
    }

    /// <summary>With KORVANE_PRINT_FIRST_FRAME_MS=1 the time from process start to the first frame shown is printed (start-up benchmark).</summary>
    static Action? FirstFrameReport(TextWriter stdout)
    {
        if (Environment.GetEnvironmentVariable("KORVANE_PRINT_FIRST_FRAME_MS") != "1") return null;
        return () =>
        {
            double ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            stdout.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first-frame-ms: {ms:0}"));
            stdout.Flush();
        };
    }

    static int RunWindow(Runtime runtime, AppOptions o, TextWriter stdout, TextWriter stderr)
    {
        var limits = new RunLimits
        {
            Frames = o.Frames ?? (o.ScreenshotPath != null && o.Seconds == null ? 10 : null),
            Seconds = o.Seconds,
            ScreenshotPath = o.ScreenshotPath,
        };
        int w = o.Width ?? runtime.Application.ScreenWidth, h = o.Height ?? runtime.Application.ScreenHeight;
        bool ok;
        try
        {
            ok = new RaylibWindowHost { FirstFrameShown = FirstFrameReport(stdout) }
                .Run(runtime, w, h, o.FullScreen, limits, useMonitorSize: o.FullScreen && o.Width == null);
        }
        catch (InvalidOperationException e)
        {
            // The window or its GL context could not be set up (no usable GL driver, shaders refused).
            stderr.WriteLine($"korvane: {e.Message}");
            return 1;
        }
        if (!ok)
        {
            stderr.WriteLine($"korvane: the screenshot could not be written to {o.ScreenshotPath}");
            return 1;
        }
        return 0;
    }
}
