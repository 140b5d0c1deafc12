using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Cars;

public sealed partial class CarTemplateBuilder
{
    /// <summary>Wheel-smoke emitters, in order: rear left, rear right (the start skid uses these two), front left, front right.</summary>
    public static readonly string[] WheelSmokeNames = { "Smoke RL", "Smoke RR", "Smoke FL", "Smoke FR" };
    static readonly int[] SmokeWheels = { 2, 3, 0, 1 };

    /// <summary>"Wheel Dust": a dust emitter behind each rear wheel, raised by <see cref="Wheel_Dust"/> off the road.</summary>
    static void AddDust(SceneObject root, CarDefinition carSpec, PhysicsWheel[] colliders)
    {
        var holder = root.CreateChild("Wheel Dust");
        var backward = Rotation.LookRotation(new Vector3(0f, 0.35f, -1f));
        var dust = root.AddComponent<Wheel_Dust>();
        dust.wheels = new PhysicsWheel?[] { colliders[2], colliders[3] };
        dust.dust = new ParticleEffect?[2];
        for (int k = 0; k < 2; k++)
        {
            var mount = carSpec.WheelMount(2 + k);
            var o = holder.CreateChild(k == 0 ? "Dust RL" : "Dust RR", new Vector3(mount.X, 0.1f, mount.Z - carSpec.WheelRadius * 0.8f));
            o.Transform.LocalRotation = backward;
            dust.dust[k] = CarEffects.Dust(o);
        }
    }

    /// <summary>
    /// Emitters and sounds: "Exhaust Flames", "Nitro" (a flame per exhaust), "Wheel Smoke", "Sparks", the car
    /// audio with its sources, the "Nitro Sound", on shaped cars the "Neon" underglow, and the "Headlight Beam" that
    /// <see cref="Headlamps"/> switches on at night.
    /// </summary>
    void AddEffects(SceneObject root, CarDefinition carSpec, Look look)
    {
        var backward = Rotation.LookRotation(-Vector3.UnitZ);
        var flames = root.CreateChild("Exhaust Flames");
        var nitro = root.CreateChild("Nitro");
        for (int i = 0; i < look.Exhausts.Length; i++)
        {
            string side = look.Exhausts.Length == 1 ? "" : look.Exhausts[i].X < 0f ? " L" : " R";
            var flame = flames.CreateChild("Flame" + side, look.Exhausts[i]);
            flame.Transform.LocalRotation = backward;
            CarEffects.ExhaustFlame(flame);
            var boost = nitro.CreateChild("Nitro Flame" + side, look.Exhausts[i]);
            boost.Transform.LocalRotation = backward;
            CarEffects.NitroFlame(boost);
        }

        var smoke = root.CreateChild("Wheel Smoke");
        for (int k = 0; k < WheelSmokeNames.Length; k++)
        {
            var mount = carSpec.WheelMount(SmokeWheels[k]);
            // At the tyre's contact patch, a little behind it so the puffs trail the wheel.
            var at = new Vector3(mount.X, 0.15f, mount.Z - carSpec.WheelRadius * 0.6f);
            var puff = smoke.CreateChild(WheelSmokeNames[k], at);
            puff.Transform.LocalRotation = backward;
            CarEffects.WheelSmoke(puff);
        }

        // Rises from the bonnet; the damage component switches it on when the car is nearly wrecked.
        var damage = root.CreateChild("Damage Smoke", look.Bonnet);
        damage.Transform.LocalRotation = Rotation.LookRotation(Vector3.UnitY, -Vector3.UnitZ);
        CarEffects.DamageSmoke(damage);

        var sparks = root.CreateChild("Sparks", carSpec.BodyCenter);
        // Thrown up and back off the car, falling under gravity.
        sparks.Transform.LocalRotation = Rotation.LookRotation(new Vector3(0f, 0.7f, -1f));
        CarEffects.Sparks(sparks);

        AddSounds(root, root.Tag, carSpec, look, Children(smoke), Children(flames), sparks);

        if (carSpec.Style is { } style) CarEffects.Neon(root.CreateChild("Neon"), root, style, carSpec.NeonColors[0]);

        float front = carSpec.Style is { } shaped && BodyMesh == null ? CarVisuals.Dimensions(shaped).FrontZ : carSpec.BodyCenter.Z + carSpec.BodySize.Z / 2f;
        root.AddComponent<Headlamps>().Beams = new[] { Headlamps.Beam(root.CreateChild("Headlight Beam"), root, front) };
    }

    /// <summary>"Place Markers": one hidden label per place, in place order, floating above the roof.</summary>
    void AddPlaceMarkers(SceneObject root, CarDefinition carSpec, float roof)
    {
        var markers = root.CreateChild("Place Markers", new Vector3(0f, roof + 0.7f, carSpec.BodyCenter.Z));
        for (int place = 1; place <= PlaceMarkers; place++)
            Cars.PlaceMarkers.Build(place).Transform.SetParent(markers.Transform, keepWorld: false);
    }

    static SceneObject[] Children(SceneObject o) => o.Transform.Children.Select(t => t.Owner).ToArray();
}
