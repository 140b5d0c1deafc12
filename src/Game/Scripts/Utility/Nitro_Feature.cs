using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>How hard a boost lightens the car: its mass is multiplied by the factor while it burns.</summary>
public enum NitroBoostPower
{
    /// <summary>Mass × 0.5.</summary>
    X1 = 0,
    /// <summary>Mass ÷ 3.</summary>
    X2 = 1,
    /// <summary>Mass × 0.25.</summary>
    X3 = 2,
}

public static class NitroBoostPowers
{
    /// <summary>The factor on the car's mass while the boost burns; 1 for a value outside the three powers.</summary>
    public static float Mass_Factor(this NitroBoostPower power) => power switch
    {
        NitroBoostPower.X1 => 0.5f,
        NitroBoostPower.X2 => 1f / 3f,
        NitroBoostPower.X3 => 0.25f,
        _ => 1f,
    };
}

/// <summary>
/// The player's nitro tank: it drains while the boost burns and refills while it does not. The scene's
/// <see cref="Nitro"/> reads the controls and runs it every frame; this component holds the tank, the boost's
/// sound and flames, and switches the boost on the car on and off.
/// </summary>
public class Nitro_Feature : Component
{
    /// <summary>Tank level when full.</summary>
    public const float FullTank = 100f;

    /// <summary>Nitro exists in this race; off hides the nitro HUD.</summary>
    public bool enableNitro = true;
    public NitroBoostPower nitroBoost = NitroBoostPower.X2;
    /// <summary>Tank units drained per second of boost.</summary>
    public float reduceRate = 50f;
    /// <summary>Tank units refilled per second without boost.</summary>
    public float increaseRate = 10f;
    public AudioSource? nitroSource;
    /// <summary>Exhaust boost flames, each with a particle effect.</summary>
    public SceneObject[] nitroParticles = Array.Empty<SceneObject>();
    /// <summary>Tank level, 0 … 100 (a frame's refill may overshoot 100 a little).</summary>
    public float Amount = FullTank;
    /// <summary>Set by the race manager when the cars are released.</summary>
    public bool raceIsStarted;

    bool boosting;

    /// <summary>The boost burns on the car now.</summary>
    public bool Boosting => boosting;

    protected override void Start() => Set_Flames(false);

    /// <summary>
    /// One frame of the tank: a request with fuel in the tank burns it at <see cref="reduceRate"/>, no request
    /// refills it at <see cref="increaseRate"/>. A burn that empties the tank ends in the same frame; the request
    /// stays set, so a held button does not refill until it is let go. Returns whether the boost burns now.
    /// </summary>
    public bool Run_Tank(bool requested, float dt)
    {
        bool burn = false;
        if (requested && Amount > 0f)
        {
            Amount -= reduceRate * dt;
            // At exactly empty as well as below it: an empty tank that went on burning would never refill.
            burn = Amount > 0f;
        }
        else if (!requested && Amount < FullTank)
            Amount += increaseRate * dt;
        return burn;
    }

    /// <summary>
    /// Switches the boost on or off: the car's mass (<paramref name="restMass"/> × the power's factor while on),
    /// the controller's nitro mode and grip, the sound and the flames. While on, the lighter mass is held every
    /// frame; off, the mass is put back once, when the boost ends, so the start skid's own lighter mass is left alone.
    /// </summary>
    public void Set_Boost(bool on, RigidBody? body, float restMass, EasyCarController? controller)
    {
        float factor = nitroBoost.Mass_Factor();
        if (controller != null)
        {
            controller.nitro_Mode = on;
            controller.nitroTraction = on ? 1f / factor : 1f;
        }
        if (body != null && (on || boosting)) Set_Mass(body, on ? restMass * factor : restMass);
        if (on == boosting) return;
        boosting = on;
        Set_Sound(nitroSource, on);
        Set_Flames(on);
    }

    void Set_Flames(bool on) => Set_Emission(nitroParticles, on);

    internal static void Set_Mass(RigidBody body, float mass)
    {
        // Only a real change: a new mass is pushed to the physics body on the next step.
        if (mass > 0f && body.Mass != mass) body.Mass = mass;
    }

    internal static void Set_Sound(AudioSource? source, bool on)
    {
        if (source == null) return;
        if (on && !source.IsPlaying) source.Play();
        else if (!on && source.IsPlaying) source.Stop();
    }

    internal static void Set_Emission(SceneObject[] effects, bool on)
    {
        foreach (var o in effects)
        {
            var effect = o?.GetComponent<ParticleEffect>();
            if (effect != null) effect.EmissionEnabled = on;
        }
    }
}
