using System.Globalization;
using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Content.Scenes;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// Frames per second of the first track with eight cars on its grid, at 1280x720, uncapped, with software GL:
/// the race's own field, topped up from the car catalogue to eight on the free grid slots. "--scene NAME" measures
/// another track scene the same way. Runs at a graphics quality level: <c>--quality N</c> for one level, else level 5
/// (with motion blur on, keys ending "_q5") and then the first-run default level 1 (plain keys, <c>track.fps</c> last).
/// The anti-aliasing and motion blur passes report their own milliseconds per frame.
/// </summary>
public sealed class TrackBenchmark : IBenchmark
{
    const string DefaultScene = "Track0";
    const int Cars = 8;
    public string Name => "track";

    /// <summary>The first-run default level.</summary>
    public const int DefaultQuality = 1;

    public void Run(string[] args, TextWriter output)
    {
        // Longer than the showroom: its frames are slow and the first ones pay for compiling shaders.
        double seconds = WindowBench.Seconds(args, 10);
        string sceneName = SceneOption(args) ?? DefaultScene;
        int? asked = Quality(args);
        if (!WindowBench.IsChild(args))
        {
            using var probe = new HeadlessHost();
            SceneCatalog.RegisterAll(probe.Runtime.Scenes);
            if (!probe.Runtime.Scenes.Has(sceneName))
            {
                output.WriteLine($"track.error: no scene named {sceneName} in the scene catalogue; nothing measured");
                return;
            }
            var c = CultureInfo.InvariantCulture;
            foreach (int level in asked is { } one ? new[] { one } : new[] { 5, DefaultQuality })
                WindowBench.RunChild(Name, seconds, output, "--scene", sceneName, "--quality", level.ToString(c));
            return;
        }

        int quality = asked ?? DefaultQuality;
        using var host = new HeadlessHost(throwOnException: false);
        if (!SecureStashbook.isInitialized()) SecureStashbook.Init();
        SecureStashbook.SetInt("QualityLevel", quality);
        // Above the default level the figures include motion blur, so its pass is measured too.
        SecureStashbook.SetInt("MotionBlur", quality > DefaultQuality ? 1 : 0);
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(sceneName);
        host.Frames(1); // the race puts its field on the grid on its first frame
        int onGrid = FillGrid(host.Scene, sceneName);
        var run = WindowBench.Measure(host.Runtime, seconds, timePasses: true);
        string suffix = quality == DefaultQuality ? "" : "_q" + quality.ToString(CultureInfo.InvariantCulture);
        output.WriteLine($"track.scene{suffix}: {sceneName}");
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "track.quality{0}: {1}", suffix, quality));
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "track.cars{0}: {1}", suffix, onGrid));
        WindowBench.Report(Name, run, output, suffix);
    }

    /// <summary>The level after --quality, when given and 0 to 5.</summary>
    static int? Quality(string[] args)
    {
        int i = Array.IndexOf(args, "--quality");
        if (i < 0) return null;
        if (i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int q) && q <= 5) return q;
        throw new ArgumentException("track: --quality takes a level from 0 to 5");
    }

    /// <summary>The scene named after "--scene", or null.</summary>
    static string? SceneOption(string[] args)
    {
        int i = Array.IndexOf(args, "--scene");
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Places catalogue cars on the grid slots nobody stands on until eight cars are there; returns the count.</summary>
    static int FillGrid(Scene scene, string sceneName)
    {
        var cars = scene.FindAll<EasyCarController>().Select(c => c.Owner).ToList();
        var grid = scene.Find("Grid") ?? throw new InvalidOperationException($"{sceneName} has no grid");
        var builder = new CarTemplateBuilder();
        int next = 0;
        foreach (var slot in grid.Transform.Children)
        {
            if (cars.Count >= Cars) break;
            var at = slot.Position;
            if (cars.Any(c => Vector3.Distance(c.Transform.Position, at) < 2f)) continue;
            var carSpec = CarCatalogue.All[next++ % CarCatalogue.All.Count];
            var car = builder.Build(carSpec);
            car.Transform.SetPositionAndRotation(at, slot.Rotation);
            scene.Add(car);
            cars.Add(car);
        }
        return cars.Count;
    }
}
