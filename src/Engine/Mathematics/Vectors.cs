/*
 * Direction constants and Vector3 helpers that cut off near-zero lengths before dividing, so
 * degenerate input gives a defined result instead of NaN. Angles come out in degrees, and
 * smoothing is handed to the scalar spring one axis at a time.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>Vector helpers over System.Numerics.</summary>
public static class Vectors
{
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Back = -Vector3.UnitZ;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Down = -Vector3.UnitY;
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Left = -Vector3.UnitX;

    public static Vector3 NormalizedOrZero(this Vector3 v)
    {
        float l = v.Length();
        return l > 1e-6f ? v / l : Vector3.Zero;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float l = d.Length();
        // Returning target within reach prevents overshoot, and the tiny-length test keeps d / l
        // from dividing by zero.
        return l <= maxDelta || l < 1e-9f ? target : current + d / l * maxDelta;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float sq = normal.LengthSquared();
        // Dividing by the squared length means the normal need not be unit: (1, 2, 0) against (0,
        // 2, 0) gives (1, 0, 0).
        return sq < 1e-12f ? v : v - normal * (Vector3.Dot(v, normal) / sq);
    }

    /// <summary>Unsigned angle between two directions, in degrees.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float den = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (den < 1e-15f) return 0f;
        // Rounding can push the cosine just past 1, where Acos returns NaN, hence the clamp.
        return MathF.Acos(Scalar.Clamp(Vector3.Dot(a, b) / den, -1f, 1f)) * Scalar.RadiansToDegrees;
    }

    /// <summary>Angle from a to b about axis, in degrees, positive when turning the engine's positive way.</summary>
    public static float SignedAngle(Vector3 a, Vector3 b, Vector3 axis)
    {
        float angle = Angle(a, b);
        // Only the sign of the dot product counts, not the axis length. +Z to +X about +Y gives
        // +90.
        return Vector3.Dot(axis, Vector3.Cross(a, b)) < 0f ? -angle : angle;
    }

    /// <summary>
    /// The axes spring independently, so overshoot is stopped per axis. Pass the same velocity
    /// variable on every call.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            Scalar.SpringTowards(current.X, target.X, ref vx, smoothTime, deltaTime),
            Scalar.SpringTowards(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            Scalar.SpringTowards(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    /// <summary>
    /// Vector3.Lerp extrapolates outside 0 to 1, so t is clamped first.
    /// </summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Scalar.Clamp01(t));
}
