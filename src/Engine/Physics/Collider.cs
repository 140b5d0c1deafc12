namespace Korvane.Engine.Physics;

/// <summary>A collision shape on a scene object (placeholder until the physics adapter lands).</summary>
public abstract class Collider : Component
{
}
