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
        var shellRenderer = Attach(root, "Shell", shell.ToMesh(style + " body", 5), mats.Paint, mats.Glass, mats.Trim, mats.Chrome, mats.Amber)
            .GetComponent<MeshRenderer>()!;
        if (style != CarStyle.OpenWheel)
        {
            // Far off, and for every shadow, a body of half the points: the shadow map never showed the bumpers.
            shellRenderer.FarMesh = FarShellMesh(style);
            shellRenderer.FarDistance = ShellFarDistance;
        }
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

    /// <summary>Beyond this distance a closed body is drawn as its stand-in, m (the car is then under about 80 pixels wide at 720 lines).</summary>
    public const float ShellFarDistance = 30f;

    /// <summary>The stand-in for a closed body's shell: the same sub-meshes on half the points, without bumpers and mirrors.</summary>
    public static Mesh FarShellMesh(CarStyle style)
    {
        var shell = new MeshKit();
        var lamps = new MeshKit();
        ClosedBody(BodyProfile.For(style), shell, lamps, lamps, lamps, coarse: true);
        return shell.ToMesh(style + " body far", 5);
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

    static void Bed(BodyProfile p, MeshKit shell, float bedEnd)
    {
        shell.SubMesh = PaintSub;
        float len = bedEnd - p.RearZ;
        for (int s = -1; s <= 1; s += 2)
            shell.Box(new Vector3(s * (p.HalfWidth * 0.92f - 0.06f), 0.96f, p.RearZ + len / 2), new Vector3(0.12f, 0.34f, len));
        shell.Box(new Vector3(0, 0.96f, p.RearZ + 0.07f), new Vector3(p.HalfWidth * 1.84f - 0.24f, 0.34f, 0.12f));
    }
}
