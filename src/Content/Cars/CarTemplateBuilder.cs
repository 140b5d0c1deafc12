using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Cars;

/// <summary>
/// Assembles a car the way every car template is assembled: a tagged root with the rigid body, collider,
/// controller, audio and AI driver; the body model with its lights; four physics wheels and their models in
/// the controller's order (front left, front right, rear left, rear right); the centre of mass and the
/// sensor origin. The body and wheel geometry come from factories so shaped meshes can replace the boxes.
/// </summary>
public sealed class CarTemplateBuilder
{
    static readonly string[] WheelNames = { "Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR" };

    /// <summary>Body geometry for a spec; boxes by default.</summary>
    public Func<CarSpec, Mesh> BodyMesh { get; init; } = static spec => CarMeshes.Box(spec.Name + " body", spec.BodySize, spec.BodyCenter);

    /// <summary>Wheel geometry for a spec, centred on the hub, axle along X.</summary>
    public Func<CarSpec, Mesh> WheelMesh { get; init; } = static spec => CarMeshes.Wheel(spec.Name + " wheel", spec.WheelRadius, spec.WheelWidth);

    /// <summary>A template that builds a fresh car from the spec each time it is instantiated.</summary>
    public ObjectTemplate Template(CarSpec spec, string tag = "Racer")
    {
        spec.Validate();
        return new ObjectTemplate(spec.Name, () => Build(spec, tag));
    }

    /// <summary>Builds one dormant car tree; nothing runs until it joins a scene.</summary>
    public SceneObject Build(CarSpec spec, string tag = "Racer")
    {
        spec.Validate();
        var root = new SceneObject(spec.Name) { Tag = tag };

        var rigid = root.AddComponent<RigidBody>();
        rigid.Mass = spec.Mass;
        rigid.Drag = 0.05f;
        rigid.AngularDrag = 0.05f;
        rigid.Interpolate = true;

        var collider = root.AddComponent<BoxCollider>();
        collider.Size = spec.BodySize;
        collider.Center = spec.BodyCenter;

        var controller = root.AddComponent<EasyCarController>();
        var audio = root.AddComponent<EasyCarAudio>();
        audio.engineSource = AddLoop(root, "Engine Sound");
        audio.grassSkidSource = AddLoop(root, "Grass Skid Sound");
        var ai = root.AddComponent<Car_AI>();

        var paint = new Material(spec.Name + " paint", spec.BodyColor);
        paint.SetFloat("_Glossiness", 0.7f);
        var body = root.CreateChild("Body");
        AddRenderer(body, BodyMesh(spec), paint);

        // One material for every brake lamp of this car, so the controller's glow lights them all.
        var brakeMaterial = new Material(spec.Name + " brake lamps", spec.BrakeLightColor);
        var tailZ = spec.BodyCenter.Z - spec.BodySize.Z / 2f;
        var lampY = spec.BodyCenter.Y + spec.BodySize.Y * 0.2f;
        var lampX = spec.BodySize.X / 2f - 0.25f;
        var brakeLights = new Light[2];
        var reverseLights = new Light[2];
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? -lampX : lampX;
            var lamp = body.CreateChild(side == 0 ? "Brake Lamp L" : "Brake Lamp R", new Vector3(x, lampY, tailZ - 0.01f));
            AddRenderer(lamp, CarMeshes.Box("brake lamp", new Vector3(0.35f, 0.12f, 0.04f), Vector3.Zero), brakeMaterial);
            brakeLights[side] = AddLight(lamp, spec.BrakeLightColor, 0f, 4f);
            var reverse = body.CreateChild(side == 0 ? "Reverse Light L" : "Reverse Light R", new Vector3(x * 0.6f, lampY - 0.12f, tailZ - 0.02f));
            reverseLights[side] = AddLight(reverse, spec.ReverseLightColor, 0f, 6f);
        }

        var wheels = root.CreateChild("Wheels");
        var models = root.CreateChild("Wheel Models");
        var wheelMaterial = new Material(spec.Name + " tyres", spec.WheelColor);
        var wheelMesh = WheelMesh(spec);
        var colliders = new PhysicsWheel[4];
        var transforms = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            var w = wheels.CreateChild(WheelNames[i], spec.WheelMount(i));
            var pw = w.AddComponent<PhysicsWheel>();
            pw.Radius = spec.WheelRadius;
            pw.WheelMass = spec.WheelMass;
            pw.SuspensionDistance = spec.SuspensionDistance;
            pw.Spring = spec.Spring;
            pw.Damper = spec.Damper;
            pw.TargetPosition = spec.TargetPosition;
            pw.ForwardFriction = spec.ForwardFriction;
            pw.SidewaysFriction = i < 2 ? spec.FrontSidewaysFriction : spec.RearSidewaysFriction;
            w.AddComponent<WheelSkidmarks>();
            colliders[i] = pw;

            var model = models.CreateChild(WheelNames[i] + " Model", spec.WheelMount(i) - new Vector3(0f, spec.SuspensionDistance, 0f));
            AddRenderer(model, wheelMesh, wheelMaterial);
            transforms[i] = model.Transform;
        }

        var centerOfMass = root.CreateChild("Center Of Mass", spec.CenterOfMass);
        // Just ahead of the bumper, so neither the ground ray nor the sensors start inside the car's own collider.
        var sensor = root.CreateChild("Ray Position", new Vector3(0f, spec.BodyCenter.Y, spec.BodyCenter.Z + spec.BodySize.Z / 2f + 0.2f));
        ai.rayPosition = sensor.Transform;

        controller.driveWheels = spec.DriveType;
        controller.body = body;
        controller.Wheel_Colliders = colliders;
        controller.Wheel_Transforms = transforms;
        controller.centerOfMass = centerOfMass.Transform;
        controller.enginePower = spec.EnginePower;
        controller.brakePower = spec.BrakePower;
        controller.maxSteer = spec.MaxSteer;
        controller.maxSpeed = spec.MaxSpeed;
        controller.originalMaxSpeed = spec.MaxSpeed;
        controller.brakeFriction = spec.BrakeFriction;
        controller.handBrakeFriction = spec.HandBrakeFriction;
        controller.numberOfGears = spec.NumberOfGears;
        controller.nextGearSpeed = spec.NextGearSpeed;
        controller.GearShiftDelay = spec.GearShiftDelay;
        controller.gearRatio = (float[])spec.GearRatios.Clone();
        controller.brakeLights = brakeLights;
        controller.reverseLights = reverseLights;
        controller.brakeMaterial = brakeMaterial;
        return root;
    }

    static void AddRenderer(SceneObject obj, Mesh mesh, Material material)
    {
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
    }

    // Clips come with the car's sounds; until then the sources are in place and silent.
    static AudioSource AddLoop(SceneObject root, string name)
    {
        var source = root.CreateChild(name).AddComponent<AudioSource>();
        source.Loop = true;
        source.PlayOnAwake = false;
        return source;
    }

    static Light AddLight(SceneObject obj, Color color, float intensity, float range)
    {
        var light = obj.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        return light;
    }
}
