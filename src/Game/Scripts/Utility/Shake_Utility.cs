using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Rolls its object (a camera rig) on hard impacts of the player's car, while that car is off the road, and
/// during a timed shake; otherwise holds the rotation it started with.
/// </summary>
public class Shake_Utility : Component
{
    /// <summary>Roll frequency, radians per second of game clock.</summary>
    const float RollRate = 30f;

    /// <summary>Roll amplitude factor.</summary>
    public float shakeIntensity = 5f;
    /// <summary>Set by the car audio while the player's car is in a hard contact.</summary>
    public bool collisionShaking;
    /// <summary>Set every frame by the player's car controller: the car is off the road.</summary>
    public bool offRoadShaking;
    /// <summary>A timed shake is running.</summary>
    public bool delayShaking;
    Quaternion originalRotation = Quaternion.Identity;
    /// <summary>The player's car speed, mph, fed by the car controller.</summary>
    public float currentSpeed;
    /// <summary>A timed shake is running (guards against overlap).</summary>
    public bool isShaking;

    protected override void Start() => originalRotation = Transform.LocalRotation;

    protected override void Update()
    {
        float roll = Roll(Time.Now);
        Transform.LocalRotation = float.IsNaN(roll) ? originalRotation : Rotation.AngleAxis(roll, Vector3.UnitZ);
    }

    /// <summary>This frame's roll in degrees at game clock <paramref name="t"/>, or NaN when nothing shakes.</summary>
    internal float Roll(float t)
    {
        float wave = MathF.Sin(RollRate * t);
        if (collisionShaking) return wave * shakeIntensity / 10f;
        if (offRoadShaking) return wave * shakeIntensity * currentSpeed / 1523f;
        if (delayShaking) return wave * shakeIntensity / 10f;
        return float.NaN;
    }

    /// <summary>Shakes for <paramref name="duration"/> seconds at <paramref name="Intensity"/>, unless a timed shake runs.</summary>
    public void Shake_Now(float duration, float Intensity)
    {
        if (isShaking) return;
        StartSequence(TimedShake(duration, Intensity));
    }

    IEnumerator TimedShake(float duration, float intensity)
    {
        isShaking = true;
        delayShaking = true;
        shakeIntensity = intensity;
        yield return Wait.Seconds(duration);
        isShaking = false;
        delayShaking = false;
    }
}
