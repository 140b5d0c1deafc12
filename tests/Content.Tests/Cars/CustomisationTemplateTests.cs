/*
 * Checks how a player's saved choices reach the car: which loaders the template carries, that
 * computer cars carry none, and that a created car shows what was stored. The link between them is
 * the car's catalogue index, which picks the template, sets the loaders' carID and forms part of
 * the storage keys. In the last test the values must be stored before the car is created, and a
 * frame is run before its looks are read.
 */
using System.Globalization;
using Korvane.Content.Cars;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Cars;

/// <summary>The customisation loaders every catalogue car's player template carries, fitted from the car's own data.</summary>
public sealed class CustomisationTemplateTests : IDisposable
{
    /// <summary>
    /// Passes indexes rather than names, because the index is the number that the loaders and
    /// storage keys use.
    /// </summary>
    public static IEnumerable<object[]> Numbers => CarCatalogue.All.Select((_, i) => new object[] { i });

    readonly HeadlessHost _host = new(frameTime: 1f / 30f);

    /// <summary>
    /// The test framework makes a new instance of this class for each case, so every case gets its
    /// own host. The runtime is made current before storage is initialised and a scene is loaded.
    /// </summary>
    public CustomisationTemplateTests()
    {
        _host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        _host.Load("Stand", _ => { });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives the index of the first active piece, or -1 when all are hidden, so a set with nothing
    /// shown cannot match an expected index.
    /// </summary>
    static int Shown(SceneObject?[] pieces) => Array.FindIndex(pieces, p => p!.ActiveSelf);

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_players_car_n_carries_a_loader_per_family_keyed_by_n_with_the_cars_own_alternatives(int n)
    {
        var carSpec = CarCatalogue.All[n];
        var car = CarCatalogue.PlayerTemplates()[n].Build();
        var paint = car.GetComponentInChildren<Car_Color>(includeInactive: true)!;
        Assert.Equal(n, paint.carID);
        // The paint loader must sit on the very object whose renderer is painted, not just
        // somewhere in the car.
        Assert.Same(CarTemplateBuilder.PaintRenderer(car), paint.Owner.GetComponent<MeshRenderer>());
        // The loader keeps its colours as Color32, so the catalogue colours are converted before
        // comparing.
        Assert.Equal(carSpec.PaintColors.Select(Color32.From), paint.colors);
        Assert.Equal(carSpec.NeonColors, car.GetComponentInChildren<Neon_Loader>(includeInactive: true)!.neons);
        Assert.Equal(carSpec.RimSets.Length, car.GetComponentInChildren<Ring_Loader>(includeInactive: true)!.Count);
        Assert.Equal(carSpec.Roofs.Length, car.GetComponentInChildren<Roof_Loader>(includeInactive: true)!.Count);
        Assert.Equal(carSpec.Spoilers.Length, car.GetComponentInChildren<Spoiler_Loader>(includeInactive: true)!.Count);
        var items = car.GetComponentsInChildren<Custume_Item_Loader>(includeInactive: true);
        // Pairs each group's name with its piece count, in order. The name matters because it is
        // also the end of the storage key.
        Assert.Equal(carSpec.ItemGroups.Select(g => (g.Name, g.Pieces.Length)), items.Select(l => (l.itemName, l.Count)));
        var height = car.GetComponentInChildren<Suspension_Loader>(includeInactive: true)!;
        Assert.Equal((carSpec.SuspensionMin, carSpec.SuspensionMax), (height.minHeight, height.maxHeight));
        var rimColor = car.GetComponentInChildren<ColorLoader>(includeInactive: true)!;
        // This loader holds its number as text, unlike the others, so it is compared with the
        // invariant form.
        Assert.Equal(n.ToString(CultureInfo.InvariantCulture), rimColor.CarID);
        // A sweep over the shared base class, so a loader added later with the wrong number fails
        // without a check of its own.
        Assert.All(car.GetComponentsInChildren<Choice_Loader_Base>(includeInactive: true), l => Assert.Equal(n, l.carID));
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void The_computer_cars_keep_their_own_looks(int n)
    {
        var car = new CarTemplateBuilder().ComputerTemplate(CarCatalogue.All[n]).Build();
        // A loader here would dress a computer car in the player's stored choices for the same car
        // number.
        Assert.Empty(car.GetComponentsInChildren<Choice_Loader_Base>(includeInactive: true));
        Assert.Null(car.GetComponentInChildren<ColorLoader>(includeInactive: true));
    }

    [Theory]
    [MemberData(nameof(Numbers))]
    public void An_owned_car_is_made_in_its_stored_last_alternative_of_every_family(int n)
    {
        var carSpec = CarCatalogue.All[n];
        string N = n.ToString(CultureInfo.InvariantCulture);
        SecureStashbook.SetInt("Car" + N, 3);
        // Stores the last index of each family. Fresh cars show index 0, so a loader that did
        // nothing is noticed wherever a family has more than one choice.
        SecureStashbook.SetInt("CarColor" + N, carSpec.PaintColors.Length - 1);
        SecureStashbook.SetInt("Car" + N + "Neon", carSpec.NeonColors.Length - 1);
        SecureStashbook.SetInt("Car" + N + "Ring", carSpec.RimSets.Length - 1);
        SecureStashbook.SetInt("Car" + N + "Roof", carSpec.Roofs.Length - 1);
        SecureStashbook.SetInt("Car" + N + "Spoiler", carSpec.Spoilers.Length - 1);
        foreach (var g in carSpec.ItemGroups) SecureStashbook.SetInt("Car" + N + g.Name, g.Pieces.Length - 1);
        SecureStashbook.SetFloat("Car" + N + "Suspension", carSpec.SuspensionMax);
        SecureStashbook.SetInt("TruckColor" + N, 1);

        var template = CarCatalogue.PlayerTemplates()[n];
        var built = template.Build();
        // Taken from a separate build that is never put into the runtime, so it gives the body
        // height before any stored suspension value is applied.
        float bodyY = built.Transform.Find("Body")!.LocalPosition.Y;
        var car = _host.Runtime.Instantiate(template);
        // Runs one frame so that the loaders can do their work before the looks are read.
        _host.Frames(1);

        // Both sides go through Color32, so the comparison is made in the form the loader stores
        // and float rounding does not matter.
        Assert.Equal(Color32.From(carSpec.PaintColors[^1]), Color32.From(CarTemplateBuilder.PaintRenderer(car).Materials[0].Color));
        Assert.Equal(carSpec.NeonColors[^1], car.Transform.Find("Neon")!.Owner.GetComponent<Projector>()!.Material!.Color);
        Assert.All(CarTemplateBuilder.RimSets(car), wheel => Assert.Equal(carSpec.RimSets.Length - 1, Shown(wheel)));
        Assert.Equal(carSpec.Roofs.Length - 1, Shown(CarTemplateBuilder.PartSet(car, "Roofs")));
        Assert.Equal(carSpec.Spoilers.Length - 1, Shown(CarTemplateBuilder.PartSet(car, "Spoilers")));
        foreach (var g in carSpec.ItemGroups) Assert.Equal(g.Pieces.Length - 1, Shown(CarTemplateBuilder.PartSet(car, "Items/" + g.Name)));
        // The stored suspension value is an offset added to the body's built height, not a height
        // that replaces it.
        Assert.Equal(bodyY + carSpec.SuspensionMax, car.Transform.Find("Body")!.LocalPosition.Y, 4);
        // The stored 1 picks the second rim colour, read from the loader's own material.
        Assert.Equal(carSpec.RimColors[1], car.GetComponentInChildren<ColorLoader>()!.mat!.Color);
    }
}
