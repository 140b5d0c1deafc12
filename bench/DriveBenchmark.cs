using Korvane.Testing;
using System.Globalization;
using Korvane.Content.Cars;

namespace Korvane.Bench;

/// <summary>
/// One car on the flat driving test scene: top speed from a standing start, 0-60 mph, the 70-0 mph braking
/// distance, and the bytes the whole frame allocates while it drives.
/// </summary>
public sealed class DriveBenchmark : IBenchmark
{
    public string Name => "drive";

    public void Run(string[] args, TextWriter output)
    {
        var carSpec = CarCatalogue.Starter;

        StandingStartResult start;
        using (var trial = new DriveTrial(carSpec)) start = trial.StandingStart();

        float brake;
        using (var trial = new DriveTrial(carSpec)) brake = trial.BrakeDistance(70f);

        double bytesPerFrame;
        using (var trial = new DriveTrial(carSpec))
        {
            // Weave at full throttle through the gears; the first pass warms up every path the frame takes.
            const int frames = 1500;
            Weave(trial, frames);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Weave(trial, frames);
            bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        }

        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "drive.top_speed_mph: {0:0.00}", start.TopSpeedMph));
        output.WriteLine(string.Format(c, "drive.seconds_0_to_60mph: {0:0.00}", start.SecondsTo60Mph));
        output.WriteLine(string.Format(c, "drive.brake_distance_70mph_m: {0:0.00}", brake));
        output.WriteLine(string.Format(c, "drive.bytes_allocated_per_frame: {0:0.##}", bytesPerFrame));
    }

    static void Weave(DriveTrial trial, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            trial.Car.Move(1f, (i / 120) % 2 == 0 ? 0.4f : -0.4f, false);
            trial.Host.Frames(1);
        }
    }
}
