using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>One point of a contact, world.</summary>
public struct ContactPoint
{
    /// <summary>m.</summary>
    public Vector3 Point;
    /// <summary>Unit normal pointing from the other collider toward this one.</summary>
    public Vector3 Normal;
    /// <summary>How deep the shapes overlap here, m (0 or more).</summary>
    public float Penetration;
}

/// <summary>
/// A contact between two colliders as one of them sees it. The runtime reuses the object: read it inside the callback and
/// copy what you want to keep.
/// </summary>
public sealed class Contact
{
    internal readonly List<ContactPoint> PointList = new(4);

    /// <summary>The collider of the receiving side.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The other collider's body, or null when it is static.</summary>
    public RigidBody? RigidBody => Collider.AttachedBody;
    /// <summary>The other collider's object.</summary>
    public SceneObject Other => Collider.Owner;
    public Transform Transform => Collider.Owner.Transform;

    /// <summary>
    /// Velocity of the other side relative to this side at the first contact point, m/s, world. On contact begin it is
    /// the velocity just before the impact.
    /// </summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Magnitude of <see cref="RelativeVelocity"/>, m/s.</summary>
    public float RelativeSpeed => RelativeVelocity.Length();
    /// <summary>Speed at which the two were closing along the normal, m/s (positive when approaching).</summary>
    public float ClosingSpeed { get; internal set; }
    /// <summary>Total normal impulse of the step, N·s.</summary>
    public float Impulse { get; internal set; }

    /// <summary>Contact points (up to four per shape pair).</summary>
    public IReadOnlyList<ContactPoint> Points => PointList;
    public int PointCount => PointList.Count;
    public ContactPoint GetPoint(int index) => PointList[index];
}
