using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Korvane.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. Colliders on the object of a <see cref="RigidBody"/> or on its children move
/// with that body (several make one compound body); any other collider is static and follows its transform.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    PhysicMaterial? _material;

    internal readonly List<RigidBodyShape> Shapes = new();
    /// <summary>The Jitter body holding <see cref="Shapes"/>: the attached body's, or a static one of our own.</summary>
    internal Jitter2.Dynamics.RigidBody? Host;
    internal RigidBody? HostBody;
    internal bool Registered, Dirty;
    internal uint StaticVersion;
    /// <summary>Bumped whenever this collider's static shapes change; older ray-index entries stop counting.</summary>
    internal int IndexGeneration;
    internal readonly int Id = Interlocked.Increment(ref _nextId);
    static int _nextId;

    /// <summary>A trigger reports overlaps and never pushes. Can be switched at run time.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Registered) Runtime.Physics.TriggerChanged(this);
        }
    }

    /// <summary>Friction and bounciness of this collider; null uses the world's default.</summary>
    public PhysicMaterial? Material
    {
        get => _material;
        set { _material = value; Changed(); }
    }

    /// <summary>The body this collider moves with (on this object or a parent), or null when static.</summary>
    public RigidBody? AttachedBody => Registered && !Dirty ? HostBody : GetComponentInParent<RigidBody>();

    /// <summary>Layer of the owning object (0 to 31).</summary>
    public int Layer => Owner.Layer;

    /// <summary>World bounds of the collider, m (empty until the collider is in a running scene).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shapes.Count == 0) return (Transform.Position, Transform.Position);
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var s in Shapes)
            {
                var b = s.WorldBoundingBox;
                min = Vector3.Min(min, b.Min.ToN()); max = Vector3.Max(max, b.Max.ToN());
            }
            return (min, max);
        }
    }

    /// <summary>Builds the Jitter shapes for this collider in the host body's frame.</summary>
    /// <param name="output">Receives the shapes.</param>
    /// <param name="position">Collider object origin in the host frame, m.</param>
    /// <param name="rotation">Collider object rotation in the host frame.</param>
    /// <param name="scale">World scale of the collider object.</param>
    /// <param name="dynamic">True when the host is a moving body (triangle meshes are static only).</param>
    internal abstract void CreateShapes(List<RigidBodyShape> output, Vector3 position, Quaternion rotation, Vector3 scale, bool dynamic);

    /// <summary>Size or placement changed: rebuild the shapes before the next step or query.</summary>
    protected void Changed()
    {
        if (Registered) Runtime.Physics.MarkDirty(this);
    }

    protected internal override void OnEnable() => Runtime.Physics.Register(this);
    protected internal override void OnDisable() => Runtime.Physics.Unregister(this);

    /// <summary>Wraps a shape in an offset and rotation unless it needs none.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 translation, Quaternion rotation)
    {
        bool turned = MathF.Abs(rotation.W) < 0.99999f;
        if (!turned && translation.LengthSquared() < 1e-12f) return shape;
        var t = translation.ToJ();
        var m = turned ? rotation.ToJMatrix() : Jitter2.LinearMath.JMatrix.Identity;
        return new TransformedShape(shape, t, m);
    }
}

/// <summary>Surface properties of a collider. Friction and bounciness combine as the larger of the two.</summary>
public sealed class PhysicMaterial
{
    /// <summary>Coulomb friction coefficient, 0 or more.</summary>
    public float Friction { get; set; } = 0.6f;
    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    public float Bounciness { get; set; }
    /// <summary>
    /// How well a tyre holds on this surface, as a share of its friction curves (1 for dry asphalt, less on loose
    /// ground); wheels scale both their forward and sideways grip by it. 0 or more.
    /// </summary>
    public float Grip
    {
        get => _grip;
        set => _grip = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Grip), value, "0 or more");
    }

    float _grip = 1f;
}
