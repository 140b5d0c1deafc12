using Korvane.Content.Cars;

namespace Korvane.Content.Tests.Race;

/// <summary>The start of a race on the tracks as the game builds them, the player's car on the keyboard.</summary>
public class GridStartTests
{
    public static IEnumerable<object[]> PlayerCars => CarCatalogue.All.Select((_, i) => new object[] { i });

    [Theory]
    [MemberData(nameof(PlayerCars))]
    public void With_only_the_throttle_held_the_players_car_keeps_its_line_down_the_start_straight_of_Track0(int carId)
    {
        // Alone on the grid, so what is measured is the car on the road; the field has its own test below.
        using var start = new GridStart(0, throttle: true, computerCars: false, carId: carId);
        Assert.Equal(0, start.RacerCount);
        Assert.StartsWith(CarCatalogue.All[carId].Name, start.Player.Name);
        float straight = start.StraightAhead();
        Assert.True(straight > 250f, $"the start straight runs only {straight:0} m from the grid");
        start.RunUntil(s => s.Covered >= straight, maxSeconds: 60f);
        Assert.True(start.MaxDrift < 0.5f, $"drifted {start.MaxDrift:0.00} m sideways over {start.Covered:0} m");
        Assert.Null(start.FirstOffRoad);
        Assert.Null(start.FirstTouch);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(2, false)]
    public void No_computer_car_touches_the_players_car_in_the_first_ten_seconds(int track, bool throttle)
    {
        using var start = new GridStart(track, throttle);
        Assert.True(start.RacerCount >= 5);
        start.RunUntil(s => s.SinceRelease >= 10f, maxSeconds: 30f);
        Assert.Null(start.FirstTouch);
        Assert.Null(start.FirstOffRoad);
        // Held still, it is neither pushed along nor aside; driven, it keeps the straight line it was given.
        if (throttle) Assert.True(start.Covered > 60f, $"covered only {start.Covered:0} m");
        else Assert.InRange(start.Covered, -0.2f, 0.2f);
        Assert.True(start.MaxDrift < 0.5f, $"drifted {start.MaxDrift:0.00} m sideways");
    }

    // On Track1 the Hatchback passes on the left at about 8 s and merges back to its line across the front of a
    // player's car held straight: it must wait until it is past, not clip it.
    [Fact]
    public void No_computer_car_touches_the_players_car_on_Track1_at_full_throttle() =>
        No_computer_car_touches_the_players_car_in_the_first_ten_seconds(1, true);
}
