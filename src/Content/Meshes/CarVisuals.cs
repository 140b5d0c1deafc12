using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Meshes;

/// <summary>
/// Procedural car looks: bodies by style, wheels by rim, roofs, spoilers and body items. Every builder returns
/// a dormant object tree in the car's own frame (origin on the ground midway between the axles, +Z forward).
/// </summary>
public static partial class CarVisuals
{
    // Sub-meshes of a body shell, in the order of the shell's materials.
    const int PaintSub = 0, GlassSub = 1, TrimSub = 2, ChromeSub = 3, AmberSub = 4;

    public static CarDimensions Dimensions(CarStyle style)
    {
        if (style == CarStyle.OpenWheel) return OpenWheelDimensions;
        var p = BodyProfile.For(style);
        float roofMid = (p.Cabin[1] + p.Cabin[2]) / 2;
        bool hatch = p.Cabin[3] - p.RearZ < 0.3f;
        var spoiler = hatch ? new Vector3(0, p.RoofY, p.Cabin[2] - 0.05f)
            : p.BedEnd != null ? new Vector3(0, 1.12f, p.RearZ + 0.12f)
            : new Vector3(0, p.DeckAt(p.RearZ + 0.25f), p.RearZ + 0.25f);
        float bonnetZ = (p.Cabin[0] + p.FrontZ) / 2;
        return new CarDimensions
        {
            Length = p.FrontZ - p.RearZ, Width = p.HalfWidth * 2, Height = p.RoofY + 0.04f, WheelBase = p.WheelBase,
            TrackWidth = p.TrackHalf * 2, WheelRadius = p.WheelRadius, WheelWidth = p.WheelWidth, RideHeight = p.Ride,
            FrontZ = p.FrontZ, RearZ = p.RearZ, RoofTop = new Vector3(0, p.RoofY + 0.04f, roofMid), SpoilerMount = spoiler,
            BonnetTop = new Vector3(0, p.DeckAt(bonnetZ) + 0.02f, bonnetZ), Exhaust = new Vector3(-p.HalfWidth * 0.55f, p.Ride + 0.1f, p.RearZ - 0.08f),
        };
    }

    /// <summary>The body of a car in <paramref name="paint"/>, with a fresh set of materials for its lights.</summary>
    public static SceneObject BuildBody(CarStyle style, Material paint) => BuildBody(style, new CarMaterialSet(paint));

    /// <summary>
    /// The body: "Shell" (paint, glass, trim, chrome, indicators), "HeadLights", "BrakeLights", "ReverseLights"
    /// (each with its own renderer, so the car code can make them glow) and an "Exhaust" point.
    /// </summary>
    public static SceneObject BuildBody(CarStyle style, CarMaterialSet mats)
    {
        var shell = new MeshKit();
        var head = new MeshKit();
        var brake = new MeshKit();
        var reverse = new MeshKit();
        if (style == CarStyle.OpenWheel) OpenWheelBody(shell, head, brake, reverse);
        else ClosedBody(BodyProfile.For(style), shell, head, brake, reverse);
        var dims = Dimensions(style);
        var root = new SceneObject("Body");
        Attach(root, "Shell", shell.ToMesh(style + " body", 5), mats.Paint, mats.Glass, mats.Trim, mats.Chrome, mats.Amber);
        Attach(root, "HeadLights", head.ToMesh("Head lights"), mats.HeadLight);
        Attach(root, "BrakeLights", brake.ToMesh("Brake lights"), mats.BrakeLight);
        Attach(root, "ReverseLights", reverse.ToMesh("Reverse lights"), mats.ReverseLight);
        var exhaust = new SceneObject("Exhaust", root.Transform);
        exhaust.Transform.LocalPosition = dims.Exhaust;
        exhaust.Transform.LocalRotation = Rotation.LookRotation(-Vector3.UnitZ);
        return root;
    }

    /// <summary>
    /// Just the body shell as one mesh, for builders that take a mesh factory. Sub-meshes: paint, glass, trim,
    /// chrome, indicators (see <see cref="ShellMaterials"/>); the lamp lenses are left to the caller.
    /// </summary>
    public static Mesh ShellMesh(CarStyle style)
    {
        var shell = new MeshKit();
        var lamps = new MeshKit();
        if (style == CarStyle.OpenWheel) OpenWheelBody(shell, lamps, lamps, lamps);
        else ClosedBody(BodyProfile.For(style), shell, lamps, lamps, lamps);
        return shell.ToMesh(style + " body", 5);
    }

    /// <summary>The materials of <see cref="ShellMesh"/>'s sub-meshes, in order.</summary>
    public static Material[] ShellMaterials(CarMaterialSet mats) => new[] { mats.Paint, mats.Glass, mats.Trim, mats.Chrome, mats.Amber };

    /// <summary>Tyre and rim as one mesh (sub-meshes: rubber, rim metal, rim trim), axle along X, rim face on +X.</summary>
    public static Mesh WheelMesh(RimStyle rim, float radius, float width)
    {
        var mats = new CarMaterialSet(new Material("unused", Color.White));
        var wheel = BuildWheel(rim, radius, width, mats);
        var mb = new MeshKit();
        var tyre = wheel.Transform.Find("Tyre")!.Owner.GetComponent<MeshFilter>()!.Mesh!;
        var rimMesh = wheel.Transform.Find("Rim " + rim)!.Owner.GetComponent<MeshFilter>()!.Mesh!;
        mb.Append(tyre, 0);
        mb.Append(rimMesh, 1);
        return mb.ToMesh("Wheel " + rim, 3);
    }

    internal static SceneObject Attach(SceneObject parent, string name, Mesh mesh, params Material[] materials)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Materials = materials;
        return o;
    }

    /// <summary>A body cross-section: bottom, waist bulge, shoulder, deck edge, crown, and back down the other side.</summary>
    static Vector3[] Ring(float z, float hw, float yb, float ys, float yt)
    {
        var right = new[]
        {
            new Vector2(hw * 0.93f, yb), new Vector2(hw, yb + (ys - yb) * 0.4f), new Vector2(hw * 0.99f, ys), new Vector2(hw * 0.88f, yt - 0.02f),
        };
        var ring = new Vector3[9];
        for (int i = 0; i < 4; i++) ring[i] = new Vector3(right[i].X, right[i].Y, z);
        ring[4] = new Vector3(0, yt + 0.02f, z);
        for (int i = 0; i < 4; i++) ring[5 + i] = new Vector3(-right[3 - i].X, right[3 - i].Y, z);
        return ring;
    }

    static void ClosedBody(BodyProfile p, MeshKit shell, MeshKit head, MeshKit brake, MeshKit reverse)
    {
        float r = p.WheelRadius, ra = r * 1.16f;
        var zs = new SortedSet<float>();
        foreach (var (z, _) in p.Deck) zs.Add(z);
        foreach (float axle in new[] { -p.WheelBase / 2, p.WheelBase / 2 })
            foreach (float k in new[] { -1f, -0.9f, -0.65f, -0.35f, 0f, 0.35f, 0.65f, 0.9f, 1f }) zs.Add(axle + ra * k);
        for (float z = p.RearZ + 0.4f; z < p.FrontZ - 0.3f; z += 0.5f) zs.Add(z);
        var stations = new List<float>();
        foreach (float z in zs)
            if (z >= p.RearZ && z <= p.FrontZ && (stations.Count == 0 || z - stations[^1] > 0.04f)) stations.Add(z);
        if (stations[^1] < p.FrontZ - 1e-3f) stations.Add(p.FrontZ);

        float halfLen = (p.FrontZ - p.RearZ) / 2, mid = (p.FrontZ + p.RearZ) / 2;
        var rings = new List<Vector3[]>();
        foreach (float z in stations)
        {
            bool end = z <= p.RearZ + 1e-3f || z >= p.FrontZ - 1e-3f;
            float yt = p.DeckAt(z);
            float yb = end ? p.Ride + 0.07f : p.Ride;
            foreach (float axle in new[] { -p.WheelBase / 2, p.WheelBase / 2 })
            {
                float d = MathF.Abs(z - axle);
                if (d < ra) yb = MathF.Max(yb, r + MathF.Sqrt(ra * ra - d * d));
            }
            float taper = Math.Clamp((MathF.Abs(z - mid) - 0.65f * halfLen) / (0.35f * halfLen), 0, 1);
            float hw = p.HalfWidth * (1 - 0.06f * taper * taper) * (end ? 0.93f : 1f);
            float ys = yt - MathF.Min(0.12f, (yt - yb) * 0.3f);
            rings.Add(Ring(z, hw, yb, ys, yt));
        }
        int bedSegments = 0;
        if (p.BedEnd is float bedEnd) while (bedSegments < stations.Count - 1 && stations[bedSegments + 1] <= bedEnd + 1e-3f) bedSegments++;
        shell.Loft(rings, smooth: true, subMeshOf: (seg, edge) =>
            edge == 8 ? TrimSub : seg < bedSegments && (edge == 3 || edge == 4) ? TrimSub : PaintSub);

        if (p.OpenTop) OpenCockpit(p, shell);
        else Glasshouse(p, shell);
        Details(p, rings[0], rings[^1], shell, head, brake, reverse);
        if (p.BedEnd is float be) Bed(p, shell, be);
        if (p.Flares) Flares(p, shell);
        if (p.SideIntakes) SideIntakes(p, shell);
    }

    static void Glasshouse(BodyProfile p, MeshKit shell)
    {
        var c = p.Cabin;
        float pillarA = c[1] + (c[2] - c[1]) * p.PillarShare, pillarB = c[1] + (c[2] - c[1]) * (p.PillarShare + 0.1f);
        float[] zs = { c[0], c[1], pillarA, pillarB, c[2], c[3] };
        var rings = new List<Vector3[]>();
        for (int i = 0; i < zs.Length; i++)
        {
            float z = zs[i];
            float yb = p.DeckAt(z) - 0.03f;
            bool collapsed = i == 0 || i == zs.Length - 1;
            float yr = collapsed ? yb + 0.01f : p.RoofY;
            float hwb = p.HalfWidth * 0.86f, hwr = collapsed ? hwb * 0.97f : p.HalfWidth * p.RoofWidth;
            rings.Add(new[]
            {
                new Vector3(hwb, yb, z), new Vector3(hwr, yr, z), new Vector3(0, yr + (collapsed ? 0.01f : 0.04f), z),
                new Vector3(-hwr, yr, z), new Vector3(-hwb, yb, z),
            });
        }
        shell.Loft(rings, smooth: false, capStart: false, capEnd: false, subMeshOf: (seg, edge) =>
        {
            if (edge == 4) return -1;                          // the open bottom sits in the body
            bool side = edge == 0 || edge == 3;
            if (seg == 0 || seg == rings.Count - 2) return GlassSub;  // windscreen and rear glass
            if (seg == 2) return side ? TrimSub : PaintSub;           // the B pillar
            if (seg > 2 && p.PanelSides) return PaintSub;             // a van's load space
            return side ? GlassSub : PaintSub;
        });
        // Door mirrors at the foot of the windscreen.
        float mz = c[0] - 0.22f, my = p.DeckAt(mz) + 0.1f;
        for (int s = -1; s <= 1; s += 2)
        {
            shell.SubMesh = PaintSub;
            shell.Box(new Vector3(s * (p.HalfWidth * 0.86f + 0.1f), my, mz), new Vector3(0.13f, 0.08f, 0.06f));
            shell.SubMesh = TrimSub;
            shell.Box(new Vector3(s * (p.HalfWidth * 0.86f + 0.03f), my - 0.02f, mz + 0.01f), new Vector3(0.06f, 0.03f, 0.04f));
        }
    }

    static void Details(BodyProfile p, Vector3[] rear, Vector3[] front, MeshKit shell, MeshKit head, MeshKit brake, MeshKit reverse)
    {
        float fz = p.FrontZ, rz = p.RearZ;
        float hwF = front[1].X, hwR = rear[1].X;
        float ytF = front[4].Y - 0.02f, ybF = front[0].Y;
        float ytR = rear[4].Y - 0.02f, ybR = rear[0].Y;
        // Lenses stand a little proud of the flat end caps so they read from any angle.
        for (int s = -1; s <= 1; s += 2)
        {
            head.Box(new Vector3(s * hwF * 0.62f, ytF - 0.09f, fz), new Vector3(0.34f, 0.11f, 0.05f));
            shell.SubMesh = AmberSub;
            shell.Box(new Vector3(s * (hwF * 0.62f + 0.23f), ytF - 0.1f, fz - 0.005f), new Vector3(0.1f, 0.07f, 0.04f));
            if (p.BedEnd != null)
            {
                brake.Box(new Vector3(s * (hwR - 0.1f), 0.95f, rz), new Vector3(0.12f, 0.26f, 0.05f));
                reverse.Box(new Vector3(s * (hwR - 0.1f), 0.78f, rz), new Vector3(0.12f, 0.08f, 0.05f));
            }
            else
            {
                brake.Box(new Vector3(s * hwR * 0.66f, ytR - 0.1f, rz), new Vector3(0.38f, 0.12f, 0.05f));
                reverse.Box(new Vector3(s * hwR * 0.3f, ytR - 0.1f, rz), new Vector3(0.14f, 0.08f, 0.05f));
            }
        }
        shell.SubMesh = TrimSub;
        shell.Box(new Vector3(0, ytF - 0.17f, fz), new Vector3(hwF * 0.85f, 0.13f, 0.04f));                 // grille
        shell.Box(new Vector3(0, ybF + 0.09f, fz - 0.06f), new Vector3(hwF * 1.9f, 0.16f, 0.2f));          // front bumper
        shell.Box(new Vector3(0, ybR + 0.09f, rz + 0.06f), new Vector3(hwR * 1.9f, 0.16f, 0.2f));          // rear bumper
        shell.SubMesh = ChromeSub;
        for (int e = 0; e < p.Exhausts; e++)
        {
            float x = (e == 0 ? -1 : 1) * p.HalfWidth * 0.55f;
            shell.Cylinder(new Vector3(x, p.Ride + 0.1f, rz + 0.1f), new Vector3(x, p.Ride + 0.1f, rz - 0.08f), 0.045f, 8);
        }
    }

    static void Bed(BodyProfile p, MeshKit shell, float bedEnd)
    {
        shell.SubMesh = PaintSub;
        float len = bedEnd - p.RearZ;
        for (int s = -1; s <= 1; s += 2)
            shell.Box(new Vector3(s * (p.HalfWidth * 0.92f - 0.06f), 0.96f, p.RearZ + len / 2), new Vector3(0.12f, 0.34f, len));
        shell.Box(new Vector3(0, 0.96f, p.RearZ + 0.07f), new Vector3(p.HalfWidth * 1.84f - 0.24f, 0.34f, 0.12f));
    }
}
