/*
 * Guards the ray index against going stale and against disagreeing with the broad phase. One group
 * of tests casts a ray first, changes the static objects and casts again, expecting the result to
 * match the changed world. The last test fires random rays at a cluttered scene and holds the
 * single nearest hit against the first entry of the full hit list.
 */
using System.Numerics;
using Korvane.Engine.Physics;

namespace Korvane.Engine.Tests.Physics;

// Nearest-hit rays go through an index of the static shapes built at the first ray; these change the statics
// after that first ray and check the rays still see the world as it is.
public class StaticRayIndexTests
{
    static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>
    /// A unit cube: placed at y = 0.5 it stands on the ground with its top at 1.
    /// </summary>
    static SceneObject Post(PhysicsScene s, string name, Vector3 at, int layer = 0)
    {
        var o = s.Scene.Create(name, at);
        o.Layer = layer;
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        return o;
    }

    /// <summary>
    /// Null means that nothing was hit within 20 m, which keeps a miss distinct from any name.
    /// </summary>
    static string? HitName(PhysicsScene s, Vector3 from, int mask = PhysicsWorld.DefaultRaycastLayers) =>
        s.Physics.Raycast(from, Down, 20f, out var hit, mask) ? hit.Collider.Name : null;

    public static TheoryData<string> Changes => new() { "added", "destroyed", "disabled", "moved", "layer", "body" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Rays_see_statics_changed_after_the_first_ray(string change)
    {
        using var s = new PhysicsScene();
        s.Ground();
        // The layer case starts outside the mask, so its first ray passes through the post to the
        // ground.
        var post = Post(s, "Post", new Vector3(0f, 0.5f, 0f), layer: change == "layer" ? 9 : 0);
        var above = new Vector3(0f, 5f, 0f);
        const int mask = 1 << 0;
        // This ray must come before the switch: it builds the index that the changes below could
        // leave out of date.
        Assert.Equal(change == "layer" ? "Ground" : "Post", HitName(s, above, mask));

        switch (change)
        {
            case "added":
                Post(s, "Late", new Vector3(4f, 0.5f, 0f));
                // Adding, destroying and moving are checked after one step; disabling and changing
                // layer below must show at once, without a step.
                s.Steps(1);
                Assert.Equal("Late", HitName(s, new Vector3(4f, 5f, 0f), mask));
                break;
            case "destroyed":
                s.Runtime.Destroy(post);
                s.Steps(1);
                Assert.Equal("Ground", HitName(s, above, mask));
                break;
            case "disabled":
                post.SetActive(false);
                Assert.Equal("Ground", HitName(s, above, mask));
                break;
            case "moved":
                post.Transform.Position = new Vector3(6f, 0.5f, 0f);
                s.Steps(1);
                Assert.Equal("Ground", HitName(s, above, mask));
                // Both places are checked: the old one must be clear and the new one occupied.
                Assert.Equal("Post", HitName(s, new Vector3(6f, 5f, 0f), mask));
                break;
            case "layer":
                // Goes into the mask and out again, so a layer copied once into the index would
                // fail one of the two checks.
                post.Layer = 0;
                Assert.Equal("Post", HitName(s, above, mask));
                post.Layer = 9;
                Assert.Equal("Ground", HitName(s, above, mask));
                break;
            case "body":
                // Gaining a body turns the post from static to moving, so it must leave the static
                // index and still be found as a body.
                var rb = post.AddComponent<RigidBody>();
                rb.UseGravity = false;
                rb.Velocity = new Vector3(10f, 0f, 0f);
                s.Seconds(0.5f);
                Assert.Equal("Ground", HitName(s, above, mask));
                // Looks the post up at its actual x, since contact with the ground may slow it
                // below the nominal 5 m.
                Assert.Equal("Post", HitName(s, new Vector3(post.Transform.Position.X, 5f, 0f), mask));
                break;
        }
    }

    [Fact]
    public void Many_statics_added_after_the_first_ray_are_all_found()
    {
        using var s = new PhysicsScene();
        s.Ground();
        Assert.Equal("Ground", HitName(s, new Vector3(0f, 5f, 0f)));
        // Posts are 1 wide and 2 apart, leaving gaps of 1 between them.
        for (int i = 0; i < 300; i++) Post(s, "Post " + i, new Vector3(i * 2f - 300f, 0.5f, 10f));
        s.Steps(1);
        // The stride of 37 samples nine posts spread over the whole row, from 0 to 296.
        for (int i = 0; i < 300; i += 37) Assert.Equal("Post " + i, HitName(s, new Vector3(i * 2f - 300f, 5f, 10f)));
        // x = -299 is midway between the first two posts, so the ray must reach the ground.
        Assert.Equal("Ground", HitName(s, new Vector3(-299f, 5f, 10f)));
    }

    // The nearest hit must be the first of every hit along the ray, which the broad phase collects its own way.
    // Long rays walk the index's trees, short ones its grid of cells.
    [Theory]
    [InlineData(40f, 100)]
    [InlineData(2.5f, 40)]
    [InlineData(0.6f, 10)]
    public void Nearest_hit_agrees_with_the_list_of_all_hits_on_a_cluttered_scene(float length, int leastHits)
    {
        using var s = new PhysicsScene();
        // A fixed seed repeats the same scene and rays on each run, so a failure can be
        // reproduced.
        var rnd = new Random(11);
        var verts = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i <= 20; i++)
            for (int j = 0; j <= 20; j++)
                verts.Add(new Vector3(i * 3f - 30f, MathF.Sin(i * 0.7f) * MathF.Cos(j * 0.5f), j * 3f - 30f));
        for (int i = 0; i < 20; i++)
            for (int j = 0; j < 20; j++)
            {
                // Each row has 21 vertices: b is one step along z from a, c one along x, and d
                // both. This order is clockwise from above, so the hills face up.
                int a = i * 21 + j, b = a + 1, c = a + 21, d = c + 1;
                idx.AddRange(new[] { a, b, d, a, d, c });
            }
        s.Scene.Create("Hills").AddComponent<MeshCollider>().SetTriangles(verts.ToArray(), idx.ToArray());
        for (int i = 0; i < 60; i++)
        {
            var p = new Vector3(rnd.NextSingle() * 60f - 30f, rnd.NextSingle() * 4f, rnd.NextSingle() * 60f - 30f);
            // Every third box is on layer 8, where rays with the odd-numbered mask must pass
            // through it.
            var o = Post(s, "Box " + i, p, layer: i % 3 == 0 ? 8 : 0);
            o.Transform.Rotation = Rotation.Euler(0f, rnd.NextSingle() * 90f, rnd.NextSingle() * 30f);
        }
        s.Ball(new Vector3(0f, 3f, 0f), gravity: false);
        s.Steps(1);

        int hits = 0;
        for (int k = 0; k < 400; k++)
        {
            var from = new Vector3(rnd.NextSingle() * 70f - 35f, rnd.NextSingle() * 12f - 2f, rnd.NextSingle() * 70f - 35f);
            // Mostly downward, some from below the hills (their backs are open to rays).
            var dir = Vector3.Normalize(new Vector3(rnd.NextSingle() - 0.5f, rnd.NextSingle() - 0.7f, rnd.NextSingle() - 0.5f));
            int mask = k % 2 == 0 ? PhysicsWorld.AllLayers : 1 << 0;
            // A short ray starts near the hills, where it has something to meet.
            if (length < 10f) from.Y = MathF.Sin((from.X + 30f) / 3f * 0.7f) * MathF.Cos((from.Z + 30f) / 3f * 0.5f) + rnd.NextSingle() * length;
            var all = s.Physics.RaycastAll(from, dir, length, mask);
            bool found = s.Physics.Raycast(from, dir, length, out var hit, mask);
            Assert.Equal(all.Length > 0, found);
            if (!found) continue;
            hits++;
            Assert.InRange(hit.Distance, all[0].Distance - 1e-3f, all[0].Distance + 1e-3f);
            Assert.Same(all[0].Collider, hit.Collider);
            // A dot product of 0.999 allows the normals to differ by about 2.5 degrees.
            Assert.True(Vector3.Dot(all[0].Normal, hit.Normal) > 0.999f, $"normal {hit.Normal} against {all[0].Normal}");
        }
        // Rays that all missed would agree trivially, so a minimum number of hits is required.
        Assert.True(hits > leastHits, $"only {hits} rays hit anything");
    }
}
