using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// A trigger volume that caps the top speed of the cars inside it, one limit for the player's car and one for
/// computer cars (mph). It only lowers <c>maxSpeed</c> (and holds a computer car's nitro off); the controller's own speed limit slows the car.
/// </summary>
public class Speed_Limiter : Component
{
    public string PlayerTag = "Player";
    /// <summary>Top speed of the player's car inside the zone, mph.</summary>
    public float playerSpeed = 40f;
    public string RacerTag = "Racer";
    /// <summary>Top speed of computer cars inside the zone, mph.</summary>
    public float racerSpeed = 40f;

    // Every step, so a top speed picked while inside is overridden again at once.
    protected override void OnTriggerStay(Collider other) => Car_Inside(other.Owner);

    protected override void OnTriggerExit(Collider other) => Car_Left(other.Owner);

    internal void Car_Inside(SceneObject car)
    {
        if (car.Tag == PlayerTag)
        {
            var controller = car.GetComponent<EasyCarController>();
            if (controller != null) controller.maxSpeed = playerSpeed;
        }
        else if (car.Tag == RacerTag)
        {
            var controller = car.GetComponent<EasyCarController>();
            if (controller != null) controller.maxSpeed = racerSpeed;
            var nitro = car.GetComponent<Racer_Nitro>();
            if (nitro != null) nitro.inSpeedLimiter = true;
        }
    }

    internal void Car_Left(SceneObject car)
    {
        if (car.Tag != PlayerTag && car.Tag != RacerTag) return;
        var controller = car.GetComponent<EasyCarController>();
        if (controller != null) controller.maxSpeed = controller.originalMaxSpeed;
        var nitro = car.Tag == RacerTag ? car.GetComponent<Racer_Nitro>() : null;
        if (nitro != null) nitro.inSpeedLimiter = false;
    }
}
