namespace Korvane.Engine.Physics;

/// <summary>A collision shape on a scene object. Placeholder: the adapter fills it in.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger { get; set; }
    /// <summary>The body this collider moves with (on this object or a parent), or null when static.</summary>
    public RigidBody? AttachedBody => GetComponentInParent<RigidBody>();
}
