using System.Numerics;

namespace Korvane.Engine.Physics;

public enum ForceMode { Force, Impulse, Acceleration, VelocityChange }

/// <summary>A dynamic body on the object's transform. API placeholder: the Jitter2 adapter fills it in.</summary>
public sealed class RigidBody : Component
{
    /// <summary>kg; changing it keeps the velocity.</summary>
    public float Mass { get; set; } = 1f;
    /// <summary>Linear drag: velocity × (1 − drag × step) each step.</summary>
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    /// <summary>Centre of mass as a local point, m.</summary>
    public Vector3 CenterOfMass { get; set; }
    /// <summary>m/s, world.</summary>
    public Vector3 Velocity { get; set; }
    /// <summary>rad/s, world.</summary>
    public Vector3 AngularVelocity { get; set; }
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    /// <summary>Draw between physics steps.</summary>
    public bool Interpolate { get; set; } = true;
    /// <summary>World position of the centre of mass, m.</summary>
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);
    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) { _ = force; _ = mode; }
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force) { _ = force; _ = worldPoint; _ = mode; }
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) { _ = torque; _ = mode; }
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(localForce), mode);
    /// <summary>Velocity of the body at a world point (linear plus angular), m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);
    /// <summary>Moves the body at once (respawns), clearing nothing else.</summary>
    public void Teleport(Vector3 position, Quaternion rotation) { _ = position; _ = rotation; }
}
