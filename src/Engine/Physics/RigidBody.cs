using System.Numerics;
using Jitter2.Dynamics;

namespace Korvane.Engine.Physics;

public enum ForceMode
{
    /// <summary>N, over the step.</summary>
    Force,
    /// <summary>N·s, at once.</summary>
    Impulse,
    /// <summary>m/s², over the step, whatever the mass.</summary>
    Acceleration,
    /// <summary>m/s, at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// A dynamic (or kinematic) body on the object's transform. Colliders here and on children make up its shape. The body
/// pose is written to the transform after every physics step; moving the transform from game code teleports it.
/// </summary>
public sealed class RigidBody : Component, Korvane.Engine.Rendering.IInterpolatedPose
{
    float _mass = 1f;
    Vector3 _centerOfMass, _velocity, _angularVelocity;
    bool _useGravity = true, _kinematic;

    internal Jitter2.Dynamics.RigidBody? J;
    internal readonly List<PhysicsWheel> Wheels = new();
    internal readonly List<Collider> Colliders = new();
    internal bool KinematicDriven;
    bool _massDirty;

    /// <summary>The Jitter body's mass is to be set again before the next step or query.</summary>
    internal bool MassDirty
    {
        get => _massDirty;
        set
        {
            _massDirty = value;
            // The world then looks over its bodies once, instead of at every ray.
            if (value && J != null) Runtime.Physics.MassesDirty = true;
        }
    }
    internal uint SyncedVersion;
    internal Vector3 PendingForce, PendingTorque, PrevPosition, CurPosition;
    internal Quaternion PrevRotation = Quaternion.Identity, CurRotation = Quaternion.Identity;
    internal Vector3 StepStartVelocity, StepStartAngularVelocity;
    /// <summary>Centre of mass from the object origin in the unscaled body frame, m.</summary>
    internal Vector3 ComOffset;
    // For rays: each shape's box in the body's own frame (min, max in turn, colliders then shapes in order), and
    // how far any of them reaches from the centre of mass. Null until a ray needs them after the shapes changed.
    internal Vector3[]? RayBoxes;
    internal float RayReach;

    /// <summary>kg; changing it keeps the velocity.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            _mass = value;
            MassDirty = true;
        }
    }

    /// <summary>Linear drag, 1/s: velocity × (1 − drag × step) each step.</summary>
    public float Drag { get; set; }
    /// <summary>Angular drag, 1/s: angular velocity × (1 − drag × step) each step.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Centre of mass as a local point, m.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            if (J != null) Runtime.Physics.CenterOfMassChanged(this);
        }
    }

    /// <summary>m/s, world, of the centre of mass.</summary>
    public Vector3 Velocity
    {
        get => J != null ? J.Velocity.ToN() : _velocity;
        set { _velocity = value; if (J != null) J.Velocity = value.ToJ(); }
    }

    /// <summary>rad/s, world.</summary>
    public Vector3 AngularVelocity
    {
        get => J != null ? J.AngularVelocity.ToN() : _angularVelocity;
        set { _angularVelocity = value; if (J != null) J.AngularVelocity = value.ToJ(); }
    }

    /// <summary>Speed of the centre of mass, m/s.</summary>
    public float Speed => Velocity.Length();

    /// <summary>Whether the world's gravity pulls this body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (J != null) J.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved by its transform only, and pushes dynamic bodies it meets.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            _kinematic = value;
            if (J != null) J.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
        }
    }

    /// <summary>Draw between physics steps (see <see cref="InterpolatedPosition"/>).</summary>
    public bool Interpolate { get; set; } = true;

    /// <summary>Above this speed (m/s) the body sweeps its motion so it cannot pass through thin walls.</summary>
    public float ContinuousCollisionSpeed { get; set; } = 25f;

    /// <summary>World position of the centre of mass, m.</summary>
    public Vector3 WorldCenterOfMass => J != null ? J.Position.ToN() : Transform.TransformPoint(CenterOfMass);
    /// <summary>Object position after the last step, m.</summary>
    public Vector3 Position => Transform.Position;
    /// <summary>Object rotation after the last step.</summary>
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>Object position to draw this frame: between the last two steps when interpolating, m.</summary>
    public Vector3 InterpolatedPosition => Interpolate && J != null
        ? Vector3.Lerp(PrevPosition, CurPosition, Time.FixedStepFraction) : Transform.Position;

    /// <summary>Object rotation to draw this frame.</summary>
    public Quaternion InterpolatedRotation => Interpolate && J != null
        ? Quaternion.Slerp(PrevRotation, CurRotation, Time.FixedStepFraction) : Transform.Rotation;

    /// <summary>The renderer draws the body (and its children) here between steps.</summary>
    public bool TryGetRenderPose(out Vector3 position, out Quaternion rotation)
    {
        position = InterpolatedPosition;
        rotation = InterpolatedRotation;
        return Interpolate && J != null;
    }

    /// <summary>Wheels attached to this body.</summary>
    public IReadOnlyList<PhysicsWheel> AttachedWheels => Wheels;

    /// <summary>Pushes the centre of mass: N over the next step (Force), N·s at once (Impulse), or the mass-free forms.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingForce += force * _mass; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>Pushes at a world point (m), which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        var arm = worldPoint - WorldCenterOfMass;
        var torque = Vector3.Cross(arm, force);
        // Torque from a mass-scaled force follows the same mode; for the mass-free modes scale it back.
        if (mode is ForceMode.Acceleration or ForceMode.VelocityChange) torque *= _mass;
        AddTorque(torque, mode is ForceMode.Force or ForceMode.Acceleration ? ForceMode.Force : ForceMode.Impulse);
    }

    /// <summary>Torque in N·m (Force), angular impulse in N·m·s (Impulse), or the mass-free forms.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingTorque += torque * _mass; break;
            case ForceMode.Impulse: AngularVelocity += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
    }

    /// <summary>Like <see cref="AddForce"/> with the force in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(localForce), mode);
    /// <summary>Like <see cref="AddTorque"/> with the torque in the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(localTorque), mode);

    /// <summary>Velocity of the body at a world point (linear plus angular), m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Moves the body at once (respawns), keeping its velocity; drawing does not sweep across the jump.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        if (J != null) Runtime.Physics.PullPose(this, resetInterpolation: true);
    }

    /// <summary>Stops all motion at once.</summary>
    public void Stop()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        PendingForce = PendingTorque = Vector3.Zero;
    }

    internal Vector3 ApplyInverseInertia(Vector3 v)
    {
        if (J == null) return v / _mass;
        return JitterConvert.Mul(J.Data.InverseInertiaWorld, v);
    }

    protected internal override void OnEnable() => Runtime.Physics.Register(this);
    protected internal override void OnDisable() => Runtime.Physics.Unregister(this);
}
