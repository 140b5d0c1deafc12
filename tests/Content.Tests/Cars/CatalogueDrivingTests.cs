/*
 * Drives the catalogue cars through a DriveTrial and holds the measured results to wide limits.
 * Each test makes its own trial, so speed and position never carry over from one manoeuvre to the
 * next. Most tests call a ready-made run and check its report; the hand brake and wheel model
 * tests steer the car themselves and step the host's frames. Limits are in mph, metres and
 * degrees, and measured figures go to the test output to help with tuning.
 */
using Korvane.Testing;
using System.Numerics;
using Korvane.Content.Cars;
using Xunit.Abstractions;

namespace Korvane.Content.Tests.Cars;

/// <summary>Every catalogue car on the flat test road with real physics, against generous handling bounds.</summary>
public sealed class CatalogueDrivingTests
{
    readonly ITestOutputHelper _output;

    public CatalogueDrivingTests(ITestOutputHelper output) => _output = output;

    public static IEnumerable<object[]> Cars => CarCatalogue.All.Select(c => new object[] { c.Name });

    [Theory]
    [MemberData(nameof(Cars))]
    public void Settles_level_on_all_four_wheels(string name)
    {
        // No frames are run here, so the trial has to hand over a car that has already settled.
        using var trial = new DriveTrial(CarCatalogue.Get(name));
        Assert.All(trial.Car.Wheel_Colliders, w => Assert.True(w.IsGrounded, $"{w.Name} is off the ground"));
        // A dot product of 0.995 is a lean of about 6 degrees.
        Assert.True(Vector3.Dot(trial.Car.Transform.Up, Vector3.UnitY) > 0.995f, "the car leans at rest");
        Assert.True(trial.SpeedMph < 0.5f, $"creeping at {trial.SpeedMph} mph");
        // The body's ground line sits near the ground, so the wheels fill their arches.
        Assert.InRange(trial.Car.Transform.Position.Y, -0.08f, 0.08f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Reaches_60_in_4_to_8_seconds_and_holds_its_top_speed(string name)
    {
        var carSpec = CarCatalogue.Get(name);
        using var trial = new DriveTrial(carSpec);
        var r = trial.StandingStart(seconds: 40f, holdSeconds: 8f);
        _output.WriteLine($"{name}: {r}");
        Assert.InRange(r.SecondsTo60Mph, 4f, 8f);
        // Checks the slowest and the fastest moment of the last 8 seconds, so a car that surges
        // around its top speed fails even if its average is right. With a top speed of 100 mph
        // both must lie between 95 and 105.
        Assert.InRange(r.MinSpeedLastSecondsMph, carSpec.MaxSpeed * 0.95f, carSpec.MaxSpeed * 1.05f);
        Assert.InRange(r.MaxSpeedLastSecondsMph, carSpec.MaxSpeed * 0.95f, carSpec.MaxSpeed * 1.05f);
        Assert.True(r.ShiftedInOrder);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Holds_a_straight_line_for_400_metres_at_full_throttle(string name)
    {
        using var trial = new DriveTrial(CarCatalogue.Get(name));
        var r = trial.StraightRun(400f);
        _output.WriteLine($"{name}: {r}");
        // Comes first because a car that stopped early would have little chance to drift and could
        // pass the other limits for the wrong reason.
        Assert.True(r.DistanceM >= 400f, $"covered only {r.DistanceM:0} m");
        Assert.True(r.MaxDriftM < 0.5f, $"drifted {r.MaxDriftM:0.00} m sideways");
        Assert.InRange(r.HeadingChangeDegrees, -0.5f, 0.5f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Stops_from_70_in_30_to_60_metres(string name)
    {
        using var trial = new DriveTrial(CarCatalogue.Get(name));
        float d = trial.BrakeDistance(70f);
        _output.WriteLine($"{name}: 70-0 mph in {d:0.0} m");
        Assert.InRange(d, 30f, 60f);
        Assert.True(Vector3.Dot(trial.Car.Transform.Up, Vector3.UnitY) > 0.95f);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Turns_at_full_lock_without_rolling_over(string name)
    {
        using var trial = new DriveTrial(CarCatalogue.Get(name));
        var r = trial.Turn(atMph: 50f, seconds: 3f);
        _output.WriteLine($"{name}: {r}");
        // Confirms that the turn began at speed, since a slow entry would make the rolling limit
        // easy to meet.
        Assert.True(r.EntrySpeedMph >= 50f);
        Assert.True(r.HeadingChangeDegrees > 40f, $"turned {r.HeadingChangeDegrees}°");
        Assert.True(r.LowestUpDot > 0.85f, $"rolled to up·Y = {r.LowestUpDot}");
        Assert.True(r.MaxHeightM < 0.5f, $"rose {r.MaxHeightM} m");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_hand_brake_spin_at_full_lock_from_65_swings_the_tail_but_never_rolls_the_car(string name)
    {
        using var trial = new DriveTrial(CarCatalogue.Get(name));
        // Full throttle with straight wheels until 65 mph. The run-up is asserted, so a car that
        // cannot get there in 30 seconds fails here and not as a weak spin.
        trial.Car.Move(1f, 0f, false);
        Assert.True(trial.Host.RunUntil(() => trial.SpeedMph >= 65f, 30f));
        var before = trial.Car.Transform.Forward;
        float lowestUp = 1f;
        trial.Car.Move(0f, 1f, true);
        // Steps one frame at a time to catch the worst lean; a car that tipped and fell back would
        // look fine at the end.
        for (int i = 0; i < 120; i++)
        {
            trial.Host.Frames(1);
            lowestUp = MathF.Min(lowestUp, Vector3.Dot(trial.Car.Transform.Up, Vector3.UnitY));
        }
        // The clamp keeps rounding just past 1 from making Acos return NaN. The angle is the
        // shortest one, from 0 to 180, so a spin of 270 degrees reads as 90 and one close to a
        // full turn would read as almost none.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, trial.Car.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
        _output.WriteLine($"{name}: turned {turned:0}°, lowest up·Y {lowestUp:0.000}");
        Assert.True(turned > 60f, $"turned only {turned}°");
        Assert.True(lowestUp > 0.9f, $"rolled to up·Y = {lowestUp}");
    }

    [Fact]
    public void Wheel_models_ride_on_the_physics_wheels_spinning_and_steering()
    {
        using var trial = new DriveTrial(CarCatalogue.Sports);
        var car = trial.Car;
        trial.Car.Move(1f, 0f, false);
        trial.Host.Seconds(1f);
        for (int i = 0; i < 4; i++)
        {
            car.Wheel_Colliders[i].GetWorldPose(out var at, out _);
            Assert.True(Vector3.Distance(at, car.Wheel_Transforms[i].Position) < 0.01f, $"wheel {i} model is off its hub");
        }
        var spinBefore = car.Wheel_Transforms[2].Rotation;
        trial.Host.Frames(2);
        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // needed because q and -q are the same rotation. A dot of 0.999 gives about 5.1 degrees,
        // just enough to pass.
        float spun = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(spinBefore, car.Wheel_Transforms[2].Rotation)), 0f, 1f)) * 180f / MathF.PI;
        Assert.True(spun > 5f, $"the rear wheel turned only {spun}° in two frames");

        car.Move(0.3f, 1f, false);
        trial.Host.Seconds(0.5f);
        // Measures against the wheel's right axis, which spinning does not move, so only steering
        // shows up in the angle.
        float Axle(int i) => MathF.Acos(Math.Clamp(Vector3.Dot(car.Wheel_Transforms[i].Right, car.Transform.Right), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(Axle(0) > 2f && Axle(1) > 2f, $"front wheels steer {Axle(0)}°, {Axle(1)}°");
        Assert.True(Axle(2) < 0.5f && Axle(3) < 0.5f, $"rear wheels steer {Axle(2)}°, {Axle(3)}°");
    }
}
