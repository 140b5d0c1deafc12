using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

public static partial class TrackBuilder
{
    /// <summary>Pole position stands this far behind the start line, m.</summary>
    public const float PoleGap = 8f;
    /// <summary>Distance between one grid slot and the next, m (two columns, staggered).</summary>
    public const float SlotSpacing = 6f;

    /// <summary>Decal on the road plane between two distances and two lateral offsets, lifted a little to stay on top.</summary>
    static void RoadDecal(Context c, MeshKit mb, float d0, float d1, float lat0, float lat1, Vector2 uvMin, Vector2 uvMax, float lift = 0.015f)
    {
        var a = c.Path.At(d0); var b = c.Path.At(d1);
        Vector3 P(TrackSample smp, float lat) => c.Across(smp, lat) + smp.Up * lift;
        mb.Quad(P(a, lat0), P(b, lat0), P(b, lat1), P(a, lat1), uvMin, uvMax);
    }

    static void BuildStartArea(Context c)
    {
        var t = c.Track;
        var parent = new SceneObject("Start", t.Root.Transform);
        float s0 = t.StartDistance;
        var chequer = new MeshKit();
        RoadDecal(c, chequer, s0 - 0.8f, s0 + 0.8f, -c.Hw + 0.1f, c.Hw - 0.1f, Vector2.Zero, new Vector2(c.Track.Definition.RoadWidth / 1.6f, 1f));
        AddMesh(parent, "Start line", chequer.ToMesh("Start line"), c.Mats.Checker);

        if (t.Definition.Surface == RoadSurface.Dirt)
        {
            // Nothing is painted on dirt: the slots are the grid's own order, the line a banner under the arch.
            BuildArch(c, parent, s0);
            return;
        }
        // Painted slot boxes: a bar across the front of each slot and a short line down its outer side.
        var paint = new MeshKit();
        for (int k = 0; k < t.Definition.GridSlots; k++)
        {
            var (d, lat) = SlotPlace(c, k);
            float w = 2.6f;
            RoadDecal(c, paint, d + 0.6f, d + 0.85f, lat - w / 2, lat + w / 2, Vector2.Zero, Vector2.One);
            float outer = lat + MathF.Sign(lat) * w / 2;
            RoadDecal(c, paint, d - 3.5f, d + 0.85f, outer - 0.12f, outer + 0.12f, Vector2.Zero, Vector2.One);
        }
        AddMesh(parent, "Grid boxes", paint.ToMesh("Grid boxes"), c.Mats.Paint);
        if (t.Definition.Start == StartStyle.Arch) BuildArch(c, parent, s0);
        else BuildGantry(c, parent, s0);
    }

    /// <summary>
    /// A round arch over the line in banner colours, the start lights hanging from its crown and a tyre stack at
    /// each foot: a rally's start instead of a circuit's gantry.
    /// </summary>
    static void BuildArch(Context c, SceneObject parent, float s0)
    {
        var smp = c.Path.At(s0 + 2f);
        var fwd = Vector3.Normalize(new Vector3(smp.Forward.X, 0, smp.Forward.Z));
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
        float half = c.Hw + 3.2f;
        var rot = Facing(fwd);
        var basePos = new Vector3(smp.Position.X, 0f, smp.Position.Z);
        basePos.Y = MathF.Min(c.FootingAt(basePos + right * half), c.FootingAt(basePos - right * half));
        var arch = new MeshKit { Transform = MeshKit.Place(basePos, rot) };
        var lights = new MeshKit { Transform = arch.Transform };
        var tyres = new MeshKit { Transform = arch.Transform };
        var colours = new[] { Color.FromHex(0xE02A1E), Color.FromHex(0xF2F2EE), Color.FromHex(0x1E4FA8), Color.FromHex(0xF2F2EE) };
        const int segments = 18;
        float rise = half * 0.9f, tube = 0.55f;
        Vector3 At(int k)
        {
            float a = MathF.PI * k / segments;
            return new Vector3(-MathF.Cos(a) * half, 0.4f + MathF.Sin(a) * rise + (smp.Position.Y - basePos.Y), 0);
        }
        for (int k = 0; k < segments; k++)
        {
            arch.Color = colours[k % colours.Length];
            arch.Cylinder(At(k), At(k + 1), tube, 10);
        }
        arch.Color = colours[0];
        for (int side = -1; side <= 1; side += 2)
        {
            // A foot from the ground up to where the arch begins.
            arch.Cylinder(new Vector3(side * half, 0, 0), new Vector3(side * half, 0.45f + (smp.Position.Y - basePos.Y), 0), tube * 1.1f, 10);
            AddBox(parent, basePos + right * side * half + Vector3.UnitY * 2f, rot, new Vector3(1.2f, 4f, 1.2f), "Arch foot");
            for (int level = 0; level < 3; level++)
                tyres.Cylinder(new Vector3(side * (half - 1.1f), level * 0.28f, 0), new Vector3(side * (half - 1.1f), level * 0.28f + 0.26f, 0), 0.42f, 10);
            AddBox(parent, basePos + right * side * (half - 1.1f) + Vector3.UnitY * 0.42f, rot, new Vector3(0.9f, 0.84f, 0.9f), "Arch tyres");
            c.Track.Scenery.Add(new SceneryFootprint("Gantry leg", basePos + right * side * half, 0.6f));
        }
        arch.Color = Color.White;
        // Start lights under the crown, facing the grid.
        float top = 0.4f + rise + (smp.Position.Y - basePos.Y);
        arch.Color = Color.FromHex(0x202226);
        arch.Box(new Vector3(0, top - 0.9f, 0), new Vector3(4.8f, 0.9f, 0.4f));
        arch.Color = Color.White;
        for (int i = 0; i < 5; i++) lights.Disc(new Vector3((i - 2) * 0.9f, top - 0.9f, -0.22f), -Vector3.UnitZ, 0.22f, 10);
        var obj = AddMesh(parent, "Start arch", arch.ToMesh("Start arch", uv: false), c.Mats.VertexColored);
        AddMesh(obj, "Start lights", lights.ToMesh("Start lights"), c.Mats.StartLight);
        AddMesh(obj, "Arch tyre stacks", tyres.ToMesh("Arch tyre stacks", uv: false), c.Mats.TyreRubber);
    }

    /// <summary>
    /// Where grid slot k stands: distance along the centreline and lateral offset. The pole is on the right, unless
    /// the racing line runs over to the right before the first bend: then it is on the left, so the cars behind the
    /// player's close in on their line away from it rather than across it.
    /// </summary>
    internal static (float Distance, float Lateral) SlotPlace(Context c, int k)
    {
        float d = c.Track.StartDistance - PoleGap - k * SlotSpacing;
        float lat = (k % 2 == 0 ? 1 : -1) * c.PoleSide * c.Hw * 0.38f;
        return (d, lat);
    }

    /// <summary>+1 for a pole on the right, −1 on the left (see <see cref="SlotPlace"/>).</summary>
    static int PoleSideOf(Context c, float[] line)
    {
        float sum = 0f;
        int count = 0;
        for (float a = 0f; a <= 80f; a += 4f, count++) sum += SampleLateral(line, c.Path, c.Track.StartDistance + a);
        return sum / count > 1f ? -1 : 1;
    }

    static void BuildGantry(Context c, SceneObject parent, float s0)
    {
        var smp = c.Path.At(s0 + 2f);
        var fwd = new Vector3(smp.Forward.X, 0, smp.Forward.Z);
        fwd = Vector3.Normalize(fwd);
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, fwd));
        float half = c.Hw + 3.2f;
        float height = 6.5f;
        var frame = new MeshKit();
        var lights = new MeshKit();
        var banner = new MeshKit();
        var tyres = new MeshKit();
        var rot = Facing(fwd);
        var basePos = new Vector3(smp.Position.X, 0f, smp.Position.Z);
        basePos.Y = c.FootingAt(basePos);
        frame.Transform = MeshKit.Place(basePos, rot);
        lights.Transform = frame.Transform;
        banner.Transform = frame.Transform;
        tyres.Transform = frame.Transform;
        for (int side = -1; side <= 1; side += 2)
        {
            frame.Box(new Vector3(side * half, height / 2, 0), new Vector3(0.6f, height, 0.6f));
            AddBox(parent, basePos + right * side * half + Vector3.UnitY * height / 2, rot, new Vector3(0.6f, height, 0.6f), "Gantry leg");
            // Tyre stack guarding each leg.
            for (int level = 0; level < 3; level++)
                for (int k = -1; k <= 1; k++)
                    tyres.Cylinder(new Vector3(side * (half - 0.9f), level * 0.28f, k * 0.9f), new Vector3(side * (half - 0.9f), level * 0.28f + 0.26f, k * 0.9f), 0.42f, 10);
            AddBox(parent, basePos + right * side * (half - 0.9f) + Vector3.UnitY * 0.42f, rot, new Vector3(0.9f, 0.84f, 2.7f), "Gantry tyres");
            c.Track.Scenery.Add(new SceneryFootprint("Gantry leg", basePos + right * side * half, 0.5f));
        }
        frame.Box(new Vector3(0, height + 0.5f, 0), new Vector3(half * 2 + 0.6f, 1.0f, 0.8f));
        // Chequered panels on both faces of the beam.
        float bw = half * 2 - 1f;
        banner.Quad(new Vector3(-bw / 2, height + 0.1f, -0.41f), new Vector3(-bw / 2, height + 0.9f, -0.41f),
            new Vector3(bw / 2, height + 0.9f, -0.41f), new Vector3(bw / 2, height + 0.1f, -0.41f), Vector2.Zero, new Vector2(bw / 0.8f, 1));
        banner.Quad(new Vector3(bw / 2, height + 0.1f, 0.41f), new Vector3(bw / 2, height + 0.9f, 0.41f),
            new Vector3(-bw / 2, height + 0.9f, 0.41f), new Vector3(-bw / 2, height + 0.1f, 0.41f), Vector2.Zero, new Vector2(bw / 0.8f, 1));
        // Five start lights facing the grid.
        for (int i = 0; i < 5; i++)
        {
            float x = (i - 2) * 0.9f;
            frame.Box(new Vector3(x, height - 0.45f, -0.1f), new Vector3(0.7f, 0.9f, 0.4f));
            lights.Disc(new Vector3(x, height - 0.45f, -0.32f), -Vector3.UnitZ, 0.22f, 10);
        }
        var gantry = AddMesh(parent, "Gantry", frame.ToMesh("Gantry", uv: false), c.Mats.Steel);
        AddMesh(gantry, "Start lights", lights.ToMesh("Start lights"), c.Mats.StartLight);
        AddMesh(gantry, "Gantry banner", banner.ToMesh("Gantry banner"), c.Mats.Checker);
        AddMesh(gantry, "Gantry tyre stacks", tyres.ToMesh("Gantry tyre stacks", uv: false), c.Mats.TyreRubber);
    }
}
