/*
 * Turns the stored throttle, steering and hand-brake inputs into motor torque, brake torque, steer
 * angle and tyre grip. FrameStep calls VehicleEngine before it recomputes currentSpeed, so the
 * speed tests here see the value from the frame before. Order matters: CalculateRevs settles
 * enginePower before ApplyMotorTorque reads it, and ForwardGripBySpeed lays down a base grip that
 * ServiceBrake then overwrites on the front wheels. Keep_Nitro_Traction multiplies the forward
 * stiffness afterwards, so it must be written afresh here or the boost would compound from frame
 * to frame.
 */
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

public partial class EasyCarController
{
    /// <summary>
    /// The per-frame drive step: revs, then (unless the clutch is held) drag, grip, torque, steering,
    /// brakes and lights. Allocates nothing.
    /// </summary>
    public void VehicleEngine()
    {
        // Runs before the clutch test because the engine still has to rev with the clutch held; it
        // also applies or lifts the upshift power cut.
        CalculateRevs();
        if (Clutch) return;

        // The top speed is held by drag alone; the motor keeps pushing above it.
        rigid.Drag = currentSpeed < maxSpeed ? 0.05f : 0.3f;

        if (isPlayer)
        {
            var shake = vehicleAudio.shakeUtility;
            if (shake != null)
            {
                shake.currentSpeed = currentSpeed;
                shake.offRoadShaking = !inRoad;
            }
        }

        ForwardGripBySpeed();
        ApplyMotorTorque();
        ApplySteering();

        if (handBrake)
        {
            handBrakeFrictionCurve.Stiffness = handBrakeFriction;
            SetSidewaysFriction(2, 3, handBrakeFrictionCurve);
            Wheel_Colliders[2].BrakeTorque = brakePower;
            Wheel_Colliders[3].BrakeTorque = brakePower;
        }
        else
        {
            RearGrip();
            ServiceBrake();
        }

        // Must come after ServiceBrake, which has just switched the reversing lights off; backing
        // up under power turns them on again.
        if (reversing && throttleInput < 0f)
        {
            BrakeLights(0f);
            BrakeMaterial(minHDR);
            ReverseLights(1f);
        }
    }

    void ForwardGripBySpeed()
    {
        if (currentSpeed <= 7f)
        {
            // Crawling: every wheel bites harder so the car stops and pulls away without creeping.
            brakeFrictionCurve.Stiffness = brakeFriction;
            SetForwardFriction(0, 1, brakeFrictionCurve);
            SetForwardFriction(2, 3, brakeFrictionCurve);
        }
        else
        {
            // The one curve field serves both axles, so its stiffness has to be set before each
            // hand-over to a pair of wheels.
            brakeFrictionCurve.Stiffness = defaultStiffness_ForwardWheels;
            SetForwardFriction(0, 1, brakeFrictionCurve);
            brakeFrictionCurve.Stiffness = defaultStiffness_BackwardWheels;
            SetForwardFriction(2, 3, brakeFrictionCurve);
        }
    }

    void ApplyMotorTorque()
    {
        float t = throttleInput;
        float power = enginePower;
        // Reverse doubles the request but caps it at full power: with 2000 N·m and throttle −1,
        // −4000 is clamped to −2000. Rolling forwards, the same throttle gives at most −1000.
        float k = reversing ? 2f : 1f;
        float low = reversing ? -power : -0.5f * power;
        float high = power;
        switch (driveWheels)
        {
            case DriveType.Rear:
                // Only rear drive uses the gear ratio. The + 1 skips the unused entry 0, so the
                // array needs numberOfGears + 1 entries.
                float torque = t * power * gearRatio[currentGear + 1] * k;
                SetMotor(2, torque, low, high);
                SetMotor(3, torque, low, high);
                break;
            case DriveType.Front:
                SetMotor(0, t * power * k, low, high);
                SetMotor(1, t * power * k, low, high);
                break;
            case DriveType.FrontRear:
                for (int i = 0; i < 4; i++) SetMotor(i, t * power * k, low, high);
                break;
            case DriveType.AllWheels:
                for (int i = 0; i < Wheel_Colliders.Length; i++) SetMotor(i, t * power * k, low, high);
                break;
        }
    }

    void SetMotor(int wheel, float torque, float low, float high) =>
        Wheel_Colliders[wheel].MotorTorque = Scalar.Clamp(torque, low, high);

    void ApplySteering()
    {
        var left = Wheel_Colliders[0];
        var right = Wheel_Colliders[1];
        float angle = right.SteerAngle;
        // Closes a share of the remaining gap, so the wheel eases in: at rate 10 and a 0.02 s
        // frame it covers 20%, from 0 to 8.6 of 43 degrees. Clamp01 stops a long frame from
        // overshooting.
        angle += (maxSteer * steerInput - angle) * Scalar.Clamp01(Time.DeltaTime * steerSensibility);
        // The usable angle falls in inverse proportion to speed above 10 mph; a standstill has no limit.
        float limit = maxSteer / (currentSpeed / 10f);
        // With maxSteer 43 the limit is 43 degrees at 10 mph and 21.5 at 20 mph; at 0 mph the
        // division gives infinity, which clamps nothing.
        angle = ClampSteer(angle, limit);
        right.SteerAngle = angle;
        left.SteerAngle = angle;
    }

    static float ClampSteer(float angle, float limit)
    {
        // 0 / 0, a zero maxSteer at standstill, gives NaN, which is treated as no limit.
        if (float.IsNaN(limit)) return angle;
        limit = MathF.Abs(limit);
        return angle < -limit ? -limit : angle > limit ? limit : angle;
    }

    void RearGrip()
    {
        // Undoes the hand brake's loose rear for computer cars; on level 0 the player gets it back
        // on the road only and stays loose off it.
        if (!isPlayer) handBrakeFrictionCurve.Stiffness = defaultStiffness_Sideways;
        else if (difficultyLevel == 0) handBrakeFrictionCurve.Stiffness = inRoad ? defaultStiffness_Sideways : handBrakeFriction;
        else if (difficultyLevel == 1) handBrakeFrictionCurve.Stiffness = defaultStiffness_Sideways;
        // Harder levels keep whatever grip the last hand-brake use left on the rear.
        SetSidewaysFriction(2, 3, handBrakeFrictionCurve);
    }

    void ServiceBrake()
    {
        float t = throttleInput;
        // Throttle against the direction of travel means braking, but only above 3 mph. Below that
        // the brakes let go, so the motor torque can carry the car through standstill and away in
        // the other direction.
        bool braking = (t < 0f && !reversing && currentSpeed > 3f) || (t > 0f && reversing && currentSpeed > 3f);
        if (braking)
        {
            brakeFrictionCurve.Stiffness = brakeFriction;
            SetForwardFriction(0, 1, brakeFrictionCurve);
            Wheel_Colliders[0].BrakeTorque = brakePower * MathF.Abs(t);
            Wheel_Colliders[1].BrakeTorque = brakePower * MathF.Abs(t);
            // The rear gets half the front's torque: throttle −0.5 with brakePower 2000 gives 1000
            // in front and 500 behind.
            Wheel_Colliders[2].BrakeTorque = brakePower * MathF.Abs(0.5f * t);
            Wheel_Colliders[3].BrakeTorque = brakePower * MathF.Abs(0.5f * t);
            BrakeLights(1f);
            BrakeMaterial(maxHDR);
            ReverseLights(0f);
        }
        else
        {
            Wheel_Colliders[2].BrakeTorque = 0f;
            Wheel_Colliders[3].BrakeTorque = 0f;
            Wheel_Colliders[0].BrakeTorque = 0f;
            Wheel_Colliders[1].BrakeTorque = 0f;
            brakeFrictionCurve.Stiffness = defaultStiffness_ForwardWheels;
            SetForwardFriction(0, 1, brakeFrictionCurve);
            BrakeLights(0f);
            BrakeMaterial(minHDR);
            ReverseLights(0f);
        }
    }

    void SetForwardFriction(int a, int b, FrictionCurve curve)
    {
        Wheel_Colliders[a].ForwardFriction = curve;
        Wheel_Colliders[b].ForwardFriction = curve;
    }

    void SetSidewaysFriction(int a, int b, FrictionCurve curve)
    {
        Wheel_Colliders[a].SidewaysFriction = curve;
        Wheel_Colliders[b].SidewaysFriction = curve;
    }
}
