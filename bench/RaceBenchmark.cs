using System.Diagnostics;
using System.Globalization;
using Korvane.Content.Scenes;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// The six-car race on the first track with the player's car on autopilot, headless and on one core: bytes the
/// frame allocates once the field is released, then simulated race seconds per wall second.
/// Options: --frame 0.02|60 (fixed frame time in seconds, or frames per second; default 0.02, one physics step
/// a frame), --seconds N (race seconds timed, default 120), --both (time both frame lengths), --no-app (skip the
/// game's own run). Also how many skidmark sections the field laid. The factor is over the process's CPU time,
/// which a busy machine does not inflate as it does the wall clock (the wall figure is printed beside it); the
/// game itself then races Track0 headless on the same core and reports the CPU seconds of its load and its race.
/// </summary>
public sealed class RaceBenchmark : IBenchmark
{
    public string Name => "race";

    public void Run(string[] args, TextWriter output)
    {
        float frame = 0.02f;
        float seconds = 120f;
        bool both = false;
        bool app = true;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frame" when i + 1 < args.Length:
                    float v = float.Parse(args[++i], CultureInfo.InvariantCulture);
                    frame = v >= 1f ? 1f / v : v;
                    break;
                case "--seconds" when i + 1 < args.Length:
                    seconds = float.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--both": both = true; break;
                case "--no-app": app = false; break;
                default: throw new ArgumentException($"race: unknown option '{args[i]}'");
            }
        }
        PinToOneCore();

        var c = CultureInfo.InvariantCulture;
        var main = Measure(frame, seconds);
        output.WriteLine(string.Format(c, "race.frame_seconds: {0:0.#####}", frame));
        output.WriteLine(string.Format(c, "race.seconds_to_start: {0:0.00}", main.StartSeconds));
        output.WriteLine(string.Format(c, "race.laps_led_at_end: {0}", main.LeaderLap));
        output.WriteLine(string.Format(c, "race.skid_sections: {0}", main.SkidSections));
        if (both)
        {
            float other = frame == 0.02f ? 1f / 60f : 0.02f;
            var second = Measure(other, seconds);
            output.WriteLine(string.Format(c, "race.realtime_factor_frame_{0:0.#####}: {1:0.0}", other, second.RealtimeFactor));
            output.WriteLine(string.Format(c, "race.bytes_allocated_per_frame_frame_{0:0.#####}: {1:0.##}", other, second.BytesPerFrame));
        }
        output.WriteLine(string.Format(c, "race.bytes_allocated_per_frame: {0:0.##}", main.BytesPerFrame));
        output.WriteLine(string.Format(c, "race.warmup_race_seconds: {0:0}", main.WarmupSeconds));
        output.WriteLine(string.Format(c, "race.realtime_factor_wall: {0:0.0}", main.WallFactor));
        if (app)
        {
            var (load, run) = AppRace();
            output.WriteLine(string.Format(c, "race.load_cpu_seconds: {0:0.00}", load));
            output.WriteLine(string.Format(c, "race.app_cpu_seconds: {0:0.00}", run - load));
        }
        output.WriteLine(string.Format(c, "race.realtime_factor: {0:0.0}", main.RealtimeFactor));
    }

    readonly record struct Result(double StartSeconds, double BytesPerFrame, double RealtimeFactor, double WallFactor,
        int LeaderLap, int SkidSections, double WarmupSeconds);

    /// <summary>The built game's headless autopilot race on Track0: CPU seconds at the end of loading and at the end.</summary>
    static (double Load, double End) AppRace()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "korvane.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"the game is not built next to the benchmark ({dll})");
        var data = Path.Combine(Path.GetTempPath(), "korvane-race-" + Guid.NewGuid().ToString("N"));
        // The game's own launcher when it was built with one; otherwise the dotnet host runs the dll. The benchmark's
        // process path is no help: started through its launcher, it is the benchmark itself.
        string host = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "korvane.exe" : "korvane");
        bool launcher = File.Exists(host);
        var psi = new ProcessStartInfo(launcher ? host : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (!launcher) psi.ArgumentList.Add(dll);
        foreach (var a in new[] { "--headless", "--autopilot", "--scene", "Track0", "--data-dir", data }) psi.ArgumentList.Add(a);
        psi.Environment["KORVANE_PRINT_CPU_SECONDS"] = "1";
        try
        {
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            string stdout = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"race: the game's headless race failed ({p.ExitCode}): {stderr.Result.Trim()}");
            return (Mark(stdout, "load-cpu-seconds:"), Mark(stdout, "run-cpu-seconds:"));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    static double Mark(string stdout, string marker)
    {
        var line = stdout.Split('\n').FirstOrDefault(l => l.StartsWith(marker, StringComparison.Ordinal))
            ?? throw new InvalidOperationException($"race: the game printed no '{marker}'");
        return double.Parse(line[marker.Length..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    static double CpuSeconds() => Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;

    static Result Measure(float frame, float seconds)
    {
        double warmup = WarmProcess(frame);
        using var host = Load(frame);
        var time = host.Runtime.Time;

        if (!host.RunUntil(() => Released(host), maxSeconds: 60f))
            throw new InvalidOperationException("race: the field was never released");
        double startSeconds = time.GameTime;

        // Warm every path the race frame takes (first contacts, first checkpoints, first lap texts).
        host.Seconds(10f);

        const int allocFrames = 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(allocFrames);
        double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)allocFrames;

        double raceBefore = time.GameTime;
        double cpuBefore = CpuSeconds();
        var watch = Stopwatch.StartNew();
        host.Seconds(seconds);
        watch.Stop();
        double raced = time.GameTime - raceBefore;
        double factor = raced / Math.Max(1e-6, CpuSeconds() - cpuBefore);
        double wallFactor = raced / watch.Elapsed.TotalSeconds;

        int leaderLap = 0;
        foreach (var car in host.Scene.FindAll<Car_Position>()) leaderLap = Math.Max(leaderLap, car.currentLap);
        int skids = host.Scene.FindFirst<Skidmarks_Manager>()?.MarkCount ?? 0;
        return new Result(startSeconds, bytesPerFrame, factor, wallFactor, leaderLap, skids, warmup);
    }

    static HeadlessHost Load(float frame)
    {
        var host = new HeadlessHost(frameTime: frame);
        // Headless as the app runs it: no sound is heard, so the mixer only moves the playheads on.
        host.Runtime.Audio.MixWithoutOutput = false;
        host.Runtime.NothingDraws = true;
        SecureStashbook.Init();
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow("Track0");
        host.Runtime.Scenes.Persistent.Create("Autopilot").AddComponent<Race_Autopilot>();
        host.Frames(1);
        if (host.Scene.FindFirst<Race_Manager>() == null) throw new InvalidOperationException("race: Track0 has no race manager");
        return host;
    }

    // A throwaway race first, until the JIT has moved the hot methods to their final tier: a player's race runs for
    // minutes, and those are the frames it runs. Steady means two 5 s stretches of racing in a row compiled nothing,
    // whatever the machine's load; a whole race at most. Returns the race seconds it took.
    static double WarmProcess(float frame)
    {
        using var host = Load(frame);
        int quiet = 0;
        double raced = 0;
        while (quiet < 2 && raced < 300)
        {
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            host.Seconds(5f);
            raced += 5;
            quiet = System.Runtime.JitInfo.GetCompiledMethodCount() == compiled ? quiet + 1 : 0;
        }
        return raced;
    }

    static bool Released(HeadlessHost host)
    {
        var drivers = host.Scene.FindAll<Car_AI>(includeInactive: true);
        if (drivers.Count == 0) return false;
        foreach (var d in drivers) if (!d.raceStarted) return false;
        return true;
    }

    // One core: the figure must not lean on a spare core for the collector or the physics.
    static void PinToOneCore()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows()) return;
        try
        {
            // The last core it may use: the first tends to take the machine's interrupts.
            var process = Process.GetCurrentProcess();
            long mask = (long)process.ProcessorAffinity;
            if (mask == 0) return;
            int last = 63 - System.Numerics.BitOperations.LeadingZeroCount((ulong)mask);
            process.ProcessorAffinity = (IntPtr)(1L << last);
        }
        catch (Exception e) when (e is PlatformNotSupportedException or System.ComponentModel.Win32Exception) { }
    }
}
