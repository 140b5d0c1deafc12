/*
 * Runs the race on real physics through CircuitFixture: once with every car driven by computer
 * until the player finishes, and once without the autopilot to check what Equip set up.
 */
namespace Korvane.Game.Tests.Race;

public class CircuitRaceTests
{
    [Fact]
    public void Computer_drivers_on_real_cars_lap_the_circuit_and_the_player_finishes()
    {
        using var f = new CircuitFixture(cars: 4, laps: 2);
        // Stops at the first finish, or gives up after 240 seconds. The lap summary built next
        // serves as the failure message, so a stuck car can be identified.
        bool finished = f.Host.RunUntil(() => f.Manager.Finishes > 0, maxSeconds: 240f);
        var laps = string.Join(", ", f.Cars.Select(c => $"{c.RacerName}: lap {c.currentLap} cp {c.currentCheckpoint}"));
        Assert.True(finished, laps);
        Assert.All(f.Cars, c => Assert.True(c.currentLap >= 2, laps));
    }

    [Fact]
    public void Equipping_a_track_numbers_its_checkpoints_and_names_the_field()
    {
        using var f = new CircuitFixture(cars: 3, autopilot: false);
        var ring = f.Host.Scene.FindFirst<Checkpoint_Manager>()!;
        Assert.Equal(8, ring.checkpoints.Count);
        // Compares in sequence, so the list order and the number on each trigger must both run
        // from 0 to 7.
        Assert.Equal(Enumerable.Range(0, 8), ring.checkpoints.Select(c => c.Owner.GetComponent<Checkpoint_Trigger>()!.currentCheckpoint));
        Assert.Equal(new[] { "Ann", "Racer 1", "Racer 2" }, f.Manager.racerNames);
        Assert.Equal(new[] { "Player", "Racer", "Racer" }, f.Cars.Select(c => c.Owner.Tag));
        Assert.True(f.Cars.First().isPlayer);
        Assert.NotEmpty(f.Host.Scene.FindFirst<Waypoint_System>()!.waypoints);
        // Without the autopilot the player drives: the input system under the race manager takes the car.
        Assert.NotNull(f.Manager.GetComponentInChildren<InputSystem>());
        f.Host.Frames(1);
        Assert.False(f.Cars.First().Owner.GetComponent<Car_AI>()!.Enabled);
        // Eight seconds pass without the race asking to start by itself when the autopilot is off.
        f.Host.Seconds(8f);
        Assert.False(f.Manager.StartRequested);
    }
}
