using System.Diagnostics;
using System.Globalization;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.Engine.Raylib;

namespace Korvane.Bench;

/// <summary>
/// Frames per second of the showroom at 1280x720, uncapped, with software GL. Without a display (or without
/// software GL switched on) it runs itself again under Xvfb with the right environment, since Mesa reads it at start.
/// "--screenshot PATH" keeps the last measured frame as a PNG.
/// </summary>
public sealed class ShowroomBenchmark : IBenchmark
{
    public string Name => "showroom";

    public void Run(string[] args, TextWriter output)
    {
        double seconds = WindowBench.Seconds(args, 5);
        int? quality = WindowBench.Quality(args, Name);
        bool half = args.Contains(WindowBench.HalfReflectionsFlag);
        if (!WindowBench.IsChild(args))
        {
            var extra = new List<string>();
            if (quality is { } q) extra.AddRange(new[] { "--quality", q.ToString(CultureInfo.InvariantCulture) });
            if (half) extra.Add(WindowBench.HalfReflectionsFlag);
            if (WindowBench.Screenshot(args) is { } shot) extra.AddRange(new[] { "--screenshot", shot });
            WindowBench.RunChild(Name, seconds, output, extra.ToArray());
            return;
        }

        using var host = new HeadlessHost(throwOnException: false);
        host.Load(ShowroomScene.Name, ShowroomScene.Build);
        // A level given is applied as the settings menu would; without one the showroom is drawn as it opens.
        if (quality is { } level) Korvane.Quality_Table.Apply(host.Runtime, level);
        if (half) WindowBench.HalveReflections(host.Runtime);
        string suffix = quality is { } l ? "_q" + l.ToString(CultureInfo.InvariantCulture) + (half ? "_half" : "") : "";
        WindowBench.Report(Name, WindowBench.Measure(host.Runtime, seconds, timePasses: quality != null, screenshot: WindowBench.Screenshot(args)), output, suffix);
    }
}

/// <summary>The plumbing the window benchmarks share: the child run under Xvfb and the frame count.</summary>
internal static class WindowBench
{
    const string ChildFlag = "--in-window";
    public const int Width = 1280, Height = 720;
    const int Warmup = 30;

    public static bool IsChild(string[] args) => args.Contains(ChildFlag);

    /// <summary>The path after "--screenshot": a PNG of the last measured frame, to check what was measured.</summary>
    public static string? Screenshot(string[] args)
    {
        int i = Array.IndexOf(args, "--screenshot");
        return i >= 0 && i + 1 < args.Length ? Path.GetFullPath(args[i + 1]) : null;
    }

    /// <summary>Runs the stochastic reflections with half-size rays and resolve, as a profile may ask.</summary>
    public const string HalfReflectionsFlag = "--ssr-half";

    /// <summary>The level after --quality, when given and 0 to 5.</summary>
    public static int? Quality(string[] args, string name)
    {
        int i = Array.IndexOf(args, "--quality");
        if (i < 0) return null;
        if (i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int q) && q <= 5) return q;
        throw new ArgumentException($"{name}: --quality takes a level from 0 to 5");
    }

    /// <summary>Halves the stochastic reflections' ray cast and resolve in the scene's profile.</summary>
    public static void HalveReflections(Runtime runtime)
    {
        if (Korvane.Quality_Table.FirstProfile(runtime)?.GetSetting<Quillon.Rendering.StochasticReflections>() is not { } ssr) return;
        ssr.RaycastDownsample.Value = true;
        ssr.ResolveDownsample.Value = true;
    }

    /// <summary>The seconds to measure: the first argument when it is a number.</summary>
    public static double Seconds(string[] args, double fallback) =>
        args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 ? s : fallback;

    /// <summary>Runs this benchmark again in a child process with software GL, under Xvfb when there is no display.</summary>
    public static void RunChild(string name, double seconds, TextWriter output, params string[] extra)
    {
        var psi = ChildStart(Environment.ProcessPath!, typeof(WindowBench).Assembly.Location);
        foreach (var a in new[] { name, seconds.ToString(CultureInfo.InvariantCulture), ChildFlag }.Concat(extra)) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        using var p = Process.Start(psi)!;
        output.Write(p.StandardOutput.ReadToEnd());
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{name} benchmark window run failed ({p.ExitCode})");
    }

    /// <summary>
    /// How to start <paramref name="program"/> (a dotnet host runs <paramref name="dll"/>) with software GL at the
    /// thread count asked for, wrapped in xvfb-run when no display is reachable.
    /// </summary>
    public static ProcessStartInfo ChildStart(string program, string dll)
    {
        bool display = RaylibWindowHost.DisplayAvailable();
        var psi = new ProcessStartInfo(display ? program : "xvfb-run") { UseShellExecute = false };
        if (!display)
            foreach (var a in new[] { "-a", "-s", $"-screen 0 {Width}x{Height}x24", program }) psi.ArgumentList.Add(a);
        if (Path.GetFileNameWithoutExtension(program) == "dotnet") psi.ArgumentList.Add(dll);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (!psi.Environment.ContainsKey("LP_NUM_THREADS")) psi.Environment["LP_NUM_THREADS"] = Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture);
        return psi;
    }

    /// <summary>What a window run measured: frames after the warm-up, their seconds, bytes the main thread
    /// allocated per frame, the process's processor time per frame over all its threads, and what the renderer
    /// drew per frame.</summary>
    public readonly record struct Run(long Frames, double Seconds, double BytesPerFrame, double CpuMsPerFrame, Drawn Drawn)
    {
        /// <summary>Post-processing passes timed on their own, when asked for.</summary>
        public PassTimes? Passes { get; init; }
        /// <summary>The 99th percentile and the longest of the measured frames' durations, ms.</summary>
        public (double P99, double Max) FrameMs { get; init; }
    }

    /// <summary>Milliseconds per frame of the anti-aliasing, motion blur and reflection passes (GPU waited for around each).</summary>
    public readonly record struct PassTimes(double AntialiasingMs, double MotionBlurMs, double ReflectionMs);

    /// <summary>Per frame: camera-pass draws, triangles and vertices, the shadow pass's triangles and vertices, and the pools of light drawn.</summary>
    public readonly record struct Drawn(double Draws, double Triangles, double Vertices, double ShadowTriangles, double ShadowVertices, double Pools)
    {
        /// <summary>The renderer's walk of the scenes per frame: its milliseconds and the objects it visited.</summary>
        public double CollectMs { get; init; }
        public double Walked { get; init; }
    }

    /// <summary>Runs the window for <paramref name="seconds"/> of game time; with <paramref name="fixedFrameTime"/>
    /// every frame advances the game by that much, so each run draws the same frames whatever its frame rate.</summary>
    public static Run Measure(Runtime runtime, double seconds, bool timePasses = false, float? fixedFrameTime = null, string? screenshot = null)
    {
        runtime.Application.TargetFrameRate = 0;
        var timer = runtime.Scenes.Persistent.Create("Bench Timer").AddComponent<FrameTimer>();
        timer.StartAfter = Warmup;
        timer.TimePasses = timePasses;
        new RaylibWindowHost().Run(runtime, Width, Height, false, new RunLimits { Seconds = seconds + 1.0, FixedFrameTime = fixedFrameTime, ScreenshotPath = screenshot });
        double elapsed = timer.LastTime - timer.StartTime;
        double bytes = timer.Frames > 0 ? (timer.LastBytes - timer.StartBytes) / (double)timer.Frames : 0;
        double cpu = timer.Frames > 0 ? (timer.LastCpu - timer.StartCpu).TotalMilliseconds / timer.Frames : 0;
        return new Run(timer.Frames, elapsed, bytes, cpu, timer.Drawn()) { Passes = timePasses ? timer.PassTimes() : null, FrameMs = timer.FrameMs() };
    }

    /// <summary>Prints the run's figures; <paramref name="suffix"/> follows each key (e.g. "_q5").</summary>
    public static void Report(string name, Run run, TextWriter output, string suffix = "")
    {
        var c = CultureInfo.InvariantCulture;
        var (frames, elapsed, bytesPerFrame, cpuMs, drawn) = run;
        double fps = elapsed > 0 ? frames / elapsed : 0;
        output.WriteLine($"{name}.frames{suffix}: {frames}");
        output.WriteLine(string.Format(c, "{0}.seconds{2}: {1:0.###}", name, elapsed, suffix));
        output.WriteLine(string.Format(c, "{0}.bytes_allocated_per_frame{2}: {1:0}", name, bytesPerFrame, suffix));
        output.WriteLine(string.Format(c, "{0}.cpu_ms_per_frame{2}: {1:0.00}", name, cpuMs, suffix));
        output.WriteLine(string.Format(c, "{0}.draws_per_frame{2}: {1:0}", name, drawn.Draws, suffix));
        output.WriteLine(string.Format(c, "{0}.triangles_per_frame{2}: {1:0}", name, drawn.Triangles, suffix));
        output.WriteLine(string.Format(c, "{0}.vertices_per_frame{2}: {1:0}", name, drawn.Vertices, suffix));
        output.WriteLine(string.Format(c, "{0}.shadow_triangles_per_frame{2}: {1:0}", name, drawn.ShadowTriangles, suffix));
        output.WriteLine(string.Format(c, "{0}.shadow_vertices_per_frame{2}: {1:0}", name, drawn.ShadowVertices, suffix));
        output.WriteLine(string.Format(c, "{0}.pools_per_frame{2}: {1:0.0}", name, drawn.Pools, suffix));
        output.WriteLine(string.Format(c, "{0}.walked_objects_per_frame{2}: {1:0}", name, drawn.Walked, suffix));
        output.WriteLine(string.Format(c, "{0}.walk_ms_per_frame{2}: {1:0.000}", name, drawn.CollectMs, suffix));
        if (run.Passes is { } p)
        {
            output.WriteLine(string.Format(c, "{0}.aa_ms_per_frame{2}: {1:0.00}", name, p.AntialiasingMs, suffix));
            output.WriteLine(string.Format(c, "{0}.motion_blur_ms_per_frame{2}: {1:0.00}", name, p.MotionBlurMs, suffix));
            output.WriteLine(string.Format(c, "{0}.ssr_ms_per_frame{2}: {1:0.00}", name, p.ReflectionMs, suffix));
            // The share of the whole frame the reflections took (the frames timed wait for the GPU, so this is an upper figure).
            double frameMs = frames > 0 ? elapsed * 1000.0 / frames : 0;
            output.WriteLine(string.Format(c, "{0}.ssr_share_of_frame{2}: {1:0.0}%", name, frameMs > 0 ? 100.0 * p.ReflectionMs / frameMs : 0, suffix));
        }
        output.WriteLine(string.Format(c, "{0}.frame_ms_p99{2}: {1:0.0}", name, run.FrameMs.P99, suffix));
        output.WriteLine(string.Format(c, "{0}.frame_ms_max{2}: {1:0.0}", name, run.FrameMs.Max, suffix));
        output.WriteLine($"{name}.lp_threads{suffix}: {Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default"}");
        output.WriteLine(string.Format(c, "{0}.fps{2}: {1:0.0}", name, fps, suffix));
    }

    sealed class FrameTimer : Component
    {
        readonly Stopwatch _clock = Stopwatch.StartNew();
        long _seen;
        public int StartAfter;
        public double StartTime, LastTime;
        public long StartBytes, LastBytes;
        public TimeSpan StartCpu, LastCpu;
        public long Frames;
        RenderStats? _stats;
        (long Draws, long Tris, long Verts, long ShadowTris, long ShadowVerts, long Pools, long CollectTicks, long Walked) _start, _last;
        public bool TimePasses;
        (long Ticks, long Frames) _startReflection;
        // Each measured frame's duration, from one Update to the next.
        readonly List<double> _durations = new();

        /// <summary>The 99th percentile (nearest rank) and the longest of the measured frames, ms.</summary>
        public (double P99, double Max) FrameMs() => Percentiles(_durations);

        internal static (double P99, double Max) Percentiles(IReadOnlyList<double> durations)
        {
            if (durations.Count == 0) return default;
            var sorted = durations.Order().ToArray();
            int rank = (int)Math.Ceiling(0.99 * sorted.Length) - 1;
            return (sorted[Math.Clamp(rank, 0, sorted.Length - 1)], sorted[^1]);
        }

        public PassTimes PassTimes()
        {
            if (_stats is not { } s) return default;
            double perTick = 1000.0 / Stopwatch.Frequency;
            double Per(long ticks, long frames) => frames > 0 ? ticks * perTick / frames : 0;
            // The reflections count from the end of the warm-up: their first frames make every target.
            return new PassTimes(Per(s.AntialiasingTicks, s.TimedFrames), Per(s.MotionBlurTicks, s.TimedFrames),
                Per(s.ReflectionTicks - _startReflection.Ticks, s.ReflectionTimedFrames - _startReflection.Frames));
        }

        public Drawn Drawn()
        {
            if (Frames == 0) return default;
            double f = Frames;
            return new Drawn((_last.Draws - _start.Draws) / f, (_last.Tris - _start.Tris) / f, (_last.Verts - _start.Verts) / f,
                (_last.ShadowTris - _start.ShadowTris) / f, (_last.ShadowVerts - _start.ShadowVerts) / f, (_last.Pools - _start.Pools) / f)
            {
                CollectMs = (_last.CollectTicks - _start.CollectTicks) * 1000.0 / Stopwatch.Frequency / f,
                Walked = (_last.Walked - _start.Walked) / f,
            };
        }

        protected override void Update()
        {
            _seen++;
            double now = _clock.Elapsed.TotalSeconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var cpu = Environment.CpuUsage.TotalTime;
            if (_stats == null && (Runtime.Backend as RaylibBackend)?.Stats is { } found)
            {
                _stats = found;
                found.TimePasses = TimePasses;
            }
            // Update runs before the frame is drawn: the totals here are those of the frames before it.
            var drawn = _stats is { } s ? (s.Draws, s.Triangles, s.Vertices, s.ShadowTriangles, s.ShadowVertices, s.Pools, s.CollectTicks, s.WalkedObjects) : default;
            if (_seen == StartAfter)
            {
                StartTime = now; LastTime = now; StartBytes = bytes; StartCpu = cpu; _start = drawn;
                if (_stats is { } r) _startReflection = (r.ReflectionTicks, r.ReflectionTimedFrames);
            }
            else if (_seen > StartAfter) { Frames++; _durations.Add((now - LastTime) * 1000.0); LastTime = now; LastBytes = bytes; LastCpu = cpu; _last = drawn; }
        }
    }
}
