/*
 * Moves, ages, spawns and samples the particles held in the first _count slots of _particles.
 * Simulate runs Age before it calls Spawn, so a new particle is first moved and aged on the
 * following step; Emit reaches Spawn directly. SizeOf and ColorOf work out the current look from
 * age on demand, and Next draws the random numbers from _seed.
 */
using System.Numerics;

namespace Korvane.Engine.Rendering;

public sealed partial class ParticleEffect
{
    void Age(float dt)
    {
        // Clamped at 0 so a long step can't reverse the velocity: Drag 2 with dt 0.6 would give
        // -0.2.
        float damping = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var g = Gravity * dt;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap, and i stays put so that one is aged too.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + g) * damping;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    void Spawn(Matrix4x4 world, Vector3 inheritedVelocity)
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));

        // A direction inside the cone around +Z, uniform over the cap's solid angle.
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * Scalar.DegreesToRadians);
        // Equal steps in cz cover equal areas of a sphere; picking the angle evenly would crowd
        // the axis.
        float cz = 1f - Next() * (1f - cosMax);
        float sz = MathF.Sqrt(MathF.Max(0f, 1f - cz * cz));
        float phi = Next() * MathF.Tau;
        var dir = new Vector3(sz * MathF.Cos(phi), sz * MathF.Sin(phi), cz);
        var offset = Vector3.Zero;
        if (EmitterRadius > 0f)
        {
            // The square root spreads points evenly over the disc: a draw of 0.25 lands at half
            // the radius.
            float r = EmitterRadius * MathF.Sqrt(Next());
            float a = Next() * MathF.Tau;
            offset = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f);
        }
        float speed = SpeedMin + (SpeedMax - SpeedMin) * Next();
        var p = new Particle
        {
            Lifetime = MathF.Max(1e-3f, LifetimeMin + (LifetimeMax - LifetimeMin) * Next()),
            Size = StartSize,
            Rotation = Next() * 360f,
        };
        if (Space == ParticleSpace.World)
        {
            p.Position = Vector3.Transform(offset, world);
            // Normalizing keeps the object's scale out of the speed.
            p.Velocity = Vector3.Normalize(Vector3.TransformNormal(dir, world)) * speed + inheritedVelocity;
        }
        else
        {
            p.Position = offset;
            p.Velocity = dir * speed;
        }
        _particles[_count++] = p;
    }

    /// <summary>Size of a particle now, m (start size times the size-over-life curve).</summary>
    public float SizeOf(in Particle p) => p.Size * SampleCurve(SizeOverLife, p.Age / p.Lifetime);

    /// <summary>Colour of a particle now, from the colour-over-life keys.</summary>
    public Color ColorOf(in Particle p)
    {
        var keys = ColorOverLife;
        if (keys.Length == 0) return Color.White;
        if (keys.Length == 1) return keys[0];
        float t = Scalar.Clamp01(p.Age / p.Lifetime) * (keys.Length - 1);
        // Three keys at 75% of life give t 1.5, halfway between keys 1 and 2; at death the cap
        // keeps i + 1 in range.
        int i = Math.Min((int)t, keys.Length - 2);
        return Color.Lerp(keys[i], keys[i + 1], t - i);
    }

    static float SampleCurve(float[] keys, float t)
    {
        if (keys.Length == 0) return 1f;
        if (keys.Length == 1) return keys[0];
        t = Scalar.Clamp01(t) * (keys.Length - 1);
        int i = Math.Min((int)t, keys.Length - 2);
        return keys[i] + (keys[i + 1] - keys[i]) * (t - i);
    }

    // Each effect has its own small generator so effects never share state across runtimes.
    float Next()
    {
        // Xorshift step: a nonzero seed never becomes 0.
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        // The top 24 bits fit a float exactly, so the result stays below 1.
        return (_seed >> 8) * (1f / 16777216f);
    }
}
