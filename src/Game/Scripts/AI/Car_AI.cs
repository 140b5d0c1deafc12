using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// The computer driver of a car: steers for the next waypoint of its path, corrects with four forward
/// sensors, backs out of jams and puts the car back on the line when it has been stuck for a while.
/// It drives only through the controller's <c>steerInput</c> and <c>throttleInput</c>.
/// </summary>
public partial class Car_AI : Component
{
    public float steerSensibility = 20f;
    public bool canRespawn = true;
    public float respawnYOffset = 1f;
    public string pathName = "Path_1";
    public float remainingDistance = 22f;

    /// <summary>Origin of the sensor rays, a point at the car's front; the controller and cameras read it too.</summary>
    public Transform? rayPosition;

    public int cornerSensorLength = 20;
    public int cornerSensorAngle = 39;
    public int centerSensorLength = 30;
    public int centerSensorAngle = 13;

    /// <summary>Bit mask of the layers the sensors see.</summary>
    public int raycastLayers = PhysicsWorld.DefaultRaycastLayers;

    public bool raceStarted;
    /// <summary>Holds the throttle at 0 while set; a switch for content.</summary>
    public bool brakeTrigger;
    public int currentWaypoint;
    public int currentLap;
    public Waypoint_System? path;
    public EasyCarController? vController;
    /// <summary>Lets the driver reverse out of jams and respawn; set shortly after the start.</summary>
    public bool canReverseCheck;

    float newSteer;
    /// <summary>Seconds (scaled) since the driver last reached a waypoint.</summary>
    float sinceWaypoint;
    /// <summary>Waypoints lie well under a second apart at racing pace; this long without one, the driver is lost.</summary>
    const float LostAfterSeconds = 12f;
    List<Transform> waypoints = new();
    RigidBody? body;

    protected override void Start()
    {
        var pathObject = Runtime.Find(pathName);
        path = pathObject?.GetComponent<Waypoint_System>();
        if (path != null) waypoints = path.waypoints;
        else Runtime.Log.Warning($"Car_AI on '{Owner.Name}': no path named '{pathName}' with a Waypoint_System");

        currentLap = 0;
        var tracker = GetComponent<Car_Position>();
        if (tracker != null)
        {
            tracker.currentLap = currentLap;
            var manager = Runtime.FindFirst<Checkpoint_Manager>();
            if (manager != null && manager.checkpoints.Count > 0) tracker.nextCheckpoint = manager.checkpoints[0];
            tracker.currentCheckpoint = 0;
        }

        vController = GetComponent<EasyCarController>();
        body = GetComponent<RigidBody>();
        ownBox = GetComponent<BoxCollider>();
    }

    protected override void Update()
    {
        if (!raceStarted || vController == null || waypoints.Count == 0) return;
        if (currentWaypoint >= waypoints.Count) currentWaypoint = 0;

        var target = waypoints[currentWaypoint].Position;
        target.Y = Transform.Position.Y;
        var local = Transform.InverseTransformPoint(target);
        float distance = local.Length();
        newSteer = followWaypoint && distance > 0f ? local.X / distance : 0f;

        if (distance <= remainingDistance)
        {
            currentWaypoint++;
            if (currentWaypoint >= waypoints.Count) currentWaypoint = 0;
            sinceWaypoint = 0f;
        }
        else sinceWaypoint += Time.DeltaTime;
        // A car that has lost its line (off across the fields, circling a waypoint it overshot) goes on moving, so
        // the stuck watch never sees it: without a waypoint reached for a long while it is put back on the line.
        if (canRespawn && canReverseCheck && sinceWaypoint > LostAfterSeconds)
        {
            sinceWaypoint = 0f;
            body?.Stop();
            Respawn();
        }

        float s = KeepClearOfSides(Math.Clamp(newSteer + steerInput_Temp, -1f, 1f));
        float t = Math.Clamp(Time.DeltaTime * steerSensibility, 0f, 1f);
        float v = vController.steerInput + (s - vController.steerInput) * t;
        // Backing up, the wheels point the other way.
        vController.steerInput = isReversing ? -v : v;

        // Backing out with a car close behind, it waits (rolling back, full throttle forward stops it).
        vController.throttleInput = brakeTrigger ? 0f : isReversing ? (carBehind ? ReverseHold() : -1f) : FollowThrottle();
    }

    float ReverseHold() => body != null && Vector3.Dot(body.Velocity, Transform.Forward) < -0.5f ? 1f : 0f;

    /// <summary>Speed of the car's body, km/h.</summary>
    float MeasureSpeed() => body == null ? 0f : body.Velocity.Length() * 3.6f;

    internal float NewSteer => newSteer;
    internal IReadOnlyList<Transform> Waypoints => waypoints;
}
