/*
 * Stateless float arithmetic for blending, wrapping and easing. Wrap underlies the triangle wave
 * and the angle difference, and the angle variants build on that difference to take the short way
 * round. A spring's only memory is the velocity passed by ref, so the caller keeps one such
 * variable per sprung value and hands it back on the next call.
 */
namespace Korvane.Engine;

/// <summary>Scalar helpers over <see cref="MathF"/>: clamping, interpolation, angle wrapping, springs. Angles in degrees.</summary>
public static class Scalar
{
    public const float PI = MathF.PI;
    public const float DegreesToRadians = MathF.PI / 180f;
    public const float RadiansToDegrees = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float Extrapolate(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends return 0, which avoids dividing by zero.
    /// </summary>
    public static float FractionBetween(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static float Sign(float v) => v >= 0f ? 1f : -1f;
    /// <summary>
    /// The tolerance scales with the larger magnitude, about 0.001 near 1000, and has a floor of
    /// 1e-7 so values around zero can still match.
    /// </summary>
    public static bool NearlyEqual(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-7f);

    public static float StepTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + Sign(target - current) * maxDelta;

    /// <summary>t wrapped into [0, length).</summary>
    public static float Wrap(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>
    /// Climbs from 0 to length, then falls back over the same distance: with length 2, t = 3 gives
    /// 2 - |3 - 2| = 1.
    /// </summary>
    public static float TriangleWave(float t, float length)
    {
        t = Wrap(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>Shortest signed difference between two angles, in (-180, 180].</summary>
    public static float AngleDifference(float current, float target)
    {
        // From 10 to 350 the raw 340 becomes -20; from 350 to 10 the raw -340 wraps to 20.
        float d = Wrap(target - current, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }

    public static float LerpAngle(float a, float b, float t) => a + AngleDifference(a, b) * Clamp01(t);

    public static float StepTowardsAngle(float current, float target, float maxDelta)
    {
        float d = AngleDifference(current, target);
        // Within reach, the caller's own target comes back, not current + d: 359 toward 1 with a
        // step of 5 gives 1, not 361.
        if (-maxDelta < d && d < maxDelta) return target;
        // The result is not wrapped: 350 toward 20 with a step of 15 gives 365.
        return StepTowards(current, current + d, maxDelta);
    }

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>Critically damped spring toward target; velocity carries between calls.</summary>
    public static float SpringTowards(float current, float target, ref float velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates e^-x by a rational function that stays in (0, 1] for x >= 0, so a long
        // frame still decays.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        // Moves the working target to match the limited change; originalTarget keeps the real one
        // for the overshoot test.
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the output has passed the target in the direction of travel, or already sits
        // on it. Snapping there and zeroing the velocity stops oscillation.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            velocity = deltaTime > 0f ? (output - originalTarget) / deltaTime : 0f;
        }
        return output;
    }

    public static float SpringTowardsAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        // Picks the turn of target nearest to current, so the result can leave 0 to 360.
        target = current + AngleDifference(current, target);
        return SpringTowards(current, target, ref velocity, smoothTime, deltaTime, maxSpeed);
    }
}
