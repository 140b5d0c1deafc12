using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>
/// Our raycast wheel, on a child object of a <see cref="RigidBody"/>. The object's position is the top of the
/// suspension travel; the wheel hangs along the body's down axis. API placeholder: the adapter fills it in.
/// </summary>
public sealed class PhysicsWheel : Component
{
    /// <summary>m.</summary>
    public float Radius { get; set; } = 0.36f;
    /// <summary>kg.</summary>
    public float WheelMass { get; set; } = 20f;
    /// <summary>Travel, m.</summary>
    public float SuspensionDistance { get; set; } = 0.25f;
    /// <summary>N/m.</summary>
    public float Spring { get; set; } = 35000f;
    /// <summary>N·s/m.</summary>
    public float Damper { get; set; } = 4500f;
    /// <summary>Rest point as a fraction of the travel (0 fully extended, 1 fully compressed).</summary>
    public float TargetPosition { get; set; } = 0.5f;
    public float ForceAppPointDistance { get; set; }
    public FrictionCurve ForwardFriction { get; set; } = FrictionCurve.DefaultForward;
    public FrictionCurve SidewaysFriction { get; set; } = FrictionCurve.DefaultSideways;
    /// <summary>N·m, positive drives forward.</summary>
    public float MotorTorque { get; set; }
    /// <summary>N·m, at least 0.</summary>
    public float BrakeTorque { get; set; }
    /// <summary>Degrees, positive steers right.</summary>
    public float SteerAngle { get; set; }
    /// <summary>Revolutions per minute of the wheel.</summary>
    public float Rpm { get; }
    public bool IsGrounded { get; }
    public RigidBody? AttachedBody { get; }

    public bool GetGroundHit(out WheelHit hit) { hit = default; return false; }

    /// <summary>Where the visible wheel should be drawn: hub position and rotation (spin and steer), world.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation) { position = Transform.Position; rotation = Transform.Rotation; }
}
