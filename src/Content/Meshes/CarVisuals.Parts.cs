/*
 * Builds the parts bolted onto a car, the neon glow beneath it, and a complete car for display.
 * Each part builder looks up the style's dimensions, gathers boxes, wedges and cylinders in a mesh
 * kit, and attaches the mesh with materials listed in sub-mesh order, so a sub-mesh number means
 * whatever stands at that place in its Attach call. Roof parts, spoilers and the bonnet scoop are
 * modelled round a mount point held in the object's local position; the bull bar and skirts are
 * modelled directly in the car's frame. The showcase parents all chosen parts to one root and
 * shares one material set among them.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Meshes;

public static partial class CarVisuals
{
    /// <summary>A roof part placed on the roof of <paramref name="style"/>; <see cref="RoofStyle.None"/> gives an empty object.</summary>
    public static SceneObject BuildRoof(RoofStyle roof, CarStyle style, CarMaterialSet mats)
    {
        var d = Dimensions(style);
        var o = new SceneObject("Roof " + roof);
        o.Transform.LocalPosition = d.RoofTop;
        var mb = new MeshKit();
        // The single-seater's overall width includes its exposed wheels, so a smaller share is
        // taken: 1.95 * 0.3 = 0.585.
        float w = d.Width * (style == CarStyle.OpenWheel ? 0.3f : 0.6f);
        switch (roof)
        {
            case RoofStyle.Scoop:
                mb.SubMesh = 0;
                mb.Wedge(new Vector3(0, 0.08f, 0), new Vector3(0.42f, 0.16f, 0.8f), 0.02f, 0.16f, 0.05f);
                mb.SubMesh = 1;
                // The dark opening reaches z = 0.405, 0.005 beyond the wedge's front end at 0.4,
                // so the two faces don't coincide and flicker.
                mb.Box(new Vector3(0, 0.085f, 0.395f), new Vector3(0.3f, 0.12f, 0.02f));
                break;
            case RoofStyle.Rack:
                mb.SubMesh = 1;
                for (int s = -1; s <= 1; s += 2)
                {
                    // Feet, rails and cross bars overlap in height (0 to 0.05, 0.045 to 0.095,
                    // 0.0825 to 0.1175), which leaves no gaps between them.
                    mb.Box(new Vector3(s * w / 2, 0.07f, 0), new Vector3(0.05f, 0.05f, 1.2f));
                    for (int k = -1; k <= 1; k += 2) mb.Box(new Vector3(s * w / 2, 0.025f, k * 0.55f), new Vector3(0.06f, 0.05f, 0.08f));
                }
                for (int k = -1; k <= 1; k++) mb.Box(new Vector3(0, 0.1f, k * 0.45f), new Vector3(w + 0.05f, 0.035f, 0.05f));
                break;
            case RoofStyle.LightBar:
                mb.SubMesh = 1;
                mb.Box(new Vector3(0, 0.05f, 0.25f), new Vector3(w, 0.06f, 0.12f));
                mb.SubMesh = 2;
                // Four lamps spaced w / 4.4 apart and centred on the bar: for w = 1.1 they stand
                // at -0.375, -0.125, 0.125 and 0.375, inside the bar's ends at 0.55.
                for (int i = 0; i < 4; i++)
                    mb.Cylinder(new Vector3((i - 1.5f) * w / 4.4f, 0.12f, 0.25f), new Vector3((i - 1.5f) * w / 4.4f, 0.12f, 0.33f), 0.07f, 10);
                break;
        }
        // Slots 0, 1 and 2 are paint, trim and head lamp. Three sub-meshes are requested even for
        // a shape that fills fewer, so the count matches the three materials.
        if (roof != RoofStyle.None) Attach(o, "Mesh", mb.ToMesh("Roof " + roof, 3), mats.Paint, mats.Trim, mats.HeadLight);
        return o;
    }

    /// <summary>A spoiler on the rear deck (or roof edge for hatchbacks); <see cref="SpoilerStyle.None"/> gives an empty object.</summary>
    public static SceneObject BuildSpoiler(SpoilerStyle spoiler, CarStyle style, CarMaterialSet mats)
    {
        var d = Dimensions(style);
        var o = new SceneObject("Spoiler " + spoiler);
        o.Transform.LocalPosition = d.SpoilerMount;
        var mb = new MeshKit();
        // Nine tenths of the single-seater's 1.95 width would be 1.755, more than its 1.64 track,
        // hence a fixed span.
        float span = style == CarStyle.OpenWheel ? 1.0f : d.Width * 0.9f;
        switch (spoiler)
        {
            case SpoilerStyle.Lip:
                mb.Wedge(new Vector3(0, 0.03f, -0.05f), new Vector3(span * 0.95f, 0.06f, 0.22f), 0.08f, 0.01f);
                break;
            case SpoilerStyle.Wing:
            case SpoilerStyle.BigWing:
                bool big = spoiler == SpoilerStyle.BigWing;
                // With a span of 1.6 the big wing is 1.6 * 1.02 = 1.632 wide, and its posts stand
                // at 1.632 * 0.32 = 0.522 either side of the centre.
                float h = big ? 0.42f : 0.22f, chord = big ? 0.36f : 0.26f, s = big ? span * 1.02f : span * 0.9f;
                mb.SubMesh = 1;
                // Centred at h / 2 with height h, each post runs from the mount point up to the
                // blade.
                for (int k = -1; k <= 1; k += 2) mb.Box(new Vector3(k * s * 0.32f, h / 2, -0.08f), new Vector3(0.04f, h, 0.12f));
                mb.SubMesh = 0;
                mb.Wedge(new Vector3(0, h + 0.03f, -0.1f), new Vector3(s, 0.06f, chord), 0.07f, 0.02f, 0.0f);
                if (big)
                {
                    mb.SubMesh = 1;
                    for (int k = -1; k <= 1; k += 2) mb.Box(new Vector3(k * s / 2, h + 0.02f, -0.1f), new Vector3(0.025f, 0.2f, chord + 0.08f));
                }
                break;
        }
        if (spoiler != SpoilerStyle.None) Attach(o, "Mesh", mb.ToMesh("Spoiler " + spoiler, 2), mats.Paint, mats.Trim);
        return o;
    }

    /// <summary>A body item (bull bar, side skirts, bonnet scoop); <see cref="BodyItem.None"/> gives an empty object.</summary>
    public static SceneObject BuildItem(BodyItem item, CarStyle style, CarMaterialSet mats)
    {
        var d = Dimensions(style);
        var o = new SceneObject("Item " + item);
        var mb = new MeshKit();
        float hw = d.Width / 2;
        switch (item)
        {
            case BodyItem.BullBar:
            {
                // The whole bar goes into slot 1, which the Attach call below makes chrome for
                // this item and trim for the others.
                mb.SubMesh = 1;
                float z = d.FrontZ + 0.14f, y0 = d.RideHeight + 0.05f, y1 = d.RideHeight + 0.62f;
                for (int s = -1; s <= 1; s += 2)
                {
                    mb.Cylinder(new Vector3(s * hw * 0.45f, y0, z), new Vector3(s * hw * 0.45f, y1, z), 0.035f, 8);
                    // Stays run back from the uprights and end 0.05 inside the nose, so the bar
                    // doesn't appear to float 0.14 ahead of it.
                    mb.Cylinder(new Vector3(s * hw * 0.45f, y0 + 0.05f, z), new Vector3(s * hw * 0.45f, y0 + 0.05f, d.FrontZ - 0.05f), 0.03f, 8);
                }
                mb.Cylinder(new Vector3(-hw * 0.45f, y1, z), new Vector3(hw * 0.45f, y1, z), 0.035f, 8);
                mb.Cylinder(new Vector3(-hw * 0.8f, y0 + 0.2f, z - 0.02f), new Vector3(hw * 0.8f, y0 + 0.2f, z - 0.02f), 0.04f, 8);
                break;
            }
            case BodyItem.SideSkirts:
            {
                // The skirt fills the space between the wheels, stopping 1.2 radii from each axle:
                // with axles at ±1.5 and radius 0.33 it runs from -1.104 to 1.104.
                float front = d.FrontAxleZ - d.WheelRadius * 1.2f, rear = d.RearAxleZ + d.WheelRadius * 1.2f;
                // Half the single-seater's width would put the skirt out at wheel level; 0.78 sets
                // it against the side pods, whose outer faces are at 0.62 + 0.19 = 0.81.
                float x = style == CarStyle.OpenWheel ? 0.78f : hw - 0.02f;
                for (int s = -1; s <= 1; s += 2)
                    mb.Wedge(new Vector3(s * x, d.RideHeight + 0.02f, (front + rear) / 2), new Vector3(0.1f, 0.14f, front - rear), 0.14f, 0.14f, 0.02f);
                break;
            }
            case BodyItem.BonnetScoop:
            {
                o.Transform.LocalPosition = d.BonnetTop;
                mb.Wedge(new Vector3(0, 0.06f, 0), new Vector3(0.55f, 0.12f, 0.75f), 0.14f, 0.03f, 0.06f);
                mb.SubMesh = 1;
                // The opening is at the rear end, facing the windscreen, whereas the roof scoop's
                // faces forward.
                mb.Box(new Vector3(0, 0.09f, -0.36f), new Vector3(0.4f, 0.08f, 0.02f));
                break;
            }
        }
        if (item != BodyItem.None) Attach(o, "Mesh", mb.ToMesh("Item " + item, 2), item == BodyItem.BullBar ? mats.Trim : mats.Paint,
            item == BodyItem.BullBar ? mats.Chrome : mats.Trim);
        return o;
    }

    /// <summary>A soft glow on the ground under the car, in <paramref name="color"/> (unlit, blended).</summary>
    public static SceneObject BuildNeonGlow(CarStyle style, Color color)
    {
        var d = Dimensions(style);
        var tex = new Texture("Neon glow", 64, 64) { Repeat = false };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Pixel centres map to -0.984 to 0.984, symmetrical about the middle of the
                // texture.
                float u = (x + 0.5f) / 32f - 1, v = (y + 0.5f) / 32f - 1;
                float edge = MathF.Max(MathF.Abs(u), MathF.Abs(v) * 0.9f);
                float a = Math.Clamp(1f - edge, 0, 1);
                // Squaring makes the fade softer towards the rim: at x = 48, y = 32 the edge value
                // is 0.516, so alpha is 0.484 squared, about 0.23. The texture stays white because
                // the material supplies the colour.
                tex.SetPixel(x, y, new Color(1, 1, 1, a * a));
            }
        tex.Apply();
        var mat = new Material("Neon", color) { Transparent = true, Unlit = true, MainTexture = tex };
        mat.SetColor("_EmissionColor", color);
        var mb = new MeshKit();
        float hw = d.Width / 2 + 0.5f, front = d.FrontZ + 0.4f, rear = d.RearZ - 0.4f;
        mb.Quad(new Vector3(-hw, 0.03f, rear), new Vector3(-hw, 0.03f, front), new Vector3(hw, 0.03f, front), new Vector3(hw, 0.03f, rear));
        var o = new SceneObject("Neon");
        // A shadow from this flat quad would darken the very ground it is meant to light.
        Attach(o, "Glow", mb.ToMesh("Neon glow"), mat).GetComponent<MeshRenderer>()!.CastShadows = false;
        return o;
    }

    /// <summary>A whole dormant car for showing: body, four wheels and the chosen parts, in its own frame.</summary>
    public static SceneObject BuildShowcase(CarStyle style, Color paint, RimStyle rim = RimStyle.FiveSpoke, RoofStyle roof = RoofStyle.None,
        SpoilerStyle spoiler = SpoilerStyle.None, BodyItem item = BodyItem.None)
    {
        var mats = new CarMaterialSet(CarMaterialSet.PaintOf(paint));
        var d = Dimensions(style);
        var car = new SceneObject(style + " car");
        BuildBody(style, mats).Transform.SetParent(car.Transform, keepWorld: false);
        var names = new[] { "Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR" };
        var at = d.WheelPositions;
        // Names and positions are paired by index, so both lists must keep the same wheel order.
        for (int i = 0; i < 4; i++)
        {
            var w = BuildWheel(rim, d.WheelRadius, d.WheelWidth, mats);
            w.Name = names[i];
            w.Transform.SetParent(car.Transform, keepWorld: false);
            w.Transform.LocalPosition = at[i];
            // A half turn about the vertical makes the same face of the wheel point outwards on
            // both flanks.
            if (at[i].X < 0) w.Transform.LocalRotation = Rotation.AngleAxis(180f, Vector3.UnitY);
        }
        // With keepWorld false, the mount offset each builder stored as local position is read in
        // the car's frame.
        BuildRoof(roof, style, mats).Transform.SetParent(car.Transform, keepWorld: false);
        BuildSpoiler(spoiler, style, mats).Transform.SetParent(car.Transform, keepWorld: false);
        BuildItem(item, style, mats).Transform.SetParent(car.Transform, keepWorld: false);
        return car;
    }
}
