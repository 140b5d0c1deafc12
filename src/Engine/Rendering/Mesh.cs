using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>Triangle mesh: positions, normals, UVs, vertex colours, indices (clockwise seen from the front,
/// in our left-handed world). Sub-meshes let one mesh carry several materials.</summary>
public sealed class Mesh
{
    public Mesh(string name) => Name = name;

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector4[] Tangents { get; set; } = Array.Empty<Vector4>();
    public Vector2[] Uv { get; set; } = Array.Empty<Vector2>();
    public Color[] Colors { get; set; } = Array.Empty<Color>();
    /// <summary>Triangles of each sub-mesh, three indices each.</summary>
    public List<int[]> SubMeshes { get; } = new() { Array.Empty<int>() };

    /// <summary>Bumped when the data changed and must be uploaded again.</summary>
    public int Version { get; private set; }

    /// <summary>Meshes rebuilt every frame (skidmarks) keep their buffers dynamic.</summary>
    public bool Dynamic { get; set; }

    public int[] Triangles { get => SubMeshes[0]; set { SubMeshes[0] = value; } }

    public int VertexCount => Vertices.Length;

    public void SetTriangles(int[] indices, int subMesh)
    {
        while (SubMeshes.Count <= subMesh) SubMeshes.Add(Array.Empty<int>());
        SubMeshes[subMesh] = indices;
    }

    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = (Vector3.Zero, Vector3.Zero); return; }
        Vector3 min = Vertices[0], max = Vertices[0];
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = (min, max);
    }

    /// <summary>Smooth normals from the triangles (left-handed winding).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        foreach (var tris in SubMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                Vector3 a = Vertices[tris[i]], b = Vertices[tris[i + 1]], c = Vertices[tris[i + 2]];
                var fn = Vector3.Cross(b - a, c - a);
                n[tris[i]] += fn; n[tris[i + 1]] += fn; n[tris[i + 2]] += fn;
            }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>Marks the mesh changed; call after editing arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }
}
