using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Cars;

/// <summary>
/// The particle looks of a car: exhaust pops, wheel smoke, impact sparks, nitro flame, and the neon projector.
/// Continuous effects play from the start with their emission switched off, so the game only flips the switch.
/// </summary>
public static class CarEffects
{
    /// <summary>Orange-blue burst from an exhaust tip; fired once per <see cref="ParticleEffect.Play"/>.</summary>
    public static ParticleEffect ExhaustFlame(SceneObject o)
    {
        var p = o.AddComponent<ParticleEffect>();
        p.PlayOnAwake = false;
        p.Looping = false;
        p.Duration = 0.12f;
        p.RateOverTime = 0f;
        p.BurstCount = 14;
        p.LifetimeMin = 0.06f; p.LifetimeMax = 0.16f;
        p.SpeedMin = 3f; p.SpeedMax = 7f;
        p.ConeAngle = 9f;
        p.EmitterRadius = 0.03f;
        p.StartSize = 0.2f;
        p.SizeOverLife = new[] { 0.5f, 1.3f, 0.4f };
        p.ColorOverLife = new[] { new Color(0.55f, 0.7f, 1f, 1f), new Color(1f, 0.6f, 0.15f, 0.95f), new Color(0.9f, 0.2f, 0.05f, 0f) };
        p.InheritVelocity = 0.85f;
        p.Blend = ParticleBlend.Additive;
        p.MaxParticles = 64;
        return p;
    }

    /// <summary>Grey puffs that grow, rise a little and fade behind a skidding tyre.</summary>
    public static ParticleEffect WheelSmoke(SceneObject o)
    {
        var p = Continuous(o, rate: 28f, maxParticles: 90);
        p.LifetimeMin = 1.2f; p.LifetimeMax = 2.2f;
        p.SpeedMin = 0.4f; p.SpeedMax = 1.4f;
        p.ConeAngle = 40f;
        p.EmitterRadius = 0.12f;
        p.StartSize = 0.55f;
        p.SizeOverLife = new[] { 0.6f, 1.8f, 3f };
        p.ColorOverLife = new[] { new Color(0.85f, 0.85f, 0.85f, 0.5f), new Color(0.78f, 0.78f, 0.78f, 0.3f), new Color(0.75f, 0.75f, 0.75f, 0f) };
        p.Gravity = new Vector3(0f, 0.6f, 0f);
        p.Drag = 1.2f;
        p.InheritVelocity = 0.15f;
        return p;
    }

    /// <summary>Bright short streaks that fall, moved to the contact point of a hard impact.</summary>
    public static ParticleEffect Sparks(SceneObject o)
    {
        var p = Continuous(o, rate: 140f, maxParticles: 120);
        p.LifetimeMin = 0.15f; p.LifetimeMax = 0.4f;
        p.SpeedMin = 4f; p.SpeedMax = 10f;
        p.ConeAngle = 70f;
        p.StartSize = 0.05f;
        p.ColorOverLife = new[] { new Color(1f, 0.97f, 0.75f, 1f), new Color(1f, 0.65f, 0.15f, 1f), new Color(1f, 0.3f, 0.05f, 0f) };
        p.Gravity = new Vector3(0f, -9.81f, 0f);
        p.VelocityStretch = 0.04f;
        p.Blend = ParticleBlend.Additive;
        return p;
    }

    /// <summary>Pale brown dust kicked up behind a wheel off the road: wide, slow puffs that settle and fade.</summary>
    public static ParticleEffect Dust(SceneObject o)
    {
        var p = Continuous(o, rate: 20f, maxParticles: 70);
        p.LifetimeMin = 0.9f; p.LifetimeMax = 1.6f;
        p.SpeedMin = 1.5f; p.SpeedMax = 3.5f;
        p.ConeAngle = 30f;
        p.EmitterRadius = 0.15f;
        p.StartSize = 0.6f;
        p.SizeOverLife = new[] { 0.5f, 1.7f, 2.8f };
        p.ColorOverLife = new[] { new Color(0.72f, 0.64f, 0.5f, 0.42f), new Color(0.7f, 0.63f, 0.52f, 0.24f), new Color(0.7f, 0.65f, 0.55f, 0f) };
        p.Gravity = new Vector3(0f, -0.4f, 0f);
        p.Drag = 1.5f;
        p.InheritVelocity = 0.1f;
        return p;
    }

    /// <summary>Dark smoke rising from the engine of a badly damaged car.</summary>
    public static ParticleEffect DamageSmoke(SceneObject o)
    {
        var p = Continuous(o, rate: 14f, maxParticles: 60);
        p.LifetimeMin = 1.5f; p.LifetimeMax = 2.5f;
        p.SpeedMin = 0.8f; p.SpeedMax = 1.6f;
        p.ConeAngle = 20f;
        p.EmitterRadius = 0.2f;
        p.StartSize = 0.4f;
        p.SizeOverLife = new[] { 0.5f, 1.6f, 2.6f };
        p.ColorOverLife = new[] { new Color(0.2f, 0.2f, 0.2f, 0.6f), new Color(0.25f, 0.25f, 0.25f, 0.35f), new Color(0.3f, 0.3f, 0.3f, 0f) };
        p.Gravity = new Vector3(0f, 0.8f, 0f);
        p.Drag = 0.6f;
        return p;
    }

    /// <summary>A steady blue jet from an exhaust while the boost burns: a white-blue core fading to deep blue.</summary>
    public static ParticleEffect NitroFlame(SceneObject o)
    {
        var p = Continuous(o, rate: 260f, maxParticles: 120);
        p.LifetimeMin = 0.1f; p.LifetimeMax = 0.22f;
        p.SpeedMin = 5f; p.SpeedMax = 8f;
        p.ConeAngle = 4f;
        p.EmitterRadius = 0.02f;
        p.StartSize = 0.34f;
        p.SizeOverLife = new[] { 0.7f, 1f, 0.25f };
        p.ColorOverLife = new[] { new Color(0.6f, 0.8f, 1f, 0.9f), new Color(0.2f, 0.45f, 1f, 0.8f), new Color(0.1f, 0.15f, 0.9f, 0f) };
        // Held in the exhaust's own frame: a jet fixed to the car at any speed, not puffs left on the road.
        p.Space = ParticleSpace.Local;
        p.Blend = ParticleBlend.Additive;
        return p;
    }

    /// <summary>
    /// The underglow: a projector looking straight down from under the body, over the car's footprint and a
    /// margin round it, tinted by its material's "_Color" (clear means no neon).
    /// </summary>
    public static Projector Neon(SceneObject o, SceneObject car, CarStyle style, Color color)
    {
        var d = CarVisuals.Dimensions(style);
        // Forward points down; the image's up runs along the car.
        o.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        o.Transform.LocalPosition = new Vector3(0f, MathF.Max(0.25f, d.RideHeight + 0.15f), (d.FrontZ + d.RearZ) / 2f);
        var projector = o.AddComponent<Projector>();
        var material = new Material("Neon", color) { Unlit = true, Transparent = true };
        material.SetColor("_EmissionColor", color);
        projector.Material = material;
        projector.Blend = ProjectorBlend.Additive;
        projector.OrthographicSize = d.Length / 2f + 0.5f;
        projector.AspectRatio = (d.Width + 1.2f) / (d.Length + 1f);
        projector.NearClipPlane = 0.05f;
        projector.FarClipPlane = 1.2f;
        projector.IgnoreObject = car;
        projector.Intensity = 1.6f;
        return projector;
    }

    static ParticleEffect Continuous(SceneObject o, float rate, int maxParticles)
    {
        var p = o.AddComponent<ParticleEffect>();
        p.PlayOnAwake = true;
        p.Looping = true;
        p.EmissionEnabled = false;
        p.RateOverTime = rate;
        p.MaxParticles = maxParticles;
        p.Space = ParticleSpace.World;
        return p;
    }
}
