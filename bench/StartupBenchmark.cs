using System.Diagnostics;
using System.Globalization;

namespace Korvane.Bench;

/// <summary>
/// Milliseconds from the game's process start to its first frame on screen (the first scene, 1280x720, software
/// GL), as the game itself reports it when KORVANE_PRINT_FIRST_FRAME_MS=1. The built game runs several times as a
/// child; the median is the headline, since the first run also pays for cold disk caches.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    const string Marker = "first-frame-ms:";
    public string Name => "startup";

    public void Run(string[] args, TextWriter output)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 5;
        var dir = AppContext.BaseDirectory;
        string apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "korvane.exe" : "korvane");
        string dll = Path.Combine(dir, "korvane.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"the game is not built next to the benchmark ({dll})");
        var data = Path.Combine(Path.GetTempPath(), "korvane-startup-" + Guid.NewGuid().ToString("N"));
        var times = new List<double>();
        try
        {
            for (int i = 0; i < runs; i++) times.Add(Once(File.Exists(apphost) ? apphost : "dotnet", dll, data));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        times.Sort();
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "startup.runs: {0}", runs));
        output.WriteLine(string.Format(c, "startup.min_ms: {0:0}", times[0]));
        output.WriteLine(string.Format(c, "startup.max_ms: {0:0}", times[^1]));
        output.WriteLine($"startup.lp_threads: {Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default"}");
        output.WriteLine(string.Format(c, "startup.ms: {0:0}", times[times.Count / 2]));
    }

    /// <summary>One start of the game, with <paramref name="extra"/> options; milliseconds to its first frame.</summary>
    internal static double Once(string program, string dll, string dataDir, params string[] extra)
    {
        var psi = WindowBench.ChildStart(program, dll);
        foreach (var a in new[] { "--frames", "1", "--windowed", $"{WindowBench.Width}x{WindowBench.Height}", "--data-dir", dataDir }.Concat(extra))
            psi.ArgumentList.Add(a);
        psi.Environment["KORVANE_PRINT_FIRST_FRAME_MS"] = "1";
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(entireProcessTree: true); throw new TimeoutException("the game did not quit after its first frame"); }
        var line = stdout.Split('\n').FirstOrDefault(l => l.StartsWith(Marker, StringComparison.Ordinal));
        if (p.ExitCode != 0 || line == null)
            throw new InvalidOperationException($"the game's start-up run failed ({p.ExitCode}): {stderr.Result.Trim()}");
        return double.Parse(line[Marker.Length..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);
    }
}
