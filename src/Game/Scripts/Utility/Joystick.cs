using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The on-screen stick. Placeholder holding only what the input system reads; the pointer handling comes with
/// the touch controls.
/// </summary>
public class Joystick : Component
{
    /// <summary>Current deflection, each component −1 … +1, (0, 0) at rest.</summary>
    public Vector2 position;
}
