using System.Numerics;
using Korvane.Content.Sounds;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Cars;

/// <summary>
/// Assembles a car the way every car template is assembled: a tagged root with the rigid body, collider,
/// controller, audio and AI driver; the body model with its lights; four physics wheels and their models in
/// the controller's order (front left, front right, rear left, rear right); the centre of mass and the
/// sensor origin; the effect emitters, sound sources, part sets and place markers. A car with a style gets
/// the shaped body and parts; without one, or when a body factory is given, the body is a plain box.
/// </summary>
public sealed partial class CarTemplateBuilder
{
    static readonly string[] WheelNames = { "Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR" };
    static readonly string[] GarageHiddenEffects = { "Exhaust Flames", "Nitro", "Wheel Smoke", "Damage Smoke", "Sparks" };

    /// <summary>Grid slots a race may have; every car carries one place marker per slot.</summary>
    public const int DefaultPlaceMarkers = 8;

    /// <summary>Body geometry for a car. When set it replaces the body whatever the car's style.</summary>
    public Func<CarDefinition, Mesh>? BodyMesh { get; init; }

    /// <summary>Wheel geometry for a box-bodied car, centred on the hub, axle along X.</summary>
    public Func<CarDefinition, Mesh> WheelMesh { get; init; } = static carSpec => CarMeshes.Wheel(carSpec.Name + " wheel", carSpec.WheelRadius, carSpec.WheelWidth);

    /// <summary>Place markers per car ("1st", "2nd", ...): at least the number of grid slots.</summary>
    public int PlaceMarkers { get; init; } = DefaultPlaceMarkers;

    /// <summary>When set, the car's sources get their clips from it (engine by the car's voice); otherwise they stay silent.</summary>
    public SoundBank? Sounds { get; init; }

    /// <summary>
    /// Called last on every car built, with the car, its entry and its computer driver's name (null for the
    /// player's car): where race components that need the finished tree (place markers, emitters) are attached.
    /// </summary>
    public Action<SceneObject, CarDefinition, string?>? Attach { get; init; }

    /// <summary>A template that builds a fresh car from its entry each time it is instantiated.</summary>
    public ObjectTemplate Template(CarDefinition carSpec, string tag = "Racer") => Template(carSpec, tag, null);

    /// <summary>The player's car: tagged "Player"; a car of the catalogue carries the loaders of its customisation, keyed by its number there.</summary>
    public ObjectTemplate PlayerTemplate(CarDefinition carSpec) => PlayerTemplate(carSpec, CarCatalogue.NumberOf(carSpec));

    /// <summary>The player's car number <paramref name="carNumber"/>, with its customisation loaders (none when negative).</summary>
    public ObjectTemplate PlayerTemplate(CarDefinition carSpec, int carNumber)
    {
        carSpec.Validate();
        return new ObjectTemplate(carSpec.Name, () => Build(carSpec, "Player", null, carNumber));
    }

    /// <summary>A computer car driven by <paramref name="driverName"/> (the car's first driver when null): tagged "Racer".</summary>
    public ObjectTemplate ComputerTemplate(CarDefinition carSpec, string? driverName = null) =>
        Template(carSpec, "Racer", driverName ?? carSpec.DriverNames.FirstOrDefault());

    ObjectTemplate Template(CarDefinition carSpec, string tag, string? driver)
    {
        carSpec.Validate();
        return new ObjectTemplate(carSpec.Name, () => Build(carSpec, tag, driver));
    }

    /// <summary>Builds one dormant car tree; nothing runs until it joins a scene.</summary>
    public SceneObject Build(CarDefinition carSpec, string tag = "Racer") => Build(carSpec, tag, tag == "Player" ? null : carSpec.DriverNames.FirstOrDefault());

    /// <summary>Builds the player's car number <paramref name="carNumber"/>, dormant, with its customisation loaders.</summary>
    public SceneObject BuildPlayer(CarDefinition carSpec, int carNumber) => Build(carSpec, "Player", null, carNumber);

    SceneObject Build(CarDefinition carSpec, string tag, string? driver, int carNumber = -1)
    {
        carSpec.Validate();
        if (PlaceMarkers < 1) throw new ArgumentException("a car needs at least one place marker");
        var root = new SceneObject(carSpec.Name) { Tag = tag };

        var rigid = root.AddComponent<RigidBody>();
        rigid.Mass = carSpec.Mass;
        rigid.Drag = 0.05f;
        rigid.AngularDrag = 0.05f;
        rigid.Interpolate = true;
        // A car this size was held by a wall without continuous detection up to ~59 m/s; it costs a sweep
        // against every triangle near the car each step, so it waits for speeds few cars reach.
        rigid.ContinuousCollisionSpeed = 40f;

        var collider = root.AddComponent<BoxCollider>();
        collider.Size = carSpec.BodySize;
        collider.Center = carSpec.BodyCenter;

        var controller = root.AddComponent<EasyCarController>();
        // The audio is fitted once the emitters it drives exist; it takes its place among the components here.
        root.AddComponent<EasyCarAudio>();
        var ai = root.AddComponent<Car_AI>();

        var look = carSpec.Style is { } style && BodyMesh == null ? BuildShaped(root, carSpec, style) : BuildBoxed(root, carSpec);
        // The race numbers; single-seaters have no roof or boot to carry them.
        if (carSpec.Style is { } plated && plated != Korvane.Content.Meshes.CarStyle.OpenWheel && BodyMesh == null)
        {
            CarDecals.AddPlates(look.Body, plated, driver, tag == "Player");
            LampGlows.Add(root, look.Body, look.BrakeMaterial);
        }

        var wheels = root.CreateChild("Wheels");
        var colliders = new PhysicsWheel[4];
        for (int i = 0; i < 4; i++)
        {
            var w = wheels.CreateChild(WheelNames[i], carSpec.WheelMount(i));
            var pw = w.AddComponent<PhysicsWheel>();
            pw.Radius = carSpec.WheelRadius;
            pw.WheelMass = carSpec.WheelMass;
            pw.SuspensionDistance = carSpec.SuspensionDistance;
            pw.Spring = carSpec.Spring;
            pw.Damper = carSpec.Damper;
            pw.TargetPosition = carSpec.TargetPosition;
            pw.ForwardFriction = carSpec.ForwardFriction;
            pw.SidewaysFriction = i < 2 ? carSpec.FrontSidewaysFriction : carSpec.RearSidewaysFriction;
            w.AddComponent<WheelSkidmarks>();
            colliders[i] = pw;
        }

        var centerOfMass = root.CreateChild("Center Of Mass", carSpec.CenterOfMass);
        // Just ahead of the bumper, so neither the ground ray nor the sensors start inside the car's own collider.
        var sensor = root.CreateChild("Ray Position", new Vector3(0f, carSpec.BodyCenter.Y, carSpec.BodyCenter.Z + carSpec.BodySize.Z / 2f + 0.2f));
        ai.rayPosition = sensor.Transform;

        controller.driveWheels = carSpec.DriveType;
        controller.body = look.Body;
        controller.Wheel_Colliders = colliders;
        AddDust(root, carSpec, colliders);
        controller.Wheel_Transforms = look.WheelModels;
        controller.centerOfMass = centerOfMass.Transform;
        controller.enginePower = carSpec.EnginePower;
        controller.brakePower = carSpec.BrakePower;
        controller.maxSteer = carSpec.MaxSteer;
        controller.maxSpeed = carSpec.MaxSpeed;
        controller.originalMaxSpeed = carSpec.MaxSpeed;
        controller.brakeFriction = carSpec.BrakeFriction;
        controller.handBrakeFriction = carSpec.HandBrakeFriction;
        controller.numberOfGears = carSpec.NumberOfGears;
        controller.nextGearSpeed = carSpec.NextGearSpeed;
        controller.GearShiftDelay = carSpec.GearShiftDelay;
        controller.gearRatio = (float[])carSpec.GearRatios.Clone();
        controller.brakeLights = look.BrakeLights;
        controller.reverseLights = look.ReverseLights;
        controller.brakeMaterial = look.BrakeMaterial;
        if (look.BrakeGlow is var (off, on))
        {
            controller.minHDR = off;
            controller.maxHDR = on;
        }

        AddEffects(root, carSpec, look);
        FitSkids(root, carSpec);
        AddPlaceMarkers(root, carSpec, look.Roof);
        AddRaceParts(root, tag);
        // On the garage's stand the car only idles: its effects are hidden there, nowhere else.
        root.AddComponent<Garage_Settings>().particleEffects = root.Transform.Children
            .Select(t => t.Owner).Where(o => GarageHiddenEffects.Contains(o.Name)).ToArray();
        if (tag == "Player")
        {
            // Only the player's car frames the chase cameras: every car carrying this applies it, the last one wins.
            var view = root.AddComponent<CustomCameraView>();
            view.distance = carSpec.CameraView.Distance;
            view.height = carSpec.CameraView.Height;
            view.heightOffset = carSpec.CameraView.HeightOffset;
        }
        // Only the player's car wears the player's choices: the computer cars keep their own looks.
        if (tag == "Player" && carNumber >= 0) AddCustomisation(root, carSpec, carNumber, look.RimMaterial);
        Attach?.Invoke(root, carSpec, driver);
        return root;
    }

    /// <summary>What the body half of the build hands on to the rest.</summary>
    sealed record Look(SceneObject Body, Transform[] WheelModels, Light[] BrakeLights, Light[] ReverseLights, Material BrakeMaterial,
        (float Off, float On)? BrakeGlow, Vector3[] Exhausts, float Roof, Vector3 Bonnet, Material? RimMaterial = null);

    Look BuildBoxed(SceneObject root, CarDefinition carSpec)
    {
        var paint = new Material(carSpec.Name + " paint", carSpec.Paint);
        paint.SetFloat("_Glossiness", 0.7f);
        paint.SetFloat("_Smoothness", 0.7f);
        var body = root.CreateChild("Body");
        AddRenderer(body, BodyMesh?.Invoke(carSpec) ?? CarMeshes.Box(carSpec.Name + " body", carSpec.BodySize, carSpec.BodyCenter), paint);

        // One material for every brake lamp of this car, so the controller's glow lights them all.
        var brakeMaterial = new Material(carSpec.Name + " brake lamps", carSpec.BrakeLightColor);
        var tailZ = carSpec.BodyCenter.Z - carSpec.BodySize.Z / 2f;
        var lampY = carSpec.BodyCenter.Y + carSpec.BodySize.Y * 0.2f;
        var lampX = carSpec.BodySize.X / 2f - 0.25f;
        var brakeLights = new Light[2];
        var reverseLights = new Light[2];
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? -lampX : lampX;
            var lamp = body.CreateChild(side == 0 ? "Brake Lamp L" : "Brake Lamp R", new Vector3(x, lampY, tailZ - 0.01f));
            AddRenderer(lamp, CarMeshes.Box("brake lamp", new Vector3(0.35f, 0.12f, 0.04f), Vector3.Zero), brakeMaterial);
            brakeLights[side] = AddLight(lamp, carSpec.BrakeLightColor, 0f, 4f, root);
            var reverse = body.CreateChild(side == 0 ? "Reverse Light L" : "Reverse Light R", new Vector3(x * 0.6f, lampY - 0.12f, tailZ - 0.02f));
            reverseLights[side] = AddLight(reverse, carSpec.ReverseLightColor, 0f, 6f, root);
        }

        var models = root.CreateChild("Wheel Models");
        var wheelMaterial = new Material(carSpec.Name + " tyres", carSpec.WheelColor);
        var wheelMesh = WheelMesh(carSpec);
        var transforms = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            var model = models.CreateChild(WheelNames[i] + " Model", WheelRest(carSpec, i));
            AddRenderer(model, wheelMesh, wheelMaterial);
            transforms[i] = model.Transform;
        }
        var exhaust = new Vector3(-carSpec.BodySize.X * 0.3f, carSpec.BodyCenter.Y - carSpec.BodySize.Y * 0.35f, tailZ - 0.05f);
        float top = carSpec.BodyCenter.Y + carSpec.BodySize.Y / 2f;
        var bonnet = new Vector3(0f, top, carSpec.BodyCenter.Z + carSpec.BodySize.Z * 0.3f);
        return new Look(body, transforms, brakeLights, reverseLights, brakeMaterial, null, new[] { exhaust }, top, bonnet);
    }

    /// <summary>Where a wheel's hub hangs before the physics has placed it: the top of its travel less the travel.</summary>
    static Vector3 WheelRest(CarDefinition carSpec, int i) => carSpec.WheelMount(i) - new Vector3(0f, carSpec.SuspensionDistance, 0f);

    static void AddRenderer(SceneObject obj, Mesh mesh, Material material)
    {
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().Material = material;
    }

    // The lamps light the road and what is behind, not their own car: its lit lamps are the emissive material,
    // and a light on the body would have every panel shaded per pixel for a glow no one sees.
    static Light AddLight(SceneObject obj, Color color, float intensity, float range, SceneObject car)
    {
        var light = obj.AddComponent<Light>();
        light.IgnoreObject = car;
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        return light;
    }
}
