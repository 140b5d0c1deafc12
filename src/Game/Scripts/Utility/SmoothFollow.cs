using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// Damped orbit chase camera behind and above the player's car. The fields are in place for the car
/// controller's dynamic pull; the following itself comes with the camera work.
/// </summary>
public class SmoothFollow : Component
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    /// <summary>Extra distance behind the car; the player's controller pulls it negative during upshifts.</summary>
    public float daynamicCameraIntensity = 0.5f;
    public Vector3 offset;
    public RigidBody? carRigidBody;
    public EasyCarController? carController;
    public bool isReversing;
}
