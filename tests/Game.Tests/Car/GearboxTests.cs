/*
 * Checks automatic shifting, engine revs, the rev limiter and their interplay with nitro by
 * holding a car at a chosen speed and throttle. Speed divided by the band width picks the gear,
 * counted from 0. An upshift takes time and runs with reduced enginePower, whereas downshifts step
 * at once, so the number of frames or seconds driven matters in each test. enginePowerTemp serves
 * as the uncut reference for enginePower.
 */
using Korvane.Content.Cars;

namespace Korvane.Game.Tests.Car;

public class GearboxTests
{
    const float Band = 150f / 7f; // 21.43 mph per gear with the defaults

    [Fact]
    public void Upshifts_above_the_band_after_the_shift_delay_with_the_torque_cut()
    {
        using var rig = new CarRig(tag: "Player");
        rig.Drive(Band - 0.5f, 1f, frames: 30);
        Assert.Equal(0, rig.Car.currentGear);
        Assert.Equal(rig.Car.enginePowerTemp, rig.Car.enginePower);
        float volumeBefore = rig.Audio.engineSource!.Volume;

        // Just over the band the shift begins: torque is cut and the sound plays once, but the
        // gear number changes only when the delay is over.
        rig.Drive(Band + 0.5f, 1f, frames: 3);
        Assert.Equal(0, rig.Car.currentGear);
        Assert.Equal(rig.Car.enginePowerTemp / 1.5f, rig.Car.enginePower, 3);
        Assert.Equal(1, rig.Audio.gearSoundPlays);
        // The drive step uses the cut torque while the shift runs.
        Assert.Equal(rig.Car.enginePowerTemp / 1.5f, rig.Wheels[2].MotorTorque, 2);

        // The gear is still 0 after this 0.55 s and is 1 after another 0.2 s, which brackets the
        // shift delay without fixing its exact length.
        rig.DriveSeconds(Band + 0.5f, 1f, 0.55f);
        Assert.Equal(0, rig.Car.currentGear);
        Assert.True(rig.Audio.engineSource!.Volume < volumeBefore);
        Assert.True(rig.Car.Revs < 0.6f);

        rig.DriveSeconds(Band + 0.5f, 1f, 0.2f);
        Assert.Equal(1, rig.Car.currentGear);
        Assert.Equal(rig.Car.enginePowerTemp, rig.Car.enginePower);
    }

    /// <summary>
    /// The gear is the whole part of speed / Band: 128 / 21.43 = 5.97 gives 5 and 129 gives 6.02,
    /// so 6. At 400 mph the top gear caps it. Six seconds leave room for six delayed shifts in a
    /// row.
    /// </summary>
    [Theory]
    // speed, expected gear once the gearbox settles from gear 0
    [InlineData(10f, 0)]
    [InlineData(50f, 2)]
    [InlineData(74f, 3)]
    [InlineData(128f, 5)]
    [InlineData(129f, 6)]
    [InlineData(400f, 6)]
    public void Climbs_to_the_gear_of_the_speed_band(float speed, int gear)
    {
        using var rig = new CarRig();
        rig.DriveSeconds(speed, 1f, 6f);
        Assert.Equal(gear, rig.Car.currentGear);
    }

    [Fact]
    public void Downshifts_one_gear_per_poll_below_the_band()
    {
        using var rig = new CarRig();
        rig.Car.currentGear = 4;
        // This is 63.3 mph, or 2.95 bands, so gear 2 is right. Two frames take the car from 4
        // through 3 to 2, and the next thirty must not move it again.
        rig.Drive(3f * Band - 1f, 0f, frames: 2);
        Assert.Equal(2, rig.Car.currentGear);
        rig.Drive(3f * Band - 1f, 0f, frames: 30);
        Assert.Equal(2, rig.Car.currentGear);
        rig.Drive(5f, 0f, frames: 3);
        Assert.Equal(0, rig.Car.currentGear);
    }

    [Fact]
    public void Reversing_holds_first_gear_whatever_the_speed()
    {
        using var rig = new CarRig();
        rig.Car.currentGear = 3;
        rig.Car.reversing = true;
        rig.DriveSeconds(100f, -1f, 1f);
        Assert.Equal(0, rig.Car.currentGear);
    }

    [Fact]
    public void One_gear_never_shifts()
    {
        // Entry 0 of the ratios is not a gear, so two entries make a single-gear car. Uncut power
        // at the end shows that no shift is even under way.
        using var rig = new CarRig(CarRig.TestSpec with { GearRatios = new[] { 0f, 1f } });
        rig.DriveSeconds(200f, 1f, 3f);
        Assert.Equal(0, rig.Car.currentGear);
        Assert.Equal(rig.Car.enginePowerTemp, rig.Car.enginePower);
    }

    [Fact]
    public void Revs_follow_the_position_in_the_band()
    {
        using var rig = new CarRig();
        // Half way through first gear: target = ULerp(CurveFactor(0), 1, 0.5) × ratio 1 = 0.5.
        rig.DriveSeconds(Band / 2f, 0.5f, 8f);
        Assert.Equal(0.5f, rig.Car.Revs, 2);
    }

    [Fact]
    public void Full_throttle_on_the_start_line_hits_the_limiter_once_revs_reach_0_6()
    {
        using var rig = new CarRig(tag: "Player");
        rig.Car.Clutch = true;
        bool shookBelow = false;
        int frames = 0;
        // The frame cap ends the loop if the revs never reach 0.6, so a failure shows up in the
        // assertions below and not as a hang.
        while (rig.Car.Revs < 0.6f && frames++ < 120)
        {
            rig.Drive(0f, 1f);
            if (rig.Car.Revs < 0.6f && rig.Car.shaking) shookBelow = true;
        }
        Assert.False(shookBelow);
        Assert.Equal(0, rig.Audio.randomFlameRequests);

        // The seeds are reversed so that the first sample replaces both. The extra frame before
        // counting puts the limiter in action, after which each of the 30 frames must add exactly
        // one flame request.
        float low = 1f, high = 0f;
        rig.Drive(0f, 1f);
        int flames = rig.Audio.randomFlameRequests;
        for (int i = 0; i < 30; i++)
        {
            rig.Drive(0f, 1f);
            low = MathF.Min(low, rig.Car.Revs);
            high = MathF.Max(high, rig.Car.Revs);
            Assert.True(rig.Car.shaking);
        }
        Assert.InRange(low, 0.6f, 0.75f);
        Assert.InRange(high, 0.85f, 1f);
        Assert.Equal(flames + 30, rig.Audio.randomFlameRequests);
        Assert.False(rig.Audio.stopRandom);
        Assert.Equal(rig.Car.enginePowerTemp, rig.Car.enginePower);

        // Lifting off with the clutch held ends the shake and the flames.
        rig.Drive(0f, 0.5f);
        Assert.False(rig.Car.shaking);
        Assert.True(rig.Audio.stopRandom);
    }

    [Fact]
    public void A_throttle_of_0_99_never_hits_the_limiter()
    {
        using var rig = new CarRig(tag: "Player");
        rig.Car.Clutch = true;
        // The revs settle at 0.99, far above 0.6, so high revs alone do not trigger the limiter:
        // it needs full throttle.
        for (int i = 0; i < 180; i++)
        {
            rig.Drive(0f, 0.99f);
            Assert.False(rig.Car.shaking);
        }
        Assert.Equal(0.99f, rig.Car.Revs, 2);
        Assert.Equal(0, rig.Audio.randomFlameRequests);
    }

    [Fact]
    public void Without_exhaust_flames_the_limiter_asks_for_none()
    {
        using var rig = new CarRig(tag: "Player", configure: c => c.exhaustFlame = false);
        rig.Car.Clutch = true;
        rig.DriveSeconds(0f, 1f, 1f);
        Assert.True(rig.Car.shaking);
        Assert.Equal(0, rig.Audio.randomFlameRequests);
    }

    [Fact]
    public void Nitro_pulls_revs_and_engine_pitch_up()
    {
        using var rig = new CarRig();
        // The car audio bends the same source toward the rev pitch every frame; keep it out of this measure.
        rig.Audio.Enabled = false;
        rig.Car.nitro_Mode = true;
        // At 10 mph the car is less than half way through first gear, so revs of 1 can only come
        // from nitro.
        rig.DriveSeconds(10f, 1f, 3f);
        Assert.Equal(1f, rig.Car.Revs, 2);
        Assert.Equal(0.95f * rig.Audio.PitchMax, rig.Audio.engineSource!.Pitch, 1);
    }

    [Fact]
    public void Nitro_during_a_shift_keeps_the_torque_cut_until_it_ends()
    {
        using var rig = new CarRig();
        rig.Drive(Band + 1f, 1f, frames: 3);
        rig.Car.nitro_Mode = true;
        // One second outlasts a normal shift, yet the cut remains while nitro is on. Power returns
        // within two frames of switching it off.
        rig.DriveSeconds(Band + 1f, 1f, 1f);
        Assert.Equal(rig.Car.enginePowerTemp / 1.5f, rig.Car.enginePower, 3);
        rig.Car.nitro_Mode = false;
        rig.Drive(Band + 1f, 1f, frames: 2);
        Assert.Equal(rig.Car.enginePowerTemp, rig.Car.enginePower);
    }
}
