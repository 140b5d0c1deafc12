using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Physics;

/// <summary>
/// A static triangle mesh (roads, terrain, walls) from a render <see cref="Rendering.Mesh"/> or raw arrays. Triangles
/// use the renderer's winding (clockwise seen from the front, as <see cref="Rendering.Mesh.RecalculateNormals"/>
/// assumes); rays and contacts only meet front faces. On a moving body it is skipped with a warning: give moving
/// bodies boxes, spheres, capsules or hulls. Keep triangles near-square: long slivers make every ray over them slow.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    int[] _indices = Array.Empty<int>();
    Mesh? _mesh;

    /// <summary>The mesh whose vertices and first sub-mesh's triangles are used.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            if (value != null) { _vertices = value.Vertices; _indices = AllTriangles(value); }
            else { _vertices = Array.Empty<Vector3>(); _indices = Array.Empty<int>(); }
            Changed();
        }
    }

    /// <summary>Local vertices, m.</summary>
    public IReadOnlyList<Vector3> Vertices => _vertices;
    /// <summary>Three indices per triangle.</summary>
    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Uses raw arrays (three indices per triangle) instead of a render mesh.</summary>
    public void SetTriangles(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("indices come in threes", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"index {i} is outside the {vertices.Length} vertices", nameof(indices));
        _mesh = null;
        _vertices = vertices;
        _indices = indices;
        Changed();
    }

    /// <summary>Triangle count.</summary>
    public int TriangleCount => _indices.Length / 3;

    static int[] AllTriangles(Mesh mesh)
    {
        if (mesh.SubMeshes.Count == 1) return mesh.SubMeshes[0];
        var all = new List<int>();
        foreach (var s in mesh.SubMeshes) all.AddRange(s);
        return all.ToArray();
    }

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 position, Quaternion rotation, Vector3 scale, bool dynamic)
    {
        if (dynamic)
        {
            Runtime.Log.Warning($"MeshCollider on '{Name}' is under a moving body; triangle meshes are static only");
            return;
        }
        if (_indices.Length == 0) return;
        var verts = new JVector[_vertices.Length];
        for (int i = 0; i < verts.Length; i++) verts[i] = (position + Vector3.Transform(_vertices[i] * scale, rotation)).ToJ();
        // Both sides use front = (b − a) × (c − a), so the winding carries over unchanged.
        var mesh = new TriangleMesh(verts, _indices, ignoreDegenerated: true);
        output.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
