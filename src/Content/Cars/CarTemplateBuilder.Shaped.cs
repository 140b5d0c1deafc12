/*
 * Builds the visible half of a styled car under the root and returns it as a Look, from which
 * Build wires the controller and places the emitters. The body comes first, since the lamps, part
 * sets and exhaust tips are all found on it or hung from it. One wheel tree is built complete with
 * its rim sets and then copied for the other three corners. Object names and child order are a
 * contract: the customisation and lookup code finds parts by path, such as "Wheel/Rims" or
 * "Items/" plus a group name, and takes a holder's children in order as its entries.
 */
using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Cars;

public sealed partial class CarTemplateBuilder
{
    Look BuildShaped(SceneObject root, CarDefinition carSpec, CarStyle style)
    {
        var mats = new CarMaterialSet(CarMaterialSet.PaintOf(carSpec.Paint, carSpec.Name + " paint"));
        var dims = CarVisuals.Dimensions(style);
        var body = CarVisuals.BuildBody(style, mats);
        body.Name = "Body";
        // Must come before the lamps: LampLights takes the body's parent as the car its lights
        // ignore, and would fall back to the body alone.
        body.Transform.SetParent(root.Transform, keepWorld: false);

        // Lights sit on the lamp lenses the body drew, one per side.
        var brakeLights = LampLights(body, "BrakeLights", "Brake Light", carSpec.BrakeLightColor, 4f);
        var reverseLights = LampLights(body, "ReverseLights", "Reverse Light", carSpec.ReverseLightColor, 6f);

        var models = root.CreateChild("Wheel Models");
        var transforms = new Transform[4];
        var wheel = BuildWheel(carSpec, mats);
        for (int i = 0; i < 4; i++)
        {
            var model = models.CreateChild(WheelNames[i] + " Model", WheelRest(carSpec, i));
            // The four wheels share one set of meshes: each is a copy of the first tree.
            var copy = i == 0 ? wheel : ShareCopy(wheel);
            // Wheel 0 is already turned when the others are copied from it, so the rotation set
            // next has to replace the copied one: 0 and 2 end at half a turn, 1 and 3 at none.
            copy.Transform.SetParent(model.Transform, keepWorld: false);
            // The rim's face is on the wheel's +X side: turn the left wheels round so it faces out.
            copy.Transform.LocalRotation = i % 2 == 0 ? Rotation.AngleAxis(180f, Vector3.UnitY) : Quaternion.Identity;
            transforms[i] = model.Transform;
        }

        AddPartSet(body, "Roofs", carSpec.Roofs.Select(r => CarVisuals.BuildRoof(r, style, mats)));
        AddPartSet(body, "Spoilers", carSpec.Spoilers.Select(s => CarVisuals.BuildSpoiler(s, style, mats)));
        var items = body.CreateChild("Items");
        foreach (var group in carSpec.ItemGroups) AddPartSet(items, group.Name, group.Pieces.Select(p => CarVisuals.BuildItem(p, style, mats)));

        var tip = body.Transform.Find("Exhaust")!.LocalPosition;
        int count = style == CarStyle.OpenWheel ? 1 : BodyProfile.For(style).Exhausts;
        // The second pipe mirrors the first across the car's centre line: a tip at X -0.5 gives
        // another at 0.5. Any count other than 1 yields two.
        var exhausts = count == 1 ? new[] { tip } : new[] { tip, tip with { X = -tip.X } };
        return new Look(body, transforms, brakeLights, reverseLights, mats.BrakeLight,
            (CarMaterialSet.BrakeGlowOff.R, CarMaterialSet.BrakeGlowOn.R), exhausts, dims.Height, dims.BonnetTop, mats.RimMetal);
    }

    /// <summary>"Wheel": the tyre and "Rims" holding one "Set N" per rim set, set 0 shown.</summary>
    static SceneObject BuildWheel(CarDefinition carSpec, CarMaterialSet mats)
    {
        var wheel = CarVisuals.BuildWheel(carSpec.RimSets[0], carSpec.WheelRadius, carSpec.WheelWidth, mats);
        // The wheel arrives with the first rim already on it, so that rim is moved into "Set 0"
        // rather than built again. RimSets needs at least one entry.
        var first = wheel.Transform.Find("Rim " + carSpec.RimSets[0])!.Owner;
        var rims = wheel.CreateChild("Rims");
        for (int set = 0; set < carSpec.RimSets.Length; set++)
        {
            var holder = rims.CreateChild("Set " + set);
            var rim = set == 0 ? first : CarVisuals.BuildRim(carSpec.RimSets[set], carSpec.WheelRadius, carSpec.WheelWidth, mats);
            rim.Transform.SetParent(holder.Transform, keepWorld: false);
            if (set != 0) holder.Hide();
        }
        return wheel;
    }

    /// <summary>A copy of a dormant tree of meshes that shares the source's meshes and materials.</summary>
    static SceneObject ShareCopy(SceneObject source)
    {
        // Keeping the name lets path lookups work on the copies too. Only mesh filters, renderers,
        // children and the hidden state carry over; any other component on the source is left
        // behind.
        var copy = new SceneObject(source.Name);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        if (source.GetComponent<MeshFilter>() is { } filter) copy.AddComponent<MeshFilter>().Mesh = filter.Mesh;
        if (source.GetComponent<MeshRenderer>() is { } renderer)
        {
            var r = copy.AddComponent<MeshRenderer>();
            r.Materials = renderer.Materials;
            r.CastShadows = renderer.CastShadows;
            r.ReceiveShadows = renderer.ReceiveShadows;
            r.FarMesh = renderer.FarMesh;
            r.FarDistance = renderer.FarDistance;
            r.MidMesh = renderer.MidMesh;
            r.MidDistance = renderer.MidDistance;
        }
        foreach (var child in source.Transform.Children) ShareCopy(child.Owner).Transform.SetParent(copy.Transform, keepWorld: false);
        if (!source.ActiveSelf) copy.Hide();
        return copy;
    }

    /// <summary>A set of alternative pieces under one holder, numbered from 0; only piece 0 is shown.</summary>
    static void AddPartSet(SceneObject parent, string name, IEnumerable<SceneObject> pieces)
    {
        var set = parent.CreateChild(name);
        int n = 0;
        foreach (var piece in pieces)
        {
            var holder = set.CreateChild(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            piece.Transform.SetParent(holder.Transform, keepWorld: false);
            // Compares before counting up, so piece 0 stays visible and each later one is hidden.
            // An empty list still leaves an empty holder.
            if (n++ != 0) holder.Hide();
        }
    }

    /// <summary>Two point lights, left and right, at the centres of the lens mesh's two halves.</summary>
    static Light[] LampLights(SceneObject body, string lensName, string lightName, Color color, float range)
    {
        var lens = body.Transform.Find(lensName)!.Owner.GetComponent<MeshFilter>()!.Mesh!;
        var lights = new Light[2];
        for (int side = 0; side < 2; side++)
        {
            // Vertices at X 0 count for both sides. The mean is used directly as a position under
            // the body, so the lens must share the body's origin and axes; corners at X -0.8 and
            // -0.6 put the left light at -0.7. A side without vertices falls back to the origin.
            var half = lens.Vertices.Where(v => side == 0 ? v.X <= 0f : v.X >= 0f).ToArray();
            var centre = half.Length > 0 ? half.Aggregate(Vector3.Zero, (a, v) => a + v) / half.Length : Vector3.Zero;
            var o = body.CreateChild(lightName + (side == 0 ? " L" : " R"), centre + new Vector3(0f, 0f, -0.05f));
            // Starts at zero intensity, so the lamp is dark until something raises it.
            lights[side] = AddLight(o, color, 0f, range, body.Transform.Parent?.Owner ?? body);
        }
        return lights;
    }
}
