/*
 * Checks the two ways the driver frees a car: backing away from an obstacle and being put back on
 * the path. Stuck prepares a car with respawning off and reverse checks allowed, while Respawnable
 * lays out three waypoints and tips the car on its side. Tests set the speed through the fixture,
 * advance the host's clock and read the driver's flags and the controller's inputs. Many of the
 * durations sit just before or after a limit, so a small change to one can move an assertion to
 * the other side.
 */
using System.Numerics;

namespace Korvane.Game.Tests.AI;

public class CarAiRecoveryTests
{
    static DriverFixture Stuck(float kmh, bool obstacle = true)
    {
        var f = new DriverFixture();
        // Some of these tests keep the car slow for over four seconds, long enough for a respawn
        // to cut into the reversing under test.
        f.Driver.canRespawn = false;
        f.Driver.canReverseCheck = true;
        f.Kmh = kmh;
        if (obstacle) f.Obstacles[13] = (2f, f.Wall());
        return f;
    }

    /// <summary>
    /// The limit is inclusive: 10 km/h still counts as slow, 10.5 does not.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(10.5f, false)]
    public void A_slow_car_that_sees_an_obstacle_checks_whether_to_reverse(float kmh, bool checks)
    {
        using var f = Stuck(kmh);
        f.Host.Frames(1);
        // Reads as (CarSpeed <= 10) == checks, since <= binds tighter than ==. It confirms that
        // the driver measures the speed that was set before its decision is judged.
        Assert.True(f.Driver.CarSpeed <= 10f == checks);
        Assert.Equal(checks, f.Driver.CheckingReverse);
    }

    [Fact]
    public void Nothing_in_sight_or_checks_not_yet_allowed_means_no_reversing()
    {
        using (var f = Stuck(0f, obstacle: false)) { f.Host.Frames(5); Assert.False(f.Driver.CheckingReverse); }
        using (var f = Stuck(0f)) { f.Driver.canReverseCheck = false; f.Host.Frames(5); Assert.False(f.Driver.CheckingReverse); }
    }

    [Fact]
    public void Reversing_lasts_three_seconds_with_mirrored_steering_and_the_next_check_waits_six()
    {
        using var f = Stuck(0f);
        f.Driver.raceStarted = true;
        // Just short of the one second that the car must stay slow and blocked; the further 0.1 s
        // below crosses it.
        f.Host.Seconds(0.98f);
        Assert.True(f.Driver.CheckingReverse);
        Assert.False(f.Driver.IsReversing);
        Assert.Equal(1f, f.Controller.throttleInput);

        f.Host.Seconds(0.1f);
        Assert.True(f.Driver.IsReversing);
        Assert.Equal(-1f, f.Controller.throttleInput);
        // The blocked centre-right ray asks for a hard left; backing up the wheels turn the other way.
        float before = f.Controller.steerInput;
        f.Host.Frames(1);
        Assert.NotEqual(MathF.Sign(before), MathF.Sign(f.Controller.steerInput));

        // About 4.1 s in total: reversing began near 1 s and has run its three. The check itself
        // is still marked as running, which holds off a new one until six seconds are up.
        f.Host.Seconds(3f);
        Assert.False(f.Driver.IsReversing);
        Assert.Equal(1f, f.Controller.throttleInput);
        Assert.True(f.Driver.CheckingReverse);

        f.Host.Seconds(2f);
        // Six seconds after the first began, a new one starts at the next physics step (still slow, still blocked).
        Assert.True(f.Driver.CheckingReverse);
    }

    [Fact]
    public void A_car_that_is_fast_again_after_a_second_does_not_reverse()
    {
        using var f = Stuck(0f);
        f.Host.Seconds(0.5f);
        // Changed halfway through the one-second check, so the car is fast by the time the
        // decision falls.
        f.Kmh = 30f;
        f.Host.Seconds(1f);
        Assert.False(f.Driver.IsReversing);
    }

    [Fact]
    public void With_brake_trigger_set_the_throttle_is_zero_even_while_reversing()
    {
        using var f = Stuck(0f);
        f.Driver.raceStarted = true;
        f.Driver.brakeTrigger = true;
        // Lands inside the reversing phase, from about 1 s to 4 s, where the throttle would be -1
        // without the brake trigger.
        f.Host.Seconds(1.5f);
        Assert.True(f.Driver.IsReversing);
        Assert.Equal(0f, f.Controller.throttleInput);
    }

    static DriverFixture Respawnable(float kmh, int target, float timeScale = 1f)
    {
        var f = new DriverFixture(new Vector3(10, 0, 50), new Vector3(20, 0, 100), new Vector3(-40, 3, 100));
        f.Host.Runtime.Time.TimeScale = timeScale;
        f.Driver.canReverseCheck = true;
        f.Driver.currentWaypoint = target;
        f.Kmh = kmh;
        // Lying on its side and away from the waypoints, so the later position and upright checks
        // can pass only if the respawn resets both.
        f.Car.Transform.SetPositionAndRotation(new Vector3(5, 0.2f, 5), Engine.Rotation.Euler(0, 0, 90));
        return f;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_car_slow_for_four_real_seconds_is_put_back_one_waypoint_behind_its_target(float timeScale)
    {
        using var f = Respawnable(7f, target: 2, timeScale);
        // 3.8 s without a respawn, then one within 0.5 s, brackets the four-second limit. The same
        // numbers hold at half time scale, so the wait does not follow scaled time.
        f.Host.Seconds(3.8f);
        Assert.Equal(0, f.Driver.Respawns);
        Assert.True(f.Host.RunUntil(() => f.Driver.Respawns == 1, maxSeconds: 0.5f));
        // Target 2 means waypoint 1, at (20, 0, 100), raised by 1 m. The target lies at x -40 and
        // the same z, so the car faces -X; its different height must not tilt the nose.
        Assert.Equal(new Vector3(20, 1, 100), f.Car.Transform.Position);
        // Upright and level, facing the target at the car's own height.
        var forward = f.Car.Transform.Forward;
        Assert.Equal(-1f, forward.X, 4);
        Assert.Equal(0f, forward.Y, 4);
        Assert.Equal(1f, f.Car.Transform.Up.Y, 4);
    }

    [Fact]
    public void A_car_whose_target_is_the_first_waypoint_is_put_back_on_the_last_one_of_the_closed_path()
    {
        using var f = Respawnable(0f, target: 0);
        Assert.True(f.Host.RunUntil(() => f.Driver.Respawns == 1, maxSeconds: 4.5f));
        // One behind index 0 wraps to the last waypoint, (-40, 3, 100), raised by 1 m.
        Assert.Equal(new Vector3(-40, 4, 100), f.Car.Transform.Position);
        // Facing the first waypoint, (10, 0, 50), at the car's own height.
        var toTarget = Vector3.Normalize(new Vector3(50, 0, -50));
        Assert.Equal(toTarget.X, f.Car.Transform.Forward.X, 4);
        Assert.Equal(toTarget.Z, f.Car.Transform.Forward.Z, 4);
        Assert.Equal(1f, f.Car.Transform.Up.Y, 4);
    }

    [Fact]
    public void Speeding_up_during_a_check_cancels_it_and_the_next_slow_step_starts_again()
    {
        using var f = Respawnable(0f, target: 1);
        f.Host.Seconds(2.5f);
        // 7 km/h counts as slow in the test above, while 7.5 is enough to call off the check 2.5 s
        // into its four.
        f.Kmh = 7.5f;
        f.Host.Seconds(1f);
        Assert.False(f.Driver.CheckingRespawn);
        Assert.Equal(0, f.Driver.Respawns);
        f.Kmh = 0f;
        f.Host.Frames(1);
        Assert.True(f.Driver.CheckingRespawn);
        // Long enough for a complete new four-second wait after the restart.
        f.Host.Seconds(4.1f);
        Assert.Equal(1, f.Driver.Respawns);
    }

    [Fact]
    public void A_respawn_ends_reversing()
    {
        using var f = Respawnable(0f, target: 1);
        f.Obstacles[13] = (2f, f.Wall());
        f.Host.Seconds(1.5f);
        Assert.True(f.Driver.IsReversing);
        // Brings the total to 4.1 s, just past the respawn limit.
        f.Host.Seconds(2.6f);
        Assert.Equal(1, f.Driver.Respawns);
        Assert.False(f.Driver.IsReversing);
    }

    [Fact]
    public void A_car_moving_on_without_reaching_a_waypoint_for_twelve_seconds_is_put_back_on_the_line()
    {
        // Waypoints straight ahead up +Z; the car flies off sideways at speed, so the stuck watch never fires.
        using var f = new DriverFixture();
        f.Driver.canRespawn = true;
        f.Driver.canReverseCheck = true;
        f.Driver.raceStarted = true;
        // 30 m/s is 108 km/h, far above the slow limits, so only the watch on waypoint progress
        // can trigger here.
        f.Body.Velocity = new Vector3(30f, 0f, 0f);
        f.Host.Seconds(11.5f);
        Assert.Equal(0, f.Driver.Respawns);
        // 11.5 s without a respawn and one by 12.5 s bracket the twelve-second limit.
        f.Host.Seconds(1f);
        Assert.Equal(1, f.Driver.Respawns);
        Assert.True(MathF.Abs(f.Car.Transform.Position.X) < 1f, $"not back on the line: {f.Car.Transform.Position}");
        // The respawn has to drop the sideways 30 m/s as well, or the car would leave the line
        // again at once.
        Assert.True(f.Body.Velocity.Length() < 1f);
    }
}
