using System.Diagnostics;
using System.Globalization;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.Engine.Raylib;

namespace Korvane.Bench;

/// <summary>
/// Frames per second of the showroom at 1280x720, uncapped, with software GL. Without a display (or without
/// software GL switched on) it runs itself again under Xvfb with the right environment, since Mesa reads it at start.
/// </summary>
public sealed class ShowroomBenchmark : IBenchmark
{
    const string ChildFlag = "--in-window";
    public string Name => "showroom";

    public void Run(string[] args, TextWriter output)
    {
        double seconds = 5;
        if (args.Length > 0 && args[0] != ChildFlag) double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds);
        if (!args.Contains(ChildFlag)) { RunChild(seconds, output); return; }
        Measure(seconds, output);
    }

    static void RunChild(double seconds, TextWriter output)
    {
        bool display = RaylibWindowHost.DisplayAvailable();
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(display ? self : "xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true };
        if (!display)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", self }) psi.ArgumentList.Add(a);
        }
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(ShowroomBenchmark).Assembly.Location);
        foreach (var a in new[] { "showroom", seconds.ToString(CultureInfo.InvariantCulture), ChildFlag }) psi.ArgumentList.Add(a);
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (!psi.Environment.ContainsKey("LP_NUM_THREADS")) psi.Environment["LP_NUM_THREADS"] = Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture);
        using var p = Process.Start(psi)!;
        output.Write(p.StandardOutput.ReadToEnd());
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"showroom benchmark window run failed ({p.ExitCode})");
    }

    static void Measure(double seconds, TextWriter output)
    {
        using var host = new HeadlessHost(throwOnException: false);
        host.Load(ShowroomScene.Name, ShowroomScene.Build);
        host.Runtime.Application.TargetFrameRate = 0;
        var timer = host.Scene.Create("Bench Timer").AddComponent<FrameTimer>();
        const int warmup = 30;
        timer.StartAfter = warmup;
        new RaylibWindowHost().Run(host.Runtime, 1280, 720, false, new RunLimits { Seconds = seconds + 1.0 });
        double elapsed = timer.LastTime - timer.StartTime;
        long frames = timer.Frames;
        double fps = elapsed > 0 ? frames / elapsed : 0;
        output.WriteLine($"showroom.frames: {frames}");
        output.WriteLine($"showroom.seconds: {elapsed.ToString("0.###", CultureInfo.InvariantCulture)}");
        output.WriteLine($"showroom.lp_threads: {Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default"}");
        output.WriteLine($"showroom.fps: {fps.ToString("0.0", CultureInfo.InvariantCulture)}");
    }

    sealed class FrameTimer : Component
    {
        readonly Stopwatch _clock = Stopwatch.StartNew();
        long _seen;
        public int StartAfter;
        public double StartTime, LastTime;
        public long Frames;

        protected override void Update()
        {
            _seen++;
            double now = _clock.Elapsed.TotalSeconds;
            if (_seen == StartAfter) StartTime = now;
            else if (_seen > StartAfter) { Frames++; LastTime = now; }
        }
    }
}
