using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>Whether a query meets trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>Follow <see cref="PhysicsWorld.QueriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>Where a ray met a collider.</summary>
public struct RayHit
{
    public Collider Collider;
    /// <summary>World point, m.</summary>
    public Vector3 Point;
    /// <summary>Surface normal at the point, world, unit length.</summary>
    public Vector3 Normal;
    /// <summary>From the ray origin to the point, m.</summary>
    public float Distance;
    /// <summary>Triangle index for a mesh collider, else -1.</summary>
    public int TriangleIndex;

    /// <summary>The body the collider moves with, or null for a static collider.</summary>
    public readonly RigidBody? RigidBody => Collider?.AttachedBody;
    /// <summary>The object that owns the collider.</summary>
    public readonly SceneObject? SceneObject => Collider?.Owner;
    public readonly Transform? Transform => Collider?.Owner.Transform;
}
