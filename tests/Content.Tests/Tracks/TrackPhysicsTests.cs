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
            foreach (float lat in new[] { -t.HalfWidth + 0.6f, -1.3f, 0.4f, 2.1f, t.HalfWidth - 0.6f })
            {
                var p = smp.Position + smp.Right * lat;
                Assert.True(physics.Raycast(p + Vector3.UnitY * 3f, -Vector3.UnitY, 6f, out var hit), $"nothing under {p}");
                Assert.True(hit.SceneObject!.Tag == "Road", $"{hit.SceneObject.Name} under {p} (sample {s}, lateral {lat}) at {hit.Point}");
                Assert.True(hit.Normal.Y > 0.95f);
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
                Assert.True(physics.Raycast(over + Vector3.UnitY * 5f, -Vector3.UnitY, 10f, out var ground));
                var from = ground.Point + Vector3.UnitY * 0.4f;
                // Only where a barrier stands: the wide verge of a straight or the outside of a bend.
                var probe = smp.Position + smp.Right * side * (t.HalfWidth + TrackBuilder.VergeWidth + 0.15f);
                if (t.Path.DistanceTo(probe) < t.HalfWidth + TrackBuilder.VergeWidth - 0.5f) continue;
                tried++;
                if (physics.Raycast(from, dir, 6f, out var hit) && Vector3.Dot(hit.Normal, dir) < -0.5f) hits++;
            }
        Assert.True(tried > 20);
        Assert.True(hits > tried * 0.9f, $"{hits} of {tried} rays met a barrier");
    }
}
