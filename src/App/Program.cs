using Korvane.Content.Scenes;
using Korvane.Content.UI;
using Korvane.Engine;
using Korvane.Engine.Raylib;

namespace Korvane.App;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole program; exit status 0 on success, 1 when a run failed, 2 for a bad command line or no display.</summary>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        // A closed or full error stream leaves nothing to report to; a failed write to the output ends the run.
        var err = new GuardedWriter(stderr);
        var output = new GuardedWriter(stdout);
        if (!CommandLine.TryParse(args, out var o, out var error)) return Refuse(err, error!);
        if (o.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return Finish(output, err, 0);
        }
        if (o.ListScenes)
        {
            foreach (var name in SceneCatalog.Names(includeTools: o.Debug)) output.WriteLine(name);
            return Finish(output, err, 0);
        }
        // The autopilot races: with no scene named it skips the way in, which waits for a name, and takes the first track.
        string scene = o.Scene ?? (o.Autopilot ? SceneCatalog.FirstRace : SceneCatalog.FirstScene);
        if (WhyNotRun(o, scene, environment) is { } problem) return Refuse(err, problem);
        if (!o.Headless && DisplayProbe.WhyNot() is { } noDisplay)
            return Refuse(err, $"no display found ({noDisplay}); run on a desktop, under xvfb-run, or with --headless");

        // The log speaks to the error stream before the preferences are read, so a damaged file is never passed over in silence.
        var log = new Log { Echo = err };
        using var runtime = new Runtime(new RuntimeOptions
        {
            DataDirectory = o.DataDirectory,
            DataDirectoryVariable = Product.DataDirectoryVariable,
            DataFolderName = Product.DataFolderName,
            Title = Product.Title,
            Log = log,
            DebugTools = o.Debug,
        });
        output.Failed += runtime.Application.Quit;
        ChooseAdverts(runtime, o);
        SceneCatalog.RegisterAll(runtime.Scenes);
        runtime.Scenes.LoadNow(scene);
        var report = Prepare(runtime, o, output);
        var cpu = CpuReport(output);
        cpu?.Invoke("load-cpu-seconds");

        int status = o.Headless ? RunHeadless(runtime, o) : RunWindow(runtime, o, output, err);
        cpu?.Invoke("run-cpu-seconds");
        // A race that was watched to its end but where not every car made it home is a failed run.
        if (status == 0 && report is { Done: true, Succeeded: false }) status = 1;
        return Finish(output, err, status);
    }

    /// <summary>
    /// What a run adds on top of its first scene: the autopilot, and for a headless run the results it prints and
    /// the quit at the finish (a window stays on the result panel); a notice when the saved progress was damaged.
    /// </summary>
    internal static AutopilotReport? Prepare(Runtime runtime, AppOptions o, TextWriter output)
    {
        if (!o.Headless && runtime.Prefs.Damage is { } damage) SaveDamageNotice.Show(runtime, damage);
        if (o.Quality is { } quality)
        {
            if (!SecureStashbook.isInitialized()) SecureStashbook.Init();
            SecureStashbook.SetInt("QualityLevel", quality);
        }
        if (o.Touch) runtime.Scenes.Persistent.Create("Touch Controls").AddComponent<Touch_Controls_Forced>();
        if (!o.Autopilot) return null;
        var autopilot = runtime.Scenes.Persistent.Create("Autopilot");
        autopilot.AddComponent<Race_Autopilot>();
        if (!o.Headless) return null;
        var report = autopilot.AddComponent<AutopilotReport>();
        report.Output = output;
        return report;
    }

    /// <summary>A window shows the game's own house adverts; a headless run, or one with --no-ads, has none.</summary>
    internal static void ChooseAdverts(Runtime runtime, AppOptions o)
    {
        if (!o.Headless && !o.NoAds) HouseAdverts.Install(runtime);
    }

    /// <summary>Why the options cannot make a run that works and ends, or null.</summary>
    static string? WhyNotRun(AppOptions o, string scene, Func<string, string?> environment)
    {
        if (!SceneCatalog.Has(scene)) return $"--scene: no scene named {CommandLine.Quote(scene)} (try --list-scenes)";
        if (SceneCatalog.IsToolScene(scene) && !o.Debug) return $"--scene: {scene} is a test scene; it needs --debug";
        if (o.Headless && !o.Bounded)
        {
            if (o.Autopilot && !SceneCatalog.HasRace(scene))
                return $"--autopilot: {scene} has no race to finish, so this headless run would never end; add --seconds or --frames";
            if (!o.Autopilot)
                return "--headless: nothing would end this run; add --seconds or --frames, or --autopilot on a track";
        }
        if (o.DataDirectory == null && environment(Product.DataDirectoryVariable) is { Length: > 0 } fromEnv && !CommandLine.ValidText(fromEnv))
            return $"{Product.DataDirectoryVariable}: {CommandLine.Quote(fromEnv)} is not valid UTF-8 text";
        if (o.ScreenshotPath != null && ScreenshotFolderProblem(o.ScreenshotPath) is { } shot) return $"--screenshot: {shot}";
        return null;
    }

    /// <summary>The screenshot's folder must exist, or at least the one it is to be made in: a typo must not grow a tree of folders.</summary>
    static string? ScreenshotFolderProblem(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder == null || Directory.Exists(folder)) return null;
        if (File.Exists(folder)) return $"{CommandLine.Quote(folder)} is a file, not a folder";
        string? parent = Path.GetDirectoryName(folder);
        if (parent != null && Directory.Exists(parent)) return null;
        return $"the folder {CommandLine.Quote(parent ?? folder)} does not exist";
    }

    static int Refuse(TextWriter err, string message)
    {
        err.WriteLine($"korvane: {message}");
        return 2;
    }

    /// <summary>A run whose output could not be written failed, whatever else went well.</summary>
    static int Finish(GuardedWriter output, TextWriter err, int status)
    {
        output.Flush();
        if (output.Failure is not { } failure) return status;
        err.WriteLine($"korvane: could not write to standard output ({failure})");
        return 1;
    }

    static int RunHeadless(Runtime runtime, AppOptions o)
    {
        const float frame = 1f / 60f;
        // Nothing hears a headless run: the sources only move their playheads on.
        runtime.Audio.MixWithoutOutput = false;
        runtime.NothingDraws = true;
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
    /// <summary>With KORVANE_PRINT_CPU_SECONDS=1 the process's CPU seconds so far are printed at a mark (race benchmark).</summary>
    static Action<string>? CpuReport(TextWriter stdout)
    {
        if (Environment.GetEnvironmentVariable("KORVANE_PRINT_CPU_SECONDS") != "1") return null;
        return mark =>
        {
            double s = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
            stdout.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{mark}: {s:0.000}"));
            stdout.Flush();
        };
    }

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
