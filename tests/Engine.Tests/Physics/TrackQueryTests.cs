/*
 * Tests queries and collisions on terrain made of triangles instead of a flat slab. Random rays
 * compare the nearest hit with the full list, a wall is moved by itself and through its parent,
 * and a heavy crate is thrown at the floor at two speeds.
 */
using System.Numerics;
using Korvane.Engine.Physics;

namespace Korvane.Engine.Tests.Physics;

// A bumpy triangle floor with scattered boxes, as a track is: nearest hits, moved statics and fast bodies over it.
public class TrackQueryTests
{
    /// <summary>
    /// With the defaults the floor spans -40 to 40 on both axes and its height stays within 0.3 of
    /// zero.
    /// </summary>
    static void BumpyFloor(PhysicsScene s, int cells = 40, float cell = 2f)
    {
        var verts = new List<Vector3>();
        var idx = new List<int>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                verts.Add(new Vector3(x * cell - cells, 0.3f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f), z * cell - cells));
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // A row has cells + 1 vertices, 41 by default, so c lies one row further along z
                // than a, and d is diagonal to it.
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                // Clockwise seen from above: the top is the front.
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        s.Scene.Create("Floor").AddComponent<MeshCollider>().SetTriangles(verts.ToArray(), idx.ToArray());
    }

    [Fact]
    public void Raycast_returns_the_nearest_of_every_hit_along_the_ray()
    {
        using var s = new PhysicsScene();
        BumpyFloor(s);
        var rng = new Random(7);
        for (int i = 0; i < 30; i++)
        {
            var o = s.Scene.Create("Box" + i, new Vector3(rng.NextSingle() * 60f - 30f, rng.NextSingle() * 3f, rng.NextSingle() * 60f - 30f));
            o.AddComponent<BoxCollider>().Size = new Vector3(1f + rng.NextSingle() * 3f);
        }
        s.Steps(1);
        int hits = 0;
        for (int i = 0; i < 300; i++)
        {
            var origin = new Vector3(rng.NextSingle() * 70f - 35f, 0.5f + rng.NextSingle() * 6f, rng.NextSingle() * 70f - 35f);
            // The y part is never positive, so rays go level or down from at least 0.5, above the
            // floor's highest point.
            var dir = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, -rng.NextSingle(), rng.NextSingle() - 0.5f));
            float length = 1f + rng.NextSingle() * 40f;
            var all = s.Physics.RaycastAll(origin, dir, length);
            bool found = s.Physics.Raycast(origin, dir, length, out var hit);
            Assert.Equal(all.Length > 0, found);
            if (!found) continue;
            hits++;
            Assert.Equal(all[0].Distance, hit.Distance, 4);
            Assert.Equal(all[0].Collider.Name, hit.Collider.Name);
        }
        // Keeps the test from passing on misses alone.
        Assert.True(hits > 100, $"only {hits} rays hit");
    }

    [Fact]
    public void A_static_collider_moved_directly_or_through_its_parent_is_met_where_it_now_stands()
    {
        using var s = new PhysicsScene();
        var parent = s.Scene.Create("Parent");
        var wall = s.Scene.Create("Wall", new Vector3(0f, 0f, 5f), parent.Transform);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f);
        s.Steps(2);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, out var hit));
        // The wall is 1 thick, so each expected distance is its centre's z less 0.5.
        Assert.Equal(4.5f, hit.Distance, 3);

        wall.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        s.Steps(1);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, out hit));
        Assert.Equal(9.5f, hit.Distance, 3);

        // Only the parent moves here; the wall's local position stays at 10, so its centre ends up
        // at z = 20.
        parent.Transform.Position = new Vector3(0f, 0f, 10f);
        s.Steps(1);
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 50f, out hit));
        Assert.Equal(19.5f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(40f)]
    public void A_box_thrown_down_onto_the_floor_lands_on_it(float speed)
    {
        using var s = new PhysicsScene();
        BumpyFloor(s);
        var o = s.Scene.Create("Crate", new Vector3(3f, 4f, 3f));
        o.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 1000f;
        s.Steps(1);
        // At speed 40 the crate falls 0.8 m per 0.02 s step, most of its own 1 m height; at 5 it
        // is only 0.1 m.
        rb.Velocity = new Vector3(speed * 0.6f, -speed, 0f);
        float lowest = float.MaxValue;
        for (int i = 0; i < 100; i++)
        {
            s.Steps(1);
            // Tracked at every step, because a crate that sank deep and was pushed back out would
            // look fine at the end.
            lowest = MathF.Min(lowest, o.Transform.Position.Y);
        }
        // Half its height above a floor that dips to -0.3 m: anything far lower went through.
        Assert.InRange(lowest, -0.6f, 4f);
        Assert.InRange(o.Transform.Position.Y, -0.3f, 1.5f);
        // After 100 steps, or 2 s, it must have stopped falling or bouncing, not merely be at a
        // plausible height.
        Assert.InRange(rb.Velocity.Y, -1f, 1f);
    }
}
