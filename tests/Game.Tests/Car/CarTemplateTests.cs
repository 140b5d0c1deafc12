/*
 * Checks that CarTemplateBuilder turns a CarDefinition into an object tree the driving code can
 * use. Most tests build a car and compare its components with the definition, including the wheel
 * order, the lamp material and the replaceable body mesh. One feeds in definitions that Template
 * must refuse, and the last loads the whole driving-test scene and runs it for two frames.
 */
using Korvane.Content.Cars;
using Korvane.Content.Scenes;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane.Game.Tests.Car;

public class CarTemplateTests
{
    [Fact]
    public void A_built_car_carries_everything_the_controller_needs()
    {
        // Setting the drive type and power here lets the checks below show that values travel from
        // the definition to the controller.
        var carSpec = CarCatalogue.Starter with { DriveType = DriveType.AllWheels, EnginePower = 2600f };
        var root = new CarTemplateBuilder().Template(carSpec, "Player").Build();
        Assert.Equal("Player", root.Tag);
        Assert.NotNull(root.GetComponent<RigidBody>());
        Assert.NotNull(root.GetComponent<BoxCollider>());
        Assert.NotNull(root.GetComponent<EasyCarAudio>());
        Assert.NotNull(root.GetComponent<Car_AI>()!.rayPosition);
        var car = root.GetComponent<EasyCarController>()!;
        Assert.Equal(DriveType.AllWheels, car.driveWheels);
        Assert.Equal(2600f, car.enginePower);
        Assert.Equal(carSpec.Mass, root.GetComponent<RigidBody>()!.Mass);
        // The first ratio does not count as a gear, so a table of eight ratios means seven gears.
        Assert.Equal(car.numberOfGears + 1, car.gearRatio.Length);
        Assert.NotNull(car.body);
        // Sitting directly under the root, the marker's local position can be compared with the
        // definition without any conversion.
        Assert.Same(car.centerOfMass!.Parent, root.Transform);
        Assert.Equal(carSpec.CenterOfMass, car.centerOfMass.LocalPosition);
        Assert.Equal(4, car.Wheel_Colliders.Length);
        Assert.Equal(4, car.Wheel_Transforms.Length);
        Assert.Equal(2, car.brakeLights.Length);
        Assert.Equal(2, car.reverseLights.Length);
    }

    [Fact]
    public void Wheels_come_front_left_front_right_rear_left_rear_right()
    {
        var car = new CarTemplateBuilder().Build(CarCatalogue.Starter).GetComponent<EasyCarController>()!;
        var p = car.Wheel_Colliders.Select(w => w.Transform.LocalPosition).ToArray();
        // Negative X is left and positive Z is front. Code that indexes the wheels depends on this
        // order, for example when it reads wheel 0 as a steered front wheel.
        Assert.True(p[0].X < 0 && p[0].Z > 0);
        Assert.True(p[1].X > 0 && p[1].Z > 0);
        Assert.True(p[2].X < 0 && p[2].Z < 0);
        Assert.True(p[3].X > 0 && p[3].Z < 0);
        for (int i = 0; i < 4; i++)
        {
            Assert.NotNull(car.Wheel_Colliders[i].GetComponent<WheelSkidmarks>());
            Assert.NotNull(car.Wheel_Transforms[i].Owner.GetComponent<MeshRenderer>());
        }
    }

    [Fact]
    public void The_brake_lamps_share_one_material_per_car()
    {
        var builder = new CarTemplateBuilder();
        var a = builder.Build(CarCatalogue.Starter).GetComponent<EasyCarController>()!;
        // Both cars come from the same builder, so a material cached there would be shared and one
        // car braking would light the other's lamps.
        var b = builder.Build(CarCatalogue.Starter).GetComponent<EasyCarController>()!;
        var lamps = a.body!.GetComponentsInChildren<MeshRenderer>().Where(r => r.Owner.Name.StartsWith("Brake Lamp")).ToList();
        Assert.Equal(2, lamps.Count);
        Assert.All(lamps, r => Assert.Same(a.brakeMaterial, r.Material));
        Assert.NotSame(a.brakeMaterial, b.brakeMaterial);
    }

    [Fact]
    public void The_body_mesh_factory_replaces_the_box()
    {
        var custom = new Mesh("shaped");
        var builder = new CarTemplateBuilder { BodyMesh = _ => custom };
        var car = builder.Build(CarCatalogue.Starter).GetComponent<EasyCarController>()!;
        Assert.Same(custom, car.body!.GetComponent<MeshFilter>()!.Mesh);
    }

    /// <summary>
    /// Each row spoils one thing: an empty name, a table with a single ratio, and a gear span of
    /// zero.
    /// </summary>
    [Theory]
    [InlineData("", 2, 150f)]
    [InlineData("Car", 1, 150f)]
    [InlineData("Car", 3, 0f)]
    public void A_spec_the_car_cannot_drive_from_is_refused(string name, int ratios, float span)
    {
        var carSpec = CarCatalogue.Starter with { Name = name, GearRatios = new float[ratios], NextGearSpeed = span };
        // The refusal comes from Template itself, before Build is reached, so a bad definition
        // never becomes a half-made car.
        Assert.Throws<ArgumentException>(() => new CarTemplateBuilder().Template(carSpec));
    }

    [Fact]
    public void The_driving_test_scene_has_road_verges_camera_and_the_player_car()
    {
        using var host = new HeadlessHost();
        DrivingTestScene.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadNow(DrivingTestScene.Name);
        // Running frames gives the components a chance to start and update, so that any errors
        // they log are caught by the last check.
        host.Frames(2);
        var scene = host.Scene;
        Assert.Equal("DrivingTest", scene.Name);
        Assert.NotNull(scene.FindWithTag("Road")!.GetComponent<BoxCollider>());
        Assert.Equal(2, scene.FindAllWithTag("Ground").Count);
        Assert.NotNull(scene.FindWithTag("MainCamera")!.GetComponent<Camera>());
        var car = scene.FindWithTag("Player")!.GetComponent<EasyCarController>()!;
        Assert.True(car.isPlayer);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
