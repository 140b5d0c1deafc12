using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

// Keeping off the car ahead: any sensor that sees another car's body offers it, and the driver follows the one it
// is on course for, lifting or braking so as not to run into it. Steering stays with the sensors and the waypoints.
public partial class Car_AI
{
    /// <summary>Least gap the driver keeps to the car it follows, m, on top of its stopping distance.</summary>
    const float HoldGap = 1.5f;
    /// <summary>Slowing needed, m/s², above which the driver lifts off; a coasting car loses about this much.</summary>
    const float LiftAbove = 0.5f;
    /// <summary>Slowing needed, m/s², above which the driver brakes (the cars brake at about twice this).</summary>
    const float BrakeAbove = 4f;
    /// <summary>Braking counted on when cars are weighed against each other, m/s².</summary>
    const float FollowBraking = 6f;
    /// <summary>Below this speed a driver behind a car may creep on while its sensors steer it out, km/h.</summary>
    const float CreepKmh = 8f;
    /// <summary>Room either side of this car's width within which another car is in its way, m.</summary>
    const float LaneMargin = 0.35f;
    /// <summary>How far another car's back may reach behind this car's front and still count as ahead of it, m.</summary>
    const float AlongsideOverlap = 0.5f;
    /// <summary>Closing faster than this, the car's way is where it is going relative to the other car, m/s.</summary>
    const float CourseSpeed = 1f;

    RigidBody? carAhead;
    BoxCollider? carAheadBox;
    BoxCollider? ownBox;
    /// <summary>Gap from this car's front to the car it follows, along its way, m; infinite when it follows none.</summary>
    float carAheadGap = float.PositiveInfinity;
    /// <summary>How fast that gap closes, m/s.</summary>
    float carAheadClosing;

    internal float CarAheadGap => carAheadGap;
    internal float CarAheadClosing => carAheadClosing;
    internal RigidBody? CarAhead => carAhead;

    /// <summary>The car followed in the last step is looked at again from the bodies alone, and let go when it is out of the way.</summary>
    void KeepFollowing(Vector3 forward)
    {
        carAheadGap = float.PositiveInfinity;
        carAheadClosing = 0f;
        var other = carAhead;
        var box = carAheadBox;
        carAhead = null;
        carAheadBox = null;
        if (other != null && box != null) Follow(other, box, forward);
    }

    /// <summary>A sensor saw <paramref name="seen"/>: when it is another car's body in this car's way, the more pressing of it and the car followed is kept.</summary>
    void ConsiderCar(Collider? seen, Vector3 forward)
    {
        if (seen is not BoxCollider box || box == carAheadBox) return;
        var other = seen.AttachedBody;
        if (other == null || other == body || other.GetComponent<EasyCarController>() == null) return;
        Follow(other, box, forward);
    }

    void Follow(RigidBody other, BoxCollider box, Vector3 forward)
    {
        if (!other.IsActiveAndEnabled || !box.IsActiveAndEnabled || box.IsTrigger) return;
        if (!InTheWay(box, other, forward, out float gap, out float closing) || !(gap < centerSensorLength)) return;
        if (carAhead != null && Margin(gap, closing) >= Margin(carAheadGap, carAheadClosing)) return;
        carAhead = other;
        carAheadBox = box;
        carAheadGap = gap;
        carAheadClosing = closing;
    }

    static float Stopping(float closing) => closing > 0f ? closing * closing / (2f * FollowBraking) : 0f;

    /// <summary>Room left before the driver must brake, m: the smaller, the more pressing.</summary>
    static float Margin(float gap, float closing) => gap - Stopping(closing);

    /// <summary>
    /// Whether <paramref name="box"/> lies across this car's way, and how far ahead along it. The way is the
    /// strip this car's footprint sweeps (with a margin each side) along its motion relative to the other car
    /// when it closes in on it, else along its heading: a car cut in at an angle or being passed too close is in
    /// the way; one alongside or pulling away ahead of the strip is not.
    /// </summary>
    bool InTheWay(BoxCollider box, RigidBody other, Vector3 forward, out float gap, out float closing)
    {
        gap = float.PositiveInfinity;
        var relative = (body == null ? Vector3.Zero : body.Velocity) - other.Velocity;
        var flatRelative = new Vector2(relative.X, relative.Z);
        var heading = Vector2.Normalize(new Vector2(forward.X, forward.Z));
        float along = Vector2.Dot(flatRelative, heading);
        bool converging = along > CourseSpeed;
        var way = converging ? Vector2.Normalize(flatRelative) : heading;
        closing = Vector2.Dot(flatRelative, way);
        var side = new Vector2(way.Y, -way.X);

        var mine = ownBox != null ? Footprint(ownBox, way, side) : Footprint(Transform, Vector3.Zero, new Vector3(1f, 0f, 2f), way, side);
        var theirs = Footprint(box, way, side);
        if (theirs.SideMin > mine.SideMax + LaneMargin || theirs.SideMax < mine.SideMin - LaneMargin) return false;
        // A car level with this one and not being closed on is beside it, not ahead: that is for the sensors.
        if (!converging && theirs.AlongMin < mine.AlongMax - AlongsideOverlap) return false;
        if (theirs.AlongMax <= mine.AlongMax) return false;
        gap = MathF.Max(0f, theirs.AlongMin - mine.AlongMax);
        return true;
    }

    readonly record struct Extent(float AlongMin, float AlongMax, float SideMin, float SideMax);

    static Extent Footprint(BoxCollider box, Vector2 way, Vector2 side) => Footprint(box.Transform, box.Center, box.Size * 0.5f, way, side);

    /// <summary>How far the box's four ground corners reach along and across the way.</summary>
    static Extent Footprint(Transform t, Vector3 centre, Vector3 half, Vector2 way, Vector2 side)
    {
        float aMin = float.PositiveInfinity, aMax = float.NegativeInfinity, sMin = float.PositiveInfinity, sMax = float.NegativeInfinity;
        for (int k = 0; k < 4; k++)
        {
            var corner = t.TransformPoint(centre + new Vector3(k % 2 == 0 ? -half.X : half.X, 0f, k < 2 ? -half.Z : half.Z));
            var p = new Vector2(corner.X, corner.Z);
            float a = Vector2.Dot(p, way), s = Vector2.Dot(p, side);
            aMin = MathF.Min(aMin, a); aMax = MathF.Max(aMax, a);
            sMin = MathF.Min(sMin, s); sMax = MathF.Max(sMax, s);
        }
        return new Extent(aMin, aMax, sMin, sMax);
    }

    /// <summary>
    /// Full throttle unless a car is in the way close ahead. The deceleration it takes to close no nearer than
    /// <see cref="HoldGap"/> decides: a little, and the driver lifts; more, and it brakes. At walking pace it creeps
    /// on, so the sensors can steer it round a car that stands still. Throttle −1 while rolling forward is the
    /// brake (the controller brakes with it above 3 mph).
    /// </summary>
    float FollowThrottle()
    {
        float gap = carAheadGap;
        if (float.IsPositiveInfinity(gap)) return 1f;
        float closing = carAheadClosing;
        bool rolling = body != null && Vector3.Dot(body.Velocity, Transform.Forward) > 0.5f;
        float room = gap - HoldGap;
        if (room <= 0f) return rolling && closing > -0.5f ? -1f : closing < -0.5f ? 1f : 0f;
        if (closing <= 0f) return 1f;
        float needed = closing * closing / (2f * room);
        if (needed > BrakeAbove) return rolling ? -1f : 0f;
        if (needed > LiftAbove && carSpeed > CreepKmh) return 0f;
        return 1f;
    }
}
