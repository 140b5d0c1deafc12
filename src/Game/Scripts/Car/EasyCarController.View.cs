/*
 * Moves what the player sees: body shake, cameras, wheel models and steering wheel. FrameStep runs
 * the shake and camera before the drive step, and for the player only, so they show the previous
 * frame's gear and clutch state. The wheel models follow the drive step for computer cars too.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane;

public partial class EasyCarController
{
    void ShakeBody()
    {
        if (body == null) return;
        // With intensity 5 the swing is 0.5 with the clutch held and about 0.29 once it is
        // released.
        float angle = MathF.Sin(Time.Now * 30f) * bodyShakeIntensity / (Clutch ? 10f : 17f);
        body.Transform.LocalRotation = Rotation.AngleAxis(angle, Vector3.UnitZ);
    }

    void UpdateCamera()
    {
        float dt = Time.DeltaTime;
        if (mainCamera != null)
        {
            float fov = mainCamera.FieldOfView;
            mainCamera.FieldOfView = nitro_Mode
                ? fov + (nitroFOV - fov) * Scalar.Clamp01(dt)
                : fov + (defaultFOV - fov) * Scalar.Clamp01(0.77f * dt);
        }
        // Nitro leaves the follow intensities where they are, so only the field of view moves.
        if (nitro_Mode || !dynamicCamera) return;
        if (smoothFollow_1 != null) smoothFollow_1.daynamicCameraIntensity = PullCamera(smoothFollow_1.daynamicCameraIntensity, dt);
        if (smoothFollow_2 != null) smoothFollow_2.daynamicCameraIntensity = PullCamera(smoothFollow_2.daynamicCameraIntensity, dt);
    }

    // During an upshift the chase camera closes in; otherwise it eases back to its rest distance.
    float PullCamera(float intensity, float dt) =>
        changingGearUP
            ? intensity - dynamicCameraIntensity * Scalar.Clamp01(dt)
            : intensity + (0f - intensity) * Scalar.Clamp01(3f * dt);

    void UpdateWheelModels()
    {
        // The models are only ever looked at.
        if (Runtime.NothingDraws) return;
        // The shorter array sets the count, so a collider without a model is skipped.
        int n = Math.Min(Wheel_Colliders.Length, Wheel_Transforms.Length);
        for (int i = 0; i < n; i++)
        {
            Wheel_Colliders[i].GetWorldPose(out var position, out var rotation);
            Wheel_Transforms[i].SetPositionAndRotation(position, rotation);
        }
        if (steeringWheel != null && Wheel_Colliders.Length > 0)
        {
            // Starts from the car's rotation so the wheel turns with the body; a steer angle of 10
            // gives −60.
            steeringWheel.Rotation = Transform.Rotation * Rotation.Euler(34f, 0f, -6f * Wheel_Colliders[0].SteerAngle);
        }
    }
}
