using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>Where a wheel touches the ground and how it slips.</summary>
public struct WheelHit
{
    public Collider? Collider;
    /// <summary>Contact point, world, m.</summary>
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    /// <summary>Slip ratio along the wheel.</summary>
    public float ForwardSlip;
    /// <summary>Tangent of the slip angle, signed.</summary>
    public float SidewaysSlip;
    /// <summary>Suspension force on the body, N.</summary>
    public float Force;
}
