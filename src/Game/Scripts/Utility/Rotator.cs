using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>Spins its own object in its local axes by <see cref="dir"/> × <see cref="speed"/> Euler degrees per second.</summary>
public class Rotator : Component
{
    Transform? target;
    /// <summary>Spin direction, Euler degrees per unit of <see cref="speed"/>.</summary>
    public Vector3 dir;
    /// <summary>Spin rate factor.</summary>
    public float speed = 100f;

    protected override void Start() => target = Transform;

    protected override void Update() => target?.Rotate(dir * (speed * Time.DeltaTime), Space.Self);
}
