using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tracks;

public static partial class TrackBuilder
{
    const float BarrierHeight = 0.9f;
    const float BarrierThickness = 0.3f;

    /// <summary>Whether the barrier stands at sample s on a side (not where a tight inside bend folds the verge).</summary>
    internal static bool HasBarrier(Context c, int s, int side) => c.Limit(s, side) >= VergeWidth + 5.9f;

    static void BuildBarriers(Context c)
    {
        var parent = new SceneObject("Barriers", c.Track.Root.Transform);
        var map = new bool[c.Path.Count, 2];
        for (int s = 0; s < c.Path.Count; s++) { map[s, 0] = HasBarrier(c, s, -1); map[s, 1] = HasBarrier(c, s, 1); }
        c.Track.BarrierMap = map;
        var banners = new MeshKit[c.Mats.Banners.Length];
        for (int i = 0; i < banners.Length; i++) banners[i] = new MeshKit();
        var tyres = new MeshKit();
        var tyresFar = new MeshKit();
        int n = c.Path.Count;
        int run = 0;
        for (int side = -1; side <= 1; side += 2)
        {
            // Start each side's runs at a gap so no run is split by the seam of the loop; a closed ring wraps.
            int first = -1;
            for (int s = 0; s < n && first < 0; s++) if (!HasBarrier(c, s, side)) first = s;
            bool ring = first < 0;
            if (ring) first = 0;
            var points = new List<int>();
            for (int k = 0; k <= n; k++)
            {
                bool has = ring || (k < n && HasBarrier(c, first + k, side));
                if (has) points.Add(first + k);
                bool flush = !has || points.Count >= 40 || k == n;
                if (!flush) continue;
                if (points.Count >= 2) AddWall(c, parent, "Barrier " + run++, points, side);
                int last = points.Count > 0 ? points[^1] : 0;
                points.Clear();
                if (has) points.Add(last);
            }
            for (int s = 0; s < n; s += 15)
                if (HasBarrier(c, s, side) && HasBarrier(c, s + 2, side) && MathF.Abs(SmoothedCurvature(c.Path, s, 3)) < 1f / 200f)
                    AddBanner(c, banners[(s / 15 + (side > 0 ? 1 : 0)) % banners.Length], s, side);
            AddTyreWalls(c, parent, tyres, tyresFar, side);
        }
        for (int i = 0; i < banners.Length; i++)
            if (banners[i].TriangleCount > 0) AddMesh(parent, "Banners " + i, banners[i].ToMesh("Banners " + i), c.Mats.Banners[i]);
        if (tyres.TriangleCount > 0)
        {
            var walls = AddMesh(parent, "Tyre walls", tyres.ToMesh("Tyre walls", uv: false), c.Mats.TyreRubber).GetComponent<MeshRenderer>()!;
            // From across the track a row of stacks reads as a dark block.
            walls.FarMesh = tyresFar.ToMesh("Tyre walls far", uv: false);
            walls.FarDistance = 90f;
        }
    }

    /// <summary>Texture u at each of a run's samples: its distance along the run in 3 m tiles.</summary>
    static float[] AlongU(Context c, List<int> samples, int side)
    {
        var u = new float[samples.Count];
        for (int k = 1; k < u.Length; k++) u[k] = u[k - 1] + Vector3.Distance(c.Edge(samples[k - 1], side, VergeWidth), c.Edge(samples[k], side, VergeWidth)) / 3f;
        return u;
    }

    static void AddWall(Context c, SceneObject parent, string name, List<int> samples, int side)
    {
        var mb = new MeshKit();
        float[] bands = { 0f, 0.35f, 0.62f, BarrierHeight };
        var along = AlongU(c, samples, side);
        for (int b = 0; b + 1 < bands.Length; b++)
        {
            // The wall's texture runs 3 m a tile along it and its full height up it.
            float v0 = bands[b] / BarrierHeight, v1 = bands[b + 1] / BarrierHeight;
            for (int i = 0; i + 1 < samples.Count; i++)
                {
                    const float f0 = 0f, f1 = 1f;
                    int s0 = samples[i], s1 = samples[i + 1];
                    // The wall stands on the verge (which sits higher beside a banked road), its foot a little sunk.
                    Vector3 At(float f, float offset, float y)
                    {
                        var p = Vector3.Lerp(c.Edge(s0, side, offset), c.Edge(s1, side, offset), f);
                        p.Y = Scalar.Lerp(BarrierBase(c, s0, side), BarrierBase(c, s1, side), f) + y;
                        return p;
                    }
                    Vector3 In(float f, float y) => At(f, VergeWidth, y);
                    Vector3 Out(float f, float y) => At(f, VergeWidth + BarrierThickness, y);
                    // Faces toward the road, away from it, and the top, each wound to face outward. The wall
                    // follows the bend smoothly, so each corner takes the normal of its own sample and the faces
                    // of one run share their corners.
                    Vector3 r0 = ToRoad(c, s0, side), r1 = ToRoad(c, s1, side);
                    float ua = along[i], ub = along[i + 1];
                    mb.SmoothQuad(r0 + r1, In(f0, bands[b]), In(f1, bands[b]), In(f1, bands[b + 1]), In(f0, bands[b + 1]), r0, r1, r1, r0,
                        new(ua, v0), new(ub, v0), new(ub, v1), new(ua, v1));
                    mb.SmoothQuad(-(r0 + r1), Out(f0, bands[b]), Out(f1, bands[b]), Out(f1, bands[b + 1]), Out(f0, bands[b + 1]), -r0, -r1, -r1, -r0,
                        new(ua, v0), new(ub, v0), new(ub, v1), new(ua, v1));
                    if (b == bands.Length - 2)
                        mb.SmoothQuad(Vector3.UnitY, In(f0, BarrierHeight), In(f1, BarrierHeight), Out(f1, BarrierHeight), Out(f0, BarrierHeight),
                            Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, new(ua, 0.99f), new(ub, 0.99f), new(ub, 0.99f), new(ua, 0.99f));
                }
        }
        var wall = AddMesh(parent, name, mb.ToMesh(name), c.Mats.Wall);
        AddWallBoxes(c, wall, samples, side);
    }

    /// <summary>
    /// Solid boxes along the wall, one per nearly straight stretch: a wall needs thickness and faces on every
    /// side for contacts, which boxes give reliably.
    /// </summary>
    static void AddWallBoxes(Context c, SceneObject wall, List<int> samples, int side)
    {
        const float thick = 0.8f, height = 1.2f;
        int start = 0;
        while (start + 1 < samples.Count)
        {
            int end = start + 1;
            while (end + 1 < samples.Count && end - start < 10 && Straight(c, samples, side, start, end + 1)) end++;
            Vector3 a = c.Edge(samples[start], side, VergeWidth + thick / 2), b = c.Edge(samples[end], side, VergeWidth + thick / 2);
            float baseY = MathF.Min(BarrierBase(c, samples[start], side), BarrierBase(c, samples[end], side));
            var mid = (a + b) / 2;
            mid.Y = baseY + height / 2 - 0.2f;
            var along = b - a;
            AddBox(wall, mid, Facing(along), new Vector3(thick, height, new Vector2(along.X, along.Z).Length() + 0.3f), "Wall box");
            start = end;
        }
    }

    /// <summary>Whether the wall from sample index i to j stays within a few centimetres of its chord.</summary>
    static bool Straight(Context c, List<int> samples, int side, int i, int j)
    {
        Vector3 a = c.Edge(samples[i], side, VergeWidth), b = c.Edge(samples[j], side, VergeWidth);
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        float len = ab.Length();
        if (len < 1e-3f) return true;
        for (int k = i + 1; k < j; k++)
        {
            var p = c.Edge(samples[k], side, VergeWidth);
            var ap = new Vector2(p.X - a.X, p.Z - a.Z);
            float off = MathF.Abs(ap.X * ab.Y - ap.Y * ab.X) / len;
            if (off > 0.04f) return false;
        }
        return true;
    }

    internal static float BarrierBase(Context c, int s, int side) => VergePoint(c, s, side, VergeOffsets.Length - 2).Y - 0.1f;

    /// <summary>Quad a b c d (a→b along the track, d above a) wound to face <paramref name="facing"/>.</summary>
    /// <summary>Level direction from the barrier toward the road at a sample.</summary>
    static Vector3 ToRoad(Context c, int s, int side)
    {
        var r = -side * c.Path[s].Right;
        r.Y = 0;
        return r.LengthSquared() > 1e-12f ? Vector3.Normalize(r) : Vector3.UnitX;
    }

    static void Face(MeshKit mb, Vector3 a, Vector3 b, Vector3 cc, Vector3 d, Vector3 facing, float v0, float v1)
    {
        var n = Vector3.Cross(b - a, cc - a);
        if (Vector3.Dot(n, facing) >= 0) mb.Quad(a, b, cc, d, new(0, v0), new(0, v1), new(1, v1), new(1, v0));
        else mb.Quad(a, d, cc, b, new(0, v0), new(1, v0), new(1, v1), new(0, v1));
    }

    static void AddBanner(Context c, MeshKit mb, int s, int side)
    {
        float off = VergeWidth + BarrierThickness + 0.15f;
        Vector3 a = c.Edge(s, side, off), b = c.Edge(s + 2, side, off);
        a.Y = BarrierBase(c, s, side) + BarrierHeight + 0.05f;
        b.Y = BarrierBase(c, s + 2, side) + BarrierHeight + 0.05f;
        var up = new Vector3(0, 1.0f, 0);
        var facing = -side * c.Path[s].Right;
        Face(mb, a, b, b + up, a + up, facing, 0, 1);
        // The board's back, so it is not see-through from outside.
        Face(mb, a, b, b + up, a + up, -facing, 0, 1);
        c.Track.Scenery.Add(new SceneryFootprint("Banner", (a + b) / 2, 0.2f));
    }

    /// <summary>Tyre stacks in front of the barrier on the outside of tight bends.</summary>
    static void AddTyreWalls(Context c, SceneObject parent, MeshKit mb, MeshKit far, int side)
    {
        int n = c.Path.Count;
        int count = 0;
        for (int s = 0; s < n; s++)
        {
            float kappa = SmoothedCurvature(c.Path, s, 3);
            bool outside = kappa * side < 0 && MathF.Abs(kappa) > 1f / 70f;
            if (!outside || !HasBarrier(c, s, side)) continue;
            var smp = c.Path[s];
            var centre = c.Edge(s, side, VergeWidth - 0.45f);
            for (int k = -1; k <= 1; k++)
            {
                var p = centre + smp.Forward * k * 0.95f;
                // A stack of three tyres drawn as one column; its foot is hidden in the verge.
                float y = BarrierBase(c, s, side);
                mb.Cylinder(new Vector3(p.X, y, p.Z), new Vector3(p.X, y + 0.84f, p.Z), 0.44f, 8, capA: false);
            }
            var boxCentre = centre; boxCentre.Y = BarrierBase(c, s, side) + 0.42f;
            far.Transform = MeshKit.Place(boxCentre, Facing(smp.Forward));
            far.StandingBox(Vector3.Zero, new Vector3(0.8f, 0.84f, 2.8f));
            far.Transform = Matrix4x4.Identity;
            AddBox(parent, boxCentre, Facing(smp.Forward), new Vector3(0.9f, 0.84f, 2.9f), "Tyre wall " + count++);
        }
    }
}
