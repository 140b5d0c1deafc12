/*
 * Builds one car from the template, sets it on a floor in a scene of the given name and checks
 * which of its parts run there. The first asserts read switches once the rig has run its frames;
 * the last part holds full throttle and measures the distance covered. Both hang on the same flag,
 * so a garage row expects the opposite of a race row.
 */
using System.Numerics;
using Korvane.Content.Cars;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Game.Tests.Garage;

public sealed class GarageSettingsTests
{
    static readonly string[] Effects = { "Exhaust Flames", "Nitro", "Wheel Smoke", "Damage Smoke", "Sparks" };

    // scene the car is shown in, whether that is a garage
    [Theory]
    [InlineData("Garage", true)]
    [InlineData("Night Garage", true)]
    [InlineData("Track0", false)]
    [InlineData("garage", false)]
    public void The_same_template_only_idles_in_a_garage_and_races_anywhere_else(string scene, bool garage)
    {
        using var rig = new GarageRig(scene);
        var floor = rig.Scene.Create("Floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(40f, 1f, 40f);
        // A height of 1 centred at -0.5 puts the top face at y = 0, the height at which the car is
        // placed.
        floor.Center = new Vector3(0f, -0.5f, 0f);
        var car = new CarTemplateBuilder().Build(CarCatalogue.Hatchback, "Player");
        car.AddComponent<Car_Position>();
        car.AddComponent<Random_Car_Speed>();
        rig.Runtime.Place(car, Vector3.Zero, Quaternion.Identity);
        var controller = car.GetComponent<EasyCarController>()!;
        var audio = car.GetComponent<EasyCarAudio>()!;
        rig.Frames();

        Assert.Equal(garage, controller.Clutch);
        Assert.Equal(!garage, audio.Enabled);
        Assert.Equal(!garage, car.GetComponent<Car_AI>()!.Enabled);
        Assert.Equal(!garage, car.GetComponent<Car_Position>()!.Enabled);
        Assert.Equal(!garage, car.GetComponent<Random_Car_Speed>()!.Enabled);
        Assert.Equal(!garage, audio.engineSource!.IsPlaying);
        // Single throws when no child, or more than one, has the name, so a missing effect fails
        // the test.
        foreach (var name in Effects)
            Assert.Equal(!garage, car.Transform.Children.Single(t => t.Owner.Name == name).Owner.ActiveSelf);

        // Full throttle for two seconds: the car on the stand only revs.
        for (int i = 0; i < 120; i++)
        {
            controller.Move(1f, 0f, false);
            rig.Frames();
        }
        // Height is left out, so a car that only settles on its wheels does not count as having
        // driven.
        float moved = new Vector2(car.Transform.Position.X, car.Transform.Position.Z).Length();
        if (garage) Assert.True(moved < 0.2f, $"the car on the stand drove {moved:0.00} m");
        else Assert.True(moved > 2f, $"the car in a race did not drive ({moved:0.00} m)");
    }
}
