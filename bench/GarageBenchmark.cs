using System.Globalization;

namespace Korvane.Bench;

/// <summary>
/// Milliseconds from the game's process start to the first drawn frame of the garage (1280x720, software GL),
/// opened directly: the first run writes the first-run defaults, the later ones read them. The median is the
/// headline (target: under 2000 ms).
/// </summary>
public sealed class GarageBenchmark : IBenchmark
{
    public string Name => "garage";

    public void Run(string[] args, TextWriter output)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 5;
        var dir = AppContext.BaseDirectory;
        string apphost = Path.Combine(dir, OperatingSystem.IsWindows() ? "korvane.exe" : "korvane");
        string dll = Path.Combine(dir, "korvane.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"the game is not built next to the benchmark ({dll})");
        var data = Path.Combine(Path.GetTempPath(), "korvane-garage-" + Guid.NewGuid().ToString("N"));
        var times = new List<double>();
        try
        {
            for (int i = 0; i < runs; i++)
                times.Add(StartupBenchmark.Once(File.Exists(apphost) ? apphost : "dotnet", dll, data, "--scene", "Garage"));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        double first = times[0];
        times.Sort();
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "garage.runs: {0}", runs));
        output.WriteLine(string.Format(c, "garage.first_run_ms: {0:0}", first));
        output.WriteLine(string.Format(c, "garage.min_ms: {0:0}", times[0]));
        output.WriteLine(string.Format(c, "garage.max_ms: {0:0}", times[^1]));
        output.WriteLine($"garage.lp_threads: {Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "default"}");
        output.WriteLine(string.Format(c, "garage.startup_ms: {0:0}", times[times.Count / 2]));
    }
}
