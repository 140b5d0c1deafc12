/*
 * Checks the track catalogue and the scenes it registers, from registration to a running scene.
 * The scene tests follow one order: make a headless host, register the catalogue with its scene
 * list, load a track by name, run a few frames where needed, then inspect the scene. Each makes
 * its own host, so render settings and log entries do not leak between tests. The catalogue tests
 * read its static lists alone, and the last group hands spoiled definitions straight to the
 * builder to see them refused.
 */
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Tracks;

public sealed class TrackSceneTests
{
    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Every_track_scene_registers_loads_and_runs(string name)
    {
        using var host = new HeadlessHost();
        TrackCatalog.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(name);
        // A few frames let the components update, so that errors raised while running also reach
        // the log checked at the end.
        host.Frames(3);
        var scene = host.Scene;
        Assert.Equal(name, scene.Name);
        foreach (var required in new[] { "Track", "Road", "Verge", "Checkpoints", "Path_1", "Grid", "FlyBy", "Main Camera", "Sun" })
            Assert.NotNull(scene.Find(required));
        Assert.NotEmpty(scene.FindAllWithTag("Road"));
        Assert.NotEmpty(scene.FindAllWithTag("Ground"));
        // A missing collider and a collider without a mesh both give null here, so either one
        // fails.
        Assert.All(scene.FindAllWithTag("Road"), o => Assert.NotNull(o.GetComponent<MeshCollider>()?.Mesh));
        Assert.NotNull(scene.FindWithTag("MainCamera")?.GetComponent<Camera>());
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Furnishing_runs_after_the_track_is_built_with_the_track_at_hand()
    {
        using var host = new HeadlessHost();
        BuiltTrack? seen = null;
        // The callback is the furnishing step. Asserting inside it shows the checkpoints already
        // exist at that moment, which a check after loading could not tell.
        TrackCatalog.Register(host.Runtime.Scenes, (scene, track) =>
        {
            Assert.NotNull(scene.Find("Checkpoints"));
            seen = track;
        });
        host.Runtime.Scenes.LoadNow("Track1");
        // If the callback never ran, seen is still null and this line throws, so the test fails in
        // that case too.
        Assert.Equal("Track1", seen!.Definition.SceneName);
    }

    [Fact]
    public void Track_scene_sets_sky_and_fog_from_its_palette_with_the_track_sun()
    {
        using var host = new HeadlessHost();
        TrackCatalog.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow("Track1");
        var r = host.Runtime.Rendering;
        // Definition 1 is the one behind scene Track1, so the palette must come from the same
        // index as the scene loaded above.
        var palette = TrackPalette.For(TrackCatalog.Definitions[1].Theme);
        Assert.Equal(palette.SkyHorizon, r.SkyHorizonColor);
        // Fog in the horizon's colour lets distant ground fade into the sky without a visible
        // edge.
        Assert.Equal(r.SkyHorizonColor, r.FogColor);
        Assert.Equal(palette.FogEnd, r.FogEnd);
        Assert.Same(host.Scene.Find("Sun")!.GetComponent<Light>(), r.Sun);
    }

    [Fact]
    public void Catalogue_lists_each_track_once_in_index_order()
    {
        Assert.Equal(TrackCatalog.Definitions.Count, TrackCatalog.Titles.Count);
        for (int i = 0; i < TrackCatalog.Definitions.Count; i++)
        {
            // List position, Index and scene name must agree, because other code looks tracks up
            // by position: entry 3 has Index 3 and scene Track3.
            Assert.Equal(i, TrackCatalog.Definitions[i].Index);
            Assert.Equal("Track" + i, TrackCatalog.SceneNames[i]);
            Assert.False(string.IsNullOrWhiteSpace(TrackCatalog.Titles[i]));
        }
    }

    [Fact]
    public void Eleven_tracks_with_the_first_and_the_off_road_one_free_and_every_other_for_sale()
    {
        Assert.Equal(11, TrackCatalog.Definitions.Count);
        // The price list is walked by index, so 0 and 7 name the tracks Track0 and Track7; the
        // surface check below ties 7 to the dirt road.
        for (int i = 0; i < TrackCatalog.Prices.Count; i++)
            if (i is 0 or 7) Assert.Equal(0, TrackCatalog.Prices[i]);
            else Assert.True(TrackCatalog.Prices[i] > 0, $"Track{i} costs {TrackCatalog.Prices[i]}");
        Assert.Equal(RoadSurface.Dirt, TrackCatalog.Definitions[7].Surface);
        Assert.Equal(TrackCatalog.Definitions.Count, TrackCatalog.Titles.Distinct().Count());
        // Every track takes the weather of its theme, and only snow or rain falls.
        Assert.Equal(new[] { "Track3" }, TrackCatalog.SnowLevels);
        Assert.Equal(new[] { "Track6" }, TrackCatalog.RainLevels);
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Every_track_scene_shows_the_weather_its_name_asks_for(string name)
    {
        using var host = new HeadlessHost();
        TrackCatalog.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(name);
        host.Frames(2);
        var weather = host.Scene.FindFirst<WeatherSelect>()!;
        Assert.NotNull(weather.snowParticle);
        Assert.NotNull(weather.rainParticle);
        // Compares both ways: the effect must be on for a listed track and off for the others, so
        // a dry track fails if snow or rain is left active.
        Assert.Equal(TrackCatalog.SnowLevels.Contains(name), weather.snowParticle!.ActiveSelf);
        Assert.Equal(TrackCatalog.RainLevels.Contains(name), weather.rainParticle!.ActiveSelf);
    }

    /// <summary>
    /// Each row spoils one value of a good layout and names a fragment of the message expected, so
    /// a failure points to a single rule. It is public and static because xUnit's MemberData
    /// requires that.
    /// </summary>
    public static IEnumerable<object[]> BadDefinitions()
    {
        var good = TrackLayouts.Meadow;
        yield return new object[] { Copy(good, controlPoints: good.ControlPoints.Take(3).ToArray()), "at least 4 control points" };
        yield return new object[] { Copy(good, banking: new[] { 1f, 2f }), "banking needs one value per control point" };
        yield return new object[] { Copy(good, width: 3f), "road width" };
        yield return new object[] { Copy(good, laps: 0), "laps" };
    }

    [Theory]
    [MemberData(nameof(BadDefinitions))]
    public void Bad_definitions_fail_with_a_clear_message(TrackDefinition def, string message)
    {
        using var host = new HeadlessHost();
        // An empty scene is enough, as the builder is called directly and must throw.
        var scene = host.Load("Bad", _ => { });
        var e = Assert.Throws<ArgumentException>(() => TrackBuilder.Build(scene, def));
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Null keeps the value of d. New control points without new banking get an empty banking list,
    /// since the old one would no longer match their number and could trip the banking check first.
    /// Properties not set here, such as StartOffset and Salt, take their defaults.
    /// </summary>
    static TrackDefinition Copy(TrackDefinition d, IReadOnlyList<System.Numerics.Vector3>? controlPoints = null,
        IReadOnlyList<float>? banking = null, float? width = null, int? laps = null) => new()
    {
        Index = d.Index, Title = d.Title, ControlPoints = controlPoints ?? d.ControlPoints,
        Banking = banking ?? (controlPoints != null ? Array.Empty<float>() : d.Banking),
        RoadWidth = width ?? d.RoadWidth, Laps = laps ?? d.Laps, Theme = d.Theme,
    };
}
