using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

// The mesh: rebuilt whole at the end of a frame in which a section was added, into arrays made once.
public partial class Skidmarks_Manager
{
    Mesh? _mesh;
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector4[] _tangents = Array.Empty<Vector4>();
    Color[] _colors = Array.Empty<Color>();
    Vector2[] _uv = Array.Empty<Vector2>();
    int[] _triangles = Array.Empty<int>();
    /// <summary>Quads the mesh held after the last rebuild.</summary>
    int _quads;
    Runtime? _hooked;
    Action? _rebuild;

    /// <summary>Quads drawn now (tests and tools).</summary>
    public int QuadCount => _quads;

    /// <summary>The mesh the marks are drawn with.</summary>
    public Mesh? MarkMesh => _mesh;

    void AllocateMesh()
    {
        var filter = GetComponent<MeshFilter>() ?? Owner.AddComponent<MeshFilter>();
        filter.Mesh ??= new Mesh("Skidmarks");
        _mesh = filter.Mesh;
        _mesh.Dynamic = true;
        int vertices = 4 * maxMarks;
        _vertices = new Vector3[vertices];
        _normals = new Vector3[vertices];
        _tangents = new Vector4[vertices];
        _colors = new Color[vertices];
        _uv = new Vector2[vertices];
        _triangles = new int[6 * maxMarks];
        for (int b = 0; b < vertices; b += 4)
        {
            _uv[b] = new Vector2(0f, 0f);
            _uv[b + 1] = new Vector2(1f, 0f);
            _uv[b + 2] = new Vector2(0f, 1f);
            _uv[b + 3] = new Vector2(1f, 1f);
        }
    }

    protected override void OnEnable()
    {
        _hooked = Runtime;
        _hooked.EndOfFrame += _rebuild ??= Rebuild;
    }

    protected override void OnDisable()
    {
        if (_hooked != null && _rebuild != null) _hooked.EndOfFrame -= _rebuild;
        _hooked = null;
    }

    /// <summary>
    /// Rebuilds the mesh when a section was added: one quad per section whose predecessor is still in the ring,
    /// from the predecessor's corners to its own, black with the section's opacity as alpha.
    /// </summary>
    internal void Rebuild()
    {
        if (!updated || _mesh == null) return;
        updated = false;
        int count = Math.Min(numMarks, maxMarks);
        int oldest = numMarks - maxMarks;
        int k = 0;
        for (int i = 0; i < count; i++)
        {
            var curr = skidmarks[i];
            if (curr.lastIndex == -1 || curr.lastIndex <= oldest) continue;
            var last = skidmarks[curr.lastIndex % maxMarks];
            // Slot i holds the section added (numMarks − 1 − i) mod maxMarks sections ago.
            int age = (numMarks - 1 - i) % maxMarks;
            float fadeCurr = Fade(age), fadeLast = Fade(age + 1);
            int b = 4 * k;
            _vertices[b] = last.posl;
            _vertices[b + 1] = last.posr;
            _vertices[b + 2] = curr.posl;
            _vertices[b + 3] = curr.posr;
            _normals[b] = _normals[b + 1] = last.normal;
            _normals[b + 2] = _normals[b + 3] = curr.normal;
            _tangents[b] = _tangents[b + 1] = last.tangent;
            _tangents[b + 2] = _tangents[b + 3] = curr.tangent;
            _colors[b] = _colors[b + 1] = new Color(0f, 0f, 0f, last.intensity * fadeLast);
            _colors[b + 2] = _colors[b + 3] = new Color(0f, 0f, 0f, curr.intensity * fadeCurr);
            int t = 6 * k;
            _triangles[t] = b;
            _triangles[t + 1] = b + 2;
            _triangles[t + 2] = b + 1;
            _triangles[t + 3] = b + 2;
            _triangles[t + 4] = b + 3;
            _triangles[t + 5] = b + 1;
            k++;
        }
        // The arrays keep their full size: what is left over folds onto the first corner, out of the bounds and
        // out of the triangles.
        if (k < _quads || k == 0)
        {
            var anchor = k > 0 ? _vertices[0] : Vector3.Zero;
            for (int v = 4 * k; v < 4 * _quads; v++) { _vertices[v] = anchor; _colors[v] = default; }
            Array.Clear(_triangles, 6 * k, 6 * (_quads - k));
        }
        if (k == 0)
        {
            _mesh.Vertices = Array.Empty<Vector3>();
            _mesh.Normals = Array.Empty<Vector3>();
            _mesh.Tangents = Array.Empty<Vector4>();
            _mesh.Triangles = Array.Empty<int>();
            _mesh.Colors = Array.Empty<Color>();
            _mesh.Uv = Array.Empty<Vector2>();
        }
        else if (_quads == 0)
        {
            // Tail vertices never written yet sit at the origin: fold them onto the marks too.
            for (int v = 4 * k; v < _vertices.Length; v++) _vertices[v] = _vertices[0];
            _mesh.Vertices = _vertices;
            _mesh.Normals = _normals;
            _mesh.Tangents = _tangents;
            _mesh.Triangles = _triangles;
            _mesh.Colors = _colors;
            _mesh.Uv = _uv;
        }
        _quads = k;
        _mesh.MarkChanged();
    }

    /// <summary>Opacity factor of a section so many sections old: full, then down to nothing at the oldest.</summary>
    float Fade(int age)
    {
        if (fadeSections <= 0) return 1f;
        return Math.Clamp((maxMarks - 1 - age) / (float)fadeSections, 0f, 1f);
    }
}
