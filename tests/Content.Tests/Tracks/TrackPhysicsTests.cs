/*
 * Probes the physics world of each built track with rays, as wheels and cars would meet it. The
 * fixture supplies two matching entries per name: the built track, which tells where road, verge
 * and barriers should be, and its host, whose physics answers what is really there. Most tests
 * walk the path samples, step sideways along the sample's right vector and cast a ray down or
 * outward; the surface test reads collider materials instead, and the scenery test starts from box
 * colliders. The tests only query this shared state, so they do not depend on their order.
 */
using System.Numerics;
using Korvane.Content.Tracks;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Content.Tests.Tracks;

public sealed class TrackPhysicsTests(TrackFixture fixture) : IClassFixture<TrackFixture>
{
    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Wheel_rays_find_road_on_the_road_and_ground_beside_it(string name)
    {
        var t = fixture.Tracks[name];
        var physics = fixture.Hosts[name].Runtime.Physics;
        // Between the mesh's rows and columns: a ray exactly along a shared edge may slip between two triangles.
        for (int s = 0; s < t.Path.Count; s += 3)
        {
            var smp = t.Path.At(t.Path[s].Distance + 1.1f);
            // Lateral offsets from 0.6 m inside one road edge to 0.6 m inside the other; on a road
            // 10 m wide they run from -4.4 to 4.4.
            foreach (float lat in new[] { -t.HalfWidth + 0.6f, -1.3f, 0.4f, 2.1f, t.HalfWidth - 0.6f })
            {
                var p = smp.Position + smp.Right * lat;
                // The ray starts 3 m above the expected point and is 6 m long, so it also finds a
                // surface up to 3 m too low, and the height check below reports it.
                Assert.True(physics.Raycast(p + Vector3.UnitY * 3f, -Vector3.UnitY, 6f, out var hit), $"nothing under {p}");
                Assert.True(hit.SceneObject!.Tag == "Road", $"{hit.SceneObject.Name} under {p} (sample {s}, lateral {lat}) at {hit.Point}");
                Assert.True(hit.Normal.Y > 0.95f);
                // The surface may lie at most 2 cm under the path's own height or 6 cm over it.
                Assert.InRange(hit.Point.Y, p.Y - 0.02f, p.Y + 0.06f);
            }
            foreach (int side in new[] { -1, 1 })
            {
                var p = smp.Position + smp.Right * side * (t.HalfWidth + 3.5f);
                Assert.True(physics.Raycast(p + Vector3.UnitY * 3f, -Vector3.UnitY, 6f, out var hit), $"nothing under the verge at {p}");
                Assert.Equal("Ground", hit.SceneObject!.Tag);
            }
        }
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void No_hollow_beside_the_course_drops_below_the_lowest_road(string name)
    {
        var t = fixture.Tracks[name];
        var physics = fixture.Hosts[name].Runtime.Physics;
        // A car that leaves the road anywhere must not end up under the course, where it counts as fallen through.
        float lowest = t.Waypoints.Min(w => w.Transform.Position.Y);
        for (int s = 0; s < t.Path.Count; s += 9)
        {
            var smp = t.Path[s];
            // Flattened and normalised again, so banking neither shortens the sideways step nor
            // carries the point up or down with it.
            var across = System.Numerics.Vector3.Normalize(new Vector3(smp.Right.X, 0, smp.Right.Z));
            // Each side is sampled every 35 m, from 10 m past the verge to at most 150 m from the
            // road edge.
            foreach (int side in new[] { -1, 1 })
                for (float out_ = TrackBuilder.VergeWidth + 10f; out_ <= 150f; out_ += 35f)
                {
                    var p = smp.Position + across * side * (t.HalfWidth + out_);
                    // Out to sea a car is beyond the cliff-top barrier, which it cannot drive through.
                    if (t.Definition.Sea is { } sea && Vector2.Dot(new Vector2(p.X, p.Z), Vector2.Normalize(sea.Toward)) > sea.Coastline - 20f) continue;
                    // Starting 300 m up and reaching 300 m below the road, the ray can meet hills
                    // as well as hollows.
                    Assert.True(physics.Raycast(p + Vector3.UnitY * 300f, -Vector3.UnitY, 600f, out var hit), $"nothing under {p}");
                    Assert.True(hit.Point.Y > lowest - 2f, $"{name}: the ground {out_:0} m out at {p} lies at {hit.Point.Y:0.0} m, under the lowest road ({lowest:0.0} m)");
                }
        }
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Asphalt_keeps_the_tyres_full_grip_and_a_dirt_road_is_loose_from_end_to_end(string name)
    {
        var t = fixture.Tracks[name];
        if (t.Definition.Surface == RoadSurface.Asphalt)
        {
            // On asphalt the colliders carry no material at all, which is how full grip is
            // expressed here, and no loose surface is listed.
            Assert.All(t.RoadSurfaces, o => Assert.Null(o.GetComponent<MeshCollider>()!.Material));
            Assert.Empty(t.LooseSurfaces);
            return;
        }
        // Single also fails if the road is missing or split into several objects of that name.
        var road = t.RoadSurfaces.Single(o => o.Name == "Road");
        // Equal counts mean that no driving surface is left off the loose list; the check on the
        // road's own entry follows below.
        Assert.Equal(t.RoadSurfaces.Count, t.LooseSurfaces.Count);
        Assert.All(t.RoadSurfaces, o => Assert.InRange(o.GetComponent<MeshCollider>()!.Material!.Grip, 0.5f, 0.9f));
        Assert.Contains(t.LooseSurfaces, l => l.Surface == road && l.Kind == LooseSurface.Dirt);
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void A_car_running_wide_meets_the_barrier_face_on(string name)
    {
        var t = fixture.Tracks[name];
        var physics = fixture.Hosts[name].Runtime.Physics;
        int hits = 0, tried = 0;
        for (int s = 0; s < t.Path.Count; s += 7)
            foreach (int side in new[] { -1, 1 })
            {
                var smp = t.Path[s];
                var dir = Vector3.Normalize(new Vector3(smp.Right.X, 0, smp.Right.Z)) * side;
                // Bumper height over the verge, a few metres short of the barrier.
                var over = smp.Position + smp.Right * side * (t.HalfWidth + TrackBuilder.VergeWidth - 3f);
                // Finds the real ground height first, because the verge need not lie level with
                // the road; the bumper ray then starts 0.4 m above that point.
                Assert.True(physics.Raycast(over + Vector3.UnitY * 5f, -Vector3.UnitY, 10f, out var ground));
                var from = ground.Point + Vector3.UnitY * 0.4f;
                // Only where a barrier stands, a few samples from either end of it.
                if (!t.HasBarrier(s - 2, side) || !t.HasBarrier(s, side) || !t.HasBarrier(s + 2, side)) continue;
                // Counted only once a barrier is known to stand here, so gaps do not lower the
                // share of hits.
                tried++;
                // The ray starts 3 m inside the verge's outer edge and reaches 3 m beyond it. A
                // dot product under -0.5 means the face points back at the car, within 60° of
                // head-on.
                if (physics.Raycast(from, dir, 6f, out var hit) && Vector3.Dot(hit.Normal, dir) < -0.5f) hits++;
            }
        // Guards the ratio below: with hardly any barriers tried, it would prove little.
        Assert.True(tried > 20);
        Assert.True(hits > tried * 0.9f, $"{hits} of {tried} rays met a barrier");
    }

    [Theory]
    [MemberData(nameof(TrackFixture.Names), MemberType = typeof(TrackFixture))]
    public void Solid_scenery_stands_on_the_ground_not_above_it(string name)
    {
        var t = fixture.Tracks[name];
        var physics = fixture.Hosts[name].Runtime.Physics;
        int checkedBoxes = 0;
        // A track without breakables gives null here, and then no box is left out on their
        // account.
        var breakables = t.Root.Transform.Find("Breakables");
        foreach (var box in t.Root.GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            // Crates stack on each other by design.
            if (box.IsTrigger || (breakables != null && box.Owner.Transform.IsChildOf(breakables))) continue;
            var centre = box.Owner.Transform.TransformPoint(box.Center);
            // A few rays, so one landing exactly on a triangle edge cannot hide the surface.
            float groundY = float.MinValue;
            foreach (var d in new[] { new Vector3(0.11f, 0, 0.07f), new Vector3(-0.09f, 0, 0.13f), new Vector3(0.05f, 0, -0.12f) })
            {
                // The ray passes through everything over 400 m, since the box itself or other
                // scenery may lie above the ground; only hits tagged Ground or Road count.
                var hits = physics.RaycastAll(centre + d + Vector3.UnitY * 200f, -Vector3.UnitY, 400f);
                var ground = hits.FirstOrDefault(h => h.SceneObject!.Tag is "Ground" or "Road");
                // With no match the default hit has a null collider and is passed over; otherwise
                // the highest of the three surfaces wins.
                if (ground.Collider != null) groundY = MathF.Max(groundY, ground.Point.Y);
            }
            Assert.True(groundY > float.MinValue, $"no ground under {box.Owner.Name} at {centre}");
            // Half the box's own height is taken straight off the world height, which holds for a
            // box standing upright at scale one.
            float bottom = centre.Y - box.Size.Y / 2;
            // Only floating fails, beyond 2 cm; a box may be sunk into a slope to any depth.
            Assert.True(bottom <= groundY + 0.02f, $"{box.Owner.Name} floats {bottom - groundY:0.00} m above the ground");
            checkedBoxes++;
        }
        // Keeps the test from passing on a track where the loop found few or no boxes.
        Assert.True(checkedBoxes > 100);
    }
}
