using System.Numerics;
using Korvane.Content.Meshes;
using Korvane.Engine;
using Korvane.Engine.Raylib;
using Korvane.Engine.Rendering;

namespace Korvane.App.Tests;

/// <summary>Point lights, shadows and blending as a real window draws them (skipped without a display).</summary>
[Collection("Window")]
public class RendererLightingTests
{
    const int W = 320, H = 180;

    static Picture Render(Action<Scene> build, int frames = 2)
    {
        using var host = new HeadlessHost();
        host.Load("Test", s =>
        {
            s.Runtime.Rendering.FogEnabled = false;
            s.Runtime.Rendering.SkyEnabled = false;
            s.Runtime.Rendering.AmbientIntensity = 0.3f;
            s.Create("Camera").AddComponent<Camera>().FieldOfView = 60f;
            build(s);
        });
        var path = Path.Combine(AppProcess.TempDir(), "frame.png");
        Assert.True(TestWindow.Run(host.Runtime, W, H, new RunLimits { Frames = frames, ScreenshotPath = path }));
        return new Picture(path);
    }

    static SceneObject Floor(Scene s, float halfSize)
    {
        var o = s.Create("Floor", new Vector3(0f, -1f, 10f));
        var b = new MeshBuilder();
        b.Ground(halfSize, 2f);
        o.AddComponent<MeshFilter>().Mesh = b.Build("Floor");
        o.AddComponent<MeshRenderer>().Material = new Material("Floor", new Color(0.5f, 0.5f, 0.5f));
        return o;
    }

    static void HardSun(Scene s, Vector3 travel)
    {
        var sun = s.Create("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Shadows = ShadowType.Hard;
        sun.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(travel));
    }

    static SceneObject Block(Scene s, string name, Vector3 at, Vector3 size)
    {
        var o = s.Create(name, at);
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, size);
        o.AddComponent<MeshFilter>().Mesh = b.Build(name);
        o.AddComponent<MeshRenderer>().Material = new Material(name, Color.White);
        return o;
    }

    static float Redness((float R, float G, float B) c) => c.R - c.G;

    // Where a floor point (1 m below the eye) lands on screen with the 60 degree vertical field of view.
    static (int X, int Y) OnScreen(float x, float z)
    {
        float t = MathF.Tan(MathF.PI / 6f);
        return ((int)(W / 2f * (1f + x / z / (t * W / H))), (int)(H / 2f * (1f + 1f / z / t)));
    }

    // A floor far bigger than the light's reach is lit by an extra pass over the light's corner of the screen; one
    // hardly bigger than the reach is lit in its own pass. Both must light the same way.
    [SkippableTheory]
    [InlineData(400f, 2.5f, 0.6f, -2.9f, 10f)]
    [InlineData(2f, 2.2f, 0.4f, -1.85f, 8.15f)]
    public void A_point_light_reddens_the_floor_under_it_and_nothing_beyond_its_range(float floorHalfSize, float range, float height, float beyondX, float beyondZ)
    {
        TestWindow.RequireDisplay();
        using var p = Render(s =>
        {
            Floor(s, floorHalfSize);
            var lamp = s.Create("Lamp", new Vector3(0f, -1f + height, 10f)).AddComponent<Light>();
            lamp.Type = LightType.Point;
            lamp.Color = new Color(1f, 0f, 0f);
            lamp.Intensity = 2f;
            lamp.Range = range;
        });
        var (ux, uy) = OnScreen(0f, 10f);
        var under = p.Average(ux - 3, uy - 2, ux + 3, uy + 2);
        Assert.True(Redness(under) > 0.25f, $"the floor under the lamp is not lit red: {under}");
        var (bx, by) = OnScreen(beyondX, beyondZ);
        var beyond = p.Average(bx - 2, by - 1, bx + 2, by + 1);
        Assert.True(Redness(beyond) < 0.03f, $"the lamp reaches past its range: {beyond}");
        Assert.True(beyond.G > 0.05f, $"the sample past the lamp's reach is not on the lit floor: {beyond}");
    }

    // A lamp mounted on a car lights the road, not the car: the subtree it ignores stays as the sun left it, in the
    // pass that adds small lights over part of a big floor and in the one that lights a small floor per pixel.
    [SkippableTheory]
    [InlineData(400f, 2.5f)]
    [InlineData(2f, 2.2f)]
    public void A_point_light_leaves_the_object_it_ignores_unlit(float floorHalfSize, float range)
    {
        TestWindow.RequireDisplay();
        using var p = Render(s =>
        {
            var floor = Floor(s, floorHalfSize);
            var mount = s.Create("Mount", new Vector3(0f, -0.4f, 10f));
            floor.Transform.SetParent(mount.Transform, keepWorld: true);
            var lamp = mount.CreateChild("Lamp").AddComponent<Light>();
            lamp.Type = LightType.Point;
            lamp.Color = new Color(1f, 0f, 0f);
            lamp.Intensity = 2f;
            lamp.Range = range;
            lamp.IgnoreObject = mount;
        });
        var (ux, uy) = OnScreen(0f, 10f);
        var under = p.Average(ux - 3, uy - 2, ux + 3, uy + 2);
        Assert.True(under.G > 0.05f, $"the sample under the lamp is not on the floor: {under}");
        Assert.True(Redness(under) < 0.03f, $"the lamp lights the object it ignores: {under}");
    }

    [SkippableFact]
    public void An_opaque_material_with_alpha_still_shows_what_is_behind_it()
    {
        TestWindow.RequireDisplay();
        using var p = Render(s =>
        {
            var front = s.Create("Front", new Vector3(0f, 0f, 6f));
            var fb = new MeshBuilder();
            fb.Box(Vector3.Zero, new Vector3(1f, 1f, 0.2f));
            front.AddComponent<MeshFilter>().Mesh = fb.Build("Front");
            front.AddComponent<MeshRenderer>().Material = new Material("Front", new Color(1f, 0f, 0f, 0.5f)) { Unlit = true };
        });
        // Half red over the blue-grey background; drawn as if opaque it would be pure red.
        var c = p.Average(W / 2 - 3, H / 2 - 3, W / 2 + 3, H / 2 + 3);
        Assert.True(c.R is > 0.6f and < 0.9f && c.G is > 0.2f and < 0.45f && c.B > 0.25f, $"half red over the background should mix: {c}");
    }

    // The sun travels forward and down, so a box above and behind the eye, never seen itself, shades the floor ahead.
    [SkippableFact]
    public void A_caster_out_of_sight_still_throws_its_shadow_into_view()
    {
        TestWindow.RequireDisplay();
        Picture Scene(bool caster) => Render(s =>
        {
            Floor(s, 400f);
            HardSun(s, new Vector3(0f, -0.6f, 1f));
            if (!caster) return;
            Block(s, "Overhead", new Vector3(0f, 4f, -3f), new Vector3(3f, 1f, 3f));
        });
        using var open = Scene(caster: false);
        using var shaded = Scene(caster: true);
        var (x, y) = OnScreen(0f, 5.3f);
        var lit = open.Average(x - 4, y - 2, x + 4, y + 2);
        var dark = shaded.Average(x - 4, y - 2, x + 4, y + 2);
        Assert.True(dark.R < lit.R * 0.75f, $"the floor should lie in the overhead box's shadow: {dark} against {lit} without it");
    }
    /// <summary>Moves its object to <see cref="To"/> on the given frame.</summary>
    sealed class JumpOnFrame : Component
    {
        public int Frame;
        public Vector3 To;
        int _seen;
        protected override void Update() { if (++_seen == Frame) Transform.Position = To; }
    }

    // The map is cleared only around what cast a shadow last time and casts one now: a caster that moves away
    // must take its shadow along and leave no dark patch behind.
    [SkippableFact]
    public void A_caster_that_moves_takes_its_shadow_along()
    {
        TestWindow.RequireDisplay();
        using var p = Render(s =>
        {
            Floor(s, 400f);
            // A floor that casts would cover the whole map and have it cleared every time.
            s.Find("Floor")!.GetComponent<MeshRenderer>()!.CastShadows = false;
            HardSun(s, new Vector3(0f, -1f, 0.15f));
            var box = Block(s, "Slab", new Vector3(-2f, 0f, 8f), new Vector3(1.6f, 0.3f, 1.6f));
            box.AddComponent<JumpOnFrame>().Frame = 3;
            box.GetComponent<JumpOnFrame>()!.To = new Vector3(2f, 0f, 8f);
        }, frames: 6);
        var (lx, ly) = OnScreen(-2f, 8.15f);
        var (rx, ry) = OnScreen(2f, 8.15f);
        var left = p.Average(lx - 3, ly - 1, lx + 3, ly + 1);
        var right = p.Average(rx - 3, ry - 1, rx + 3, ry + 1);
        Assert.True(right.R < left.R * 0.75f, $"the floor under the slab's new place should be shaded and the old place lit: {right} against {left}");
    }

    // A big floor is drawn in parts, shadow lookups only round the caster's shadow: a lamp whose light spans the
    // seam must light both sides once, just as on a floor drawn whole (no caster, no parts).
    [SkippableFact]
    public void A_floor_drawn_in_parts_takes_a_lamp_across_the_seam_once()
    {
        TestWindow.RequireDisplay();
        Picture Scene(bool slab) => Render(s =>
        {
            Floor(s, 400f);
            s.Find("Floor")!.GetComponent<MeshRenderer>()!.CastShadows = false;
            HardSun(s, new Vector3(0f, -1f, 0.15f));
            var lamp = s.Create("Lamp", new Vector3(-1.2f, -0.4f, 8.15f)).AddComponent<Light>();
            lamp.Type = LightType.Point;
            lamp.Color = new Color(1f, 0f, 0f);
            lamp.Intensity = 2f;
            lamp.Range = 2f;
            if (!slab) return;
            Block(s, "Slab", new Vector3(-2f, 0f, 8f), new Vector3(1.6f, 0.3f, 1.6f));
        });
        using var whole = Scene(slab: false);
        using var parts = Scene(slab: true);
        var (sx, sy) = OnScreen(-2.1f, 8.15f);
        var (ox, oy) = OnScreen(-0.3f, 8.15f);
        var shadowed = parts.Average(sx - 2, sy - 1, sx + 2, sy + 1);
        var open = parts.Average(ox - 2, oy - 1, ox + 2, oy + 1);
        var reference = whole.Average(ox - 2, oy - 1, ox + 2, oy + 1);
        Assert.True(Redness(open) > 0.1f, $"the lamp does not light the floor beside the shadow: {open}");
        Assert.True(MathF.Abs(Redness(open) - Redness(reference)) < 0.15f * Redness(reference),
            $"the floor beside the shadow is lit {open}, drawn whole {reference}");
        Assert.True(MathF.Abs(Redness(shadowed) - Redness(open)) < 0.3f * Redness(open),
            $"the lamp lights the two sides of the seam differently: {shadowed} in the shadow, {open} beside it");
        Assert.True(shadowed.G < open.G * 0.75f, $"the slab's shadow is missing: {shadowed} against {open}");
    }

    // Floor tiles that cast nothing themselves are only shadowed where a caster's box, carried along the sunlight,
    // comes down on them: here a post on the near tile throws its shadow across onto the far one.
    [SkippableFact]
    public void A_shadow_reaches_a_floor_tile_beyond_the_one_its_caster_stands_on()
    {
        TestWindow.RequireDisplay();
        Picture Scene(bool post) => Render(s =>
        {
            for (int i = 0; i < 2; i++)
            {
                var tile = s.Create($"Tile {i}", new Vector3(0f, -1f, 6f + i * 8f));
                var b = new MeshBuilder();
                b.Ground(4f, 2f);
                tile.AddComponent<MeshFilter>().Mesh = b.Build("Tile");
                var r = tile.AddComponent<MeshRenderer>();
                r.Material = new Material("Tile", new Color(0.5f, 0.5f, 0.5f));
                r.CastShadows = false;
            }
            HardSun(s, new Vector3(0f, -1f, 1.2f));
            if (!post) return;
            // To one side, so the post itself does not hide the far end of its shadow.
            var o = s.Create("Post", new Vector3(-2f, -1f, 8f));
            var pb = new MeshBuilder();
            pb.Box(new Vector3(0f, 2.5f, 0f), new Vector3(1f, 5f, 1f));
            o.AddComponent<MeshFilter>().Mesh = pb.Build("Post");
            o.AddComponent<MeshRenderer>().Material = new Material("Post", Color.White);
        });
        using var open = Scene(post: false);
        using var shaded = Scene(post: true);
        // The top of the post lands 5 m * 1.2 = 6 m beyond its foot, on the far tile.
        var (x, y) = OnScreen(-2f, 13f);
        var lit = open.Average(x - 2, y - 1, x + 2, y + 1);
        var dark = shaded.Average(x - 2, y - 1, x + 2, y + 1);
        Assert.True(dark.R < lit.R * 0.75f, $"the far tile should lie in the post's shadow: {dark} against {lit} without it");
    }

    // A plain projector (the neon under a car) lights an ellipse twice as long as it is wide; the pass is cut to
    // the rectangle round that ellipse on the floor, and nothing inside it may be cut off, along either axis.
    [SkippableFact]
    public void A_plain_projectors_glow_fills_its_ellipse_on_the_floor()
    {
        TestWindow.RequireDisplay();
        using var p = Render(s =>
        {
            Floor(s, 400f);
            var neon = s.Create("Neon", new Vector3(0f, -0.4f, 10f));
            neon.Transform.Rotation = Rotation.Euler(90f, 0f, 0f);
            var pj = neon.AddComponent<Projector>();
            pj.Material = new Material("Neon", new Color(0.1f, 0.3f, 1f));
            pj.OrthographicSize = 2f;
            pj.AspectRatio = 0.5f;
            pj.NearClipPlane = 0f;
            pj.FarClipPlane = 1.2f;
            pj.Intensity = 3f;
        });
        static float Blueness((float R, float G, float B) c) => c.B - c.R;
        var floor = Blueness(At(p, 0f, 16f));
        foreach (var (x, z) in new[] { (0f, 10f), (0.6f, 10f), (-0.6f, 10f), (0f, 11.2f), (0f, 8.8f) })
            Assert.True(Blueness(At(p, x, z)) > floor + 0.05f, $"no glow at ({x}, {z}): {At(p, x, z)}");
        Assert.True(Blueness(At(p, 1.3f, 10f)) < floor + 0.02f, "the glow spreads past its ellipse across the car");

        static (float R, float G, float B) At(Picture p, float x, float z)
        {
            var (px, py) = OnScreen(x, z);
            return p.Average(px - 1, py - 1, px + 1, py + 1);
        }
    }
}
