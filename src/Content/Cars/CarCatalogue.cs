namespace Korvane.Content.Cars;

/// <summary>The cars the game ships, as data.</summary>
public static class CarCatalogue
{
    /// <summary>The all-round rear-drive car every new player starts with.</summary>
    public static readonly CarSpec Starter = new() { Name = "Korvane Sprint" };

    public static IReadOnlyList<CarSpec> All { get; } = new[] { Starter };
}
