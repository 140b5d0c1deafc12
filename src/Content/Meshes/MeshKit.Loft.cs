using System.Numerics;

namespace Korvane.Content.Meshes;

public sealed partial class MeshKit
{
    /// <summary>
    /// Skins closed cross-section rings (each with the same point count) in order. Faces point away from
    /// each ring's centre. <paramref name="subMeshOf"/> (segment, edge) picks a sub-mesh per face, else the current one.
    /// Smooth shading averages the face normals around each grid point; caps close the first and last ring.
    /// </summary>
    public void Loft(IReadOnlyList<Vector3[]> rings, bool smooth = true, bool capStart = true, bool capEnd = true,
        Func<int, int, int>? subMeshOf = null, bool closedPath = false)
    {
        int n = rings.Count;
        if (n < 2) return;
        int m = rings[0].Length;
        foreach (var r in rings) if (r.Length != m) throw new ArgumentException("every ring needs the same number of points", nameof(rings));
        int segs = closedPath ? n : n - 1;
        var centres = new Vector3[n];
        for (int i = 0; i < n; i++) { var c = Vector3.Zero; foreach (var p in rings[i]) c += p; centres[i] = c / m; }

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
                    var fn = QuadNormal(rings[s][j], rings[i1][j], rings[i1][j1], rings[s][j1], (centres[s] + centres[i1]) / 2);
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
                var fn = QuadNormal(a, b, c, d, mid);
                if (fn == Vector3.Zero) continue;
                Vector3 na = fn, nb = fn, nc = fn, nd = fn;
                if (normals != null)
                {
                    na = Norm(normals[s, j], fn); nb = Norm(normals[i1, j], fn); nc = Norm(normals[i1, j1], fn); nd = Norm(normals[s, j1], fn);
                }
                float u0 = j / (float)m, u1 = (j + 1) / (float)m;
                int ia = Vertex(a, na, new Vector2(u0, along)), ib = Vertex(b, nb, new Vector2(u0, along + step));
                int ic = Vertex(c, nc, new Vector2(u1, along + step)), id = Vertex(d, nd, new Vector2(u1, along));
                var outFacing = Vector3.TransformNormal(facing, Transform);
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

    static Vector3 QuadNormal(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 centre)
    {
        var n = Vector3.Cross(c - a, d - b);
        if (n.LengthSquared() < 1e-14f) return Vector3.Zero;
        n = Vector3.Normalize(n);
        return Vector3.Dot(n, (a + b + c + d) / 4 - centre) < 0 ? -n : n;
    }

    static Vector3 Norm(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;
}
