using System.Numerics;
using Jitter2.Collision;
using Korvane.Engine.Physics;

namespace Korvane.Engine.Tests.Physics;

// Trigger pairs are settled by cheap tests where those are certain; where they answer, the full overlap test
// must agree, and the cheap ones must answer most of the cases a car beside or across a zone's edge gives.
public class TriggerOverlapTests
{
    [Theory]
    [InlineData("box")]
    [InlineData("offset box")]
    [InlineData("turned box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void Cheap_certain_answers_agree_with_the_full_overlap_test(string shape)
    {
        using var s = new PhysicsScene();
        var rnd = new Random(5);
        var zone = s.Scene.Create("Zone", new Vector3(0f, 1f, 0f));
        zone.Transform.Rotation = Rotation.Euler(0f, 20f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(12f, 3f, 6f);
        trigger.IsTrigger = true;

        var car = s.Scene.Create("Car", Vector3.Zero);
        var rb = car.AddComponent<RigidBody>();
        rb.UseGravity = false;
        rb.CenterOfMass = new Vector3(0.2f, -0.3f, 0.4f);
        // A turned box sits on a child turned against the body: its shape carries a turn of its own.
        var holder = car;
        if (shape == "turned box")
        {
            holder = car.CreateChild("Turned", new Vector3(0.4f, 0.2f, -0.5f));
            holder.Transform.LocalRotation = Rotation.Euler(10f, 35f, -20f);
        }
        Collider c = shape switch
        {
            "sphere" => holder.AddComponent<SphereCollider>(),
            "capsule" => holder.AddComponent<CapsuleCollider>(),
            _ => holder.AddComponent<BoxCollider>(),
        };
        if (c is BoxCollider box)
        {
            box.Size = new Vector3(1.8f, 1.2f, 4.2f);
            if (shape == "offset box") box.Center = new Vector3(0.3f, 0.5f, -0.6f);
        }
        s.Steps(1);

        int settled = 0, total = 0;
        for (int k = 0; k < 600; k++)
        {
            var at = new Vector3(rnd.NextSingle() * 20f - 10f, rnd.NextSingle() * 6f - 2f, rnd.NextSingle() * 14f - 7f);
            var turn = Rotation.Euler(rnd.NextSingle() * 40f - 20f, rnd.NextSingle() * 360f, rnd.NextSingle() * 40f - 20f);
            rb.Teleport(at, turn);
            s.Physics.PullPose(rb, resetInterpolation: true);
            var a = trigger.Shapes[0];
            var b = c.Shapes[0];
            var ja = a.RigidBody; var jb = b.RigidBody;
            var pa = ja.Position; var pb = jb.Position; var oa = ja.Orientation; var ob = jb.Orientation;
            bool full = NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
            Assert.Equal(full, PhysicsWorld.TriggerOverlaps(a, b));
            Assert.Equal(full, PhysicsWorld.TriggerOverlaps(b, a));
            int known = PhysicsWorld.BoxVersusShape(a, b);
            total++;
            if (known < 0) continue;
            settled++;
            Assert.True(full == (known == 1), $"{shape} at {at}: cheap {known}, full {full}");
        }
        Assert.True(settled > total * 3 / 4, $"only {settled} of {total} settled cheaply");
    }
}
