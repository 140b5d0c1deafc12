/*
 * Models the engine and automatic gearbox through two loops that meet in shared fields. Start
 * launches GearChanging, which polls the speed and sets currentGear and the two shift flags.
 * VehicleEngine calls CalculateRevs on each drive step, which reads those fields to produce Revs,
 * enginePower and the engine sound. Both divide the range from 0 to nextGearSpeed into
 * numberOfGears equal bands, so a change to the banding has to be made in both.
 */
using System.Collections;
using Korvane.Engine;

namespace Korvane;

public partial class EasyCarController
{
    // One poll a frame at normal frame rates; cached so the running gearbox allocates nothing.
    static readonly Wait GearPoll = Wait.Seconds(0.01f);
    Wait? shiftWait;
    float shiftWaitSeconds = float.NaN;

    /// <summary>1 − (1 − factor)².</summary>
    public static float CurveFactor(float factor) => 1f - (1f - factor) * (1f - factor);

    /// <summary>(1 − value) × from + value × to, unclamped.</summary>
    public static float ULerp(float from, float to, float value) => (1f - value) * from + value * to;

    /// <summary>Moves <c>GearFactor</c> toward how far the speed is through the current gear's band.</summary>
    public void CalculateGearFactor()
    {
        float w = 1f / numberOfGears;
        float lo = w * currentGear;
        float hi = w * (currentGear + 1);
        // With 7 gears over 150 mph, gear 2 covers about 42.9 to 64.3 mph, so 53.6 mph gives 0.5.
        // The equality test avoids dividing by an empty band.
        float target = lo == hi ? 0f : Scalar.Clamp01((MathF.Abs(currentSpeed / nextGearSpeed) - lo) / (hi - lo));
        GearFactor += (target - GearFactor) * Scalar.Clamp01(5f * Time.DeltaTime);
    }

    /// <summary>Updates the gear factor, <c>Revs</c>, the shift torque cut, the limiter and the engine sound.</summary>
    public void CalculateRevs()
    {
        // Comes first because the normal driving branch below blends with GearFactor.
        CalculateGearFactor();
        float dt = Time.DeltaTime;
        if (Clutch)
        {
            // Revs must climb to 0.6 here before full throttle can reach the limiter, whose lowest
            // value is 0.6, so it does not drop back into this branch.
            if (Revs < 0.6f)
            {
                Revs += (MathF.Abs(throttleInput) - Revs) * Scalar.Clamp01(10f * dt);
            }
            else if (throttleInput != 1f)
            {
                Revs += (MathF.Abs(throttleInput) - Revs) * Scalar.Clamp01(10f * dt);
                shaking = false;
                vehicleAudio.stopRandom = true;
            }
            else
            {
                // Rev limiter on the start line: bounce between 0.6 and 1 every 0.14 s.
                Revs = 0.6f + 0.4f * Scalar.TriangleWave(Time.Now / 0.07f, 1f);
                shaking = true;
                vehicleAudio.stopRandom = false;
                if (exhaustFlame) vehicleAudio.Play_RandomFlame_Sound();
            }
        }
        else if (nitro_Mode)
        {
            Revs += (1f - Revs) * Scalar.Clamp01(5f * dt);
            MoveEnginePitch(0.95f * vehicleAudio.PitchMax, dt);
        }
        else if (changingGearUP)
        {
            Revs += (0.3f - Revs) * Scalar.Clamp01(5f * dt);
            // Cuts to two thirds, 2000 to about 1333. It starts from enginePowerTemp because this
            // runs again each frame of the shift, and cutting enginePower itself would compound.
            enginePower = enginePowerTemp / 1.5f;
            MoveEngineVolume(0.1f, 2f * dt);
        }
        else
        {
            float g = (float)currentGear / numberOfGears;
            // In gear 3 of 7 the blend starts at 1 − (4/7)² ≈ 0.67 and reaches 1 at the top of the
            // band, then is scaled by the gear's ratio.
            float target = ULerp(CurveFactor(g), 1f, GearFactor) * gearRatio[currentGear + 1];
            // At rate 100 a frame of 0.01 s or longer jumps straight to the target.
            // changingGearDown stays set until the next upshift begins.
            Revs += (target - Revs) * Scalar.Clamp01((changingGearDown ? 100f : 1f) * dt);
            enginePower = enginePowerTemp;
            MoveEngineVolume(vehicleAudio.engineVolume, 2f * dt);
        }
    }

    /// <summary>The automatic gearbox: shifts by speed band for the life of the car.</summary>
    public IEnumerator GearChanging()
    {
        while (true)
        {
            yield return GearPoll;
            if (reversing)
            {
                currentGear = 0;
                continue;
            }
            float s = MathF.Abs(currentSpeed / nextGearSpeed);
            float w = 1f / numberOfGears;
            int c = currentGear;
            // Drops one gear per poll, so hard braking steps down through the gears over several
            // polls.
            if (c >= 1 && s < w * c)
            {
                changingGearDown = true;
                currentGear = c - 1;
                if (exhaustFlame)
                {
                    rnd = Random.Shared.Next(2);
                    if (rnd == 1) vehicleAudio.Play_Flame_Sound();
                }
            }
            // Compares with c, the gear before any downshift, so one pass cannot shift both ways.
            // The gear limit keeps currentGear + 1 within the ratio table.
            if (s > w * (c + 1) && currentGear < numberOfGears - 1)
            {
                changingGearUP = true;
                changingGearDown = false;
                if (isPlayer) vehicleAudio.Play_ChangeGear_Sound();
                // The old gear stays in force during the wait, while changingGearUP makes
                // CalculateRevs hold the power cut; the new gear counts only afterwards.
                yield return ShiftWait();
                changingGearUP = false;
                currentGear++;
            }
        }
    }

    void MoveEngineVolume(float target, float fraction)
    {
        var engine = vehicleAudio.engineSource;
        if (engine != null) engine.Volume += (target - engine.Volume) * Scalar.Clamp01(fraction);
    }

    void MoveEnginePitch(float target, float fraction)
    {
        var engine = vehicleAudio.engineSource;
        if (engine != null) engine.Pitch += (target - engine.Pitch) * Scalar.Clamp01(fraction);
    }

    Wait ShiftWait()
    {
        // Reuses the cached wait until GearShiftDelay is changed, so shifting does not allocate
        // each time.
        if (shiftWait == null || shiftWaitSeconds != GearShiftDelay)
        {
            shiftWait = Wait.Seconds(GearShiftDelay);
            shiftWaitSeconds = GearShiftDelay;
        }
        return shiftWait;
    }
}
