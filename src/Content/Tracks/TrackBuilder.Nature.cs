using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

public static partial class TrackBuilder
{
    /// <summary>Trees keep at least this far past the barrier line, m.</summary>
    public const float TreeClearance = VergeWidth + 7f;

    static (Vector2 Min, Vector2 Max) Extent(TrackPath path)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var s in path.Samples)
        {
            var p = new Vector2(s.Position.X, s.Position.Z);
            min = Vector2.Min(min, p); max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    static void BuildTrees(Context c)
    {
        var t = c.Track;
        if (t.Palette.Plants == PlantKind.None || t.Definition.TreeDensity <= 0) return;
        var parent = new SceneObject("Trees", t.Root.Transform);
        var (min, max) = Extent(c.Path);
        min -= new Vector2(160); max += new Vector2(160);
        const float cell = 30f;
        int cluster = 0;
        var rnd = c.Random;
        for (float x = min.X; x < max.X; x += cell)
            for (float z = min.Y; z < max.Y; z += cell)
            {
                // Clusters are what the eye counts: density 1 puts one in about every third cell.
                if (rnd.NextSingle() > MathF.Min(1f, t.Definition.TreeDensity * 0.35f)) continue;
                var centre = new Vector3(x + rnd.NextSingle() * cell, Footing, z + rnd.NextSingle() * cell);
                if (!c.Clear(centre, TreeClearance + 4f) || Crowded(t, centre, 10f)) continue;
                if (t.Definition.TreeReach > 0f && c.Clear(centre, t.Definition.TreeReach)) continue;
                var mb = new MeshKit();
                var far = new MeshKit();
                var trunks = new SceneObject("Tree cluster " + cluster++, parent.Transform);
                // Past a park's density the clusters themselves grow into woods.
                int trees = (int)((4 + rnd.Next(9)) * MathF.Max(1f, t.Definition.TreeDensity / 1.6f));
                int placed = 0;
                for (int i = 0; i < trees; i++)
                {
                    float a = rnd.NextSingle() * MathF.Tau, r = rnd.NextSingle() * 11f * MathF.Max(1f, MathF.Sqrt(t.Definition.TreeDensity / 1.6f));
                    var p = centre + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
                    p.Y = c.FootingAt(p);
                    // Nothing grows on the sea bed or down the cliffs above it.
                    if (p.Y < c.Land.SeaLevel + 3f) continue;
                    float scale = 0.75f + rnd.NextSingle() * 0.6f;
                    if (!c.Clear(p, TreeClearance + 3f * scale) || Crowded(t, p, 2.5f * scale)) continue;
                    Plant(mb, far, t.Palette, p, scale, rnd);
                    AddBox(trunks, p + Vector3.UnitY * 2f * scale, Quaternion.Identity, new Vector3(0.6f, 4f, 0.6f) * scale, "Trunk " + placed++);
                    t.Scenery.Add(new SceneryFootprint("Tree", p, 2.5f * scale));
                }
                if (placed == 0) { trunks.Transform.SetParent(null); continue; }
                trunks.AddComponent<MeshFilter>().Mesh = mb.ToMesh("Trees", uv: false);
                var look = trunks.AddComponent<MeshRenderer>();
                look.Material = c.Mats.VertexColored;
                // Trees fill most of the view's distance, and their crowns are most of its triangles.
                look.FarMesh = far.ToMesh("Trees far", uv: false);
                // A wood is so thick that its stand-ins do from nearer: past the first rows nobody sees a single tree.
                look.FarDistance = t.Definition.TreeDensity > 1.6f ? TreeFarDistance * 0.7f : TreeFarDistance;
            }
    }

    // Lighter or darker, still solid: a colour times a number scales its alpha too, and a crown a shade see-through
    // is blended, drawn in the wrong order against what stands behind it.
    static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>Beyond this distance a cluster of trees is drawn with its plain stand-ins, m.</summary>
    public const float TreeFarDistance = 120f;

    /// <summary>
    /// One tree (or cactus, pine, palm) at a ground point, in vertex colours, and into <paramref name="far"/> the
    /// same plant in a handful of faces: its outline and colours as they read from a distance.
    /// </summary>
    internal static void Plant(MeshKit mb, MeshKit far, TrackPalette p, Vector3 at, float scale, Random rnd)
    {
        var crown = p.Crowns[rnd.Next(p.Crowns.Length)];
        var trunk = p.Trunk;
        var up = Vector3.UnitY;
        switch (p.Plants)
        {
            case PlantKind.Pine:
                mb.Color = far.Color = trunk;
                mb.Cylinder(at, at + up * 2.5f * scale, 0.25f * scale, 6, 0.18f * scale);
                far.Cylinder(at, at + up * 2.5f * scale, 0.25f * scale, 3, 0.18f * scale, capA: false, capB: false);
                for (int layer = 0; layer < 3; layer++)
                {
                    float y = (1.6f + layer * 2.1f) * scale, r = (2.8f - layer * 0.75f) * scale;
                    mb.Color = Shade(crown, 0.9f + 0.1f * layer);
                    mb.Cylinder(at + up * y, at + up * (y + 3.2f * scale), r, 8, 0f);
                    if (p.Snow) { mb.Color = new Color(0.95f, 0.97f, 1f); mb.Cylinder(at + up * (y + 2.2f * scale), at + up * (y + 3.25f * scale), r * 0.34f, 8, 0f, false); }
                }
                far.Color = Shade(crown, 0.95f);
                far.Cylinder(at + up * 1.6f * scale, at + up * (p.Snow ? 7.4f : 8.8f) * scale, 2.8f * scale, 5, 0f);
                if (p.Snow) { far.Color = new Color(0.95f, 0.97f, 1f); far.Cylinder(at + up * 7.4f * scale, at + up * 8.8f * scale, 0.83f * scale, 5, 0f, false); }
                break;
            case PlantKind.Cactus:
                mb.Color = far.Color = crown;
                mb.Cylinder(at, at + up * 4.5f * scale, 0.35f * scale, 8);
                far.Cylinder(at, at + up * 4.5f * scale, 0.35f * scale, 4, capA: false);
                for (int side = -1; side <= 1; side += 2)
                {
                    var arm = at + new Vector3(side * 0.35f * scale, (1.8f + side * 0.4f) * scale, 0);
                    var elbow = arm + new Vector3(side * 0.9f * scale, 0, 0);
                    mb.Cylinder(arm, elbow, 0.22f * scale, 6);
                    mb.Cylinder(elbow, elbow + up * 1.6f * scale, 0.22f * scale, 6);
                    far.Cylinder(elbow - new Vector3(side * 0.9f * scale, 0, 0), elbow, 0.22f * scale, 3, capA: false, capB: false);
                    far.Cylinder(elbow, elbow + up * 1.6f * scale, 0.22f * scale, 3, capA: false, capB: false);
                }
                break;
            case PlantKind.Palm:
                mb.Color = far.Color = Shade(trunk, 1.2f);
                var top = at + new Vector3(0.6f * scale, 7.5f * scale, 0);
                mb.Cylinder(at, top, 0.28f * scale, 6, 0.18f * scale);
                far.Cylinder(at, top, 0.28f * scale, 3, 0.18f * scale, capA: false, capB: false);
                mb.Color = far.Color = crown;
                for (int i = 0; i < 7; i++)
                {
                    float a = i / 7f * MathF.Tau;
                    var dir = new Vector3(MathF.Cos(a), -0.35f, MathF.Sin(a));
                    mb.Cylinder(top, top + dir * 3.4f * scale, 0.5f * scale, 3, 0.05f * scale);
                    far.Cylinder(top, top + dir * 3.4f * scale, 0.5f * scale, 3, 0.05f * scale, capA: false, capB: false);
                }
                break;
            case PlantKind.Round:
            {
                // A wood's tree: a tall trunk and a full round crown in two lobes, lighter where the sun reaches.
                mb.Color = far.Color = trunk;
                mb.Cylinder(at, at + up * 3.8f * scale, 0.3f * scale, 5, 0.2f * scale);
                far.Cylinder(at, at + up * 3.8f * scale, 0.3f * scale, 3, 0.2f * scale, capA: false, capB: false);
                var lean = new Vector3(rnd.NextSingle() - 0.5f, 0, rnd.NextSingle() - 0.5f) * scale;
                mb.Color = Shade(crown, 0.85f);
                mb.Ball(at + up * 4.6f * scale, new Vector3(2.9f, 2.3f, 2.9f) * scale, 6, 4);
                mb.Color = Shade(crown, 1.05f);
                mb.Ball(at + up * 6.5f * scale + lean, new Vector3(2.1f, 1.8f, 2.1f) * scale, 6, 4);
                far.Color = crown;
                far.Ball(at + up * 5.3f * scale + lean / 2, new Vector3(2.9f, 2.9f, 2.9f) * scale, 5, 4, below: Shade(crown, 0.7f));
                break;
            }
            default:
                mb.Color = far.Color = trunk;
                mb.Cylinder(at, at + up * 3.2f * scale, 0.28f * scale, 6, 0.2f * scale);
                far.Cylinder(at, at + up * 3.2f * scale, 0.28f * scale, 3, 0.2f * scale, capA: false, capB: false);
                var middle = Vector3.Zero;
                for (int layer = 0; layer < 3; layer++)
                {
                    float y = (3.4f + layer * 1.3f) * scale, r = (2.6f - layer * 0.55f) * scale;
                    var jitter = new Vector3(rnd.NextSingle() - 0.5f, 0, rnd.NextSingle() - 0.5f) * scale;
                    mb.Color = Shade(crown, 0.85f + 0.12f * layer);
                    mb.Ball(at + up * y + jitter, new Vector3(r, r * 0.75f, r), 6, 4);
                    middle += jitter / 3f;
                }
                // One ball round the three layers, from the lowest one's underside to the top one's crown, and
                // shaded like them: darker below, lighter on top.
                far.Color = crown;
                far.Ball(at + up * 4.3f * scale + middle, new Vector3(2.6f, 2.85f, 2.6f) * scale, 5, 4, below: Shade(crown, 0.7f));
                break;
        }
        mb.Color = far.Color = Color.White;
    }

    static void BuildHorizon(Context c)
    {
        var t = c.Track;
        var (min, max) = Extent(c.Path);
        var centre2 = (min + max) / 2;
        float radius = (max - min).Length() / 2 + 380f;
        var centre = new Vector3(centre2.X, 0, centre2.Y);

        int salt = t.Definition.Salt;
        float y = GroundLevel - 0.03f;
        if (c.Land.Enabled) BuildLand(c);
        else FlatGround(c, centre, radius, y);

        // Rolling hills on the horizon as one ring; fog turns them into silhouettes.
        var hills = new MeshKit();
        const int segments = 90;
        var inner = new List<Vector3[]>();
        float Height(int k) => 20f + 150f * MathF.Pow(Noise.Fractal(k / 5f, 0.5f, salt + 41, 3, segments / 5), 1.6f);
        for (int k = 0; k <= segments; k++)
        {
            float a = k % segments / (float)segments * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            float h = Height(k % segments);
            var foot = centre + dir * radius + Vector3.UnitY * y;
            if (c.Land.Enabled)
            {
                // On land with heights the ring stands on the land, and over the sea there is only the horizon.
                foot.Y = c.Land.Surface(foot.X, foot.Z);
                if (c.Land.Seaward(foot.X, foot.Z) > -60f || foot.Y < c.Land.SeaLevel + 2f) h = 0f;
            }
            var crest = centre + dir * (radius + h * 1.6f) + Vector3.UnitY * (foot.Y - y + h);
            var back = centre + dir * (radius + h * 3.2f) + Vector3.UnitY * (foot.Y - 1);
            inner.Add(new[] { foot, crest, back });
            if (k < segments) t.Scenery.Add(new SceneryFootprint("Hill", foot, 0f));
        }
        HillRing(hills, inner, centre);
        var hillObj = AddMesh(t.Root, "Hills", hills.ToMesh("Hills"), c.Mats.Hills);
        hillObj.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    /// <summary>
    /// The horizon ring from its rows of foot, crest and back: shared corners with normals averaged over the faces
    /// round them, so the hills shade as rounded slopes rather than facets.
    /// </summary>
    internal static void HillRing(MeshKit hills, List<Vector3[]> rows, Vector3 centre)
    {
        int segments = rows.Count - 1;
        var front = new Vector3[segments];
        var top = new Vector3[segments];
        for (int k = 0; k < segments; k++)
        {
            var r0 = rows[k]; var r1 = rows[k + 1];
            front[k] = Toward(Vector3.Cross(r1[0] - r0[0], r0[1] - r0[0]), centre - (r0[0] + r1[0]) / 2);
            top[k] = Toward(Vector3.Cross(r1[1] - r0[1], r0[2] - r0[1]), Vector3.UnitY);
        }
        var index = new int[rows.Count, 3];
        for (int k = 0; k < rows.Count; k++)
        {
            int a = (k + segments - 1) % segments, b = k % segments;
            var nf = SafeNormal(front[a] + front[b], Vector3.UnitY);
            var nt = SafeNormal(top[a] + top[b], Vector3.UnitY);
            float u = k / 4f;
            index[k, 0] = hills.Vertex(rows[k][0], nf, new Vector2(0, u));
            index[k, 1] = hills.Vertex(rows[k][1], SafeNormal(nf + nt, Vector3.UnitY), new Vector2(1, u));
            index[k, 2] = hills.Vertex(rows[k][2], nt, new Vector2(2, u));
        }
        for (int k = 0; k < segments; k++)
        {
            var r0 = rows[k]; var r1 = rows[k + 1];
            // No ring over the open sea: there the horizon is the water's.
            if (r0[1].Y <= r0[0].Y + 0.01f && r1[1].Y <= r1[0].Y + 0.01f) continue;
            for (int row = 0; row < 2; row++)
            {
                int a = index[k, row], b = index[k + 1, row], cc = index[k + 1, row + 1], d = index[k, row + 1];
                var facing = row == 0 ? front[k] : top[k];
                // Each half only where it has area: a crest sunk to its foot leaves a triangle.
                TriangleFacing(hills, a, b, cc, r0[row], r1[row], r1[row + 1], facing);
                TriangleFacing(hills, a, cc, d, r0[row], r1[row + 1], r0[row + 1], facing);
            }
        }
    }

    static Vector3 Toward(Vector3 n, Vector3 facing)
    {
        n = SafeNormal(n, facing);
        return Vector3.Dot(n, facing) < 0 ? -n : n;
    }

    static Vector3 SafeNormal(Vector3 n, Vector3 fallback) => n.LengthSquared() > 1e-10f ? Vector3.Normalize(n) : Vector3.Normalize(fallback);

    static void TriangleFacing(MeshKit mb, int a, int b, int c, Vector3 pa, Vector3 pb, Vector3 pc, Vector3 facing)
    {
        var n = Vector3.Cross(pb - pa, pc - pa);
        if (n.LengthSquared() < 1e-8f) return;
        if (Vector3.Dot(n, facing) >= 0) mb.Triangle(a, b, c);
        else mb.Triangle(a, c, b);
    }

    /// <summary>Flat ground out to the hills: one sheet of 48 m cells.</summary>
    static void FlatGround(Context c, Vector3 centre, float radius, float y)
    {
        var t = c.Track;
        int salt = t.Definition.Salt;
        // Flat ground out to the hills, a little under the verges so they never fight over a pixel; one shared
        // vertex per grid point keeps it cheap to draw.
        var ground = new MeshKit();
        float half = radius + 120f, cell = 48f;
        int cells = (int)MathF.Ceiling(2 * half / cell);
        var grid = new int[cells + 1, cells + 1];
        for (int i = 0; i <= cells; i++)
            for (int j = 0; j <= cells; j++)
            {
                var p = new Vector3(centre.X - half + i * cell, y, centre.Z - half + j * cell);
                // Broad light and dark swathes over hundreds of metres hide the texture's repeat.
                float swathe = Noise.Fractal(p.X / 180f, p.Z / 180f, salt + 57, 3);
                ground.Color = new Color(0.8f + 0.35f * swathe, 0.82f + 0.3f * swathe, 0.8f + 0.3f * swathe);
                grid[i, j] = ground.Vertex(p, Vector3.UnitY, new Vector2(p.X, p.Z) / 8f);
            }
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                ground.FacingTriangle(grid[i, j], grid[i, j + 1], grid[i + 1, j + 1], Vector3.UnitY);
                ground.FacingTriangle(grid[i, j], grid[i + 1, j + 1], grid[i + 1, j], Vector3.UnitY);
            }
        var g = AddSurface(t.Root, "Ground", "Ground", ground.ToMesh("Ground"), c.Mats.Grass);
        t.GroundSurfaces.Add(g);
    }

    static void BuildSun(Context c)
    {
        var p = c.Palette;
        var o = new SceneObject("Sun", c.Track.Root.Transform);
        o.Transform.Rotation = Rotation.Euler(p.SunEuler);
        var sun = o.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = p.Sun;
        sun.Intensity = p.SunIntensity;
        sun.Shadows = ShadowType.Soft;
        // The middle of the quality table's shadow resolutions; the chosen quality level sets its own.
        sun.ShadowResolution = ShadowResolution.Medium;
        c.Track.Sun = sun;
    }
}
