/*
 * Checks how laps are counted and when the race ends, on the small track that RaceFixture builds.
 * Pass hands a car straight to the checkpoint triggers, and the test then reads the car's tracker.
 * Counting rests on an armed state: checkpoint 0 counts a lap when the tracker is armed and
 * disarms it, and the checkpoint at half the ring size arms it again. A tracker starts armed at
 * lap 0, so the first crossing already gives lap 1.
 */
using System.Numerics;
using Korvane.Engine.Physics;

namespace Korvane.Game.Tests.Race;

public class LapTests
{
    /// <summary>
    /// In a ring of 4 just index 2 arms the next lap, so 0, 3, 0 stays at 1 while 0, 2, 0 reaches 2
    /// although 1 and 3 were skipped. In the last case the second of the two zeros in a row finds
    /// the tracker disarmed and adds nothing.
    /// </summary>
    [Theory]
    // checkpoints passed (ring of 4, halfway index 2) → laps counted
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 0, 1, 0 }, 1)]
    [InlineData(new[] { 0, 3, 0 }, 1)]
    [InlineData(new[] { 0, 1, 2, 3, 0 }, 2)]
    [InlineData(new[] { 0, 2, 0 }, 2)]
    [InlineData(new[] { 0, 1, 2, 3, 0, 0, 1, 2, 3, 0 }, 3)]
    public void A_lap_counts_only_after_the_halfway_checkpoint(int[] passed, int laps)
    {
        using var f = new RaceFixture();
        f.Pass(1, passed);
        Assert.Equal(laps, f.Tracker(1).currentLap);
    }

    [Fact]
    public void With_an_odd_ring_the_halfway_checkpoint_rounds_down()
    {
        // Half of 7 in whole numbers is 3. Passing 0, 3, 0 therefore gives lap 2, while 4 arms
        // nothing and the next crossing leaves the count at 2.
        using var f = new RaceFixture(checkpoints: 7);
        f.Pass(1, 0, 3, 0);
        Assert.Equal(2, f.Tracker(1).currentLap);
        f.Pass(1, 4, 0);
        Assert.Equal(2, f.Tracker(1).currentLap);
    }

    [Fact]
    public void Each_checkpoint_points_the_tracker_at_the_next_and_the_last_at_the_first()
    {
        using var f = new RaceFixture();
        var t = f.Tracker(1);
        f.Pass(1, 0);
        Assert.Same(f.Ring.checkpoints[1], t.nextCheckpoint);
        f.Pass(1, 3);
        Assert.Equal(3, t.currentCheckpoint);
        Assert.Same(f.Ring.checkpoints[0], t.nextCheckpoint);
        // Driven backwards the checkpoint index drops.
        f.Pass(1, 2);
        Assert.Equal(2, t.currentCheckpoint);
    }

    [Fact]
    public void Objects_that_are_not_cars_are_ignored()
    {
        using var f = new RaceFixture();
        var t = f.Tracker(1);
        f.CarObject(1).Tag = "Untagged";
        f.Pass(1, 0, 2);
        Assert.Equal(0, t.currentLap);
        Assert.Equal(0, t.currentCheckpoint);
    }

    [Fact]
    public void The_finish_is_tested_at_every_entry_of_the_player_into_the_line()
    {
        // With one lap to drive, the first crossing makes currentLap 1 and must not finish. The
        // second makes it 2, which is past totalLaps.
        using var f = new RaceFixture(configure: m => m.totalLaps = 1);
        f.Pass(0, 0, 1, 2, 3);
        Assert.Equal(0, f.Manager.Finishes);
        f.Pass(0, 0);
        Assert.Equal(2, f.Tracker(0).currentLap);
        Assert.Equal(1, f.Manager.Finishes);
        // Disarmed: no lap, but the finish runs again.
        f.Pass(0, 0);
        Assert.Equal(2, f.Tracker(0).currentLap);
        Assert.Equal(2, f.Manager.Finishes);
    }

    [Fact]
    public void Computer_cars_never_finish_the_race()
    {
        using var f = new RaceFixture(configure: m => m.totalLaps = 1);
        // Three counted laps are well past the single lap of this race, so just the car being a
        // computer car keeps Finishes at 0.
        f.Pass(1, 0, 2, 0, 2, 0);
        Assert.Equal(3, f.Tracker(1).currentLap);
        Assert.Equal(0, f.Manager.Finishes);
    }

    [Fact]
    public void The_finish_hands_the_player_car_to_its_driver_and_shows_the_result()
    {
        using var f = new RaceFixture(configure: m => m.totalLaps = 1);
        var driver = f.CarObject(0).GetComponent<Car_AI>()!;
        // Switched off by hand, so that the check after the finish shows a real change.
        driver.Enabled = false;
        f.Manager.Update_Position(1, "0100099999");
        f.Manager.Update_Position(0, "0100099000");
        f.Pass(0, 0, 2, 0);
        Assert.True(driver.Enabled);
        Assert.True(f.Manager.raceFinishUI!.ActiveSelf);
        Assert.False(f.Input.canControl);
        Assert.Equal(1, f.Manager.FinishPlace);
    }

    [Fact]
    public void A_lap_line_adds_a_lap_to_every_car_that_leaves_it()
    {
        using var f = new RaceFixture();
        var line = f.Host.Scene.Create("Lap line").AddComponent<Lap_Trigger>();
        // Car_Left needs no halfway checkpoint: two calls in a row give the same car two laps.
        line.Car_Left(f.CarObject(0));
        line.Car_Left(f.CarObject(0));
        line.Car_Left(f.CarObject(2));
        Assert.Equal(2, f.Tracker(0).currentLap);
        Assert.Equal(1, f.Tracker(2).currentLap);
    }

    [Fact]
    public void Lap_counting_can_be_rearmed_twenty_seconds_after_asking()
    {
        using var f = new RaceFixture(frameTime: 0.1f);
        var t = f.Tracker(1);
        f.Pass(1, 0);
        t.CanPass_Lap();
        // Steps of 0.1 s leave two frames of slack on either side of the 20 seconds: 19.8 is too
        // early, 20.2 is late enough.
        f.Host.Seconds(19.8f);
        Assert.False(t.canPassLap);
        f.Host.Seconds(0.4f);
        Assert.True(t.canPassLap);
    }

    [Fact]
    public void The_lap_line_of_the_display_shows_lap_one_until_the_line_is_first_crossed()
    {
        using var f = new RaceFixture();
        f.Host.Frames(1);
        Assert.Equal("Lap : 1 / 3", f.LapInfo.Value);
        f.Pass(0, 0, 2, 0);
        f.Host.Frames(1);
        Assert.Equal("Lap : 2 / 3", f.LapInfo.Value);
    }

    [Fact]
    public void A_car_driving_through_a_checkpoint_volume_moves_its_tracker_on()
    {
        using var f = new RaceFixture();
        var car = f.CarObject(1);
        // The car starts midway between checkpoint 0 at z 0 and checkpoint 1 at z 40. At 10 units
        // a second it is near z 35 after 1.5 s and near z 45 after 2.5 s.
        car.GetComponent<RigidBody>()!.Teleport(RaceFixture.RingOrigin + new Vector3(0, 0, 20), Quaternion.Identity);
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 10);
        f.Host.Seconds(1.5f);
        Assert.Equal(0, f.Tracker(1).currentCheckpoint);
        f.Host.Seconds(1f);
        Assert.Equal(1, f.Tracker(1).currentCheckpoint);
        Assert.Same(f.Ring.checkpoints[2], f.Tracker(1).nextCheckpoint);
    }
}
