#if DEBUG
using Korvane.Engine.Physics;

namespace Korvane;

// Debug and test builds only: a car that has left the world (a position or velocity that is no number, or a fall
// through the road) says so once, by name, so that a race test fails on it instead of waiting for a lap that
// never comes. Run with each progress report, a few times a second.
public partial class Car_Position
{
    /// <summary>How far under the lowest waypoint of its path a car must be to have fallen through the road, m.</summary>
    internal const float FellThroughDepth = 3f;

    RigidBody? checkedBody;
    bool bodyLooked, carFaultSaid;
    float lowestRoad = float.NaN;

    void Check_Car()
    {
        if (carFaultSaid) return;
        if (!bodyLooked) { checkedBody = GetComponent<RigidBody>(); bodyLooked = true; }
        var p = Transform.Position;
        var v = checkedBody?.Velocity ?? default;
        string? fault = null;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) fault = $"is at {p}, not a place";
        else if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) fault = $"moves at {v}, not a velocity";
        else
        {
            if (float.IsNaN(lowestRoad)) lowestRoad = Lowest_Waypoint();
            if (p.Y < lowestRoad - FellThroughDepth)
                fault = $"is at height {p.Y:0.0}, {lowestRoad - p.Y:0.0} m under the lowest waypoint of its path: it fell through the road";
        }
        if (fault == null) return;
        carFaultSaid = true;
        Runtime.Log.Error($"Car '{Owner.Name}' ({RacerName}) {fault}");
    }

    // Not a number (asked again at the next report) until the car's path has its waypoints.
    float Lowest_Waypoint()
    {
        var waypoints = GetComponent<Car_AI>()?.path?.waypoints;
        if (waypoints == null || waypoints.Count == 0) return float.NaN;
        float lowest = float.PositiveInfinity;
        foreach (var w in waypoints) lowest = MathF.Min(lowest, w.Position.Y);
        return lowest;
    }
}
#endif
