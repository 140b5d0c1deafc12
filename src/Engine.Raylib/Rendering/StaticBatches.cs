using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Raylib.Rendering;

/// <summary>
/// Scenery that has stood still for a few frames, merged into world-space chunks: one per cell of a ground grid and
/// per material, so a software rasteriser pays one draw for a cell's trees instead of one per tree, and a road or
/// a verge that runs round the whole track is culled piece by piece instead of being drawn whole from anywhere.
/// A batch holds the renderers of one cell (or one mesh bigger than a cell); when any of them moves, changes,
/// hides or goes away, the whole batch falls back to drawing its renderers one by one in the same frame, and
/// those that stay still are merged again a few frames later.
/// Parts of something that moves (a car's panels on its shaking body) batch the same way in the space of the object
/// they sit on: one batch per such object, drawn at its pose, while the parts keep still relative to it.
/// </summary>
internal sealed partial class StaticBatches
{
    /// <summary>Side of a grid cell, m.</summary>
    public const float CellSize = 96f;
    /// <summary>Frames a renderer must keep still before it is merged.</summary>
    public const int StableFrames = 3;
    /// <summary>A renderer that broke its batch this often is drawn on its own from then on.</summary>
    const int MaxBreaks = 2;
    const int ForgetAfterFrames = 600;

    internal sealed class Batch
    {
        public readonly List<Candidate> Members = new();
        public readonly List<Chunk> Chunks = new();
        public long Frame = -1;
        public int Present;
        public bool Dead;
        public long SeenFrame = -1;
        /// <summary>The shadow pass that last took its members' boxes.</summary>
        public long BoxedFrame = -1;
        /// <summary>What its members keep still relative to, or null for world space.</summary>
        public SceneObject? Root;
        /// <summary>The root's pose this frame: the chunks' world matrix (identity in world space).</summary>
        public Matrix4x4 RootWorld = Matrix4x4.Identity;
    }

    internal sealed class Chunk
    {
        public required Mesh Mesh;
        /// <summary>The members' far stand-ins (their full mesh where they have none), or null when none has one.</summary>
        public Mesh? FarMesh;
        /// <summary>Farthest of the members' far distances: beyond it every member may draw its stand-in.</summary>
        public float FarDistance;
        /// <summary>The members' middle-distance meshes (their full mesh where they have none), or null when none has one.</summary>
        public Mesh? MidMesh;
        /// <summary>Farthest of the members' middle distances.</summary>
        public float MidDistance;
        public required Material[] Materials;
        public int Layer;
        public bool CastShadows, ReceiveShadows;
        public required Batch Batch;
    }

    internal sealed class Candidate
    {
        public required MeshRenderer Renderer;
        public Mesh? Mesh;
        public int MeshVersion;
        public Mesh? FarMesh;
        public int FarMeshVersion;
        public float FarDistance;
        public Mesh? MidMesh;
        public int MidMeshVersion;
        public float MidDistance;
        public uint TransformVersion;
        public Material?[] Materials = Array.Empty<Material?>();
        public int Layer;
        public bool CastShadows, ReceiveShadows;
        public long StableSince, SeenFrame;
        public int Breaks;
        public Batch? Batch;
        /// <summary>Its pose in world space, or relative to <see cref="Root"/>.</summary>
        public Matrix4x4 World;
        public SceneObject? Root;
    }

    /// <summary>A renderer of a batch, held back this frame in case its batch cannot be drawn whole.</summary>
    internal struct Held
    {
        public Candidate Candidate;
        public SceneObject Obj;
        /// <summary>Its pose this frame, in world space.</summary>
        public Matrix4x4 World;
    }

    readonly Dictionary<MeshRenderer, Candidate> _candidates = new(ReferenceEqualityComparer.Instance);
    readonly List<Batch> _batches = new();
    readonly List<Held> _held = new();
    readonly List<Candidate> _ready = new();
    readonly List<MeshRenderer> _forget = new();

    /// <summary>Whether batching runs at all.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Batches alive now.</summary>
    public int BatchCount => _batches.Count;

    /// <summary>Chunks alive now.</summary>
    public int ChunkCount { get { int n = 0; foreach (var b in _batches) n += b.Chunks.Count; return n; } }

    /// <summary>
    /// Sees a renderer during the frame's walk. True when its batch draws it (it is held back for the batch);
    /// false when the caller draws it on its own.
    /// </summary>
    public bool Claim(MeshRenderer r, Mesh mesh, in Matrix4x4 world, SceneObject obj, long frame) =>
        Claim(r, mesh, world, obj, frame, null, Matrix4x4.Identity, world);

    /// <summary>
    /// As <see cref="Claim(MeshRenderer, Mesh, in Matrix4x4, SceneObject, long)"/> for a part of
    /// <paramref name="root"/> (null for world space), posed at <paramref name="rootWorld"/> this frame, that lies
    /// at <paramref name="relative"/> to it.
    /// </summary>
    public bool Claim(MeshRenderer r, Mesh mesh, in Matrix4x4 world, SceneObject obj, long frame,
        SceneObject? root, in Matrix4x4 rootWorld, in Matrix4x4 relative)
    {
        if (!Enabled || mesh.Dynamic || !Batchable(r, obj)) return false;
        var space = root == null ? world : relative;
        if (!_candidates.TryGetValue(r, out var c))
        {
            c = new Candidate { Renderer = r };
            Capture(c, mesh, space, obj, frame, root);
            _candidates[r] = c;
            return false;
        }
        c.SeenFrame = frame;
        if (!Matches(c, mesh, obj, root, space))
        {
            if (c.Batch is { } broken) { broken.Dead = true; c.Breaks++; }
            c.Batch = null;
            Capture(c, mesh, space, obj, frame, root);
            return false;
        }
        if (c.Batch is not { Dead: false } b) return false;
        if (b.Frame != frame) { b.Frame = frame; b.Present = 0; b.RootWorld = rootWorld; }
        b.Present++;
        _held.Add(new Held { Candidate = c, Obj = obj, World = world });
        return true;
    }

    /// <summary>
    /// Ends the walk: batches with every member present give their chunks, the others give back their held
    /// renderers; renderers that have stood still long enough are merged for the next frame.
    /// </summary>
    public void Finish(long frame, Action<Chunk> drawChunk, Action<Held> drawHeld, Action<Mesh> release)
    {
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var b = _batches[i];
            if (!b.Dead && (b.Frame != frame || b.Present != b.Members.Count))
            {
                // Something of it was not drawn (hidden, switched off, gone): blinking things soon stay apart.
                b.Dead = true;
                foreach (var m in b.Members) if (m.SeenFrame != frame) m.Breaks++;
            }
            if (!b.Dead) continue;
            foreach (var m in b.Members) if (m.Batch == b) m.Batch = null;
            foreach (var ch in b.Chunks) { release(ch.Mesh); if (ch.FarMesh != null) release(ch.FarMesh); if (ch.MidMesh != null) release(ch.MidMesh); }
            _batches.RemoveAt(i);
        }
        foreach (var h in _held)
            if (h.Candidate.Batch == null) drawHeld(h);
        _held.Clear();
        foreach (var b in _batches)
            foreach (var ch in b.Chunks) drawChunk(ch);

        _ready.Clear();
        foreach (var c in _candidates.Values)
            if (c.Batch == null && c.SeenFrame == frame && frame - c.StableSince >= StableFrames && c.Breaks < MaxBreaks)
                _ready.Add(c);
        if (_ready.Count > 0) Build(_ready);

        if (frame % ForgetAfterFrames == 0)
        {
            foreach (var kv in _candidates) if (frame - kv.Value.SeenFrame > ForgetAfterFrames) _forget.Add(kv.Key);
            foreach (var r in _forget) _candidates.Remove(r);
            _forget.Clear();
        }
    }

    /// <summary>Drops every batch (the scene changed wholesale).</summary>
    public void Clear(Action<Mesh> release)
    {
        foreach (var b in _batches) foreach (var ch in b.Chunks) { release(ch.Mesh); if (ch.FarMesh != null) release(ch.FarMesh); if (ch.MidMesh != null) release(ch.MidMesh); }
        _batches.Clear();
        _candidates.Clear();
        _held.Clear();
    }

    // Transparent surfaces sort back to front per object, and visibility callbacks are told per renderer: both stay apart.
    static bool Batchable(MeshRenderer r, SceneObject obj)
    {
        if (obj.ListensForVisibility) return false;
        foreach (var m in r.Materials) if (m != null && m.Transparent) return false;
        return true;
    }

    static void Capture(Candidate c, Mesh mesh, in Matrix4x4 world, SceneObject obj, long frame, SceneObject? root)
    {
        c.Root = root;
        var r = c.Renderer;
        c.Mesh = mesh;
        c.MeshVersion = mesh.Version;
        c.FarMesh = FarOf(r);
        c.FarMeshVersion = c.FarMesh?.Version ?? 0;
        c.FarDistance = r.FarDistance;
        c.MidMesh = MidOf(r);
        c.MidMeshVersion = c.MidMesh?.Version ?? 0;
        c.MidDistance = r.MidDistance;
        c.TransformVersion = obj.Transform.Version;
        if (c.Materials.Length != r.Materials.Length) c.Materials = new Material?[r.Materials.Length];
        Array.Copy(r.Materials, c.Materials, r.Materials.Length);
        c.Layer = obj.Layer;
        c.CastShadows = r.CastShadows;
        c.ReceiveShadows = r.ReceiveShadows;
        c.World = world;
        c.StableSince = frame;
        c.SeenFrame = frame;
    }

    static Mesh? FarOf(MeshRenderer r) => r.FarMesh is { VertexCount: > 0 } far ? far : null;
    static Mesh? MidOf(MeshRenderer r) => r.MidMesh is { VertexCount: > 0 } mid ? mid : null;

    static bool Matches(Candidate c, Mesh mesh, SceneObject obj, SceneObject? root, in Matrix4x4 space)
    {
        var r = c.Renderer;
        // A root's part moves with it every frame: only where it lies relative to the root counts.
        bool still = root == null ? c.Root == null && c.TransformVersion == obj.Transform.Version : ReferenceEquals(c.Root, root) && c.World == space;
        if (!still || !ReferenceEquals(c.Mesh, mesh) || c.MeshVersion != mesh.Version ||
            c.Layer != obj.Layer || c.CastShadows != r.CastShadows || c.ReceiveShadows != r.ReceiveShadows ||
            c.Materials.Length != r.Materials.Length) return false;
        var far = FarOf(r);
        if (!ReferenceEquals(c.FarMesh, far) || (far != null && (c.FarMeshVersion != far.Version || c.FarDistance != r.FarDistance))) return false;
        var mid = MidOf(r);
        if (!ReferenceEquals(c.MidMesh, mid) || (mid != null && (c.MidMeshVersion != mid.Version || c.MidDistance != r.MidDistance))) return false;
        var mats = r.Materials;
        for (int i = 0; i < mats.Length; i++) if (!ReferenceEquals(mats[i], c.Materials[i])) return false;
        return true;
    }
}
