/*
 * Builds a car as a tree of scene objects, with every mesh generated in code. CarMaterials.Create
 * makes one set of materials, and PrimitiveCar.Build hands that set to the parts, so the four
 * wheels draw with the same tyre and rim materials. Body, cabin, trim and lamp meshes are laid out
 * in car coordinates under the root, while tyre and rim meshes are centred on their own axle and
 * placed by a wheel object. The axle positions are shared by the wheels and the arches cut into
 * the body, so the two stay lined up.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Meshes;

/// <summary>Materials of a procedural car; shared so one change (the brake glow) shows everywhere.</summary>
public sealed class CarMaterials
{
    public Material Paint { get; init; } = new("Paint", new Color(0.78f, 0.06f, 0.05f)) { };
    public Material Glass { get; init; } = new("Glass", new Color(0.03f, 0.04f, 0.06f));
    public Material Trim { get; init; } = new("Trim", new Color(0.05f, 0.05f, 0.055f));
    public Material Tyre { get; init; } = new("Tyre", new Color(0.035f, 0.035f, 0.035f));
    public Material Rim { get; init; } = new("Rim", new Color(0.78f, 0.79f, 0.82f));
    public Material Headlight { get; init; } = new("Headlight", new Color(0.9f, 0.9f, 0.85f));
    public Material Brake { get; init; } = new("Brake", new Color(0.35f, 0.01f, 0.01f));

    /// <summary>
    /// Makes new materials on each call, so cars that must change colour or brake glow separately
    /// need a set each. The given paint replaces the default red.
    /// </summary>
    public static CarMaterials Create(Color paint)
    {
        var m = new CarMaterials();
        m.Paint.Color = paint;
        m.Paint.SetFloat("_Glossiness", 0.85f);
        m.Paint.SetFloat("_Metallic", 0.25f);
        m.Glass.SetFloat("_Glossiness", 0.97f);
        m.Glass.SetFloat("_Metallic", 0.1f);
        m.Paint.SetFloat("_Smoothness", 0.7f);
        m.Glass.SetFloat("_Smoothness", 0.9f);
        m.Trim.SetFloat("_Glossiness", 0.35f);
        m.Tyre.SetFloat("_Glossiness", 0.08f);
        m.Rim.SetFloat("_Glossiness", 0.8f);
        m.Rim.SetFloat("_Metallic", 0.9f);
        m.Headlight.SetColor("_EmissionColor", new Color(0.9f, 0.88f, 0.75f));
        m.Brake.SetColor("_EmissionColor", new Color(2f, 0f, 0f, 2f));
        return m;
    }
}

/// <summary>A low-poly road car built from lofted profiles, boxes and cylinders: about 4.4 m long, facing +Z.</summary>
public static class PrimitiveCar
{
    public const float WheelRadius = 0.34f;
    /// <summary>
    /// Axles are z positions, giving a wheelbase of 2.70. Track is the distance from the centre
    /// line to a wheel's centre, so left and right wheels stand 1.58 apart.
    /// </summary>
    public const float FrontAxle = 1.38f, RearAxle = -1.32f, Track = 0.79f;

    /// <summary>Builds the car's object tree: body parts, four wheels, lights. The root sits on the ground at y = 0.</summary>
    public static SceneObject Build(string name, CarMaterials mats)
    {
        var root = new SceneObject(name);
        Part(root, "Paint", BodyMesh(), mats.Paint);
        Part(root, "Glass", CabinMesh(), mats.Glass);
        Part(root, "Trim", TrimMesh(), mats.Trim);
        // Part has just added the renderer, so the lookup finds it and the null check can be
        // waived.
        Part(root, "Headlights", LampMesh(0.6f, 2.135f, 0.44f, 0.09f), mats.Headlight).GetComponent<MeshRenderer>()!.CastShadows = false;
        Part(root, "BrakeLights", LampMesh(0.78f, -2.175f, 0.42f, 0.08f), mats.Brake).GetComponent<MeshRenderer>()!.CastShadows = false;
        // Side is the sign of x: with the car facing +Z, -1 is the left and 1 the right. It both
        // places the wheel and picks which way its rim faces.
        foreach (var (wname, z, side) in new[] { ("WheelFL", FrontAxle, -1), ("WheelFR", FrontAxle, 1), ("WheelRL", RearAxle, -1), ("WheelRR", RearAxle, 1) })
        {
            var w = new SceneObject(wname, root.Transform);
            // The wheel centre is one radius above the root, so the tyre just touches y = 0.
            w.Transform.LocalPosition = new Vector3(side * Track, WheelRadius, z);
            Part(w, "Tyre", TyreMesh(), mats.Tyre);
            Part(w, "Rim", RimMesh(side), mats.Rim);
        }
        return root;
    }

    /// <summary>
    /// Leaves the new object's local transform untouched, so the mesh's coordinates are read
    /// directly in the parent's space. Returns the object so the caller can adjust its components.
    /// </summary>
    static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }

    /// <summary>
    /// Appends steps + 1 points of a half circle, from (cz - r, cy) over the top to (cz + r, cy).
    /// The angle falls from pi to 0 so that z rises, matching the direction of the outline's
    /// underside. Steps must be above 0, as it is a divisor.
    /// </summary>
    static void Arch(List<Vector2> pts, float cz, float cy, float r, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = MathF.PI * (1f - i / (float)steps);
            pts.Add(new Vector2(cz + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
    }

    static Mesh BodyMesh()
    {
        var b = new MeshBuilder();
        // The arch radius of 0.43 leaves 0.09 around the 0.34 wheel. There is little room to
        // enlarge it: the front arch peaks at 0.35 + 0.43 = 0.78, while the bonnet line above the
        // axle is at about 0.787.
        const float bottom = 0.27f, ar = 0.43f, ay = 0.35f;
        // Outline points are (z, height), in order: forward along the underside from the tail, up
        // the nose, then back over the bonnet and boot. A point added out of order would make the
        // outline cross itself.
        var p = new List<Vector2> { new(-2.13f, 0.31f), new(RearAxle - ar, bottom) };
        Arch(p, RearAxle, ay, ar, 10);
        p.Add(new Vector2(FrontAxle - ar, bottom));
        Arch(p, FrontAxle, ay, ar, 10);
        p.AddRange(new Vector2[]
        {
            new(2.13f, 0.30f), new(2.25f, 0.42f), new(2.23f, 0.58f), new(2.06f, 0.68f), new(1.3f, 0.80f),
            new(0.72f, 0.87f), new(-1.55f, 0.91f), new(-1.98f, 0.91f), new(-2.17f, 0.85f), new(-2.21f, 0.58f),
        });
        // Loft is given one width per outline point. Sizing the array from the list keeps them
        // matched if the arch steps change; now there are 2 + 11 + 1 + 11 + 10 = 35.
        var widths = new float[p.Count];
        for (int i = 0; i < widths.Length; i++) widths[i] = 0.9f;
        b.Loft(p.ToArray(), widths);
        // Mirrors and the roof panel in paint.
        b.Box(new Vector3(0.95f, 0.99f, 0.52f), new Vector3(0.12f, 0.08f, 0.16f));
        b.Box(new Vector3(-0.95f, 0.99f, 0.52f), new Vector3(0.12f, 0.08f, 0.16f));
        b.Loft(new Vector2[] { new(0.02f, 1.29f), new(-0.97f, 1.315f), new(-1.0f, 1.345f), new(0.0f, 1.325f) },
               new[] { 0.645f, 0.635f, 0.62f, 0.63f });
        // Pillars between the windows.
        b.Loft(new Vector2[] { new(-0.42f, 0.88f), new(-0.48f, 1.31f), new(-0.60f, 1.31f), new(-0.56f, 0.88f) },
               new[] { 0.845f, 0.643f, 0.643f, 0.845f });
        return b.Build("CarBody");
    }

    static Mesh CabinMesh()
    {
        var b = new MeshBuilder();
        var p = new Vector2[] { new(0.74f, 0.86f), new(-0.02f, 1.30f), new(-0.98f, 1.32f), new(-1.64f, 0.90f) };
        // The glass narrows from 0.84 at the windscreen's base to 0.64 at the roof. The painted
        // roof and pillars in BodyMesh are a few millimetres wider (0.645 and 0.845), so they show
        // outside the glass; change these widths together.
        b.Loft(p, new[] { 0.84f, 0.64f, 0.63f, 0.82f });
        return b.Build("CarCabin");
    }

    static Mesh TrimMesh()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.45f, 2.215f), new Vector3(1.15f, 0.16f, 0.08f));   // grille
        b.Box(new Vector3(0f, 0.33f, -2.15f), new Vector3(1.7f, 0.14f, 0.1f));    // diffuser
        b.Box(new Vector3(0.905f, 0.30f, 0.03f), new Vector3(0.05f, 0.08f, 1.5f)); // skirts
        b.Box(new Vector3(-0.905f, 0.30f, 0.03f), new Vector3(0.05f, 0.08f, 1.5f));
        b.Box(new Vector3(0f, 1.06f, -1.93f), new Vector3(1.66f, 0.04f, 0.30f));   // spoiler wing
        b.Box(new Vector3(0.55f, 0.97f, -1.92f), new Vector3(0.05f, 0.14f, 0.1f));
        b.Box(new Vector3(-0.55f, 0.97f, -1.92f), new Vector3(0.05f, 0.14f, 0.1f));
        b.Box(new Vector3(0.5f, 0.3f, -2.2f), new Vector3(0.12f, 0.08f, 0.08f));   // exhaust tips
        b.Box(new Vector3(-0.5f, 0.3f, -2.2f), new Vector3(0.12f, 0.08f, 0.08f));
        return b.Build("CarTrim");
    }

    /// <summary>
    /// Puts both lamps of a pair, at x = 0.6 and -0.6, in one mesh, so a single object and material
    /// lights them together.
    /// </summary>
    static Mesh LampMesh(float y, float z, float width, float height)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0.6f, y, z), new Vector3(width, height, 0.08f));
        b.Box(new Vector3(-0.6f, y, z), new Vector3(width, height, 0.08f));
        return b.Build("CarLamps");
    }

    static Mesh TyreMesh()
    {
        var b = new MeshBuilder();
        b.CylinderX(Vector3.Zero, WheelRadius, 0.24f, 22);
        return b.Build("Tyre");
    }

    /// <summary>Rim on the outer face of the wheel: side is +1 for the right wheels, -1 for the left.</summary>
    static Mesh RimMesh(int side)
    {
        var b = new MeshBuilder();
        // Just beyond the tyre's side, which is at 0.12, half its 0.24 width. Later offsets are
        // also multiplied by side, so the layers stack outward on either side of the car: backing
        // disc, dark disc, spokes, hub.
        float face = side * 0.121f;
        b.CylinderX(new Vector3(face, 0, 0), 0.235f, 0.012f, 22);
        // Tint applies to the shapes added after it, so it darkens only the next disc and must
        // return to white before the hub and spokes.
        b.Tint = new Color(0.25f, 0.25f, 0.27f);
        b.CylinderX(new Vector3(face + side * 0.008f, 0, 0), 0.2f, 0.008f, 22);
        b.Tint = Color.White;
        b.CylinderX(new Vector3(face + side * 0.02f, 0, 0), 0.06f, 0.03f, 10);
        for (int k = 0; k < 5; k++)
        {
            // Each spoke is a box set 0.12 above the axle and turned about it in steps of 72
            // degrees. The turn is about X, so it leaves the outward shift along X unchanged.
            b.Placement = Matrix4x4.CreateRotationX(k * MathF.Tau / 5f) * Matrix4x4.CreateTranslation(face + side * 0.014f, 0, 0);
            b.Box(new Vector3(0, 0.12f, 0), new Vector3(0.02f, 0.17f, 0.055f));
        }
        b.Placement = Matrix4x4.Identity;
        return b.Build("Rim");
    }
}
