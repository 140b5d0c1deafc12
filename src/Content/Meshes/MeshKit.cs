using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Meshes;

/// <summary>
/// Collects triangles into sub-meshes and makes a <see cref="Mesh"/>. Every face is wound clockwise seen
/// from its front (normal = (b − a) × (c − a)). Faces are flat-shaded unless a shape asks for smooth normals.
/// </summary>
public sealed partial class MeshKit
{
    readonly List<Vector3> _pos = new();
    readonly List<Vector3> _nrm = new();
    readonly List<Vector2> _uv = new();
    readonly List<Color> _col = new();
    readonly List<List<int>> _subs = new() { new List<int>() };

    /// <summary>Sub-mesh that new faces go to.</summary>
    public int SubMesh { get; set; }

    /// <summary>Vertex colour of new faces (white leaves the material colour alone).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Placement applied to every new vertex (and its normal).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    public int VertexCount => _pos.Count;
    public int TriangleCount { get { int n = 0; foreach (var s in _subs) n += s.Count; return n / 3; } }

    /// <summary>Adds one vertex (already in builder space before <see cref="Transform"/>) and returns its index.</summary>
    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _pos.Add(Vector3.Transform(p, Transform));
        var tn = Vector3.TransformNormal(n, Transform);
        _nrm.Add(tn.LengthSquared() > 1e-12f ? Vector3.Normalize(tn) : Vector3.UnitY);
        _uv.Add(uv);
        _col.Add(Color);
        return _pos.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        while (_subs.Count <= SubMesh) _subs.Add(new List<int>());
        var s = _subs[SubMesh];
        s.Add(a); s.Add(b); s.Add(c);
    }

    /// <summary>A flat triangle; skipped when degenerate.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        Triangle(Vertex(a, n, ua), Vertex(b, n, ub), Vertex(c, n, uc));
    }

    /// <summary>A flat quad p0 p1 p2 p3 going clockwise seen from the front; UVs (0,0) (0,1) (1,1) (1,0) unless given.</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2? uvMin = null, Vector2? uvMax = null)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0) + Vector3.Cross(p2 - p0, p3 - p0);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        Vector2 a = uvMin ?? Vector2.Zero, b = uvMax ?? Vector2.One;
        int i0 = Vertex(p0, n, new Vector2(a.X, a.Y)), i1 = Vertex(p1, n, new Vector2(a.X, b.Y));
        int i2 = Vertex(p2, n, new Vector2(b.X, b.Y)), i3 = Vertex(p3, n, new Vector2(b.X, a.Y));
        Triangle(i0, i1, i2);
        Triangle(i0, i2, i3);
    }

    /// <summary>
    /// Quad p0 p1 p2 p3 with a normal and UV per corner, wound to face <paramref name="facing"/>: part of a smooth
    /// surface, whose neighbouring quads share these corners once the mesh is made.
    /// </summary>
    public void SmoothQuad(Vector3 facing, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n0, Vector3 n1, Vector3 n2, Vector3 n3,
        Vector2 u0 = default, Vector2 u1 = default, Vector2 u2 = default, Vector2 u3 = default)
    {
        int i0 = Vertex(p0, n0, u0), i1 = Vertex(p1, n1, u1), i2 = Vertex(p2, n2, u2), i3 = Vertex(p3, n3, u3);
        FacingTriangle(i0, i1, i2, facing);
        FacingTriangle(i0, i2, i3, facing);
    }

    /// <summary>Quad with explicit per-corner UVs.</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 u0, Vector2 u1, Vector2 u2, Vector2 u3)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0) + Vector3.Cross(p2 - p0, p3 - p0);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        int i0 = Vertex(p0, n, u0), i1 = Vertex(p1, n, u1), i2 = Vertex(p2, n, u2), i3 = Vertex(p3, n, u3);
        Triangle(i0, i1, i2);
        Triangle(i0, i2, i3);
    }

    /// <summary>Appends another builder's faces (sub-mesh for sub-mesh), placed by <paramref name="placement"/>.</summary>
    public void Merge(MeshKit other, Matrix4x4 placement)
    {
        var saved = Transform;
        Transform = placement * saved;
        int baseIndex = _pos.Count;
        for (int i = 0; i < other._pos.Count; i++)
        {
            var savedColor = Color;
            Color = other._col[i];
            Vertex(other._pos[i], other._nrm[i], other._uv[i]);
            Color = savedColor;
        }
        Transform = saved;
        int savedSub = SubMesh;
        for (int s = 0; s < other._subs.Count; s++)
        {
            SubMesh = s;
            var t = other._subs[s];
            for (int i = 0; i < t.Count; i += 3) Triangle(baseIndex + t[i], baseIndex + t[i + 1], baseIndex + t[i + 2]);
        }
        SubMesh = savedSub;
    }

    public void Merge(MeshKit other) => Merge(other, Matrix4x4.Identity);

    /// <summary>Appends a finished mesh, its sub-mesh k going to sub-mesh <paramref name="firstSubMesh"/> + k.</summary>
    public void Append(Mesh mesh, int firstSubMesh)
    {
        int baseIndex = _pos.Count;
        var savedColor = Color;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            Color = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
            Vertex(mesh.Vertices[i], i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY, i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero);
        }
        Color = savedColor;
        int savedSub = SubMesh;
        for (int s = 0; s < mesh.SubMeshes.Count; s++)
        {
            SubMesh = firstSubMesh + s;
            var t = mesh.SubMeshes[s];
            for (int i = 0; i < t.Length; i += 3) Triangle(baseIndex + t[i], baseIndex + t[i + 1], baseIndex + t[i + 2]);
        }
        SubMesh = savedSub;
    }

    /// <summary>
    /// Makes the mesh; sub-meshes that were never used stay as empty slots so material indices hold. Corners that
    /// came out exactly alike (smooth lofts and lathes add each shared corner once per face) become one vertex:
    /// the look is the same and every vertex is lit once per frame instead of up to four times. A mesh that no
    /// texture will cover leaves its texture coordinates out (<paramref name="uv"/> false), so the seams of balls
    /// and cylinders close up as well.
    /// </summary>
    public Mesh ToMesh(string name, int subMeshCount = 0, bool uv = true)
    {
        var remap = new int[_pos.Count];
        var first = new Dictionary<(Vector3, Vector3, Vector2, Color), int>(_pos.Count);
        var pos = new List<Vector3>(_pos.Count);
        var nrm = new List<Vector3>(_pos.Count);
        var uvs = new List<Vector2>(_pos.Count);
        var col = new List<Color>(_pos.Count);
        for (int i = 0; i < _pos.Count; i++)
        {
            var key = (_pos[i], _nrm[i], uv ? _uv[i] : Vector2.Zero, _col[i]);
            if (!first.TryGetValue(key, out int at))
            {
                at = pos.Count;
                first.Add(key, at);
                pos.Add(_pos[i]); nrm.Add(_nrm[i]); col.Add(_col[i]);
                if (uv) uvs.Add(_uv[i]);
            }
            remap[i] = at;
        }
        var mesh = new Mesh(name)
        {
            Vertices = pos.ToArray(),
            Normals = nrm.ToArray(),
            Uv = uvs.ToArray(),
            Colors = col.ToArray(),
        };
        int count = Math.Max(_subs.Count, subMeshCount);
        for (int s = 0; s < count; s++)
        {
            if (s >= _subs.Count) { mesh.SetTriangles(Array.Empty<int>(), s); continue; }
            var tris = _subs[s].ToArray();
            for (int k = 0; k < tris.Length; k++) tris[k] = remap[tris[k]];
            mesh.SetTriangles(tris, s);
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Placement from a position, a rotation and a scale.</summary>
    public static Matrix4x4 Place(Vector3 position, Quaternion rotation, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 Place(Vector3 position) => Matrix4x4.CreateTranslation(position);
}
