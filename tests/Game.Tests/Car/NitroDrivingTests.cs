using Korvane.Testing;
using Xunit.Abstractions;

namespace Korvane.Game.Tests.Car;

/// <summary>The boost on the real wheels: the starter car on the flat test road. Exact figures are the benchmark's.</summary>
public class NitroDrivingTests(ITestOutputHelper output)
{
    [Fact]
    public void A_boost_cuts_the_time_from_30_to_60_mph_and_the_car_stays_on_its_line()
    {
        AccelerationResult plain, boosted;
        using (var trial = new DriveTrial()) plain = trial.Acceleration(30f, 60f, nitro: false);
        using (var trial = new DriveTrial()) boosted = trial.Acceleration(30f, 60f, nitro: true);
        output.WriteLine($"plain {plain}, nitro {boosted}");
        // A lighter car on tyres that keep their grip: the same torque gives clearly more pace, not wheelspin.
        Assert.True(boosted.Seconds < plain.Seconds * 0.6f, $"30-60 mph in {boosted.Seconds:0.00} s with nitro, {plain.Seconds:0.00} s without");
        Assert.True(boosted.BoostSeconds > 0f);
        Assert.True(boosted.DriftM < 0.3f, $"drifted {boosted.DriftM:0.00} m off its line");
        Assert.True(boosted.HeadingChangeDegrees < 2f, $"turned {boosted.HeadingChangeDegrees:0.0}° on a straight");
    }

    [Fact]
    public void Boosting_through_a_bend_still_turns_the_car_and_keeps_it_on_its_wheels()
    {
        using var trial = new DriveTrial();
        var r = trial.FullThrottleTurn(45f, 2f, 0.5f, nitro: true);
        output.WriteLine(r.ToString());
        Assert.True(r.HeadingChangeDegrees > 25f, $"turned only {r.HeadingChangeDegrees:0.0}°");
        Assert.True(r.LowestUpDot > 0.8f, $"rolled to up·Y = {r.LowestUpDot}");
        Assert.True(r.MaxHeightM < 0.5f, $"rose {r.MaxHeightM} m");
        Assert.Equal(trial.Model.Mass, trial.Body.Mass);
    }
}
