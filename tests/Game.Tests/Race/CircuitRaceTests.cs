namespace Korvane.Game.Tests.Race;

public class CircuitRaceTests
{
    [Fact]
    public void Computer_drivers_on_real_cars_lap_the_circuit_and_the_player_finishes()
    {
        using var f = new CircuitFixture(cars: 4, laps: 2);
        f.Host.Seconds(1.1f);
        f.Manager.StartRace_Button();
        bool finished = f.Host.RunUntil(() => f.Manager.Finishes > 0, maxSeconds: 240f);
        var laps = string.Join(", ", f.Cars.Select(c => $"{c.RacerName}: lap {c.currentLap} cp {c.currentCheckpoint}"));
        Assert.True(finished, laps);
        Assert.All(f.Cars, c => Assert.True(c.currentLap >= 2, laps));
    }
}
