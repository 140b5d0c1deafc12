using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Game.Tests.Player;

/// <summary>
/// A headless track-like scene for the player's side: a car tagged "Player" (a bare rigid body with the AI
/// component's ray origin, gravity off) and whatever else a test adds while the scene is built.
/// </summary>
sealed class PlayerScene : IDisposable
{
    public HeadlessHost Host { get; }
    public SceneObject Car { get; private set; } = null!;
    public RigidBody Body { get; private set; } = null!;
    public Transform RayOrigin { get; private set; } = null!;

    public PlayerScene(Action<Scene>? build = null, bool withCar = true, string sceneName = "Track", float frameTime = 1f / 60f)
    {
        Host = new HeadlessHost(frameTime);
        Host.Runtime.MakeCurrent();
        SecureStashbook.Init();
        Host.Load(sceneName, scene =>
        {
            if (withCar) BuildCar(scene);
            build?.Invoke(scene);
        });
    }

    void BuildCar(Scene scene)
    {
        var car = new SceneObject("Player Car") { Tag = "Player" };
        var body = car.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Mass = 1200f;
        var sensor = car.CreateChild("Sensor", new Vector3(0f, 0.4f, 2f));
        var ai = car.AddComponent<Car_AI>();
        ai.rayPosition = sensor.Transform;
        // The driver itself is not under test here.
        ai.Enabled = false;
        scene.Add(car);
        Car = car;
        Body = body;
        RayOrigin = sensor.Transform;
    }

    public Runtime Runtime => Host.Runtime;
    public Scene Scene => Host.Scene;

    public void Frames(int n) => Host.Frames(n);

    /// <summary>Places the car and sets its heading (degrees of yaw) and speed along that heading (m/s).</summary>
    public void PlaceCar(Vector3 position, float yaw, float speed = 0f, float pitch = 0f)
    {
        Car.Transform.Position = position;
        Car.Transform.Rotation = Rotation.Euler(pitch, yaw, 0f);
        Body.Velocity = Car.Transform.Forward * speed;
    }

    public void Dispose() => Host.Dispose();
}

static class Angles
{
    /// <summary>Signed difference a − b folded into (−180, 180].</summary>
    public static float Diff(float a, float b) => Scalar.AngleDifference(b, a);

    public static void Equal(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(Diff(actual, expected)) <= tolerance, $"expected {expected}°, got {actual}°");
}
