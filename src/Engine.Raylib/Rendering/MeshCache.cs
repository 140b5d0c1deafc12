using System.Numerics;
using System.Runtime.InteropServices;
using Korvane.Engine.Rendering;
using RL = Raylib_cs;

namespace Korvane.Engine.Raylib.Rendering;

/// <summary>A mesh on the GPU: each sub-mesh as one or more Raylib meshes (Raylib indexes with 16 bits).</summary>
internal sealed class GpuMesh
{
    public int Version;
    public long LastUsedFrame;
    public RL.Mesh[][] SubMeshes = Array.Empty<RL.Mesh[]>();
    /// <summary>Whether every vertex colour is fully opaque.</summary>
    public bool OpaqueColors = true;
    /// <summary>Bounding sphere in the mesh's own space.</summary>
    public Vector3 Center;
    public float Radius;
    /// <summary>Bounding box in the mesh's own space.</summary>
    public Vector3 Min, Max;
}

/// <summary>Uploads meshes once and again whenever their version changes; frees those no longer drawn.</summary>
internal sealed unsafe class MeshCache : IDisposable
{
    const int MaxChunkVertices = 65532;
    const int EvictAfterFrames = 600;
    readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> _evict = new();

    public int Count => _meshes.Count;

    public GpuMesh Get(Mesh mesh, long frame)
    {
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version != mesh.Version) { Free(gpu); Upload(mesh, gpu); }
        }
        else
        {
            gpu = new GpuMesh();
            Upload(mesh, gpu);
            _meshes[mesh] = gpu;
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>Frees a mesh's GPU copy now (a static batch that was taken apart).</summary>
    public void Remove(Mesh mesh)
    {
        if (_meshes.Remove(mesh, out var gpu)) Free(gpu);
    }

    /// <summary>Frees meshes not drawn for a while (content rebuilt or destroyed).</summary>
    public void EvictUnused(long frame)
    {
        foreach (var kv in _meshes)
            if (frame - kv.Value.LastUsedFrame > EvictAfterFrames) _evict.Add(kv.Key);
        foreach (var m in _evict) { Free(_meshes[m]); _meshes.Remove(m); }
        _evict.Clear();
    }

    static void Upload(Mesh mesh, GpuMesh gpu)
    {
        gpu.Version = mesh.Version;
        var verts = mesh.Vertices;
        ComputeSphere(verts, out gpu.Center, out gpu.Radius, out gpu.Min, out gpu.Max);
        gpu.OpaqueColors = true;
        if (mesh.Colors.Length == verts.Length)
            foreach (var c in mesh.Colors) if (c.A < 1f) { gpu.OpaqueColors = false; break; }
        gpu.SubMeshes = new RL.Mesh[mesh.SubMeshes.Count][];
        for (int s = 0; s < mesh.SubMeshes.Count; s++)
            gpu.SubMeshes[s] = UploadSubMesh(mesh, mesh.SubMeshes[s]);
    }

    static RL.Mesh[] UploadSubMesh(Mesh mesh, int[] tris)
    {
        var parts = new List<RL.Mesh>();
        int n = mesh.Vertices.Length;
        var remap = new Dictionary<int, int>();
        var used = new List<int>();
        var indices = new List<ushort>();
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            if (used.Count + 3 > MaxChunkVertices)
            {
                parts.Add(UploadChunk(mesh, used, indices));
                remap.Clear(); used.Clear(); indices.Clear();
            }
            indices.Add(Map(a)); indices.Add(Map(b)); indices.Add(Map(c));
        }
        if (indices.Count > 0) parts.Add(UploadChunk(mesh, used, indices));
        return parts.ToArray();

        ushort Map(int v)
        {
            if (!remap.TryGetValue(v, out int m)) { m = used.Count; remap[v] = m; used.Add(v); }
            return (ushort)m;
        }
    }

    static RL.Mesh UploadChunk(Mesh mesh, List<int> used, List<ushort> indices)
    {
        int count = used.Count;
        bool hasNormals = mesh.Normals.Length == mesh.Vertices.Length;
        bool hasUv = mesh.Uv.Length == mesh.Vertices.Length;
        bool hasColors = mesh.Colors.Length == mesh.Vertices.Length;
        var rm = new RL.Mesh { VertexCount = count, TriangleCount = indices.Count / 3 };
        float* pos = (float*)NativeMemory.Alloc((nuint)(count * 3 * sizeof(float)));
        float* nor = (float*)NativeMemory.Alloc((nuint)(count * 3 * sizeof(float)));
        float* uv = (float*)NativeMemory.Alloc((nuint)(count * 2 * sizeof(float)));
        byte* col = hasColors ? (byte*)NativeMemory.Alloc((nuint)(count * 4)) : null;
        // Raylib draws indexed only while the mesh keeps its index pointer, and frees it on unload: so it is Raylib's memory.
        ushort* idx = (ushort*)RL.Raylib.MemAlloc((uint)(indices.Count * sizeof(ushort)));
        for (int i = 0; i < count; i++)
        {
            int v = used[i];
            var p = mesh.Vertices[v];
            pos[i * 3] = p.X; pos[i * 3 + 1] = p.Y; pos[i * 3 + 2] = p.Z;
            var nn = hasNormals ? mesh.Normals[v] : Vector3.UnitY;
            nor[i * 3] = nn.X; nor[i * 3 + 1] = nn.Y; nor[i * 3 + 2] = nn.Z;
            var t = hasUv ? mesh.Uv[v] : Vector2.Zero;
            uv[i * 2] = t.X; uv[i * 2 + 1] = t.Y;
            if (col != null)
            {
                var c = mesh.Colors[v];
                col[i * 4] = ToByte(c.R); col[i * 4 + 1] = ToByte(c.G); col[i * 4 + 2] = ToByte(c.B); col[i * 4 + 3] = ToByte(c.A);
            }
        }
        for (int i = 0; i < indices.Count; i++) idx[i] = indices[i];
        rm.Vertices = pos; rm.Normals = nor; rm.TexCoords = uv; rm.Colors = col; rm.Indices = idx;
        RL.Raylib.UploadMesh(ref rm, mesh.Dynamic);
        // The GPU has its copy of the vertex data.
        NativeMemory.Free(pos); NativeMemory.Free(nor); NativeMemory.Free(uv);
        if (col != null) NativeMemory.Free(col);
        rm.Vertices = null; rm.Normals = null; rm.TexCoords = null; rm.Colors = null;
        return rm;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    static void ComputeSphere(Vector3[] verts, out Vector3 center, out float radius, out Vector3 min, out Vector3 max)
    {
        if (verts.Length == 0) { center = min = max = Vector3.Zero; radius = 0f; return; }
        min = verts[0]; max = verts[0];
        foreach (var v in verts) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        center = (min + max) * 0.5f;
        float r2 = 0f;
        foreach (var v in verts) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, center));
        radius = MathF.Sqrt(r2);
    }

    static void Free(GpuMesh gpu)
    {
        foreach (var parts in gpu.SubMeshes)
            foreach (var p in parts) RL.Raylib.UnloadMesh(p);
        gpu.SubMeshes = Array.Empty<RL.Mesh[]>();
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Free(g);
        _meshes.Clear();
    }
}
