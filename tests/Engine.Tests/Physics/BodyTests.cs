/*
 * Exercises rigid bodies in small physics worlds: velocity and mass changes, drag, teleports,
 * interpolation, collision filtering, kinematic motion, collider shapes and the end of a body's
 * life. A test builds its own PhysicsScene, adds bodies through helpers such as Ball and Wall,
 * advances time with Steps or Seconds, and compares the result with values worked out by hand.
 * Those values rest on a fixed step of 0.02 s, so Seconds(1f) stands for 50 steps. A value read
 * straight after a setter, with no step between, shows what takes effect at once.
 */
using System.Numerics;
using Korvane.Engine.Physics;

namespace Korvane.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void Changing_mass_at_run_time_keeps_the_velocity()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(Vector3.Zero, gravity: false);
        ball.Velocity = new Vector3(3f, 0f, 4f);
        s.Steps(2);
        ball.Mass = 50f;
        s.Steps(1);
        Assert.Equal(new Vector3(3f, 0f, 4f), ball.Velocity);
        // The impulse is divided by the new mass immediately, without a step: 100 / 50 kg adds 2
        // m/s and takes X from 3 to 5.
        ball.AddForce(new Vector3(100f, 0f, 0f), ForceMode.Impulse);
        Assert.InRange(ball.Velocity.X, 4.99f, 5.01f);
    }

    /// <summary>
    /// Without drag the speed must stay within 0.5% of 50, which would expose other damping. With
    /// drag 0.5 each step multiplies the speed by 0.99, and fifty steps bring 50 m/s down to about
    /// 30.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f)]
    [InlineData(0.5f, 50f * 0.6035f)] // (1 - 0.5 × 0.02)^50
    public void Drag_is_the_only_damping(float drag, float expected)
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(Vector3.Zero, gravity: false);
        ball.Drag = drag;
        ball.Velocity = new Vector3(0f, 0f, 50f);
        s.Seconds(1f);
        Assert.InRange(ball.Velocity.Z, expected * 0.995f, expected * 1.005f);
    }

    [Fact]
    public void Gravity_and_forces_follow_newton()
    {
        using var s = new PhysicsScene();
        var falling = s.Ball(Vector3.Zero, mass: 2f);
        var pushed = s.Ball(new Vector3(10f, 0f, 0f), mass: 2f, gravity: false);
        var pusher = pushed.Owner.AddComponent<ConstantForce>();
        pusher.Force = new Vector3(4f, 0f, 0f);
        s.Seconds(1f);
        float before = falling.Velocity.Y;
        s.Seconds(1f);
        Assert.InRange(falling.Velocity.Y - before, -9.81f * 1.001f, -9.81f * 0.999f);
        // 4 N on 2 kg is 2 m/s², so 4 m/s after both seconds. One step adds 0.04 m/s, so the range
        // tolerates one step more or less.
        Assert.InRange(pushed.Velocity.X, 3.96f, 4.04f);
    }

    /// <summary>
    /// Adds Force once per fixed update, so the push goes on as long as steps run. It needs a
    /// RigidBody on the same object, otherwise the lookup gives null and the call throws.
    /// </summary>
    sealed class ConstantForce : Component
    {
        public Vector3 Force;
        protected internal override void FixedUpdate() => GetComponent<RigidBody>()!.AddForce(Force);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(Vector3.Zero, gravity: false);
        ball.Velocity = new Vector3(1f, 0f, 0f);
        s.Steps(5);
        ball.Transform.Position = new Vector3(0f, 20f, 0f);
        s.Steps(1);
        Assert.InRange(ball.Position.Y, 19.99f, 20.01f);
        // One step at 1 m/s covers 0.02 m. The 0.1 m travelled before the jump must be gone, while
        // the velocity must survive it.
        Assert.InRange(ball.Position.X, 0.015f, 0.025f);
        // Drawing does not sweep across the jump.
        Assert.InRange(ball.InterpolatedPosition.Y, 19.99f, 20.01f);

        ball.Teleport(new Vector3(5f, 5f, 5f), Quaternion.Identity);
        Assert.Equal(new Vector3(5f, 5f, 5f), ball.WorldCenterOfMass);
        Assert.Equal(new Vector3(1f, 0f, 0f), ball.Velocity);
    }

    [Fact]
    public void Interpolated_pose_lies_between_the_last_two_steps()
    {
        using var s = new PhysicsScene();
        s.Host.FrameTime = 0.01f;
        var ball = s.Ball(Vector3.Zero, gravity: false);
        ball.Velocity = new Vector3(10f, 0f, 0f);
        // Five frames of 0.01 s make 0.05 s, which is two and a half fixed steps and leaves a
        // fraction near 0.5.
        s.Host.Frames(5);
        float fraction = s.Runtime.Time.FixedStepFraction;
        Assert.InRange(fraction, 0.4f, 0.6f);
        float x = ball.InterpolatedPosition.X;
        // The body moves 0.2 m per step and is drawn (1 - fraction) of a step behind its latest
        // position. A fraction between 0.4 and 0.6 therefore puts it 0.12 to 0.08 m back.
        Assert.InRange(x, ball.Position.X - 0.2f * 0.6f, ball.Position.X - 0.2f * 0.4f);
        ball.Interpolate = false;
        Assert.Equal(ball.Position, ball.InterpolatedPosition);
    }

    [Fact]
    public void A_static_fence_post_given_a_body_at_run_time_falls()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var post = s.Scene.Create("Post", new Vector3(0f, 3f, 0f));
        post.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, 0.2f);
        s.Seconds(0.5f);
        Assert.Equal(3f, post.Transform.Position.Y);
        Assert.True(s.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out var hit));
        Assert.Same(post, hit.SceneObject);

        var body = post.AddComponent<RigidBody>();
        body.Mass = 8f;
        // The collider was there first, so adding the body has to claim it before a step runs.
        Assert.Same(body, post.GetComponent<BoxCollider>()!.AttachedBody);
        s.Seconds(2f);
        // The post is 1 m tall and 0.2 m thick, so its centre ends at 0.5 m if it stands and 0.1 m
        // if it lies. Both outcomes pass.
        Assert.InRange(post.Transform.Position.Y, 0.08f, 0.55f);
        Assert.True(s.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out hit));
        Assert.Same(body, hit.RigidBody);
    }

    [Fact]
    public void Destroying_a_body_removes_it_from_the_world()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(Vector3.Zero, gravity: false);
        Assert.True(s.Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, 10f, out _));
        s.Runtime.Destroy(ball.Owner);
        s.Steps(1);
        Assert.False(s.Physics.Raycast(new Vector3(0f, 0f, -5f), Vector3.UnitZ, 10f, out _));
        Assert.Equal(0, s.Physics.BodyCount);
    }

    [Fact]
    public void Ignored_pairs_and_layers_pass_through_each_other()
    {
        using var s = new PhysicsScene();
        var wallA = s.Wall(new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 0.5f));
        var wallB = s.Wall(new Vector3(10f, 0f, 3f), new Vector3(4f, 4f, 0.5f));
        wallB.Layer = 8;
        var a = s.Ball(Vector3.Zero, gravity: false);
        var b = s.Ball(new Vector3(10f, 0f, 0f), gravity: false);
        b.Owner.Layer = 9;
        s.Physics.IgnoreCollision(a.GetComponent<SphereCollider>()!, wallA.GetComponent<BoxCollider>()!);
        s.Physics.IgnoreLayerCollision(8, 9);
        Assert.True(s.Physics.GetIgnoreLayerCollision(9, 8));
        a.Velocity = b.Velocity = new Vector3(0f, 0f, 5f);
        s.Seconds(1.5f);
        Assert.True(a.Position.Z > 5f && b.Position.Z > 5f, "both should have passed their walls");

        s.Physics.IgnoreLayerCollision(8, 9, ignore: false);
        // Teleport keeps the velocity, so b heads for its wall again without a new push.
        b.Teleport(new Vector3(10f, 0f, 0f), Quaternion.Identity);
        s.Seconds(1.5f);
        Assert.True(b.Position.Z < 3f, "collisions restored");
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes()
    {
        using var s = new PhysicsScene();
        var paddle = s.Scene.Create("Paddle", new Vector3(0f, 0f, -2f));
        paddle.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 0.5f);
        var rb = paddle.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        var ball = s.Ball(Vector3.Zero, mass: 1f, gravity: false);
        for (int i = 0; i < 50; i++)
        {
            paddle.Transform.Position += new Vector3(0f, 0f, 0.1f);
            s.Steps(1);
        }
        Assert.InRange(paddle.Transform.Position.Z, 2.99f, 3.01f);
        Assert.True(ball.Position.Z > 3f, $"ball at {ball.Position.Z}");
        // With the transform left alone the paddle has to stay put instead of coasting on at the 5
        // m/s it was moved with.
        s.Steps(10);
        Assert.InRange(paddle.Transform.Position.Z, 2.99f, 3.01f);
    }

    [Fact]
    public void Fast_small_body_does_not_tunnel_through_a_thin_wall()
    {
        using var s = new PhysicsScene();
        s.Wall(new Vector3(0f, 0f, 20f), new Vector3(4f, 4f, 0.05f));
        var ball = s.Ball(Vector3.Zero, radius: 0.2f, gravity: false);
        // At 150 m/s the ball covers 3 m per step, so it could stand at 18 m and then at 21 m
        // without overlapping the 0.05 m wall at the end of either step. Testing only those end
        // positions would miss the hit.
        ball.Velocity = new Vector3(0f, 0f, 150f);
        s.Seconds(0.5f);
        Assert.True(ball.Position.Z < 20f, $"ball at {ball.Position.Z}");
    }

    [Fact]
    public void Bodies_outlive_the_world_safely()
    {
        // There is no using here because Dispose is part of the test. Afterwards the last velocity
        // must still be readable, a raycast must report a miss, and disposing the physics itself
        // must not throw.
        var s = new PhysicsScene();
        var ball = s.Ball(Vector3.Zero, gravity: false);
        ball.Velocity = new Vector3(2f, 0f, 0f);
        s.Steps(2);
        s.Dispose();
        Assert.Equal(new Vector3(2f, 0f, 0f), ball.Velocity);
        Assert.False(s.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, out _));
        s.Physics.Dispose();
    }

    /// <summary>
    /// The number is the height of the object's origin at rest. The upright capsule is 2 m long
    /// with its round ends included, so it rests at 1; the one lying along X rests on its radius,
    /// 0.5.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        { "box", 0.5f },
        { "sphere", 0.5f },
        { "capsule-y", 1f },
        { "capsule-x", 0.5f },
        { "hull", 0.5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_collider_kind_rests_on_the_ground_at_its_size(string kind, float restY)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var o = s.Scene.Create(kind, new Vector3(0f, 3f, 0f));
        switch (kind)
        {
            case "box": o.AddComponent<BoxCollider>(); break;
            case "sphere": o.AddComponent<SphereCollider>(); break;
            case "capsule-y": { var c = o.AddComponent<CapsuleCollider>(); c.Radius = 0.5f; c.Height = 2f; break; }
            case "capsule-x": { var c = o.AddComponent<CapsuleCollider>(); c.Radius = 0.5f; c.Height = 2f; c.Direction = 0; break; }
            case "hull":
                // A pyramid whose base lies 0.5 below the origin, so it rests on that base with
                // the origin at 0.5.
                o.AddComponent<ConvexHullCollider>().Points = new[]
                {
                    new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.5f, -0.5f), new Vector3(-0.5f, -0.5f, 0.5f), new Vector3(0.5f, -0.5f, 0.5f),
                    new Vector3(0f, 0.5f, 0f),
                };
                break;
        }
        o.AddComponent<RigidBody>();
        s.Seconds(2.5f);
        Assert.InRange(o.Transform.Position.Y, restY - 0.03f, restY + 0.03f);
    }

    [Fact]
    public void A_body_spins_about_its_centre_of_mass()
    {
        using var s = new PhysicsScene();
        var o = s.Scene.Create("Bar", new Vector3(0f, 5f, 0f));
        o.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 0.2f);
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.CenterOfMass = new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(1f, 5f, 0f), rb.WorldCenterOfMass);
        rb.AngularVelocity = new Vector3(0f, MathF.PI, 0f);
        s.Seconds(1f);
        // Half a turn about the point one metre to the right carries the origin two metres across.
        Assert.InRange(Vector3.Distance(rb.WorldCenterOfMass, new Vector3(1f, 5f, 0f)), 0f, 0.01f);
        Assert.InRange(o.Transform.Position.X, 1.98f, 2.02f);
    }

    [Fact]
    public void Ignoring_a_pair_already_in_contact_drops_the_contact()
    {
        using var s = new PhysicsScene();
        var table = s.Wall(new Vector3(0f, 0f, 0f), new Vector3(4f, 0.2f, 4f));
        var ball = s.Ball(new Vector3(0f, 0.7f, 0f));
        s.Seconds(1f);
        // The table top is at 0.1 and the ball's radius is 0.5, so it rests at 0.6.
        Assert.InRange(ball.Position.Y, 0.55f, 0.65f);
        s.Physics.IgnoreCollision(ball.GetComponent<SphereCollider>()!, table.GetComponent<BoxCollider>()!);
        // Half a second of free fall is about 1.2 m, enough to go from 0.6 to below zero. A
        // contact kept from before would hold the ball up.
        s.Seconds(0.5f);
        Assert.True(ball.Position.Y < 0f, $"ball still at {ball.Position.Y}");
    }
}
