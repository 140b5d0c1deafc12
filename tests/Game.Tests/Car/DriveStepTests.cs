/*
 * Feeds speed, throttle, steering and hand brake to a car in a CarRig, then reads back what the
 * drive step left on the wheels, body and lights. Tests set car state such as gear, reversing or
 * clutch first, because Drive runs the frames that consume it. Wheel torques, lights and grip
 * persist between Drive calls on one rig, and several tests rely on that by driving twice and
 * checking what changed or stayed. Each test builds its own rigs, so nothing carries over from one
 * test to another.
 */
using Korvane.Content.Cars;

namespace Korvane.Game.Tests.Car;

public class DriveStepTests
{
    /// <summary>
    /// Torque bound for one wheel under the test spec. Motor and brake expectations are both
    /// fractions of it.
    /// </summary>
    const float P = 2000f;

    /// <summary>
    /// The with expression copies the shared spec, so changing the drive type here cannot leak into
    /// other tests.
    /// </summary>
    static CarDefinition WithDrive(DriveType drive) => CarRig.TestSpec with { DriveType = drive };

    /// <summary>
    /// Torque is throttle × P, doubled in reverse and then clamped. Reversing at -0.3 gives -0.3 ×
    /// 2 × 2000 = -1200, while -0.75 would give -3000 and stops at -2000. The last row checks the
    /// upper bound while reversing: 4000 is held to 2000. The gear 2 row yields 0.75 P at full
    /// throttle, which shows the gear ratio at work.
    /// </summary>
    [Theory]
    // drive, gear, reversing, speed, throttle, expected motor torque on wheels 0..3
    [InlineData(DriveType.Rear, 0, false, 15f, 0.5f, 0f, 0f, 1000f, 1000f)]
    [InlineData(DriveType.Rear, 2, false, 50f, 1f, 0f, 0f, 1500f, 1500f)]
    [InlineData(DriveType.Front, 0, false, 15f, 0.5f, 1000f, 1000f, 0f, 0f)]
    [InlineData(DriveType.FrontRear, 0, false, 15f, 0.5f, 1000f, 1000f, 1000f, 1000f)]
    [InlineData(DriveType.AllWheels, 0, false, 15f, 0.5f, 1000f, 1000f, 1000f, 1000f)]
    // Reversing doubles the torque and widens the lower bound to −P.
    [InlineData(DriveType.Front, 0, true, 5f, -0.3f, -1200f, -1200f, 0f, 0f)]
    [InlineData(DriveType.Front, 0, true, 5f, -0.75f, -2000f, -2000f, 0f, 0f)]
    [InlineData(DriveType.AllWheels, 0, true, 5f, -1f, -2000f, -2000f, -2000f, -2000f)]
    // Going forward, negative torque is bounded at −P/2; full throttle at P.
    [InlineData(DriveType.FrontRear, 0, false, 2f, -1f, -1000f, -1000f, -1000f, -1000f)]
    [InlineData(DriveType.Front, 0, true, 5f, 1f, 2000f, 2000f, 0f, 0f)]
    public void Motor_torque_goes_to_the_driven_wheels_within_the_bound(DriveType drive, int gear, bool reversing,
        float speed, float throttle, float w0, float w1, float w2, float w3)
    {
        using var rig = new CarRig(WithDrive(drive));
        rig.Car.currentGear = gear;
        rig.Car.reversing = reversing;
        rig.Drive(speed, throttle);
        Assert.Equal(new[] { w0, w1, w2, w3 }, rig.MotorTorques());
    }

    [Fact]
    public void Rear_drive_multiplies_by_the_ratio_of_the_current_gear()
    {
        // The ratio is read at currentGear + 1, so gear 1 takes 0.3 and not 0.4. The 9 in entry 0
        // is a marker that would give an obviously wrong torque if it were picked.
        using var rig = new CarRig(CarRig.TestSpec with { GearRatios = new[] { 9f, 0.4f, 0.3f } });
        rig.Car.currentGear = 1;
        rig.Drive(100f, 1f);
        Assert.Equal(0.3f * P, rig.Wheels[2].MotorTorque, 3);
        Assert.Equal(0f, rig.Wheels[0].MotorTorque);
    }

    /// <summary>
    /// Rear grip depends on speed alone in these rows: 4 up to and including 7 mph, 1.5 above it.
    /// Front grip rises to 4 with negative throttle or the hand brake, and at 30 mph braking lifts
    /// only the front.
    /// </summary>
    [Theory]
    // speed, throttle, hand brake, expected forward stiffness front, rear
    [InlineData(7f, 0f, false, 1.5f, 4f)]
    [InlineData(7f, -1f, false, 4f, 4f)]
    [InlineData(7f, 0f, true, 4f, 4f)]
    [InlineData(7.01f, 0f, false, 1.5f, 1.5f)]
    [InlineData(30f, -1f, false, 4f, 1.5f)]
    [InlineData(30f, 0.5f, false, 1.5f, 1.5f)]
    public void Forward_grip_depends_on_speed_braking_and_hand_brake(float speed, float throttle, bool hand, float front, float rear)
    {
        using var rig = new CarRig();
        rig.Drive(speed, throttle, hand: hand);
        Assert.Equal(front, rig.Wheels[0].ForwardFriction.Stiffness);
        Assert.Equal(front, rig.Wheels[1].ForwardFriction.Stiffness);
        Assert.Equal(rear, rig.Wheels[2].ForwardFriction.Stiffness);
        Assert.Equal(rear, rig.Wheels[3].ForwardFriction.Stiffness);
        // Only the stiffness changes: the rest of the curve is the wheel's own.
        Assert.Equal(rig.Model.ForwardFriction.ExtremumSlip, rig.Wheels[0].ForwardFriction.ExtremumSlip);
        Assert.Equal(rig.Model.ForwardFriction.AsymptoteValue, rig.Wheels[3].ForwardFriction.AsymptoteValue);
    }

    /// <summary>
    /// The limit is inclusive: 73.99 mph keeps the low drag and exactly 74 switches to the high
    /// one. Motor torque must stay positive, so drag alone holds the speed down.
    /// </summary>
    [Theory]
    [InlineData(73.99f, 0.05f)]
    [InlineData(74f, 0.3f)]
    [InlineData(90f, 0.3f)]
    public void Drag_rises_at_the_speed_limit_without_cutting_the_motor(float speed, float drag)
    {
        using var rig = new CarRig();
        rig.Drive(speed, 1f);
        Assert.Equal(drag, rig.Body.Drag);
        Assert.True(rig.Wheels[2].MotorTorque > 0f);
    }

    [Fact]
    public void Full_reverse_at_2_mph_rolling_forward_drives_backwards_without_braking()
    {
        using var rig = new CarRig();
        // The car is not flagged as reversing, so the lower bound is -P/2 and not -P. At 2 mph the
        // speed is under the 3 mph braking threshold, so negative throttle pulls backwards.
        rig.Drive(2f, -1f);
        Assert.All(rig.BrakeTorques(), b => Assert.Equal(0f, b));
        Assert.Equal(-0.5f * P, rig.Wheels[2].MotorTorque);
        Assert.Equal(0f, rig.BrakeLightIntensity);
    }

    [Theory]
    // reversing, throttle: braking against the direction of travel
    [InlineData(false, -1f)]
    [InlineData(false, -0.5f)]
    [InlineData(true, 0.5f)]
    public void Braking_against_the_motion_above_3_mph_brakes_and_lights_up(bool reversing, float throttle)
    {
        using var rig = new CarRig();
        rig.Car.reversing = reversing;
        rig.Drive(10f, throttle);
        // Braking strength ignores the sign, since braking while reversing uses positive throttle.
        // A throttle of -0.5 gives 1000 on each front wheel and half that, 500, on each rear
        // wheel.
        float t = MathF.Abs(throttle);
        Assert.Equal(new[] { P * t, P * t, P * t / 2f, P * t / 2f }, rig.BrakeTorques());
        Assert.Equal(1f, rig.BrakeLightIntensity);
        Assert.Equal(0f, rig.ReverseLightIntensity);
        Assert.Equal(new Korvane.Engine.Rendering.Color(4f, 0f, 0f, 4f), rig.BrakeGlow);
    }

    [Fact]
    public void Releasing_the_brake_clears_every_brake_and_the_glow()
    {
        using var rig = new CarRig();
        // This first frame puts torque on the brakes and lights the glow, so the second call has
        // something to clear.
        rig.Drive(30f, -1f);
        rig.Drive(30f, 0.2f);
        Assert.All(rig.BrakeTorques(), b => Assert.Equal(0f, b));
        Assert.Equal(0f, rig.BrakeLightIntensity);
        Assert.Equal(new Korvane.Engine.Rendering.Color(2f, 0f, 0f, 2f), rig.BrakeGlow);
    }

    [Fact]
    public void Reversing_with_negative_throttle_lights_the_reverse_lights()
    {
        using var rig = new CarRig();
        rig.Car.reversing = true;
        // At 8 mph the car is fast enough to brake, but the throttle agrees with the direction of
        // travel, so the brakes and brake lights stay off.
        rig.Drive(8f, -1f);
        Assert.Equal(1f, rig.ReverseLightIntensity);
        Assert.Equal(0f, rig.BrakeLightIntensity);
        Assert.Equal(new Korvane.Engine.Rendering.Color(2f, 0f, 0f, 2f), rig.BrakeGlow);
        Assert.All(rig.BrakeTorques(), b => Assert.Equal(0f, b));
    }

    [Fact]
    public void Hand_brake_locks_the_rear_and_leaves_the_front_brakes_and_lights_alone()
    {
        using var rig = new CarRig();
        // Full braking leaves P, P, P/2, P/2 on the wheels. The hand-brake frame then raises only
        // the rear pair to P, and the front brakes and the light keep the values of the frame
        // before.
        rig.Drive(40f, -1f);
        rig.Drive(40f, 0f, hand: true);
        Assert.Equal(new[] { P, P, P, P }, rig.BrakeTorques());
        Assert.Equal(1f, rig.BrakeLightIntensity);
        Assert.Equal(0.75f, rig.Wheels[2].SidewaysFriction.Stiffness);
        Assert.Equal(0.75f, rig.Wheels[3].SidewaysFriction.Stiffness);
        Assert.Equal(rig.Model.FrontSidewaysFriction.Stiffness, rig.Wheels[0].SidewaysFriction.Stiffness);

        // Without an earlier braking frame the front brakes and the light stay at 0, which proves
        // that the hand brake leaves them untouched instead of setting them.
        using var fresh = new CarRig();
        fresh.Drive(40f, 0.5f, hand: true);
        Assert.Equal(new[] { 0f, 0f, P, P }, fresh.BrakeTorques());
        Assert.Equal(0f, fresh.BrakeLightIntensity);
    }

    /// <summary>
    /// For the player, difficulty 0 restores the grip only on the road, 1 restores it off the road
    /// too, and 2 and above keep it at 0.75. The Racer row regains full grip even at difficulty 2.
    /// </summary>
    [Theory]
    // tag, difficulty, on the road, rear sideways stiffness after a hand-brake use and release
    [InlineData("Player", 0, true, 1.5f)]
    [InlineData("Player", 0, false, 0.75f)]
    [InlineData("Player", 1, false, 1.5f)]
    [InlineData("Player", 2, true, 0.75f)]
    [InlineData("Player", 5, true, 0.75f)]
    [InlineData("Racer", 2, false, 1.5f)]
    public void Rear_grip_after_the_hand_brake_follows_the_difficulty(string tag, int difficulty, bool onRoad, float stiffness)
    {
        using var rig = new CarRig(tag: tag, difficulty: difficulty);
        rig.Car.inRoad = onRoad;
        rig.Drive(40f, 0.5f, hand: true);
        rig.Drive(40f, 0.5f, frames: 10);
        Assert.Equal(stiffness, rig.Wheels[2].SidewaysFriction.Stiffness);
        Assert.Equal(stiffness, rig.Wheels[3].SidewaysFriction.Stiffness);
    }

    [Fact]
    public void Hard_difficulty_keeps_full_rear_grip_until_the_first_hand_brake_use()
    {
        using var rig = new CarRig(tag: "Player", difficulty: 2);
        // No hand brake is used here. The reduced grip at this difficulty is therefore a lasting
        // effect of using it, not a value set from the start.
        rig.Drive(40f, 0.5f, frames: 5);
        Assert.Equal(1.5f, rig.Wheels[2].SidewaysFriction.Stiffness);
    }

    /// <summary>
    /// The input is scaled by the full 43° and only then limited by speed. At 20 mph the limit is
    /// 21.5°, so an input of 0.3 still gives 43 × 0.3 = 12.9°, not 0.3 of the limit.
    /// </summary>
    [Theory]
    // speed, steering input, angle after a long hold
    [InlineData(0f, 1f, 43f)]
    [InlineData(5f, -1f, -43f)]
    [InlineData(20f, 1f, 21.5f)]
    [InlineData(100f, 1f, 4.3f)]
    [InlineData(100f, -1f, -4.3f)]
    [InlineData(20f, 0.3f, 12.9f)]
    public void Steering_settles_on_the_input_within_the_speed_limit(float speed, float steer, float angle)
    {
        using var rig = new CarRig();
        rig.Drive(speed, 0f, steer, frames: 180);
        Assert.Equal(angle, rig.Wheels[0].SteerAngle, 2);
        Assert.Equal(angle, rig.Wheels[1].SteerAngle, 2);
    }

    [Fact]
    public void Steering_moves_toward_the_target_at_the_steering_rate()
    {
        using var rig = new CarRig();
        rig.Drive(0f, 0f, 1f);
        // One frame from a straight wheel covers this fraction of the way to the 43° target, so
        // the expected angle follows the frame time and the car's own sensibility.
        float fraction = rig.Host.FrameTime * rig.Car.steerSensibility;
        Assert.Equal(43f * fraction, rig.Wheels[0].SteerAngle, 3);
    }

    /// <summary>
    /// Nitro overrides even a full negative input with 1, while without it the input passes through
    /// with its sign. Steering is unaffected either way.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 1f)]
    [InlineData(true, -1f, 1f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, -0.4f, -0.4f)]
    public void Nitro_forces_full_throttle_through_Move(bool nitro, float motor, float throttle)
    {
        using var rig = new CarRig();
        rig.Car.nitro_Mode = nitro;
        rig.Car.Move(motor, 0.25f, false);
        Assert.Equal(throttle, rig.Car.throttleInput);
        Assert.Equal(0.25f, rig.Car.steerInput);
    }

    [Fact]
    public void A_held_clutch_only_revs_the_engine()
    {
        using var rig = new CarRig();
        // Braking first gives the wheels and the light non-zero values to preserve. The later call
        // changes every input, so any output still written under the clutch would show up as a
        // difference.
        rig.Drive(30f, -1f);
        var torques = rig.MotorTorques();
        var brakes = rig.BrakeTorques();
        var steer = rig.Wheels[0].SteerAngle;
        rig.Car.Clutch = true;
        rig.Drive(90f, 1f, 1f, hand: true, frames: 30);
        Assert.Equal(torques, rig.MotorTorques());
        Assert.Equal(brakes, rig.BrakeTorques());
        Assert.Equal(steer, rig.Wheels[0].SteerAngle);
        Assert.Equal(1f, rig.BrakeLightIntensity);
        Assert.True(rig.Car.Revs > 0.5f);
    }
}
