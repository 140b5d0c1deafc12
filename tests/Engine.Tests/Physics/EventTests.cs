using System.Numerics;
using Korvane.Engine.Physics;

namespace Korvane.Engine.Tests.Physics;

public class EventTests
{
    sealed class TriggerLog : Component
    {
        public readonly List<string> Events = new();
        public Collider? LastOther;
        protected internal override void OnTriggerEnter(Collider other) { Events.Add("enter"); LastOther = other; }
        public int Stays;
        protected internal override void OnTriggerStay(Collider other) { Stays++; if (Events.Count == 0 || Events[^1] != "stay") Events.Add("stay"); }
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit");
    }

    sealed class ContactLog : Component
    {
        public readonly List<(string Kind, Vector3 RelativeVelocity, float Closing, Vector3 Normal, Vector3 Point, Collider Other)> Events = new();
        protected internal override void OnContactBegin(Contact c) => Events.Add(("begin", c.RelativeVelocity, c.ClosingSpeed, c.Points[0].Normal, c.Points[0].Point, c.Collider));
        protected internal override void OnContactStay(Contact c) { if (Events[^1].Kind != "stay") Events.Add(("stay", c.RelativeVelocity, c.ClosingSpeed, c.Points[0].Normal, c.Points[0].Point, c.Collider)); }
        protected internal override void OnContactEnd(Contact c) => Events.Add(("end", c.RelativeVelocity, c.ClosingSpeed, Vector3.Zero, Vector3.Zero, c.Collider));
    }

    // A thin gate, and a long zone turned across the path that the ball spends seconds deep inside.
    [Theory]
    [InlineData(1f, 0f, 15, 21)]
    [InlineData(30f, 35f, 368, 388)]
    public void A_passing_body_enters_stays_and_exits_a_trigger_once_each(float depth, float yaw, int minStays, int maxStays)
    {
        using var s = new PhysicsScene();
        var gate = s.Scene.Create("Gate", new Vector3(0f, 0f, 10f + depth / 2f));
        gate.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        var box = gate.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 4f, depth);
        box.IsTrigger = true;
        var gateLog = gate.AddComponent<TriggerLog>();

        var ball = s.Ball(Vector3.Zero, gravity: false);
        var ballLog = ball.Owner.AddComponent<TriggerLog>();
        ball.Velocity = new Vector3(0f, 0f, 5f);
        s.Seconds(4f + depth / 4f);

        Assert.Equal(new[] { "enter", "stay", "exit" }, gateLog.Events);
        Assert.InRange(gateLog.Stays, minStays, maxStays);
        Assert.Equal(new[] { "enter", "stay", "exit" }, ballLog.Events);
        Assert.Same(ball.GetComponent<SphereCollider>(), gateLog.LastOther);
        Assert.Same(box, ballLog.LastOther);
        // A trigger never pushes.
        Assert.InRange(ball.Velocity.Z, 4.99f, 5.01f);
    }

    [Fact]
    public void Switching_a_collider_to_trigger_at_run_time_lets_bodies_through()
    {
        using var s = new PhysicsScene();
        var wall = s.Wall(new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.5f));
        var ball = s.Ball(Vector3.Zero, gravity: false);
        ball.Velocity = new Vector3(0f, 0f, 5f);
        s.Seconds(2f);
        Assert.True(ball.Position.Z < 5f, "a solid wall stops the ball");

        wall.GetComponent<BoxCollider>()!.IsTrigger = true;
        ball.Velocity = new Vector3(0f, 0f, 5f);
        s.Seconds(2f);
        Assert.True(ball.Position.Z > 6f, "a trigger lets it pass");
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(12f)]
    public void Contact_begin_reports_the_closing_speed(float speed)
    {
        using var s = new PhysicsScene();
        var wall = s.Wall(new Vector3(0f, 0f, 8f), new Vector3(6f, 6f, 1f));
        var wallLog = wall.AddComponent<ContactLog>();
        var ball = s.Ball(Vector3.Zero, gravity: false);
        var ballLog = ball.Owner.AddComponent<ContactLog>();
        ball.Velocity = new Vector3(0f, 0f, speed);
        s.Seconds(2f);

        var begin = Assert.Single(ballLog.Events, e => e.Kind == "begin");
        Assert.InRange(begin.RelativeVelocity.Length(), speed * 0.9f, speed * 1.1f);
        Assert.InRange(begin.Closing, speed * 0.9f, speed * 1.1f);
        Assert.Same(wall.GetComponent<BoxCollider>(), begin.Other);
        Assert.True(begin.Normal.Z < -0.9f, $"normal on the ball should point back from the wall, was {begin.Normal}");
        Assert.InRange(begin.Point.Z, 7.3f, 7.7f);
        var wallBegin = Assert.Single(wallLog.Events, e => e.Kind == "begin");
        Assert.True(wallBegin.Normal.Z > 0.9f);
        Assert.InRange(wallBegin.Closing, speed * 0.9f, speed * 1.1f);
    }

    [Fact]
    public void Contacts_begin_stay_and_end()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var ball = s.Ball(new Vector3(0f, 2f, 0f));
        var log = ball.Owner.AddComponent<ContactLog>();
        s.Seconds(1.5f);
        Assert.Equal(new[] { "begin", "stay" }, log.Events.Select(e => e.Kind));
        ball.Teleport(new Vector3(0f, 5f, 0f), Quaternion.Identity);
        ball.UseGravity = false;
        ball.Velocity = Vector3.Zero;
        s.Steps(2);
        Assert.Equal(new[] { "begin", "stay", "end" }, log.Events.Select(e => e.Kind));
    }

    [Fact]
    public void A_compound_body_hears_contacts_of_its_child_colliders()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var root = s.Scene.Create("Crate", new Vector3(0f, 2f, 0f));
        var child = root.CreateChild("Part", new Vector3(0f, -0.5f, 0f));
        child.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 1f);
        root.AddComponent<RigidBody>().Mass = 5f;
        var log = root.AddComponent<ContactLog>();
        s.Seconds(1.5f);
        Assert.Contains(log.Events, e => e.Kind == "begin");
        // The child box carries the body, so the root rests higher than its own origin would.
        Assert.InRange(root.Transform.Position.Y, 0.55f, 0.65f);
    }

    [Fact]
    public void A_trigger_on_a_child_of_a_body_reports_to_the_body_too()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(Vector3.Zero, gravity: false);
        var sensor = ball.Owner.CreateChild("Sensor", new Vector3(0f, 0f, 1f));
        var zone = sensor.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        var bodyLog = ball.Owner.AddComponent<TriggerLog>();
        var sensorLog = sensor.AddComponent<TriggerLog>();
        s.Wall(new Vector3(0f, 0f, 4f), new Vector3(4f, 4f, 0.2f));
        ball.Velocity = new Vector3(0f, 0f, 2f);
        s.Seconds(1.5f);
        Assert.Equal("enter", sensorLog.Events[0]);
        Assert.Equal("enter", bodyLog.Events[0]);
        Assert.Equal("Wall", sensorLog.LastOther!.Name);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(35f)]
    [InlineData(45f)]
    public void A_fast_box_reports_the_speed_it_hit_the_wall_at(float speed)
    {
        // Fast enough to sink well into the wall in one step: the contact that stops it may be gone by the
        // end of that step, and the hit must still be reported at the speed it came in at.
        using var s = new PhysicsScene();
        s.Wall(new Vector3(0f, 0f, 12f), new Vector3(20f, 6f, 1f));
        var box = s.Scene.Create("Car");
        var body = box.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Mass = 1200f;
        box.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.4f, 4.4f);
        var log = box.AddComponent<ContactLog>();
        s.Steps(1);
        body.Velocity = new Vector3(0f, 0f, speed);
        s.Seconds(1f);
        var first = log.Events.First(e => e.Kind == "begin");
        Assert.InRange(first.RelativeVelocity.Length(), speed * 0.9f, speed * 1.1f);
        Assert.InRange(first.Point.Z, 10.5f, 12.5f);
    }
}
