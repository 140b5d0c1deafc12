using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The computer driver of a car. For now it only carries the sensor origin that the car controller and the
/// chase cameras read; the driving itself comes with the AI work.
/// </summary>
public class Car_AI : Component
{
    /// <summary>Origin of the sensor rays, a point at the car's front; also the controller's ground-ray origin.</summary>
    public Transform? rayPosition;
}
