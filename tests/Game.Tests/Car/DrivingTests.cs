/*
 * Runs whole manoeuvres through DriveTrial and checks the measured results against wide limits.
 * The trial owns the scene, car and body, so each test creates and disposes its own. Measurements
 * go to the test output before the assertions, which keeps the figures visible when a limit fails.
 */
using Korvane.Testing;
using Korvane.Content.Cars;
using Korvane.Content.Scenes;
using Xunit.Abstractions;

namespace Korvane.Game.Tests.Car;

/// <summary>The starter car on the flat test road with real physics: generous bounds, exact figures in the benchmark.</summary>
public class DrivingTests
{
    readonly ITestOutputHelper _output;

    public DrivingTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void A_standing_start_reaches_and_holds_top_speed_shifting_up_through_the_gears()
    {
        using var trial = new DriveTrial();
        var r = trial.StandingStart(seconds: 45f, holdSeconds: 10f);
        _output.WriteLine(r.ToString());
        float max = trial.Model.MaxSpeed;
        Assert.InRange(r.SecondsTo60Mph, 2.5f, 12f);
        // The slowest and fastest speeds of the final ten seconds must both lie within 5% of the
        // maximum, so merely passing through top speed is not enough.
        Assert.InRange(r.MinSpeedLastSecondsMph, max * 0.95f, max * 1.05f);
        Assert.InRange(r.MaxSpeedLastSecondsMph, max * 0.95f, max * 1.05f);
        Assert.True(r.HighestGear >= 2, $"highest gear {r.HighestGear}");
        Assert.True(r.ShiftedInOrder);
    }

    [Fact]
    public void A_full_steer_at_50_mph_turns_without_rolling_over()
    {
        using var trial = new DriveTrial();
        var r = trial.Turn(atMph: 50f, seconds: 3f);
        _output.WriteLine(r.ToString());
        Assert.True(r.EntrySpeedMph >= 50f);
        Assert.True(r.HeadingChangeDegrees > 45f, $"turned {r.HeadingChangeDegrees}°");
        // An upright car scores 1, and 0.8 corresponds to a tilt of about 37°.
        Assert.True(r.LowestUpDot > 0.8f, $"rolled to up·Y = {r.LowestUpDot}");
        Assert.True(r.MaxHeightM < 1f, $"rose {r.MaxHeightM} m");
    }

    [Fact]
    public void A_full_brake_from_70_mph_stops_the_car()
    {
        using var trial = new DriveTrial();
        float distance = trial.BrakeDistance(70f);
        _output.WriteLine($"70-0 mph in {distance:0.0} m");
        Assert.InRange(distance, 15f, 90f);
        Assert.True(trial.SpeedMph < 3f);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(DrivingTestScene.RoadWidth / 2f + 10f, false)]
    public void The_ground_ray_tells_road_from_verge(float x, bool onRoad)
    {
        using var trial = new DriveTrial();
        var p = trial.Car.Transform.Position;
        trial.Body.Teleport(new System.Numerics.Vector3(x, p.Y, p.Z), trial.Car.Transform.Rotation);
        // The flag starts out wrong on purpose, so the test passes only if the frames that follow
        // rewrite it.
        trial.Car.inRoad = !onRoad;
        trial.Host.Frames(3);
        Assert.Equal(onRoad, trial.Car.inRoad);
    }
}
