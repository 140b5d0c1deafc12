using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// Tight chase camera: copies the car's pitch and yaw with critically damped smoothing and pulls in when
/// something on <see cref="lineOfSightMask"/> blocks the view.
/// </summary>
public class SmoothFollow2 : Component
{
    public Transform? target;
    /// <summary>Smoothing time for pitch and yaw, seconds.</summary>
    public float smooth = 0.33f;
    /// <summary>Largest distance behind the pivot.</summary>
    public float distance = 4.56f;
    /// <summary>Pivot height above the car.</summary>
    public float height = 0.5f;
    /// <summary>Degrees added to the car's pitch.</summary>
    public float Angle = 6.39f;
    /// <summary>Extra distance behind the car; the player's controller pulls it negative during upshifts.</summary>
    public float daynamicCameraIntensity = 0.5f;
    /// <summary>Layers that block the view (bit per layer); none by default.</summary>
    public int lineOfSightMask;

    float yVelocity;
    float xVelocity;
    bool started;

    /// <summary>Replaces the physics ray in tests: nearest blocking hit along (origin, unit direction, length,
    /// layer mask), or null.</summary>
    internal Func<Vector3, Vector3, float, int, float?>? lineOfSightRay;

    internal bool IsStarted => started;

    protected override void Start() => StartSequence(FindCar());

    IEnumerator FindCar()
    {
        yield return Wait.EndOfFrame;
        var car = Runtime.FindWithTag("Player");
        if (car == null) yield break;
        target = car.Transform;
        ChaseCamera.OpenFromAbove(Transform, car, SmoothFollow.OpeningHeight);
        started = true;
    }

    protected override void LateUpdate()
    {
        // Only the picture needs the camera.
        if (Runtime.NothingDraws) return;
        if (!started || target == null || target.Owner.IsDestroyed) return;
        Follow(Time.DeltaTime);
    }

    internal void Follow(float dt)
    {
        var carAngles = target!.EulerAngles;
        var angles = Transform.EulerAngles;
        float x = Scalar.SpringTowardsAngle(angles.X, carAngles.X + Angle, ref xVelocity, smooth, dt);
        float y = Scalar.SpringTowardsAngle(angles.Y, carAngles.Y, ref yVelocity, smooth, dt);
        var rotation = Rotation.Euler(x, y, 0f);
        Transform.Rotation = rotation;

        var direction = Vector3.Transform(-Vector3.UnitZ, rotation);
        var pivot = target.Position + new Vector3(0f, height, 0f);
        float reach = AdjustLineOfSight(pivot, direction) + daynamicCameraIntensity;
        Transform.Position = pivot + direction * reach;
    }

    /// <summary>Usable camera distance from <paramref name="target"/> along <paramref name="direction"/>:
    /// the first blocking hit within <see cref="distance"/>, else <see cref="distance"/>.</summary>
    public float AdjustLineOfSight(Vector3 target, Vector3 direction)
    {
        if (lineOfSightMask == 0 || distance <= 0f) return distance;
        var unit = Vector3.Normalize(direction);
        var hit = lineOfSightRay != null ? lineOfSightRay(target, unit, distance, lineOfSightMask) : CastRay(target, unit);
        return hit is float d && d <= distance ? d : distance;
    }

    // Triggers (checkpoints, speed zones) never block the view.
    float? CastRay(Vector3 origin, Vector3 direction) =>
        Runtime.Physics.Raycast(origin, direction, distance, out RayHit hit, lineOfSightMask, QueryTriggers.Ignore)
            ? hit.Distance
            : null;
}
