using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Game.Tests.AI;

/// <summary>
/// A car at the origin facing +Z on a small path, with its sensors answered by a table of obstacles:
/// each entry says which ray angle (degrees right of ahead) sees what, and how far away.
/// </summary>
sealed class DriverFixture : IDisposable
{
    public readonly HeadlessHost Host = new(frameTime: 0.02f);
    public readonly Dictionary<int, (float Distance, Collider Hit)> Obstacles = new();
    public Car_AI Driver = null!;
    public EasyCarController Controller = null!;
    public RigidBody Body = null!;
    public SceneObject Car = null!;
    public Waypoint_System Path = null!;

    public DriverFixture(params Vector3[] waypoints)
    {
        if (waypoints.Length == 0) waypoints = new[] { new Vector3(0, 0, 100), new Vector3(0, 0, 200), new Vector3(0, 0, 300) };
        Host.Load("drive", scene =>
        {
            var path = new SceneObject("Path_1");
            foreach (var w in waypoints) new SceneObject("w", path.Transform).Transform.LocalPosition = w;
            Path = path.AddComponent<Waypoint_System>();
            scene.Add(path);

            Car = new CarTemplateBuilder().Build(CarCatalogue.Starter);
            Body = Car.GetComponent<RigidBody>()!;
            // The car hangs in the air at whatever speed a test gives it.
            Body.UseGravity = false;
            Body.Drag = 0f;
            Controller = Car.GetComponent<EasyCarController>()!;
            Driver = Car.GetComponent<Car_AI>()!;
            Driver.sensorCast = Cast;
            scene.Add(Car);
        });
        Host.Frames(1);
        // The driver's inputs are what the tests read; the controller itself stays still.
        Controller.Enabled = false;
    }

    /// <summary>A solid box somewhere off the car, to be reported as a ray's hit.</summary>
    public Collider Wall(bool trigger = false, Transform? parent = null)
    {
        var o = parent == null ? Host.Scene.Create("wall") : parent.Owner.CreateChild("part");
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = trigger;
        return c;
    }

    bool Cast(Vector3 origin, Vector3 direction, float length, int mask, out float distance, out Collider? hit)
    {
        var ahead = Car.Transform.Forward;
        float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(ahead, direction), Car.Transform.Up), Vector3.Dot(ahead, direction));
        int degrees = (int)MathF.Round(angle * 180f / MathF.PI);
        if (Obstacles.TryGetValue(degrees, out var o) && o.Distance <= length)
        {
            distance = o.Distance;
            hit = o.Hit;
            return true;
        }
        distance = 0f;
        hit = null;
        return false;
    }

    /// <summary>Speed of the car's body in km/h.</summary>
    public float Kmh { set => Body.Velocity = new Vector3(0, 0, value / 3.6f); }

    public void Dispose() => Host.Dispose();
}
