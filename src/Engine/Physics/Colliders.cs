using System.Numerics;

namespace Korvane.Engine.Physics;

public sealed class BoxCollider : Collider
{
    /// <summary>Full extents, local, m.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Center { get; set; }
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public Vector3 Center { get; set; }
}
