using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Scenes;

/// <summary>
/// A long flat straight for trying a car: road tagged "Road" with grass verges tagged "Ground" either side,
/// a sun, a camera tagged "MainCamera" and one car (tagged "Player", with the game's sounds) at the start of the
/// road, facing +Z.
/// </summary>
public static class DrivingTestScene
{
    public const string Name = "DrivingTest";
    /// <summary>Road length, m: room to reach top speed and hold it.</summary>
    public const float RoadLength = 4000f;
    public const float RoadWidth = 160f;
    public const float VergeWidth = 100f;
    /// <summary>Where the car's root starts, m.</summary>
    public static readonly Vector3 StartPosition = new(0f, 0.35f, -RoadLength / 2f + 50f);

    /// <summary>Registers the scene with the car it should show (the starter car when none is given).</summary>
    public static void Register(SceneManager scenes, CarDefinition? car = null) => scenes.Register(Name, scene => Build(scene, car));

    public static void Build(Scene scene, CarDefinition? car = null)
    {
        var asphalt = new Material("asphalt", Color.FromHex(0x3A3B3D));
        var grass = new Material("grass", Color.FromHex(0x4F7A32));

        AddSlab(scene, "Road", "Road", new Vector3(RoadWidth, 1f, RoadLength), Vector3.Zero, asphalt);
        float vergeX = RoadWidth / 2f + VergeWidth / 2f;
        AddSlab(scene, "Verge Left", "Ground", new Vector3(VergeWidth, 1f, RoadLength), new Vector3(-vergeX, 0f, 0f), grass);
        AddSlab(scene, "Verge Right", "Ground", new Vector3(VergeWidth, 1f, RoadLength), new Vector3(vergeX, 0f, 0f), grass);

        var sun = scene.Create("Sun");
        sun.Transform.Rotation = Rotation.Euler(35f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = Color.FromHex(0xFFF1D8);
        light.Intensity = 1.1f;
        light.Shadows = ShadowType.Soft;

        var cameraObject = scene.Create("Main Camera", StartPosition + new Vector3(0f, 3f, -8f));
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.LookAt(StartPosition + new Vector3(0f, 1f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClipPlane = 1500f;

        var carSpec = car ?? CarCatalogue.Starter;
        var root = new CarTemplateBuilder { Sounds = Sounds.SoundBank.Game }.Build(carSpec, "Player");
        root.Transform.SetPositionAndRotation(StartPosition, Quaternion.Identity);
        scene.Add(root);
    }

    // A slab whose top face is at y = 0, so the ground level is the same everywhere.
    static void AddSlab(Scene scene, string name, string tag, Vector3 size, Vector3 center, Material material)
    {
        var o = scene.Create(name, center - new Vector3(0f, size.Y / 2f, 0f));
        o.Tag = tag;
        o.AddComponent<BoxCollider>().Size = size;
        o.AddComponent<MeshFilter>().Mesh = CarMeshes.Box(name, size, Vector3.Zero);
        o.AddComponent<MeshRenderer>().Material = material;
    }
}
