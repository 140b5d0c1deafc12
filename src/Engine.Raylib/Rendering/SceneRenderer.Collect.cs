using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Raylib.Rendering;

internal struct DrawItem
{
    /// <summary>The renderer drawn, or null for a static batch's chunk.</summary>
    public MeshRenderer? Renderer;
    /// <summary>The batch a chunk belongs to, or null for a renderer of its own.</summary>
    public StaticBatches.Batch? Batch;
    public Material[] Materials;
    public bool CastShadows, ReceiveShadows;
    /// <summary>The mesh drawn by the current camera: <see cref="Near"/>, or <see cref="Far"/> beyond <see cref="FarDistance"/>.</summary>
    public GpuMesh Gpu;
    public GpuMesh Near;
    public GpuMesh? Far;
    public float FarDistance;
    /// <summary>The lighter mesh drawn from <see cref="MidDistance"/> until <see cref="Far"/> takes over; null for none.</summary>
    public GpuMesh? Mid;
    public float MidDistance;
    public Matrix4x4 World;
    public Vector3 Center;
    public float Radius;
    public int Layer;
    public SceneObject? Obj;
    /// <summary>Whether the current camera pass draws it with shadow lookups; settled once per pass.</summary>
    public bool ReadsShadows;
}

internal struct LightItem
{
    public Light Light;
    public Vector3 Position;
    public Vector3 Forward;
}

internal struct CameraItem
{
    public Camera Camera;
    public Vector3 Position;
    public Quaternion Rotation;
}

internal struct ProjectorItem
{
    public Projector Projector;
    public Matrix4x4 World;
}

internal sealed partial class SceneRenderer
{
    readonly List<DrawItem> _items = new();
    readonly List<LightItem> _lights = new();
    readonly List<CameraItem> _cameras = new();
    readonly List<ProjectorItem> _projectors = new();
    readonly List<(ParticleEffect Effect, Matrix4x4 World)> _effects = new();
    readonly StaticBatches _batches = new();
    Action<StaticBatches.Chunk>? _addChunk;
    Action<StaticBatches.Held>? _addHeld;
    Action<Mesh>? _release;
    long _frame;

    /// <summary>Static batching of still scenery (on unless switched off, e.g. to compare).</summary>
    public StaticBatches Batches => _batches;

    /// <summary>Walks every active object once, with each subtree drawn at its interpolated pose when it has one.</summary>
    void Collect(Runtime runtime)
    {
        _items.Clear(); _lights.Clear(); _cameras.Clear(); _projectors.Clear(); _effects.Clear();
        foreach (var root in runtime.Scenes.Persistent.Roots) Walk(root, null);
        foreach (var root in runtime.Scenes.Active.Roots) Walk(root, null);
        _batches.Finish(_frame, _addChunk ??= AddChunk, _addHeld ??= h => AddRenderer(h.Candidate.Renderer, h.Candidate.Mesh!, h.World, h.Obj),
            _release ??= _meshes.Remove);
        _cameras.Sort(static (a, b) => a.Camera.Depth.CompareTo(b.Camera.Depth));
        Stats.WalkedObjects += _walked;
        _walked = 0;
    }

    long _walked;

    void Walk(SceneObject obj, Matrix4x4? parentOverride)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed || !obj.HasDrawnParts) return;
        _walked++;
        var t = obj.Transform;
        Matrix4x4? mine = null;
        var comps = obj.Components;
        if (obj.HasInterpolatedPose)
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IInterpolatedPose pose && comps[i].Enabled && pose.TryGetRenderPose(out var p, out var q))
                {
                    mine = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
                    break;
                }
            }
        // What is drawn at a pose (its own, or its parent's) batches in the space of the object giving it: parts
        // that keep still on their parent (a car body's panels, which shake with the body) merge per material.
        SceneObject? space = null;
        Matrix4x4 spaceWorld = default, local = Matrix4x4.Identity;
        if (mine != null) { space = obj; spaceWorld = mine.Value; }
        else if (parentOverride != null)
        {
            local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
                    Matrix4x4.CreateTranslation(t.LocalPosition);
            mine = local * parentOverride.Value;
            space = t.Parent!.Owner;
            spaceWorld = parentOverride.Value;
        }
        var world = mine ?? t.LocalToWorld;

        MeshFilter? filter = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshFilter f: filter = f; break;
                case Light l: AddLight(l, world); break;
                case Camera cam:
                    Matrix4x4.Decompose(world, out _, out var cr, out var cp);
                    _cameras.Add(new CameraItem { Camera = cam, Position = cp, Rotation = cr });
                    break;
                case ParticleEffect pe: if (pe.ParticleCount > 0) _effects.Add((pe, world)); break;
                case Projector pr: if (Casts(pr)) _projectors.Add(new ProjectorItem { Projector = pr, World = world }); break;
            }
        }
        if (filter?.Mesh is { } mesh && mesh.VertexCount > 0)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not MeshRenderer r || !r.Enabled || r.IsDestroyed || r.Materials.Length == 0) continue;
                bool claimed = space == null ? _batches.Claim(r, mesh, world, obj, _frame)
                    : _batches.Claim(r, mesh, world, obj, _frame, space, spaceWorld, local);
                if (!claimed) AddRenderer(r, mesh, world, obj);
                break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).Owner, mine);
    }

    /// <summary>Whether a projector adds or takes away any light: a clear neon (no neon fitted) changes no pixel.</summary>
    static bool Casts(Projector p)
    {
        if (p.Material is not { } m || p.Intensity <= 0f || m.Color.A <= 0f) return false;
        if (p.Blend == ProjectorBlend.Darken) return true;
        return m.Color.R > 0f || m.Color.G > 0f || m.Color.B > 0f;
    }

    void AddRenderer(MeshRenderer r, Mesh mesh, in Matrix4x4 world, SceneObject obj)
    {
        var gpu = _meshes.Get(mesh, _frame);
        var far = r.FarMesh is { VertexCount: > 0 } fm ? _meshes.Get(fm, _frame) : null;
        var mid = r.MidMesh is { VertexCount: > 0 } mm ? _meshes.Get(mm, _frame) : null;
        float scale = MaxScale(world);
        _items.Add(new DrawItem
        {
            Renderer = r, Materials = r.Materials, CastShadows = r.CastShadows, ReceiveShadows = r.ReceiveShadows,
            Gpu = gpu, Near = gpu, Far = far, FarDistance = r.FarDistance, Mid = mid, MidDistance = r.MidDistance,
            World = world, Layer = obj.Layer, Obj = obj,
            Center = Vector3.Transform(gpu.Center, world), Radius = gpu.Radius * scale,
        });
    }

    static float MaxScale(in Matrix4x4 world) => MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
        MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));

    void AddChunk(StaticBatches.Chunk ch)
    {
        // A root's parts are drawn at its pose; world-space chunks already stand where they are.
        bool rooted = ch.Batch.Root != null;
        var world = ch.Batch.RootWorld;
        var gpu = _meshes.Get(ch.Mesh, _frame);
        var far = ch.FarMesh != null ? _meshes.Get(ch.FarMesh, _frame) : null;
        var mid = ch.MidMesh is { VertexCount: > 0 } ? _meshes.Get(ch.MidMesh, _frame) : null;
        _items.Add(new DrawItem
        {
            Batch = ch.Batch, Materials = ch.Materials, CastShadows = ch.CastShadows, ReceiveShadows = ch.ReceiveShadows,
            Gpu = gpu, Near = gpu, Far = far, FarDistance = ch.FarDistance, Mid = mid, MidDistance = ch.MidDistance,
            World = world, Layer = ch.Layer,
            Center = rooted ? Vector3.Transform(gpu.Center, world) : gpu.Center, Radius = gpu.Radius * (rooted ? MaxScale(world) : 1f),
        });
    }

    void AddLight(Light l, Matrix4x4 world)
    {
        var fwd = Vector3.TransformNormal(Vector3.UnitZ, world);
        fwd = fwd.LengthSquared() > 1e-12f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        _lights.Add(new LightItem { Light = l, Position = world.Translation, Forward = fwd });
    }

    LightItem? FindSun(RenderSettings settings)
    {
        LightItem? best = null;
        foreach (var l in _lights)
        {
            if (l.Light.Type != LightType.Directional) continue;
            if (settings.Sun == l.Light) return l;
            if (best == null || l.Light.Intensity > best.Value.Light.Intensity) best = l;
        }
        return best;
    }
}
