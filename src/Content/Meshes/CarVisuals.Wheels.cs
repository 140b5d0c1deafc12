using System.Numerics;
using Korvane.Engine;

namespace Korvane.Content.Meshes;

public static partial class CarVisuals
{
    /// <summary>
    /// A wheel centred on its own origin, axle along X, the rim's face on the +X side (turn left wheels 180° about Y):
    /// "Tyre" and "Rim" children, so rims can be swapped.
    /// </summary>
    public static SceneObject BuildWheel(RimStyle rim, float radius, float width, CarMaterialSet mats)
    {
        if (radius <= 0 || width <= 0) throw new ArgumentOutOfRangeException(nameof(radius), "wheel radius and width must be positive");
        var root = new SceneObject("Wheel");
        var tyre = Attach(root, "Tyre", TyreMesh(radius, width, WheelDetail.Full), mats.Rubber).GetComponent<Korvane.Engine.Rendering.MeshRenderer>()!;
        tyre.MidMesh = TyreMesh(radius, width, WheelDetail.Mid);
        tyre.MidDistance = WheelMidDistance;
        tyre.FarMesh = TyreMesh(radius, width, WheelDetail.Far);
        tyre.FarDistance = WheelFarDistance;
        var r = BuildRim(rim, radius, width, mats);
        r.Transform.SetParent(root.Transform, keepWorld: false);
        return root;
    }

    /// <summary>Just the rim of a wheel (for rim sets that are shown one at a time).</summary>
    public static SceneObject BuildRim(RimStyle rim, float radius, float width, CarMaterialSet mats)
    {
        float rr = radius * 0.64f;
        float face = width / 2 - 0.03f;
        var o = new SceneObject("Rim " + rim);
        o.AddComponent<Korvane.Engine.Rendering.MeshFilter>().Mesh = RimMesh(rim, rr, face, width, WheelDetail.Full);
        var r = o.AddComponent<Korvane.Engine.Rendering.MeshRenderer>();
        r.Materials = new[] { mats.RimMetal, rim == RimStyle.Steel ? mats.Trim : mats.Chrome };
        // The tyre round it casts the wheel's shadow; a few pixels across, the rim reads as its face and lip.
        r.CastShadows = false;
        r.MidMesh = RimMesh(rim, rr, face, width, WheelDetail.Mid);
        r.MidDistance = WheelMidDistance;
        r.FarMesh = FarRimMesh(rr, face, width);
        r.FarDistance = WheelFarDistance;
        return o;
    }

    /// <summary>How finely a wheel is built: as seen close up, for the middle distance, or as a plain stand-in.</summary>
    internal enum WheelDetail { Full, Mid, Far }

    /// <summary>
    /// A rim with its style's spokes, holes or dish in every level; the middle level only turns its round parts in
    /// fewer segments and leaves out the faces that cannot be seen from outside the wheel.
    /// </summary>
    internal static Korvane.Engine.Rendering.Mesh RimMesh(RimStyle rim, float rr, float face, float width, WheelDetail detail)
    {
        bool mid = detail != WheelDetail.Full;
        int round = mid ? 10 : 18, hub = mid ? 6 : 10, holes = mid ? 4 : 6, ring = mid ? 8 : 12;
        var mb = new MeshKit();
        // Barrel and lip.
        mb.SubMesh = 0;
        mb.Lathe(Vector3.Zero, new[]
        {
            new Vector2(-width / 2 + 0.02f, rr * 0.92f), new Vector2(face, rr * 0.92f), new Vector2(face + 0.015f, rr * 1.02f),
            new Vector2(face - 0.01f, rr * 1.02f), new Vector2(-width / 2 + 0.02f, rr * 0.96f),
        }, round);
        // Hub.
        mb.SubMesh = 1;
        mb.Cylinder(new Vector3(face - 0.06f, 0, 0), new Vector3(face + 0.01f, 0, 0), rr * 0.22f, hub, capA: !mid);
        mb.SubMesh = 0;
        // From outside the wheel a spoke's back, behind the barrel's shadow, never shows.
        var spokeFaces = mid ? BoxFaces.All & ~BoxFaces.MinusX : BoxFaces.All;
        switch (rim)
        {
            case RimStyle.FiveSpoke: Spokes(mb, 5, rr, face, 0.09f, 0f, spokeFaces); break;
            case RimStyle.TwinSpoke: Spokes(mb, 5, rr, face, 0.035f, 0.07f, spokeFaces); break;
            case RimStyle.MultiSpoke: Spokes(mb, 10, rr, face, 0.03f, 0f, spokeFaces); break;
            case RimStyle.Turbine: Spokes(mb, 12, rr, face, 0.05f, 0f, spokeFaces, twist: 35f); break;
            case RimStyle.Disc:
                mb.Disc(new Vector3(face - 0.035f, 0, 0), Vector3.UnitX, rr * 0.93f, round);
                mb.SubMesh = 1;
                for (int i = 0; i < 8; i++)
                {
                    float a = i / 8f * MathF.Tau;
                    mb.Disc(new Vector3(face - 0.03f, MathF.Cos(a) * rr * 0.62f, MathF.Sin(a) * rr * 0.62f), Vector3.UnitX, rr * 0.1f, holes);
                }
                break;
            case RimStyle.Steel:
                mb.SubMesh = 1;
                mb.Disc(new Vector3(face - 0.04f, 0, 0), Vector3.UnitX, rr * 0.93f, round);
                mb.SubMesh = 0;
                mb.Cylinder(new Vector3(face - 0.04f, 0, 0), new Vector3(face - 0.02f, 0, 0), rr * 0.45f, ring, capA: !mid);
                break;
        }
        return mb.ToMesh(mid ? "Rim " + rim + " mid" : "Rim " + rim, 2);
    }

    /// <summary>Beyond this distance wheels are drawn with fewer segments, m (a wheel is then under about 40 pixels tall at 720 lines).</summary>
    public const float WheelMidDistance = 12f;

    /// <summary>Beyond this distance wheels are drawn with their plain stand-ins, m (a wheel is then about ten pixels tall).</summary>
    public const float WheelFarDistance = 45f;

    static Korvane.Engine.Rendering.Mesh FarRimMesh(float rr, float face, float width)
    {
        var mb = new MeshKit();
        mb.Lathe(Vector3.Zero, new[] { new Vector2(-width / 2 + 0.02f, rr * 0.96f), new Vector2(face + 0.015f, rr * 1.02f) }, 10);
        mb.Disc(new Vector3(face - 0.035f, 0, 0), Vector3.UnitX, rr * 0.95f, 10);
        mb.SubMesh = 1;
        mb.Disc(new Vector3(face + 0.01f, 0, 0), Vector3.UnitX, rr * 0.22f, 6);
        return mb.ToMesh("Rim far", 2);
    }

    static void Spokes(MeshKit mb, int count, float rr, float face, float thick, float pairGap, BoxFaces faces, float twist = 0f)
    {
        var saved = mb.Transform;
        for (int i = 0; i < count; i++)
        {
            float angle = i * 360f / count;
            for (int k = pairGap > 0 ? -1 : 0; k <= (pairGap > 0 ? 1 : 0); k += 2)
            {
                var rot = Rotation.AngleAxis(angle + k * pairGap * 60f, Vector3.UnitX) * Rotation.AngleAxis(twist, Vector3.UnitY);
                mb.Transform = MeshKit.Place(Vector3.Zero, rot) * saved;
                // Each spoke runs from the hub out to the barrel.
                mb.Wedge(new Vector3(face - 0.03f, rr * 0.56f, 0), new Vector3(0.05f, rr * 0.78f, thick), rr * 0.78f, rr * 0.78f, faces: faces);
                if (pairGap <= 0) break;
            }
        }
        mb.Transform = saved;
    }

    /// <summary>Tyre: rounded shoulders and sidewalls turned about the X axis.</summary>
    static Korvane.Engine.Rendering.Mesh TyreMesh(float radius, float width, WheelDetail detail)
    {
        float h = width / 2, inner = radius * 0.64f;
        var mb = new MeshKit();
        if (detail == WheelDetail.Far)
            mb.Lathe(Vector3.Zero, new[] { new Vector2(-h, inner), new Vector2(-h, radius), new Vector2(h, radius), new Vector2(h, inner) }, 10);
        else
            mb.Lathe(Vector3.Zero, new[]
            {
                new Vector2(-h, inner), new Vector2(-h, radius * 0.86f), new Vector2(-h * 0.86f, radius * 0.98f), new Vector2(-h * 0.5f, radius),
                new Vector2(h * 0.5f, radius), new Vector2(h * 0.86f, radius * 0.98f), new Vector2(h, radius * 0.86f), new Vector2(h, inner),
            }, detail == WheelDetail.Mid ? 14 : 22);
        return mb.ToMesh(detail switch { WheelDetail.Far => "Tyre far", WheelDetail.Mid => "Tyre mid", _ => "Tyre" });
    }
}
