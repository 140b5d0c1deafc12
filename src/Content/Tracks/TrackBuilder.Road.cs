using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

public static partial class TrackBuilder
{
    /// <summary>Kerbs run where the bend is tighter than this radius, m.</summary>
    const float KerbRadius = 160f;

    /// <summary>Share of a tyre's asphalt grip it keeps on packed dirt.</summary>
    public const float DirtGrip = 0.78f;
    /// <summary>... and on loose gravel.</summary>
    public const float GravelGrip = 0.66f;

    static void BuildRoad(Context c)
    {
        var def = c.Track.Definition;
        var path = c.Path;
        bool[] gravel = new bool[path.Count];
        foreach (var span in def.GravelSpans)
            for (float d = 0; d < span.Length; d += path.Spacing / 2) gravel[path.IndexAt(c.Track.StartDistance + span.Start + d)] = true;
        var road = AddSurface(c.Track.Root, "Road", "Road", RoadMesh(c, "Road", s => !gravel[s]), c.Mats.Road);
        c.Track.RoadSurfaces.Add(road);
        if (def.Surface == RoadSurface.Dirt)
        {
            road.GetComponent<MeshCollider>()!.Material = new PhysicMaterial { Grip = DirtGrip };
            c.Track.LooseSurfaces.Add(new LooseSurfacePart(road, LooseSurface.Dirt));
        }
        if (!gravel.Contains(true)) return;
        var loose = AddSurface(c.Track.Root, "Road gravel", "Road", RoadMesh(c, "Road gravel", s => gravel[s]), c.Mats.GravelRoad);
        loose.GetComponent<MeshCollider>()!.Material = new PhysicMaterial { Grip = GravelGrip };
        c.Track.RoadSurfaces.Add(loose);
        c.Track.LooseSurfaces.Add(new LooseSurfacePart(loose, LooseSurface.Gravel));
    }

    /// <summary>The road surface between the samples <paramref name="take"/> picks (each sample to the next).</summary>
    static Mesh RoadMesh(Context c, string name, Func<int, bool> take)
    {
        var path = c.Path;
        var def = c.Track.Definition;
        int cols = Math.Max(2, (int)MathF.Round(def.RoadWidth / SegmentLength));
        // A whole number of texture tiles round the loop, so the dashes meet at the seam.
        float tile = path.Length / MathF.Max(1, MathF.Round(path.Length / 9f));
        var mb = new MeshKit();
        int n = path.Count;
        var rows = new int[n + 1, cols + 1];
        for (int s = 0; s <= n; s++)
        {
            if (!take(s % n) && !take((s - 1 + n) % n)) continue;
            var smp = path[s];
            float v = s * path.Spacing / tile;
            for (int j = 0; j <= cols; j++)
            {
                float lat = -c.Hw + def.RoadWidth * j / cols;
                rows[s, j] = mb.Vertex(c.Across(smp, lat), smp.Up, new Vector2(j / (float)cols, v));
            }
        }
        for (int s = 0; s < n; s++)
            if (take(s))
                for (int j = 0; j < cols; j++)
                    mb.FacingTriangle(rows[s, j], rows[s + 1, j], rows[s + 1, j + 1], path[s].Up);
        for (int s = 0; s < n; s++)
            if (take(s))
                for (int j = 0; j < cols; j++)
                    mb.FacingTriangle(rows[s, j], rows[s + 1, j + 1], rows[s, j + 1], path[s].Up);
        return mb.ToMesh(name);
    }

    /// <summary>Verge columns past the road edge (m) and how far each sits below the road edge.</summary>
    static readonly float[] VergeOffsets = { 0f, 1.5f, 4.5f, 8f, VergeWidth, VergeWidth + 6f };

    static void BuildVerges(Context c)
    {
        var path = c.Path;
        int n = path.Count;
        var gravel = GravelMask(c);
        var mb = new MeshKit();
        for (int side = -1; side <= 1; side += 2)
        {
            int k = side < 0 ? 0 : 1;
            for (int s = 0; s < n; s++)
            {
                for (int j = 0; j + 1 < VergeOffsets.Length; j++)
                {
                    var a0 = VergePoint(c, s, side, j); var a1 = VergePoint(c, s, side, j + 1);
                    var b0 = VergePoint(c, s + 1, side, j); var b1 = VergePoint(c, s + 1, side, j + 1);
                    bool isGravel = gravel[s, k] && j >= 1 && j < VergeOffsets.Length - 2;
                    mb.SubMesh = isGravel ? 1 : 0;
                    // Mown stripes across the grass verge, light and dark every two segments.
                    mb.Color = isGravel || !c.Palette.Mown || (s / 2) % 2 == 0 ? Color.White : new Color(0.84f, 0.9f, 0.84f);
                    float uScale = isGravel ? 4f : 8f;
                    Vector2 U(Vector3 p) => new(p.X / uScale, p.Z / uScale);
                    // One smooth sheet: a corner shared by quads of the same colour and material is one vertex.
                    mb.SmoothQuad(Vector3.UnitY, a0, b0, b1, a1,
                        VergeNormal(c, s, side, j), VergeNormal(c, s + 1, side, j), VergeNormal(c, s + 1, side, j + 1), VergeNormal(c, s, side, j + 1),
                        U(a0), U(b0), U(b1), U(a1));
                }
            }
        }
        mb.Color = Color.White;
        var verge = AddSurface(c.Track.Root, "Verge", "Ground", mb.ToMesh("Verge", 2), c.Mats.VergeGrass, c.Mats.VergeGravel);
        c.Track.GroundSurfaces.Add(verge);
    }

    /// <summary>Verge grid point: follows the road edge at first, then settles to the ground level.</summary>
    static Vector3 VergePoint(Context c, int s, int side, int column)
    {
        float want = VergeOffsets[column];
        float offset = MathF.Min(want, c.Limit(s, side) * want / (VergeWidth + 6f));
        var p = c.Edge(s, side, offset);
        float t = column / (float)(VergeOffsets.Length - 1);
        float edgeY = c.Edge(s, side, 0).Y;
        float drop = column == 0 ? 0.0f : 0.02f + 0.03f * column;
        float ground = OuterGround(c, s, side);
        p.Y = column == VergeOffsets.Length - 1 ? ground : MathF.Max(edgeY - drop, Lerp(edgeY, ground, t * t));
        return p;
    }

    /// <summary>Height of the land the verge's outer edge meets at sample s: the ground mesh's own surface there.</summary>
    static float OuterGround(Context c, int s, int side)
    {
        if (!c.Land.Enabled) return GroundLevel;
        var p = c.Edge(s, side, MathF.Min(VergeWidth + 6f, c.Limit(s, side)));
        return c.Land.Surface(p.X, p.Z);
    }

    /// <summary>Normal of the verge sheet at a grid point, from its neighbours along the road and across the verge.</summary>
    static Vector3 VergeNormal(Context c, int s, int side, int column)
    {
        int j0 = Math.Max(0, column - 1), j1 = Math.Min(VergeOffsets.Length - 1, column + 1);
        var along = VergePoint(c, s + 1, side, column) - VergePoint(c, s - 1, side, column);
        var across = VergePoint(c, s, side, j1) - VergePoint(c, s, side, j0);
        var n = Vector3.Cross(along, across);
        if (n.LengthSquared() < 1e-12f) return Vector3.UnitY;
        n = Vector3.Normalize(n);
        return n.Y < 0 ? -n : n;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Height of the verge surface <paramref name="offset"/> m past the road edge at sample s.</summary>
    internal static float VergeHeight(Context c, int s, int side, float offset)
    {
        for (int j = 0; j + 1 < VergeOffsets.Length; j++)
        {
            var a = VergePoint(c, s, side, j); var b = VergePoint(c, s, side, j + 1);
            float da = Vector3.Distance(a, c.Edge(s, side, 0)), db = Vector3.Distance(b, c.Edge(s, side, 0));
            if (offset <= db || j + 2 == VergeOffsets.Length) return Lerp(a.Y, b.Y, Math.Clamp((offset - da) / MathF.Max(1e-3f, db - da), 0, 1));
        }
        return GroundLevel;
    }

    /// <summary>Outside of fast and tight bends (and the run-off after them) get gravel.</summary>
    static bool[,] GravelMask(Context c)
    {
        int n = c.Path.Count;
        var mask = new bool[n, 2];
        if (!c.Track.Definition.GravelTraps) return mask;
        for (int s = 0; s < n; s++)
        {
            float kappa = SmoothedCurvature(c.Path, s, 6);
            if (MathF.Abs(kappa) < 1f / 260f) continue;
            int outside = kappa > 0 ? 0 : 1; // a right-hander runs wide to the left
            for (int w = -3; w <= 12; w++) mask[((s + w) % n + n) % n, outside] = true;
        }
        return mask;
    }

    internal static float SmoothedCurvature(TrackPath path, int s, int window)
    {
        float sum = 0;
        for (int w = -window; w <= window; w++) sum += path[s + w].Curvature;
        return sum / (2 * window + 1);
    }

    static void BuildKerbs(Context c)
    {
        // A dirt road has its loose edges, not kerbs.
        if (c.Track.Definition.Surface == RoadSurface.Dirt) return;
        var path = c.Path;
        int n = path.Count;
        var on = new bool[n];
        for (int s = 0; s < n; s++)
            if (MathF.Abs(SmoothedCurvature(path, s, 2)) > 1f / KerbRadius)
                for (int w = -2; w <= 2; w++) on[((s + w) % n + n) % n] = true;
        // Kerb cross-section: lateral offsets from the road edge and heights above the road plane.
        float[] lat = { -0.35f, 0.05f, 0.85f, 1.1f };
        float[] up = { 0.004f, 0.045f, 0.045f, -0.03f };
        var mb = new MeshKit();
        for (int side = -1; side <= 1; side += 2)
            for (int s = 0; s < n; s++)
            {
                if (!on[s]) continue;
                for (int j = 0; j + 1 < lat.Length; j++)
                {
                    Vector3 P(int i, int col)
                    {
                        var smp = path[i];
                        return smp.Position + smp.Right * side * (c.Hw + lat[col]) + smp.Up * up[col];
                    }
                    // Each face of the cross-section bends smoothly along the road: its corners take the
                    // face's normal at their own sample, so runs of kerb share them.
                    Vector3 N(int i)
                    {
                        var n = Vector3.Cross(path[i + 1].Position - path[i - 1].Position, P(i, j + 1) - P(i, j));
                        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                        return Vector3.Dot(n, path[i].Up) < 0 ? -n : n;
                    }
                    float v0 = s * path.Spacing / 3f, v1 = (s + 1) * path.Spacing / 3f;
                    Vector3 a0 = P(s, j), a1 = P(s, j + 1), b0 = P(s + 1, j), b1 = P(s + 1, j + 1);
                    Vector3 na = N(s), nb = N(s + 1);
                    mb.SmoothQuad(na + nb, a0, b0, b1, a1, na, nb, nb, na, new(side > 0 ? 0 : 1, v0), new(side > 0 ? 0 : 1, v1),
                        new(side > 0 ? 1 : 0, v1), new(side > 0 ? 1 : 0, v0));
                }
            }
        if (mb.TriangleCount == 0) return;
        var kerbs = AddSurface(c.Track.Root, "Kerbs", "Road", mb.ToMesh("Kerbs"), c.Mats.Kerb);
        c.Track.RoadSurfaces.Add(kerbs);
    }
}
