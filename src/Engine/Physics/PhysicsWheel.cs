using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>
/// Our raycast wheel, on a child object of a <see cref="RigidBody"/>. The object's position is the top of the
/// suspension travel; the wheel hangs along the body's down axis. The world runs every wheel in its physics step.
/// </summary>
public sealed class PhysicsWheel : Component
{
    float _radius = 0.36f, _mass = 20f, _travel = 0.25f;

    internal bool Registered;
    internal RigidBody? Body;
    internal bool Grounded;
    internal WheelHit Hit;
    /// <summary>Spin, rad/s, positive rolling forward.</summary>
    internal float Omega;
    internal float SpinAngle;
    /// <summary>Current length of the spring below the top, m (full travel when in the air).</summary>
    internal float Extension = -1f;
    internal Vector3 LocalHub;
    internal Quaternion LocalPose = Quaternion.Identity;

    /// <summary>m.</summary>
    public float Radius { get => _radius; set => _radius = Positive(value, nameof(Radius)); }
    /// <summary>kg; sets the spin inertia (a solid disc).</summary>
    public float WheelMass { get => _mass; set => _mass = Positive(value, nameof(WheelMass)); }
    /// <summary>Travel, m.</summary>
    public float SuspensionDistance { get => _travel; set => _travel = MathF.Max(0f, value); }
    /// <summary>N/m.</summary>
    public float Spring { get; set; } = 35000f;
    /// <summary>N·s/m.</summary>
    public float Damper { get; set; } = 4500f;
    /// <summary>
    /// Rest point as a fraction of the travel (0 fully extended, 1 fully compressed): the spring carries the wheel's share
    /// of the body's weight at this point, and every metre from it adds or removes <see cref="Spring"/> newtons.
    /// </summary>
    public float TargetPosition { get; set; } = 0.5f;
    /// <summary>Height above the contact point where tyre and suspension forces act, m.</summary>
    public float ForceAppPointDistance { get; set; }
    public FrictionCurve ForwardFriction { get; set; } = FrictionCurve.DefaultForward;
    public FrictionCurve SidewaysFriction { get; set; } = FrictionCurve.DefaultSideways;
    /// <summary>N·m, positive drives forward.</summary>
    public float MotorTorque { get; set; }
    /// <summary>N·m, at least 0.</summary>
    public float BrakeTorque { get; set; }
    /// <summary>Degrees, positive steers right.</summary>
    public float SteerAngle { get; set; }
    /// <summary>
    /// Rolling resistance as a fraction of the wheel load (0.015 for a road tyre): a coasting car slows down and one
    /// nudged at rest does not roll away forever.
    /// </summary>
    public float RollingResistance { get; set; } = 0.015f;
    /// <summary>Layers the wheel stands on.</summary>
    public int GroundMask { get; set; } = PhysicsWorld.DefaultRaycastLayers;

    /// <summary>Revolutions per minute of the wheel.</summary>
    public float Rpm => Omega * (60f / (2f * MathF.PI));
    /// <summary>Spin, rad/s, positive rolling forward.</summary>
    public float AngularVelocity { get => Omega; set => Omega = value; }
    public bool IsGrounded => Grounded;
    public RigidBody? AttachedBody => Body;
    /// <summary>How far the spring is pushed in from full extension, m.</summary>
    public float Compression => Extension < 0f ? 0f : _travel - Extension;
    /// <summary>Spin inertia, kg·m².</summary>
    public float Inertia => 0.5f * _mass * _radius * _radius;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = Grounded ? Hit : default;
        return Grounded;
    }

    /// <summary>Where the visible wheel should be drawn: hub position and rotation (spin and steer), world, following the body's interpolation.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        if (Body == null || Extension < 0f) { position = Transform.Position; rotation = Transform.Rotation; return; }
        var bp = Body.InterpolatedPosition;
        var br = Body.InterpolatedRotation;
        position = bp + Vector3.Transform(LocalHub, br);
        rotation = br * LocalPose;
    }

    static float Positive(float v, string name) =>
        v > 0f && !float.IsInfinity(v) ? v : throw new ArgumentOutOfRangeException(name, "must be positive");

    /// <summary>Spin angle and the drawn pose, in the body's frame, after the world step.</summary>
    internal void AfterStep(float dt)
    {
        SpinAngle = (SpinAngle + Omega * dt) % (2f * MathF.PI);
        var body = Body;
        // The pose is only ever drawn.
        if (body == null || Runtime.NothingDraws) return;
        float ext = Extension < 0f ? _travel : Extension;
        var bt = body.Transform;
        var inv = Quaternion.Conjugate(bt.Rotation);
        var top = Vector3.Transform(Transform.Position - bt.Position, inv);
        var localRot = Quaternion.Normalize(inv * Transform.Rotation);
        LocalHub = top - Vector3.UnitY * ext;
        LocalPose = localRot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * (MathF.PI / 180f))
                    * Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
    }

    protected internal override void OnEnable() => Runtime.Physics.Register(this);
    protected internal override void OnDisable()
    {
        Runtime.Physics.Unregister(this);
        Grounded = false;
    }
}
