using Korvane.Testing;
using System.Globalization;
using Korvane.Content.Cars;

namespace Korvane.Bench;

/// <summary>
/// One car on the flat driving test scene: top speed from a standing start, 0-60 mph, 30-60 mph with and without
/// a full nitro tank (and how far off its line the boost puts it), a full-throttle turn with and without the
/// boost, the 70-0 mph braking distance, and the bytes the whole frame allocates while it drives.
/// </summary>
public sealed class DriveBenchmark : IBenchmark
{
    public string Name => "drive";

    public void Run(string[] args, TextWriter output)
    {
        var carSpec = CarCatalogue.Starter;

        StandingStartResult start;
        using (var trial = new DriveTrial(carSpec)) start = trial.StandingStart();

        AccelerationResult plain, boosted;
        using (var trial = new DriveTrial(carSpec)) plain = trial.Acceleration(30f, 60f, nitro: false);
        using (var trial = new DriveTrial(carSpec)) boosted = trial.Acceleration(30f, 60f, nitro: true);

        TurnResult turn, boostedTurn;
        using (var trial = new DriveTrial(carSpec)) turn = trial.FullThrottleTurn(45f, 2f, 0.5f, nitro: false);
        using (var trial = new DriveTrial(carSpec)) boostedTurn = trial.FullThrottleTurn(45f, 2f, 0.5f, nitro: true);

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
        output.WriteLine(string.Format(c, "drive.seconds_30_to_60mph: {0:0.00}", plain.Seconds));
        output.WriteLine(string.Format(c, "drive.seconds_30_to_60mph_nitro: {0:0.00}", boosted.Seconds));
        output.WriteLine(string.Format(c, "drive.nitro_drift_m: {0:0.000}", boosted.DriftM));
        output.WriteLine(string.Format(c, "drive.nitro_heading_change_deg: {0:0.00}", boosted.HeadingChangeDegrees));
        output.WriteLine(string.Format(c, "drive.turn_45mph_2s_deg: {0:0.0}", turn.HeadingChangeDegrees));
        output.WriteLine(string.Format(c, "drive.turn_45mph_2s_nitro_deg: {0:0.0}", boostedTurn.HeadingChangeDegrees));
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
