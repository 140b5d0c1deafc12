/*
 * Builds small scenes straight from the track builder to check what a theme changes: props, ground
 * colour, night lighting, plants and weather. The scene tests reuse the Meadow control points
 * under another theme, so differences come from the theme and not the course. They build inside
 * the host's load callback and inspect the result afterwards. The plant test needs no scene: it
 * fills two mesh kits directly and looks at their vertex colours.
 */
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Tracks;

public sealed class TrackThemeTests
{
    [Theory]
    [InlineData(TrackTheme.Meadow, "Trees")]
    [InlineData(TrackTheme.DesertCanyon, "Rocks")]
    [InlineData(TrackTheme.Snow, "Trees")]
    [InlineData(TrackTheme.NightCity, "City")]
    [InlineData(TrackTheme.Coast, "Trees")]
    [InlineData(TrackTheme.Rain, "Trees")]
    [InlineData(TrackTheme.Dirt, "Rocks")]
    [InlineData(TrackTheme.Speedway, "Trees")]
    [InlineData(TrackTheme.Highland, "Trees")]
    [InlineData(TrackTheme.Forest, "Trees")]
    [InlineData(TrackTheme.Downtown, "City")]
    public void Each_theme_builds_the_same_layout_with_its_own_props(TrackTheme theme, string props)
    {
        var m = TrackLayouts.Meadow;
        var def = new TrackDefinition
        {
            Index = 9, Title = "Theme " + theme, ControlPoints = m.ControlPoints, Banking = m.Banking, RoadWidth = m.RoadWidth,
            StartOffset = m.StartOffset, Theme = theme, Salt = m.Salt,
        };
        using var host = new HeadlessHost();
        // Assigned inside the load callback, so it can be read only after Load has run it.
        BuiltTrack? t = null;
        host.Load(def.SceneName, s => t = TrackBuilder.Build(s, def));
        var group = t!.Root.Transform.Find(props);
        Assert.NotNull(group);
        Assert.NotEmpty(group!.Owner.GetComponentsInChildren<MeshRenderer>());
        var grass = t.GroundSurfaces[0].GetComponent<MeshRenderer>()!.Materials[0].MainTexture!;
        var palette = TrackPalette.For(theme);
        // The verge carries the theme's ground colour.
        var mid = grass.GetPixel(grass.Width / 2, grass.Height / 2);
        Assert.True(MathF.Abs(mid.G - (palette.GroundLight.G + palette.GroundDark.G) / 2) < 0.2f, $"{theme} verge {mid}");
        // By night the street lamps' light is baked into the road, and the scene asks the cars for their headlights.
        var road = t.RoadSurfaces[0].GetComponent<MeshRenderer>()!.Materials[0];
        // Equality tests both cases: a night theme needs a value above zero, and a day theme must
        // not have one.
        Assert.Equal(palette.Night, road.GetFloat("_VertexLight") > 0f);
        Assert.Equal(palette.Night, t.Root.GetComponentsInChildren<NightLighting>().Count > 0);
    }

    // Vertex colours below full alpha make the renderer blend the whole batch, and blended crowns drawn before what
    // stands behind them let the clear colour show through.
    [Theory]
    [InlineData(PlantKind.Broadleaf)]
    [InlineData(PlantKind.Pine)]
    [InlineData(PlantKind.Cactus)]
    [InlineData(PlantKind.Palm)]
    [InlineData(PlantKind.Round)]
    public void Plants_are_solid_near_and_far(PlantKind kind)
    {
        var palette = TrackPalette.For(TrackTheme.Meadow) with { Plants = kind };
        // One call to Plant serves both kits, the detailed and the distant form, so both are
        // checked after the same six plants.
        var near = new Korvane.Content.Meshes.MeshKit();
        var far = new Korvane.Content.Meshes.MeshKit();
        // A fixed seed keeps the plants' random shapes the same from run to run.
        var rnd = new Random(4);
        for (int i = 0; i < 6; i++) TrackBuilder.Plant(near, far, palette, new System.Numerics.Vector3(i * 8f, 0f, 0f), 1f, rnd);
        foreach (var mesh in new[] { near.ToMesh("near", uv: false), far.ToMesh("far", uv: false) })
        {
            // Needed because the check on all colours would pass on an empty list.
            Assert.NotEmpty(mesh.Colors);
            Assert.All(mesh.Colors, c => Assert.True(c.A >= 1f, $"{kind} {mesh.Name}: vertex alpha {c.A}"));
        }
    }

    [Theory]
    [InlineData(TrackTheme.Snow, "Snowfall")]
    [InlineData(TrackTheme.Rain, "Rainfall")]
    public void Snow_and_rain_fall_from_above_the_camera(TrackTheme theme, string emitterName)
    {
        var m = TrackLayouts.Meadow;
        var def = new TrackDefinition { Index = 9, Title = "Weather", ControlPoints = m.ControlPoints, Theme = theme, TreeDensity = 0 };
        using var host = new HeadlessHost();
        host.Load(def.SceneName, s =>
        {
            TrackBuilder.Build(s, def);
            // The camera stands at a height of 3 m, so the emitter range of 10 to 25 m below means
            // 7 to 22 m above it.
            var cam = s.Create("Main Camera", new System.Numerics.Vector3(50, 3, 20));
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
        });
        // Gives the emitter time to follow the camera and to release the more than 100 particles
        // expected below.
        host.Seconds(1.5f);
        var emitter = host.Scene.Find(emitterName)!;
        // A forward Y under -0.99 allows a tilt of about 8° from straight down.
        Assert.True(emitter.Transform.Forward.Y < -0.99f, "falls downward");
        Assert.InRange(emitter.Transform.Position.Y, 10f, 25f);
        var fx = emitter.GetComponent<ParticleEffect>()!;
        Assert.True(fx.ParticleCount > 100);
        Assert.All(fx.Particles.ToArray(), p => Assert.True(p.Velocity.Y < 0f));
    }
}
