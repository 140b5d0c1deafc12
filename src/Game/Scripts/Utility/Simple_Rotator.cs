using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>Turns its object about the local axis <see cref="angle"/> at <see cref="speed"/> degrees per second.</summary>
public class Simple_Rotator : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 5f;
    /// <summary>Rotation axis, local; zero stands still.</summary>
    public Vector3 angle;

    protected override void Update()
    {
        if (angle.LengthSquared() < 1e-12f) return;
        Transform.Rotate(Vector3.Normalize(angle), speed * Time.DeltaTime, Space.Self);
    }
}
