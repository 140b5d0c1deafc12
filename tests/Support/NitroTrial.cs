using System.Numerics;
using Korvane.Engine;

namespace Korvane.Testing;

/// <summary>What a run from one speed to another showed: how long it took and how straight the car stayed.</summary>
public readonly record struct AccelerationResult(float Seconds, float DriftM, float HeadingChangeDegrees, float BoostSeconds);

/// <summary>Full-throttle runs with and without the nitro on a <see cref="DriveTrial"/> car.</summary>
public static class NitroTrial
{
    /// <summary>
    /// Full throttle to <paramref name="fromMph"/>, then on to <paramref name="toMph"/> with the steering straight,
    /// boosting from a full tank as the player would (the tank's own drain, so it runs dry after two seconds)
    /// when <paramref name="nitro"/> is set. Drift is the sideways distance from the line the car was on, m.
    /// </summary>
    public static AccelerationResult Acceleration(this DriveTrial trial, float fromMph, float toMph, bool nitro, float maxSeconds = 30f)
    {
        var car = trial.Car;
        car.Move(1f, 0f, false);
        if (!trial.Host.RunUntil(() => trial.SpeedMph >= fromMph, maxSeconds)) return new AccelerationResult(float.NaN, 0f, 0f, 0f);

        var tank = car.GetComponent<Nitro_Feature>() ?? throw new InvalidOperationException("the car has no nitro tank");
        tank.Amount = Nitro_Feature.FullTank;
        float restMass = trial.Body.Mass, dt = trial.Host.FrameTime;
        var start = car.Transform.Position;
        var forward = Flat(car.Transform.Forward);
        var side = new Vector3(forward.Z, 0f, -forward.X);
        float t = 0f, drift = 0f, heading = 0f, boosted = 0f;
        while (trial.SpeedMph < toMph && t < maxSeconds)
        {
            if (nitro)
            {
                bool burn = tank.Run_Tank(true, dt);
                tank.Set_Boost(burn, trial.Body, restMass, car);
                if (burn) boosted += dt;
            }
            car.Move(1f, 0f, false);
            trial.Host.Frames(1);
            t += dt;
            drift = MathF.Max(drift, MathF.Abs(Vector3.Dot(car.Transform.Position - start, side)));
            heading = MathF.Max(heading, MathF.Abs(Vectors.SignedAngle(forward, Flat(car.Transform.Forward), Vector3.UnitY)));
        }
        tank.Set_Boost(false, trial.Body, restMass, car);
        return new AccelerationResult(t < maxSeconds ? t : float.NaN, drift, heading, boosted);
    }

    /// <summary>Like <see cref="DriveTrial.Turn"/> at full throttle, boosting throughout when <paramref name="nitro"/> is set.</summary>
    public static TurnResult FullThrottleTurn(this DriveTrial trial, float atMph, float seconds, float steer, bool nitro)
    {
        var car = trial.Car;
        car.Move(1f, 0f, false);
        if (!trial.Host.RunUntil(() => trial.SpeedMph >= atMph, 60f)) return new TurnResult(trial.SpeedMph, 0f, 1f, 0f);
        var tank = car.GetComponent<Nitro_Feature>()!;
        float restMass = trial.Body.Mass, entry = trial.SpeedMph, groundY = car.Transform.Position.Y;
        float turned = 0f, lowestUp = 1f, maxHeight = 0f;
        var previous = Flat(car.Transform.Forward);
        int frames = (int)MathF.Ceiling(seconds / trial.Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (nitro) tank.Set_Boost(true, trial.Body, restMass, car);
            car.Move(1f, steer, false);
            trial.Host.Frames(1);
            var f = Flat(car.Transform.Forward);
            turned += Vectors.SignedAngle(previous, f, Vector3.UnitY);
            previous = f;
            lowestUp = MathF.Min(lowestUp, Vector3.Dot(car.Transform.Up, Vector3.UnitY));
            maxHeight = MathF.Max(maxHeight, car.Transform.Position.Y - groundY);
        }
        tank.Set_Boost(false, trial.Body, restMass, car);
        car.Move(0f, 0f, false);
        return new TurnResult(entry, turned, lowestUp, maxHeight);
    }

    static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
}
