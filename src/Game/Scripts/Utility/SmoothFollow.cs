using System.Collections;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// Damped orbit chase camera: sits behind and above the player's car and looks at it. Turns toward the
/// car's heading faster the quicker the car goes, and not at all at a standstill.
/// </summary>
public class SmoothFollow : Component
{
    /// <summary>Height above the car the opening top-down view starts from.</summary>
    internal const float OpeningHeight = 300f;

    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    /// <summary>Height smoothing rate, per second.</summary>
    public float heightDamping = 2f;
    /// <summary>Yaw smoothing rate, per second; recomputed every frame from the car's speed.</summary>
    public float rotationDamping = 3f;
    /// <summary>Extra distance behind the car; the player's controller pulls it negative during upshifts.</summary>
    public float daynamicCameraIntensity = 0.5f;
    /// <summary>Look-point offset from the car, in the car's yaw frame.</summary>
    public Vector3 offset;
    public RigidBody? carRigidBody;
    public EasyCarController? carController;
    public bool isReversing;

    protected override void Start() => StartSequence(FindCar());

    IEnumerator FindCar()
    {
        // The race manager makes the player's car during the first frame.
        yield return Wait.EndOfFrame;
        var car = Runtime.FindWithTag("Player");
        if (car == null) yield break;
        target = car.Transform;
        carController = car.GetComponent<EasyCarController>();
        carRigidBody = car.GetComponent<RigidBody>();
        ChaseCamera.OpenFromAbove(Transform, car, OpeningHeight);
    }

    protected override void LateUpdate()
    {
        // Only the picture needs the camera.
        if (Runtime.NothingDraws) return;
        if (target == null || carRigidBody == null || target.Owner.IsDestroyed || carRigidBody.IsDestroyed) return;
        Follow(Time.DeltaTime);
    }

    internal void Follow(float dt)
    {
        isReversing = carController != null && carController.reversing;
        // Reversing keeps the car's own heading: the camera stays behind the car and the player sees where
        // the nose points, rather than swinging round to a mirrored yaw.
        float wantedYaw = target!.EulerAngles.Y;
        var lookPoint = target.Position + Vector3.Transform(offset, Rotation.AngleAxis(wantedYaw, Vector3.UnitY));

        float speed = carRigidBody!.Velocity.Length();
        rotationDamping = 3f * MathF.Min(1f, 3f * speed / 40f);

        float yaw = Transform.EulerAngles.Y;
        yaw += Scalar.AngleDifference(yaw, wantedYaw) * Scalar.Clamp01(rotationDamping * dt);

        float startHeight = Transform.Position.Y;
        var back = Vector3.Transform(Vector3.UnitZ, Rotation.AngleAxis(yaw, Vector3.UnitY));
        var position = lookPoint - back * (distance + daynamicCameraIntensity);
        position.Y = startHeight + (lookPoint.Y + height - startHeight) * Scalar.Clamp01(heightDamping * dt);
        Transform.Position = position;
        Transform.LookAt(lookPoint);
    }
}
