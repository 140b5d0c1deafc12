/*
 * Checks the trigger volumes a built track carries (wrong-way gates, checkpoints, speed zones,
 * breakables) and its fly-by cameras against the track's definition and the shape of its road. The
 * theories run per track name and read tracks already built by the shared fixture, so a test must
 * leave them as it found them. Positions are compared as distances along t.Path; a distance
 * counted from the start line has StartDistance added or subtracted. Whether a point lies in a
 * volume is worked out in Inside, while the physics engine serves to find the ground.
 */
using System.Numerics;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Content.Tests.Tracks;

public sealed class TrackTriggerTests(TrackFixture fixture) : IClassFixture<TrackFixture>
{
    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Wrong_way_gates_are_childless_trigger_walls_in_driving_order(string name)
    {
        var t = fixture.Tracks[name];
        // A definition without gates must give no root object either. The return ends the case
        // here, so the lines below may dereference the root.
        if (!t.Definition.WrongWayGates) { Assert.Null(t.WrongWayRoot); return; }
        Assert.Equal(t.WrongWayGates.Count, t.WrongWayRoot!.Transform.ChildCount);
        // Wrapped distances are not negative, so -1 lets the first gate pass the order check.
        float last = -1;
        for (int i = 0; i < t.WrongWayGates.Count; i++)
        {
            var g = t.WrongWayGates[i];
            // Child i of the root must be the same object as list entry i; with the distance check
            // below, the children then stand in driving order too.
            Assert.Same(t.WrongWayRoot.Transform.GetChild(i), g.Transform);
            Assert.Equal(0, g.Transform.ChildCount);
            Assert.True(g.GetComponent<BoxCollider>()!.IsTrigger);
            var mesh = g.GetComponent<MeshFilter>()!.Mesh!;
            var renderer = g.GetComponent<MeshRenderer>()!;
            Assert.False(renderer.Enabled);
            // A red panel and, in a material of their own, the chevrons on it: a bare wall reads as a glitch.
            Assert.Equal(2, mesh.SubMeshes.Count);
            Assert.True(mesh.SubMeshes[1].Length >= 4 * 6, $"gate {i} has too few chevrons");
            Assert.Equal(2, renderer.Materials.Length);
            // Turns the gate's distance along the path into metres driven from the start line. On
            // a 1000 m path with the line at 900, a gate at 50 gives -850, which wraps to 150.
            float along = t.Path.Wrap(t.Path.Project(g.Transform.Position).Along - t.StartDistance);
            Assert.True(along > last, $"gate {i} is out of order");
            // No gate stands on the grid, where it could turn solid round a waiting car.
            float behindLine = t.Path.Length - along;
            // Two stretches are kept clear: 5 m after the line and, before it, the pole gap plus
            // one slot spacing for each grid slot plus 5 m. behindLine is what is left to drive to
            // the line, so it measures backwards over the grid.
            Assert.True(along > 5f && behindLine > TrackBuilder.PoleGap + t.GridSlots.Count * TrackBuilder.SlotSpacing + 5f, $"gate {i} at {along:0} m");
            last = along;
        }
    }

    /// <summary>
    /// Names yields argument rows, so n[0] is the track name; pairing it with both kinds runs a
    /// theory twice for each track.
    /// </summary>
    public static IEnumerable<object[]> RaceVolumeKinds =>
        TrackFixture.Names.SelectMany(n => new[] { new[] { n[0], "checkpoint" }, new[] { n[0], "gate" } });

    static List<SceneObject> RaceVolumes(BuiltTrack t, string kind) => kind == "checkpoint" ? t.Checkpoints : t.WrongWayGates;

    /// <summary>
    /// At each volume, samples the ground across the road every half metre from the centre line
    /// outwards, on both sides, and requires three heights above it to be inside the box. Heights
    /// count from the ray's hit, not from the path, so a verge lying higher or lower than the road
    /// is tested at its own level.
    /// </summary>
    [Theory]
    [MemberData(nameof(RaceVolumeKinds))]
    public void Checkpoints_and_gates_take_in_the_whole_drivable_width_verges_too(string name, string kind)
    {
        var t = fixture.Tracks[name];
        var physics = fixture.Hosts[name].Runtime.Physics;
        foreach (var v in RaceVolumes(t, kind))
        {
            var at = t.Path.Project(v.Transform.Position);
            int s = t.Path.IndexAt(at.Along);
            var smp = t.Path.At(at.Along);
            // Where the road is banked, Right tilts. Dropping Y and normalising again keeps the
            // offsets below in horizontal metres.
            var right = Vector3.Normalize(new Vector3(smp.Right.X, 0, smp.Right.Z));
            for (int side = -1; side <= 1; side += 2)
            {
                // Up to the barrier where one stands; past the kerb at least where a tight bend has none.
                float reach = t.HasBarrier(s, side) ? TrackBuilder.VergeWidth - 0.4f : 1.5f;
                // off counts from the road's edge, so -HalfWidth is the centre line. With a half
                // width of 6 and no barrier it runs from -6 to 1.5, that is from 0 to 7.5 m off
                // the centre.
                for (float off = -t.HalfWidth; off <= reach; off += 0.5f)
                {
                    // Starting 20 m up with a 40 m ray finds ground up to 20 m above or below the
                    // path.
                    var above = smp.Position + right * side * (t.HalfWidth + off) + Vector3.UnitY * 20f;
                    // A ray exactly down a seam between two triangles meets neither; a wheel's ray looks again 2 cm
                    // aside, and so does this one (a straight laid along x = 0 puts the road's middle seam there).
                    bool ground = physics.Raycast(above, -Vector3.UnitY, 40f, out var hit, t.SurfaceLayers)
                        || physics.Raycast(above + new Vector3(0.013f, 0f, 0.021f), -Vector3.UnitY, 40f, out hit, t.SurfaceLayers);
                    Assert.True(ground, $"{v.Name}: no ground {off:0.0} m past the edge");
                    foreach (float height in new[] { 0.2f, 1f, 2.5f })
                        Assert.True(Inside(v, hit.Point + Vector3.UnitY * height),
                            $"{v.Name}: {off:0.0} m past the {(side < 0 ? "left" : "right")} edge, {height} m up is outside");
                }
            }
        }
    }

    /// <summary>
    /// The counterpart of the width test: a box wide enough for the verges must not swallow another
    /// stretch where the course runs close to itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(RaceVolumeKinds))]
    public void Checkpoints_and_gates_reach_no_other_part_of_the_course(string name, string kind)
    {
        var t = fixture.Tracks[name];
        foreach (var v in RaceVolumes(t, kind))
        {
            float own = t.Path.Project(v.Transform.Position).Along;
            for (int s = 0; s < t.Path.Count; s++)
            {
                var smp = t.Path[s];
                // The shorter way round the loop between sample and volume. With a length of 1000,
                // a volume at 990 and a sample at 10, the sum is -480, wraps to 520, and leaves 20
                // m.
                float apart = MathF.Abs(t.Path.Wrap(smp.Distance - own + t.Path.Length / 2) - t.Path.Length / 2);
                // Samples within 40 m belong to the volume's own stretch and may well be inside
                // it.
                if (apart < 40f) continue;
                foreach (float lateral in new[] { -t.HalfWidth, 0f, t.HalfWidth })
                    Assert.False(Inside(v, smp.Position + smp.Right * lateral + Vector3.UnitY),
                        $"{v.Name} takes in the road {apart:0} m further round");
            }
        }
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Speed_zones_and_breakables_match_the_definition(string name)
    {
        var t = fixture.Tracks[name];
        Assert.Equal(t.Definition.SpeedZones.Count, t.SpeedZones.Count);
        for (int i = 0; i < t.SpeedZones.Count; i++)
        {
            var z = t.SpeedZones[i];
            // Zones are matched with the definition by index, so the builder has to keep the
            // definition's order.
            var span = t.Definition.SpeedZones[i].Span;
            Assert.All(z.Volumes, v => Assert.True(v.GetComponent<BoxCollider>()!.IsTrigger));
            Assert.Equal(t.Definition.SpeedZones[i].PlayerSpeed, z.PlayerSpeed);
            Assert.Equal(t.Definition.SpeedZones[i].RacerSpeed, z.RacerSpeed);
            // The road is covered from end to end, across its width, and the zone stops where the span does.
            for (float d = 0.5f; d < span.Length; d += 1f)
                foreach (float lateral in new[] { -t.HalfWidth, 0f, t.HalfWidth })
                {
                    // Span.Start counts from the start line, while At takes a distance along the
                    // path, hence the added StartDistance.
                    var smp = t.Path.At(t.StartDistance + span.Start + d);
                    var p = smp.Position + smp.Right * lateral + smp.Up * 0.6f;
                    Assert.True(z.Volumes.Any(v => Inside(v, p)), $"zone {i}: {d:0} m in, {lateral:0} m across is not covered");
                }
            foreach (float d in new[] { -4f, span.Length + 4f })
            {
                var p = t.Path.At(t.StartDistance + span.Start + d).Position + Vector3.UnitY * 0.6f;
                Assert.False(z.Volumes.Any(v => Inside(v, p)), $"zone {i} reaches {d:0} m");
            }
        }
        Assert.Equal(t.Definition.Breakables.Count, t.Breakables.Count);
        foreach (var b in t.Breakables)
        {
            Assert.True(b.Trigger.GetComponent<BoxCollider>()!.IsTrigger);
            Assert.NotEmpty(b.Pieces);
            Assert.All(b.Pieces, p =>
            {
                Assert.Same(b.Trigger.Transform, p.Transform.Parent);
                Assert.False(p.GetComponent<BoxCollider>()!.IsTrigger);
                Assert.Null(p.GetComponent<RigidBody>());
            });
        }
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void The_race_drives_the_triggers_and_its_drivers_look_past_the_ground(string name)
    {
        var t = fixture.Tracks[name];
        foreach (var z in t.SpeedZones)
        {
            // A box with no zone set counts as its own zone. That suits the first box, but a later
            // box left without one would fail the Same check below.
            var head = z.Volumes[0].GetComponent<Speed_Limiter>()!;
            Assert.All(z.Volumes, v =>
            {
                var limiter = v.GetComponent<Speed_Limiter>()!;
                Assert.Equal((z.PlayerSpeed, z.RacerSpeed), (limiter.playerSpeed, limiter.racerSpeed));
                // Every box of a zone counts the cars inside with the zone's first box.
                Assert.Same(head, limiter.zone ?? limiter);
            });
        }
        if (t.WrongWayRoot != null)
        {
            Assert.NotNull(t.WrongWayRoot.GetComponent<WrongWay_Manager>());
            Assert.All(t.WrongWayGates, g => Assert.NotNull(g.GetComponent<WrongWay_Trigger>()));
        }
        foreach (var b in t.Breakables)
        {
            // Compared element by element, so the trigger must hold the same pieces in the same
            // order as the track's list.
            Assert.Equal(b.Pieces, b.Trigger.GetComponent<Crack_Trigger>()!.crackRigids);
            Assert.NotNull(b.Trigger.GetComponent<AudioSource>()!.Clip);
        }
        Assert.All(t.RoadSurfaces.Concat(t.GroundSurfaces), o => Assert.Equal(TrackBuilder.SurfaceLayer, o.Layer));
        var race = fixture.Hosts[name].Scene.FindFirst<Race_Manager>()!;
        Assert.All(race.racerCarTemplates.Concat(race.playerCarTemplates), car =>
        {
            // The mask may share no bit with the surface layers, or the drivers' rays would meet
            // the road itself, yet it must keep its lowest bit. With surface layers of binary 100,
            // a mask of 001 passes and 101 fails.
            int mask = car.PrototypeComponent<Car_AI>()!.raycastLayers;
            Assert.Equal(0, mask & t.SurfaceLayers);
            Assert.NotEqual(0, mask & 1);
        });
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void No_stretch_of_road_lies_in_two_speed_zones(string name)
    {
        var t = fixture.Tracks[name];
        for (float d = 0; d < t.Path.Length; d += 0.5f)
            foreach (float lateral in new[] { -t.HalfWidth, 0f, t.HalfWidth })
            {
                var smp = t.Path.At(d);
                var p = smp.Position + smp.Right * lateral + smp.Up * 0.6f;
                // Counts zones, not boxes, so neighbouring boxes of one zone may overlap at a bend
                // without failing.
                int zones = t.SpeedZones.Count(z => z.Volumes.Any(v => Inside(v, p)));
                Assert.True(zones <= 1, $"{t.Path.Wrap(d - t.StartDistance):0.0} m from the line, {lateral:0} m across, lies in {zones} zones");
            }
    }

    /// <summary>
    /// Moves the point into the volume's local space, where the box is aligned with the axes
    /// however the object is turned, then compares each axis with half the size. A point on a face
    /// counts as inside: with a width of 10, a local x of 5 is in and 5.1 is out.
    /// </summary>
    static bool Inside(SceneObject volume, Vector3 world)
    {
        var box = volume.GetComponent<BoxCollider>()!;
        var local = volume.Transform.InverseTransformPoint(world) - box.Center;
        var half = box.Size / 2;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Fly_by_shots_are_dark_cameras_until_played(string name)
    {
        var t = fixture.Tracks[name];
        Assert.True(t.FlyBy.Count >= 3);
        Assert.All(t.FlyBy, s =>
        {
            // The camera objects must be built inactive, so that a shot does not draw before it is
            // played.
            Assert.False(s.Camera.ActiveSelf);
            Assert.NotNull(s.Camera.GetComponent<Camera>());
            Assert.True(s.Duration > 0);
        });
        Assert.NotEmpty(t.TrackCameras);
    }
}
