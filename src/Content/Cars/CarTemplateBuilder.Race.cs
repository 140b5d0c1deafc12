using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Cars;

public sealed partial class CarTemplateBuilder
{
    /// <summary>Fill of the health bar while the car is sound, and once it is badly damaged.</summary>
    public static readonly Color HealthyColor = Color.FromHex(0x43C85A), DamagedColor = Color.FromHex(0xE8402F);

    /// <summary>
    /// What a car races with: the player's car its nitro tank and health, a computer car its random nitro, and
    /// every part collider below the root the impact effects (the root's own collider is the car audio's).
    /// </summary>
    static void AddRaceParts(SceneObject root, string tag)
    {
        var flames = root.Transform.Find("Nitro") is { } nitro ? Children(nitro.Owner) : Array.Empty<SceneObject>();
        var sound = Source(root, "Nitro Sound");
        if (tag == "Player")
        {
            var tank = root.AddComponent<Nitro_Feature>();
            tank.nitroParticles = flames;
            tank.nitroSource = sound;
            var health = root.AddComponent<Car_Health>();
            health.damageSmoke = root.Transform.Find("Damage Smoke")?.Owner.GetComponent<ParticleEffect>();
            health.healthyColor = HealthyColor;
            health.lowHealthColor = DamagedColor;
        }
        else
        {
            var racer = root.AddComponent<Racer_Nitro>();
            racer.nitroParticles = flames;
            racer.nitroSource = sound;
        }
        foreach (var collider in root.GetComponentsInChildren<Collider>(includeInactive: true))
            if (collider.Owner != root && !collider.IsTrigger && collider.Owner.GetComponent<CollisionEffects>() == null)
                collider.Owner.AddComponent<CollisionEffects>();
    }
}
