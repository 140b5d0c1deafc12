using Korvane.Engine;

namespace Korvane;

// Stand-in for the vehicle controller, holding only the fields the race code reads and writes.
// It goes away when the car code is merged.
public partial class EasyCarController : Component
{
    public float currentSpeed;
    public float maxSpeed = 74f;
    public float originalMaxSpeed = 74f;
    public float throttleInput;
    public float steerInput;
    public bool reversing;
    public int currentGear;
    public float Revs;
    public bool Clutch;
    public float startDuration = 1.7f;
    public bool shaking;
    public bool isPlayer;
}
