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
public static class ShowroomScene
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
    /// The showroom's set: late-afternoon sky, fog and sun, the concrete ground, the hills and posts round it and
    /// the turntable in the middle (returned; it does not turn by itself).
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
        rs.FogStart = 30f;
        rs.FogEnd = 260f;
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
        sunObj.Transform.Rotation = Rotation.LookRotation(-Vector3.Normalize(new Vector3(-0.62f, 0.36f, 0.70f)));
        rs.Sun = sun;

        ScenePostProcessing.AddVolume(scene);

        var ground = scene.Create("Ground");
        ground.Tag = "Ground";
        var gb = new MeshBuilder();
        gb.Ground(600f, 6f);
        ground.AddComponent<MeshFilter>().Mesh = gb.Build("Ground");
        var groundMat = new Material("Ground", new Color(0.62f, 0.60f, 0.57f)) { MainTexture = ConcreteTexture() };
        groundMat.SetFloat("_Glossiness", 0.25f);
        groundMat.SetFloat("_Smoothness", 0.6f); // sealed concrete: a soft mirror where reflections are on
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Material = groundMat;
        groundRenderer.CastShadows = false; // flat: it can only shadow itself

        var table = scene.Create("Turntable");
        var tb = new MeshBuilder();
        // The base's top is a ring round the plate: under the plate it would only be painted over.
        tb.CylinderY(Vector3.Zero, 3.3f, 0.05f, 48, 3.25f, topHole: 2.95f);
        tb.Tint = new Color(0.7f, 0.7f, 0.74f);
        // The plate's sheen is worked out at its vertices (a software renderer pays dearly for it per pixel): in rings.
        tb.CylinderY(new Vector3(0, 0.05f, 0), 3.0f, 0.02f, 48, topRings: 6);
        table.AddComponent<MeshFilter>().Mesh = tb.Build("Turntable");
        var tableMat = new Material("Turntable", new Color(0.46f, 0.46f, 0.48f));
        tableMat.SetFloat("_Glossiness", 0.32f); // satin: broad enough a highlight for the vertices to carry
        tableMat.SetFloat("_Metallic", 0.2f);
        tableMat.SetFloat("_Smoothness", 0.9f);
        var tableRenderer = table.AddComponent<MeshRenderer>();
        tableRenderer.Material = tableMat;
        tableRenderer.CastShadows = false;

        AddScenery(scene);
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

    // Low hills ring the horizon so the fog has something to swallow.
    static void AddScenery(Scene scene)
    {
        var hills = new MeshBuilder();
        var rng = new Random(7);
        for (int i = 0; i < 22; i++)
        {
            float a = i * MathF.Tau / 22f + (float)rng.NextDouble() * 0.2f;
            float d = 170f + (float)rng.NextDouble() * 120f;
            float r = 40f + (float)rng.NextDouble() * 50f;
            float h = 12f + (float)rng.NextDouble() * 22f;
            hills.Tint = Color.Lerp(new Color(0.42f, 0.50f, 0.32f), new Color(0.55f, 0.55f, 0.40f), (float)rng.NextDouble());
            hills.CylinderY(new Vector3(MathF.Cos(a) * d, -1f, MathF.Sin(a) * d), r, h, 9, r * 0.18f);
        }
        var hillObj = scene.Create("Hills");
        hillObj.AddComponent<MeshFilter>().Mesh = hills.Build("Hills");
        var hm = new Material("Hills", Color.White);
        hm.SetFloat("_Glossiness", 0.05f);
        var hr = hillObj.AddComponent<MeshRenderer>();
        hr.Material = hm;
        hr.CastShadows = false;

        // One object per post: each throws its own thin shadow, and the renderer bounds them one by one.
        var postBuilder = new MeshBuilder();
        postBuilder.CylinderY(Vector3.Zero, 0.08f, 3.2f, 8);
        postBuilder.Box(new Vector3(0, 3.25f, 0), new Vector3(0.5f, 0.12f, 0.5f));
        var postMesh = postBuilder.Build("Post");
        var pm = new Material("Posts", new Color(0.2f, 0.2f, 0.22f));
        pm.SetFloat("_Glossiness", 0.5f);
        pm.SetFloat("_Metallic", 0.7f);
        var postRoot = scene.Create("Posts");
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f + 0.2f;
            var post = scene.Create($"Post {i + 1}");
            post.Transform.SetParent(postRoot.Transform, false);
            post.Transform.Position = new Vector3(MathF.Cos(a) * 9f, 0f, MathF.Sin(a) * 9f);
            post.AddComponent<MeshFilter>().Mesh = postMesh;
            post.AddComponent<MeshRenderer>().Material = pm;
        }
    }

    static Texture ConcreteTexture()
    {
        const int size = 256;
        var t = new Texture("Concrete", size, size);
        var rng = new Random(3);
        var coarse = new float[17 * 17];
        for (int i = 0; i < coarse.Length; i++) coarse[i] = (float)rng.NextDouble();
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Coarse value noise (tiling) plus fine grain; slab seams every 128 px.
                float fx = x / 16f, fy = y / 16f;
                int ix = (int)fx, iy = (int)fy;
                float tx = fx - ix, ty = fy - iy;
                float C(int i, int j) => coarse[(j % 16) * 17 + (i % 16)];
                float n = Scalar.Extrapolate(Scalar.Extrapolate(C(ix, iy), C(ix + 1, iy), tx), Scalar.Extrapolate(C(ix, iy + 1), C(ix + 1, iy + 1), tx), ty);
                float v = 0.78f + n * 0.12f + (float)rng.NextDouble() * 0.10f;
                if (x % 128 < 2 || y % 128 < 2) v *= 0.7f;
                t.SetPixel(x, y, new Color(v, v * 0.985f, v * 0.96f));
            }
        t.Apply();
        return t;
    }
}
