using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>Orbits its object about the vertical axis through <see cref="target"/> at a constant rate.</summary>
public class CameraRotator : Component
{
    public SceneObject? target;
    /// <summary>Degrees per second; positive turns right seen from above.</summary>
    public float speed = 20f;

    protected override void Update()
    {
        if (target == null || target.IsDestroyed) return;
        Transform.RotateAround(target.Transform.Position, Vector3.UnitY, speed * Time.DeltaTime);
    }
}
