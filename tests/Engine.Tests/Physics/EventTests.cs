/*
 * Records trigger and contact callbacks in small logging components and checks which ones arrive,
 * how often, in what order and with what data. TriggerLog and ContactLog fold a run of stay events
 * into one entry, so a whole visit reads as enter, stay, exit or begin, stay, end. OrderLog
 * instead writes into one list shared by several objects, which keeps the order of events across
 * them. A log has to be attached before the steps that raise the events it should see. Expected
 * counts and times rest on a fixed step of 0.02 s.
 */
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
        /// <summary>
        /// Counts each call but logs only the first of a run, so Events keeps the order and Stays
        /// keeps the length.
        /// </summary>
        protected internal override void OnTriggerStay(Collider other) { Stays++; if (Events.Count == 0 || Events[^1] != "stay") Events.Add("stay"); }
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit");
    }

    sealed class ContactLog : Component
    {
        public readonly List<(string Kind, Vector3 RelativeVelocity, float Closing, Vector3 Normal, Vector3 Point, Collider Other)> Events = new();
        protected internal override void OnContactBegin(Contact c) => Events.Add(("begin", c.RelativeVelocity, c.ClosingSpeed, c.Points[0].Normal, c.Points[0].Point, c.Collider));
        /// <summary>
        /// Looks at the last entry, so a begin has to be logged first; on an empty list the index
        /// would throw.
        /// </summary>
        protected internal override void OnContactStay(Contact c) { if (Events[^1].Kind != "stay") Events.Add(("stay", c.RelativeVelocity, c.ClosingSpeed, c.Points[0].Normal, c.Points[0].Point, c.Collider)); }
        /// <summary>
        /// The contact's points are not read here, and zero vectors fill the places of normal and
        /// point.
        /// </summary>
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
        // The time grows with the depth so that the ball gets right through: 4.25 s carries it 21
        // m past the thin gate, and 11.5 s carries it 57.5 m through the long zone.
        s.Seconds(4f + depth / 4f);

        Assert.Equal(new[] { "enter", "stay", "exit" }, gateLog.Events);
        // The ball moves 0.1 m per step and overlaps for the depth plus its own 1 m diameter. That
        // is 2 m or about 20 steps for the thin gate, and (30 + 1) / cos 35° = 37.8 m or about 378
        // steps for the turned zone.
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
        // The wall took the ball's speed, so it needs a new push.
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
        // The velocity has to be the one from before the impact was resolved; afterwards the wall
        // has taken most of it away.
        Assert.InRange(begin.RelativeVelocity.Length(), speed * 0.9f, speed * 1.1f);
        Assert.InRange(begin.Closing, speed * 0.9f, speed * 1.1f);
        Assert.Same(wall.GetComponent<BoxCollider>(), begin.Other);
        // Each side receives a normal that points towards itself: -Z for the ball here, +Z for the
        // wall below. The closing speed is positive for both.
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
        // The ball lands after about 0.55 s and then rests. A bounce that broke the contact would
        // add an end and a second begin to this list.
        Assert.Equal(new[] { "begin", "stay" }, log.Events.Select(e => e.Kind));
        ball.Teleport(new Vector3(0f, 5f, 0f), Quaternion.Identity);
        // With no gravity and no speed the ball cannot come back to the ground, so the end stays
        // the last event.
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
        // The part's lower face is 0.5 + 0.1 = 0.6 m below the root, which is the height where the
        // root comes to rest.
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
        // The sensor's front edge starts at z = 1.5 and meets the wall's face at 3.9 after 1.2 s.
        // The ball's own surface would need 1.7 s, so the event its log hears comes from the
        // child.
        s.Seconds(1.5f);
        Assert.Equal("enter", sensorLog.Events[0]);
        Assert.Equal("enter", bodyLog.Events[0]);
        Assert.Equal("Wall", sensorLog.LastOther!.Name);
    }

    sealed class OrderLog : Component
    {
        /// <summary>
        /// Has to be assigned before the first event arrives. Entries read like "enter T3 B1", with
        /// the receiver's name first and the other collider's second.
        /// </summary>
        public List<string> Shared = null!;
        protected internal override void OnTriggerEnter(Collider other) => Shared.Add($"enter {Name} {other.Name}");
        protected internal override void OnTriggerStay(Collider other) => Shared.Add($"stay {Name} {other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Shared.Add($"exit {Name} {other.Name}");
        protected internal override void OnContactBegin(Contact c) => Shared.Add($"begin {Name} {c.Collider.Name}");
    }

    // Volumes scattered so that where they sit says nothing about when they were made; balls overlap several each.
    static List<List<string>> TriggerSteps()
    {
        using var s = new PhysicsScene();
        var log = new List<string>();
        // The fixed seed gives each call the same layout, which the comparison of two whole runs
        // depends on.
        var rnd = new Random(5);
        for (int i = 0; i < 12; i++)
        {
            var o = s.Scene.Create("T" + i, new Vector3(rnd.Next(-6, 7), 0f, rnd.Next(-6, 7)));
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(9f, 4f, 9f);
            box.IsTrigger = true;
            o.AddComponent<OrderLog>().Shared = log;
        }
        // ToArray makes the balls once and in order; a query left lazy would create new ones each
        // time it was enumerated.
        var balls = Enumerable.Range(0, 4).Select(i => s.Ball(new Vector3(rnd.Next(-5, 6), 0f, rnd.Next(-5, 6)), gravity: false)).ToArray();
        for (int i = 0; i < balls.Length; i++) balls[i].Owner.Name = "B" + i;
        var steps = new List<List<string>>();
        // The entries are copied because the same list is cleared for the next step.
        void Step() { log.Clear(); s.Steps(1); steps.Add(log.ToList()); }
        Step();
        Step();
        // Some leave some volumes and enter others in one step.
        foreach (var b in balls) b.Teleport(b.Position + new Vector3(4f, 0f, -3f), Quaternion.Identity);
        Step();
        return steps;
    }

    /// <summary>
    /// Enter and stay share a rank, so within a step they are sorted together by collider number,
    /// after the exits.
    /// </summary>
    static int Rank(string e) => e.StartsWith("exit", StringComparison.Ordinal) ? 0 : 1;
    /// <summary>
    /// Drops the letter and compares as a number, so T2 comes before T10, which text order would
    /// reverse.
    /// </summary>
    static int Number(string name) => int.Parse(name.AsSpan(1));

    [Fact]
    public void Trigger_events_come_exits_first_then_by_the_order_the_colliders_were_made()
    {
        var steps = TriggerSteps();
        Assert.NotEmpty(steps[0]);
        Assert.Contains(steps[2], e => e.StartsWith("exit", StringComparison.Ordinal));
        Assert.Contains(steps[2], e => e.StartsWith("enter", StringComparison.Ordinal));
        foreach (var step in steps)
        {
            // For "exit T3 B1" the sort keys are 0, 3 and 1. The numbers follow creation order,
            // because volumes and balls were named in the order they were made.
            var sorted = step.OrderBy(Rank).ThenBy(e => Number(e.Split(' ')[1])).ThenBy(e => Number(e.Split(' ')[2])).ToList();
            Assert.Equal(sorted, step);
        }
        // A new world (its broad phase laid out afresh) delivers the same events in the same order.
        Assert.Equal(steps, TriggerSteps());
    }

    [Fact]
    public void Contacts_that_begin_in_one_step_come_in_the_order_the_colliders_were_made()
    {
        using var s = new PhysicsScene();
        var log = new List<string>();
        // Shuffles the walls along X, with W0 at 12, W1 at 0 and W2 at 20, so an order taken from
        // position would differ from the order of creation.
        int[] across = { 3, 0, 5, 1, 4, 2 };
        var walls = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            var w = s.Wall(new Vector3(across[i] * 4f, 0f, 3f), new Vector3(1.5f, 2f, 0.5f));
            w.Name = "W" + i;
            w.AddComponent<OrderLog>().Shared = log;
            walls.Add(w);
        }
        for (int i = 0; i < 6; i++)
        {
            // Ball i faces wall 5 - i, so the balls were made in the opposite order to the walls
            // they hit.
            var ball = s.Ball(new Vector3(walls[5 - i].Transform.Position.X, 0f, 2.3f), radius: 0.5f, gravity: false);
            ball.Owner.Name = "B" + i;
            ball.Velocity = new Vector3(0f, 0f, 3f);
        }
        // They all reach their walls in the same step.
        for (int i = 0; i < 25 && log.Count == 0; i++) s.Steps(1);
        // The loop stops after the first step that logs anything, so all six contacts must have
        // begun in that step. They follow the walls' order, starting with "begin W0 B5".
        Assert.Equal(Enumerable.Range(0, 6).Select(i => $"begin W{i} B{5 - i}"), log);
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
        // The front starts at z = 2.2 and meets the wall's face at 11.5, which even 20 m/s reaches
        // in under half a second. At 45 m/s a step covers 0.9 m, nearly the wall's full 1 m.
        s.Seconds(1f);
        // Only the first begin is examined, since the box may rebound and touch the wall again.
        var first = log.Events.First(e => e.Kind == "begin");
        Assert.InRange(first.RelativeVelocity.Length(), speed * 0.9f, speed * 1.1f);
        Assert.InRange(first.Point.Z, 10.5f, 12.5f);
    }
}
