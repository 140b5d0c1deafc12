using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Korvane.Engine.Physics;

/// <summary>
/// The physics world of a runtime (Jitter2, single-threaded and deterministic). Each step: pending forces, drag and
/// teleports, then wheels, then the rigid-body step, then poses back to transforms, then trigger and contact callbacks.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly Runtime _runtime;
    readonly World _world;
    readonly List<RigidBody> _bodies = new();
    readonly List<Collider> _dirty = new();
    readonly List<Collider> _statics = new();
    readonly List<PhysicsWheel> _wheels = new();
    readonly Dictionary<ulong, Collider> _shapeOwners = new();
    readonly List<RigidBodyShape> _shapeBuffer = new();
    readonly List<Arbiter> _arbiterBuffer = new();
    readonly StaticRayIndex _staticIndex = new();
    readonly Action<SceneObject> _staticLayerChanged;
    readonly Func<Collider, RigidBodyShape, bool> _acceptStatic;
    Vector3 _gravity = new(0f, -9.81f, 0f);
    bool _disposed;

    /// <summary>Set when a transform holding a static collider changed since the last step.</summary>
    internal bool StaticsMoved;

    internal PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Deactivation stays on so static bodies rest; moving bodies are kept awake one by one.
            AllowDeactivation = true,
            Gravity = _gravity.ToJ(),
        };
        _world.BroadPhaseFilter = new PairFilter(this);
        _world.DynamicTree.Filter = TreePairFilter;
        // The tree is thousands of resting track triangles and a few cars: re-balancing it every step cost more
        // than the queries it sped up.
        _world.DynamicTree.EnableAutomaticOptimization = false;
        _rayPre = RayPreFilter;
        _staticLayerChanged = StaticLayerChanged;
        _acceptStatic = (c, _) => (_queryMask & (1 << c.Owner.Layer)) != 0 && (!c.IsTrigger || _queryTriggers);
        _rayPost = static _ => true;
        InitLayers();
        InitPairTable();
    }

    /// <summary>m/s², world.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set { _gravity = value; _world.Gravity = value.ToJ(); }
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Length of the step being run (or the last one), s.</summary>
    public float StepLength { get; private set; } = 0.02f;

    /// <summary>Bodies in the world (moving ones: dynamic or kinematic).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>The moving bodies, in the order they joined: a handful, where a scene walk meets every object.</summary>
    public IReadOnlyList<RigidBody> MovingBodies => _bodies;

    /// <summary>One step of <paramref name="dt"/> seconds: bodies, wheels, then trigger and contact callbacks.</summary>
    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        StepCount++;
        StepLength = dt;
        Flush();
        PreStep(dt);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Wheels.Count > 0 && !rb.IsKinematic) WheelSolver.Solve(this, rb, dt);
        }
        _world.Step(dt, multiThread: false);
        BodiesMoved();
        TrimPairTable();
        for (int i = 0; i < _bodies.Count; i++) PushPose(_bodies[i]);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].AfterStep(dt);
        CollectContacts();
        DeliverEvents();
    }

    void PreStep(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var j = rb.J!;
            if (rb.Transform.Version != rb.SyncedVersion)
            {
                if (rb.IsKinematic) MoveKinematic(rb, dt);
                else PullPose(rb, resetInterpolation: true);
            }
            else if (rb.KinematicDriven)
            {
                // Its transform stopped moving: so does the body.
                rb.KinematicDriven = false;
                if (rb.IsKinematic) j.Velocity = JVector.Zero;
            }
            if (!rb.IsKinematic)
            {
                var v = j.Velocity.ToN();
                var w = j.AngularVelocity.ToN();
                if (rb.PendingForce != Vector3.Zero) { v += rb.PendingForce * (dt / rb.Mass); rb.PendingForce = Vector3.Zero; }
                if (rb.PendingTorque != Vector3.Zero) { w += JitterConvert.Mul(j.Data.InverseInertiaWorld, rb.PendingTorque * dt); rb.PendingTorque = Vector3.Zero; }
                if (rb.Drag > 0f) v *= MathF.Max(0f, 1f - rb.Drag * dt);
                if (rb.AngularDrag > 0f) w *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
                SetVelocities(j, v, w);
                bool ccd = v.LengthSquared() > rb.ContinuousCollisionSpeed * rb.ContinuousCollisionSpeed;
                if (j.EnableCcd != ccd) j.EnableCcd = ccd;
            }
            rb.StepStartVelocity = j.Velocity.ToN();
            rb.StepStartAngularVelocity = j.AngularVelocity.ToN();
        }
        if (!StaticsMoved) return;
        StaticsMoved = false;
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            if (c.Transform.Version == c.StaticVersion || c.Host == null) continue;
            c.StaticVersion = c.Transform.Version;
            _staticIndex.Remove(c);
            c.Host.Position = c.Transform.Position.ToJ();
            c.Host.Orientation = c.Transform.Rotation.ToJ();
            _staticIndex.Add(c);
        }
    }

    /// <summary>Writes both velocities of a dynamic body.</summary>
    internal static void SetVelocities(Jitter2.Dynamics.RigidBody j, Vector3 v, Vector3 w)
    {
        if (j.IsActive && j.MotionType == MotionType.Dynamic)
        {
            // The setters' wake-up check costs microseconds a body; an awake body needs none.
            ref var data = ref j.Data;
            data.Velocity = v.ToJ();
            data.AngularVelocity = w.ToJ();
        }
        else
        {
            j.Velocity = v.ToJ();
            j.AngularVelocity = w.ToJ();
        }
    }

    /// <summary>Moves a kinematic body to its transform over the step, so it pushes what it meets.</summary>
    void MoveKinematic(RigidBody rb, float dt)
    {
        var j = rb.J!;
        var t = rb.Transform;
        var target = t.Position + Vector3.Transform(rb.ComOffset, t.Rotation);
        j.Velocity = ((target - j.Position.ToN()) / dt).ToJ();
        j.AngularVelocity = JVector.Zero;
        j.Orientation = t.Rotation.ToJ();
        rb.SyncedVersion = t.Version;
        rb.KinematicDriven = true;
        BodiesMoved();
    }

    /// <summary>Body pose from the transform (game code moved it).</summary>
    internal void PullPose(RigidBody rb, bool resetInterpolation)
    {
        var j = rb.J!;
        var t = rb.Transform;
        var rot = t.Rotation;
        var pos = t.Position;
        j.Position = (pos + Vector3.Transform(rb.ComOffset, rot)).ToJ();
        j.Orientation = rot.ToJ();
        BodiesMoved();
        rb.SyncedVersion = t.Version;
        if (resetInterpolation) { rb.PrevPosition = rb.CurPosition = pos; rb.PrevRotation = rb.CurRotation = rot; }
    }

    void PushPose(RigidBody rb)
    {
        var j = rb.J!;
        var rot = Quaternion.Normalize(j.Orientation.ToN());
        var pos = j.Position.ToN() - Vector3.Transform(rb.ComOffset, rot);
        rb.Transform.SetPositionAndRotation(pos, rot);
        rb.SyncedVersion = rb.Transform.Version;
        rb.PrevPosition = rb.CurPosition; rb.PrevRotation = rb.CurRotation;
        rb.CurPosition = pos; rb.CurRotation = rot;
    }

    internal World JitterWorld => _world;

    public void Dispose()
    {
        if (_disposed) return;
        // Jitter's body data lives in unmanaged memory: let go of every handle before it is freed.
        foreach (var rb in _bodies)
        {
            var v = rb.Velocity; var w = rb.AngularVelocity;
            foreach (var c in rb.Colliders) { c.Host = null; c.HostBody = null; c.Shapes.Clear(); }
            rb.Colliders.Clear();
            rb.J = null;
            rb.Velocity = v; rb.AngularVelocity = w;
        }
        foreach (var c in _statics) { c.Host = null; c.Shapes.Clear(); }
        _bodies.Clear();
        _statics.Clear();
        _shapeOwners.Clear();
        _disposed = true;
        _world.Dispose();
    }
}
