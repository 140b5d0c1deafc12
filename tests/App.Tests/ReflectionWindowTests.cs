using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Raylib;
using Korvane.Engine.Rendering;
using Quillon.Rendering;

namespace Korvane.App.Tests;

/// <summary>Screen-space reflections in a real window: a mirror-smooth floor under a bright red box (skipped without a display).</summary>
[Collection("Window")]
public class ReflectionWindowTests
{
    const int W = 320, H = 180;

    /// <summary>Halves, then restores, the render scale part-way through the run: the targets are made again twice.</summary>
    sealed class Resize : Component
    {
        int _frame;
        protected override void Update()
        {
            _frame++;
            if (_frame == 4) Runtime.Application.RenderScale = 0.5f;
            if (_frame == 8) Runtime.Application.RenderScale = 1f;
        }
    }

    /// <summary>Slides its object along x at a steady speed, one fixed step a frame.</summary>
    sealed class Slide : Component
    {
        public float Step;
        protected override void Update() => Transform.Position += new Vector3(Step, 0f, 0f);
    }

    /// <summary>A white lamp low over the floor in front of the box and a blue glow cast down beside it.</summary>
    static void AddLights(Scene s)
    {
        var lamp = s.Create("Lamp", new Vector3(0f, 0.4f, -1.6f)).AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Color = new Color(1f, 1f, 1f);
        lamp.Intensity = 0.6f;
        lamp.Range = 3f;
        var glow = s.Create("Glow", new Vector3(0f, 0.5f, -1.2f));
        glow.Transform.Rotation = Rotation.Euler(90f, 0f, 0f);
        var p = glow.AddComponent<Projector>();
        p.Material = new Material("Glow", new Color(0.1f, 0.2f, 0.6f));
        p.OrthographicSize = 2f;
        p.NearClipPlane = 0f;
        p.FarClipPlane = 1.5f;
        p.Intensity = 0.5f;
    }

    static Picture Render(int level, string name, int frames = 10, bool resize = false, Action<StochasticReflections>? afterLevel = null,
        Log? log = null, bool sky = false, bool lights = false, float slide = 0f)
    {
        using var host = new HeadlessHost();
        host.Load("Mirror", s =>
        {
            s.Runtime.Rendering.FogEnabled = false;
            s.Runtime.Rendering.SkyEnabled = sky;
            s.Runtime.Rendering.SkyHorizonColor = s.Runtime.Rendering.SkyZenithColor = new Color(0.1f, 0.3f, 1f);
            s.Runtime.Rendering.AmbientColor = new Color(0.5f, 0.5f, 0.5f);
            var profile = new PostProcessProfile();
            profile.AddSettings<ScreenSpaceReflections>().Enabled.Override(false);
            var ssr = profile.AddSettings<StochasticReflections>();
            ssr.Enabled.Override(false);
            ssr.Intensity.Override(1f);
            s.Create("Post Processing").AddComponent<PostProcessVolume>().Profile = profile;

            var camObj = s.Create("Camera", new Vector3(0f, 1.2f, -6f));
            var cam = camObj.AddComponent<Camera>();
            cam.FieldOfView = 50f;
            cam.ClearFlags = sky ? CameraClearFlags.Skybox : CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(0.05f, 0.05f, 0.08f);
            camObj.AddComponent<PostProcessLayer>();
            camObj.Transform.LookAt(new Vector3(0f, 0.3f, 0f));
            if (resize) camObj.AddComponent<Resize>();

            var floor = s.Create("Floor");
            var fb = new MeshBuilder();
            fb.Box(new Vector3(0f, -0.05f, 0f), new Vector3(30f, 0.1f, 30f));
            floor.AddComponent<MeshFilter>().Mesh = fb.Build("Floor");
            var fm = new Material("Floor", new Color(0.3f, 0.3f, 0.32f));
            fm.SetFloat("_Smoothness", 1f);
            floor.AddComponent<MeshRenderer>().Material = fm;

            var box = s.Create("Box", new Vector3(0f, 1.1f, 0f));
            var bb = new MeshBuilder();
            bb.Box(Vector3.Zero, new Vector3(1.6f, 1.2f, 1.6f));
            box.AddComponent<MeshFilter>().Mesh = bb.Build("Box");
            box.AddComponent<MeshRenderer>().Material = new Material("Box", new Color(1f, 0.08f, 0.05f)) { Unlit = true };
            if (slide != 0f) box.AddComponent<Slide>().Step = slide;
            if (lights) AddLights(s);
        });
        if (log != null) host.Runtime.Log.Written += e => log.Write(e.Level, e.Message);
        Assert.True(Korvane.Quality_Table.Apply(host.Runtime, level));
        afterLevel?.Invoke(Korvane.Quality_Table.FirstProfile(host.Runtime)!.GetSetting<StochasticReflections>()!);
        var path = Path.Combine(AppProcess.TempDir(), $"reflection-{name}.png");
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = frames, ScreenshotPath = path }));
        // To look at them: KORVANE_TEST_SHOTS names a folder the pictures are copied to.
        if (Environment.GetEnvironmentVariable("KORVANE_TEST_SHOTS") is { Length: > 0 } keep && Directory.Exists(keep))
            File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), overwrite: true);
        return new Picture(path);
    }

    static bool Red((float R, float G, float B) c) => c.R > 0.6f && c.G < 0.3f;
    static bool Reddish((float R, float G, float B) c) => c.R - c.G > 0.08f;

    /// <summary>The rows below the box's lowest red pixel in the middle columns: the floor where the box is mirrored.</summary>
    static (int Top, int Bottom) FloorUnderBox(Picture p, int centre = W / 2)
    {
        int bottom = 0;
        for (int y = 0; y < H; y++)
            if (p.Count(centre - 10, y, centre + 10, y + 1, Red) > 10) bottom = y;
        Assert.True(bottom > H / 4, $"the box should stand in the upper middle, lowest red row {bottom}");
        return (bottom + 3, Math.Min(H, bottom + 80));
    }

    /// <summary>The middle of the box's red pixels across the upper half of the picture.</summary>
    static int BoxColumn(Picture p)
    {
        long sum = 0, n = 0;
        for (int y = 0; y < H / 2; y++)
            for (int x = 0; x < W; x++)
                if (Red(p.At(x, y))) { sum += x; n++; }
        Assert.True(n > 0, "no box in the picture");
        return (int)(sum / n);
    }

    static int ReflectedRed(Picture p)
    {
        var (top, bottom) = FloorUnderBox(p);
        return p.Count(W / 2 - 25, top, W / 2 + 25, bottom, Reddish);
    }

    [SkippableFact]
    public void The_floor_mirrors_the_box_at_levels_3_and_5_and_not_at_levels_1_and_2()
    {
        TestWindow.RequireDisplay();
        using var one = Render(1, "q1");
        using var two = Render(2, "q2");
        using var three = Render(3, "q3");
        using var five = Render(5, "q5");
        int r1 = ReflectedRed(one), r2 = ReflectedRed(two), r3 = ReflectedRed(three), r5 = ReflectedRed(five);
        Console.WriteLine($"reddish floor pixels: level 1 {r1}, 2 {r2}, 3 {r3}, 5 {r5}");
        Assert.True(r1 < 40 && r2 < 40, $"no reflection at levels 1 and 2: {r1}, {r2} reddish floor pixels");
        Assert.True(r3 > 300, $"level 3's plain reflections show the box: {r3} reddish floor pixels");
        Assert.True(r5 > 300, $"level 5's stochastic reflections show the box: {r5} reddish floor pixels");
        // Away from the box the floor is the floor's own colour at every level.
        var farLeft = five.Average(5, H - 20, 40, H - 5);
        Assert.True(Math.Abs(farLeft.R - farLeft.G) < 0.08f, $"floor off to the side stays grey: {farLeft}");
    }

    [SkippableFact]
    public void With_half_resolution_rays_and_resolve_the_reflection_still_shows()
    {
        TestWindow.RequireDisplay();
        // The quality row runs both at full size; halved afterwards, as a profile may ask.
        using var half = Render(4, "q4-half", afterLevel: s => s.RaycastDownsample.Value = s.ResolveDownsample.Value = true);
        int red = ReflectedRed(half);
        Assert.True(red > 300, $"{red} reddish floor pixels");
    }

    [SkippableFact]
    public void A_resize_mid_run_leaves_no_broken_pixels_and_the_reflection_comes_back()
    {
        TestWindow.RequireDisplay();
        var log = new Log();
        using var p = Render(5, "q5-resize", frames: 14, resize: true, log: log);
        Assert.True(ReflectedRed(p) > 300, "the reflection after two resizes");
        // A NaN or garbage texel in the history shows as black or a saturated speck on the floor.
        var (top, bottom) = FloorUnderBox(p);
        int black = p.Count(0, top, W, H, c => c.R + c.G + c.B < 0.03f);
        Assert.True(black == 0, $"{black} black pixels on the floor");
        int specks = p.Count(0, top, W, H, c => c.G > 0.9f || c.B > 0.9f);
        Assert.True(specks == 0, $"{specks} bright specks on the floor");
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("reflections:", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void Where_no_ray_finds_the_scene_the_floor_reflects_the_sky()
    {
        TestWindow.RequireDisplay();
        using var one = Render(1, "sky-q1", sky: true);
        using var three = Render(3, "sky-q3", sky: true);
        using var five = Render(5, "sky-q5", sky: true);
        // Low on the screen, off to the side: rays from there go up past the box into the sky.
        float Blue(Picture p) { var c = p.Average(5, H - 40, 60, H - 5); return c.B - c.R; }
        float b1 = Blue(one), b3 = Blue(three), b5 = Blue(five);
        Assert.True(b3 > b1 + 0.03f && b5 > b1 + 0.03f, $"blue over red on the floor: level 1 {b1:0.000}, 3 {b3:0.000}, 5 {b5:0.000}");
        // The box is still mirrored in front of the sky.
        Assert.True(ReflectedRed(five) > 300);
    }

    [SkippableFact]
    public void A_lamp_and_a_glow_over_the_floor_leave_its_reflection_where_they_shine()
    {
        TestWindow.RequireDisplay();
        // Their passes add light to the floor; the floor stays as smooth as it was.
        using var plain = Render(5, "q5-unlit");
        using var lit = Render(5, "q5-lit", lights: true);
        int before = ReflectedRed(plain), after = ReflectedRed(lit);
        Assert.True(after > 300 && after > before * 0.7, $"reddish floor pixels: {before} without the lights, {after} with them");
    }

    [SkippableFact]
    public void A_box_sliding_over_the_floor_leaves_no_trail_in_the_reflection()
    {
        TestWindow.RequireDisplay();
        // It slides 2 m along x over 24 frames, with the camera still: only the box moves.
        using var p = Render(5, "q5-slide", frames: 24, slide: 2f / 24f);
        int column = BoxColumn(p);
        Assert.True(Math.Abs(column - W / 2) > 40, $"the box should have slid well away from the middle, now at column {column}");
        var (top, bottom) = FloorUnderBox(p, column);
        int under = p.Count(column - 12, top, column + 12, bottom, Reddish);
        // Where the box's reflection started the floor is the floor again.
        int trail = p.Count(W / 2 - 12, top, W / 2 + 12, bottom, Reddish);
        Assert.True(under > 150, $"the box's reflection under its new place: {under} reddish pixels");
        Assert.True(trail < 40, $"{trail} reddish pixels where the box stood before");
    }
}
