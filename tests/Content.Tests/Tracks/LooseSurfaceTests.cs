/*
 * Follows loose road surfaces from the track's definition to their effect on a car. One test
 * checks the built road objects for grip, skid sound and share of the lap, and another runs the
 * real scene until the dirt is heard. The last uses Stop to measure braking distances on a test
 * pad with the same grip constants, so a change to those constants shows up as metres.
 */
using Korvane.Content.Cars;
using Korvane.Content.Scenes;
using Korvane.Content.Sounds;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Testing;
using Xunit.Abstractions;

namespace Korvane.Content.Tests.Tracks;

/// <summary>The off-road track's dirt and gravel: what they are made of, how they hold a car and how they sound.</summary>
public sealed class LooseSurfaceTests(ITestOutputHelper output)
{
    [Fact]
    public void The_quarry_road_is_dirt_with_gravel_stretches_each_with_its_grip_and_slide_and_no_painted_lines()
    {
        var def = TrackCatalog.Definitions[7];
        Assert.Equal(RoadSurface.Dirt, def.Surface);
        using var host = new HeadlessHost();
        BuiltTrack? t = null;
        host.Load(def.SceneName, s => t = TrackScene.Build(s, def));
        var sounds = SoundBank.Game;

        // Each surface is an object of its own, because a collider has one material and so one
        // grip.
        var dirt = t!.RoadSurfaces.Single(o => o.Name == "Road");
        var gravel = t.RoadSurfaces.Single(o => o.Name == "Road gravel");
        Assert.Equal(TrackBuilder.DirtGrip, dirt.GetComponent<MeshCollider>()!.Material!.Grip);
        Assert.Equal(TrackBuilder.GravelGrip, gravel.GetComponent<MeshCollider>()!.Material!.Grip);
        Assert.True(TrackBuilder.GravelGrip < TrackBuilder.DirtGrip && TrackBuilder.DirtGrip < 1f);
        Assert.Same(sounds.DirtSkid, dirt.GetComponent<Surface_Sound>()!.skidClip);
        Assert.Same(sounds.GravelSkid, gravel.GetComponent<Surface_Sound>()!.skidClip);
        Assert.All(new[] { dirt, gravel }, o => Assert.Equal("Road", o.Tag));
        // Both are laid where the definition says, and nowhere else is loose.
        float gravelLength = def.GravelSpans.Sum(g => g.Length);
        // Triangle counts stand in for road length, as both surfaces are meshed alike along the
        // track. If gravel were a tenth of the lap, its share would have to lie between 0.09 and
        // 0.12; the extra 0.01 allows for spans rounded to whole rows.
        int gravelTriangles = gravel.GetComponent<MeshFilter>()!.Mesh!.Triangles.Length / 3;
        int allTriangles = gravelTriangles + dirt.GetComponent<MeshFilter>()!.Mesh!.Triangles.Length / 3;
        Assert.InRange(gravelTriangles / (float)allTriangles, gravelLength / t.Path.Length * 0.9f, gravelLength / t.Path.Length * 1.1f + 0.01f);
        // No kerbs and no painted grid on a dirt road.
        Assert.Null(t.Root.Transform.Find("Kerbs"));
        Assert.Null(t.Root.Transform.Find("Start/Grid boxes"));
    }

    [Fact]
    public void The_player_hears_the_dirt_under_the_car_on_the_quarry_road()
    {
        using var host = new HeadlessHost(frameTime: 0.04f);
        SecureStashbook.Init();
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow("Track7");
        // The autopilot sits in the persistent scene and not in the track's own, and gives the car
        // a driver without any input.
        host.Runtime.Scenes.Persistent.Create("Autopilot").AddComponent<Race_Autopilot>();
        host.Frames(1);
        var audio = host.Runtime.FindWithTag("Player")!.GetComponent<EasyCarAudio>()!;
        // Despite its name this source also plays the road's loose-surface clip. That is why the
        // wait below checks which clip is loaded as well as whether it is playing.
        var rumble = audio.grassSkidSource!;
        bool heard = host.RunUntil(() => rumble.IsPlaying && rumble.Clip == SoundBank.Game.DirtSkid, maxSeconds: 40f);
        Assert.True(heard, $"the rumble loop plays {rumble.Clip?.Name} ({(rumble.IsPlaying ? "on" : "off")})");
        Assert.True(audio.GetComponent<EasyCarController>()!.inRoad, "the dirt road counts as road");
    }

    /// <summary>From 50 mph to a stand on the test pad laid in a surface of the given grip, m.</summary>
    static float Stop(CarDefinition car, float grip)
    {
        // A new trial for each measurement, so neither speed nor a changed surface carries over to
        // the next.
        using var trial = new DriveTrial(car);
        // A grip of 1 leaves the pad's own material in place, so the asphalt figure is measured on
        // the pad as it comes.
        if (grip != 1f)
            foreach (var road in trial.Host.Scene.FindAllWithTag("Road"))
                road.GetComponent<BoxCollider>()!.Material = new PhysicMaterial { Grip = grip };
        return trial.BrakeDistance(50f);
    }

    [Fact]
    public void Dirt_stops_a_car_later_than_asphalt_gravel_later_still_and_the_rally_car_holds_dirt_best()
    {
        var hatch = CarCatalogue.Hatchback;
        // The same car on three surfaces, so only the grip differs between the figures.
        float asphalt = Stop(hatch, 1f), dirt = Stop(hatch, TrackBuilder.DirtGrip), gravel = Stop(hatch, TrackBuilder.GravelGrip);
        float rallyDirt = Stop(CarCatalogue.Rally, TrackBuilder.DirtGrip);
        output.WriteLine($"hatchback 50-0 mph: asphalt {asphalt:0.0} m, dirt {dirt:0.0} m, gravel {gravel:0.0} m; rally car on dirt {rallyDirt:0.0} m");
        Assert.True(dirt > asphalt * 1.1f, $"dirt {dirt:0.0} m against asphalt {asphalt:0.0} m");
        // With the margin above, gravel needs at least 1.1 * 1.08, about 1.19 times the asphalt
        // distance.
        Assert.True(gravel > dirt * 1.08f, $"gravel {gravel:0.0} m against dirt {dirt:0.0} m");
        // Compares two cars on one surface, so the difference comes from the car and not from the
        // grip constant.
        Assert.True(rallyDirt < dirt, $"the rally car needs {rallyDirt:0.0} m on dirt, the hatchback {dirt:0.0} m");
    }
}
