/*
 * Drives one car through DriverFixture and checks how its Car_AI turns ray hits and waypoints into
 * steering and throttle. A test fills Obstacles, keyed by ray angle in whole degrees, runs frames,
 * then reads the driver's contributions or the controller's inputs. The fixture has already run
 * one frame with raceStarted false, so a test that expects the driver to write inputs sets that
 * flag before stepping.
 */
using System.Numerics;

namespace Korvane.Game.Tests.AI;

public class CarAiSensorTests
{
    // Ray angles of the default sensors: corner ±39°, centre ±13° (positive is right).
    const int CornerRight = 39, CornerLeft = -39, CenterRight = 13, CenterLeft = -13;

    /// <summary>
    /// The expected values fall in a straight line to zero at the end of the ray. A corner gives
    /// 0.5 × (1 − d/20), so 5 gives 0.375; a centre ray gives 1 − d/30, so 29.7 gives 0.01.
    /// Right-hand rays are negative and so steer left. At 20 the contribution is 0 but RaysHit is
    /// still true, because a hit at full length counts.
    /// </summary>
    [Theory]
    // sensor, distance, expected (cornerRight, cornerLeft, centerRight, centerLeft)
    [InlineData(CornerRight, 0f, -0.5f, 0f, 0f, 0f)]
    [InlineData(CornerRight, 10f, -0.25f, 0f, 0f, 0f)]
    [InlineData(CornerRight, 20f, 0f, 0f, 0f, 0f)]
    [InlineData(CornerLeft, 5f, 0f, 0.375f, 0f, 0f)]
    [InlineData(CenterRight, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(CenterRight, 15f, 0f, 0f, -0.5f, 0f)]
    [InlineData(CenterLeft, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(CenterLeft, 29.7f, 0f, 0f, 0f, 0.01f)]
    public void Each_sensor_pushes_away_from_its_side_harder_the_closer_the_obstacle(
        int sensor, float distance, float cornerRight, float cornerLeft, float centerRight, float centerLeft)
    {
        using var f = new DriverFixture();
        f.Obstacles[sensor] = (distance, f.Wall());
        f.Host.Frames(1);
        var c = f.Driver.Contributions;
        Assert.Equal(cornerRight, c.CornerRight, 3);
        Assert.Equal(cornerLeft, c.CornerLeft, 3);
        Assert.Equal(centerRight, c.CenterRight, 3);
        Assert.Equal(centerLeft, c.CenterLeft, 3);
        Assert.True(f.Driver.RaysHit);
        Assert.Equal(cornerRight + cornerLeft + centerRight + centerLeft, f.Driver.SteerCorrection, 3);
    }

    [Fact]
    public void No_obstacle_leaves_the_waypoint_alone_in_charge()
    {
        using var f = new DriverFixture();
        f.Host.Frames(2);
        Assert.False(f.Driver.RaysHit);
        Assert.Equal(0f, f.Driver.SteerCorrection);
        Assert.True(f.Driver.FollowWaypoint);
    }

    [Fact]
    public void Both_centre_rays_blocked_turn_right_even_when_the_right_is_nearer()
    {
        using var f = new DriverFixture();
        f.Obstacles[CenterRight] = (3f, f.Wall());
        f.Obstacles[CenterLeft] = (24f, f.Wall());
        f.Host.Frames(1);
        // Alone, the right ray at 3 would give −0.9 and the sum with the left ray would point
        // left. With both blocked the right ray gives a full +1 instead, and the left adds 1 −
        // 24/30 = 0.2.
        Assert.Equal(1f, f.Driver.Contributions.CenterRight);
        Assert.Equal(1f + 0.2f, f.Driver.SteerCorrection, 4);
        Assert.False(f.Driver.FollowWaypoint);
    }

    /// <summary>
    /// CenterLeft at 29.7 adds 0.01 to the corner's 0.5, and 0.51 is enough to shut the waypoint
    /// out, while exactly 0.5 is not.
    /// </summary>
    [Theory]
    // corner-left distance 0 gives exactly +0.5; the centre-right ray then adds a little more
    [InlineData(0f, null, true)]
    [InlineData(0f, 29.7f, false)]
    [InlineData(10f, null, true)]
    public void A_correction_of_at_most_half_still_lets_the_waypoint_take_part(float cornerLeft, float? centreLeft, bool follows)
    {
        using var f = new DriverFixture();
        f.Obstacles[CornerLeft] = (cornerLeft, f.Wall());
        if (centreLeft is float d) f.Obstacles[CenterLeft] = (d, f.Wall());
        f.Host.Frames(1);
        Assert.Equal(follows, f.Driver.FollowWaypoint);
    }

    [Fact]
    public void A_trigger_or_a_part_of_the_car_is_no_obstacle()
    {
        using var f = new DriverFixture();
        // Both distances are within reach of the centre rays, so only the kind of collider can
        // keep RaysHit false.
        f.Obstacles[CenterRight] = (5f, f.Wall(trigger: true));
        f.Obstacles[CenterLeft] = (5f, f.Wall(parent: f.Car.Transform));
        f.Host.Frames(1);
        Assert.False(f.Driver.RaysHit);
        Assert.True(f.Driver.FollowWaypoint);
    }

    [Fact]
    public void Steering_eases_toward_the_waypoint_and_a_strong_correction_replaces_it()
    {
        using var f = new DriverFixture(new Vector3(30, 0, 40));
        f.Driver.raceStarted = true;
        f.Host.Frames(1);
        // Waypoint at 30 right, 40 ahead: aim 0.6, reached by the fraction 0.02 s × 20 = 0.4 per frame.
        Assert.Equal(0.6f, f.Driver.NewSteer, 3);
        Assert.Equal(0.24f, f.Controller.steerInput, 3);
        Assert.Equal(1f, f.Controller.throttleInput);

        // This gives a correction of 1, so the waypoint's aim drops to 0, but the input still
        // eases from where it was: 0.24 + 0.76 × 0.4 = 0.544.
        f.Obstacles[CenterLeft] = (0f, f.Wall());
        f.Host.Frames(1);
        Assert.Equal(0f, f.Driver.NewSteer);
        Assert.Equal(0.24f + (1f - 0.24f) * 0.4f, f.Controller.steerInput, 3);
    }

    [Fact]
    public void Reaching_a_waypoint_moves_on_and_the_last_wraps_to_the_first()
    {
        // Both points are close enough to the origin to count as reached, yet a frame advances one
        // step only: 0 to 1, then back to 0.
        using var f = new DriverFixture(new Vector3(0, 0, 10), new Vector3(0, 0, 15));
        f.Driver.raceStarted = true;
        f.Host.Frames(1);
        Assert.Equal(1, f.Driver.currentWaypoint);
        f.Host.Frames(1);
        Assert.Equal(0, f.Driver.currentWaypoint);
    }

    [Fact]
    public void Brake_trigger_holds_the_throttle_at_zero()
    {
        using var f = new DriverFixture();
        f.Driver.raceStarted = true;
        f.Driver.brakeTrigger = true;
        f.Host.Frames(2);
        Assert.Equal(0f, f.Controller.throttleInput);
    }

    [Fact]
    public void Before_the_race_starts_the_inputs_are_left_alone()
    {
        using var f = new DriverFixture(new Vector3(30, 0, 40));
        f.Controller.throttleInput = 0.3f;
        f.Host.Frames(3);
        Assert.Equal(0.3f, f.Controller.throttleInput);
        Assert.Equal(0f, f.Controller.steerInput);
    }
}
