using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Testing;

/// <summary>What a standing start at full throttle showed.</summary>
public readonly record struct StandingStartResult(float SecondsTo60Mph, float TopSpeedMph, float MeanSpeedLastSecondsMph,
    float MinSpeedLastSecondsMph, float MaxSpeedLastSecondsMph, int HighestGear, bool ShiftedInOrder);

/// <summary>What a run at full throttle with the wheel left alone showed: the widest drift off the starting line and the heading change, m and degrees.</summary>
public readonly record struct StraightRunResult(float DistanceM, float MaxDriftM, float HeadingChangeDegrees);

/// <summary>What a full-lock turn showed.</summary>
public readonly record struct TurnResult(float EntrySpeedMph, float HeadingChangeDegrees, float LowestUpDot, float MaxHeightM);

/// <summary>
/// Drives one car headless on the driving test scene and measures it: a standing start, a full brake and a
/// full-lock turn. Each trial starts from a fresh scene at the start line. Speeds mph, distances m.
/// </summary>
public sealed class DriveTrial : IDisposable
{
    public DriveTrial(CarDefinition? carSpec = null, float frameTime = 1f / 60f)
    {
        Model = carSpec ?? CarCatalogue.Starter;
        Host = new HeadlessHost(frameTime);
        DrivingTestScene.Register(Host.Runtime.Scenes, Model);
        Host.Runtime.Scenes.LoadNow(DrivingTestScene.Name);
        var root = Host.Runtime.FindWithTag("Player") ?? throw new InvalidOperationException("the driving test scene has no player car");
        Car = root.GetComponent<EasyCarController>()!;
        Body = root.GetComponent<RigidBody>()!;
        // Let the suspension settle before anything is measured.
        Car.Move(0f, 0f, false);
        Host.Seconds(1.5f);
    }

    public CarDefinition Model { get; }
    public HeadlessHost Host { get; }
    public EasyCarController Car { get; }
    public RigidBody Body { get; }
    public float SpeedMph => Body.Velocity.Length() * EasyCarController.MphPerMetrePerSecond;
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Car.Transform.Forward);

    /// <summary>Full throttle from rest for <paramref name="seconds"/>; the last <paramref name="holdSeconds"/> are the "held" window.</summary>
    public StandingStartResult StandingStart(float seconds = 45f, float holdSeconds = 10f)
    {
        Car.Move(1f, 0f, false);
        float dt = Host.FrameTime, t = 0f, to60 = float.NaN, top = 0f;
        float sum = 0f, min = float.MaxValue, max = 0f;
        int samples = 0, highest = 0, lastGear = Car.currentGear;
        bool inOrder = true;
        int frames = (int)MathF.Ceiling(seconds / dt);
        for (int i = 0; i < frames; i++)
        {
            Host.Frames(1);
            t += dt;
            float v = SpeedMph;
            if (float.IsNaN(to60) && v >= 60f) to60 = t;
            top = MathF.Max(top, v);
            if (Car.currentGear != lastGear)
            {
                if (Car.currentGear != lastGear + 1) inOrder = false;
                lastGear = Car.currentGear;
            }
            highest = Math.Max(highest, Car.currentGear);
            if (t > seconds - holdSeconds)
            {
                sum += v; samples++;
                min = MathF.Min(min, v); max = MathF.Max(max, v);
            }
        }
        return new StandingStartResult(to60, top, samples > 0 ? sum / samples : 0f, min, max, highest, inOrder);
    }

    /// <summary>Full throttle from rest with the steering left at the centre until the car has covered the distance along its starting heading.</summary>
    public StraightRunResult StraightRun(float metres = 400f, float maxSeconds = 90f)
    {
        var start = Car.Transform.Position;
        var ahead = Flat(Car.Transform.Forward);
        ahead = Vector3.Normalize(ahead);
        var across = Vector3.Cross(Vector3.UnitY, ahead);
        float drift = 0f, along = 0f, limit = maxSeconds;
        Car.Move(1f, 0f, false);
        while (along < metres && limit > 0f)
        {
            Host.Frames(1);
            limit -= Host.FrameTime;
            var d = Car.Transform.Position - start;
            along = Vector3.Dot(d, ahead);
            drift = MathF.Max(drift, MathF.Abs(Vector3.Dot(d, across)));
        }
        Car.Move(0f, 0f, false);
        float turned = Vectors.SignedAngle(ahead, Flat(Car.Transform.Forward), Vector3.UnitY);
        return new StraightRunResult(along, drift, turned);
    }

    /// <summary>Accelerates to the speed, then holds full brake until the car stands; the distance covered, m.</summary>
    public float BrakeDistance(float fromMph = 70f, float maxSeconds = 60f)
    {
        if (!AccelerateTo(fromMph, maxSeconds)) return float.NaN;
        Car.Move(-1f, 0f, false);
        var start = Car.Transform.Position;
        float limit = maxSeconds;
        while (ForwardSpeed > 0.05f && limit > 0f)
        {
            Host.Frames(1);
            limit -= Host.FrameTime;
        }
        Car.Move(0f, 0f, false);
        var d = Car.Transform.Position - start;
        return MathF.Sqrt(d.X * d.X + d.Z * d.Z);
    }

    /// <summary>Accelerates to the speed, then holds full lock at part throttle for the given time.</summary>
    public TurnResult Turn(float atMph = 50f, float seconds = 3f, float throttle = 0.3f)
    {
        if (!AccelerateTo(atMph, 60f)) return new TurnResult(SpeedMph, 0f, 1f, 0f);
        float entry = SpeedMph;
        var startForward = Car.Transform.Forward;
        float groundY = Car.Transform.Position.Y;
        float lowestUp = 1f, maxHeight = 0f, turned = 0f;
        var previous = startForward;
        Car.Move(throttle, 1f, false);
        int frames = (int)MathF.Ceiling(seconds / Host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            Host.Frames(1);
            var f = Car.Transform.Forward;
            turned += Vectors.SignedAngle(Flat(previous), Flat(f), Vector3.UnitY);
            previous = f;
            lowestUp = MathF.Min(lowestUp, Vector3.Dot(Car.Transform.Up, Vector3.UnitY));
            maxHeight = MathF.Max(maxHeight, Car.Transform.Position.Y - groundY);
        }
        Car.Move(0f, 0f, false);
        return new TurnResult(entry, turned, lowestUp, maxHeight);
    }

    bool AccelerateTo(float mph, float maxSeconds)
    {
        Car.Move(1f, 0f, false);
        bool reached = Host.RunUntil(() => SpeedMph >= mph, maxSeconds);
        return reached;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    public void Dispose() => Host.Dispose();
}
