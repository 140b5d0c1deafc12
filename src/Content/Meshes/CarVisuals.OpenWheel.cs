/*
 * Builds the single-seater, whose measurements and shape are written out as numbers instead of
 * coming from a body profile. The dimension record gives wheel positions and mount points, while
 * the body method fills four mesh kits: the shell, with one sub-mesh per material, and separate
 * kits for head, brake and reverse lamps. The two share only the track, wheel radius and wheelbase
 * constants, so any other measurement that changes in one must be matched by hand in the other.
 */
using System.Numerics;

namespace Korvane.Content.Meshes;

public static partial class CarVisuals
{
    /// <summary>
    /// Used by both the dimension record and the suspension arms, so the arms follow the wheels
    /// when these change.
    /// </summary>
    const float RacerTrackHalf = 0.82f, RacerWheelRadius = 0.33f, RacerWheelBase = 3.0f;

    static readonly CarDimensions OpenWheelDimensions = new()
    {
        Length = 4.6f, Width = 1.95f, Height = 0.98f, WheelBase = RacerWheelBase, TrackWidth = RacerTrackHalf * 2,
        WheelRadius = RacerWheelRadius, WheelWidth = 0.34f, RideHeight = 0.1f, FrontZ = 2.45f, RearZ = -2.15f,
        RoofTop = new Vector3(0, 0.98f, -0.7f), SpoilerMount = new Vector3(0, 0.62f, -1.95f),
        BonnetTop = new Vector3(0, 0.62f, 0.9f), Exhaust = new Vector3(0, 0.45f, -2.12f),
    };

    /// <summary>Single-seater: a narrow tub with a nose cone, side pods, an air box, front wing and the driver's helmet.</summary>
    static void OpenWheelBody(MeshKit shell, MeshKit head, MeshKit brake, MeshKit reverse)
    {
        (float Z, float Hw, float Yb, float Yt)[] tub =
        {
            (-2.1f, 0.2f, 0.16f, 0.5f), (-1.7f, 0.32f, 0.12f, 0.6f), (-1.0f, 0.42f, 0.1f, 0.74f), (-0.35f, 0.42f, 0.1f, 0.7f),
            (0.4f, 0.36f, 0.1f, 0.62f), (1.1f, 0.26f, 0.12f, 0.5f), (1.8f, 0.16f, 0.14f, 0.38f), (2.45f, 0.07f, 0.16f, 0.26f),
        };
        var rings = new List<Vector3[]>();
        // The shoulder lies a quarter of the way down from deck to underside: at z = -1.0 that is
        // 0.74 - 0.64 * 0.25 = 0.58.
        foreach (var s in tub) rings.Add(BodyRing(s.Z, new Section(s.Hw, s.Yb, s.Yt - (s.Yt - s.Yb) * 0.25f, s.Yt)));
        shell.Loft(rings, smooth: true, subMeshOf: (_, edge) => edge == FloorEdge ? TrimSub : PaintSub);

        shell.SubMesh = PaintSub;
        for (int side = -1; side <= 1; side += 2)
        {
            shell.Wedge(new Vector3(side * 0.62f, 0.3f, -0.35f), new Vector3(0.38f, 0.4f, 1.4f), 0.22f, 0.4f, 0.04f); // side pod
            shell.SubMesh = TrimSub;
            shell.Box(new Vector3(side * 0.62f, 0.38f, 0.37f), new Vector3(0.3f, 0.22f, 0.04f));                  // pod intake
            // The plates close the tips of the front wing below, whose half span is 1.9 / 2 =
            // 0.95.
            shell.Box(new Vector3(side * 0.95f, 0.2f, 2.2f), new Vector3(0.03f, 0.22f, 0.5f));                    // wing end plates
            foreach (float axle in new[] { -RacerWheelBase / 2, RacerWheelBase / 2 })
                foreach (float y in new[] { 0.22f, 0.4f })
                {
                    // The arm ends at 0.82 - 0.12 = 0.70, past the tyre's inner face at 0.82 -
                    // 0.17 = 0.65, so no gap shows at the wheel.
                    float inner = 0.3f, outer = RacerTrackHalf - 0.12f;
                    shell.Box(new Vector3(side * (inner + outer) / 2, y, axle), new Vector3(outer - inner, 0.035f, 0.07f));
                }
            // The sub-mesh setting persists between calls; without this the second side pod would
            // be drawn as trim.
            shell.SubMesh = PaintSub;
        }
        shell.SubMesh = PaintSub;
        shell.Box(new Vector3(0, 0.13f, 2.2f), new Vector3(1.9f, 0.04f, 0.42f));                                  // front wing
        shell.Wedge(new Vector3(0, 0.86f, -0.85f), new Vector3(0.3f, 0.34f, 0.7f), 0.14f, 0.34f, 0.04f);          // air box
        shell.SubMesh = TrimSub;
        // No hole is cut in the tub: this is a dark slab whose top, at 0.73, just clears the crown
        // of 0.718 at z = -0.35.
        shell.Box(new Vector3(0, 0.7f, 0.05f), new Vector3(0.46f, 0.06f, 0.8f));                                  // cockpit opening
        shell.Box(new Vector3(0, 0.78f, 0.5f), new Vector3(0.4f, 0.12f, 0.04f));                                   // screen
        shell.SubMesh = AmberSub;
        shell.Ball(new Vector3(0, 0.84f, -0.15f), new Vector3(0.15f, 0.15f, 0.16f), 8, 5);                        // helmet
        shell.SubMesh = ChromeSub;
        shell.Cylinder(new Vector3(0, 0.45f, -1.95f), new Vector3(0, 0.45f, -2.14f), 0.06f, 8);
        brake.Box(new Vector3(0, 0.3f, -2.12f), new Vector3(0.16f, 0.08f, 0.04f));
        reverse.Box(new Vector3(0, 0.2f, -2.12f), new Vector3(0.1f, 0.05f, 0.04f));
        for (int side = -1; side <= 1; side += 2) head.Box(new Vector3(side * 0.1f, 0.28f, 2.2f), new Vector3(0.08f, 0.04f, 0.05f));
    }
}
