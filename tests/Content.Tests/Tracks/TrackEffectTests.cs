/*
 * Checks the moving and see-through extras of each built track: skidmarks, lamp flares, scrolling
 * boards, spinning scenery, distant hills and splinters. The tests read the tracks and scenes that
 * the fixture built once, looking them up by scene name. They only inspect those shared objects;
 * the splinter test, which has to run time forward, does so in a small host of its own.
 */
using System.Numerics;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Tracks;

public sealed class TrackEffectTests(TrackFixture fixture) : IClassFixture<TrackFixture>
{
    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Every_track_has_one_skidmark_mesh_at_the_origin_drawn_as_a_decal(string name)
    {
        var t = fixture.Tracks[name];
        var scene = fixture.Hosts[name].Scene;
        var managers = scene.FindAll<Skidmarks_Manager>(includeInactive: true);
        Assert.Single(managers);
        Assert.Same(t.Skidmarks, managers[0]);
        Assert.Equal(Vector3.Zero, managers[0].Transform.Position);
        var renderer = managers[0].GetComponent<MeshRenderer>()!;
        var m = renderer.Material!;
        // Black from the vertex colours, see-through by their alpha, on top of the road without fighting it.
        Assert.True(m.Transparent && m.Unlit && m.DepthOffset > 0f);
        // Marks lie flat on the road, so a shadow from them would only darken the road again.
        Assert.False(renderer.CastShadows);
        // Marks are added while driving, so the mesh has to accept new vertices at run time.
        Assert.True(managers[0].GetComponent<MeshFilter>()!.Mesh!.Dynamic);
        Assert.Equal(1024, managers[0].maxMarks);
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Lamps_that_light_the_road_carry_a_flare_and_lamps_that_are_off_none(string name)
    {
        var t = fixture.Tracks[name];
        // Only lit heads count. Equal numbers here, together with the distance check below, tie
        // the flares to the lit lamps.
        var lit = t.LampHeads.Where(h => h.Lit).ToList();
        Assert.Equal(lit.Count, t.Flares.Count);
        // Flares exist exactly when the palette is a night one, so a day track must have none and
        // a night track at least one.
        Assert.Equal(t.Palette.Night, t.Flares.Count > 0);
        foreach (var flare in t.Flares)
        {
            // A renderer of its own, so the flare hears when cameras stop seeing it.
            var r = flare.GetComponent<MeshRenderer>()!;
            Assert.True(r.Material!.Transparent);
            // The flare may sit slightly off the head, but not as far away as a neighbouring lamp.
            Assert.Contains(lit, h => Vector3.Distance(h.Position, flare.Transform.Position) < 0.5f);
        }
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Only_the_advert_boards_scroll(string name)
    {
        var t = fixture.Tracks[name];
        var scene = fixture.Hosts[name].Scene;
        // Inactive objects are searched too, so a second panner that is switched off would also
        // fail the test.
        var panner = Assert.Single(scene.FindAll<UV_Panner>(includeInactive: true));
        Assert.Same(t.ScrollingBoards, panner);
        var material = panner.GetComponent<MeshRenderer>()!.Material!;
        Assert.NotNull(material.MainTexture);
        // The panner moves the shared material: anything else drawn with it (the start line) would slide too.
        var sharing = scene.FindAll<MeshRenderer>(includeInactive: true).Where(r => r.Materials.Contains(material)).ToList();
        // Comparing the whole list shows both that the boards use the material and that nothing
        // else does.
        Assert.Equal(new[] { panner.GetComponent<MeshRenderer>() }, sharing);
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Spinning_scenery_turns_about_a_real_axis_and_stands_clear_of_the_road(string name)
    {
        var t = fixture.Tracks[name];
        Assert.NotEmpty(t.Spinners);
        foreach (var spinner in t.Spinners)
        {
            // A spinner may carry either of two components. If a Rotator is present it alone
            // decides; otherwise a Simple_Rotator is tried, and with neither the result is false.
            // A zero axis or a zero speed also counts as not turning.
            bool turns = spinner.GetComponent<Rotator>() is { } r ? r.dir.LengthSquared() > 0f && r.speed != 0f
                : spinner.GetComponent<Simple_Rotator>() is { } s && s.angle.LengthSquared() > 0f && s.speed != 0f;
            Assert.True(turns, $"{spinner.Name} does not turn");
            // Distance from the centre line less half the road's width. A spinner 15 m from the
            // centre line of a road with a half width of 6 m has a gap of 9 m, which must exceed
            // the verge.
            float gap = t.Path.DistanceTo(spinner.Transform.Position) - t.HalfWidth;
            Assert.True(gap > t.VergeWidth, $"{spinner.Name} is {gap:0.0} m from the road edge");
        }
        // Rotors belong to every theme but these three, and the check works both ways: a rotor on
        // one of the three fails as well. A new theme counts as windy until it is added here.
        bool windy = t.Definition.Theme is not (TrackTheme.DesertCanyon or TrackTheme.NightCity or TrackTheme.Downtown);
        Assert.Equal(windy, t.Spinners.Any(s => s.Name == "Rotor"));
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void The_distant_hills_are_impostors_under_the_scenes_exposure(string name)
    {
        var scene = fixture.Hosts[name].Scene;
        var hills = scene.Find("Hills")!.GetComponent<MeshRenderer>()!.Material!;
        Assert.True(hills.Imposter);
        // Exactly one, since a second would set the exposure of the same impostors again.
        Assert.Single(scene.FindAll<Imposter_Exposure>(includeInactive: true));
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Breakables_throw_splinters_that_clear_themselves_away(string name)
    {
        var t = fixture.Tracks[name];
        foreach (var b in t.Breakables)
        {
            var template = b.Trigger.GetComponent<Crack_Trigger>()!.crackEffect;
            Assert.NotNull(template);
            // A separate empty scene lets time run without ageing the shared track, which other
            // tests still read.
            using var host = new HeadlessHost();
            host.Load("Splinters", _ => { });
            var splinters = host.Runtime.Instantiate(template!);
            // The effect needs a few frames to start before its particles can be counted.
            host.Frames(2);
            Assert.True(splinters.GetComponentsInChildren<ParticleEffect>().Sum(p => p.ParticleCount) > 0, "no splinters flew");
            // Just over three seconds later the whole object must be gone, not merely out of
            // particles, or each broken piece would leave one behind.
            host.Seconds(3.1f);
            Assert.True(splinters.IsDestroyed);
        }
    }
}
