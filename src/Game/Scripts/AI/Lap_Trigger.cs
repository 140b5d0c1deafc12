using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>A plain lap line: every car that leaves it gains a lap, with no arming and no finish.</summary>
public class Lap_Trigger : Component
{
    public string PlayerTag = "Player";
    public string RacerTag = "Racer";

    protected override void OnTriggerExit(Collider other) => Car_Left(other.Owner);

    internal void Car_Left(SceneObject car)
    {
        if (car.Tag != PlayerTag && car.Tag != RacerTag) return;
        var tracker = car.GetComponent<Car_Position>();
        if (tracker != null) tracker.currentLap++;
    }
}
