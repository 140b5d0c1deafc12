namespace Korvane.Engine.Physics;

public sealed class MeshCollider : Collider { public Korvane.Engine.Rendering.Mesh? Mesh { get; set; } }
