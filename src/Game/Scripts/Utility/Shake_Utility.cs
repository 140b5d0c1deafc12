using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Rolls its object on hard impacts, while the player drives off the road and during a timed shake.
/// The fields are in place for the car code that feeds them; the rolling comes with the camera work.
/// </summary>
public class Shake_Utility : Component
{
    public float shakeIntensity = 5f;
    /// <summary>Set by the car audio while the player's car is in a hard contact.</summary>
    public bool collisionShaking;
    /// <summary>Set every frame by the player's car controller: the car is off the road.</summary>
    public bool offRoadShaking;
    public bool delayShaking;
    /// <summary>The player's car speed, mph, fed by the car controller.</summary>
    public float currentSpeed;
    public bool isShaking;
}
