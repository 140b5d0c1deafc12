using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>Signature of one sensor ray: nearest hit within <paramref name="length"/>, if any.</summary>
internal delegate bool SensorCast(Vector3 origin, Vector3 direction, float length, int layerMask,
    out float distance, out Collider? hit);

public partial class Car_AI
{
    float steerInput_Temp;
    bool raysHit;
    bool followWaypoint;
    bool centerLeft_Hit, centerRight_Hit, cornerLeft_Hit, cornerRight_Hit;
    float steerInput_cornerRight, steerInput_centerLeft, steerInput_centerRight, steerInput_cornerLeft;
    float carSpeed;

    /// <summary>Replaces the physics ray cast (tests drive the sensors with it).</summary>
    internal SensorCast? sensorCast;

    protected override void FixedUpdate()
    {
        var forward = Transform.Forward;
        var up = Transform.Up;
        carSpeed = MeasureSpeed();
        var origin = (rayPosition ?? Transform).Position;
        KeepFollowing(forward);
        LookSideways();

        cornerRight_Hit = Sense(origin, forward, up, cornerSensorAngle, cornerSensorLength, out float d, out var seen);
        steerInput_cornerRight = cornerRight_Hit ? -0.5f + 0.5f * d : 0f;
        ConsiderCar(seen, forward);

        cornerLeft_Hit = Sense(origin, forward, up, -cornerSensorAngle, cornerSensorLength, out d, out seen);
        steerInput_cornerLeft = cornerLeft_Hit ? 0.5f - 0.5f * d : 0f;
        ConsiderCar(seen, forward);

        centerRight_Hit = Sense(origin, forward, up, centerSensorAngle, centerSensorLength, out d, out seen);
        steerInput_centerRight = centerRight_Hit ? d - 1f : 0f;
        ConsiderCar(seen, forward);

        centerLeft_Hit = Sense(origin, forward, up, -centerSensorAngle, centerSensorLength, out d, out seen);
        steerInput_centerLeft = centerLeft_Hit ? 1f - d : 0f;
        ConsiderCar(seen, forward);

        // The centre rays part at ±13°: a car straight ahead slips between them until it is a few metres off, so a
        // ray down the middle looks out for one. It only spots cars; it never steers.
        if (Sense(origin, forward, up, 0, centerSensorLength, out _, out seen)) ConsiderCar(seen, forward);

        // Both inner rays blocked: go right.
        if (centerLeft_Hit && centerRight_Hit) steerInput_centerRight = 1f;

        if (!cornerRight_Hit && !cornerLeft_Hit && !centerRight_Hit && !centerLeft_Hit)
        {
            raysHit = false;
            steerInput_Temp = 0f;
            followWaypoint = true;
        }
        else
        {
            raysHit = true;
            steerInput_Temp = steerInput_cornerRight + steerInput_centerLeft + steerInput_centerRight + steerInput_cornerLeft;
            // A weak correction is added to the waypoint direction, a strong one replaces it.
            followWaypoint = MathF.Abs(steerInput_Temp) <= 0.5f;
        }

        if (canReverseCheck && carSpeed <= 10f && raysHit && !checkReversing) StartSequence(Check_Reversing());

        if (canRespawn) Respawn_Check();
    }

    /// <summary>
    /// One ray, <paramref name="angle"/> degrees right of straight ahead; d is the hit distance over the length and
    /// <paramref name="seen"/> what it hit.
    /// </summary>
    bool Sense(Vector3 origin, Vector3 forward, Vector3 up, int angle, int length, out float d, out Collider? seen)
    {
        d = 0f;
        seen = null;
        if (length <= 0) return false;
        // Forward turned about up (the two are square to each other): the rotation's formula without building it.
        var (cos, sin) = TurnOf(angle);
        var direction = forward * cos + Vector3.Cross(up, forward) * sin;
        if (!CastSensor(origin, direction, length, out float distance, out var hit) || hit == null) return false;
        if (hit.IsTrigger) return false;
        var hitTransform = hit.Transform;
        if (hitTransform == Transform || hitTransform.IsChildOf(Transform)) return false;
        d = Math.Clamp(distance / length, 0f, 1f);
        seen = hit;
        return true;
    }

    int turnAngle = int.MinValue;
    float turnCos, turnSin;

    // The last angle asked for and its cosine and sine: the four sensors ask for two angles and their negatives.
    (float Cos, float Sin) TurnOf(int angle)
    {
        int a = Math.Abs(angle);
        if (a != turnAngle)
        {
            float rad = a * (MathF.PI / 180f);
            turnAngle = a; turnCos = MathF.Cos(rad); turnSin = MathF.Sin(rad);
        }
        return (turnCos, angle < 0 ? -turnSin : turnSin);
    }

    bool CastSensor(Vector3 origin, Vector3 direction, float length, out float distance, out Collider? hit)
    {
        if (sensorCast != null) return sensorCast(origin, direction, length, raycastLayers, out distance, out hit);
        // Triggers are met too: one in front hides what lies behind it.
        bool found = Runtime.Physics.Raycast(origin, direction, length, out var ray, raycastLayers, QueryTriggers.Collide);
        distance = ray.Distance;
        hit = found ? ray.Collider : null;
        return found;
    }

    internal float SteerCorrection => steerInput_Temp;
    internal bool RaysHit => raysHit;
    internal bool FollowWaypoint => followWaypoint;
    internal float CarSpeed => carSpeed;
    internal (float CornerRight, float CornerLeft, float CenterRight, float CenterLeft) Contributions =>
        (steerInput_cornerRight, steerInput_cornerLeft, steerInput_centerRight, steerInput_centerLeft);
}
