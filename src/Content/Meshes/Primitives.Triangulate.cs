/*
 * Cuts one planar outline into index triples, which Polygon offsets by its first new vertex; both
 * corner tests rely on the normal matching the outline's winding.
 */
using System.Numerics;

namespace Korvane.Content.Meshes;

public sealed partial class MeshBuilder
{
    /// <summary>Ear clipping of a simple polygon lying in a plane with the given (clockwise-front) normal.</summary>
    static List<(int, int, int)> Triangulate(Vector3[] p, Vector3 normal)
    {
        var result = new List<(int, int, int)>();
        var idx = new List<int>();
        for (int i = 0; i < p.Length; i++) idx.Add(i);
        int guard = 0;
        // Each pass clips one corner or leaves the loop, so the cap only matters for outlines of
        // over 10,000 points.
        while (idx.Count > 3 && guard++ < 10_000)
        {
            bool clipped = false;
            for (int k = 0; k < idx.Count; k++)
            {
                int a = idx[(k + idx.Count - 1) % idx.Count], b = idx[k], c = idx[(k + 1) % idx.Count];
                // Reflex and collinear corners give a cross product that isn't above the
                // threshold, so they can't be ears yet.
                if (!IsConvex(p[a], p[b], p[c], normal)) continue;
                bool inside = false;
                foreach (int o in idx)
                {
                    if (o == a || o == b || o == c) continue;
                    if (InTriangle(p[o], p[a], p[b], p[c], normal)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add((a, b, c));
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped) break; // degenerate outline: fan the rest
        }
        // A square 0 1 2 3 clips (3, 0, 1) first, leaving 1 2 3 for this fan.
        for (int k = 1; k + 1 < idx.Count; k++) result.Add((idx[0], idx[k], idx[k + 1]));
        return result;
    }

    // Clockwise seen from the front means cross(b - a, c - a) points along the normal.
    static bool IsConvex(Vector3 a, Vector3 b, Vector3 c, Vector3 n) => Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 1e-12f;

    /// <summary>
    /// Points on an edge count as inside, so an ear touching another corner is refused.
    /// </summary>
    static bool InTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 n) =>
        Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= 0f &&
        Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= 0f &&
        Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= 0f;
}
