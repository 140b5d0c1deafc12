using System.Globalization;
using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Content.Scenes;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// Frames per second of a track (the first unless <c>--scene TrackN</c> names another) with eight cars on its grid,
/// at 1280x720, uncapped, with software GL: the race's own field, topped up from the car catalogue to eight on the
/// free grid slots.
/// </summary>
public sealed class TrackBenchmark : IBenchmark
{
    const string DefaultScene = "Track0";
    const int Cars = 8;
    public string Name => "track";

    public void Run(string[] args, TextWriter output)
    {
        // Longer than the showroom: its frames are slow and the first ones pay for compiling shaders.
        double seconds = WindowBench.Seconds(args, 10);
        int at = Array.IndexOf(args, "--scene");
        string sceneName = at >= 0 && at + 1 < args.Length ? args[at + 1] : DefaultScene;
        if (!WindowBench.IsChild(args))
        {
            using var probe = new HeadlessHost();
            SceneCatalog.RegisterAll(probe.Runtime.Scenes);
            if (!probe.Runtime.Scenes.Has(sceneName) || !SceneCatalog.HasRace(sceneName))
            {
                output.WriteLine($"track.error: no track scene named {sceneName} in the scene catalogue; nothing measured");
                return;
            }
            WindowBench.RunChild(Name, seconds, output, "--scene", sceneName);
            return;
        }

        using var host = new HeadlessHost(throwOnException: false);
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(sceneName);
        host.Frames(1); // the race puts its field on the grid on its first frame
        int onGrid = FillGrid(host.Scene);
        var run = WindowBench.Measure(host.Runtime, seconds);
        output.WriteLine($"track.scene: {sceneName}");
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "track.cars: {0}", onGrid));
        WindowBench.Report(Name, run, output);
    }

    /// <summary>Places catalogue cars on the grid slots nobody stands on until eight cars are there; returns the count.</summary>
    static int FillGrid(Scene scene)
    {
        var cars = scene.FindAll<EasyCarController>().Select(c => c.Owner).ToList();
        var grid = scene.Find("Grid") ?? throw new InvalidOperationException($"{scene.Name} has no grid");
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
