using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Cars;

/// <summary>Placeholder car geometry: a box body and cylinder wheels, until the shaped bodies arrive.</summary>
public static class CarMeshes
{
    /// <summary>An axis-aligned box of the given full size around <paramref name="center"/>.</summary>
    public static Mesh Box(string name, Vector3 size, Vector3 center)
    {
        var h = size / 2f;
        // Each face: outward normal n and in-face axes u, v with cross(v, u) = n, so the winding faces out.
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        {
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        };
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var uv = new Vector2[24];
        var triangles = new int[36];
        for (int f = 0; f < 6; f++)
        {
            var (n, u, v) = faces[f];
            var c = center + n * h;
            var du = u * h;
            var dv = v * h;
            int b = f * 4;
            vertices[b] = c - du - dv; vertices[b + 1] = c - du + dv; vertices[b + 2] = c + du + dv; vertices[b + 3] = c + du - dv;
            uv[b] = new(0, 0); uv[b + 1] = new(0, 1); uv[b + 2] = new(1, 1); uv[b + 3] = new(1, 0);
            for (int k = 0; k < 4; k++) normals[b + k] = n;
            int t = f * 6;
            triangles[t] = b; triangles[t + 1] = b + 1; triangles[t + 2] = b + 2;
            triangles[t + 3] = b; triangles[t + 4] = b + 2; triangles[t + 5] = b + 3;
        }
        var mesh = new Mesh(name) { Vertices = vertices, Normals = normals, Uv = uv, Triangles = triangles };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>A closed cylinder around the local X axis (a wheel's axle), centred on the origin.</summary>
    public static Mesh Wheel(string name, float radius, float width, int segments = 20)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        float hw = width / 2f;
        Vector3 Rim(int i) { float a = MathF.Tau * i / segments; return new(0f, MathF.Sin(a) * radius, MathF.Cos(a) * radius); }

        // Tread: quads around the axle.
        for (int i = 0; i < segments; i++)
        {
            var p0 = Rim(i); var p1 = Rim(i + 1);
            int b = vertices.Count;
            vertices.AddRange(new[] { p0 + new Vector3(-hw, 0, 0), p0 + new Vector3(hw, 0, 0), p1 + new Vector3(hw, 0, 0), p1 + new Vector3(-hw, 0, 0) });
            var n0 = Vector3.Normalize(p0); var n1 = Vector3.Normalize(p1);
            normals.AddRange(new[] { n0, n0, n1, n1 });
            uv.AddRange(new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) });
            AddOutward(triangles, vertices, b, b + 1, b + 2, (n0 + n1) / 2f);
            AddOutward(triangles, vertices, b, b + 2, b + 3, (n0 + n1) / 2f);
        }
        // Side discs as fans.
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(side, 0, 0);
            int centre = vertices.Count;
            vertices.Add(new Vector3(side * hw, 0, 0)); normals.Add(n); uv.Add(new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= segments; i++)
            {
                var p = Rim(i);
                vertices.Add(p + new Vector3(side * hw, 0, 0)); normals.Add(n);
                uv.Add(new Vector2(0.5f + p.Z / (2f * radius), 0.5f + p.Y / (2f * radius)));
            }
            for (int i = 0; i < segments; i++) AddOutward(triangles, vertices, centre, centre + 1 + i, centre + 2 + i, n);
        }
        var mesh = new Mesh(name) { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray(), Triangles = triangles.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }

    // Keeps the face's winding normal pointing along the outward direction whichever way the points came.
    static void AddOutward(List<int> triangles, List<Vector3> vertices, int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(n, outward) >= 0f) triangles.AddRange(new[] { a, b, c });
        else triangles.AddRange(new[] { a, c, b });
    }
}
