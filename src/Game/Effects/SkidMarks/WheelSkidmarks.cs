using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Lays skidmarks for the physics wheel on its object. The car controller numbers the wheels at start;
/// the marking itself comes with the skidmark work.
/// </summary>
public class WheelSkidmarks : Component
{
    /// <summary>Index of this wheel in the car's wheel list.</summary>
    public int wheelID;
    /// <summary>Sideways slip (absolute) above which the wheel marks.</summary>
    public float startSlipValue = 0.4f;
}
