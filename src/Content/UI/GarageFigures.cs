using System.Globalization;
using Korvane.Content.Cars;
using Korvane.Content.Tracks;

namespace Korvane.Content.UI;

/// <summary>What the garage shows of a car beside it: three figures a player compares, each as a bar of 0 to 1.</summary>
public readonly record struct CarRating(float TopSpeed, float Acceleration, float Handling);

/// <summary>The garage's numbers: track prices, the cars' ratings and the texts made of them.</summary>
public static class GarageFigures
{
    /// <summary>
    /// A track's price in coins, as the track catalogue has it: dearer further down the list, each within a race or
    /// two's coins of the one before. Tracks 0 and 7 come with the game; an index past the catalogue costs nothing.
    /// </summary>
    public static int TrackPrice(int index) =>
        index > 0 && index < TrackCatalog.Definitions.Count && index != LevelSelect.OffroadLevel ? TrackCatalog.Definitions[index].Price : 0;

    /// <summary>Top speed, mph.</summary>
    public static float TopSpeed(CarDefinition car) => car.MaxSpeed;

    /// <summary>Drive torque per kilogram: four driven wheels share the engine's pull between twice as many tyres.</summary>
    public static float Pull(CarDefinition car) => car.EnginePower * (car.DriveType == DriveType.AllWheels ? 2f : 1f) / car.Mass;

    /// <summary>Sideways grip and steering lock, held back by weight.</summary>
    public static float Grip(CarDefinition car) =>
        (car.FrontSidewaysFriction.Stiffness + car.RearSidewaysFriction.Stiffness) * 0.5f * (car.MaxSteer / 43f) / MathF.Sqrt(car.Mass / 1200f);

    /// <summary>A car's bars, each placed between the slowest and the best car of <paramref name="all"/>, never empty.</summary>
    public static CarRating Rate(CarDefinition car, IReadOnlyList<CarDefinition> all) => new(
        Scale(TopSpeed(car), all.Select(TopSpeed)),
        Scale(Pull(car), all.Select(Pull)),
        Scale(Grip(car), all.Select(Grip)));

    static float Scale(float value, IEnumerable<float> range)
    {
        var list = range.ToList();
        float min = list.Min(), max = list.Max();
        if (max - min < 1e-6f) return 1f;
        return 0.2f + 0.8f * Math.Clamp((value - min) / (max - min), 0f, 1f);
    }

    /// <summary>"Rear-wheel drive · 1350 kg · 90 mph".</summary>
    public static string Build(CarDefinition car)
    {
        string drive = car.DriveType switch
        {
            DriveType.Front => "Front-wheel drive",
            DriveType.AllWheels => "Four-wheel drive",
            _ => "Rear-wheel drive",
        };
        return string.Create(CultureInfo.InvariantCulture, $"{drive}  ·  {car.Mass:0} kg  ·  {car.MaxSpeed:0} mph");
    }

    /// <summary>"3 laps · 2.4 km" of a track, measured along its centreline.</summary>
    public static string TrackLine(TrackDefinition track)
    {
        var path = new TrackPath(track.ControlPoints, track.Banking, 5f);
        string laps = track.Laps == 1 ? "1 lap" : track.Laps.ToString(CultureInfo.InvariantCulture) + " laps";
        return string.Create(CultureInfo.InvariantCulture, $"{laps}  ·  {path.Length / 1000f:0.0} km");
    }

    /// <summary>Coins for a window's text: "1 400", thousands set apart.</summary>
    public static string Coins(int coins) => CoinText.Of(coins);

    /// <summary>A purchase window's body: the price and the wallet, both in coins, written the same way.</summary>
    public static string PurchaseBody(int price) =>
        "Costs " + Coins(price) + " coins.\nYou have " + Coins(SecureStashbook.GetInt("TotalScores")) + " coins.";
}
