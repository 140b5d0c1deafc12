/*
 * Draws one small scene, a white box turned on a black background, in a real window and judges
 * post-processing by counting pixels in the saved picture. Each test gets its pictures from
 * Render, which builds the scene, runs a few frames and loads the screenshot. Most tests render it
 * twice, with one setting changed, and compare the counts, so the limits are relative to a picture
 * from the same machine. Lit counts the box and Between its mixed edge pixels; the fog test reads
 * the colour at the centre instead.
 */
using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Raylib;
using Korvane.Engine.Rendering;

namespace Korvane.App.Tests;

/// <summary>The post-processing stack in a real window: render scale, anti-aliasing and the fog effect (skipped without a display).</summary>
[Collection("Window")]
public class PostProcessingWindowTests
{
    const int W = 320, H = 180;

    /// <summary>A white unlit box turned 30° about the view axis on black, so its edges are long diagonals.</summary>
    static Picture Render(AntialiasingMode? aa, float scale = 1f, int frames = 6, Action<Scene>? more = null)
    {
        using var host = new HeadlessHost();
        host.Runtime.Application.RenderScale = scale;
        host.Load("Test", s =>
        {
            s.Runtime.Rendering.FogEnabled = false;
            var cam = s.Create("Camera").AddComponent<Camera>();
            cam.FieldOfView = 60f;
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Color.Black;
            // A null mode leaves the camera with no PostProcessLayer at all, while
            // AntialiasingMode.None adds the layer with smoothing off; the half-scale test
            // compares these two paths.
            if (aa is { } mode) cam.Owner.AddComponent<PostProcessLayer>().Antialiasing = mode;
            var box = s.Create("Box", new Vector3(0f, 0f, 8f));
            box.Transform.Rotation = Rotation.Euler(0f, 0f, 30f);
            var b = new MeshBuilder();
            b.Box(Vector3.Zero, new Vector3(3f, 3f, 0.2f));
            box.AddComponent<MeshFilter>().Mesh = b.Build("Box");
            var m = new Material("Box", Color.White) { Unlit = true };
            box.AddComponent<MeshRenderer>().Material = m;
            // Runs last, so a test's own additions can find the camera and the box and override
            // what was set above.
            more?.Invoke(s);
        });
        var path = Path.Combine(AppProcess.TempDir(), "post.png");
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = frames, ScreenshotPath = path }));
        return new Picture(path);
    }

    /// <summary>
    /// Red alone is enough, as box and background are both colourless; a mixed edge pixel counts
    /// when it is more than half white.
    /// </summary>
    static bool Lit((float R, float G, float B) c) => c.R > 0.5f;
    /// <summary>
    /// Leaves a margin at both ends, so nearly black and nearly white pixels do not count as edge.
    /// </summary>
    static bool Between((float R, float G, float B) c) => c.R is > 0.08f and < 0.92f;

    [SkippableFact]
    public void A_view_drawn_at_half_scale_fills_the_window_at_the_same_place_and_size()
    {
        TestWindow.RequireDisplay();
        using var full = Render(null);
        using var half = Render(AntialiasingMode.None, scale: 0.5f);
        int a = full.Count(0, 0, W, H, Lit), b = half.Count(0, 0, W, H, Lit);
        Assert.True(a > 2000, $"the box should cover the middle, {a} px");
        // A picture left at half size in the window would cover only about a quarter of the
        // pixels, far outside the 7% allowed.
        Assert.InRange(b, a * 0.93, a * 1.07);
        // The count alone would miss a box drawn in the wrong place, so the centre must be white
        // and two opposite corners black.
        Assert.True(Lit(half.At(W / 2, H / 2)) && !Lit(half.At(4, 4)) && !Lit(half.At(W - 4, H - 4)));
    }

    public static TheoryData<AntialiasingMode> Smoothing => new() { AntialiasingMode.SubpixelMorphological, AntialiasingMode.Temporal };

    [SkippableTheory]
    [MemberData(nameof(Smoothing))]
    public void Anti_aliasing_softens_the_stair_steps_of_a_diagonal_edge(AntialiasingMode mode)
    {
        TestWindow.RequireDisplay();
        using var plain = Render(AntialiasingMode.None);
        // Runs twice the default frames, because temporal anti-aliasing blends successive frames
        // and needs some of them to settle.
        using var smooth = Render(mode, frames: 12);
        int before = plain.Count(0, 0, W, H, Between), after = smooth.Count(0, 0, W, H, Between);
        // The added 40 keeps the test meaningful when the plain picture has few mixed pixels: 0
        // before needs at least 41 after, 100 before needs at least 241.
        Assert.True(after > before * 2 + 40, $"{mode}: {before} edge pixels between black and white before, {after} after");
        // Smoothing is about edges: the inside stays white and the outside black.
        Assert.True(smooth.At(W / 2, H / 2).R > 0.95f && smooth.At(4, 4).R < 0.05f);
        // Softening must not grow or shrink the box, so the pixels more than half white stay
        // within 5% of the plain count.
        int lit = smooth.Count(0, 0, W, H, Lit), plainLit = plain.Count(0, 0, W, H, Lit);
        Assert.InRange(lit, plainLit * 0.95, plainLit * 1.05);
    }

    /// <summary>Turns its camera about the vertical by a fixed step every frame.</summary>
    sealed class Pan : Component
    {
        public float DegreesPerFrame;
        float _yaw;
        protected override void Update()
        {
            // Turns by frame and not by elapsed time, so the smear does not depend on how fast the
            // window runs. Six updates of 1.5° make 9°, and half the horizontal view is about 46°,
            // so the box stays in the picture.
            _yaw += DegreesPerFrame;
            Transform.Rotation = Rotation.Euler(0f, _yaw, 0f);
        }
    }

    [SkippableTheory]
    [InlineData(0f, false)]
    [InlineData(1.5f, true)]
    public void Motion_blur_smears_the_picture_only_while_the_camera_moves(float degreesPerFrame, bool smeared)
    {
        TestWindow.RequireDisplay();
        // Both shots pan alike and differ only in the blur setting, so extra mixed pixels come
        // from the blur and not from the turned view.
        Picture Shot(bool blur) => Render(AntialiasingMode.None, more: s =>
        {
            var profile = new PostProcessProfile();
            profile.AddSettings<MotionBlur>().Enabled.Override(blur);
            s.Create("Volume").AddComponent<PostProcessVolume>().Profile = profile;
            s.FindFirst<Camera>()!.Owner.AddComponent<Pan>().DegreesPerFrame = degreesPerFrame;
        });
        using var sharp = Shot(false);
        using var blurred = Shot(true);
        int before = sharp.Count(0, 0, W, H, Between), after = blurred.Count(0, 0, W, H, Between);
        // With a still camera the blur has nothing to smear, so the two counts may differ by 10
        // pixels at most.
        if (smeared) Assert.True(after > before + 150, $"a panning camera should smear the edges: {before} -> {after}");
        else Assert.InRange(after, before - 10, before + 10);
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_camera_with_a_fog_effect_draws_the_fog_only_while_the_effect_is_on(bool on)
    {
        TestWindow.RequireDisplay();
        using var p = Render(AntialiasingMode.None, more: s =>
        {
            var r = s.Runtime.Rendering;
            // Render switched fog off before this callback ran. It is switched on in both cases,
            // so only the camera's effect decides whether fog is drawn.
            r.FogEnabled = true;
            r.FogMode = FogMode.Linear;
            r.FogStart = 0f;
            // Linear fog from 0 to 10 covers about 80% of a surface 8 units away, enough to turn
            // the box clearly red.
            r.FogEnd = 10f;
            r.FogColor = new Color(1f, 0f, 0f);
            s.FindFirst<Camera>()!.Owner.AddComponent<GlobalFog>().Enabled = on;
            // Lit, so the fog reaches it.
            s.Find("Box")!.GetComponent<MeshRenderer>()!.Material!.Unlit = false;
            var sun = s.Create("Sun").AddComponent<Light>();
            sun.Type = LightType.Directional;
            // Shines away from the camera and slightly down, so it lights the face the camera
            // sees.
            sun.Transform.Rotation = Rotation.LookRotation(new Vector3(0f, -0.3f, 1f));
        });
        var c = p.At(W / 2, H / 2);
        if (on) Assert.True(c.R > 2f * c.G + 0.2f, $"fogged red, got {c}");
        else Assert.True(MathF.Abs(c.R - c.G) < 0.1f, $"no fog, got {c}");
    }
}
