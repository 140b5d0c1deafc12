using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// A trigger volume that caps the top speed of the cars inside it, one limit for the player's car and one for
/// computer cars (mph). It only lowers <c>maxSpeed</c> (and holds a computer car's nitro off); the controller's own
/// speed limit slows the car. A zone through a bend is a chain of boxes: they share one count of who is inside, so a
/// car crossing the seam between two boxes keeps its limit and gets its top speed back only once it has left them all.
/// </summary>
public class Speed_Limiter : Component
{
    public string PlayerTag = "Player";
    /// <summary>Top speed of the player's car inside the zone, mph.</summary>
    public float playerSpeed = 40f;
    public string RacerTag = "Racer";
    /// <summary>Top speed of computer cars inside the zone, mph.</summary>
    public float racerSpeed = 40f;
    /// <summary>The box that keeps the count for the zone this box belongs to; none makes the box a zone of its own.</summary>
    public Speed_Limiter? zone;

    // Colliders of each car inside the zone's boxes, kept by the zone's counting box.
    readonly Dictionary<SceneObject, int> inside = new();

    protected override void OnTriggerEnter(Collider other) => Car_Entered(other.Owner);

    // Every step, so a top speed picked while inside is overridden again at once.
    protected override void OnTriggerStay(Collider other) => Car_Stays(other.Owner);

    protected override void OnTriggerExit(Collider other) => Car_Exited(other.Owner);

    /// <summary>One of a car's colliders came into this box.</summary>
    internal void Car_Entered(SceneObject car)
    {
        if (!Is_Car(car)) return;
        var counts = Zone().inside;
        counts[car] = counts.GetValueOrDefault(car) + 1;
        Car_Inside(car);
    }

    internal void Car_Stays(SceneObject car)
    {
        if (!Is_Car(car)) return;
        // A car already inside when this box began listening is counted from its first report.
        var counts = Zone().inside;
        if (!counts.ContainsKey(car)) counts[car] = 1;
        Car_Inside(car);
    }

    /// <summary>One of a car's colliders left this box: the car gets its top speed back once it is in none of the zone's.</summary>
    internal void Car_Exited(SceneObject car)
    {
        if (!Is_Car(car)) return;
        var counts = Zone().inside;
        int n = counts.GetValueOrDefault(car) - 1;
        if (n > 0) { counts[car] = n; return; }
        counts.Remove(car);
        Car_Left(car);
    }

    /// <summary>The box that keeps this box's zone count: the one it points at, else itself.</summary>
    internal Speed_Limiter Zone() => zone ?? this;

    /// <summary>How many of a car's colliders are inside the zone's boxes.</summary>
    internal int Count_Inside(SceneObject car) => Zone().inside.GetValueOrDefault(car);

    bool Is_Car(SceneObject o) => o.Tag == PlayerTag || o.Tag == RacerTag;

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
