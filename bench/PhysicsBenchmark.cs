/*
 * Measures how fast the physics steps with a field of self-driving cars on a generated ring road.
 * The run builds the road mesh, spaces the cars around it and lets them settle, then takes
 * allocations and step speed in two separate stretches. Each car carries a driver component that
 * sets its wheels' steering and torque in every fixed update. Road mesh, starting places and
 * driver all share one ring radius and a ring centred on the world origin, so they must change
 * together.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Bench;

/// <summary>32 box cars on raycast wheels lapping a triangle-mesh ring road, one physics step per frame.</summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    const int Cars = 32;
    const float RingRadius = 120f, RoadWidth = 16f, Cell = 2f;

    public string Name => "physics";

    public void Run(string[] args, TextWriter output)
    {
        // A missing, unreadable, zero or negative first argument falls back to 3000 steps.
        int measured = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 3000;
        using var host = new HeadlessHost(frameTime: 0.02f);
        var scene = host.Load("physics-bench", _ => { });
        var road = scene.Create("Road");
        var (vertices, indices) = RingRoad();
        road.AddComponent<MeshCollider>().SetTriangles(vertices, indices);

        var wheels = new List<PhysicsWheel>();
        for (int i = 0; i < Cars; i++)
        {
            float angle = i * (2f * MathF.PI / Cars);
            // Even cars start 3 m inside the centre line and odd ones 3 m outside, at radii 117
            // and 123, so neighbours are staggered.
            float radius = RingRadius + (i % 2 == 0 ? -3f : 3f);
            var pos = new Vector3(radius * MathF.Cos(angle), 0.6f, radius * MathF.Sin(angle));
            var tangent = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle));
            wheels.AddRange(BuildCar(scene, pos, Rotation.LookRotation(tangent), 16f).Wheels);
        }

        // 600 frames of 0.02 s give the cars 12 simulated seconds to drop onto the road and get up
        // to speed before anything is measured.
        host.Frames(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(500);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        int grounded = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < measured; i++)
        {
            host.Runtime.Step(0.02f);
            // Wheel contact is sampled on steps 0, 100, 200 and so on, which keeps the check a
            // small part of the timed loop.
            if (i % 100 == 0) foreach (var w in wheels) if (w.IsGrounded) grounded++;
        }
        sw.Stop();
        // Rounds up to match the sampling above: 250 steps are sampled at 0, 100 and 200, and (250
        // + 99) / 100 gives 3.
        int samples = (measured + 99) / 100;

        output.WriteLine($"physics.track_triangles: {indices.Length / 3}");
        output.WriteLine($"physics.cars: {Cars}");
        output.WriteLine($"physics.wheels_grounded_fraction: {grounded / (float)(samples * wheels.Count):F3}");
        output.WriteLine($"physics.bytes_allocated_per_step: {allocated / 500.0:F1}");
        output.WriteLine($"physics.steps_per_second: {measured / sw.Elapsed.TotalSeconds:F0}");
    }

    /// <summary>A flat ring of near-square cells, wound clockwise seen from above like every render mesh.</summary>
    static (Vector3[] Vertices, int[] Indices) RingRoad()
    {
        // One more vertex than cells across: 16 / 2 + 1 = 9. Around the ring the count is cut to a
        // whole number, 376, so cells are slightly longer than 2 m on the centre line.
        int across = (int)(RoadWidth / Cell) + 1;
        int around = (int)(2f * MathF.PI * RingRadius / Cell);
        var v = new Vector3[across * around];
        for (int a = 0; a < around; a++)
        {
            float t = a * (2f * MathF.PI / around);
            for (int k = 0; k < across; k++)
            {
                float r = RingRadius - RoadWidth / 2f + k * Cell;
                v[a * across + k] = new Vector3(r * MathF.Cos(t), 0f, r * MathF.Sin(t));
            }
        }
        var idx = new List<int>(around * (across - 1) * 6);
        for (int a = 0; a < around; a++)
        {
            // The last row joins back to row 0, closing the ring without duplicate vertices.
            int a2 = (a + 1) % around;
            for (int k = 0; k + 1 < across; k++)
            {
                int p = a * across + k, q = a * across + k + 1, r = a2 * across + k + 1, s = a2 * across + k;
                AddUp(v, idx, p, q, r);
                AddUp(v, idx, p, r, s);
            }
        }
        return (v, idx.ToArray());
    }

    static void AddUp(Vector3[] v, List<int> idx, int a, int b, int c)
    {
        // The cross product's Y tells which way the triangle faces, and b and c are swapped when
        // it is not upward. For a = (0,0,0), b = (1,0,0), c = (0,0,1) it is -1, so the order
        // becomes a, c, b.
        bool up = Vector3.Cross(v[b] - v[a], v[c] - v[a]).Y > 0f;
        idx.Add(a);
        idx.Add(up ? b : c);
        idx.Add(up ? c : b);
    }

    static (SceneObject Root, PhysicsWheel[] Wheels) BuildCar(Scene scene, Vector3 position, Quaternion rotation, float targetSpeed)
    {
        var root = new SceneObject("Car");
        root.Transform.SetPositionAndRotation(position, rotation);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.7f, 0.5f, 4f);
        box.Center = new Vector3(0f, 0.3f, 0f);
        var body = root.AddComponent<RigidBody>();
        body.Mass = 1200f;
        var wheels = new PhysicsWheel[4];
        int i = 0;
        // Front wheels come first, since RingDriver treats the first two it finds as the steered
        // pair.
        foreach (var (x, z) in new[] { (-0.8f, 1.35f), (0.8f, 1.35f), (-0.8f, -1.35f), (0.8f, -1.35f) })
        {
            var w = new SceneObject("Wheel", root.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            wheels[i++] = w.AddComponent<PhysicsWheel>();
        }
        var driver = root.AddComponent<RingDriver>();
        driver.TargetSpeed = targetSpeed;
        scene.Add(root);
        return (root, wheels);
    }

    /// <summary>Holds a speed and steers along the ring's centre line.</summary>
    sealed class RingDriver : Component
    {
        public float TargetSpeed;
        RigidBody _body = null!;
        PhysicsWheel[] _wheels = null!;

        protected override void Start()
        {
            _body = GetComponent<RigidBody>()!;
            _wheels = GetComponentsInChildren<PhysicsWheel>().ToArray();
        }

        protected override void FixedUpdate()
        {
            var p = Transform.Position;
            var radial = Vector3.Normalize(p with { Y = 0f });
            var tangent = new Vector3(-radial.Z, 0f, radial.X);
            float off = new Vector2(p.X, p.Z).Length() - RingRadius;
            // Leans the heading back towards the centre line in proportion to the offset. At 3 m
            // outside, the inward part is 0.45 against a tangent of 1, about 24 degrees; beyond
            // roughly 3.3 m it stays at 0.5.
            var wanted = Vector3.Normalize(tangent - radial * Math.Clamp(off * 0.15f, -0.5f, 0.5f));
            var f = Transform.Forward with { Y = 0f };
            // Signed angle about the vertical axis from the car's heading to the wanted one, in
            // degrees. Doubling it below reaches full lock at an error of 15 degrees.
            float angle = MathF.Atan2(Vector3.Cross(f, wanted).Y, Vector3.Dot(f, wanted)) * (180f / MathF.PI);
            float steer = Math.Clamp(angle * 2f, -30f, 30f);
            float speed = Vector3.Dot(_body.Velocity, Transform.Forward);
            // Drive is either full or off, with no braking: at or above the target speed the car
            // just coasts.
            float torque = speed < TargetSpeed ? 900f : 0f;
            for (int i = 0; i < _wheels.Length; i++)
            {
                var w = _wheels[i];
                bool front = i < 2;
                w.SteerAngle = front ? steer : 0f;
                w.MotorTorque = front ? 0f : torque;
            }
        }
    }
}
