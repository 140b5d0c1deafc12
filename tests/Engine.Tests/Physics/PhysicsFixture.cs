/*
 * Supplies the world that physics tests run in: a headless host with one loaded scene, and
 * builders that put colliders, bodies and a four-wheeled car into it. A test creates the scene,
 * builds objects, advances time in whole steps and then reads poses or queries the physics world.
 * Disposing the scene disposes the host, so the runtime and everything reached through it should
 * be used only before that.
 */
using System.Numerics;
using Korvane.Engine.Physics;

namespace Korvane.Engine.Tests.Physics;

/// <summary>A headless runtime stepping one physics step per frame, with helpers to build grounds, walls and cars.</summary>
internal sealed class PhysicsScene : IDisposable
{
    /// <summary>
    /// Given to the host as its frame time and used by Seconds as divisor, so both follow when it
    /// changes.
    /// </summary>
    public const float Step = 0.02f;

    public PhysicsScene()
    {
        Host = new HeadlessHost(frameTime: Step);
        Scene = Host.Load("physics", _ => { });
    }

    public HeadlessHost Host { get; }
    public Scene Scene { get; }
    public Runtime Runtime => Host.Runtime;
    public PhysicsWorld Physics => Host.Runtime.Physics;

    public void Steps(int n) => Host.Frames(n);
    /// <summary>
    /// Rounds because a float quotient can land just under a whole number, and the cast alone would
    /// then drop a step; 0.5 s gives 25 frames.
    /// </summary>
    public void Seconds(float s) => Host.Frames((int)MathF.Round(s / Step));

    /// <summary>A flat box slab whose top face is at y = 0 (tilted about X by <paramref name="slopeDegrees"/>, rising along +Z).</summary>
    public SceneObject Ground(float size = 600f, float slopeDegrees = 0f)
    {
        var o = Scene.Create("Ground");
        o.Transform.Rotation = Rotation.Euler(new Vector3(-slopeDegrees, 0f, 0f));
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        // Sinks the 1 m thick box by half its thickness. The tilt turns about the object's origin,
        // which lies on the top face, so a slope still passes through y = 0 there.
        box.Center = new Vector3(0f, -0.5f, 0f);
        return o;
    }

    public SceneObject Wall(Vector3 center, Vector3 size)
    {
        var o = Scene.Create("Wall", center);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    public RigidBody Ball(Vector3 position, float radius = 0.5f, float mass = 10f, bool gravity = true)
    {
        var o = Scene.Create("Ball", position);
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        // Without angular drag, spin changes only through contacts and whatever the test applies.
        rb.AngularDrag = 0f;
        return rb;
    }

    /// <summary>
    /// Null stands for no rotation: Identity is not a compile-time constant, and a default
    /// Quaternion is all zeros, which is no valid rotation.
    /// </summary>
    public TestCar Car(Vector3 position, Quaternion? rotation = null) => new(Scene, position, rotation ?? Quaternion.Identity);

    public void Dispose() => Host.Dispose();
}

/// <summary>A 1200 kg box car on four raycast wheels, wheel tops at the object's origin height.</summary>
internal sealed class TestCar
{
    public const float Mass = 1200f;
    public static readonly Vector3 BoxSize = new(1.7f, 0.5f, 4f);
    /// <summary>
    /// With a half height of 0.25, the underside sits 0.05 above the object's origin.
    /// </summary>
    public static readonly Vector3 BoxCenter = new(0f, 0.3f, 0f);
    public const float HalfTrack = 0.8f, HalfBase = 1.35f;

    public TestCar(Scene scene, Vector3 position, Quaternion rotation)
    {
        // Built outside the scene and added last, so that the collider, mass and all four wheels
        // are in place when the car enters it.
        Root = new SceneObject("Car");
        Root.Transform.SetPositionAndRotation(position, rotation);
        var box = Root.AddComponent<BoxCollider>();
        box.Size = BoxSize;
        box.Center = BoxCenter;
        Body = Root.AddComponent<RigidBody>();
        Body.Mass = Mass;
        Body.AngularDrag = 0f;
        FrontLeft = AddWheel("FL", new Vector3(-HalfTrack, 0f, HalfBase));
        FrontRight = AddWheel("FR", new Vector3(HalfTrack, 0f, HalfBase));
        RearLeft = AddWheel("RL", new Vector3(-HalfTrack, 0f, -HalfBase));
        RearRight = AddWheel("RR", new Vector3(HalfTrack, 0f, -HalfBase));
        Wheels = new[] { FrontLeft, FrontRight, RearLeft, RearRight };
        scene.Add(Root);
    }

    PhysicsWheel AddWheel(string name, Vector3 local)
    {
        var o = new SceneObject(name, Root.Transform);
        o.Transform.LocalPosition = local;
        return o.AddComponent<PhysicsWheel>();
    }

    public SceneObject Root { get; }
    public RigidBody Body { get; }
    public PhysicsWheel FrontLeft { get; }
    public PhysicsWheel FrontRight { get; }
    public PhysicsWheel RearLeft { get; }
    public PhysicsWheel RearRight { get; }
    public PhysicsWheel[] Wheels { get; }
    public PhysicsWheel[] Rear => new[] { RearLeft, RearRight };
    public PhysicsWheel[] Front => new[] { FrontLeft, FrontRight };

    /// <summary>
    /// Signed: negative when the car rolls backwards, and near zero when it slides sideways.
    /// </summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);
    public Vector3 Position => Root.Transform.Position;

    /// <summary>
    /// Torque is per wheel, so the car gets twice this value; Brake below likewise applies its
    /// torque to each of four wheels.
    /// </summary>
    public void Drive(float rearTorquePerWheel) { foreach (var w in Rear) w.MotorTorque = rearTorquePerWheel; }
    public void Brake(float torque) { foreach (var w in Wheels) w.BrakeTorque = torque; }
    public void Steer(float degrees) { foreach (var w in Front) w.SteerAngle = degrees; }

    /// <summary>Height of the object origin above flat ground at rest: radius plus the spring length at its rest point.</summary>
    public float RestHeight => FrontLeft.Radius + FrontLeft.SuspensionDistance * (1f - FrontLeft.TargetPosition);
}
