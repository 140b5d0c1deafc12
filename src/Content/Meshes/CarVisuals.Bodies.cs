using System.Numerics;

namespace Korvane.Content.Meshes;

// Parts only some bodies have: an open cockpit, flared arches, flank intakes.
public static partial class CarVisuals
{
    /// <summary>
    /// An open two-seater's top: a raked windscreen in a frame, a dark cockpit tub with two seats, and a roll hoop
    /// behind each seat that stands as high as the windscreen.
    /// </summary>
    static void OpenCockpit(BodyProfile p, MeshKit shell)
    {
        var c = p.Cabin;
        float baseZ = c[0], topZ = c[1], rear = c[2];
        float baseY = p.DeckAt(baseZ) - 0.02f, hw = p.HalfWidth * 0.8f;
        // Windscreen: one raked pane with a painted frame round it.
        shell.SubMesh = GlassSub;
        shell.Quad(new Vector3(-hw, baseY, baseZ), new Vector3(-hw * 0.92f, p.RoofY - 0.04f, topZ), new Vector3(hw * 0.92f, p.RoofY - 0.04f, topZ),
            new Vector3(hw, baseY, baseZ));
        shell.Quad(new Vector3(hw, baseY, baseZ), new Vector3(hw * 0.92f, p.RoofY - 0.04f, topZ), new Vector3(-hw * 0.92f, p.RoofY - 0.04f, topZ),
            new Vector3(-hw, baseY, baseZ));
        shell.SubMesh = TrimSub;
        shell.Cylinder(new Vector3(-hw * 0.92f, p.RoofY - 0.03f, topZ), new Vector3(hw * 0.92f, p.RoofY - 0.03f, topZ), 0.03f, 6);
        for (int s = -1; s <= 1; s += 2)
            shell.Cylinder(new Vector3(s * hw, baseY, baseZ), new Vector3(s * hw * 0.92f, p.RoofY - 0.03f, topZ), 0.03f, 6);
        // The tub sits a little into the deck between the windscreen and the hoops.
        float tubTop = p.DeckAt((baseZ + rear) / 2) + 0.015f;
        shell.Box(new Vector3(0, tubTop - 0.1f, (baseZ + rear) / 2 - 0.05f), new Vector3(p.HalfWidth * 1.5f, 0.22f, baseZ - rear - 0.05f));
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * p.HalfWidth * 0.42f;
            shell.Wedge(new Vector3(x, tubTop + 0.2f, rear + 0.22f), new Vector3(0.42f, 0.5f, 0.16f), 0.5f, 0.45f, 0.04f);
            shell.SubMesh = PaintSub;
            // Roll hoop: two posts and a bar over the seat.
            float top = p.RoofY - 0.02f;
            shell.Cylinder(new Vector3(x - 0.2f, tubTop - 0.05f, rear + 0.05f), new Vector3(x - 0.18f, top - 0.05f, rear + 0.02f), 0.035f, 6);
            shell.Cylinder(new Vector3(x + 0.2f, tubTop - 0.05f, rear + 0.05f), new Vector3(x + 0.18f, top - 0.05f, rear + 0.02f), 0.035f, 6);
            shell.Cylinder(new Vector3(x - 0.18f, top - 0.05f, rear + 0.02f), new Vector3(x + 0.18f, top - 0.05f, rear + 0.02f), 0.04f, 6);
            // A fairing behind each hoop, down onto the tail.
            shell.Wedge(new Vector3(x, tubTop + 0.06f, rear - 0.35f), new Vector3(0.4f, 0.14f, 0.6f), 0.02f, 0.28f, 0.08f);
            shell.SubMesh = TrimSub;
        }
        // Mirrors on the windscreen pillars.
        for (int s = -1; s <= 1; s += 2)
        {
            shell.SubMesh = PaintSub;
            shell.Box(new Vector3(s * (hw + 0.12f), baseY + 0.16f, baseZ - 0.08f), new Vector3(0.13f, 0.08f, 0.06f));
        }
        shell.SubMesh = PaintSub;
    }

    /// <summary>A mud flap behind each wheel; the arches themselves are flared in the body's sections.</summary>
    static void Flares(BodyProfile p, MeshKit shell)
    {
        float r = p.WheelRadius;
        shell.SubMesh = TrimSub;
        foreach (float axle in new[] { -p.WheelBase / 2, p.WheelBase / 2 })
            for (int s = -1; s <= 1; s += 2)
                shell.Box(new Vector3(s * (p.TrackHalf + 0.02f), p.Ride + 0.18f, axle - r * 1.25f), new Vector3(0.3f, 0.34f, 0.02f));
        shell.SubMesh = PaintSub;
    }

    /// <summary>A dark intake in each flank ahead of the rear wheel, and a splitter under the nose.</summary>
    static void SideIntakes(BodyProfile p, MeshKit shell)
    {
        shell.SubMesh = TrimSub;
        float z = -p.WheelBase / 2 + p.WheelRadius * 1.4f + 0.35f;
        for (int s = -1; s <= 1; s += 2)
            shell.Wedge(new Vector3(s * (p.HalfWidth - 0.02f), p.Ride + 0.42f, z), new Vector3(0.06f, 0.3f, 0.7f), 0.18f, 0.34f);
        shell.Box(new Vector3(0, p.Ride + 0.02f, p.FrontZ - 0.1f), new Vector3(p.HalfWidth * 1.9f, 0.04f, 0.3f));
        shell.SubMesh = PaintSub;
    }
}
