using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>Where a wheel touches the ground and how it slips.</summary>
public struct WheelHit
{
    public Collider? Collider;
    /// <summary>Contact point, world, m.</summary>
    public Vector3 Point;
    /// <summary>Ground normal, world.</summary>
    public Vector3 Normal;
    /// <summary>Rolling direction on the ground, world.</summary>
    public Vector3 ForwardDir;
    /// <summary>Right of the rolling direction on the ground, world.</summary>
    public Vector3 SidewaysDir;
    /// <summary>Slip ratio along the wheel: (rim speed − ground speed) ÷ max(|ground speed|, floor).</summary>
    public float ForwardSlip;
    /// <summary>Tangent of the slip angle, signed: sideways ground speed ÷ max(|speed along|, floor).</summary>
    public float SidewaysSlip;
    /// <summary>Suspension force on the body, N.</summary>
    public float Force;
    /// <summary>Tyre force along <see cref="ForwardDir"/> and <see cref="SidewaysDir"/>, N.</summary>
    public float ForwardForce, SidewaysForce;
}
