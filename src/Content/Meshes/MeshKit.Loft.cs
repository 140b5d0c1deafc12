using System.Numerics;

namespace Korvane.Content.Meshes;

public sealed partial class MeshKit
{
    /// <summary>
    /// Skins closed cross-section rings (each with the same point count) in order. Faces point away from
    /// each ring's centre. <paramref name="subMeshOf"/> (segment, edge) picks a sub-mesh per face, else the current one.
    /// Smooth shading averages the face normals around each grid point; caps close the first and last ring.
    /// With <paramref name="byWinding"/> the faces take their side from the rings' winding, the side most faces
    /// point away from the centre: right for sections with hollows (a bonnet between raised wings), where a face
    /// in the hollow points toward the centre and would otherwise be turned inside out.
    /// </summary>
    public void Loft(IReadOnlyList<Vector3[]> rings, bool smooth = true, bool capStart = true, bool capEnd = true,
        Func<int, int, int>? subMeshOf = null, bool closedPath = false, bool byWinding = false)
    {
        int n = rings.Count;
        if (n < 2) return;
        int m = rings[0].Length;
        foreach (var r in rings) if (r.Length != m) throw new ArgumentException("every ring needs the same number of points", nameof(rings));
        int segs = closedPath ? n : n - 1;
        var centres = new Vector3[n];
        for (int i = 0; i < n; i++) { var c = Vector3.Zero; foreach (var p in rings[i]) c += p; centres[i] = c / m; }
        float sign = byWinding ? WindingSign(rings, closedPath) : 0f;
        Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 centre) =>
            byWinding ? SignedNormal(a, b, c, d, sign) : QuadNormal(a, b, c, d, centre);

        Vector3[,]? normals = null;
        if (smooth)
        {
            normals = new Vector3[n, m];
            for (int s = 0; s < segs; s++)
            {
                int i1 = (s + 1) % n;
                for (int j = 0; j < m; j++)
                {
                    int j1 = (j + 1) % m;
                    var fn = FaceNormal(rings[s][j], rings[i1][j], rings[i1][j1], rings[s][j1], (centres[s] + centres[i1]) / 2);
                    normals[s, j] += fn; normals[s, j1] += fn; normals[i1, j] += fn; normals[i1, j1] += fn;
                }
            }
        }

        int saved = SubMesh;
        float along = 0;
        for (int s = 0; s < segs; s++)
        {
            int i1 = (s + 1) % n;
            float step = Vector3.Distance(centres[s], centres[i1]);
            for (int j = 0; j < m; j++)
            {
                int j1 = (j + 1) % m;
                if (subMeshOf != null) SubMesh = subMeshOf(s, j);
                if (SubMesh < 0) continue;
                Vector3 a = rings[s][j], b = rings[i1][j], c = rings[i1][j1], d = rings[s][j1];
                var mid = (centres[s] + centres[i1]) / 2;
                var facing = (a + b + c + d) / 4 - mid;
                var fn = FaceNormal(a, b, c, d, mid);
                if (fn == Vector3.Zero) continue;
                Vector3 na = fn, nb = fn, nc = fn, nd = fn;
                if (normals != null)
                {
                    na = Norm(normals[s, j], fn); nb = Norm(normals[i1, j], fn); nc = Norm(normals[i1, j1], fn); nd = Norm(normals[s, j1], fn);
                }
                float u0 = j / (float)m, u1 = (j + 1) / (float)m;
                int ia = Vertex(a, na, new Vector2(u0, along)), ib = Vertex(b, nb, new Vector2(u0, along + step));
                int ic = Vertex(c, nc, new Vector2(u1, along + step)), id = Vertex(d, nd, new Vector2(u1, along));
                var outFacing = Vector3.TransformNormal(byWinding ? fn : facing, Transform);
                FacingTriangle(ia, ib, ic, outFacing);
                FacingTriangle(ia, ic, id, outFacing);
            }
            along += step;
        }
        SubMesh = saved;
        if (closedPath) return;
        if (capStart) Cap(rings[0], centres[0], centres[0] - centres[1]);
        if (capEnd) Cap(rings[n - 1], centres[n - 1], centres[n - 1] - centres[n - 2]);
    }

    /// <summary>
    /// Lays a thin skin over part of a lofted surface (the same <paramref name="rings"/> as the loft): from station
    /// <paramref name="s0"/> to <paramref name="s1"/> along it and from point <paramref name="a0"/> to <paramref name="a1"/>
    /// round the rings (both fractional indices), lifted <paramref name="lift"/> m off the surface and facing away from
    /// the rings' centres. Glass panes in a painted frame and paint stripes are built this way, so they follow the curve.
    /// </summary>
    public void Overlay(IReadOnlyList<Vector3[]> rings, float s0, float s1, float a0, float a1, float lift, Vector2 uv = default)
    {
        int n = rings.Count;
        if (n < 2 || s1 <= s0 || a1 <= a0) return;
        var ss = Cuts(Math.Clamp(s0, 0, n - 1), Math.Clamp(s1, 0, n - 1));
        var aa = Cuts(a0, a1);
        float sign = WindingSign(rings);
        var pts = new Vector3[ss.Count, aa.Count];
        var nrm = new Vector3[ss.Count, aa.Count];
        for (int i = 0; i < ss.Count; i++)
            for (int k = 0; k < aa.Count; k++)
            {
                var p = SurfaceAt(rings, ss[i], aa[k]);
                var nn = SurfaceNormal(rings, ss[i], aa[k], sign);
                pts[i, k] = p + nn * lift;
                nrm[i, k] = nn;
            }
        for (int i = 0; i + 1 < ss.Count; i++)
            for (int k = 0; k + 1 < aa.Count; k++)
            {
                Vector3 p0 = pts[i, k], p1 = pts[i + 1, k], p2 = pts[i + 1, k + 1], p3 = pts[i, k + 1];
                var facing = nrm[i, k] + nrm[i + 1, k] + nrm[i + 1, k + 1] + nrm[i, k + 1];
                // Where a ring closes to a point a quad is a triangle: the half with no area is left out.
                int i0 = Vertex(p0, nrm[i, k], uv), i1 = Vertex(p1, nrm[i + 1, k], uv);
                int i2 = Vertex(p2, nrm[i + 1, k + 1], uv), i3 = Vertex(p3, nrm[i, k + 1], uv);
                var outFacing = Vector3.TransformNormal(facing, Transform);
                if (TriangleArea(p0, p1, p2) > 1e-9f) FacingTriangle(i0, i1, i2, outFacing);
                if (TriangleArea(p0, p2, p3) > 1e-9f) FacingTriangle(i0, i2, i3, outFacing);
            }
    }

    static float TriangleArea(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a).Length() / 2;

    /// <summary>The bounds and every whole index between them.</summary>
    static List<float> Cuts(float from, float to)
    {
        var list = new List<float> { from };
        for (float x = MathF.Floor(from) + 1; x < to - 1e-3f; x++) if (x > from + 1e-3f) list.Add(x);
        list.Add(to);
        return list;
    }

    /// <summary>A point of a lofted surface at fractional station and ring index (round the ring, wrapping).</summary>
    public static Vector3 SurfaceAt(IReadOnlyList<Vector3[]> rings, float s, float a)
    {
        int n = rings.Count, m = rings[0].Length;
        int i = Math.Clamp((int)MathF.Floor(s), 0, n - 2);
        float fs = s - i;
        float wa = a - MathF.Floor(a / m) * m;
        int j = Math.Min((int)MathF.Floor(wa), m - 1), j1 = (j + 1) % m;
        float fa = wa - j;
        var lo = Vector3.Lerp(rings[i][j], rings[i][j1], fa);
        var hi = Vector3.Lerp(rings[i + 1][j], rings[i + 1][j1], fa);
        return Vector3.Lerp(lo, hi, fs);
    }

    /// <summary>The outward normal of a lofted surface at fractional station and ring index (<paramref name="sign"/> from the rings' winding).</summary>
    static Vector3 SurfaceNormal(IReadOnlyList<Vector3[]> rings, float s, float a, float sign)
    {
        const float e = 0.02f;
        int n = rings.Count;
        for (float pull = 0; pull <= 0.5f; pull += 0.1f)
        {
            // Where a ring closes up the surface has no width: step into the segment until it has.
            float sc = Math.Clamp(s < n / 2f ? s + pull : s - pull, 0, n - 1);
            float sa = MathF.Max(0, sc - e), sb = MathF.Min(n - 1, sc + e);
            var along = SurfaceAt(rings, sb, a) - SurfaceAt(rings, sa, a);
            var round = SurfaceAt(rings, sc, a + e) - SurfaceAt(rings, sc, a - e);
            var nn = Vector3.Cross(along, round);
            if (nn.LengthSquared() < 1e-14f) continue;
            return Vector3.Normalize(nn) * sign;
        }
        return Vector3.UnitY;
    }

    /// <summary>Sweeps a closed 2D profile (x right, y up) along a path with a frame per point.</summary>
    public void Extrude(IReadOnlyList<Vector3> path, IReadOnlyList<Vector3> rights, IReadOnlyList<Vector3> ups, Vector2[] profile,
        bool closedPath = false, bool smooth = false, bool caps = true)
    {
        var rings = new List<Vector3[]>(path.Count);
        for (int i = 0; i < path.Count; i++)
        {
            var ring = new Vector3[profile.Length];
            for (int k = 0; k < profile.Length; k++) ring[k] = path[i] + rights[i] * profile[k].X + ups[i] * profile[k].Y;
            rings.Add(ring);
        }
        Loft(rings, smooth, caps, caps, null, closedPath);
    }

    void Cap(Vector3[] ring, Vector3 centre, Vector3 facing)
    {
        if (facing.LengthSquared() < 1e-12f) return;
        var n = Vector3.Normalize(facing);
        int c = Vertex(centre, n, new Vector2(0.5f, 0.5f));
        var idx = new int[ring.Length];
        for (int i = 0; i < ring.Length; i++) idx[i] = Vertex(ring[i], n, new Vector2(0.5f, 0.5f));
        var outFacing = Vector3.TransformNormal(n, Transform);
        for (int i = 0; i < ring.Length; i++) FacingTriangle(c, idx[i], idx[(i + 1) % ring.Length], outFacing);
    }

    /// <summary>+1 when the rings' winding makes (c − a) × (d − b) point away from the centre on most faces, else −1.</summary>
    static float WindingSign(IReadOnlyList<Vector3[]> rings, bool closedPath = false)
    {
        int n = rings.Count, m = rings[0].Length;
        float vote = 0;
        for (int s = 0; s < (closedPath ? n : n - 1); s++)
        {
            int i1 = (s + 1) % n;
            var mid = (RingCentre(rings[s]) + RingCentre(rings[i1])) / 2;
            for (int j = 0; j < m; j++)
            {
                int j1 = (j + 1) % m;
                Vector3 a = rings[s][j], b = rings[i1][j], c = rings[i1][j1], d = rings[s][j1];
                vote += Vector3.Dot(Vector3.Cross(c - a, d - b), (a + b + c + d) / 4 - mid);
            }
        }
        return vote >= 0 ? 1f : -1f;
    }

    static Vector3 RingCentre(Vector3[] ring)
    {
        var c = Vector3.Zero;
        foreach (var p in ring) c += p;
        return c / ring.Length;
    }

    static Vector3 SignedNormal(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float sign)
    {
        var n = Vector3.Cross(c - a, d - b);
        return n.LengthSquared() < 1e-14f ? Vector3.Zero : Vector3.Normalize(n) * sign;
    }

    static Vector3 QuadNormal(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 centre)
    {
        var n = Vector3.Cross(c - a, d - b);
        if (n.LengthSquared() < 1e-14f) return Vector3.Zero;
        n = Vector3.Normalize(n);
        return Vector3.Dot(n, (a + b + c + d) / 4 - centre) < 0 ? -n : n;
    }

    static Vector3 Norm(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;
}
