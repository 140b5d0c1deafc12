using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Cars;

public sealed partial class CarTemplateBuilder
{
    /// <summary>
    /// The player's car N carries the loaders of its customisation, each on the part it changes: the paint on the
    /// painted shell, the neon on its projector, the rim sets and their colour on the wheel models, the roofs,
    /// spoilers and item groups on their sets, the ride height on the body. Only what the car has is fitted.
    /// </summary>
    static void AddCustomisation(SceneObject root, CarDefinition carSpec, int carNumber, Material? rimMaterial)
    {
        var paint = PaintRenderer(root);
        var color = paint.Owner.AddComponent<Car_Color>();
        color.carID = carNumber;
        color.materialIndex = 0;
        var palette = carSpec.PaintColors.Length > 0 ? carSpec.PaintColors : new[] { carSpec.Paint };
        color.colors = palette.Select(Color32.From).ToArray();

        if (root.Transform.Find("Neon")?.Owner is { } neonObject && neonObject.GetComponent<Projector>() != null)
        {
            var neon = neonObject.AddComponent<Neon_Loader>();
            neon.carID = carNumber;
            neon.neons = (Color[])carSpec.NeonColors.Clone();
        }

        var wheels = Find(root, "Wheel Models");
        if (wheels.Transform.ChildCount == 4 && wheels.Transform.Children.All(w => w.Find("Wheel/Rims") != null))
        {
            var sets = RimSets(root);
            var rims = wheels.AddComponent<Ring_Loader>();
            rims.carID = carNumber;
            rims.rings_1 = sets[0];
            rims.rings_2 = sets[1];
            rims.rings_3 = sets[2];
            rims.rings_4 = sets[3];
        }
        if (rimMaterial != null)
        {
            var rimColor = wheels.AddComponent<ColorLoader>();
            rimColor.CarID = carNumber.ToString(CultureInfo.InvariantCulture);
            rimColor.mat = rimMaterial;
            rimColor.Colors = RimPalette(carSpec, rimMaterial);
        }

        var body = Find(root, "Body");
        if (body.Transform.Find("Roofs")?.Owner is { } roofs)
        {
            var roof = roofs.AddComponent<Roof_Loader>();
            roof.carID = carNumber;
            roof.roofs = Children(roofs);
        }
        if (body.Transform.Find("Spoilers")?.Owner is { } spoilers)
        {
            var spoiler = spoilers.AddComponent<Spoiler_Loader>();
            spoiler.carID = carNumber;
            spoiler.spoilers = Children(spoilers);
        }
        foreach (var group in carSpec.ItemGroups)
        {
            if (body.Transform.Find("Items/" + group.Name)?.Owner is not { } set) continue;
            var item = set.AddComponent<Custume_Item_Loader>();
            item.carID = carNumber;
            item.itemName = group.Name;
            item.items = Children(set);
        }

        var height = body.AddComponent<Suspension_Loader>();
        height.carID = carNumber;
        height.minHeight = carSpec.SuspensionMin;
        height.maxHeight = carSpec.SuspensionMax;
    }

    /// <summary>The rim colours a car offers; entry 0 is the finish its rims are built in.</summary>
    public static Color[] RimPalette(CarDefinition carSpec, Material rimMaterial)
    {
        var colors = carSpec.RimColors.Take(ColorLoader.Slots).ToArray();
        if (colors.Length == 0) return new[] { rimMaterial.Color };
        colors[0] = rimMaterial.Color;
        return colors;
    }
}
