namespace Korvane.Engine.Physics;

/// <summary>A contact between two colliders, as reported to components (placeholder).</summary>
public sealed class Contact
{
}
