using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Content.Sounds;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Scenes;

/// <summary>Spins its object about the vertical axis at a steady rate.</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees per second; positive turns right (clockwise seen from above).</summary>
    public float DegreesPerSecond { get; set; } = 14f;

    protected override void Update() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime);
}

/// <summary>A lit car on a turntable in the open, late in the afternoon, with the music playing.</summary>
public static partial class ShowroomScene
{
    public const string Name = "Showroom";

    public static void Build(Scene scene)
    {
        SoundBank.Prepare();
        var table = BuildSet(scene);
        table.AddComponent<Turntable>();

        // The car at its best: the sports body on multi-spoke rims with a wing, and the player's plates.
        var car = CarVisuals.BuildShowcase(CarStyle.Sports, new Color(0.80f, 0.07f, 0.05f), RimStyle.MultiSpoke, spoiler: SpoilerStyle.Wing);
        car.Name = "Car";
        car.Tag = "Player";
        Korvane.Content.Cars.CarDecals.AddPlates(car.Transform.Find("Body")!.Owner, CarStyle.Sports, driver: null, player: true);
        var body = car.Transform.Find("Body")!.Owner;
        Korvane.Content.Cars.LampGlows.Add(car, body, body.Transform.Find("BrakeLights")!.Owner.GetComponent<MeshRenderer>()!.Material!);
        car.Transform.SetParent(table.Transform, keepWorld: false);
        car.Transform.LocalPosition = new Vector3(0f, PlateTop, 0f);
        AddCarLights(car);
        scene.Add(car);

        var camObj = scene.Create("Main Camera");
        camObj.Tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 38f;
        cam.NearClipPlane = 0.1f;
        cam.FarClipPlane = 1000f;
        camObj.Transform.Position = new Vector3(5.6f, 1.7f, 5.4f);
        camObj.Transform.LookAt(new Vector3(0f, 0.55f, 0f));

        ShowroomUi.Build(scene);
        var sounds = SoundBank.Game;
        SceneSounds.AddMusic(scene, sounds);
        SceneSounds.AddClicks(scene, sounds);
    }

    /// <summary>Height of the turntable's plate above the ground, m: where a car's wheels stand.</summary>
    public const float PlateTop = 0.07f;

    /// <summary>
    /// The showroom's set: late-afternoon sky, fog and sun, a polished stone floor with a ring of light round the
    /// turntable, light stands aimed at the car, rolling hills and layered mountains round it, and the turntable in
    /// the middle (returned; it does not turn by itself).
    /// </summary>
    public static SceneObject BuildSet(Scene scene)
    {
        var rs = scene.Runtime.Rendering;
        var horizon = new Color(0.90f, 0.82f, 0.70f);
        rs.SkyEnabled = true;
        rs.SkyHorizonColor = horizon;
        rs.SkyZenithColor = new Color(0.12f, 0.30f, 0.64f);
        rs.SkyGroundColor = new Color(0.50f, 0.46f, 0.40f);
        rs.SunGlowColor = new Color(1f, 0.72f, 0.42f);
        rs.FogEnabled = true;
        rs.FogMode = FogMode.Linear;
        rs.FogColor = horizon;
        rs.FogStart = 40f;
        rs.FogEnd = 360f;
        rs.AmbientColor = new Color(0.34f, 0.40f, 0.52f);
        rs.AmbientGroundColor = new Color(0.24f, 0.21f, 0.17f);
        rs.ShadowDistance = 28f;
        rs.ShadowStrength = 0.85f;

        var sunObj = scene.Create("Sun");
        var sun = sunObj.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.84f, 0.64f);
        sun.Intensity = 1.5f;
        sun.Shadows = ShadowType.Soft;
        sun.ShadowResolution = ShadowResolution.Medium;
        sunObj.Transform.Rotation = Rotation.LookRotation(-Vector3.Normalize(new Vector3(-0.05f, 0.40f, 0.92f)));
        rs.Sun = sun;

        ScenePostProcessing.AddVolume(scene);

        var set = scene.Create("Set");
        AddFloor(scene, set);
        var table = AddTurntable(scene, set);
        AddHills(set);
        AddMountains(set);
        AddLightStands(set);
        return table;
    }

    static void AddCarLights(SceneObject car)
    {
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            var l = new SceneObject("BrakeLight", car.Transform);
            l.Transform.LocalPosition = new Vector3(x, 0.55f, -2.3f);
            var light = l.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(1f, 0.08f, 0.05f);
            light.Intensity = 1.3f;
            light.Range = 3.2f;
            light.IgnoreObject = car;
        }
        var neon = new SceneObject("Neon", car.Transform);
        neon.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        neon.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        var p = neon.AddComponent<Projector>();
        p.Material = new Material("Neon", new Color(0.15f, 0.55f, 1f));
        p.OrthographicSize = 2.7f;
        p.AspectRatio = 0.62f;
        p.NearClipPlane = 0f;
        p.FarClipPlane = 1.2f;
        p.Intensity = 0.9f;
        p.IgnoreObject = car;

        var exhaust = new SceneObject("Exhaust", car.Transform);
        exhaust.Transform.LocalPosition = CarVisuals.Dimensions(CarStyle.Sports).Exhaust;
        exhaust.Transform.LocalRotation = Rotation.Euler(-10f, 180f, 0f);
        var fx = exhaust.AddComponent<ParticleEffect>();
        fx.RateOverTime = 10f;
        fx.LifetimeMin = 1.2f; fx.LifetimeMax = 1.8f;
        fx.SpeedMin = 0.4f; fx.SpeedMax = 0.8f;
        fx.ConeAngle = 12f;
        fx.StartSize = 0.14f;
        fx.SizeOverLife = new[] { 1f, 3.5f };
        fx.Gravity = new Vector3(0f, 0.25f, 0f);
        fx.Drag = 0.6f;
        fx.ColorOverLife = new[] { new Color(0.75f, 0.75f, 0.75f, 0.3f), new Color(0.8f, 0.8f, 0.8f, 0f) };
    }
}
