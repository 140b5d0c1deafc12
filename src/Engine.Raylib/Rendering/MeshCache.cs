/*
 * Keeps GPU copies of engine meshes for drawing. MeshCache.Get is the way in: it uploads a mesh at
 * first sight, hands back the same GpuMesh while the version matches, and brings it up to date
 * when the version moves. Ordinary meshes are split into chunks that 16-bit indices can address,
 * while a dynamic mesh that fits one chunk keeps its CPU arrays in DynamicBuffers and is rewritten
 * in place. Get also stamps the frame number, which EvictUnused compares to decide what to free.
 * GPU buffers and native memory are released by hand through Free, so a GpuMesh must not be used
 * after Remove, eviction or Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Korvane.Engine.Rendering;
using RL = Raylib_cs;

namespace Korvane.Engine.Raylib.Rendering;

/// <summary>A mesh on the GPU: each sub-mesh as one or more Raylib meshes (Raylib indexes with 16 bits).</summary>
internal sealed class GpuMesh
{
    /// <summary>
    /// The mesh version these buffers were built from; Get compares it for equality only, so any
    /// change triggers an update.
    /// </summary>
    public int Version;
    public long LastUsedFrame;
    /// <summary>
    /// Indexed by sub-mesh, then by chunk. A sub-mesh without a valid triangle has an empty inner
    /// array, so its position still matches the source list.
    /// </summary>
    public RL.Mesh[][] SubMeshes = Array.Empty<RL.Mesh[]>();
    /// <summary>Whether every vertex colour is fully opaque.</summary>
    public bool OpaqueColors = true;
    /// <summary>Bounding sphere in the mesh's own space.</summary>
    public Vector3 Center;
    public float Radius;
    /// <summary>Bounding box in the mesh's own space.</summary>
    public Vector3 Min, Max;
    /// <summary>A dynamic mesh held vertex for vertex, whose buffers are rewritten in place while its sizes hold.</summary>
    public DynamicBuffers? Dynamic;
}

/// <summary>The CPU side of a dynamic mesh's buffers, kept to refill them without allocating.</summary>
internal sealed unsafe class DynamicBuffers
{
    /// <summary>
    /// The sizes the buffers were allocated for. Indices counts whole triangles only, and Fits
    /// compares both before a refill.
    /// </summary>
    public int Vertices, Indices;
    public bool Colors;
    /// <summary>
    /// Native memory owned by this object until Free: three floats per vertex for positions and
    /// normals, two for Uv.
    /// </summary>
    public float* Positions, Normals, Uv;
    /// <summary>
    /// Four bytes per vertex, or null when Colors is false.
    /// </summary>
    public byte* ColorBytes;
}

/// <summary>Uploads meshes once and again whenever their version changes; frees those no longer drawn.</summary>
internal sealed unsafe class MeshCache : IDisposable
{
    /// <summary>
    /// A multiple of three below the 65536 values a ushort can hold, so the highest index in a full
    /// chunk is 65531.
    /// </summary>
    const int MaxChunkVertices = 65532;
    /// <summary>
    /// Counted in frames, not time: about ten seconds at 60 frames a second.
    /// </summary>
    const int EvictAfterFrames = 600;
    /// <summary>
    /// Keyed by object identity, so two meshes with equal content still get separate GPU copies.
    /// </summary>
    readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> _evict = new();

    public int Count => _meshes.Count;

    /// <summary>
    /// Returns the mesh's GPU copy, current for its version. The GpuMesh object survives an update
    /// but its SubMeshes may be replaced, so read them afresh after each call.
    /// </summary>
    public GpuMesh Get(Mesh mesh, long frame)
    {
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version != mesh.Version)
            {
                // Rewriting in place needs unchanged sizes. Otherwise the old buffers go first,
                // because Upload overwrites the references Free needs to release them.
                if (gpu.Dynamic is { } d && Fits(mesh, d)) Refill(mesh, gpu, d);
                else { Free(gpu); Upload(mesh, gpu); }
            }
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
        // Stale keys are collected first, so the dictionary is not changed while it is enumerated.
        // With a last use at frame 100, a mesh stays through frame 700 and goes at 701.
        foreach (var kv in _meshes)
            if (frame - kv.Value.LastUsedFrame > EvictAfterFrames) _evict.Add(kv.Key);
        foreach (var m in _evict) { Free(_meshes[m]); _meshes.Remove(m); }
        _evict.Clear();
    }

    /// <summary>
    /// Fills an empty or just freed GpuMesh. The dynamic route is tried first; when it declines,
    /// nothing has been allocated and the chunked route takes over.
    /// </summary>
    static void Upload(Mesh mesh, GpuMesh gpu)
    {
        gpu.Version = mesh.Version;
        Measure(mesh, gpu);
        if (mesh.Dynamic && UploadDynamic(mesh, gpu)) return;
        gpu.SubMeshes = new RL.Mesh[mesh.SubMeshes.Count][];
        for (int s = 0; s < mesh.SubMeshes.Count; s++)
            gpu.SubMeshes[s] = UploadSubMesh(mesh, mesh.SubMeshes[s]);
    }

    /// <summary>
    /// Walks the triangles and gives each vertex a chunk-local index at first use, so vertices
    /// shared within a chunk are stored once. Vertices used on both sides of a chunk boundary are
    /// stored in both chunks.
    /// </summary>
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
            // The unsigned cast turns a negative index into a huge one, so one comparison rejects
            // both ends. Only the bad triangle is dropped.
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            // Assumes the worst case of three new vertices, so a triangle is never split between
            // chunks. At 65530 used vertices the chunk is closed even if this triangle would add
            // none.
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

    /// <summary>
    /// Copies the chunk's vertices, in the order of their local indices, into temporary arrays for
    /// the upload. A normal, UV or colour array whose length differs from the vertex count is
    /// treated as absent: normals point up, UVs are zero and colours are left out.
    /// </summary>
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
        // UnloadMesh frees whatever pointers the mesh still holds, so these must be cleared: their
        // memory is already gone and did not come from Raylib's allocator.
        rm.Vertices = null; rm.Normals = null; rm.TexCoords = null; rm.Colors = null;
        return rm;
    }

    static void Measure(Mesh mesh, GpuMesh gpu)
    {
        var verts = mesh.Vertices;
        ComputeSphere(verts, out gpu.Center, out gpu.Radius, out gpu.Min, out gpu.Max);
        gpu.OpaqueColors = true;
        // Colours that do not match the vertex count are not uploaded, so they leave the mesh
        // counted as opaque.
        if (mesh.Colors.Length == verts.Length)
            foreach (var c in mesh.Colors) if (c.A < 1f) { gpu.OpaqueColors = false; break; }
    }

    /// <summary>
    /// A mesh rebuilt often (skidmarks) goes up as it stands, one buffer entry per vertex, so each rebuild only
    /// rewrites the buffers instead of making new ones. False when it does not fit one buffer.
    /// </summary>
    static bool UploadDynamic(Mesh mesh, GpuMesh gpu)
    {
        int count = mesh.Vertices.Length;
        var tris = mesh.Triangles;
        if (mesh.SubMeshes.Count != 1 || count == 0 || count > MaxChunkVertices || tris.Length < 3) return false;
        // Checked before anything is allocated. A bad index sends the mesh to the chunked route,
        // which can skip single triangles.
        foreach (int i in tris) if ((uint)i >= (uint)count) return false;
        // One or two leftover indices are cut off: 8 indices become 6, two triangles.
        var d = new DynamicBuffers
        {
            Vertices = count, Indices = tris.Length - tris.Length % 3, Colors = mesh.Colors.Length == count,
            Positions = (float*)NativeMemory.Alloc((nuint)(count * 3 * sizeof(float))),
            Normals = (float*)NativeMemory.Alloc((nuint)(count * 3 * sizeof(float))),
            Uv = (float*)NativeMemory.Alloc((nuint)(count * 2 * sizeof(float))),
        };
        if (d.Colors) d.ColorBytes = (byte*)NativeMemory.Alloc((nuint)(count * 4));
        var rm = new RL.Mesh { VertexCount = count, TriangleCount = d.Indices / 3 };
        // Raylib's memory, as for every mesh: it keeps the pointer to draw indexed and frees it on unload.
        rm.Indices = (ushort*)RL.Raylib.MemAlloc((uint)(d.Indices * sizeof(ushort)));
        Fill(mesh, d, rm.Indices);
        rm.Vertices = d.Positions; rm.Normals = d.Normals; rm.TexCoords = d.Uv; rm.Colors = d.ColorBytes;
        RL.Raylib.UploadMesh(ref rm, true);
        // The arrays stay ours, for the next refill.
        rm.Vertices = null; rm.Normals = null; rm.TexCoords = null; rm.Colors = null;
        gpu.SubMeshes = new[] { new[] { rm } };
        gpu.Dynamic = d;
        return true;
    }

    /// <summary>
    /// Whether the new content has exactly the sizes the buffers were made for, including whether
    /// colours are present. Index values are not checked here; Refill does that.
    /// </summary>
    static bool Fits(Mesh mesh, DynamicBuffers d)
    {
        var tris = mesh.Triangles;
        return mesh.SubMeshes.Count == 1 && mesh.Vertices.Length == d.Vertices && tris.Length - tris.Length % 3 == d.Indices &&
               (mesh.Colors.Length == d.Vertices) == d.Colors;
    }

    static void Refill(Mesh mesh, GpuMesh gpu, DynamicBuffers d)
    {
        // Fill would narrow a bad index to a ushort unchecked, so the mesh is rebuilt instead.
        // Free clears Dynamic, and UploadDynamic then refuses the same index, leaving the chunked
        // route.
        foreach (int i in mesh.Triangles) if ((uint)i >= (uint)d.Vertices) { Free(gpu); Upload(mesh, gpu); return; }
        gpu.Version = mesh.Version;
        Measure(mesh, gpu);
        // A copy of the struct, but its pointers and buffer ids are the same, so writing through
        // rm.Indices updates the stored mesh too.
        var rm = gpu.SubMeshes[0][0];
        Fill(mesh, d, rm.Indices);
        int n = d.Vertices;
        RL.Raylib.UpdateMeshBuffer(rm, RL.Mesh.VboIdIndexVertices, d.Positions, n * 3 * sizeof(float), 0);
        RL.Raylib.UpdateMeshBuffer(rm, RL.Mesh.VboIdIndexTexCoords, d.Uv, n * 2 * sizeof(float), 0);
        RL.Raylib.UpdateMeshBuffer(rm, RL.Mesh.VboIdIndexNormals, d.Normals, n * 3 * sizeof(float), 0);
        if (d.Colors) RL.Raylib.UpdateMeshBuffer(rm, RL.Mesh.VboIdIndexColors, d.ColorBytes, n * 4, 0);
        // The index buffer is bound to the mesh's own vertex array, so nothing else's binding changes.
        RL.Rlgl.EnableVertexArray(rm.VaoId);
        RL.Rlgl.UpdateVertexBufferElements(rm.VboId[RL.Mesh.VboIdIndexIndices], rm.Indices, d.Indices * sizeof(ushort), 0);
        RL.Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Writes CPU memory only; the caller sends it to the GPU. Indices must already be checked
    /// against the vertex count.
    /// </summary>
    static void Fill(Mesh mesh, DynamicBuffers d, ushort* indices)
    {
        int n = d.Vertices;
        bool hasNormals = mesh.Normals.Length == n, hasUv = mesh.Uv.Length == n;
        for (int i = 0; i < n; i++)
        {
            var p = mesh.Vertices[i];
            d.Positions[i * 3] = p.X; d.Positions[i * 3 + 1] = p.Y; d.Positions[i * 3 + 2] = p.Z;
            var nn = hasNormals ? mesh.Normals[i] : Vector3.UnitY;
            d.Normals[i * 3] = nn.X; d.Normals[i * 3 + 1] = nn.Y; d.Normals[i * 3 + 2] = nn.Z;
            var t = hasUv ? mesh.Uv[i] : Vector2.Zero;
            d.Uv[i * 2] = t.X; d.Uv[i * 2 + 1] = t.Y;
            if (d.Colors)
            {
                var c = mesh.Colors[i];
                d.ColorBytes[i * 4] = ToByte(c.R); d.ColorBytes[i * 4 + 1] = ToByte(c.G); d.ColorBytes[i * 4 + 2] = ToByte(c.B); d.ColorBytes[i * 4 + 3] = ToByte(c.A);
            }
        }
        var tris = mesh.Triangles;
        for (int i = 0; i < d.Indices; i++) indices[i] = (ushort)tris[i];
    }

    /// <summary>
    /// Rounds to nearest, then clamps: 0.5 gives 128, and values above 1 or below 0 end at 255 or
    /// 0.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>
    /// The sphere is centred on the bounding box and reaches the farthest vertex, so it encloses
    /// the mesh but need not be the smallest. Vertices (0,0,0), (2,0,0) and (0,2,0) give centre
    /// (1,1,0) and radius about 1.41.
    /// </summary>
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

    /// <summary>
    /// Leaves the GpuMesh empty, ready for another Upload; a second call finds nothing to release.
    /// </summary>
    static void Free(GpuMesh gpu)
    {
        foreach (var parts in gpu.SubMeshes)
            foreach (var p in parts) RL.Raylib.UnloadMesh(p);
        gpu.SubMeshes = Array.Empty<RL.Mesh[]>();
        if (gpu.Dynamic is { } d)
        {
            NativeMemory.Free(d.Positions); NativeMemory.Free(d.Normals); NativeMemory.Free(d.Uv);
            if (d.ColorBytes != null) NativeMemory.Free(d.ColorBytes);
            gpu.Dynamic = null;
        }
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) Free(g);
        _meshes.Clear();
    }
}
