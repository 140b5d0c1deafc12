/*
 * Builds a complete race world in one pass. The constructor fills the scene inside the Host.Load
 * callback and hands ring, path, grid and car templates to Race_Setup.Equip, whose returned
 * manager the tests then watch. Waypoints, checkpoints and grid slots are placed by angle through
 * At, Tangent and Outward, with angle 0 at the line. The instance owns its host, so a test must
 * dispose it.
 */
using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Game.Tests.Race;

/// <summary>
/// A real race on the physics: a flat pad, a clockwise circle of waypoints and checkpoint volumes, and a grid
/// of template cars behind the line, the player's car among them driven by its own driver.
/// </summary>
sealed class CircuitFixture : IDisposable
{
    public readonly HeadlessHost Host = new(frameTime: 0.02f);
    public Race_Manager Manager = null!;
    public readonly float Radius;

    /// <summary>
    /// At least one car is needed: with zero, the racer ranges get a count of -1 and throw.
    /// </summary>
    public CircuitFixture(int cars = 4, float radius = 120f, int laps = 2, bool autopilot = true)
    {
        // Set before loading, because At reads it while the scene is being built.
        Radius = radius;
        SecureStashbook.Init();
        SecureStashbook.SetString("Player_Name", "Ann");
        Host.Load("circuit", scene =>
        {
            // The box is one unit high and centred at -0.5, so its top, the road surface, lies at
            // y = 0.
            var pad = scene.Create("Pad", new Vector3(0, -0.5f, 0));
            pad.Tag = "Road";
            pad.AddComponent<BoxCollider>().Size = new Vector3(4 * radius, 1, 4 * radius);

            var path = scene.Create("Path_1");
            // One waypoint for about every 12 units of circumference: radius 120 gives 753.98 /
            // 12, cut to 62.
            int ways = (int)(2 * MathF.PI * radius / 12f);
            for (int i = 0; i < ways; i++) path.CreateChild("w", At(i * 2 * MathF.PI / ways + 0.05f));

            var ring = scene.Create("Checkpoints");
            for (int i = 0; i < 8; i++)
            {
                float a = i * 2 * MathF.PI / 8;
                var cp = ring.CreateChild("Checkpoint " + i, At(a) + Vector3.UnitY * 2);
                cp.Transform.Rotation = Engine.Rotation.LookRotation(Tangent(a));
                var box = cp.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(40, 6, 3);
            }

            var grid = Enumerable.Range(0, cars).Select(i =>
            {
                // Arc length over radius gives the angle, negative to lie behind the line. At
                // radius 120 slot 0 is at -0.1 rad, 12 units back, and each further slot 8 units
                // more.
                float a = -(12f + 8f * i) / radius;
                var slot = scene.Create("Slot " + i, At(a) + Outward(a) * (i % 2 == 0 ? -3f : 3f) + Vector3.UnitY * 0.4f);
                slot.Transform.Rotation = Engine.Rotation.LookRotation(Tangent(a));
                return slot.Transform;
            }).ToArray();

            var builder = new CarTemplateBuilder();
            Manager = Race_Setup.Equip(scene, new Race_Track
            {
                Checkpoints = ring,
                Path = path,
                Grid = grid,
                PlayerCars = new[] { builder.Template(CarCatalogue.Starter, "Player") },
                RacerCars = Enumerable.Range(0, cars - 1).Select(_ => builder.Template(CarCatalogue.Starter)).ToArray(),
                RacerNames = Enumerable.Range(1, cars - 1).Select(i => "Racer " + i).ToArray(),
                TotalLaps = laps,
                Autopilot = autopilot,
            });
        });
        Host.Frames(1);
    }

    /// <summary>
    /// Angle 0 points along +Z and growing angles turn towards +X. Tangent is the unit derivative
    /// of this, so it faces the driving direction.
    /// </summary>
    Vector3 At(float angle) => new(Radius * MathF.Sin(angle), 0, Radius * MathF.Cos(angle));
    static Vector3 Tangent(float angle) => new(MathF.Cos(angle), 0, -MathF.Sin(angle));
    static Vector3 Outward(float angle) => new(MathF.Sin(angle), 0, MathF.Cos(angle));

    public IEnumerable<Car_Position> Cars => Manager.Cars;

    public void Dispose() => Host.Dispose();
}
