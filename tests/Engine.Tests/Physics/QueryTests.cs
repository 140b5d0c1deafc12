/*
 * Exercises the physics world's queries: single and multiple raycasts, sphere and box overlaps,
 * layer names and masks, and rays against moving bodies and meshes. Each test builds its own small
 * scene with objects at known distances, so expected hits follow from simple arithmetic on box
 * faces and radii. Some tests step the world before querying and others query at once; that
 * difference is part of what they check. The mesh tests also drop a ball, to show that rays and
 * contacts agree on where the surface is.
 */
using System.Numerics;
using Korvane.Engine.Physics;

namespace Korvane.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The box is 1 deep, so a ray along +Z meets it at z - 0.5.
    /// </summary>
    static SceneObject Box(PhysicsScene s, string name, float z, int layer = 0, bool trigger = false)
    {
        var o = s.Scene.Create(name, new Vector3(0f, 0f, z));
        o.Layer = layer;
        var b = o.AddComponent<BoxCollider>();
        b.Size = new Vector3(2f, 2f, 1f);
        b.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// The boxes stand at z = 3 (Hidden), 5 (Trigger), 7 (Solid) and 9 (OnEight), and the nearest
    /// one that passes both mask and trigger rule must win. UseGlobal gives the same result as
    /// Collide, so the world's initial setting lets rays hit triggers. Layer 9 holds nothing, hence
    /// null.
    /// </summary>
    public static TheoryData<int, QueryTriggers, string?> RayCases => new()
    {
        { PhysicsWorld.DefaultRaycastLayers, QueryTriggers.Ignore, "Solid" },
        { PhysicsWorld.DefaultRaycastLayers, QueryTriggers.Collide, "Trigger" },
        { PhysicsWorld.DefaultRaycastLayers, QueryTriggers.UseGlobal, "Trigger" },
        { PhysicsWorld.AllLayers, QueryTriggers.Ignore, "Hidden" },
        { 1 << 8, QueryTriggers.Ignore, "OnEight" },
        { 1 << 9, QueryTriggers.Collide, null },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Raycast_honours_masks_and_triggers(int mask, QueryTriggers triggers, string? expected)
    {
        using var s = new PhysicsScene();
        Box(s, "Hidden", 3f, layer: PhysicsWorld.IgnoreRaycastLayer);
        Box(s, "Trigger", 5f, trigger: true);
        Box(s, "Solid", 7f);
        Box(s, "OnEight", 9f, layer: 8);

        bool found = s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var hit, mask, triggers);
        Assert.Equal(expected != null, found);
        // On a miss there is no hit to inspect.
        if (expected == null) return;
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Same(hit.Collider.Owner, hit.SceneObject);
        float face = hit.Collider.Transform.Position.Z - 0.5f;
        Assert.InRange(hit.Distance, face - 1e-3f, face + 1e-3f);
        Assert.InRange(hit.Point.Z, face - 1e-3f, face + 1e-3f);
        // The normal points back towards the ray's origin.
        Assert.True(hit.Normal.Z < -0.99f);
    }

    // A moving body turned 30° about Y, its centre of mass off its middle, a child box further off: rays fired
    // along the body's own axes just inside and just outside each face hit and miss, and a hit lands on the face.
    [Theory]
    [InlineData(0.95f, 0f, true)]
    [InlineData(1.05f, 0f, false)]
    [InlineData(-0.95f, 0f, true)]
    [InlineData(-1.05f, 0f, false)]
    [InlineData(0f, 0.45f, true)]
    [InlineData(0f, 0.55f, false)]
    [InlineData(0f, -0.45f, true)]
    [InlineData(0f, -0.55f, false)]
    public void Rays_meet_a_turned_moving_body_exactly_at_its_box(float across, float up, bool hits)
    {
        using var s = new PhysicsScene();
        var turn = Rotation.Euler(0f, 30f, 0f);
        var car = s.Scene.Create("Car", new Vector3(3f, 1f, 4f));
        car.Transform.Rotation = turn;
        var rb = car.AddComponent<RigidBody>();
        rb.UseGravity = false;
        // An offset centre of mass exposes any mix-up between the body's centre and the object's
        // origin, which would shift the box away from the rays.
        rb.CenterOfMass = new Vector3(0.3f, -0.2f, 0.5f);
        var part = car.CreateChild("Part", new Vector3(0f, 0f, 2f));
        // Half extents are 1 across and 0.5 up, so the cases at 0.95 and 0.45 fall just inside and
        // those at 1.05 and 0.55 just outside.
        part.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 1f);
        s.Steps(1);

        // From 10 m in front of the part, back along the body's forward.
        var centre = car.Transform.TransformPoint(new Vector3(0f, 0f, 2f));
        var right = Vector3.Transform(Vector3.UnitX, turn);
        var forward = Vector3.Transform(Vector3.UnitZ, turn);
        var origin = centre + right * across + Vector3.UnitY * up + forward * 10f;
        bool found = s.Physics.Raycast(origin, -forward, 20f, out var hit);
        Assert.Equal(hits, found);
        // 10 m to the part's centre less its half depth of 0.5.
        if (hits) Assert.InRange(hit.Distance, 9.5f - 1e-3f, 9.5f + 1e-3f);
    }

    // Rays remember where the moving bodies are between steps; a body placed anew must be met where it now is.
    [Fact]
    public void A_moving_body_placed_between_rays_is_met_where_it_was_placed()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(new Vector3(0f, 1f, 0f), gravity: false);
        s.Steps(1);
        Assert.True(s.Physics.Raycast(new Vector3(0f, 5f, 0f), Vector3.UnitY * -1f, 10f, out _));

        ball.Transform.Position = new Vector3(30f, 1f, 0f);
        // Hands the new transform to the physics body without a step, so the next ray can succeed
        // only if the remembered position was refreshed too.
        s.Physics.PullPose(ball, resetInterpolation: true);
        Assert.True(s.Physics.Raycast(new Vector3(30f, 5f, 0f), Vector3.UnitY * -1f, 10f, out var hit));
        // From y = 5 down to the ball's top at 1.5 is 3.5.
        Assert.InRange(hit.Distance, 3.49f, 3.51f);
        // The old place must be empty as well, or a stale entry would still be hit.
        Assert.False(s.Physics.Raycast(new Vector3(0f, 5f, 0f), Vector3.UnitY * -1f, 10f, out _));
    }

    [Fact]
    public void Raycast_stops_at_max_distance_and_rejects_bad_input()
    {
        using var s = new PhysicsScene();
        Box(s, "Solid", 7f);
        // The near face is at 6.5, between the two lengths tried here.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 6f, out _));
        // The direction has length 3, yet the distance comes back in world units: 6.5, not a third
        // of it.
        Assert.True(s.Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, 7f, out var hit));
        Assert.InRange(hit.Distance, 6.49f, 6.51f);
        // A direction of zero length or a NaN origin counts as a miss and does not throw.
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.Zero, 10f, out _));
        Assert.False(s.Physics.Raycast(new Vector3(float.NaN), Vector3.UnitZ, 10f, out _));
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first_and_reports_the_body()
    {
        using var s = new PhysicsScene();
        Box(s, "A", 3f);
        Box(s, "B", 6f);
        var ball = s.Ball(new Vector3(0f, 0f, 10f), gravity: false);
        ball.Owner.Name = "Ball";

        var hits = s.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50f);
        Assert.Equal(new[] { "A", "B", "Ball" }, hits.Select(h => h.Collider.Name));
        Assert.Same(ball, hits[2].RigidBody);
        // Static colliders have no body, so callers must expect null here.
        Assert.Null(hits[0].RigidBody);

        var buffer = new RayHit[2];
        // Three colliders lie on the ray but the buffer has room for two: the count stops at its
        // length, and the nearest two are kept in order.
        Assert.Equal(2, s.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, buffer, 50f));
        Assert.Equal("B", buffer[1].Collider.Name);
    }

    [Fact]
    public void Overlap_sphere_and_box_find_what_they_touch()
    {
        using var s = new PhysicsScene();
        Box(s, "Near", 0f);
        Box(s, "Far", 20f);
        Box(s, "Other", 2f, layer: 8);
        var found = new List<Collider>();
        // The sphere covers z from 0 to 2, touching Near (up to 0.5) and Other (from 1.5). Layer 8
        // is included when no mask is given.
        Assert.Equal(2, s.Physics.OverlapSphere(new Vector3(0f, 0f, 1f), 1f, found));
        Assert.Equal(1, s.Physics.OverlapSphere(new Vector3(0f, 0f, 1f), 1f, found, layerMask: 1 << 8));
        // The list is reused, so its first entry must now come from the second query.
        Assert.Equal("Other", found[0].Name);
        Assert.Empty(s.Physics.OverlapSphere(new Vector3(0f, 0f, 10f), 1f));
        Assert.Equal(new[] { "Far" }, s.Physics.OverlapBox(new Vector3(0f, 0f, 21f), new Vector3(1f), Quaternion.Identity).Select(c => c.Name));
        // Turned a quarter, the long box reaches across to the one beside it.
        var turned = Rotation.Euler(new Vector3(0f, 90f, 0f));
        // The size argument is in half extents. Turned, the box covers x from 0.2 to 4.2 and
        // overlaps Far, which ends at x = 1; unturned it covers only 1.9 to 2.5 and misses.
        Assert.Single(s.Physics.OverlapBox(new Vector3(2.2f, 0f, 20f), new Vector3(0.3f, 0.3f, 2f), turned));
        Assert.Empty(s.Physics.OverlapBox(new Vector3(2.2f, 0f, 20f), new Vector3(0.3f, 0.3f, 2f), Quaternion.Identity));
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        using var s = new PhysicsScene();
        var p = s.Physics;
        Assert.Equal("Default", p.LayerToName(0));
        Assert.Equal(2, p.NameToLayer("Ignore Raycast"));
        // An unknown name gives -1 here, while GetMask below throws, so a misspelt layer cannot
        // quietly yield an empty mask.
        Assert.Equal(-1, p.NameToLayer("Cars"));
        p.SetLayerName(9, "Cars");
        Assert.Equal((1 << 9) | 1, p.GetMask("Cars", "Default"));
        Assert.Throws<ArgumentException>(() => p.GetMask("Carz"));
        // Layers are bits of a 32-bit mask, so 31 is the highest.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.SetLayerName(32, "x"));
        Assert.Equal(0, PhysicsWorld.DefaultRaycastLayers & (1 << 2));
    }

    [Fact]
    public void A_static_mesh_sleeps_from_its_first_step_and_still_stops_what_falls_on_it()
    {
        using var s = new PhysicsScene();
        var mesh = new Rendering.Mesh("floor")
        {
            Vertices = new[] { new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        var floor = s.Scene.Create("Floor").AddComponent<MeshCollider>();
        floor.Mesh = mesh;
        s.Steps(2);
        // Awake, every triangle's box would be refitted each step until it fell asleep a second later.
        var tree = s.Physics.JitterWorld.DynamicTree;
        // Assert.All passes on an empty collection, so the shapes must be shown to exist first.
        Assert.NotEmpty(floor.Shapes);
        Assert.All(floor.Shapes, shape => Assert.False(tree.IsActive(shape)));

        var ball = s.Ball(new Vector3(1f, 2f, 1f));
        s.Seconds(1.5f);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_mesh_wound_like_the_renderer_faces_up_for_rays_and_bodies()
    {
        using var s = new PhysicsScene();
        var mesh = new Rendering.Mesh("floor")
        {
            // Clockwise seen from above, as the renderer winds front faces.
            Vertices = new[] { new Vector3(-5, 0, -5), new Vector3(-5, 0, 5), new Vector3(5, 0, 5), new Vector3(5, 0, -5) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        mesh.RecalculateNormals();
        // Settles which way the renderer thinks the floor faces; the physics checks below must
        // agree with it.
        Assert.True(mesh.Normals[0].Y > 0.99f);
        var floor = s.Scene.Create("Floor");
        floor.AddComponent<MeshCollider>().Mesh = mesh;

        // No step has run yet: a mesh collider must be visible to rays as soon as its mesh is set.
        Assert.True(s.Physics.Raycast(new Vector3(1f, 3f, -2f), -Vector3.UnitY, 10f, out var hit));
        // A mesh hit also names the triangle it struck.
        Assert.True(hit.TriangleIndex >= 0);
        Assert.InRange(hit.Distance, 2.99f, 3.01f);
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.False(s.Physics.Raycast(new Vector3(1f, -3f, -2f), Vector3.UnitY, 10f, out _), "the back face is open");

        var ball = s.Ball(new Vector3(0f, 2f, 0f));
        s.Seconds(1.5f);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
    }
}
