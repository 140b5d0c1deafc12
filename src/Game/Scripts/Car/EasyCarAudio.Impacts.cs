using System.Numerics;
using Korvane.Engine.Physics;

namespace Korvane;

// Impacts: the collision sound, sparks and the camera shake of the player's car.
public partial class EasyCarAudio
{
    /// <summary>Extra impact speed, m/s, a spark needs beyond <see cref="collisionVelocity"/>.</summary>
    const float SparkMargin = 3f;

    bool ShakesCamera => shakeUtility != null && m_vehicleController != null && m_vehicleController.isPlayer;

    protected override void OnContactBegin(Contact contact) =>
        Impact(contact.RelativeSpeed, contact.PointCount > 0 ? contact.GetPoint(0).Point : null);

    protected override void OnContactStay(Contact contact) =>
        ImpactContinues(contact.RelativeSpeed, contact.PointCount > 0 ? contact.GetPoint(0).Point : null);

    protected override void OnContactEnd(Contact contact) => ImpactEnds();

    /// <summary>A contact began at relative speed <paramref name="speed"/> (m/s) at <paramref name="point"/>.</summary>
    internal void Impact(float speed, Vector3? point)
    {
        if (speed <= collisionVelocity) return;
        if (ShakesCamera)
        {
            shakeUtility!.collisionShaking = true;
            shakeUtility.shakeIntensity = m_vehicleController!.currentSpeed / 5f * m_vehicleController.collisionShakeIntensity;
        }
        if (point is Vector3 at && collisionSource != null) collisionSource.Transform.Position = at;
        if (collisionSpark != null && speed > collisionVelocity + SparkMargin)
        {
            if (point is Vector3 sparkAt) collisionSpark.Transform.Position = sparkAt;
            SetEmission(collisionSpark, true);
        }
        // A still-sounding impact is not cut off or doubled.
        if (collisionSource != null && !collisionSource.IsPlaying) collisionSource.PlayOneShot(collisionClip);
    }

    internal void ImpactContinues(float speed, Vector3? point = null)
    {
        if (speed >= collisionVelocity + SparkMargin)
        {
            // Along a scrape the sparks keep to the point of contact instead of staying where it began.
            if (collisionSpark != null && point is Vector3 at) collisionSpark.Transform.Position = at;
            return;
        }
        EndCollisionShake();
        if (collisionSpark != null) SetEmission(collisionSpark, false);
    }

    internal void ImpactEnds()
    {
        EndCollisionShake();
        if (collisionSpark != null) SetEmission(collisionSpark, false);
    }

    // Ends the impact shake whether or not the car has a spark emitter, so a car without one does not
    // leave the camera shaking after its first hard knock.
    void EndCollisionShake()
    {
        if (ShakesCamera) shakeUtility!.collisionShaking = false;
    }
}
